using System.Text;
using Engine.Prefs;

namespace Engine.Hosting;

/// A file a run reads whole before it starts (a console script, a settings file): a regular file of
/// at most <see cref="MostBytes"/>. A device would be read for ever (/dev/zero runs out of memory),
/// a named pipe waits for a writer, so neither is opened at all.
public static class SourceFile
{
    /// 16 MiB: far more than any script or settings file, far less than what would hurt.
    public const long MostBytes = 16L << 20;

    public static string Limit => $"{MostBytes >> 20} MiB";

    /// Why the file cannot be read as a source, as the rest of a sentence that starts with its name
    /// ("is a device, not a file"), or null when it can.
    public static string? Problem(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind != FileKind.Regular) return FileKinds.Words(kind);
        try
        {
            long length = new FileInfo(path).Length;
            return length > MostBytes ? $"is larger than {Limit} (the most a script or settings file may be)" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot be read: " + e.Message.TrimEnd('.'); }
    }

    /// The file's lines, after the checks of <see cref="Problem"/> (made again here: it may have
    /// changed since); throws IOException with a sentence naming the file when it cannot be read.
    public static string[] ReadLines(string path)
    {
        if (Problem(path) is { } problem) throw new IOException($"'{path}' {problem}");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return ReadLines(new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true));
    }

    /// The reader's lines (standard input) one at a time, each as soon as it has ended, for a console
    /// that answers a program on the other end while it is still sending. What has been read is not
    /// kept, so a run may go on as long as it likes; a single line longer than the limit (a device with
    /// no line ends) stops with a ScriptError instead of filling the memory.
    public static IEnumerable<string> LinesAsTheyCome(TextReader reader)
    {
        var line = new StringBuilder();
        var buffer = new char[8192];
        int n;
        bool cr = false;
        // Read returns what has arrived, without waiting for the buffer to fill.
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                char c = buffer[i];
                if (cr && c == '\n') { cr = false; continue; }
                cr = c == '\r';
                if (c is '\n' or '\r')
                {
                    yield return line.ToString();
                    line.Clear();
                }
                else if (line.Length >= MostBytes) throw new ScriptError($"a line of more than {Limit}");
                else line.Append(c);
            }
        }
        if (line.Length > 0) yield return line.ToString();
    }

    /// Every line of the reader (standard input), stopping with an IOException past the limit.
    public static string[] ReadLines(TextReader reader)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        long read = 0;
        var buffer = new char[8192];
        int n;
        bool cr = false;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Characters, not bytes, are counted: a limit either way, never more than 4 bytes a character apart.
            if ((read += n) > MostBytes) throw new IOException($"holds more than {Limit} (the most a script may be)");
            for (int i = 0; i < n; i++)
            {
                char c = buffer[i];
                if (cr && c == '\n') { cr = false; continue; }
                cr = c == '\r';
                if (c is '\n' or '\r') { lines.Add(line.ToString()); line.Clear(); }
                else line.Append(c);
            }
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines.ToArray();
    }
}
