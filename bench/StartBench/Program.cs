// Start-up beside its baselines, each in fresh processes taking turns: a headless run of `wait 0.1`
// from start to exit beside a .NET program that only starts and exits, and start to the first garage
// frame in the window beside a bare Raylib-cs window's first frame.
// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/StartBench [-- --game PATH]
// PATH is the game to start (default: the one built beside this benchmark, run through dotnet); give a
// published executable (dotnet publish src/Desktop -c Release -r linux-x64) to measure the shipped build.
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

if (args.Length > 0 && args[0] == "hello") { Console.WriteLine("ready"); return 0; }
if (args.Length > 0 && args[0] == "bare-window") return BareWindow();

const int Rounds = 5;
int at = Array.IndexOf(args, "--game");
string? game = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
var folder = Directory.CreateTempSubdirectory("drumuri-start-").FullName;
var wait = Path.Combine(folder, "wait.txt");
File.WriteAllLines(wait, ["wait 0.1"]);
var first = Path.Combine(folder, "first.txt");
File.WriteAllLines(first, ["print scene"]);   // printed once the first frame is on the screen

var headless = new List<double>(); var hello = new List<double>(); var window = new List<double>(); var bare = new List<double>();
bool display = Desktop.DisplayProbe.WhyNot() is null;
for (int round = 0; round < Rounds; round++)
{
    hello.Add(Run(Self("hello"), "ready"));
    File.Delete(Path.Combine(folder, "p.db"));
    headless.Add(Run(Game("--headless", "--profile", Path.Combine(folder, "p.db"), "--script", wait), null));
    if (!display) continue;
    bare.Add(Run(Self("bare-window"), "ready"));
    File.Delete(Path.Combine(folder, "w.db"));
    window.Add(Run(Game("--profile", Path.Combine(folder, "w.db"), "--script", first), "CarSelection"));
}
Directory.Delete(folder, recursive: true);

Console.WriteLine($"game: {game ?? "built beside the benchmark, through dotnet"}; {Environment.ProcessorCount} cores; median of {Rounds} fresh processes each");
Console.WriteLine("| figure | game | baseline | ratio |");
Console.WriteLine("|---|---:|---:|---:|");
Row("headless start to exit of `wait 0.1`", headless, ".NET start and exit", hello);
if (display) Row("start to the first garage frame, window", window, "bare Raylib-cs window's first frame", bare);
else Console.WriteLine("(no display: the window rows need xvfb-run)");
return 0;

void Row(string name, List<double> ours, string baseName, List<double> theirs)
{
    double a = Median(ours), b = Median(theirs);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {a:F2} s | {b:F2} s ({baseName}) | {a / b:F1} × |"));
}

static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s.Count == 0 ? 0 : s[s.Count / 2]; }

ProcessStartInfo Self(params string[] a)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!);
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
    foreach (var x in a) start.ArgumentList.Add(x);
    return start;
}

ProcessStartInfo Game(params string[] a)
{
    ProcessStartInfo start;
    if (game is not null) start = new ProcessStartInfo(game);
    else
    {
        start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "drumuri.dll"));
    }
    foreach (var x in a) start.ArgumentList.Add(x);
    return start;
}

// Seconds from starting the process to the line starting with `until` on its output (or to its exit).
static double Run(ProcessStartInfo start, string? until)
{
    start.RedirectStandardOutput = true;
    start.RedirectStandardError = true;
    start.UseShellExecute = false;
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(start)!;
    _ = p.StandardError.ReadToEndAsync();
    double seen = -1;
    while (p.StandardOutput.ReadLine() is { } line)
        if (seen < 0 && until is not null && line.StartsWith(until, StringComparison.Ordinal)) seen = clock.Elapsed.TotalSeconds;
    p.WaitForExit();
    return seen >= 0 ? seen : clock.Elapsed.TotalSeconds;
}

// The baseline: a window opened the way the game opens its own, one frame drawn.
static int BareWindow()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
    Raylib.InitWindow(1280, 720, "bare");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.EndDrawing();
    Console.WriteLine("ready");
    Console.Out.Flush();
    Raylib.CloseWindow();
    return 0;
}
