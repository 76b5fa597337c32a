using System.Globalization;
using System.Numerics;
using Desktop.Audio;
using Desktop.Rendering;
using Engine;
using Engine.Hosting;
using Raylib_cs;

namespace Desktop;

/// The desktop window: opens it, feeds the game the keyboard, mouse and gamepad, draws every frame,
/// and runs the console and screenshots in it too.
public static class WindowHost
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "Drumuri";

    /// Opens the window and plays until it closes; afterFrame (for benchmarks) hears of every frame.
    public static int Run(CommandLine command, Action<Runtime>? afterFrame = null)
    {
        if (DisplayProbe.WhyNot() is { } why)
        {
            Console.Error.WriteLine($"drumuri: cannot open a window: {why}. Without one the game runs only headless, for console scripts and timed checks: --headless --script FILE, or --headless --seconds N.");
            return 1;
        }

        IEnumerable<string>? scriptLines = null;
        if (command.ScriptPath is not null)
        {
            try { scriptLines = command.ScriptPath == "-" ? new LinesInTheBackground(Console.In) : SourceFile.ReadLines(command.ScriptPath); }
            catch (IOException e) { Console.Error.WriteLine($"drumuri: cannot read {command.ScriptPath}: {e.Message}"); return 1; }
        }

        // While the window opens (the slowest step of a start), worker threads make what does not need it:
        // pictures, sounds and meshes, the runtime with its profile and the first scene composed, and the
        // fonts' glyphs. The first frame waits only for what it draws and is not ready yet.
        Game.Content.ContentLibrary.WarmInBackground();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int code;
        using (var audio = new RaylibAudio(new Log(Console.Error)))
        {
            var making = Task.Run(() =>
            {
                var made = Program.CreateRuntime(command, new SystemLinkOpener(), audio, RenderCheckScene.Definitions);
                made.PrepareScene(command.Scene);
                return made;
            });
            var glyphs = Fonts.Rasterise();
            var flags = ConfigFlags.ResizableWindow;
            if (command.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(command.TargetFps);
            Runtime runtime;
            try { runtime = making.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"drumuri: {e.Message}");
                Raylib.CloseWindow();
                return 1;
            }
            using var session = new WindowSession(runtime, new Fonts(glyphs.GetAwaiter().GetResult())) { AfterFrame = afterFrame };
            session.FixFromCommandLine(command);
            code = session.Run(command, scriptLines);
            (runtime.Prefs as IDisposable)?.Dispose();
        }
        Raylib.CloseWindow();
        return code;
    }

    /// A name for an F12 screenshot, unique to the second.
    public static string ScreenshotName(DateTime now) => "drumuri-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
}

/// One open window with its renderers, driving one runtime.
sealed class WindowSession : IDisposable
{
    const float LongestFrame = 0.1f;
    const double BannerSeconds = 6;

    readonly Runtime runtime;
    readonly GpuAssets assets = new();
    readonly Fonts fonts;
    readonly WorldRenderer scene;
    readonly UiRenderer ui;
    readonly List<(string Text, double Until)> banners = new();
    string? pendingShot;
    bool showStats;
    double smoothedFrame;
    bool shotFailed;
    float lastFrame;
    double clock;

    /// Called after every frame, once it is on the screen.
    public Action<Runtime>? AfterFrame;
    /// Window-thread time a frame may spend readying the scene composed ahead (sending it to the GPU).
    const double AheadBudgetMs = 4;

    public WindowSession(Runtime runtime, Fonts fonts)
    {
        this.runtime = runtime;
        this.fonts = fonts;
        fonts.ShareWithShapes();
        scene = new WorldRenderer(assets, fonts);
        ui = new UiRenderer(assets, fonts, scene);
        runtime.Clipboard = () => Raylib.GetClipboardText_();
        runtime.Capture = new WindowCapture(runtime, scene);
        runtime.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// What the command line said of the frame rate and vsync stays; the player's settings do the rest.
    public void FixFromCommandLine(CommandLine command)
    {
        var display = runtime.Display;
        if (command.FpsGiven) { display.FrameCap = command.TargetFps; display.FrameCapFixed = true; }
        if (command.VSyncGiven) { display.VSync = command.VSync; display.VSyncFixed = true; }
    }

    public int Run(CommandLine command, IEnumerable<string>? scriptLines)
    {
        try { runtime.Start(command.Scene); }
        catch (ArgumentOutOfRangeException e)
        {
            Console.Error.WriteLine($"drumuri: {e.Message.Split(" (Parameter")[0]}");
            return 2;
        }
        TakeNotices();
        // While the garage shows, a worker thread drives a small scene of its own once, so the first
        // contact, trigger and HUD press on the road run code already compiled.
        Warmup.Start(runtime.Log);

        if (scriptLines is not null)
        {
            var script = new ScriptRunner(runtime, scriptLines, Console.Out);
            script.Extra["screenshot"] = path =>
            {
                if (path.Length == 0) throw new ScriptError("screenshot takes a file name");
                pendingShot = path;
                script.HoldForFrame();      // the next frame is the one saved, before any later line runs
            };
            script.Extra["stats"] = _ => Console.Out.WriteLine(StatsLine());
            int result = HeadlessHost.Run(script, Console.Error, Frame, lastFrame: () => lastFrame);
            if (pendingShot is not null && !Raylib.WindowShouldClose()) Frame(); // a screenshot asked for on the last line
            return result != 0 ? result : shotFailed ? 1 : 0;
        }

        double? shotAt = command.ScreenshotPath is not null ? command.ScreenshotAfter : null;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            if (shotAt is { } at && clock >= at)
            {
                pendingShot = command.ScreenshotPath;
                Frame();
                return shotFailed ? 1 : 0;
            }
            if (command.Seconds is { } seconds && clock >= seconds) break;
            Frame();
        }
        return 0;
    }

    void Frame()
    {
        if (Raylib.WindowShouldClose()) { runtime.Quit(); return; }
        InputPump.Poll(runtime.Input);
        runtime.Mixer.Focused = Raylib.IsWindowFocused();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) runtime.Display.ToggleFullscreen();
        ApplyDisplay();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) pendingShot = WindowHost.ScreenshotName(DateTime.Now);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) showStats = !showStats;
        RepeatEditingKeys();
        lastFrame = Math.Min(Raylib.GetFrameTime(), LongestFrame);
        if (clock == 0 && lastFrame <= 0) lastFrame = 1f / 60f; // the very first frame has no measured time yet
        clock += lastFrame;
        smoothedFrame = smoothedFrame <= 0 ? lastFrame : smoothedFrame * 0.95 + lastFrame * 0.05;
        runtime.Frame(lastFrame, Draw);
        scene.PrepareAhead(runtime, AheadBudgetMs);
        TakeNotices();
        AfterFrame?.Invoke(runtime);
    }

    /// Held Backspace and arrow keys repeat in a text field, as everywhere else on the desktop.
    /// The first press reaches the field through the input state; the repeats come from here.
    void RepeatEditingKeys()
    {
        if (runtime.Ui.Focused is not { } field) return;
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) field.Backspace();
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) field.MoveCaret(-1);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) field.MoveCaret(1);
    }

    void Draw()
    {
        var active = runtime.ActiveScene;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Under a picture covering the whole screen (the drive's loading picture) the world is not drawn;
        // the renderer uses such frames of a new scene to get it ready out of sight.
        var (covered, picture) = active is null ? (true, false) : ui.Cover(runtime, active);
        bool world = !covered;
        if (world) scene.Render(active!, runtime.Quality, screen);
        else if (active is not null) scene.RenderCovered(active, runtime.Quality, picture, () => ui.Draw(runtime, active, everything: true));
        Raylib.BeginDrawing();
        if (!world) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else scene.Present(screen);
        if (active is not null) ui.Draw(runtime, active);
        DrawPadFocus(screen);
        DrawBanners(screen);
        if (showStats) DrawStats(screen);
        if (pendingShot is { } path)
        {
            pendingShot = null;
            Save(path);
        }
        Raylib.EndDrawing();
    }

    /// What the renderer did in the last frame (F3 shows it, the console's `stats` prints it).
    /// The F3 line: in the strip under the screen's buttons, on a dark band that keeps it readable.
    void DrawStats(Vector2 screen)
    {
        float scale = screen.Y / 720f, size = 15f * scale;
        var line = StatsLine();
        var extent = Raylib.MeasureTextEx(fonts.Regular, line, size, 0);
        var at = new Vector2(8 * scale, screen.Y - size - 3 * scale);
        Raylib.DrawRectangleRec(new Rectangle(at.X - 4 * scale, at.Y - 2 * scale, extent.X + 8 * scale, size + 4 * scale), new Raylib_cs.Color(0, 0, 0, 200));
        Raylib.DrawTextEx(fonts.Regular, line, at, size, 0, Raylib_cs.Color.Yellow);
    }

    string StatsLine()
    {
        var s = scene.Stats;
        return string.Create(CultureInfo.InvariantCulture,
            $"{(smoothedFrame > 0 ? 1 / smoothedFrame : 0):F0} fps, quality {runtime.Quality.Level}, {s.Cameras} cameras, {s.DrawCalls} draw calls, static chunks {s.StaticChunksDrawn}/{s.StaticChunks}, moving meshes {s.DynamicDrawn} drawn {s.Culled} culled");
    }

    void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // The cause is said once, by the game: the window library's own warnings stay quiet.
        var problem = CommandLine.ScreenshotProblem(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool ok = problem is null && Raylib.ExportImage(image, path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.UnloadImage(image);
        if (ok) Console.Error.WriteLine($"drumuri: saved {path}");
        else { Console.Error.WriteLine($"drumuri: could not write the screenshot {path}: {problem ?? "the picture could not be written"}"); shotFailed = true; }
    }

    int appliedDisplay = -1;

    /// Puts the player's display settings (or F11's switch) on the window, once each time they change.
    void ApplyDisplay()
    {
        var display = runtime.Display;
        if (display.Version == appliedDisplay) return;
        appliedDisplay = display.Version;
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = display.WindowSize;
        // A window never larger than the screen it is on.
        if (monitorWidth > 0 && monitorHeight > 0) (width, height) = (Math.Min(width, monitorWidth), Math.Min(height, monitorHeight));
        if (display.Fullscreen != Raylib.IsWindowFullscreen())
        {
            if (display.Fullscreen)
            {
                Raylib.SetWindowSize(monitorWidth, monitorHeight);
                Raylib.ToggleFullscreen();
            }
            else
            {
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(width, height);
            }
        }
        else if (!display.Fullscreen && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (width, height))
            Raylib.SetWindowSize(width, height);
        Raylib.SetTargetFPS(display.FrameCap);
        if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    void TakeNotices()
    {
        foreach (var notice in Program.ShowNotices(runtime)) banners.Add((notice, clock + BannerSeconds));
    }

    /// A ring round what the gamepad's focus is on, over the whole UI.
    void DrawPadFocus(Vector2 screen)
    {
        if (runtime.Ui.Pad.Focus is null) return;
        var rect = runtime.Ui.Pad.FocusRect;
        var grown = new Engine.UI.Rect(rect.X - 5, rect.Y - 5, rect.Width + 10, rect.Height + 10);
        float scale = Engine.UI.Canvas.ScaleFor(screen);
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.ToScreen(grown, scale), UiRenderer.Roundness(12, grown), 8, 4 * scale, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)235));
    }

    void DrawBanners(Vector2 screen)
    {
        banners.RemoveAll(b => b.Until < clock);
        if (banners.Count == 0) return;
        float scale = Engine.UI.Canvas.ScaleFor(screen);
        float y = 16;
        foreach (var (text, until) in banners)
        {
            float fade = (float)Math.Clamp(until - clock, 0, 1);
            int lineCount = ui.LineCount(text, 22, true, 800, scale);
            var rect = new Engine.UI.Rect(Engine.UI.Canvas.RectFor(screen).Width / 2 - 420, y, 840, 26 + lineCount * 26);
            Raylib.DrawRectangleRounded(UiRenderer.ToScreen(rect, scale), UiRenderer.Roundness(14, rect), 8, new Raylib_cs.Color((byte)120, (byte)24, (byte)24, (byte)(220 * fade)));
            ui.DrawText(text, 22, true, Engine.UI.TextAlign.Center, new Engine.UI.Color(1, 1, 1, fade), rect with { X = rect.X + 20, Width = rect.Width - 40 }, scale);
            y += rect.Height + 8;
        }
    }

    public void Dispose()
    {
        scene.Dispose();
        assets.Dispose();
        fonts.Dispose();
    }
}

/// Photo mode's capture in the window: the world's next picture without the UI. The answer reaches
/// the game at the start of the frame after, like any other event from outside the frame.
sealed class WindowCapture(Runtime runtime, WorldRenderer renderer) : Engine.Rendering.IFrameCapture
{
    public void CaptureWorld(string path, Action<bool, string?> done) =>
        renderer.CaptureWorld(path, (ok, why) => runtime.Post(() => done(ok, why)));
}
