using Engine;
using Engine.Input;
using Game.Situations;

namespace Game.Ui;

/// The gamepad beyond the car's own controls (triggers, stick, A handbrake, the shoulders' gears):
/// each other button does what its key does, as a player of driving games expects, and the menus
/// take the pad wherever the player is not at the wheel or walking (the garage, the pause menu and
/// its screens, the map, photo mode): the d-pad or stick moves a focus, A presses, B goes back.
public sealed class PadButtons : Component
{
    /// What each button stands for while driving or walking: it taps that key, which then does what
    /// the key list says it does there.
    public static readonly IReadOnlyList<(GamepadButton Button, Key Key, string Action)> OnTheRoad =
    [
        (GamepadButton.East, KeyMap.GetInOut, "get out / get in"),
        (GamepadButton.West, KeyMap.Horn, "horn"),
        (GamepadButton.North, KeyMap.CameraView, "camera view"),
        (GamepadButton.Start, KeyMap.Back, "pause"),
        (GamepadButton.Back, KeyMap.FullMap, "full map"),
        (GamepadButton.DpadUp, KeyMap.Cruise, "cruise control"),
        (GamepadButton.DpadDown, KeyMap.BackToRoad, "back to the nearest road"),
        (GamepadButton.DpadLeft, KeyMap.PoliceLights, "police lights"),
        (GamepadButton.DpadRight, KeyMap.Siren, "siren"),
        (GamepadButton.LeftStick, VehicleKit.VehicleKeys.Reset, "back on the wheels"),
        (GamepadButton.RightStick, KeyMap.PhotoMode, "photo mode"),
    ];

    PlayerSituation? situation;
    /// The player's keys: a button taps the key the player has for its action.
    PlayerKeys? keys;

    protected override void Awake()
    {
        situation = PlayerSituation.Of(Scene!);
        keys = PlayerKeys.Of(Runtime);
        situation.Changed += Follow;
        Follow(default);
    }

    protected override void OnDestroy()
    {
        if (situation is not null) situation.Changed -= Follow;
        if (Scene is not null) Runtime.Ui.Pad.Enabled = false;
    }

    void Follow(SituationChange _) => Runtime.Ui.Pad.Enabled = !situation!.Is(Situation.Driving | Situation.OnFoot);

    protected override void Update()
    {
        var input = Input;
        if (!input.GamepadConnected || situation is null || !situation.Is(Situation.Driving | Situation.OnFoot)) return;
        foreach (var (button, key, _) in OnTheRoad)
            if (input.GetGamepadButtonDown(button)) input.Tap(keys!.ForCode(key));
    }

    public static PadButtons Compose(Scene scene) => scene.Create("PadButtons").AddComponent<PadButtons>();
}
