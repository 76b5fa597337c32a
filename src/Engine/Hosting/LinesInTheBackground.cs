using System.Collections.Concurrent;

namespace Engine.Hosting;

/// Console lines that say whether the next one is there yet, so the host can keep running frames
/// while none has come (the window stays drawn and answers the player) instead of waiting for it.
public interface IReadyLines : IEnumerable<string>
{
    /// True when the next line, or the end of the lines, can be taken without waiting.
    bool Ready { get; }
}

/// A reader's lines (standard input) read on a thread of their own as they arrive, for a host that
/// must not stop while a program on the other end of the pipe is silent. Enumerated once.
public sealed class LinesInTheBackground : IReadyLines
{
    readonly BlockingCollection<string> lines = new();
    ScriptError? failed;

    public LinesInTheBackground(TextReader reader)
    {
        var thread = new Thread(() =>
        {
            try
            {
                foreach (var line in SourceFile.LinesAsTheyCome(reader)) lines.Add(line);
            }
            catch (IOException) { }             // the other end went away: that is the end too
            catch (ScriptError e) { failed = e; }   // handed to the console after the lines before it
            finally { lines.CompleteAdding(); }
        })
        { IsBackground = true, Name = "console input" };
        thread.Start();
    }

    public bool Ready => lines.Count > 0 || lines.IsCompleted;

    public IEnumerator<string> GetEnumerator()
    {
        foreach (var line in lines.GetConsumingEnumerable()) yield return line;
        if (failed is not null) throw new ScriptError(failed.Message);
    }
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
