namespace Desktop.Rendering;

/// What the window's OpenGL driver says it is. A software rasteriser filters a picture anisotropically
/// at a cost a hardware GPU does not have (the whole road at high went from 45 to 3 frames a second),
/// so there high keeps its other riches and filters like medium.
public static class GpuInfo
{
    static string? renderer;

    /// The driver's renderer name, read once a context is current; empty when it cannot be asked.
    public static string Renderer => renderer ??= GlNative.Renderer();

    public static bool Software => IsSoftware(Renderer);

    /// Whether a renderer name is one of the CPU rasterisers.
    public static bool IsSoftware(string name) =>
        name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
        || name.Contains("software", StringComparison.OrdinalIgnoreCase);
}
