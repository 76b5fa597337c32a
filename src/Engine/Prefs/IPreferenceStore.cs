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

/// The persistent map of the player's profile: case-sensitive keys to int, float or string values.
/// An absent key (or one holding another type) reads 0, 0.0 or the empty string. A write is durable
/// when it returns.
public interface IPreferenceStore
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// Every stored key, sorted by key (ordinal).
    IReadOnlyList<PrefEntry> Entries();

    /// Something the player must be told about the profile (it was damaged, it cannot be saved);
    /// handed out once, then null.
    string? TakeNotice();
}

/// Values held in memory only; the base of the SQLite store and the store of most tests.
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, (PrefType Type, object Value)> Values = new(StringComparer.Ordinal);
    readonly Queue<string> notices = new();

    public int GetInt(string key) => Values.TryGetValue(key, out var v) && v.Type == PrefType.Int ? (int)v.Value : 0;
    public float GetFloat(string key) => Values.TryGetValue(key, out var v) && v.Type == PrefType.Float ? (float)v.Value : 0f;
    public string GetString(string key) => Values.TryGetValue(key, out var v) && v.Type == PrefType.String ? (string)v.Value : "";

    public void SetInt(string key, int value) => Set(key, PrefType.Int, value);
    public void SetFloat(string key, float value) => Set(key, PrefType.Float, value);
    public void SetString(string key, string value) => Set(key, PrefType.String, value ?? "");

    void Set(string key, PrefType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = (type, value);
        Persist(key, type, value);
    }

    /// Called after every change; the memory store keeps nothing elsewhere.
    protected virtual void Persist(string key, PrefType type, object value) { }

    public IReadOnlyList<PrefEntry> Entries() =>
        Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => new PrefEntry(p.Key, p.Value.Type, p.Value.Value)).ToList();

    public string? TakeNotice() => notices.Count > 0 ? notices.Dequeue() : null;

    protected void Notify(string message) => notices.Enqueue(message);
}
