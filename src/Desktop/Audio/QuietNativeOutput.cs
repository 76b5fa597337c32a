using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// Points the process's standard output and error at nothing while a native call runs that writes
/// its own complaints there (the sound library and its back ends list every device they could not
/// open): the game says what matters in one line of its own.
sealed unsafe class QuietNativeOutput : IDisposable
{
    readonly delegate* unmanaged<int, int, int> dup2;
    readonly delegate* unmanaged<int, int> close;
    readonly delegate* unmanaged<nint, int> fflush;
    readonly int savedOut = -1, savedError = -1;

    QuietNativeOutput()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        if (!NativeLibrary.TryLoad(OperatingSystem.IsLinux() ? "libc.so.6" : "libSystem.dylib", out var libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "dup", out var dupPtr) || !NativeLibrary.TryGetExport(libc, "dup2", out var dup2Ptr)
            || !NativeLibrary.TryGetExport(libc, "open", out var openPtr) || !NativeLibrary.TryGetExport(libc, "close", out var closePtr)
            || !NativeLibrary.TryGetExport(libc, "fflush", out var fflushPtr)) return;
        var dup = (delegate* unmanaged<int, int>)dupPtr;
        var open = (delegate* unmanaged<byte*, int, int>)openPtr;
        dup2 = (delegate* unmanaged<int, int, int>)dup2Ptr;
        close = (delegate* unmanaged<int, int>)closePtr;
        fflush = (delegate* unmanaged<nint, int>)fflushPtr;

        Console.Out.Flush();
        Console.Error.Flush();
        int nothing;
        fixed (byte* devNull = "/dev/null\0"u8) nothing = open(devNull, 1 /* O_WRONLY */);
        if (nothing < 0) return;
        savedOut = dup(1);
        savedError = dup(2);
        if (savedOut < 0 || savedError < 0) { Restore(); close(nothing); return; }
        dup2(nothing, 1);
        dup2(nothing, 2);
        close(nothing);
    }

    /// Quiet until disposed (a no-op where the process's output cannot be redirected).
    public static QuietNativeOutput Begin() => new();

    void Restore()
    {
        if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); }
        if (savedError >= 0) { dup2(savedError, 2); close(savedError); }
    }

    public void Dispose()
    {
        if (fflush == null) return;
        fflush(0); // what the native code left in its own buffers goes to nothing too
        Restore();
    }
}
