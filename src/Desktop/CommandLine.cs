using System.Globalization;
using Engine.Hosting;
using Engine.Prefs;

namespace Desktop;

/// The game's command line.
public sealed class CommandLine
{
    public bool Headless;
    public string? ProfilePath;
    public float FrameTime = 1f / 60f;
    public double? Seconds;
    public string? ScriptPath;
    public bool Offline;
    public string? SettingsPath;
    public string? ScreenshotPath;
    public double ScreenshotAfter = 1;
    public int Scene;
    public bool Help;
    /// Window only: frames a second to aim for (0: as fast as possible) and whether to wait for the display.
    public int TargetFps = 60;
    public bool VSync = true;
    /// Whether --fps and --no-vsync were given: they then win over the player's display settings.
    public bool FpsGiven, VSyncGiven;

    /// Headless frame times the game accepts: from a thousandth of a second to the window's longest frame.
    public const double ShortestFrame = 0.001, LongestFrame = 0.1;
    /// The longest run (--seconds, --after), in seconds of game time: a week, as the console's longest wait.
    public const double LongestRun = ScriptRunner.LongestWait;
    public const int MostFps = 1000;

    public const string Usage = """
        usage: drumuri [--headless] [--profile PATH] [--frame-time S] [--seconds N | --script FILE]
                       [--scene INDEX] [--offline] [--settings FILE] [--screenshot FILE --after SECONDS]
                       [--fps N] [--no-vsync]
          --headless        run without a window, a GPU or sound (frames as fast as the machine allows);
                            it needs --script or --seconds
          --profile PATH    the profile database to use (default: the user's data folder)
          --frame-time S    seconds per headless frame, 0.001 to 0.1 (default 1/60)
          --seconds N       run N seconds of game time (at most 604800, a week), then exit
          --script FILE     run console commands from FILE, then exit ('-': standard input, each line
                            run as it arrives and its output flushed, until the input ends)
          --scene INDEX     start in this scene instead of the garage (0 garage, 1 driving, 2 test track, 50 render check)
          --offline         the sponsor service cannot be reached: every video fails to load
          --settings FILE   build settings to read instead of settings.json beside the game
          --screenshot FILE save a screenshot after --after SECONDS (default 1) and exit
          --fps N           window frame rate to aim for, 0 to 1000 (default 60, 0 = unlimited)
          --no-vsync        do not wait for the display between frames
        """;

    /// Parses the arguments; error gets a one-line message, naming the option, when they make no sense.
    public static CommandLine Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var option = args[i];
            string Next()
            {
                // "--profile --headless": the value is missing, not a file called "--headless".
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{option} needs a value");
                return args[++i];
            }
            try
            {
                // A second value for the same option is a mistake, not a choice: which one was meant?
                if (option.StartsWith('-') && !given.Add(option == "-h" ? "--help" : option))
                    throw new FormatException($"{option} is given twice");
                switch (option)
                {
                    case "--headless": c.Headless = true; break;
                    case "--profile": c.ProfilePath = FilePath(option, Next()); break;
                    case "--frame-time": c.FrameTime = (float)Number(option, Next(), ShortestFrame, LongestFrame, "seconds"); break;
                    case "--seconds": c.Seconds = Number(option, Next(), 0, LongestRun, "seconds"); break;
                    case "--script": c.ScriptPath = ScriptFile(Next()); break;
                    case "--offline": c.Offline = true; break;
                    case "--settings": c.SettingsPath = NonEmpty(option, Next()); break;
                    case "--screenshot": c.ScreenshotPath = ScreenshotFile(Next()); break;
                    case "--after": c.ScreenshotAfter = Number(option, Next(), 0, LongestRun, "seconds"); break;
                    case "--scene": c.Scene = Whole(option, Next(), 0, int.MaxValue, "a build index"); break;
                    case "--fps": c.TargetFps = Whole(option, Next(), 0, MostFps, "a whole number"); c.FpsGiven = true; break;
                    case "--no-vsync": c.VSync = false; c.VSyncGiven = true; break;
                    case "-h" or "--help": c.Help = true; break;
                    default: throw new FormatException($"unknown option {option} (--help lists them)");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return c;
            }
        }
        if (c.Help) return c;
        if (c.Seconds is not null && c.ScriptPath is not null) error = "give either --seconds or --script, not both";
        else if (c.Headless && c.Seconds is null && c.ScriptPath is null)
            error = "--headless needs --script FILE or --seconds N: without a window the game runs console scripts and timed checks";
        return c;
    }

    static string NonEmpty(string option, string text) =>
        text.Length == 0 ? throw new FormatException($"{option} takes a file name, not an empty one") : text;

    /// A file to write: not empty, not a folder.
    static string FilePath(string option, string text)
    {
        NonEmpty(option, text);
        if (Directory.Exists(text) || text.EndsWith(Path.DirectorySeparatorChar) || text.EndsWith(Path.AltDirectorySeparatorChar))
            throw new FormatException($"{option} takes a file name, not the folder '{text}'");
        return text;
    }

    /// A script to read: '-' for standard input, or a regular file that is there and not too large.
    static string ScriptFile(string text)
    {
        const string option = "--script";
        if (text == "-") return text;
        NonEmpty(option, text);
        if (Directory.Exists(text)) throw new FormatException($"{option} takes a file name, not the folder '{text}'");
        if (!File.Exists(text) && FileKinds.Of(text) is FileKind.Missing) throw new FormatException($"{option}: there is no file '{text}'");
        if (SourceFile.Problem(text) is { } problem) throw new FormatException($"{option}: '{text}' {problem}");
        return text;
    }

    /// The file types the window's screenshots can be saved as, by the name's ending.
    public static readonly string[] PictureEndings = [".png", ".bmp", ".jpg", ".jpeg", ".qoi"];

    /// A screenshot to write: a file name ending in a picture type, in a folder that is there.
    static string ScreenshotFile(string text)
    {
        const string option = "--screenshot";
        FilePath(option, text);
        if (ScreenshotProblem(text) is { } problem) throw new FormatException($"{option}: cannot write '{text}': {problem}");
        return text;
    }

    /// Why a screenshot cannot be written at path, or null: checked before the window opens, so a
    /// failure is said once, with its cause.
    public static string? ScreenshotProblem(string path)
    {
        if (!PictureEndings.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            return $"a screenshot is saved as {string.Join(", ", PictureEndings)}; the name says which";
        string folder;
        try { folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ""; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "it is not a usable file name"; }
        var kind = FileKinds.Of(folder);
        if (kind is FileKind.Missing) return $"there is no folder '{folder}'";
        if (kind is not FileKind.Folder) return $"'{folder}' {FileKinds.Words(kind).Replace("not a file", "not a folder", StringComparison.Ordinal)}";
        var target = FileKinds.Of(path);
        if (target is not (FileKind.Missing or FileKind.Regular)) return $"'{path}' {FileKinds.Words(target)}";
        // Whether a file can be made there: made and removed again, or opened if it is there already.
        bool existed = target is FileKind.Regular;
        try
        {
            using (new FileStream(path, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (UnauthorizedAccessException) { return "permission denied"; }
        // The folder is there, yet the file cannot be made in it (a system folder such as /proc).
        catch (IOException e) when (e is FileNotFoundException or DirectoryNotFoundException) { return $"no file can be made in '{folder}'"; }
        catch (IOException e) { return e.Message.TrimEnd('.'); }
    }

    /// A number as a person writes it: digits with a sign, a point and an exponent, and nothing round it
    /// (" 5" is refused for every option alike).
    const NumberStyles Plain = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    static double Number(string option, string text, double least, double most, string unit)
    {
        if (!double.TryParse(text, Plain, CultureInfo.InvariantCulture, out var v) || !(v >= least && v <= most))
            throw new FormatException($"{option} takes {unit} from {Format(least)} to {Format(most)}, not '{text}'");
        return v;
    }

    static int Whole(string option, string text, int least, int most, string what)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < least || v > most)
            throw new FormatException(most == int.MaxValue
                ? $"{option} takes {what} (a whole number from {least}), not '{text}'"
                : $"{option} takes {what} from {least} to {most}, not '{text}'");
        return v;
    }

    static string Format(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// Why a named settings file cannot be read, or null: the game then says so and uses the defaults.
    public static string? SettingsProblem(string path) =>
        Directory.Exists(path) ? $"'{path}' is a folder, not a file"
        : !File.Exists(path) && FileKinds.Of(path) is FileKind.Missing ? $"there is no file '{path}'"
        : SourceFile.Problem(path) is { } problem ? $"'{path}' {problem}"
        : null;
}
