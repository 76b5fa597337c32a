// What the road's life costs: the traffic, the parked cars and the people at MEDIUM beside the same
// drive with the traffic OFF, in one run. The player's car stands in a Bucuresti street; the two
// settings take turns (the traffic follows the stored density within a second), and each turn is timed
// once the road has filled or emptied. Headless frames first, then the window's, then the memory of
// the game in its window after a minute in the city, OFF and MEDIUM in fresh processes.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/DrivingBench -- traffic
// (`-- traffic headless` takes only the headless frames, no window needed)
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop;
using Desktop.Rendering;
using Engine;
using Engine.Prefs;
using Game.Profile;
using Raylib_cs;

static class TrafficCost
{
    const float Dt = 1f / 60f;
    const int Rounds = 6, Fill = 240, Measured = 360;

    public static int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "traffic-memory") return Memory(int.Parse(args[1], CultureInfo.InvariantCulture));
        Headless();
        // `traffic headless` stops after the headless frames.
        if (args.Length == 2 && args[1] == "headless") return 0;
        if (DisplayProbe.WhyNot() is { } why)
        {
            Console.Error.WriteLine($"traffic bench: cannot open a window ({why}); run it under xvfb-run.");
            return 1;
        }
        Window();
        Console.WriteLine("| after 60 s standing in Bucuresti, window, MiB | peak resident | resident | managed heap committed |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var density in new[] { 0, 2 }) Console.WriteLine(Child("traffic-memory", density.ToString(CultureInfo.InvariantCulture)));
        return 0;
    }

    static Runtime Game(MemoryPreferenceStore prefs)
    {
        prefs.SetInt(ProfileKeys.CarSel, 2);
        prefs.SetInt(ProfileKeys.SpawnOras, 1);
        prefs.SetInt(ProfileKeys.TrafficDensity, 2);
        var runtime = global::Game.GameSetup.Create(into: new RuntimeOptions { Prefs = prefs });
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        return runtime;
    }

    /// Turns of OFF and MEDIUM: each waits for the road to follow the setting, then times its frames.
    static (List<double> Off, List<double> Medium, string Counts) Turns(Runtime runtime, MemoryPreferenceStore prefs, Action frame)
    {
        var off = new List<double>();
        var medium = new List<double>();
        var traffic = runtime.ActiveScene!.FindFirst<global::Game.Driving.Traffic.Traffic>()!;
        string counts = "";
        for (int round = 0; round < Rounds; round++)
            foreach (var density in new[] { 2, 0 })
            {
                prefs.SetInt(ProfileKeys.TrafficDensity, density);
                for (int i = 0; i < Fill; i++) frame();
                var into = density == 0 ? off : medium;
                for (int i = 0; i < Measured; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    frame();
                    into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                if (density == 2) counts = $"{traffic.Cars} cars ({traffic.TrafficCars.Count(c => c.Physical)} physical), {traffic.People} people, {traffic.Parked} parked";
            }
        return (off, medium, counts);
    }

    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(x => x).ToList();
        return sorted[sorted.Count / 2];
    }

    static void Report(string where, (List<double> Off, List<double> Medium, string Counts) t)
    {
        double off = Median(t.Off), medium = Median(t.Medium);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {where} | {off:F3} ms | {medium:F3} ms | {(medium / off - 1) * 100:+0.0;-0.0} % | {t.Counts} |"));
    }

    static void Headless()
    {
        var prefs = new MemoryPreferenceStore();
        var runtime = Game(prefs);
        runtime.Start(global::Game.GameSetup.Gameplay);
        for (int i = 0; i < 600; i++) runtime.Frame(Dt);
        Console.WriteLine("| frame, median | traffic OFF | MEDIUM | more | at MEDIUM |");
        Console.WriteLine("|---|---:|---:|---:|---|");
        Report("headless, standing in Bucuresti", Turns(runtime, prefs, () => runtime.Frame(Dt)));
    }

    static void Window()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Drumuri traffic bench");
        Raylib.SetTargetFPS(0);
        var screen = new Vector2(1280, 720);
        var assets = new GpuAssets();
        var fonts = new Fonts();
        fonts.ShareWithShapes();
        var renderer = new WorldRenderer(assets, fonts);
        var ui = new UiRenderer(assets, fonts, renderer);
        var prefs = new MemoryPreferenceStore();
        var runtime = Game(prefs);
        global::Game.Content.ContentLibrary.Warm();
        runtime.Start(global::Game.GameSetup.Gameplay);
        void Draw()
        {
            renderer.Render(runtime.ActiveScene!, runtime.Quality, screen);
            Raylib.BeginDrawing();
            renderer.Present(screen);
            ui.Draw(runtime, runtime.ActiveScene!);
            Raylib.EndDrawing();
        }
        void Frame() => runtime.Frame(Dt, Draw);
        runtime.ActiveScene!.FindFirst<global::Game.Settings.SettingsMenu>()!.SetMediumGraphics(0);
        for (int i = 0; i < 600; i++) Frame();
        Report("window, medium graphics, standing in Bucuresti", Turns(runtime, prefs, Frame));
        Raylib.CloseWindow();
    }

    /// The game in its window on a fresh profile, standing a minute in Bucuresti at a density.
    static int Memory(int density)
    {
        var folder = Directory.CreateTempSubdirectory("drumuri-traffic-memory-");
        var script = Path.Combine(folder.FullName, "stand.txt");
        File.WriteAllLines(script, [$"set trafficdensity int {density}", "set carsel int 1", "set spawnoras int 1", "press Select1", "wait 300"]);
        var command = CommandLine.Parse(["--profile", Path.Combine(folder.FullName, "profile.db"), "--script", script], out _);
        int frames = 0;
        long peak = 0, resident = 0, managed = 0;
        WindowHost.Run(command, runtime =>
        {
            if (runtime.ActiveScene is not { Name: "Gameplay" }) return;
            if (++frames == 65 * 60)
            {
                peak = Status("VmHWM:");
                resident = Status("VmRSS:");
                managed = GC.GetGCMemoryInfo().TotalCommittedBytes;
                runtime.Quit();
            }
        });
        folder.Delete(recursive: true);
        string name = global::Game.Settings.TrafficDensitySetting.Names[density];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| traffic {name} | {peak / 1048576.0:F0} | {resident / 1048576.0:F0} | {managed / 1048576.0:F0} |"));
        return 0;
    }

    static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    static string Child(params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        string line = child.StandardOutput.ReadToEnd().Trim().Split('\n').LastOrDefault(l => l.StartsWith('|')) ?? $"| {string.Join(' ', arguments)} | failed |";
        child.WaitForExit();
        return line;
    }
}
