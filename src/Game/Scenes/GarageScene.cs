using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Scenes;

/// The garage, CarSelection: where the player looks at the vehicles, customises them and drives off.
public static class GarageScene
{
    public static void Compose(Scene scene)
    {
        var camera = scene.Create("MenuCam", new Vector3(0, 1.6f, -6.5f));
        camera.Transform.LookAt(new Vector3(0, 0.7f, 0));
        camera.AddComponent<Camera>().FieldOfView = 50;

        var canvas = UiFactory.Canvas(scene, "Canvas");
        var title = UiFactory.Label(canvas, "Title", "GARAGE", UiFactory.TopLeft, new Vector2(24, 16), new Vector2(400, 56), 40, TextAlign.Left);
        title.Bold = true;
        SharedHud.Wallet(scene, canvas, withFreeCash: true);
        UiFactory.Button(canvas, "Drive", "DRIVE", UiFactory.Bottom, new Vector2(0, -24), new Vector2(260, 72),
            () => scene.Runtime.LoadScene(GameSetup.Gameplay), UiFactory.AccentColor);
    }
}
