/*
 * Builds the display page from rows of numbered choices, each row given a function that reads the
 * number in effect from the live settings, while the buttons change them through DisplayOptions; y
 * is passed by reference from row to row, so call order sets their place.
 */
using System.Numerics;
using Engine;
using static Game.Ui.UiFactory;

namespace Game.Settings;

/// The display page of the settings: fullscreen or a window, the window's size, vsync and the frame
/// cap, each row marking what is in effect.
public static class DisplayScreen
{
    public static GameObject Build(Scene scene, GameObject canvas)
    {
        var options = scene.Create("DisplayOptions").AddComponent<DisplayOptions>();
        var display = scene.Runtime.Display;
        var (screen, panel) = SettingsScreen.Page(canvas, "Display", "DISPLAY", new Vector2(1000, 420), out float y);
        SettingsScreen.Choices(panel, "SCREEN", ref y, () => display.Fullscreen ? 2 : 1,
            [("SetWindowed", "Window", 1, options.SetWindowed), ("SetFullscreen", "Fullscreen", 2, options.SetFullscreen)]);
        // A dragged window has index -1, which becomes 0 and matches none of the choices.
        SettingsScreen.Choices(panel, "WINDOW SIZE", ref y, () => options.WindowSizeIndex + 1,
            [("SetWindow720", "1280×720", 1, () => options.SetWindowSize(0)), ("SetWindow900", "1600×900", 2, () => options.SetWindowSize(1)),
             ("SetWindow1080", "1920×1080", 3, () => options.SetWindowSize(2))]);
        SettingsScreen.Choices(panel, "VSYNC", ref y, () => display.VSync ? 1 : 2,
            [("VSyncOn", "On", 1, options.VSyncOn), ("VSyncOff", "Off", 2, options.VSyncOff)]);
        // Buttons run in rising order, but SetFrameCap takes indexes into FrameCaps, which starts
        // with 60: hence 1 for 30 and 0 for 60. A cap of 60 marks choice 2.
        SettingsScreen.Choices(panel, "FRAME CAP", ref y, () => Array.IndexOf(new[] { 30, 60, 120, 0 }, display.FrameCap) + 1,
            [("SetFrameCap30", "30", 1, () => options.SetFrameCap(1)), ("SetFrameCap60", "60", 2, () => options.SetFrameCap(0)),
             ("SetFrameCap120", "120", 3, () => options.SetFrameCap(2)), ("SetFrameCapNone", "None", 4, () => options.SetFrameCap(3))]);
        return screen;
    }
}
