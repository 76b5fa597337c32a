namespace Engine;

/// The game's log. Lines also stay in memory so that tests and the console can read them back.
public interface ILog
{
    void Info(string line);
    void Warn(string line);
    IReadOnlyList<string> Lines { get; }
}

public sealed class Log(TextWriter? sink = null) : ILog
{
    readonly List<string> lines = new();
    const int Kept = 2000;

    public IReadOnlyList<string> Lines => lines;

    public void Info(string line) => Write(line);
    public void Warn(string line) => Write("warning: " + line);

    void Write(string line)
    {
        if (lines.Count == Kept) lines.RemoveRange(0, Kept / 2);
        lines.Add(line);
        sink?.WriteLine(line);
    }
}
