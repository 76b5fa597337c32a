using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// What the window's OpenGL driver says it is. A software rasteriser filters a picture anisotropically
/// at a cost a hardware GPU does not have (the whole road at high went from 48 to 3 frames a second),
/// so there high keeps its other riches and filters like medium.
public static class GpuInfo
{
    const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GetString(uint name);

    static string? renderer;

    /// The driver's renderer name, read once a context is current; empty when it cannot be asked.
    public static string Renderer => renderer ??= Read();

    public static bool Software => IsSoftware(Renderer);

    /// Whether a renderer name is one of the CPU rasterisers.
    public static bool IsSoftware(string name) =>
        name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
        || name.Contains("software", StringComparison.OrdinalIgnoreCase);

    static string Read()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glGetString", out var export)) continue;
            var text = Marshal.GetDelegateForFunctionPointer<GetString>(export)(GlRenderer);
            return text == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(text) ?? "";
        }
        return "";
    }
}
