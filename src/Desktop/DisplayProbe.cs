using System.Runtime.InteropServices;

namespace Desktop;

/// Asks the X server, before any window exists, whether a window could open at all. Opening one
/// without a display kills the process outright, so the host and the window tests check here first.
public static class DisplayProbe
{
    /// Null when a window can open; otherwise why not, in a few words.
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null; // other systems always have a desktop to draw on
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library is missing";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "the OpenGL library is missing";
        try
        {
            unsafe
            {
                var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
                var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
                if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryPtr)) return "OpenGL has no GLX";
                var query = (delegate* unmanaged<nint, int*, int*, int>)queryPtr;
                var display = open(0);
                if (display == 0) return $"cannot open display {Environment.GetEnvironmentVariable("DISPLAY")}";
                int error, ev;
                bool glx = query(display, &error, &ev) != 0;
                close(display);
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
