using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes;

/// The driving scene, Gameplay.
public static class GameplayScene
{
    public static void Compose(Scene scene)
    {
        var camera = scene.Create("MainCamera", new Vector3(0, 3, -8));
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();

        var canvas = UiFactory.Canvas(scene, "HUD");
        SharedHud.Wallet(scene, canvas, withFreeCash: false);
        UiFactory.Button(canvas, "BackMainMenu", "GARAGE", UiFactory.TopLeft, new Vector2(16, 16), new Vector2(160, 52),
            () => scene.Runtime.LoadScene(GameSetup.CarSelection));
    }
}
