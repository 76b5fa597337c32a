using System.Globalization;
using Engine.Prefs;

namespace Playthrough;

/// A profile store that says, on a line of its own, each write the game makes ("set" or, for a
/// throttled value, "throttled", then key, type, value) and each commit that has reached the disk
/// ("committed"): what a test that kills the game needs to know of what the game had finished.
public sealed class JournalStore : IPreferenceStore
{
    readonly SqlitePreferenceStore inner;
    readonly TextWriter journal;

    public JournalStore(SqlitePreferenceStore inner, TextWriter journal)
    {
        this.inner = inner;
        this.journal = journal;
        inner.WriteStage = stage => { if (stage == "committed") Line("committed"); };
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
    public IReadOnlyList<PrefEntry> Entries() => inner.Entries();
    public string? TakeNotice() => inner.TakeNotice();

    /// A line of its own, at once: a kill may come at the next instruction.
    public void Line(string text)
    {
        journal.WriteLine(text);
        journal.Flush();
    }

    void Write(string verb, string key, string type, string value, Action write)
    {
        Line($"{verb}\t{key}\t{type}\t{value}");
        write();
    }
}
