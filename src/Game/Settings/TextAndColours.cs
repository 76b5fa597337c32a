using Engine;
using Engine.UI;
using Game.Profile;

namespace Game.Settings;

/// The HUD and menu scale and the palette of the map and the HUD's signals: restored from the profile
/// when the scene wakes, put on the UI at once when chosen. A scale stored outside 75–150 % reads as
/// 100 %.
public sealed class TextAndColours : Component
{
    /// The scales the settings offer, in percent.
    public static readonly int[] Scales = [75, 100, 125, 150];
    public const int DefaultScale = 100;

    protected override void Awake() => Restore(Runtime);

    public static void Restore(Runtime runtime) => runtime.Ui.Scale = StoredScale(runtime) / 100f;

    /// The scale in percent the profile holds, or 100 when it holds none or one out of range.
    public static int StoredScale(Runtime runtime) =>
        runtime.Prefs.GetInt(ProfileKeys.UiScale) is var percent && percent >= 75 && percent <= 150 ? percent : DefaultScale;

    /// Whether the map and the HUD's signals draw in the colour-blind-safe palette.
    public static bool SafePalette(Runtime runtime) => Game.Ui.SignalColours.Safe(runtime);

    /// The HUD and menu scale in percent, 75..150; any other does nothing.
    public void SetScale(int percent)
    {
        if (percent < 75 || percent > 150) return;
        Ui.Scale = percent / 100f;
        Prefs.SetInt(ProfileKeys.UiScale, percent);
    }

    public void SetStandardPalette() => Prefs.SetInt(ProfileKeys.Palette, 0);
    public void SetSafePalette() => Prefs.SetInt(ProfileKeys.Palette, 1);

    UiSystem Ui => Runtime.Ui;
}
