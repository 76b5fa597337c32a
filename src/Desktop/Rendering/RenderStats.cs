namespace Desktop.Rendering;

/// What the last frame cost the renderer, for the benchmark and the debug overlay.
public struct RenderStats
{
    public int Cameras, DrawCalls, StaticChunks, StaticChunksDrawn, DynamicDrawn, Culled, Lights;
}
