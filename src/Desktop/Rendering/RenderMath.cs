using System.Numerics;

namespace Desktop.Rendering;

/// The matrix conventions of the game (row vectors, v * M, depth 0..1) turned into what the GPU side
/// expects (column vectors, depth −1..1).
public static class RenderMath
{
    /// A colour of the game's (0..1 floats) as the GPU library's bytes.
    public static Raylib_cs.Color ToRl(Engine.UI.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    /// The GPU library reads matrices the other way round: hand it the transpose.
    public static Matrix4x4 ToGpu(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// Remaps clip depth from 0..w (the game's projections) to −w..w (OpenGL), keeping the whole
    /// depth range for precision.
    public static Matrix4x4 ToGlDepth(Matrix4x4 projection) => projection * new Matrix4x4(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// Squashes geometry onto the horizontal plane y = height along the light's direction (a cheap
    /// shadow for moving things). lightDirection points where the light travels (downwards for a sun).
    public static Matrix4x4 PlanarShadow(Vector3 lightDirection, float height)
    {
        var d = Vector3.Normalize(lightDirection);
        if (d.Y > -0.05f) d = Vector3.Normalize(d with { Y = -0.05f }); // a sun at the horizon would stretch shadows forever
        // p' = p - d * (p.y - height) / d.y
        float kx = -d.X / d.Y, kz = -d.Z / d.Y;
        return new Matrix4x4(
            1, 0, 0, 0,
            kx, 0, kz, 0,
            0, 0, 1, 0,
            -kx * height, height, -kz * height, 1);
    }

    /// An axis-aligned box around a model-space box carried through a matrix.
    public static (Vector3 Min, Vector3 Max) TransformBounds(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var center = Vector3.Transform((min + max) * 0.5f, m);
        var half = (max - min) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (center - extent, center + extent);
    }

    /// Distance from a point to a box (0 inside it).
    public static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.Length();
    }
}

/// The six planes of a camera's view volume, for throwing away what it cannot see.
public readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    /// From a world-to-clip matrix in the game's convention (v * M, depth 0..w).
    public Frustum(Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        near = c3;
        far = c4 - c3;
    }

    /// False only when the box lies wholly outside one plane (a few boxes near corners pass anyway).
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(left, min, max) && Inside(right, min, max) && Inside(bottom, min, max)
        && Inside(top, min, max) && Inside(near, min, max) && Inside(far, min, max);

    static bool Inside(Vector4 plane, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane's normal.
        var p = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
        return plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= 0;
    }
}
