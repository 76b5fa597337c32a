using Engine;
using Engine.UI;
using Game.Profile;

namespace Game.Ui;

/// The colours of the HUD's signals in the palette the player chose: the standard one, or a set that
/// stays apart for every common kind of colour blindness (blue against orange, after Okabe and Ito).
/// The signals never rest on colour alone: earnings carry their sign, switches say ON or OFF, map icons
/// their own white sign.
public static class SignalColours
{
    /// Whether the profile asks for the colour-blind-safe palette.
    public static bool Safe(Runtime runtime) => runtime.Prefs.GetInt(ProfileKeys.Palette) == 1;

    public static readonly Color SafeEarned = Color.FromBytes(86, 180, 233), SafePaid = Color.FromBytes(230, 159, 0);
    public static readonly Color StandardPaid = new(1f, 0.55f, 0.5f);

    /// The colour of a line that says money came in.
    public static Color Earned(Runtime runtime) => Safe(runtime) ? SafeEarned : UiFactory.AccentColor;

    /// The colour of a line that says money went out.
    public static Color Paid(Runtime runtime) => Safe(runtime) ? SafePaid : StandardPaid;
}
