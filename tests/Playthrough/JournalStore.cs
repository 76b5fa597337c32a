using System.Globalization;
using Engine.Prefs;

namespace Playthrough;

/// A profile store that says, on a line of its own, each write the game makes ("set" or, for a
/// throttled value, "throttled", then key, type, value), each hand-over of the writes so far to the
/// profile's writer ("batch" and its number) and each commit that has reached the disk ("committed" and
/// the number of the last batch in it): what a test that kills the game needs to know of what the game
/// had finished. Batch numbers run on across the stores of one run.
public sealed class JournalStore : IPreferenceStore
{
    readonly SqlitePreferenceStore inner;
    readonly TextWriter journal;
    static readonly object numbering = new();
    static int batches;
    // The store's own batch numbers, as the journal numbers them.
    readonly Dictionary<string, int> numbers = new(StringComparer.Ordinal);

    public JournalStore(SqlitePreferenceStore inner, TextWriter journal)
    {
        this.inner = inner;
        this.journal = journal;
        inner.WriteStage = stage =>
        {
            int n;
            if (stage.StartsWith("batch ", StringComparison.Ordinal))
            {
                lock (numbering) numbers[stage[6..]] = n = ++batches;
                Line($"batch\t{n}");
            }
            else if (stage.StartsWith("committed ", StringComparison.Ordinal))
            {
                lock (numbering) n = numbers[stage[10..]];
                Line($"committed\t{n}");
            }
        };
    }

    public int GetInt(string key) => inner.GetInt(key);
    public float GetFloat(string key) => inner.GetFloat(key);
    public string GetString(string key) => inner.GetString(key);
    public void SetInt(string key, int value) => Write("set", key, "int", value.ToString(CultureInfo.InvariantCulture), () => inner.SetInt(key, value));
    public void SetFloat(string key, float value) => Write("set", key, "float", value.ToString("R", CultureInfo.InvariantCulture), () => inner.SetFloat(key, value));
    public void SetString(string key, string value) => Write("set", key, "string", value, () => inner.SetString(key, value));
    public void SetFloatThrottled(string key, float value) => Write("throttled", key, "float", value.ToString("R", CultureInfo.InvariantCulture), () => inner.SetFloatThrottled(key, value));
    public void EndFrame(double clock, bool everything) => inner.EndFrame(clock, everything);
    public void Commit() => inner.Commit();
    public void WaitUntilWritten() => inner.WaitUntilWritten();
    public IReadOnlyList<PrefEntry> Entries() => inner.Entries();
    public string? TakeNotice() => inner.TakeNotice();

    /// A line of its own, at once: a kill may come at the next instruction. The writer's thread says
    /// its commits here too.
    public void Line(string text)
    {
        lock (journal)
        {
            journal.WriteLine(text);
            journal.Flush();
        }
    }

    void Write(string verb, string key, string type, string value, Action write)
    {
        Line($"{verb}\t{key}\t{type}\t{value}");
        write();
    }
}
