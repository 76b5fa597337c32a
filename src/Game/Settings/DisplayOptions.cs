using Engine;
using Engine.Rendering;
using Game.Profile;

namespace Game.Settings;

/// Fullscreen or a window, the window's size, vsync and the frame cap: restored from the profile when
/// the scene wakes and put on the runtime's display settings, which the window applies. F11 switches
/// fullscreen in the window itself; the choice is kept here as if made on the page.
public sealed class DisplayOptions : Component
{
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];
    /// The frame caps by stored value: 60 for a new player, then 30, 120 and none.
    public static readonly int[] FrameCaps = [60, 30, 120, 0];

    int seen;

    protected override void Awake()
    {
        var prefs = Prefs;
        var display = Runtime.Display;
        display.Fullscreen = prefs.GetInt(ProfileKeys.Fullscreen) == 1;
        display.WindowSize = WindowSizes[InRange(prefs.GetInt(ProfileKeys.WindowSize), WindowSizes.Length)];
        display.VSync = prefs.GetInt(ProfileKeys.VSyncOff) != 1;
        display.FrameCap = FrameCaps[InRange(prefs.GetInt(ProfileKeys.FrameCap), FrameCaps.Length)];
        seen = display.Version;
    }

    /// A stored index outside the list reads as the first, a new player's.
    static int InRange(int stored, int count) => stored >= 0 && stored < count ? stored : 0;

    protected override void LateUpdate()
    {
        var display = Runtime.Display;
        if (display.Version == seen) return;
        seen = display.Version;
        // F11 in the window: kept like a choice made on the page.
        if ((Prefs.GetInt(ProfileKeys.Fullscreen) == 1) != display.Fullscreen) Prefs.SetInt(ProfileKeys.Fullscreen, display.Fullscreen ? 1 : 0);
    }

    public void SetWindowed() => Store(ProfileKeys.Fullscreen, 0, d => d.Fullscreen = false);
    public void SetFullscreen() => Store(ProfileKeys.Fullscreen, 1, d => d.Fullscreen = true);

    /// The window's size by index, 0..2 (1280×720, 1600×900, 1920×1080); any other does nothing.
    public void SetWindowSize(int index)
    {
        if (index < 0 || index >= WindowSizes.Length) return;
        Store(ProfileKeys.WindowSize, index, d => d.WindowSize = WindowSizes[index]);
    }

    public void VSyncOn() => Store(ProfileKeys.VSyncOff, 0, d => d.VSync = true);
    public void VSyncOff() => Store(ProfileKeys.VSyncOff, 1, d => d.VSync = false);

    /// The frame cap by stored value, 0..3 (60, 30, 120, none); any other does nothing.
    public void SetFrameCap(int index)
    {
        if (index < 0 || index >= FrameCaps.Length) return;
        Store(ProfileKeys.FrameCap, index, d => d.FrameCap = FrameCaps[index]);
    }

    /// The index of the window size in effect, or -1 for a size of the player's own (a dragged window).
    public int WindowSizeIndex => Array.IndexOf(WindowSizes, Runtime.Display.WindowSize);

    void Store(string key, int value, Action<DisplaySettings> apply)
    {
        apply(Runtime.Display);
        seen = Runtime.Display.Version;
        Prefs.SetInt(key, value);
    }
}
