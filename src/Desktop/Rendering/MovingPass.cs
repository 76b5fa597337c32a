using Engine.Rendering;

namespace Desktop.Rendering;

/// The moving meshes (the cars, coins, props) for one camera: culled one by one, the opaque ones drawn
/// with paint's shine, the see-through ones kept for the glass pass.
sealed class MovingPass(LitDraw draw, FrameContents contents)
{
    /// The see-through moving meshes in view this camera, with their squared distance from the eye.
    public readonly List<(MeshRenderer Renderer, float Distance)> SeeThrough = new();

    public void Draw(in CameraView view)
    {
        draw.UseMoving();
        draw.Shine(draw.Look.CarShine);
        SeeThrough.Clear();
        foreach (var r in contents.Moving)
        {
            if (!view.Draws(r.GameObject.Layer)) continue;
            var world = r.Transform.LocalToWorld;
            var (wmin, wmax) = draw.Bounds.InWorld(r.Mesh!, world);
            if (!view.Sees(wmin, wmax, out _)) { draw.Stats.Culled++; continue; }
            if (r.Material!.Transparent) { SeeThrough.Add((r, System.Numerics.Vector3.DistanceSquared(view.Eye, (wmin + wmax) * 0.5f))); continue; }
            draw.Lamps(wmin, wmax);
            draw.Draw(r, world);
        }
    }
}
