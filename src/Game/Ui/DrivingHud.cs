using Engine;
using Game.Profile;
using VehicleKit;
using static Game.Ui.UiFactory;

namespace Game.Ui;

/// Makes the driving scene's HUD: the kit's on-screen controls and dashboard, the HUD canvas with
/// the money, the reset button, and the line that says what was earned or paid.
public static class DrivingHud
{
    /// The dashboard builder: the kit's plain one unless the game passes its own.
    public delegate DashboardDisplay DashboardBuilder(Scene scene, GameObject controls);

    public static Hud Compose(Scene scene, DashboardBuilder? dashboard = null)
    {
        var controls = VehicleTouchControls.Build(scene);
        var canvas = Canvas(scene, "HUD", sortOrder: 6);
        var interact = canvas.AddChild("Interact");
        interact.AddComponent<Engine.UI.RectTransform>().Stretch = true;
        WalletHud.Wallet(scene, interact, withFreeCash: false, moneyTopLeft: true);
        // The kit's dashboard: speed, gear, rpm and battery gauges, lamps, and the camera view button.
        var display = (dashboard ?? ((s, c) => DashboardUi.Build(s, c)))(scene, controls.GameObject);
        // Back on its wheels, for a car stuck or upside down (R on the keyboard).
        DashboardUi.TopButton(display, "ResetVehicle", "RESET", () => VehicleSceneRegistry.Of(scene).ActivePlayerVehicle?.ResetVehicle());
        var hud = Hud.Create(scene, canvas, interact, controls, display);
        scene.Create("EarningsToast").AddComponent<EarningsToast>();
        ScreenNote.Of(scene);
        scene.Create("DrivingHints").AddComponent<DrivingHints>().Label = hud.Notice("DrivingHint", "", AccentColor);
        return hud;
    }
}

/// Says on the HUD what the wallet was paid or charged, and for what.
public sealed class EarningsToast : Component
{
    protected override void Awake() => Wallet.Of(Scene!).Changed += Show;
    protected override void OnDestroy() { if (Scene is not null) Wallet.Of(Scene).Changed -= Show; }

    void Show(WalletChange change)
    {
        if (Scene?.Service<Hud>() is not { } hud || change.Amount == 0) return;
        string sign = change.Amount > 0 ? "+" : "-";
        string amount = Math.Abs((long)change.Amount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        hud.Toast($"{sign}{amount} lei  {change.Reason}", change.Amount > 0 ? SignalColours.Earned(Runtime) : SignalColours.Paid(Runtime));
    }
}
