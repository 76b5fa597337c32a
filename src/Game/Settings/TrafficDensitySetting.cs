using Engine.Prefs;
using Game.Profile;

namespace Game.Settings;

/// How much traffic and how many people the road has: OFF, LOW, MEDIUM or HIGH (0..3), kept in the
/// profile. A new player, or a stored value outside 0..3, gets MEDIUM.
public static class TrafficDensitySetting
{
    public const int Off = 0, Low = 1, Medium = 2, High = 3;

    public static readonly string[] Names = ["OFF", "LOW", "MEDIUM", "HIGH"];

    public static int Read(IPreferenceStore prefs)
    {
        int stored = prefs.GetInt(ProfileKeys.TrafficDensity);
        if (stored is > Off and <= High) return stored;
        // 0 is both OFF and "never chosen": only a stored 0 is OFF.
        return stored == Off && IsStored(prefs) ? Off : Medium;
    }

    public static void Write(IPreferenceStore prefs, int density)
    {
        if (density is < Off or > High) return;
        prefs.SetInt(ProfileKeys.TrafficDensity, density);
    }

    static bool IsStored(IPreferenceStore prefs)
    {
        foreach (var entry in prefs.Entries())
            if (entry.Key == ProfileKeys.TrafficDensity) return entry.Type == PrefType.Int;
        return false;
    }
}
