namespace Engine.Hosting;

/// What a game adds to the console's `print` for one scene: `print NAME` writes NAME, a tab and the
/// line the game makes at that moment (the game's `print car`). The console itself knows nothing of
/// the game; the game registers its lines when a scene is set up.
public sealed class ConsoleLines
{
    readonly Dictionary<string, Func<string>> lines = new(StringComparer.Ordinal);

    /// The scene's lines, made on first use.
    public static ConsoleLines Of(Scene scene) => scene.GetOrAddService(() => new ConsoleLines());

    /// Adds (or replaces) `print name`; line makes the text after the name, fields separated by tabs.
    public void Add(string name, Func<string> line) => lines[name] = line;

    public bool TryGet(string name, out Func<string> line) => lines.TryGetValue(name, out line!);
}
