using System.Numerics;
using Engine;
using EnterExitKit;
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
        // Until the player first gets out, the figure waits hidden.
        walker.GameObject.SetActive(false);
        MarkDriving(hud.Dashboard.GameObject);
        MarkDriving(hud.Controls.GameObject);
        return manager;
    }

    static void MarkDriving(GameObject control)
    {
        if (control.GetComponent<DrivingControl>() is null) control.AddComponent<DrivingControl>();
    }
}
