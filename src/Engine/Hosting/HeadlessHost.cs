namespace Engine.Hosting;

/// Runs the real game without a window, a GPU or a sound card: a fixed frame time, as fast as the
/// machine allows (it never waits for the clock).
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        Runtime = runtime;
        FrameTime = frameTime;
        runtime.Input.ScreenSize = new System.Numerics.Vector2(UI.Canvas.ReferenceWidth, UI.Canvas.ReferenceHeight);
    }

    public Runtime Runtime { get; }
    public float FrameTime { get; }

    /// Where what the profile tells the player goes after each frame (a failed write, values it could
    /// not read): the game's standard error. Unset, the notices wait for whoever takes them.
    public Action<string>? ReportNotice { get; set; }

    public HeadlessHost Start(int buildIndex = 0)
    {
        Runtime.Start(buildIndex);
        return this;
    }

    public void Frame()
    {
        Runtime.Frame(FrameTime);
        ReportNotices();
    }

    /// Hands every waiting notice of the profile to ReportNotice, if set.
    public void ReportNotices()
    {
        if (ReportNotice is not { } report) return;
        while (Runtime.Prefs.TakeNotice() is { } notice) report(notice);
    }

    public void RunFrames(long count)
    {
        for (long i = 0; i < count && !Runtime.QuitRequested; i++) Frame();
    }

    /// Runs frames until the given seconds of frame time have passed.
    public void RunSeconds(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "a run takes a finite number of seconds");
        RunFrames((long)Math.Ceiling(seconds / FrameTime - 1e-6));
    }

    /// Runs a console script. Returns the exit code: 0 done, 2 a line that cannot be parsed or run, 1 any other failure.
    public int RunScript(IEnumerable<string> lines, TextWriter output, TextWriter error)
    {
        var script = new ScriptRunner(Runtime, lines, output);
        return Run(script, error, Frame, FrameTime);
    }

    /// Drives a script frame by frame; frame runs one frame of the host. Shared with the window host.
    public static int Run(ScriptRunner script, TextWriter error, Action frame, float frameTime = 1f / 60f, Func<float>? lastFrame = null)
    {
        try
        {
            // The scene has run its first frame (its components have started) before the first line.
            frame();
            script.Advance(0);
            while (!script.Done)
            {
                if (script.Runtime.QuitRequested) return 0;
                frame();
                script.Advance(lastFrame?.Invoke() ?? frameTime);
            }
            return 0;
        }
        catch (ScriptError e)
        {
            error.WriteLine($"line {script.LineNumber}: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            error.WriteLine($"line {script.LineNumber}: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }
}
