using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Ui;
using Game.World;

namespace Game.Presentation;

/// The driving scene's camera: the game's rig following the player's vehicle in its six views, and
/// the zoom (mouse wheel, pinch) that a held pedal or handbrake button leaves alone.
public static class DrivingCamera
{
    public static VehicleCamera Compose(Scene scene, Hud hud)
    {
        var cameraObject = scene.Create("MainCamera", new Vector3(0, WorldLayout.GroundHeight + 3, -8));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.FarClip = 1500;
        var rig = cameraObject.AddComponent<VehicleCamera>();

        var zoom = scene.Create("CameraZoom").AddComponent<CameraZoom>();
        zoom.Cam = cameraObject;
        zoom.vehiclecam = true;
        (zoom.zoomOutMin, zoom.zoomOutMax) = (40, 75);
        var controls = hud.Controls;
        (zoom.GasBut, zoom.BrakeBut, zoom.HandbrakeBut) = (controls.GasButton, controls.BrakeButton, controls.HandbrakeButton);
        return rig;
    }
}
