using System.Globalization;
using Engine;
using Engine.UI;
using Game.Ui;

namespace Game.Presentation.PhotoMode;

/// Where photos go: the user's pictures folder ($XDG_PICTURES_DIR when it names an absolute folder,
/// else ~/Pictures), in a "drumuri" folder, one file per photo named by the date and time.
public static class PhotoFolder
{
    public const string SubFolder = "drumuri";

    /// The folder for photos, or null with the reason when there is no home to put it in.
    public static string? Resolve(Func<string, string?> environment, out string? problem)
    {
        problem = null;
        var pictures = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(pictures) && Path.IsPathFullyQualified(pictures.Trim()))
            return Path.Combine(pictures.Trim(), SubFolder);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathFullyQualified(home.Trim()))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrWhiteSpace(home))
            {
                problem = "there is no pictures folder (neither XDG_PICTURES_DIR nor HOME is set)";
                return null;
            }
        }
        return Path.Combine(home.Trim(), "Pictures", SubFolder);
    }

    /// "drumuri-2026-05-01_14-03-22.png", with "-2", "-3" … when a photo of that second is already there.
    public static string FileFor(string folder, DateTime when)
    {
        var stem = "drumuri-" + when.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path) && n < 1000; n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// Makes the folder and checks that a file can be written in it; the reason when it cannot.
    public static string? Prepare(string folder)
    {
        // A file where a folder on the way should be: say which, not "a part of the path".
        for (var part = folder; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (Directory.Exists(part)) break;
            if (File.Exists(part)) return $"{part} is a file, not a folder";
        }
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".drumuri-write-check");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e is UnauthorizedAccessException ? "permission denied" : e.Message;
        }
    }
}

/// Saves the picture of the world (without the HUD) as a photo, from the shutter button or F in photo
/// mode, and says on screen where it went, or why it could not be saved; the game goes on either way.
public sealed class PhotoShutter : Component
{
    public const float MessageSeconds = 5f;
    /// A capture that has not answered after this long is given up.
    public const float CaptureTimeout = 5f;

    public PhotoMode? Photo;
    public Text? Message;
    /// The environment the pictures folder is read from (the process's own unless a test gives one).
    public Func<string, string?> Environment = System.Environment.GetEnvironmentVariable;
    public Func<DateTime> Clock = () => DateTime.Now;

    float messageLeft, waiting;
    bool busy;

    public string? LastPath { get; private set; }

    public void TakePhoto()
    {
        if (busy || Photo is { IsOn: false }) return;
        var folder = PhotoFolder.Resolve(Environment, out var problem);
        if (folder is null) { Say($"Could not save the photo: {problem}."); return; }
        if (PhotoFolder.Prepare(folder) is { } why) { Say($"Could not save the photo: the folder {folder} cannot be written ({why})."); return; }
        var path = PhotoFolder.FileFor(folder, Clock());
        busy = true;
        waiting = 0f;
        var runtime = Runtime;
        runtime.Capture.CaptureWorld(path, (ok, reason) => runtime.Post(() => Done(path, ok, reason)));
    }

    void Done(string path, bool ok, string? reason)
    {
        if (!busy) return;
        busy = false;
        if (ok)
        {
            LastPath = path;
            Say($"Photo saved: {path}");
        }
        else Say($"Could not save the photo: {reason ?? "the picture could not be written"}.");
    }

    void Say(string text)
    {
        if (Message is null) return;
        Message.Value = text;
        Message.GameObject.SetActive(true);
        messageLeft = MessageSeconds;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (busy && (waiting += dt) > CaptureTimeout) { busy = false; Say("Could not save the photo: the picture did not come."); }
        if (Photo is { IsOn: true } && KeyMap.Pressed(Runtime, KeyMap.TakePhoto) && Runtime.Ui.Focused is null) TakePhoto();
        if (messageLeft > 0f && (messageLeft -= dt) <= 0f) Message?.GameObject.SetActive(false);
    }
}
