/*
 * Runs the game's command line and checks its exit code, its output, its error lines and the
 * profile it leaves on disk. Most tests write a small script, pass it to Program.Run through the
 * Run helper inside the test process, then open the profile with SqlitePreferenceStore to see what
 * was kept. Bad option values must stop with exit 2 before a profile appears, while a bad settings
 * file only draws a warning. The display test instead goes through BuiltGame, which lets it set
 * the environment.
 */
using Engine.Prefs;
using TestSupport;

namespace Desktop.Tests;

/// The command line never ends in a crash: a bad value is one line naming its option and exit 2,
/// and a headless run leaves its profile whole in one file.
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder,
    /// and Dispose removes it with whatever the run left inside.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("drumuri-cli-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Profile => Path.Combine(dir, "profile.db");

    (int Code, string Out, string[] Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Attribute arguments must be constants, so the test data writes {dir} and the real folder
        // is put in here. Error lines come back trimmed and without blanks; output keeps its line
        // feeds, so expected text must include them.
        int code = Program.Run(args.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)).ToArray(), output, error);
        return (code, output.ToString().Replace("\r", ""), error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    string Script(params string[] lines)
    {
        // The random part of the name lets one test write several scripts without overwriting any.
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(file, lines);
        return file;
    }

    /// <summary>
    /// In each row the first string is text the error line must contain, and the rest are the
    /// arguments as typed. A row such as "--profile", "--headless" with no value after the option
    /// checks that the next option is not swallowed as its value.
    /// </summary>
    [Theory]
    [InlineData("--scene", "--scene", "99999999999")]
    [InlineData("--scene", "--scene", "-1")]
    [InlineData("--scene 7", "--scene", "7")]
    [InlineData("--script", "--headless", "--script", "{dir}")]
    [InlineData("--script", "--headless", "--script", "{dir}/missing.txt")]
    [InlineData("--script", "--headless", "--script", "")]
    [InlineData("--profile", "--headless", "--seconds", "0", "--profile", "")]
    [InlineData("--profile", "--headless", "--seconds", "0", "--profile", "/")]
    [InlineData("--profile", "--headless", "--seconds", "0", "--profile", "{dir}/")]
    [InlineData("--profile", "--headless", "--seconds", "0", "--profile")]
    [InlineData("--profile", "--profile", "--headless", "--seconds", "0")]
    [InlineData("--frame-time", "--headless", "--frame-time", "1e-45", "--seconds", "0.001")]
    [InlineData("--frame-time", "--headless", "--frame-time", "0.5", "--seconds", "1")]
    [InlineData("--frame-time", "--headless", "--frame-time", "NaN", "--seconds", "1")]
    [InlineData("--seconds", "--headless", "--seconds", "1e30")]
    [InlineData("--seconds", "--headless", "--seconds", "-1")]
    [InlineData("--seconds", "--headless", "--seconds", "Infinity")]
    [InlineData("--after", "--screenshot", "shot.png", "--after", "1e300")]
    [InlineData("--screenshot", "--screenshot", "{dir}")]
    [InlineData("--fps", "--fps", "2.5")]
    [InlineData("--fps", "--fps", "100000")]
    [InlineData("--settings", "--settings", "")]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("--seconds or --script", "--headless", "--seconds", "1", "--script", "-")]
    [InlineData("--headless needs --script FILE or --seconds N", "--headless")]
    [InlineData("--headless needs --script FILE or --seconds N", "--headless", "--profile", "{dir}/p.db")]
    [InlineData("--seconds", "--headless", "--seconds", " 5")]
    [InlineData("--seconds", "--headless", "--seconds", "5 ")]
    [InlineData("--frame-time", "--headless", "--frame-time", " 0.02", "--seconds", "1")]
    [InlineData("--scene", "--scene", " 5")]
    [InlineData("--seconds is given twice", "--headless", "--seconds", "1", "--seconds", "2")]
    [InlineData("--profile is given twice", "--headless", "--seconds", "1", "--profile", "{dir}/a.db", "--profile", "{dir}/b.db")]
    [InlineData("--headless is given twice", "--headless", "--headless", "--seconds", "1")]
    [InlineData("--script", "--headless", "--script", "/dev/zero")]
    [InlineData("--script", "--headless", "--script", "/dev/urandom")]
    [InlineData("--script", "--headless", "--script", "{dir}/pipe")]
    [InlineData("--script", "--headless", "--script", "{dir}/huge.txt")]
    [InlineData("--screenshot", "--screenshot", "{dir}/shot.tga")]
    [InlineData("--screenshot", "--screenshot", "{dir}/missing/shot.png")]
    [InlineData("--screenshot", "--screenshot", "/proc/shot.png")]
    public void A_bad_option_value_is_one_line_naming_the_option_and_exit_2(string named, params string[] args)
    {
        // Has to come before Run, since some rows point at the pipe or the huge file.
        MakeOddFiles();
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        var line = Assert.Single(errors);
        Assert.StartsWith("drumuri: ", line);
        Assert.Contains(named, line);
        Assert.Equal("", output);
        Assert.Empty(Directory.GetFiles(dir, "*.db*"));          // nothing was started
    }

    /// A named pipe, whose open waits for a writer, and a script of 17 MiB, both among the files
    /// ending in ".db*" that a bad option must not create.
    void MakeOddFiles()
    {
        // Made only on Linux, and waited for so that the pipe exists before the game is pointed at
        // it.
        var pipe = Path.Combine(dir, "pipe");
        if (!File.Exists(pipe) && OperatingSystem.IsLinux())
            System.Diagnostics.Process.Start("mkfifo", pipe)!.WaitForExit();
        // SetLength gives the file its size without writing any contents. 17 MiB is just past the
        // 16 MiB limit that the settings message names.
        var huge = Path.Combine(dir, "huge.txt");
        if (!File.Exists(huge))
            using (var f = File.Create(huge)) f.SetLength(17L << 20);
    }

    [Theory]
    [InlineData("{dir}/missing.json", "there is no file")]
    [InlineData("{dir}", "is a folder, not a file")]
    [InlineData("/dev/zero", "is a device, not a file")]
    [InlineData("{dir}/pipe", "is a named pipe, not a file")]
    [InlineData("{dir}/huge.txt", "is larger than 16 MiB")]
    public void A_settings_file_that_is_not_there_is_named_and_the_defaults_are_used(string settings, string why)
    {
        MakeOddFiles();
        // The run goes on with the defaults, so the exit code is 0. The filter below allows other
        // error lines but only one about --settings.
        var (code, _, errors) = Run("--headless", "--profile", Profile, "--seconds", "0.1", "--settings", settings);
        Assert.Equal(0, code);
        var line = Assert.Single(errors, e => e.Contains("--settings", StringComparison.Ordinal));
        Assert.Contains(why, line);
        Assert.EndsWith("using the default build settings.", line);
    }

    [Fact]
    public void A_second_headless_game_on_a_profile_in_use_says_so_and_stops_with_exit_2_leaving_the_first_ones_changes()
    {
        // The first store stays open while the second game tries the same file, which is what
        // makes the profile count as in use.
        using (var first = new SqlitePreferenceStore(Profile))
        {
            first.SetInt("Cash", 6600);
            first.Commit();
            // Had this script run, Cash would end up as 4000; the final 6600 shows that it did
            // not.
            var script = Script("set Cash int 4000", "wait 0.1");
            var (code, output, errors) = Run("--headless", "--profile", Profile, "--script", script);
            Assert.Equal(2, code);
            var line = Assert.Single(errors);
            Assert.StartsWith("drumuri: --profile: ", line);
            Assert.Contains("in use by another copy of the game", line);
            Assert.Equal("", output);
            // Written after the refused run, to show that the first store still works. There is no
            // Commit here, so the value reaches the file when the using block closes the store.
            first.SetInt("carsel", 2);
        }
        using var after = new SqlitePreferenceStore(Profile);
        Assert.Equal((6600, 2), (after.GetInt("Cash"), after.GetInt("carsel")));
    }

    [Fact]
    public void After_a_headless_run_the_profile_file_alone_holds_everything()
    {
        var script = Script("call Cash.Add1000", "set licensepl string CJ 07 DRM", "wait 0.1");
        var (code, _, errors) = Run("--headless", "--profile", Profile, "--script", script);
        Assert.True(code == 0, string.Join("\n", errors));
        // SQLite can keep recent changes in a -wal file beside the database. It must be gone or
        // empty, or copying the profile alone would lose them.
        Assert.True(!File.Exists(Profile + "-wal") || new FileInfo(Profile + "-wal").Length == 0);

        // Copies only the main file into a folder of its own, so opening it cannot pick up a
        // neighbouring -wal file.
        var alone = Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "copy")).FullName, "profile.db");
        File.Copy(Profile, alone);
        using var copy = new SqlitePreferenceStore(alone);
        // On a fresh profile one Cash.Add1000 leaves 260, a figure the other tests that call it
        // expect too.
        Assert.Equal((260, "CJ 07 DRM"), (copy.GetInt("Cash"), copy.GetString("licensepl")));
    }

    [Fact]
    public void What_the_profile_finds_during_a_headless_run_goes_to_standard_error_at_once()
    {
        // Text where the wallet reads a whole number: the garage's next start reads it, and the run says so.
        var script = Script("set Cash string 500", "call SettingsMenu.RestartScene", "wait 0.1", "print text MoneyText");
        // The unreadable value counts as 0, so the run prints "0 lei", warns once about Cash and
        // still ends with exit 0.
        var (code, output, errors) = Run("--headless", "--profile", Profile, "--script", script);
        Assert.Equal(0, code);
        Assert.Equal("MoneyText\t0 lei\n", output);
        var line = Assert.Single(errors, e => e.Contains("\"Cash\"", StringComparison.Ordinal));
        Assert.StartsWith("warning: ", line);
        Assert.Contains("(text, read as a whole number)", line);
    }

    [Fact]
    public void A_script_that_would_wait_for_ever_stops_at_its_line()
    {
        var script = Script("call Cash.Add1000", "wait 1e30");
        var (code, _, errors) = Run("--headless", "--profile", Profile, "--script", script);
        Assert.Equal(2, code);
        // Looks for a whole element of the array, so the error line must match this text exactly.
        Assert.Contains("line 2: wait takes at most 604800 seconds (a week of game time)", errors);
        using var store = new SqlitePreferenceStore(Profile);
        Assert.Equal(260, store.GetInt("Cash"));              // what ran before it was kept
    }

    [Fact]
    public void Without_a_display_the_game_says_what_headless_is_for()
    {
        // An empty DISPLAY stands for a machine with no screen. The exit code and output are
        // ignored; only the single line of advice matters.
        var (_, _, errors) = BuiltGame.Run(["--profile", Profile], TimeSpan.FromSeconds(30), dir, new Dictionary<string, string> { ["DISPLAY"] = "" });
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("scripts", line);
        Assert.Contains("--headless --script FILE", line);
        Assert.Contains("--headless --seconds N", line);
    }
}
