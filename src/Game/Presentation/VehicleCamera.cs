using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Presentation;

/// The camera rig that orbits the vehicle on display, with the garage's menu-camera behaviour: the
/// orbit starts at a fixed angle, sits low, and swings back to that angle whenever another vehicle is
/// shown. The player drags the orbit freely between resets.
public sealed class VehicleCamera : Component
{
    public const float MenuYaw = -20f;

    /// What the rig looks at; when unset, the first active object tagged "Player".
    public Transform? Target;
    public float OrbitYaw;
    public float OrbitPitch = 12f;
    public float MinOrbitPitch = -5f, MaxOrbitPitch = 45f;
    /// How fast the shown orbit follows the wanted one (per second).
    public float OrbitSmoothing = 6f;
    public float OrbitDistance = 6f;
    public float ThirdPersonHeight = 1.2f;
    /// 1 while driving forward, -1 reversing (the garage rig looks from the front).
    public float DrivingDirection = 1f;
    /// Degrees of orbit per pixel of drag.
    public float DragSensitivity = 0.25f;

    public bool MenuCam;
    public bool resetorbit = true;

    Vector2 orbit;             // the shown (pitch, yaw), easing toward the wanted one
    bool dragging;
    Vector2 lastPointer;

    protected override void Start()
    {
        KitSetup();
        if (MenuCam) MenuSetup();
        orbit = new Vector2(OrbitPitch, OrbitYaw);
    }

    void KitSetup()
    {
        orbit = new Vector2(OrbitPitch, OrbitYaw);
    }

    void MenuSetup()
    {
        DrivingDirection = -1f;
        OrbitYaw = MenuYaw;
        resetorbit = true;
    }

    /// The carousel calls this each time it shows another vehicle.
    public void resetmenucam()
    {
        KitSetup();
        if (MenuCam) MenuSetup();
        OrbitYaw = MenuYaw;
        resetorbit = true;
        StartRoutine(resettheorbit());
    }

    public IEnumerator resettheorbit()
    {
        OrbitYaw = MenuYaw;
        yield return new WaitForSeconds(0.1f);
        resetorbit = false;
    }

    protected override void LateUpdate()
    {
        ReadDrag();
        OrbitPitch = Math.Clamp(OrbitPitch, MinOrbitPitch, MaxOrbitPitch);
        float t = Math.Clamp(OrbitSmoothing * Time.DeltaTime, 0f, 1f);
        orbit = Vector2.Lerp(orbit, new Vector2(OrbitPitch, OrbitYaw), t);
        if (MenuCam)
        {
            if (resetorbit)
            {
                OrbitYaw = MenuYaw;
                StartRoutine(resettheorbit());
            }
            ThirdPersonHeight = 0.6f;
        }
        Place();
    }

    void ReadDrag()
    {
        var input = Input;
        if (input.GetMouseButtonDown(0))
        {
            // A press on a button is the button's, not the orbit's.
            dragging = Runtime.Ui.HitTest(Runtime.Ui.ToReference(input.PointerPosition)) is null;
            lastPointer = input.PointerPosition;
        }
        if (!input.IsMouseButtonDown(0)) { dragging = false; return; }
        if (!dragging || input.Touches.Count >= 2) return;
        var delta = input.PointerPosition - lastPointer;
        lastPointer = input.PointerPosition;
        OrbitYaw += delta.X * DragSensitivity;
        OrbitPitch += delta.Y * DragSensitivity;
    }

    void Place()
    {
        var target = Target ?? Scene!.FindWithTag("Player")?.Transform;
        var focus = target?.Position ?? Vector3.Zero;
        float heading = target?.EulerAngles.Y ?? 0f;
        // Behind the vehicle when driving forward; in front of it when DrivingDirection is -1.
        var turn = EulerMath.FromEuler(orbit.X, heading + orbit.Y + (DrivingDirection < 0 ? 180f : 0f), 0);
        var eye = focus + Vector3.UnitY * ThirdPersonHeight + Vector3.Transform(new Vector3(0, 0, -OrbitDistance), turn);
        Transform.Position = eye;
        Transform.LookAt(focus + Vector3.UnitY * ThirdPersonHeight * 0.9f);
    }

    /// The (pitch, yaw) the camera shows now.
    public Vector2 ShownOrbit => orbit;
}
