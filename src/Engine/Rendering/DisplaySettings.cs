namespace Engine.Rendering;

/// How the window shows the game: fullscreen or a window of a given size, waiting for the display or
/// not, and a cap on frames a second (0: none). The game sets it from the player's settings; the window
/// host applies each change at the start of its next frame (headless nothing reads it). What the
/// command line fixed (--fps, --no-vsync) stays as it said. Main thread only.
public sealed class DisplaySettings
{
    public const int DefaultWidth = 1280, DefaultHeight = 720, DefaultFrameCap = 60;
    bool fullscreen, vsync = true;
    int width = DefaultWidth, height = DefaultHeight, frameCap = DefaultFrameCap;

    /// Bumped by every change, so the host applies only what changed since it last looked.
    public int Version { get; private set; }

    public bool Fullscreen { get => fullscreen; set => Change(ref fullscreen, value); }

    /// The window's size when not fullscreen (at least 640×360).
    public (int Width, int Height) WindowSize
    {
        get => (width, height);
        set
        {
            int w = Math.Max(640, value.Width), h = Math.Max(360, value.Height);
            if ((w, h) == (width, height)) return;
            (width, height) = (w, h);
            Version++;
        }
    }

    public bool VSync { get => vsync; set { if (!VSyncFixed) Change(ref vsync, value); } }

    /// Frames a second to aim for; 0 runs as fast as the machine allows.
    public int FrameCap { get => frameCap; set { if (!FrameCapFixed) Change(ref frameCap, Math.Clamp(value, 0, 1000)); } }

    /// Set by the command line: the player's setting does not override it.
    public bool VSyncFixed { get; set; }
    public bool FrameCapFixed { get; set; }

    /// The window host's own switch (F11): the game hears of it through <see cref="Version"/>.
    public void ToggleFullscreen() => Fullscreen = !Fullscreen;

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}
