using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// The few plain OpenGL calls the GPU library does not wrap: clearing depth alone (a camera drawn
/// over another) and a strict depth test (shadows that must not darken twice).
static unsafe class GlNative
{
    const uint DepthBufferBit = 0x100;
    public const uint Less = 0x0201, LessOrEqual = 0x0203;
    static readonly delegate* unmanaged<uint, void> clear;
    static readonly delegate* unmanaged<uint, void> depthFunc;
    static readonly delegate* unmanaged<void> finish;

    static GlNative()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glClear", out var c)) clear = (delegate* unmanaged<uint, void>)c;
        if (NativeLibrary.TryGetExport(gl, "glDepthFunc", out var d)) depthFunc = (delegate* unmanaged<uint, void>)d;
        if (NativeLibrary.TryGetExport(gl, "glFinish", out var f)) finish = (delegate* unmanaged<void>)f;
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

    public static void DepthFunc(uint func)
    {
        if (depthFunc != null) depthFunc(func);
    }
}
