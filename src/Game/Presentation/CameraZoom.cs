using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Presentation;

/// Pinch and mouse-wheel zoom of a camera's field of view, and drag panning where the camera does
/// not follow the vehicle. In the driving scene a held pedal or handbrake button stops it.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class CameraZoom : Component
{
    public Vector3 touchStart;
    public float zoomOutMin = 1f;
    public float zoomOutMax = 8f;
    public GameObject? Cam;
    public bool vehiclecam;
    public GameObject? GasBut, BrakeBut, HandbrakeBut;

    readonly Dictionary<int, Vector2> lastTouch = new();

    protected override void LateUpdate()
    {
        var sceneName = Scene!.Name;
        if (sceneName == "Gameplay")
        {
            if (Held(GasBut) || Held(BrakeBut) || Held(HandbrakeBut)) { RememberTouches(); return; }
        }
        else if (sceneName != "CarSelection") return;

        var camera = Cam?.GetComponent<Camera>();
        if (camera is null) return;
        var screen = Input.ScreenSize;
        var pointer = Input.PointerPosition;
        if (Input.GetMouseButtonDown(0)) touchStart = camera.ScreenToWorldPoint(new Vector3(pointer, camera.NearClip), screen);

        if (Input.Touches.Count == 2)
        {
            var t0 = Input.Touches[0];
            var t1 = Input.Touches[1];
            var d0 = lastTouch.TryGetValue(t0.Id, out var p0) ? t0.Position - p0 : Vector2.Zero;
            var d1 = lastTouch.TryGetValue(t1.Id, out var p1) ? t1.Position - p1 : Vector2.Zero;
            float now = Vector2.Distance(t0.Position, t1.Position);
            float before = Vector2.Distance(t0.Position - d0, t1.Position - d1);
            zoom((now - before) * 0.005f);
        }
        else if (Input.IsMouseButtonDown(0) && !vehiclecam)
        {
            var here = camera.ScreenToWorldPoint(new Vector3(pointer, camera.NearClip), screen);
            Cam!.Transform.Position += touchStart - here;
        }
        RememberTouches();
        zoom(Input.GetAxis("Mouse ScrollWheel"));
    }

    void RememberTouches()
    {
        lastTouch.Clear();
        foreach (var t in Input.Touches) lastTouch[t.Id] = t.Position;
    }

    static bool Held(GameObject? button) => button?.GetComponent<Button>() is { IsHeld: true };

    /// Narrows the field of view by the increment, within zoomOutMin..zoomOutMax.
    public void zoom(float increment)
    {
        if (Cam?.GetComponent<Camera>() is not { } camera) return;
        camera.FieldOfView = Math.Clamp(camera.FieldOfView - increment, zoomOutMin, zoomOutMax);
    }
}
