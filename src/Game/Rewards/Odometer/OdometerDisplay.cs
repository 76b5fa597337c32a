using System.Numerics;
using Engine;
using Engine.UI;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Rewards.Odometer;

/// Puts the odometer on the HUD: a small panel in the top bar beside the money, clear of the
/// dashboard, the controls and the earnings lines under the money.
public static class OdometerDisplay
{
    public static readonly Vector2 PanelAt = new(324, 16), PanelSize = new(176, 56);

    public static Distancetravelled Compose(Scene scene, Hud hud)
    {
        var panel = Panel(hud.Interact, "OdometerPanel", TopLeft, PanelAt, PanelSize, blocksPresses: false);
        var caption = Label(panel, "OdometerCaption", "ODOMETER", Top, new Vector2(0, 5), new Vector2(160, 14), 11);
        caption.Color = new Color(1, 1, 1, 0.55f);
        caption.Bold = true;
        var text = Label(panel, "DistanceTravelledText", "", Bottom, new Vector2(0, -5), new Vector2(160, 32), 26);
        text.Bold = true;
        var odometer = scene.Create("Distancetravelled").AddComponent<Distancetravelled>();
        odometer.DistanceTravelledText = text;
        return odometer;
    }
}
