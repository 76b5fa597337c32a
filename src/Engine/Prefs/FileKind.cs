using System.Runtime.InteropServices;

namespace Engine.Prefs;

/// What a path names, as far as a program that reads or writes a file there needs to know.
public enum FileKind
{
    /// Nothing is there (or a symbolic link to nothing).
    Missing,
    /// An ordinary file.
    Regular,
    Folder,
    /// A device (/dev/null, /dev/zero, a disk): reading it never ends or gives nothing that was saved.
    Device,
    /// A named pipe: opening it waits for a writer, reading it waits for data.
    Pipe,
    Socket,
    /// Symbolic links that lead round in a circle.
    LinkLoop,
    /// A part of the path on the way is a file, not a folder.
    NotAFolderOnTheWay,
    /// The path, or one of its names, is longer than the system allows.
    TooLong,
    /// The path cannot be looked at (a folder on the way may not be entered).
    Unknown,
}

/// Looks at a path without opening it: opening a pipe waits for ever, and reading a device may never end.
public static class FileKinds
{
    /// What the path names, following symbolic links. Where the system cannot say (outside Linux),
    /// anything that is not a folder and is there counts as a regular file.
    public static FileKind Of(string path)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux())
        {
            try { return Linux(path); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        }
        try
        {
            if (Directory.Exists(path)) return FileKind.Folder;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return FileKind.Unknown; }
    }

    /// The words for a kind in a sentence about the path: "is a folder", "is a device, not a file"…
    public static string Words(FileKind kind) => kind switch
    {
        FileKind.Missing => "is not there",
        FileKind.Regular => "is a file",
        FileKind.Folder => "is a folder, not a file",
        FileKind.Device => "is a device, not a file",
        FileKind.Pipe => "is a named pipe, not a file",
        FileKind.Socket => "is a socket, not a file",
        FileKind.LinkLoop => "is a symbolic link that leads round in a circle",
        FileKind.NotAFolderOnTheWay => "goes through a file as if it were a folder",
        FileKind.TooLong => "is longer than the system allows",
        _ => "cannot be looked at",
    };

    // statx has one layout on every Linux architecture: the file's type is in stx_mode, 28 bytes in.
    const int AtFdCwd = -100, StatxType = 0x1, ModeOffset = 28, BufferSize = 256;
    const int ENOENT = 2, ENOTDIR = 20, ENAMETOOLONG = 36, ELOOP = 40;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    static FileKind Linux(string path)
    {
        var buffer = new byte[BufferSize];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            return Marshal.GetLastPInvokeError() switch
            {
                ENOENT => FileKind.Missing,
                ENOTDIR => FileKind.NotAFolderOnTheWay,
                ENAMETOOLONG => FileKind.TooLong,
                ELOOP => FileKind.LinkLoop,
                _ => FileKind.Unknown,
            };
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x2000 or 0x6000 => FileKind.Device,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }
}
