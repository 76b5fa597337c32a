using System.Globalization;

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

    public const string Usage = """
        usage: drumuri [--headless] [--profile PATH] [--frame-time S] [--seconds N | --script FILE]
                       [--scene INDEX] [--offline] [--settings FILE] [--screenshot FILE --after SECONDS]
                       [--fps N] [--no-vsync]
          --headless        run without a window, a GPU or sound (frames as fast as the machine allows)
          --profile PATH    the profile database to use (default: the user's data folder)
          --frame-time S    seconds per headless frame (default 1/60)
          --seconds N       run N seconds of game time, then exit
          --script FILE     run console commands from FILE ('-' reads standard input), then exit
          --scene INDEX     start in this scene instead of the garage (0 garage, 1 driving, 2 test track, 50 render check)
          --offline         the sponsor service cannot be reached: every video fails to load
          --settings FILE   build settings to read instead of settings.json beside the game
          --screenshot FILE save a screenshot after --after SECONDS (default 1) and exit
          --fps N           window frame rate to aim for (default 60, 0 = unlimited)
          --no-vsync        do not wait for the display between frames
        """;

    /// Parses the arguments; error gets a one-line message when they make no sense.
    public static CommandLine Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{args[i]} needs a value");
                return args[++i];
            }
            try
            {
                switch (args[i])
                {
                    case "--headless": c.Headless = true; break;
                    case "--profile": c.ProfilePath = Next(); break;
                    case "--frame-time": c.FrameTime = PositiveFloat(args[i], Next()); break;
                    case "--seconds": c.Seconds = PositiveFloat(args[i], Next(), allowZero: true); break;
                    case "--script": c.ScriptPath = Next(); break;
                    case "--offline": c.Offline = true; break;
                    case "--settings": c.SettingsPath = Next(); break;
                    case "--screenshot": c.ScreenshotPath = Next(); break;
                    case "--after": c.ScreenshotAfter = PositiveFloat(args[i], Next(), allowZero: true); break;
                    case "--scene": c.Scene = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture); break;
                    case "--fps": c.TargetFps = (int)PositiveFloat(args[i], Next(), allowZero: true); break;
                    case "--no-vsync": c.VSync = false; break;
                    case "-h" or "--help": c.Help = true; break;
                    default: throw new FormatException($"unknown option {args[i]}");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return c;
            }
        }
        if (c.Seconds is not null && c.ScriptPath is not null) error = "give either --seconds or --script, not both";
        return c;
    }

    static float PositiveFloat(string option, string text, bool allowZero = false)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0 || (!allowZero && v == 0))
            throw new FormatException($"{option} takes a positive number, not '{text}'");
        return v;
    }
}
