using System.Globalization;

namespace Engine.Prefs;

public enum PrefType { Int, Float, String }

/// One stored value, as the console prints it.
public readonly record struct PrefEntry(string Key, PrefType Type, object Value)
{
    public string ValueText => Value switch
    {
        float f => f.ToString(CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => (string)Value,
    };

    public string TypeName => Type switch { PrefType.Int => "int", PrefType.Float => "float", _ => "string" };
}

/// Says whether a stored value can be used: null when it can, else why not in a player's words
/// ("99, where 0 to 9 belongs"). A value it refuses is read as absent, as for a new player.
public delegate string? ValueRule(PrefEntry stored);

/// The persistent map of the player's profile: case-sensitive keys to int, float or string values.
/// An absent key (or one holding another type) reads 0, 0.0 or the empty string; a key read as
/// another type than it holds is named once in a notice. Every read sees every write at once; the
/// writes reach the disk together when they are committed: the runtime commits at the end of every
/// frame (and at a scene change, at a pause and at exit), so the writes of one action, made in one
/// frame (a payment and what it buys), land together or not at all. The end of a frame hands its writes
/// over without waiting for the disk; Commit, WaitUntilWritten and a clean exit return once they are
/// on the disk, as far as the disk allows (the store says when it does not).
public interface IPreferenceStore
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// A value written on every physics step (the odometer's total): read at once like any other,
    /// it is committed at most once a second of frame time while it keeps changing, and with
    /// everything else at a scene change, a pause and exit.
    void SetFloatThrottled(string key, float value);

    /// The end of a frame at the given frame clock (seconds): the writes made since the last commit
    /// go to the disk in one transaction; with everything, throttled values go along whatever their time.
    void EndFrame(double clock, bool everything);

    /// Every write not yet on the disk, throttled ones too, in one transaction now; returns once it
    /// is on the disk (or has failed and been told).
    void Commit();

    /// Returns once what the frames so far handed over is on the disk (or has failed and been told),
    /// for a caller that is about to wait a long time (a console waiting for its next line).
    void WaitUntilWritten();

    /// Every stored key, sorted by key (ordinal).
    IReadOnlyList<PrefEntry> Entries();

    /// Something the player must be told about the profile (it was damaged, it cannot be saved,
    /// values in it could not be read); each is handed out once, then null. Hosts ask after every frame.
    string? TakeNotice();
}

/// Values held in memory only; the base of the SQLite store and the store of most tests.
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, (PrefType Type, object Value)> Values = new(StringComparer.Ordinal);
    readonly Queue<string> notices = new();
    // Keys the game read as another type than they hold: each is named once, all in one notice.
    readonly HashSet<string> misreadOnce = new(StringComparer.Ordinal);
    readonly List<string> misreadsToTell = new();

    public int GetInt(string key) => Values.TryGetValue(key, out var v) ? v.Type == PrefType.Int ? (int)v.Value : Misread(key, v.Type, PrefType.Int, 0) : 0;
    public float GetFloat(string key) => Values.TryGetValue(key, out var v) ? v.Type == PrefType.Float ? (float)v.Value : Misread(key, v.Type, PrefType.Float, 0f) : 0f;
    public string GetString(string key) => Values.TryGetValue(key, out var v) ? v.Type == PrefType.String ? (string)v.Value : Misread(key, v.Type, PrefType.String, "") : "";

    public void SetInt(string key, int value) => Set(key, PrefType.Int, value, throttled: false);
    public void SetFloat(string key, float value) => Set(key, PrefType.Float, value, throttled: false);
    public void SetString(string key, string value) => Set(key, PrefType.String, value ?? "", throttled: false);
    public void SetFloatThrottled(string key, float value) => Set(key, PrefType.Float, value, throttled: true);

    void Set(string key, PrefType type, object value, bool throttled)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = (type, value);
        Persist(key, throttled);
    }

    /// Called after every change; the memory store keeps nothing elsewhere.
    protected virtual void Persist(string key, bool throttled) { }

    public virtual void EndFrame(double clock, bool everything) { }
    public virtual void Commit() { }
    public virtual void WaitUntilWritten() { }

    public IReadOnlyList<PrefEntry> Entries() =>
        Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => new PrefEntry(p.Key, p.Value.Type, p.Value.Value)).ToList();

    public virtual string? TakeNotice()
    {
        if (notices.Count > 0) return notices.Dequeue();
        if (misreadsToTell.Count == 0) return null;
        var notice = "Some saved values hold another type than the game reads, and count as unset: " + NameList(misreadsToTell) + ".";
        misreadsToTell.Clear();
        return notice;
    }

    protected void Notify(string message) => notices.Enqueue(message);

    /// A read of a key that holds another type: the contract's absent value, and the key is named once.
    T Misread<T>(string key, PrefType holds, PrefType wanted, T absent)
    {
        if (misreadOnce.Add(key)) misreadsToTell.Add($"{Quote(key)} ({Describe(holds)}, read as {Describe(wanted)})");
        return absent;
    }

    /// The words a player reads for a type.
    protected static string Describe(PrefType type) => type switch
    {
        PrefType.Int => "a whole number",
        PrefType.Float => "a decimal number",
        _ => "text",
    };

    /// A key as a notice shows it: quoted, without control characters, a long one cut short.
    protected static string Quote(string key)
    {
        const int Longest = 32;
        var shown = new System.Text.StringBuilder(Math.Min(key.Length, Longest + 2) + 2);
        shown.Append('"');
        var elements = StringInfo.GetTextElementEnumerator(key);
        int count = 0;
        while (elements.MoveNext())
        {
            if (count++ == Longest) { shown.Append('…'); break; }
            var element = elements.GetTextElement();
            shown.Append(element.Any(char.IsControl) || char.IsSurrogate(element[0]) && element.Length == 1 ? "?" : element);
        }
        return shown.Append('"').ToString();
    }

    /// Up to six items joined for a notice; the rest are counted.
    protected static string NameList(IReadOnlyList<string> items)
    {
        const int Shown = 6;
        var list = string.Join(", ", items.Take(Shown));
        return items.Count > Shown ? $"{list} and {items.Count - Shown} more" : list;
    }
}
