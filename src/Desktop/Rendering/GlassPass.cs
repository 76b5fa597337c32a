using Raylib_cs;

namespace Desktop.Rendering;

/// What light shows through, after everything opaque, farthest first and without writing depth:
/// static glass before moving glass, which is usually nearer (the player's car).
sealed class GlassPass(LitDraw draw, StaticPass statics, MovingPass moving)
{
    /// False when the camera saw no glass.
    public bool Draw()
    {
        if (moving.SeeThrough.Count == 0 && statics.SeeThrough.Count == 0) return false;
        Rlgl.DisableDepthMask();
        statics.SeeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        draw.UseWorld();
        draw.Shine(draw.Look.CarShine);
        foreach (var (i, _) in statics.SeeThrough) statics.DrawChunk(i);
        moving.SeeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        draw.UseMoving();
        draw.Shine(draw.Look.CarShine);
        foreach (var (r, _) in moving.SeeThrough)
        {
            var world = r.Transform.LocalToWorld;
            var (wmin, wmax) = draw.Bounds.InWorld(r.Mesh!, world);
            draw.Lamps(wmin, wmax);
            draw.Draw(r, world);
        }
        Rlgl.EnableDepthMask();
        return true;
    }
}
