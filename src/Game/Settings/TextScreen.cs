/*
 * Builds the page top to bottom, with each row taking y by reference and the note placed from its
 * final value; presses go to a TextAndColours component, while the marks are read back from the
 * runtime.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using static Game.Ui.UiFactory;

namespace Game.Settings;

/// The text and colours page of the settings: the HUD and menu scale (75–150 %) and the palette of
/// the map icons and the HUD's signals, each row marking what is in effect.
public static class TextScreen
{
    public const string SafePaletteCaption = "Colour-blind safe", StandardPaletteCaption = "Standard";

    public static GameObject Build(Scene scene, GameObject canvas)
    {
        var options = scene.Create("TextAndColours").AddComponent<TextAndColours>();
        var runtime = scene.Runtime;
        var (screen, panel) = SettingsScreen.Page(canvas, "Text", "TEXT AND COLOURS", new Vector2(1000, 360), out float y);
        var scales = TextAndColours.Scales;
        // IndexOf gives -1 for a scale not on offer, so a stored 110 % yields 0, a value no button
        // has; 125 % is index 2 and yields 3.
        SettingsScreen.Choices(panel, "HUD AND MENU SIZE", ref y, () => Array.IndexOf(scales, (int)MathF.Round(runtime.Ui.Scale * 100)) + 1,
            scales.Select((percent, i) => ($"SetUiScale{percent}", percent.ToString(CultureInfo.InvariantCulture) + " %", i + 1, (Action)(() => options.SetScale(percent)))).ToArray());
        // These 1 and 2 only pair buttons with the reader; the profile stores 0 and 1.
        SettingsScreen.Choices(panel, "PALETTE", ref y, () => TextAndColours.SafePalette(runtime) ? 2 : 1,
            [("SetStandardPalette", StandardPaletteCaption, 1, options.SetStandardPalette), ("SetSafePalette", SafePaletteCaption, 2, options.SetSafePalette)]);
        var note = Label(panel, "TextNote", "Larger sizes grow each screen as far as the window holds it. Map icons and signals carry a shape or a word in either palette.",
            TopLeft, new Vector2(30, y + 4), new Vector2(940, 56), 18, TextAlign.Left);
        note.Color = Color.FromBytes(190, 196, 210);
        return screen;
    }
}
