using Engine;
using Engine.Ads;
using Engine.Hosting;
using Engine.Prefs;
using Game;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var command = CommandLine.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine($"drumuri: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (command.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return command.Headless ? RunHeadless(command) : WindowHost.Run(command);
    }

    /// Everything a run needs but the window: the profile, the settings, the sponsor service, the scenes.
    public static Runtime CreateRuntime(CommandLine command, ILinkOpener links, Engine.Audio.IAudioBackend? audio = null, IEnumerable<SceneDefinition>? extraScenes = null)
    {
        var log = new Log(Console.Error);
        var settings = BuildSettings.Load(command.SettingsPath, out var problem);
        if (problem is not null) log.Warn(problem);
        if (command.Offline) settings.Offline = true;
        var store = new SqlitePreferenceStore(command.ProfilePath ?? ProfileLocation.Default());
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

    static int RunHeadless(CommandLine command)
    {
        var runtime = CreateRuntime(command, new RecordingLinkOpener());
        var host = new HeadlessHost(runtime, command.FrameTime);
        try
        {
            host.Start(command.Scene);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Console.Error.WriteLine($"drumuri: {e.Message.Split(" (Parameter")[0]}");
            return 2;
        }
        ShowNotices(runtime);
        if (command.ScriptPath is not null)
        {
            string[] lines;
            try { lines = command.ScriptPath == "-" ? ReadAll(Console.In) : File.ReadAllLines(command.ScriptPath); }
            catch (IOException e) { Console.Error.WriteLine($"drumuri: cannot read {command.ScriptPath}: {e.Message}"); return 1; }
            return host.RunScript(lines, Console.Out, Console.Error);
        }
        host.RunSeconds(command.Seconds ?? 0);
        return 0;
    }

    /// The profile tells the player once when it was damaged or cannot be saved. Returns what it said.
    public static List<string> ShowNotices(Runtime runtime)
    {
        var said = new List<string>();
        while (runtime.Prefs.TakeNotice() is { } notice) { runtime.Log.Warn(notice); said.Add(notice); }
        return said;
    }

    static string[] ReadAll(TextReader reader)
    {
        var list = new List<string>();
        while (reader.ReadLine() is { } line) list.Add(line);
        return list.ToArray();
    }
}
