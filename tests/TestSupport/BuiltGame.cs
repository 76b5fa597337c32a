using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace TestSupport;

/// A program built beside the test (the game, drumuri.dll, unless told) started as a process of its
/// own through dotnet: its standard output and error are collected as they come, its standard input
/// is open for a console script, and it is killed if it is still running when disposed. The one way
/// tests start the built game.
public sealed class BuiltGame : IDisposable
{
    public const string Game = "drumuri.dll";

    readonly Process process;
    readonly StringBuilder output = new(), errors = new();
    readonly BlockingCollection<string> lines = new();
    readonly Lock gate = new();

    BuiltGame(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { lines.CompleteAdding(); return; }
            lock (gate) output.Append(e.Data).Append('\n');
            lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (gate) errors.Append(e.Data).Append('\n');
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// Starts the program with these arguments. folder is the working folder (the test's own by
    /// default); environment sets (or, with "", clears) variables such as DISPLAY and HOME.
    public static BuiltGame Start(IEnumerable<string> args, string? folder = null, IReadOnlyDictionary<string, string>? environment = null, string program = Game)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (folder is not null) start.WorkingDirectory = folder;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        return new BuiltGame(Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start"));
    }

    /// Starts the program, lets it run to its end with nothing on its input, and returns its exit code
    /// (-1 when it was still running at the limit and was killed) and what it wrote.
    public static (int Code, string Output, string Errors) Run(IEnumerable<string> args, TimeSpan limit, string? folder = null, IReadOnlyDictionary<string, string>? environment = null, string program = Game)
    {
        using var game = Start(args, folder, environment, program);
        game.Input.Close();
        int code = game.WaitForExit(limit) ? game.ExitCode : -1;
        return (code, game.Output, code == -1 ? "timed out\n" + game.Errors : game.Errors);
    }

    /// The program's standard input (a console script with `--script -`).
    public StreamWriter Input => process.StandardInput;

    /// Sends one line and flushes it.
    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    /// The next line of standard output, waiting for it at most the limit; null at the end of the
    /// output or when nothing came in time.
    public string? ReadLine(TimeSpan limit) =>
        lines.TryTake(out var line, limit) ? line : null;

    /// Everything written to standard output so far.
    public string Output { get { lock (gate) return output.ToString(); } }
    /// Everything written to standard error so far.
    public string Errors { get { lock (gate) return errors.ToString(); } }

    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    /// Waits for the program to end (and its output to be read); false, with the program killed,
    /// when it was still running at the limit.
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            Kill();
            return false;
        }
        process.WaitForExit();
        return true;
    }

    /// Ends the program at once, with no clean shutdown.
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }      // it had already ended
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
        lines.Dispose();
    }
}
