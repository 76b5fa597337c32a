using Engine.Input;

namespace Game.Ui;

/// One line of the key list: the keys, what they do, and where they work.
public sealed record KeyBinding(string Keys, string Action, string Where);

/// Every key of the game in one place: each key does one thing where it works. The game's own
/// components read their keys from here; the kits' keys (driving, the camera, getting in and out,
/// walking) are listed as the kits read them. The help screen (F1) shows this list.
public static class KeyMap
{
    // ---- the game's own keys ----
    public const Key Back = Key.Escape;
    public const Key Help = Key.F1;
    public const Key BackToRoad = Key.T;
    public const Key Horn = Key.H;
    public const Key Cruise = Key.K;
    public const Key PoliceLights = Key.L;
    public const Key Siren = Key.G;
    public const Key FullMap = Key.M;
    public const Key PhotoMode = Key.P;
    public const Key TakePhoto = Key.F;
    public static readonly Key[] Emojis = [Key.D1, Key.D2, Key.D3, Key.D4];

    public const string Driving = "driving", OnFoot = "on foot", Everywhere = "everywhere", Garage = "garage", Photo = "photo mode";

    public static readonly IReadOnlyList<KeyBinding> All =
    [
        new("W / Up", "accelerate", Driving),
        new("S / Down", "brake, reverse when stopped", Driving),
        new("A D / Left Right", "steer", Driving),
        new("Space", "handbrake", Driving),
        new("Left Shift", "gear up (manual gearbox)", Driving),
        new("Left Ctrl", "gear down (manual gearbox)", Driving),
        new("R", "put the car back on its wheels", Driving),
        new("T", "back to the nearest road", Driving),
        new("I", "engine on / off", Driving),
        new("H", "horn", Driving),
        new("C", "camera view", Driving),
        new("K", "cruise control on / off", Driving),
        new("L", "police lights on / off", Driving),
        new("G", "siren on / off", Driving),
        new("E", "get out / get in", Driving + ", " + OnFoot),
        new("W A S D", "walk", OnFoot),
        new("Left Shift (held)", "run", OnFoot),
        new("M", "full map", Driving),
        new("P", "photo mode", Driving),
        new("F", "save a photo", Photo),
        new("1 2 3 4", "emoji", Driving),
        new("Enter", "confirm the plate", Garage),
        new("Esc", "close a screen, pause, resume", Everywhere),
        new("F1", "this list", Everywhere),
        new("F3", "frame statistics", Everywhere),
        new("F11", "fullscreen", Everywhere),
        new("F12", "screenshot", Everywhere),
    ];
}
