namespace Desktop.Rendering;

/// Where a captured picture may go: checked before the frame is read back, so a bad path is refused
/// at once with a reason the player can act on.
public static class CapturePath
{
    /// Null when a PNG can be written at path as far as can be told before writing; else why not.
    public static string? Problem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no file name was given for the picture";
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"{path} is not a .png file name";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{path} is not a usable file name";
        }
        if (Directory.Exists(full)) return $"{path} is a folder";
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return $"the folder {folder ?? path} does not exist";
        return null;
    }
}
