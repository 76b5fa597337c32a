using System.Runtime.InteropServices;

namespace Desktop;

/// Asks the X server, before any window exists, whether a window could open at all. Opening one
/// without a display kills the process outright, so the host and the window tests check here first.
public static class DisplayProbe
{
    /// Null when a window can open on the display (DISPLAY by default); otherwise why not, in a few words.
    public static string? WhyNot(string? display = null)
    {
        if (!OperatingSystem.IsLinux()) return null; // other systems always have a desktop to draw on
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library is missing";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "the OpenGL library is missing";
        try
        {
            unsafe
            {
                var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
                var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
                if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryPtr)) return "OpenGL has no GLX";
                var query = (delegate* unmanaged<nint, int*, int*, int>)queryPtr;
                nint connection;
                var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
                fixed (byte* p = name) connection = open(p);
                if (connection == 0) return $"cannot open display {display}";
                int error, ev;
                bool glx = query(connection, &error, &ev) != 0;
                close(connection);
                return glx ? null : "the display has no OpenGL (GLX) support";
            }
        }
        catch (EntryPointNotFoundException e)
        {
            return e.Message;
        }
    }

    public static bool CanOpenWindow => WhyNot() is null;
}
