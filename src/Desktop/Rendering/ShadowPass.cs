using System.Numerics;
using Engine;
using Raylib_cs;
using EngineColor = Engine.UI.Color;
using RlColor = Raylib_cs.Color;
using Material = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// Shadows of moving things on the ground below each object (the lowest point of its root's parts),
/// dark and see-through. Silhouettes (high) squash every part onto the ground along the sun (the
/// strict depth test stops overlapping triangles darkening twice); otherwise each object gets one soft
/// patch the size of its footprint, nudged away from the sun: one quad instead of every mesh again.
sealed class ShadowPass(LitDraw draw, FrameContents contents) : IDisposable
{
    readonly Dictionary<GameObject, float> floor = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, (Vector3 Min, Vector3 Max)> box = new(ReferenceEqualityComparer.Instance);
    readonly Texture2D patch = MakePatch();

    static readonly Material ShadowMaterial = new("Shadow") { Unlit = true, Color = new EngineColor(0, 0, 0, 0.4f) };

    public void Draw(in CameraView view, bool silhouettes)
    {
        var sun = contents.Sun!;
        floor.Clear();
        box.Clear();
        foreach (var r in contents.Moving)
        {
            if (!Casts(r, view)) continue;
            // A shadow belongs to the body that moves (a car), not to a group that merely holds moving
            // parts all over the map (the coins): such a group's box would darken the whole ground.
            if (Caster(r.GameObject) is not { } root) continue;
            var (bmin, bmax) = draw.Bounds.Of(r.Mesh!);
            var world = r.Transform.LocalToWorld;
            float low = RenderMath.TransformBounds(bmin, bmax, world).Min.Y;
            floor[root] = floor.TryGetValue(root, out var y) ? MathF.Min(y, low) : low;
            if (silhouettes) continue;
            Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
            var (lmin, lmax) = RenderMath.TransformBounds(bmin, bmax, world * toRoot);
            box[root] = box.TryGetValue(root, out var b) ? (Vector3.Min(b.Min, lmin), Vector3.Max(b.Max, lmax)) : (lmin, lmax);
        }
        if (floor.Count == 0) return;
        var direction = sun.Transform.Forward;
        float strength = Math.Clamp(sun.Intensity, 0f, 1f) * 0.45f;
        if (!silhouettes)
        {
            DrawPatches(direction, strength);
            return;
        }
        draw.BindTinted(ShadowMaterial, new RlColor((byte)0, (byte)0, (byte)0, (byte)(strength * 255)));
        Rlgl.DisableBackfaceCulling();
        GlNative.DepthFunc(GlNative.Less);
        foreach (var r in contents.Moving)
        {
            if (!Casts(r, view) || Caster(r.GameObject) is not { } root) continue;
            if (!floor.TryGetValue(root, out var y) || draw.Assets.Mesh(r.Mesh!) is not { } gpu) continue;
            var flatten = r.Transform.LocalToWorld * RenderMath.PlanarShadow(direction, y + 0.02f);
            draw.Draw(gpu, RenderMath.ToGpu(flatten));
        }
        GlNative.DepthFunc(GlNative.LessOrEqual);
        Rlgl.EnableBackfaceCulling();
        draw.Unbind();
    }

    static bool Casts(Engine.Rendering.MeshRenderer r, in CameraView view) =>
        r.CastShadows && !r.Material!.Transparent && !r.Material.Unlit && view.Draws(r.GameObject.Layer);

    /// The moving body a part belongs to: the nearest object up its tree with a rigid body.
    static GameObject? Caster(GameObject part)
    {
        for (var go = part; go is not null; go = go.Parent)
            if (go.GetComponent<Engine.Physics.Rigidbody>() is not null) return go;
        return null;
    }

    void DrawPatches(Vector3 sunDirection, float strength)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(patch.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp(strength * 1.5f * 255, 0, 255));
        var d = Vector3.Normalize(sunDirection);
        float dy = MathF.Min(d.Y, -0.2f);
        foreach (var (root, (min, max)) in box)
        {
            float ground = floor[root] + 0.03f;
            var m = root.Transform.LocalToWorld;
            float height = MathF.Max(0, Vector3.Transform((min + max) * 0.5f, m).Y - ground);
            // Half the way the sun would throw the object's middle: the patch leans off the sun's side.
            var lean = new Vector3(d.X, 0, d.Z) * (-height / dy * 0.5f);
            var grow = (max - min) * 0.08f;
            var a = new Vector3(min.X - grow.X, 0, min.Z - grow.Z);
            var b = new Vector3(max.X + grow.X, 0, max.Z + grow.Z);
            Corner(new Vector3(a.X, 0, a.Z), 0, 0);
            Corner(new Vector3(a.X, 0, b.Z), 0, 1);
            Corner(new Vector3(b.X, 0, b.Z), 1, 1);
            Corner(new Vector3(b.X, 0, a.Z), 1, 0);

            void Corner(Vector3 local, float u, float v)
            {
                var p = Vector3.Transform(local, m) + lean;
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex3f(p.X, ground, p.Z);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        draw.Stats.DrawCalls++;
    }

    /// White, opaque in the middle and fading out towards the edges of a rounded rectangle.
    static Texture2D MakePatch()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs((x + 0.5f) / size * 2 - 1), dy = MathF.Abs((y + 0.5f) / size * 2 - 1);
                float edge = MathF.Max(dx, dy) * 0.6f + MathF.Sqrt(dx * dx + dy * dy) * 0.4f;
                float a = Math.Clamp((1f - edge) / 0.45f, 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * a * (3 - 2 * a) * 255);
            }
        return Pictures.Upload(pixels, size);
    }

    public void Dispose() => Raylib.UnloadTexture(patch);
}
