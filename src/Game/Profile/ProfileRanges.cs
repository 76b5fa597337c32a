using System.Globalization;
using Engine.Prefs;

namespace Game.Profile;

/// What the game can use of each stored key with a known range. The profile store asks when it
/// loads: a value outside its key's range is read as the new player's (absent: 0, 0.0), the row stays
/// on disk as it is until the game writes that key, and one notice names the keys. So a spawn index of
/// 99 starts the drive in the start area rather than nowhere, and a mission of −1 is no mission.
/// A key without a range here (the balance, the plate) is taken as stored.
public static class ProfileRanges
{
    // Whole numbers: the least and most the game writes. 0 is always usable: it is the new player's value.
    static readonly Dictionary<string, (int Least, int Most)> wholes = Wholes();
    // Decimal numbers: finite, and 0 or within the range.
    static readonly Dictionary<string, (float Least, float Most)> decimals = new(StringComparer.Ordinal)
    {
        [ProfileKeys.Distance] = (0f, float.MaxValue),
        // The settings screen's sliders.
        [ProfileKeys.GyroSensivity] = (0.2f, 3f),
        [ProfileKeys.ButtonSensivity] = (1f, 8f),
        [ProfileKeys.KeySteerSpeed] = (1f, 8f),
    };

    /// The vehicle slots with keys of their own (the garage tunes 1, 2 and 4; 3 is read alike).
    const int Slots = 4;
    /// The vehicle models that may carry a light bar.
    const int PoliceModels = 13;

    static Dictionary<string, (int, int)> Wholes()
    {
        var d = new Dictionary<string, (int, int)>(StringComparer.Ordinal)
        {
            [ProfileKeys.FreeCash] = (0, 1),
            [ProfileKeys.CarSelView] = (1, 4),
            [ProfileKeys.CarSel] = (1, 4),
            [ProfileKeys.SpawnOras] = (0, 9),
            [ProfileKeys.Ledd] = (0, 5),
            [ProfileKeys.Controls] = (1, 3),
            [ProfileKeys.Graphics] = (1, 3),
            [ProfileKeys.GearboxType] = (1, 2),
            [ProfileKeys.SliderPed] = (0, 1),
            [ProfileKeys.MenuMusicc] = (1, 2),
            [ProfileKeys.FirstSensGyro] = (0, 1),
            [ProfileKeys.FirstSensBut] = (0, 1),
            [ProfileKeys.Cam] = (1, 2),
            [ProfileKeys.Police] = (0, 1),
            [ProfileKeys.HintsSeen] = (0, int.MaxValue),
            [ProfileKeys.Mission] = (1, 10),
            [ProfileKeys.MissPanel] = (0, 1),
            [ProfileKeys.UiScale] = (75, 150),
            [ProfileKeys.Palette] = (0, 1),
        };
        for (int slot = 1; slot <= Slots; slot++)
        {
            d[ProfileKeys.CarColor(slot)] = (1, 8);
            d[ProfileKeys.RimsColor(slot)] = (1, 8);
            d[ProfileKeys.Windows(slot)] = (1, 3);
            d[ProfileKeys.PaintjobCar(slot)] = (1, 6);
            d[ProfileKeys.CarHorn(slot)] = (1, 5);
        }
        for (int model = 1; model <= PoliceModels; model++)
        {
            d[ProfileKeys.CarPoliceActive(model)] = (0, 1);
            d[ProfileKeys.CarPolice(model)] = (0, 1);
        }
        for (int coin = 1; coin <= 15; coin++) d[ProfileKeys.Coin(coin)] = (0, 1);
        return d;
    }

    /// The store's rule (<see cref="ValueRule"/>): null when the game can use the value, else why not.
    public static string? Check(PrefEntry stored)
    {
        switch (stored.Value)
        {
            case int whole when wholes.TryGetValue(stored.Key, out var r):
                if (whole == 0 || whole >= r.Least && whole <= r.Most) return null;
                return r.Most == int.MaxValue
                    ? $"{Text(whole)}, where {Text(r.Least)} or more belongs"
                    : $"{Text(whole)}, where {Text(r.Least)} to {Text(r.Most)} belongs";
            case float number when decimals.TryGetValue(stored.Key, out var f):
                if (float.IsFinite(number) && (number == 0f || number >= f.Least && number <= f.Most)) return null;
                return f.Most == float.MaxValue
                    ? $"{Text(number)}, where a finite {Text(f.Least)} or more belongs"
                    : $"{Text(number)}, where {Text(f.Least)} to {Text(f.Most)} belongs";
            default:
                return null;
        }
    }

    /// Whether the key has a range here (for tests and tools).
    public static bool Knows(string key) => wholes.ContainsKey(key) || decimals.ContainsKey(key);

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
