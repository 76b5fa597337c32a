using System.Diagnostics;

namespace Engine.Tests;

/// Ways to make a folder the profile cannot write, as a player's machine can: read-only, or a disk
/// with no room left. Root ignores file modes, so there a folder is made immutable instead.
static class ProfileFolders
{
    static bool IsRoot => Environment.UserName == "root";

    static bool Run(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// Makes the folder and every file in it read-only; undo puts them back.
    public static void MakeReadOnly(string folder, bool readOnly)
    {
        if (OperatingSystem.IsWindows()) return;
        var entries = Directory.GetFiles(folder).Append(folder).ToArray();
        if (IsRoot)
        {
            foreach (var e in entries) Run("chattr", readOnly ? "+i" : "-i", e);
            return;
        }
        foreach (var file in Directory.GetFiles(folder))
            File.SetUnixFileMode(file, readOnly ? UnixFileMode.UserRead | UnixFileMode.GroupRead : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead);
        File.SetUnixFileMode(folder, readOnly
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    static readonly Lazy<bool> readOnlyWorks = new(() =>
    {
        if (OperatingSystem.IsWindows()) return false;
        var probe = Directory.CreateTempSubdirectory("ro-probe-").FullName;
        try
        {
            MakeReadOnly(probe, true);
            try { File.WriteAllText(Path.Combine(probe, "x"), ""); return false; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
            finally { MakeReadOnly(probe, false); }
        }
        finally { Directory.Delete(probe, recursive: true); }
    });

    public static bool ReadOnlyPossible => readOnlyWorks.Value;

    static readonly Lazy<bool> tinyDiskWorks = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !IsRoot) return false;
        try
        {
            using var disk = new TinyDisk();
            return true;
        }
        catch (InvalidOperationException) { return false; }
    });

    public static bool TinyDiskPossible => tinyDiskWorks.Value;
}

/// A test that needs a folder the profile cannot write.
public sealed class ReadOnlyFolderTheoryAttribute : TheoryAttribute
{
    public ReadOnlyFolderTheoryAttribute()
    {
        if (!ProfileFolders.ReadOnlyPossible) Skip = "no way to make a read-only folder here";
    }
}

public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (!ProfileFolders.ReadOnlyPossible) Skip = "no way to make a read-only folder here";
    }
}

/// A test that needs a disk that can be filled (a small memory disk, which only root may mount).
public sealed class TinyDiskFactAttribute : FactAttribute
{
    public TinyDiskFactAttribute()
    {
        if (!ProfileFolders.TinyDiskPossible) Skip = "no small disk can be mounted here";
    }
}

/// A 256 KiB memory disk mounted on a fresh folder, to be filled up.
public sealed class TinyDisk : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("tiny-disk-").FullName;
    string Filler => Path.Combine(Folder, "filler");

    public TinyDisk()
    {
        var start = new ProcessStartInfo("mount") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-t", "tmpfs", "-o", "size=256k", "tmpfs", Folder }) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.StandardError.ReadToEnd();
            if (p.WaitForExit(10_000) && p.ExitCode == 0) return;
        }
        catch (System.ComponentModel.Win32Exception) { }
        Directory.Delete(Folder);
        throw new InvalidOperationException("cannot mount a memory disk");
    }

    /// Fills the disk, then frees the given number of bytes again.
    public void Fill(int leave = 0)
    {
        using var f = new FileStream(Filler, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, bufferSize: 0);
        f.Seek(0, SeekOrigin.End);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
        if (leave > 0) f.SetLength(Math.Max(0, f.Length - leave));
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        // Lazily: a file a failed test left open must not keep the disk mounted.
        using (var p = Process.Start(new ProcessStartInfo("umount", $"-l {Folder}") { UseShellExecute = false })!) p.WaitForExit(10_000);
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
