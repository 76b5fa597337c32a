using System.Diagnostics;
using TestSupport;

namespace Desktop.Tests;

[CollectionDefinition("Window", DisableParallelization = true)]
/// Window tests run one at a time and share one display (a virtual one made for them when there is none).
public sealed class WindowCollection : ICollectionFixture<TestDisplay>;

/// A test that opens a window: skipped on machines with neither a display nor Xvfb to make one.
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!TestDisplay.Possible) Skip = "no display, and no Xvfb to make one";
    }
}

/// A display to open windows on: the desktop's own, or a private virtual one started for the tests.
public sealed class TestDisplay : IDisposable
{
    readonly Process? server;

    static readonly string? Xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    public static bool Possible =>
        Xvfb is not null || DisplayProbe.WhyNot() is null;

    public TestDisplay()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own) && DisplayProbe.WhyNot(own) is null) { Name = own; return; }
        var xvfb = Xvfb;
        if (xvfb is null) { Problem = "no display and no Xvfb to make one"; return; }
        int number = 90 + Environment.ProcessId % 400;
        var name = ":" + number;
        server = Process.Start(new ProcessStartInfo(xvfb, $"{name} -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        server!.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        for (int i = 0; i < 100 && !server.HasExited; i++)
        {
            if (DisplayProbe.WhyNot(name) is null) { Name = name; return; }
            Thread.Sleep(50);
        }
        Problem = "the virtual display did not start";
    }

    public string? Name { get; }
    public string? Problem { get; }

    public void Dispose()
    {
        if (server is { HasExited: false }) { server.Kill(); server.WaitForExit(2000); }
        server?.Dispose();
    }
}

[Collection("Window")]
public sealed class WindowSmokeTests(TestDisplay display) : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drumuri-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    (int Code, string Errors) RunGame(params string[] args) => RunGameOn(display.Name ?? "", args);

    (int Code, string Errors) RunGameOn(string displayName, params string[] args)
    {
        // No sound card here: with HOME in the test's folder the audio library finds no user settings either.
        var (code, _, errors) = BuiltGame.Run(args, TimeSpan.FromSeconds(30), folder, new Dictionary<string, string> { ["DISPLAY"] = displayName, ["HOME"] = folder });
        return (code, errors);
    }

    [WindowFact]
    public void The_render_check_scene_shows_a_red_car_under_a_blue_sky()
    {
        Assert.True(display.Name is not null, display.Problem);
        var shot = Path.Combine(folder, "shot.png");
        string[] args = ["--scene", "50", "--profile", Path.Combine(folder, "p.db"), "--screenshot", shot, "--after", "0.5"];
        var (code, errors) = RunGame(args);
        // Software GL on a virtual display has crashed once while opening the window on a machine busy
        // building; one more try tells that apart from a crash of the game's own.
        if (code == 139) (code, errors) = RunGame(args);
        Assert.True(code == 0, $"exit {code}: {errors}");
        var png = Picture.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Sky at the top between the lamps and the mirror; the car's red paint in the middle.
        var sky = png.Pixel(330, 20);
        Assert.True(sky.B > 180 && sky.B > sky.R + 40, $"sky is {sky}");
        int red = 0;
        for (int y = 300; y < 460; y += 4)
            for (int x = 540; x < 860; x += 4)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (r > 120 && r > g * 2 && r > b * 2) red++;
            }
        Assert.True(red > 400, $"only {red} red samples where the car should be");

        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
            {
                var (r, g, b) = png.Pixel(x, y);
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        Assert.True(colours.Count > 150, $"only {colours.Count} distinct colours");
    }

    [WindowFact]
    public void DRIVE_shows_the_loading_picture_and_then_the_road_composed_while_it_showed()
    {
        Assert.True(display.Name is not null, display.Problem);
        var loading = Path.Combine(folder, "loading.png");
        var road = Path.Combine(folder, "road.png");
        var script = Path.Combine(folder, "drive.txt");
        File.WriteAllLines(script, ["wait 0.3", "press Select1", "wait 3.5", $"screenshot {loading}", "wait 2", $"screenshot {road}"]);
        var (code, errors) = RunGame("--profile", Path.Combine(folder, "p.db"), "--script", script);
        Assert.True(code == 0, $"exit {code}: {errors}");

        // The loading picture: a dusk sky over a dark road, no daylight anywhere.
        var picture = Picture.Read(loading);
        var dusk = picture.Pixel(640, 10);
        Assert.True(dusk.B < 120 && dusk.R < 80, $"the loading picture's sky is {dusk}");
        // Then the road in daylight: blue sky above, green land to the side, with the HUD over it.
        var shot = Picture.Read(road);
        var sky = shot.Pixel(640, 60);
        Assert.True(sky.B > 180 && sky.B > sky.R + 30, $"sky is {sky}");
        int green = 0;
        for (int y = 200; y < 420; y += 4)
            for (int x = 0; x < 1280; x += 8)
            {
                var (r, g, b) = shot.Pixel(x, y);
                if (g > 90 && g > r + 20 && g > b + 20) green++;
            }
        Assert.True(green > 400, $"only {green} green samples of land");
    }

    [WindowFact]
    public void The_full_map_shows_the_land_and_its_roads_over_its_solid_backdrop()
    {
        Assert.True(display.Name is not null, display.Problem);
        var map = Path.Combine(folder, "map.png");
        var script = Path.Combine(folder, "map.txt");
        File.WriteAllLines(script, ["wait 1.5", "key M down", "wait 0.1", "key M up", "wait 0.5", $"screenshot {map}"]);
        var (code, errors) = RunGame("--scene", "1", "--profile", Path.Combine(folder, "p.db"), "--script", script);
        Assert.True(code == 0, $"exit {code}: {errors}");
        // The map's picture fills the middle: green land with light roads, not the backdrop's near-black.
        var shot = Picture.Read(map);
        int land = 0, samples = 0;
        for (int y = 100; y < 650; y += 10)
            for (int x = 400; x < 900; x += 10)
            {
                var (r, g, b) = shot.Pixel(x, y);
                samples++;
                if (g > 80 && g > r + 10 && g > b + 10) land++;
            }
        Assert.True(land > samples / 2, $"only {land} of {samples} samples are land");
    }

    [Theory]
    [InlineData("")]        // nothing set
    [InlineData(":4711")]   // set, but no server there
    public void Without_a_display_the_game_says_to_run_headless_and_exits(string displayName)
    {
        var (code, errors) = RunGameOn(displayName, "--profile", Path.Combine(folder, "p.db"));
        Assert.Equal(1, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
    }
}
