/*
 * Checks the renderer's matrix helpers, its view volume and a camera's matrices by pushing known
 * points and boxes through them and comparing with answers worked out by hand. System.Numerics
 * treats a vector as a row, so combined matrices here read left to right in the order they apply:
 * scale, rotation, translation, and view before projection. Depth and box visibility share one
 * projection, while the turned camera builds its own from a live scene. Results are compared with
 * small tolerances, since the rotations and divisions round.
 */
using TestSupport;
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

public class RenderMathTests
{
    /// <summary>
    /// The near and far distances, 0.5 and 200, are the ones the depth cases feed back in, so the
    /// two must change together.
    /// </summary>
    static readonly Matrix4x4 Projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(60 * EulerMath.Deg2Rad, 16f / 9f, 0.5f, 200f);

    [Theory]
    [InlineData(0.5f, -1f)]   // the near plane lands on OpenGL's near end
    [InlineData(200f, 1f)]    // the far plane on its far end
    public void Depth_is_remapped_to_the_whole_OpenGL_range(float distance, float expectedNdc)
    {
        // The expected values hold only after the division by W, which is the point's distance in
        // a left-handed perspective matrix.
        var clip = Vector4.Transform(new Vector4(0, 0, distance, 1), RenderMath.ToGlDepth(Projection));
        Assert.Equal(expectedNdc, clip.Z / clip.W, 4);
    }

    [Fact]
    public void The_GPU_matrix_moves_points_like_the_game_matrix()
    {
        // The GPU side multiplies column vectors: M_gpu · p must equal p · M.
        var m = Matrix4x4.CreateFromYawPitchRoll(0.3f, -0.7f, 0.2f) * Matrix4x4.CreateTranslation(4, -2, 9);
        var gpu = RenderMath.ToGpu(m);
        var p = new Vector4(1.5f, 2f, -3f, 1f);
        // Written out by hand because Vector4.Transform would multiply the vector as a row.
        var column = new Vector4(
            gpu.M11 * p.X + gpu.M12 * p.Y + gpu.M13 * p.Z + gpu.M14 * p.W,
            gpu.M21 * p.X + gpu.M22 * p.Y + gpu.M23 * p.Z + gpu.M24 * p.W,
            gpu.M31 * p.X + gpu.M32 * p.Y + gpu.M33 * p.Z + gpu.M34 * p.W,
            gpu.M41 * p.X + gpu.M42 * p.Y + gpu.M43 * p.Z + gpu.M44 * p.W);
        var row = Vector4.Transform(p, m);
        Assert.True(Vector4.Distance(row, column) < 1e-4f);
    }

    /// A camera at the origin looking along +z (the world's forward).
    public static TheoryData<string, Vector3, bool> Boxes => new()
    {
        { "ahead", new Vector3(0, 0, 20), true },
        { "behind", new Vector3(0, 0, -20), false },
        { "far to the left", new Vector3(-80, 0, 20), false },
        { "far to the right", new Vector3(80, 0, 20), false },
        { "high above", new Vector3(0, 80, 20), false },
        { "beyond the far plane", new Vector3(0, 0, 260), false },
        { "straddling the left edge", new Vector3(-19, 0, 20), true },
        { "closer than the near plane but overlapping it", new Vector3(0, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_view_volume_keeps_only_what_the_camera_can_see(string where, Vector3 center, bool visible)
    {
        // At distance 20 the view reaches 20 · tan 30° · 16/9 ≈ 20.5 to each side. The box centred
        // at x = -19 spans -20 to -18, and at its front face (z = 19) the edge is at about 19.5,
        // so it is cut and must be kept.
        var frustum = new Frustum(Matrix4x4.Identity * Projection);
        var half = new Vector3(1);
        Assert.True(visible == frustum.Intersects(center - half, center + half), where);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward_axis()
    {
        var scene = TestHost.Start(_ => { }).Scene;
        var go = scene.Create("Cam", new Vector3(10, 2, 0));
        go.Transform.EulerAngles = new Vector3(0, 90, 0); // now facing +x
        var camera = go.AddComponent<Camera>();
        var viewport = new Vector2(1280, 720);
        var frustum = new Frustum(camera.WorldToCameraMatrix * camera.ProjectionMatrix(viewport));
        // The camera stands at x = 10, so this box is 20 ahead of it and the next one 20 behind;
        // an unturned camera would not tell them apart this way.
        Assert.True(frustum.Intersects(new Vector3(29, 1, -1), new Vector3(31, 3, 1)));
        Assert.False(frustum.Intersects(new Vector3(-11, 1, -1), new Vector3(-9, 3, 1)));
    }

    [Theory]
    [InlineData(0.3f, -1f, 0.5f, 0f)]
    [InlineData(-0.6f, -0.4f, 0.1f, 0.25f)]
    [InlineData(0f, -1f, 0f, 3f)]
    public void A_planar_shadow_lands_on_its_plane_along_the_light(float dx, float dy, float dz, float height)
    {
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        var m = RenderMath.PlanarShadow(direction, height);
        // The point lies above each tested height, so the way to its shadow runs with the light.
        // For the first case, falling 5 moves it 1.5 in x and 2.5 in z, to (3.5, 0, 1.5).
        var point = new Vector3(2, 5, -1);
        var shadow = Vector3.Transform(point, m);
        Assert.Equal(height, shadow.Y, 4);
        var along = Vector3.Normalize(shadow - point);
        Assert.True(Vector3.Dot(along, direction) > 0.9999f, $"moved along {along}, light goes {direction}");
    }

    [Fact]
    public void Transformed_bounds_hold_every_transformed_corner()
    {
        var min = new Vector3(-1, 0, -2);
        var max = new Vector3(1, 1.5f, 2);
        var m = Matrix4x4.CreateScale(2, 1, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.8f, 0.3f, -0.4f) * Matrix4x4.CreateTranslation(5, 1, -3);
        var (wmin, wmax) = RenderMath.TransformBounds(min, max, m);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max per axis: i = 5 gives max X, min Y, max Z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, m);
            Assert.True(p.X >= wmin.X - 1e-4f && p.Y >= wmin.Y - 1e-4f && p.Z >= wmin.Z - 1e-4f, $"{p} below {wmin}");
            Assert.True(p.X <= wmax.X + 1e-4f && p.Y <= wmax.Y + 1e-4f && p.Z <= wmax.Z + 1e-4f, $"{p} above {wmax}");
        }
    }
}
