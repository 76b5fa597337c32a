namespace Engine;

/// What the build fixes outside the scenes (a game's identifier with the sponsor service, its outside
/// web pages…), held by type: the host puts the game's own settings object in, the game's code takes
/// it out by that type. The engine only carries it.
public sealed class BuildSettingsSet
{
    readonly Dictionary<Type, object> byType = new();

    /// Puts in (or replaces) the settings of this type.
    public void Set<T>(T settings) where T : class => byType[typeof(T)] = settings;

    /// The settings of this type, or null when the host gave none.
    public T? Get<T>() where T : class => byType.TryGetValue(typeof(T), out var found) ? (T)found : null;
}
