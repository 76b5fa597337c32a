using System.Collections;
using Engine;

namespace Game.Presentation;

/// The kit's camera rig with the game's additions: the garage's menu camera. On a rig with MenuCam
/// set, the orbit starts at a fixed angle, sits low, and swings back to that angle whenever another
/// vehicle is shown; between resets the player drags it freely. Without MenuCam it is the kit's rig.
/// Its field and operation names are the ones the scene binds and the console reaches.
public partial class VehicleCamera : VehicleKit.VehicleCamera
{
    public const float MenuYaw = -20f;

    public bool MenuCam;
    public bool resetorbit = true;

    protected override void OnRigStarted()
    {
        if (!MenuCam) return;
        DrivingDirection = -1f;
        OrbitYaw = MenuYaw;
        resetorbit = true;
    }

    protected override void UpdateOrbit(float dt)
    {
        if (!MenuCam) { base.UpdateOrbit(dt); return; }
        OrbitPitch = Math.Clamp(OrbitPitch, MinOrbitPitch, MaxOrbitPitch);
        // Toward (pitch, yaw, 0) without wrapping the yaw, and never swinging back by itself; a frame
        // of zero length (a paused game) holds it still.
        float t = dt <= 0f ? 0f : Math.Clamp(OrbitSmoothing * dt, 0f, 1f);
        OrbitRotation = System.Numerics.Vector3.Lerp(OrbitRotation, new System.Numerics.Vector3(OrbitPitch, OrbitYaw, 0f), t);
        if (resetorbit)
        {
            OrbitYaw = MenuYaw;
            StartRoutine(resettheorbit());
        }
    }

    /// The menu camera frames the display spot as it would a car: at its own distance and height.
    protected override bool FramesOnFoot => !MenuCam && base.FramesOnFoot;

    protected override void OnThirdPersonUpdate()
    {
        if (MenuCam) ThirdPersonHeight = 0.6f;
    }

    /// The carousel calls this each time it shows another vehicle.
    public void resetmenucam()
    {
        SetUpRig();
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
}
