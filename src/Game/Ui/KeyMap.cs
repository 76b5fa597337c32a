using Engine;
using Engine.Input;
using Game.Situations;
using VehicleKit;

namespace Game.Ui;

/// Where a key works: a scene and the player's situation there (<see cref="Situation"/>). A key may
/// do one thing only in each of these. A paused game and an open map are no place: the screen over
/// the game reads its own keys.
[Flags]
public enum KeyPlace
{
    Garage = 1,
    RoadDriving = 2,
    RoadOnFoot = 4,
    RoadPhoto = 8,
    TrackDriving = 16,
    TrackOnFoot = 32,

    Road = RoadDriving | RoadOnFoot | RoadPhoto,
    Track = TrackDriving | TrackOnFoot,
    Driving = RoadDriving | TrackDriving,
    OnFoot = RoadOnFoot | TrackOnFoot,
    Everywhere = Garage | Road | Track,
}

/// One line of the key list: the keys as the game comes (the player may choose others, see
/// <see cref="PlayerKeys"/>), what they do, and where they work. A line with an id is the player's to
/// change, and is kept in the profile under it; one without (Escape, the window's own keys) is fixed.
public sealed record KeyBinding(Key[] Keys, string Action, KeyPlace Where, string Id = "", GamepadButton[]? Pad = null)
{
    /// The gamepad's buttons for the line as the game comes (none for most lines).
    public GamepadButton[] PadButtons => Pad ?? [];

    public bool Fixed => Id.Length == 0;

    /// The keys as the player reads them ("W / Up").
    public string KeysText => string.Join(" / ", Keys.Select(KeyMap.Name));

    /// Where, in words ("driving", "on foot", "everywhere").
    public string WhereText => KeyMap.Describe(Where);
}

/// Every key of the game in one place: each key does one thing where it works. The game's own
/// components read their keys from here; the kits' keys (driving, the camera, getting in and out,
/// walking) are listed as the kits read them, and a test holds the two together. The help screen
/// (F1) shows this list.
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
    public const Key AutoDrive = Key.J, ClearRoute = Key.X;
    public const Key PhotoMode = Key.P;
    public const Key TakePhoto = Key.F;
    public static readonly Key[] Emojis = [Key.D1, Key.D2, Key.D3, Key.D4];
    public const Key ConfirmPlate = Key.Enter;
    /// The test track: the next on-screen control scheme, and vehicles 1 to 4.
    public const Key TrackControlScheme = Key.O;
    public static readonly Key[] TrackVehicles = [Key.D1, Key.D2, Key.D3, Key.D4];

    // ---- the kits' keys, as the kits read them (the gamepad's buttons too, on their lines) ----
    public const Key CameraView = Key.C;
    public const Key GetInOut = Key.E;
    public const Key Run = Key.LeftShift;
    // ---- the window's own ----
    public const Key Stats = Key.F3, Fullscreen = Key.F11, Screenshot = Key.F12;

    public static readonly IReadOnlyList<KeyBinding> All =
    [
        new(VehicleKeys.Throttle, "accelerate", KeyPlace.Driving, "throttle"),
        new(VehicleKeys.Brake, "brake, reverse when stopped", KeyPlace.Driving, "brake"),
        new([VehicleKeys.SteerLeft[0], VehicleKeys.SteerRight[0], VehicleKeys.SteerLeft[1], VehicleKeys.SteerRight[1]], "steer", KeyPlace.Driving, "steer"),
        new([VehicleKeys.Handbrake], "handbrake", KeyPlace.Driving, "handbrake", [GamepadButton.South]),
        new([VehicleKeys.GearUp], "gear up (manual gearbox)", KeyPlace.Driving, "gearup", [GamepadButton.RightShoulder]),
        new([VehicleKeys.GearDown], "gear down (manual gearbox)", KeyPlace.Driving, "geardown", [GamepadButton.LeftShoulder]),
        new([VehicleKeys.Reset], "put the car back on its wheels", KeyPlace.Driving, "flip", [GamepadButton.Back]),
        new([BackToRoad], "back to the nearest road", KeyPlace.RoadDriving, "backtoroad"),
        new([VehicleKeys.Engine], "engine on / off", KeyPlace.Driving, "engine", [GamepadButton.Start]),
        new([Horn], "horn", KeyPlace.RoadDriving, "horn"),
        new([CameraView], "camera view", KeyPlace.Driving, "view"),
        new([Cruise], "cruise control on / off", KeyPlace.RoadDriving, "cruise"),
        new([PoliceLights], "police lights on / off", KeyPlace.RoadDriving, "policelights"),
        new([Siren], "siren on / off", KeyPlace.RoadDriving, "siren"),
        new([GetInOut], "get out / get in", KeyPlace.Driving | KeyPlace.OnFoot, "door"),
        new([Key.W, Key.A, Key.S, Key.D], "walk", KeyPlace.OnFoot, "walk"),
        new([Run], "run (held)", KeyPlace.OnFoot, "run"),
        new([FullMap], "full map", KeyPlace.RoadDriving | KeyPlace.RoadOnFoot, "map"),
        new([AutoDrive], "auto drive along the route on / off", KeyPlace.RoadDriving, "autodrive"),
        new([ClearRoute], "clear the route", KeyPlace.RoadDriving, "clearroute"),
        new([PhotoMode], "photo mode", KeyPlace.Road, "photo"),
        new([TakePhoto], "save a photo", KeyPlace.RoadPhoto, "shutter"),
        new(Emojis, "emoji", KeyPlace.RoadDriving | KeyPlace.RoadOnFoot, "emoji"),
        new(TrackVehicles, "vehicle 1 to 4", KeyPlace.Track, "trackvehicle"),
        new([TrackControlScheme], "next on-screen controls", KeyPlace.Track, "trackcontrols"),
        new([ConfirmPlate], "confirm the plate", KeyPlace.Garage, "plate"),
        new([Back], "close a screen, pause, resume", KeyPlace.Everywhere),
        new([Help], "this list", KeyPlace.Everywhere, "help"),
        new([Stats], "frame statistics", KeyPlace.Everywhere),
        new([Fullscreen], "fullscreen", KeyPlace.Everywhere),
        new([Screenshot], "screenshot", KeyPlace.Everywhere),
    ];

    /// A key pressed this frame that the game acts on: only where the list says it works, and never
    /// while the game stands paused (a paused game takes input only in its pause screens).
    public static bool Pressed(Runtime runtime, Key key) =>
        !runtime.Time.IsPaused && runtime.Input.GetKeyDown(key) && WorksIn(key, PlaceOf(runtime.ActiveScene));

    /// Whether a key does something where the player is.
    public static bool WorksIn(Key key, KeyPlace place)
    {
        foreach (var binding in All)
            if ((binding.Where & place) != 0 && Array.IndexOf(binding.Keys, key) >= 0) return true;
        return false;
    }

    /// Where the player is: the scene's situation, told apart by scene where a key does one thing
    /// on the road and another on the test track. No scene, a pause and an open map are nowhere.
    public static KeyPlace PlaceOf(Scene? scene)
    {
        if (scene is null) return 0;
        bool track = scene.BuildIndex == Scenes.TestTrackScene.BuildIndex;
        return PlayerSituation.Of(scene).Current switch
        {
            Situation.Garage => KeyPlace.Garage,
            Situation.Driving => track ? KeyPlace.TrackDriving : KeyPlace.RoadDriving,
            Situation.OnFoot => track ? KeyPlace.TrackOnFoot : KeyPlace.RoadOnFoot,
            Situation.Photo => KeyPlace.RoadPhoto,
            _ => 0,
        };
    }

    /// Where the player's keys are looked up: what the player is doing under a pause or an open map
    /// (their screens read the keys of the drive or the walk they cover: M closes the map).
    public static KeyPlace KeysPlaceOf(Scene? scene)
    {
        if (scene is null) return 0;
        var situation = PlayerSituation.Of(scene);
        bool track = scene.BuildIndex == Scenes.TestTrackScene.BuildIndex;
        if (situation.InGarage) return KeyPlace.Garage;
        if (situation.InPhoto) return KeyPlace.RoadPhoto;
        if (situation.OnFoot) return track ? KeyPlace.TrackOnFoot : KeyPlace.RoadOnFoot;
        return track ? KeyPlace.TrackDriving : KeyPlace.RoadDriving;
    }

    /// Bindings that share a key where both work (none, in a sound key map).
    public static IEnumerable<(KeyBinding A, KeyBinding B, Key Key)> Clashes(IReadOnlyList<KeyBinding> bindings)
    {
        for (int i = 0; i < bindings.Count; i++)
            for (int j = i + 1; j < bindings.Count; j++)
            {
                if ((bindings[i].Where & bindings[j].Where) == 0) continue;
                foreach (var k in bindings[i].Keys.Intersect(bindings[j].Keys)) yield return (bindings[i], bindings[j], k);
            }
    }

    /// A key's name as a player reads it.
    public static string Name(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    /// Where, in words.
    public static string Describe(KeyPlace where) => where switch
    {
        KeyPlace.Everywhere => "everywhere",
        KeyPlace.Garage => "garage",
        KeyPlace.Driving => "driving",
        KeyPlace.RoadDriving => "driving (road)",
        KeyPlace.RoadDriving | KeyPlace.RoadOnFoot => "on the road",
        KeyPlace.Road => "road, photo mode",
        KeyPlace.OnFoot => "on foot",
        KeyPlace.RoadPhoto => "photo mode",
        KeyPlace.Track => "test track",
        _ when where == (KeyPlace.Driving | KeyPlace.OnFoot) => "driving, on foot",
        _ => where.ToString().ToLowerInvariant(),
    };
}
