using Engine;
using Engine.UI;
using VehicleKit;

namespace Game.Ui;

/// Says why the car does not go when the player holds the throttle and it will not: the engine is
/// off, the manual gearbox is in neutral, or it pulls away slowly in a high gear. A line in the middle
/// of the HUD, shown while the case lasts (after a moment) and gone as soon as it is over.
public sealed class DrivingHints : Component
{
    /// Seconds the throttle must be held in vain before the hint shows.
    public const float Delay = 0.6f;

    public const string EngineOff = "The engine is off: I starts it";
    public const string Neutral = "Neutral: Left Shift (or +) puts it in gear";
    public const string HighGear = "Pulling away in a high gear: Left Ctrl (or −) shifts down";

    public Text? Label;
    float held;

    protected override void Update()
    {
        if (Label is null) return;
        var car = Scene is null ? null : VehicleSceneRegistry.Of(Scene).ActivePlayerVehicle;
        string? hint = car is null ? null : HintFor(car);
        held = hint is null ? 0f : held + Time.DeltaTime;
        bool show = hint is not null && held >= Delay;
        if (show) Label.Value = PlayersKeys(hint!);
        if (Label.GameObject.ActiveSelf != show) Label.GameObject.SetActive(show);
    }

    string? wordedHint, worded;
    int wordedFor = -1;

    /// A hint as the player's keys have it (the wordings name the keys the game comes with); worded
    /// again only when the hint or the keys change.
    string PlayersKeys(string hint)
    {
        var keys = PlayerKeys.Of(Runtime);
        if (ReferenceEquals(hint, wordedHint) && keys.Version == wordedFor) return worded!;
        (wordedHint, wordedFor) = (hint, keys.Version);
        return worded = Reworded(hint, keys);
    }

    static string Reworded(string hint, PlayerKeys keys)
    {
        KeyBinding Line(string id) => KeyMap.All.First(b => b.Id == id);
        return hint switch
        {
            EngineOff => hint.Replace(": I ", ": " + KeyMap.Name(keys.KeysOf(Line("engine"))[0]) + " ", StringComparison.Ordinal),
            Neutral => hint.Replace("Left Shift", KeyMap.Name(keys.KeysOf(Line("gearup"))[0]), StringComparison.Ordinal),
            HighGear => hint.Replace("Left Ctrl", KeyMap.Name(keys.KeysOf(Line("geardown"))[0]), StringComparison.Ordinal),
            _ => hint,
        };
    }

    /// The hint a car's state calls for while the player holds the throttle, or null.
    public static string? HintFor(VehicleController car)
    {
        if (car.ExternalControl || !car.CanControl || car.ThrottleInput < 0.5f || car.Speed > 12f) return null;
        // An empty battery has its own panel; the engine is then off for that reason.
        if (!car.EngineRunning && !car.EngineStarting) return car.BatteryCharge >= 1f ? EngineOff : null;
        if (car.AutomaticGearbox) return null;
        if (car.Gear == 0) return Neutral;
        if (car.Gear >= 3 && car.Speed < 10f) return HighGear;
        return null;
    }
}
