using System.Text.Json;

namespace Game;

/// What the build fixes outside the scenes: the sponsor service's identifier and test mode, and the
/// five outside web pages. Read from settings.json beside the game; anything missing or malformed
/// falls back to the defaults below with one clear message.
public sealed class BuildSettings
{
    public string AdsGameId { get; set; } = "drumuri-desktop";
    public bool AdsTestMode { get; set; } = true;
    public bool Offline { get; set; }
    public string PrivacyPolicyUrl { get; set; } = "https://drumuri.example.org/privacy";
    public string StoreUrl { get; set; } = "https://drumuri.example.org/games";
    public string FacebookUrl { get; set; } = "https://drumuri.example.org/social/facebook";
    public string InstagramUrl { get; set; } = "https://drumuri.example.org/social/instagram";
    public string YoutubeUrl { get; set; } = "https://drumuri.example.org/social/youtube";

    public const string FileName = "settings.json";

    /// The settings the runtime was built with; null for a runtime made without the game's setup (a
    /// test composing one feature), where the sponsor service has no identifier and no page opens.
    public static BuildSettings? Of(Engine.Runtime runtime) => runtime.Settings.Get<BuildSettings>();
    static readonly JsonSerializerOptions json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// Reads the file; problem receives a one-line message when the defaults had to be used.
    public static BuildSettings Load(string? path, out string? problem)
    {
        problem = null;
        path ??= Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path)) return new BuildSettings();
        try
        {
            var loaded = JsonSerializer.Deserialize<BuildSettings>(File.ReadAllText(path), json);
            if (loaded is null) { problem = $"{path} is empty; using the default build settings."; return new BuildSettings(); }
            return loaded;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"{path} could not be read ({e.Message.Split('\n')[0]}); using the default build settings.";
            return new BuildSettings();
        }
    }
}
