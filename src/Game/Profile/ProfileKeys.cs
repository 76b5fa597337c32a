namespace Game.Profile;

/// Every key the game keeps in the profile, spelled exactly as it is stored. Code reads and writes
/// the profile through these names only; an absent key reads as 0, 0.0 or the empty text, which is
/// always the state of a new player.
public static class ProfileKeys
{
    // ---- the wallet ----
    /// int: the balance in lei; written only by the wallet.
    public const string Cash = "Cash";
    /// int: 1 once the free-cash video has paid.
    public const string FreeCash = "freecash";

    // ---- the carousel and the spawn ----
    /// int 1..4: the vehicle the garage shows.
    public const string CarSelView = "carselview";
    /// int 1..4: the vehicle chosen for driving.
    public const string CarSel = "carsel";
    /// int 0..9: the city the next drive starts in (0 the start area).
    public const string SpawnOras = "spawnoras";

    // ---- paint, rims, windows, paintjobs and horns of slots 1, 2 and 4 ----
    public static string CarColor(int slot) => Slot("CarColor", slot, "");
    public static string RimsColor(int slot) => Slot("Rims", slot, "Color");
    public static string Windows(int slot) => Slot("Windows", slot, "");
    public static string PaintjobCar(int slot) => Slot("PaintjobCar", slot, "");
    public static string CarHorn(int slot) => Slot("Car", slot, "Horn");

    // ---- shared by every vehicle ----
    /// int 0..5: the LED light set.
    public const string Ledd = "ledd";
    /// string: the licence plate as typed.
    public const string LicensePl = "licensepl";

    // ---- settings ----
    public const string Controls = "controls";
    public const string Graphics = "graphics";
    public const string GyroSensivity = "gyrosensivity";
    public const string FirstSensGyro = "firstsensgyro";
    public const string ButtonSensivity = "buttonsensivity";
    public const string FirstSensBut = "firstsensbut";
    public const string GearboxType = "gearboxtype";
    public const string SliderPed = "SliderPed";
    public const string MenuMusicc = "menumusicc";
    /// float: the keyboard's steering speed once chosen (0: never chosen, the kit's own applies).
    public const string KeySteerSpeed = "keysteerspeed";
    /// int 0..3: how much traffic and how many people the road has (0 off, 1 low, 2 medium, 3 high);
    /// absent or anything else reads as medium.
    public const string TrafficDensity = "trafficdensity";
    /// int: 1 shows the game fullscreen (0: in a window).
    public const string Fullscreen = "fullscreen";
    /// int 0..2: the window's size, 1280×720, 1600×900 or 1920×1080.
    public const string WindowSize = "windowsize";
    /// int: 1 draws without waiting for the display (0: vsync on).
    public const string VSyncOff = "vsyncoff";
    /// int 0..3: frames a second at most, 60, 30, 120 or no cap.
    public const string FrameCap = "framecap";
    /// int 1 once the player has set the volume levels below (0: never set, everything at full volume).
    public const string VolumeSet = "volumeset";
    /// int 0..100: the volume levels in percent, read once "volumeset" is 1.
    public const string VolumeMaster = "volumemaster";
    public const string VolumeMusic = "volumemusic";
    public const string VolumeEngine = "volumeengine";
    public const string VolumeEffects = "volumeeffects";
    /// int: 1 keeps the sound playing while the window is in the background (0: the game goes quiet).
    public const string SoundInBackground = "soundinbackground";
    /// int 75..150: the HUD and menu scale in percent (0: never chosen, 100).
    public const string UiScale = "uiscale";
    /// int: 1 draws the map icons and the HUD's signals in the colour-blind-safe palette (0: standard).
    public const string Palette = "palette";
    /// int 1 once the player has set the gamepad's feel below (0: never set, the defaults apply).
    public const string PadSet = "padset";
    /// int 0..50: the steering stick's dead zone in percent of its travel.
    public const string PadDeadZone = "paddeadzone";
    /// float 0.5..2: the steering stick's sensitivity.
    public const string PadSensitivity = "padsensitivity";
    /// int 0..100: the rumble's strength in percent.
    public const string PadRumble = "padrumble";
    /// int: 1 turns the rumble off (0: on).
    public const string PadRumbleOff = "padrumbleoff";

    /// string: the player's keys for a line of the key list (its id), by name, comma-separated
    /// ("W,Up"); absent or empty: the keys the game comes with.
    public static string KeysFor(string binding) => Named("keys", binding);
    /// string: the player's gamepad buttons for a line of the key list, by name ("South"); as above.
    public static string PadFor(string binding) => Named("pad", binding);

    // ---- the driving scene ----
    /// int: 1 after the cockpit view was chosen, 2 after the third-person view.
    public const string Cam = "cam";
    /// int: 1 switches on the light bar of every police vehicle.
    public const string Police = "police";
    /// int: 1 switches on the light bar of vehicle model 1..13 at start.
    public static string CarPoliceActive(int model) => Slot("Car", model, "PoliceActive");
    /// int: 1 once vehicle model 1..13 has been driven with a light bar: the driving HUD offers it
    /// the police panel.
    public static string CarPolice(int model) => Slot("Car", model, "Police");
    /// int: how many of the road's hints for a new player have been shown.
    public const string HintsSeen = "hintsseen";

    // ---- rewards and missions ----
    /// int: 1 once coin 1..15 has been collected.
    public static string Coin(int number) => Slot("Coin", number, "");
    /// int 1..10: the last mission taken.
    public const string Mission = "mission";
    /// int 0 or 1: the mission board the job point opens next.
    public const string MissPanel = "misspanel";
    /// float: the odometer's total in world units.
    public const string Distance = "distance";

    static readonly Dictionary<(string, int, string), string> made = new();
    static readonly Dictionary<(string, string), string> named = new();

    static string Named(string head, string name)
    {
        lock (named)
        {
            if (!named.TryGetValue((head, name), out var key)) named[(head, name)] = key = head + name;
            return key;
        }
    }

    // Keys with a number in them are made once and kept, so a per-frame read allocates nothing.
    static string Slot(string head, int number, string tail)
    {
        lock (made)
        {
            if (!made.TryGetValue((head, number, tail), out var key))
                made[(head, number, tail)] = key = head + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + tail;
            return key;
        }
    }
}
