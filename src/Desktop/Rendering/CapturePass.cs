using Raylib_cs;

namespace Desktop.Rendering;

/// Pictures of the world asked for (photo mode): taken once the world's picture is in the window and
/// before the UI goes over it, saved as PNG files.
sealed class CapturePass : IDisposable
{
    readonly List<(string Path, Action<bool, string?> Done)> waiting = new();

    /// Saves the world's next picture at path; done hears true, or false and why. A path that cannot
    /// work is refused at once.
    public void Ask(string path, Action<bool, string?> done)
    {
        if (CapturePath.Problem(path) is { } why) { done(false, why); return; }
        waiting.Add((path, done));
    }

    /// Takes what was asked for from the window as it is now.
    public void Take()
    {
        if (waiting.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var asked = waiting.ToArray();
        waiting.Clear();
        foreach (var (path, done) in asked)
        {
            bool ok;
            string? why = CapturePath.Problem(path);
            if (why is not null) ok = false;
            else
            {
                ok = Raylib.ExportImage(image, path);
                if (!ok) why = $"could not write {path}";
            }
            done(ok, why);
        }
        Raylib.UnloadImage(image);
    }

    /// The window closes: whoever waits hears that no picture comes.
    public void Dispose()
    {
        var asked = waiting.ToArray();
        waiting.Clear();
        foreach (var (_, done) in asked) done(false, "the window closed before the picture was drawn");
    }
}
