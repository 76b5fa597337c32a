using System.Numerics;

namespace Desktop.Rendering;

/// The static world's opaque chunks for one camera: culled a cell at a time against the view and the
/// draw distance, drawn nearest first so hidden pixels are not shaded. Its see-through chunks are
/// kept for the glass pass.
sealed class StaticPass(LitDraw draw, StaticWorldCache world)
{
    readonly List<(int Index, float Distance)> opaque = new();

    /// The see-through chunks in view this camera, for the glass pass.
    public readonly List<(int Index, float Distance)> SeeThrough = new();

    public void Draw(in CameraView view)
    {
        draw.UseWorld();
        draw.Shine(0f); // the static world is matt
        opaque.Clear();
        SeeThrough.Clear();
        var chunks = world.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i].Chunk;
            draw.Stats.StaticChunks++;
            if (!view.Draws(chunk.Layer) || !view.Sees(chunk.Min, chunk.Max, out float distance)) continue;
            (chunk.Material.Transparent ? SeeThrough : opaque).Add((i, distance));
        }
        opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (i, _) in opaque) DrawChunk(i);
    }

    /// One chunk of the cache with its material and the lamps that reach it.
    public void DrawChunk(int index)
    {
        var (chunk, gpu) = world.Chunks[index];
        draw.Bind(chunk.Material);
        draw.Lamps(chunk.Min, chunk.Max);
        draw.Draw(gpu, Matrix4x4.Identity);
        draw.Stats.StaticChunksDrawn++;
    }
}
