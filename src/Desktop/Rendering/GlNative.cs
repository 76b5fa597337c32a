using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// The few plain OpenGL calls the GPU library does not wrap: clearing depth alone (a camera drawn
/// over another) and a strict depth test (shadows that must not darken twice).
static unsafe class GlNative
{
    const uint DepthBufferBit = 0x100, ColorBufferBit = 0x4000, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Linear = 0x2601;
    public const uint Less = 0x0201, LessOrEqual = 0x0203;
    static readonly delegate* unmanaged<uint, void> clear;
    static readonly delegate* unmanaged<uint, void> depthFunc;
    static readonly delegate* unmanaged<void> finish;
    static readonly delegate* unmanaged<uint, byte*> getString;
    static readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;

    static GlNative()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glClear", out var c)) clear = (delegate* unmanaged<uint, void>)c;
        if (NativeLibrary.TryGetExport(gl, "glDepthFunc", out var d)) depthFunc = (delegate* unmanaged<uint, void>)d;
        if (NativeLibrary.TryGetExport(gl, "glFinish", out var f)) finish = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(gl, "glGetString", out var g)) getString = (delegate* unmanaged<uint, byte*>)g;
        if (NativeLibrary.TryGetExport(gl, "glBindFramebuffer", out var b)) bindFramebuffer = (delegate* unmanaged<uint, uint, void>)b;
        if (NativeLibrary.TryGetExport(gl, "glBlitFramebuffer", out var bl)) blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)bl;
    }

    public static void ClearDepth()
    {
        if (clear != null) clear(DepthBufferBit);
    }

    /// Waits until the GPU has drawn everything asked of it (the frame trace's stage boundaries).
    public static void Finish()
    {
        if (finish != null) finish();
    }

    public static bool CanBlit => bindFramebuffer != null && blitFramebuffer != null;

    /// Copies the colour of one framebuffer (0 is the window) into another, scaled with filtering;
    /// leaves the window's framebuffer bound for both reading and drawing.
    public static void BlitColor(uint from, int fromWidth, int fromHeight, uint to, int toWidth, int toHeight)
    {
        if (!CanBlit) return;
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(0, 0, fromWidth, fromHeight, 0, 0, toWidth, toHeight, ColorBufferBit, Linear);
        bindFramebuffer(ReadFramebuffer, 0);
        bindFramebuffer(DrawFramebuffer, 0);
    }

    /// The driver's renderer name (a context must be current); empty when it cannot be asked.
    public static string Renderer()
    {
        const uint GlRenderer = 0x1F01;
        if (getString == null) return "";
        var text = getString(GlRenderer);
        return text == null ? "" : Marshal.PtrToStringAnsi((IntPtr)text) ?? "";
    }

    public static void DepthFunc(uint func)
    {
        if (depthFunc != null) depthFunc(func);
    }
}
