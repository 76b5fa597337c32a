using Engine;
using Engine.Ads;
using Engine.Hosting;
using Engine.Prefs;
using Game;

namespace Desktop;

public static class Program
{
    // The profile this run opened: closed, and what it still has to say printed, after the window.
    static SqlitePreferenceStore? openedStore;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// The whole run. Returns the exit code: 0 done, 2 a bad command line (or a script line that
    /// cannot be run), 1 any other failure.
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var command = CommandLine.Parse(args, out var problem);
        if (problem is null && !command.Help && !SceneExists(command.Scene))
            problem = $"--scene {command.Scene}: no scene has that build index (0 garage, 1 driving, 2 test track, {RenderCheckScene.BuildIndex} render check)";
        if (problem is not null)
        {
            error.WriteLine($"drumuri: {problem}");
            return 2;
        }
        if (command.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (command.ScriptPath is { } script && script != "-" && Unreadable(script) is { } why)
        {
            error.WriteLine($"drumuri: --script: cannot read '{script}': {why}");
            return 2;
        }
        if (command.Headless) return RunHeadless(command, output, error);
        int code = WindowHost.Run(command);
        if (openedStore is { } store)
        {
            store.Dispose();
            while (store.TakeNotice() is { } notice) error.WriteLine("warning: " + notice);
        }
        return code;
    }

    static string? Unreadable(string file)
    {
        try { using var _ = File.OpenRead(file); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    static bool SceneExists(int buildIndex) =>
        GameSetup.Options().Scenes.Concat(RenderCheckScene.Definitions).Any(s => s.BuildIndex == buildIndex);

    /// Everything a run needs but the window: the profile, the settings, the sponsor service, the scenes.
    public static Runtime CreateRuntime(CommandLine command, ILinkOpener links, Engine.Audio.IAudioBackend? audio = null, IEnumerable<SceneDefinition>? extraScenes = null, TextWriter? errors = null)
    {
        var log = new Log(errors ?? Console.Error);
        BuildSettings settings;
        var besideTheGame = Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName);
        if (command.SettingsPath is { } named && CommandLine.SettingsProblem(named) is { } missing)
        {
            log.Warn($"--settings: {missing}; using the default build settings.");
            settings = new BuildSettings();
        }
        else if (command.SettingsPath is null && File.Exists(besideTheGame) && SourceFile.Problem(besideTheGame) is { } unusable)
        {
            log.Warn($"{besideTheGame} {unusable}; using the default build settings.");
            settings = new BuildSettings();
        }
        else
        {
            settings = BuildSettings.Load(command.SettingsPath, out var problem);
            if (problem is not null) log.Warn(problem);
        }
        if (command.Offline) settings.Offline = true;
        var store = new SqlitePreferenceStore(command.ProfilePath ?? ProfileLocation.Default(), Game.Profile.ProfileRanges.Check);
        openedStore = store;
        var options = new RuntimeOptions
        {
            Prefs = store,
            Log = log,
            Links = links,
            Ads = new SimulatedAdvertisingService(),
        };
        if (audio is not null) options.Audio = audio;
        if (extraScenes is not null) options.Scenes.AddRange(extraScenes);
        return GameSetup.Create(settings, options);
    }

    static int RunHeadless(CommandLine command, TextWriter output, TextWriter error)
    {
        IEnumerable<string>? lines = null;
        if (command.ScriptPath is { } scriptPath)
        {
            try { lines = scriptPath == "-" ? SourceFile.LinesAsTheyCome(Console.In) : SourceFile.ReadLines(scriptPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine(scriptPath == "-" ? $"drumuri: --script -: standard input {e.Message}" : $"drumuri: --script: {e.Message}");
                return 2;
            }
        }
        var runtime = CreateRuntime(command, new RecordingLinkOpener(), extraScenes: RenderCheckScene.Definitions, errors: error);
        if (openedStore is { InUseByAnotherGame: true } shared)
        {
            // Headless runs are checks and scripts: one that cannot keep what it does says so and stops.
            error.WriteLine($"drumuri: --profile: {shared.FilePath} is in use by another copy of the game; give another profile, or end that game first");
            shared.Dispose();
            openedStore = null;
            return 2;
        }
        // What the profile has to say (a failed write, values it could not read) goes to standard error as it happens.
        var host = new HeadlessHost(runtime, command.FrameTime) { ReportNotice = runtime.Log.Warn };
        try
        {
            host.ReportNotices();
            host.Start(command.Scene);
            if (lines is not null) return host.RunScript(lines, output, error);
            host.RunSeconds(command.Seconds ?? 0);
            return 0;
        }
        finally
        {
            // A clean exit: the profile is folded into one self-contained file.
            (runtime.Prefs as IDisposable)?.Dispose();
            openedStore = null;
            host.ReportNotices();
        }
    }

    /// The profile tells the player once when it was damaged or cannot be saved. Returns what it said.
    public static List<string> ShowNotices(Runtime runtime)
    {
        var said = new List<string>();
        while (runtime.Prefs.TakeNotice() is { } notice) { runtime.Log.Warn(notice); said.Add(notice); }
        return said;
    }

}
