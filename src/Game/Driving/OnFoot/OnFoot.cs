using System.Numerics;
using Engine;
using EnterExitKit;
using Game.Situations;
using Game.Ui;
using Game.World;

namespace Game.Driving.OnFoot;

/// Getting out and walking on the road: the walking figure (hidden while the player drives), the
/// enter/exit manager with its canvas tagged "XAL" (the in/out button, which is also the get-in
/// button, and the info label) and the walking stick. On foot the driving HUD gives way: the
/// dashboard, the driving controls and every control marked as driving's hide.
public static class OnFoot
{
    public static EnterExitManager Compose(Scene scene, Hud hud)
    {
        var walker = WalkerFigure.Create(scene, new Vector3(0, WorldLayout.GroundHeight, 0));
        var manager = scene.Create("EnterExit").AddComponent<EnterExitManager>();
        manager.Character = walker;
        manager.InteractionKey = Engine.Input.Key.E;
        var canvas = EnterExitUi.Build(scene, manager);
        manager.GetInVehBut = canvas.Transform.Find("Interact")!.GameObject;
        Lay(manager, canvas);
        // The in/out canvas and the walking stick are the road's: a pause or photo mode puts them away.
        canvas.ShownIn(Situation.OnTheRoad);
        manager.WalkingUi?.ShownIn(Situation.OnTheRoad);
        // Until the player first gets out, the figure waits hidden.
        walker.GameObject.SetActive(false);
        MarkDriving(hud.Dashboard.GameObject);
        MarkDriving(hud.Controls.GameObject);
        return manager;
    }

    /// On the road's HUD the in/out button is the last of the action column, beside the pedals and
    /// clear of the car, its wheel and the dashboard; it says what it will do. The kit's line that
    /// asks for the key sits at the bottom, where the dashboard was before the walk, and the walking
    /// stick keeps below the emoji.
    static void Lay(EnterExitManager manager, GameObject canvas)
    {
        var button = manager.GetInVehBut!;
        Hud.PutInColumn(button, Hud.DoorPlace);
        var image = button.Get<Engine.UI.Image>();
        (image.Color, image.CornerRadius) = (UiFactory.ButtonColor, 8);
        if (button.Transform.Find("Label")?.GameObject.GetComponent<Engine.UI.Text>() is { } caption)
        {
            caption.FontSize = MathF.Min(26, Hud.ActionSize.Y * 0.45f);
            button.AddComponent<DoorCaption>().Caption = caption;
        }
        if (canvas.Transform.Find("InfoLabel")?.GameObject.GetComponent<Engine.UI.RectTransform>() is { } info)
            info.Offset = new Vector2(0, -40);
        if (manager.WalkingUi?.Transform.Find("WalkJoystick")?.GameObject.GetComponent<Engine.UI.RectTransform>() is { } stick)
            (stick.Offset, stick.Size) = (new Vector2(40, -20), new Vector2(180, 180));
    }

    static void MarkDriving(GameObject control)
    {
        if (control.GetComponent<DrivingControl>() is null) control.AddComponent<DrivingControl>();
    }
}
