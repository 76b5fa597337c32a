using System.Numerics;
using Engine.Assets;

namespace VehicleKit;

/// Plain meshes for test tracks and stand-in vehicles: boxes, wheels and ramps, wound
/// counter-clockwise seen from outside (this world is left-handed).
public static class DebugVisuals
{
    /// A box; with a cell size each face is a grid of cells about that big (bodies that dent need
    /// vertices between the corners).
    public static Mesh Box(string name, Vector3 size, Vector3 center = default, float cell = 0f)
    {
        var b = new Builder();
        var h = size * 0.5f;
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = center + n * h;
            var du = u * Vector3.Dot(Vector3.Abs(u), h);
            var dv = v * Vector3.Dot(Vector3.Abs(v), h);
            int nu = cell > 0f ? Math.Max(1, (int)MathF.Ceiling(du.Length() * 2 / cell)) : 1;
            int nv = cell > 0f ? Math.Max(1, (int)MathF.Ceiling(dv.Length() * 2 / cell)) : 1;
            for (int i = 0; i < nu; i++)
                for (int j = 0; j < nv; j++)
                {
                    float u0 = -1 + 2f * i / nu, u1 = -1 + 2f * (i + 1) / nu;
                    float v0 = -1 + 2f * j / nv, v1 = -1 + 2f * (j + 1) / nv;
                    b.Quad(c + du * u0 + dv * v0, c + du * u1 + dv * v0, c + du * u1 + dv * v1, c + du * u0 + dv * v1, n);
                }
        }
        return b.ToMesh(name);
    }

    /// A wheel: a cylinder whose axis is the x axis.
    public static Mesh Wheel(string name, float radius, float width, int segments = 18)
    {
        var b = new Builder();
        float hw = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var r0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var r1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var n = Vector3.Normalize(r0 + r1);
            b.Quad(r0 * radius - Vector3.UnitX * hw, r0 * radius + Vector3.UnitX * hw, r1 * radius + Vector3.UnitX * hw, r1 * radius - Vector3.UnitX * hw, n);
            b.Triangle(Vector3.UnitX * hw, r0 * radius + Vector3.UnitX * hw, r1 * radius + Vector3.UnitX * hw, Vector3.UnitX);
            b.Triangle(-Vector3.UnitX * hw, r1 * radius - Vector3.UnitX * hw, r0 * radius - Vector3.UnitX * hw, -Vector3.UnitX);
        }
        return b.ToMesh(name);
    }

    /// A wedge rising along +z from 0 to height over length, width wide, its low edge at z = 0.
    public static Mesh Ramp(string name, float width, float length, float height)
    {
        var b = new Builder();
        float hw = width * 0.5f;
        var l0 = new Vector3(-hw, 0, 0); var r0 = new Vector3(hw, 0, 0);
        var l1 = new Vector3(-hw, 0, length); var r1 = new Vector3(hw, 0, length);
        var lt = new Vector3(-hw, height, length); var rt = new Vector3(hw, height, length);
        var slope = Vector3.Normalize(new Vector3(0, length, -height));
        b.Quad(l0, r0, rt, lt, slope);
        b.Quad(r1, l1, lt, rt, Vector3.UnitZ);
        b.Quad(l0, l1, r1, r0, -Vector3.UnitY);
        b.Triangle(r0, r1, rt, Vector3.UnitX);
        b.Triangle(l0, lt, l1, -Vector3.UnitX);
        return b.ToMesh(name);
    }

    sealed class Builder
    {
        readonly List<Vector3> positions = new(), normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> indices = new();

        /// Corners in order around the outward normal n; stored so the standard cross product of
        /// each triangle points inward, which reads as counter-clockwise from outside here.
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) (b, d) = (d, b);
            int i = positions.Count;
            positions.AddRange([a, b, c, d]);
            normals.AddRange([n, n, n, n]);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) (b, c) = (c, b);
            int i = positions.Count;
            positions.AddRange([a, b, c]);
            normals.AddRange([n, n, n]);
            uvs.AddRange([new(0, 0), new(1, 0), new(0, 1)]);
            indices.AddRange([i, i + 2, i + 1]);
        }

        public Mesh ToMesh(string name) => new(name)
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Indices = indices.ToArray(),
        };
    }
}
