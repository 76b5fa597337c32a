using System.Numerics;
using Engine;
using Engine.UI;
using Game.Situations;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Driving.Guidance;

/// Puts route guidance on the road: the guide itself, and at the top of the HUD the next
/// instruction with what is left of the route (distance, time, target), the AUTO DRIVE and CLEAR
/// ROUTE buttons, and under them the running job's objective line.
public static class RouteGuidance
{
    /// Where the guidance panel sits: at the top, right of the middle (the money and the odometer
    /// hold the left, the dashboard's buttons the right), above the line of hints.
    public static readonly Vector2 PanelOffset = new(122, 6), PanelSize = new(480, 72);
    /// The panel's height with a third row, for a running job's objective.
    public const float TallHeight = 100f;

    public static RouteGuide Compose(Scene scene, Hud hud)
    {
        var guide = scene.Create("RouteGuide").AddComponent<RouteGuide>();
        var panel = UiFactory.Panel(hud.Interact, "RoutePanel", Top, PanelOffset, PanelSize);
        var instruction = Label(panel, "RouteInstruction", "", TopLeft, new Vector2(14, 6), new Vector2(312, 32), 22, TextAlign.Left);
        instruction.Bold = true;
        var summary = Label(panel, "RouteSummary", "", TopLeft, new Vector2(14, 40), new Vector2(312, 26), 17, TextAlign.Left);
        summary.Color = Color.FromBytes(190, 214, 240);
        var objective = Label(panel, "ObjectiveLine", "", TopLeft, new Vector2(14, 70), new Vector2(452, 26), 19, TextAlign.Left);
        objective.Bold = true;
        objective.Color = AccentColor;
        objective.GameObject.SetActive(false);
        var auto = Button(panel, "AutoDriveBut", "AUTO DRIVE  (J)", TopRight, new Vector2(-8, 6), new Vector2(146, 30), guide.ToggleAutoDrive, Color.FromBytes(30, 80, 140, 235));
        KeyCaption.Follow(auto.GetComponentInChildren<Text>()!, RouteGuide.AutoOffWords);
        var clear = Button(panel, "ClearRouteBut", "CLEAR ROUTE  (X)", TopRight, new Vector2(-8, 40), new Vector2(146, 26), guide.ClearRoute);
        KeyCaption.Follow(clear.GetComponentInChildren<Text>()!, "CLEAR ROUTE  ({clearroute})");
        panel.SetActive(false);
        panel.ShownIn(Situation.Driving, wanted: false);

        (guide.Panel, guide.InstructionText, guide.SummaryText, guide.AutoButton, guide.ObjectiveText, guide.Hud) =
            (panel, instruction, summary, auto, objective, hud);
        return guide;
    }
}
