using System.Globalization;
using Engine.Prefs;

namespace Playthrough;

/// A profile store that says, on a line of its own, each write it is about to make and each write it
/// has made: what a test that kills the game needs to know of what the game had finished.
public sealed class JournalStore(IPreferenceStore inner, TextWriter journal) : IPreferenceStore
{
    public int GetInt(string key) => inner.GetInt(key);
    public float GetFloat(string key) => inner.GetFloat(key);
    public string GetString(string key) => inner.GetString(key);
    public void SetInt(string key, int value) => Write(key, "int", value.ToString(CultureInfo.InvariantCulture), () => inner.SetInt(key, value));
    public void SetFloat(string key, float value) => Write(key, "float", value.ToString("R", CultureInfo.InvariantCulture), () => inner.SetFloat(key, value));
    public void SetString(string key, string value) => Write(key, "string", value, () => inner.SetString(key, value));
    public IReadOnlyList<PrefEntry> Entries() => inner.Entries();
    public string? TakeNotice() => inner.TakeNotice();

    void Write(string key, string type, string value, Action write)
    {
        journal.WriteLine($"writing\t{key}\t{type}\t{value}");
        journal.Flush();
        write();
        journal.WriteLine($"wrote\t{key}\t{type}\t{value}");
        journal.Flush();
    }
}
