/*
 * Builds indexed triangle meshes centred on the origin, with no state kept between calls.
 * Positions, normals and UVs are parallel arrays, so one index picks a vertex's entry in all
 * three. Every triangle (a, b, c) follows one winding rule: cross(c − a, b − a) points out of the
 * shape, or up for the plane. Cube and Plane get this from the order of their corners, while
 * Sphere passes each triangle through AddOutward, which enforces it.
 */
using System.Numerics;
using AssetMesh = Engine.Assets.Mesh;

namespace Desktop.Rendering;

/// Simple meshes the window's own scenes and checks use: boxes, a ground plane, a ball.
public static class Primitives
{
    /// <summary>
    /// size gives full edge lengths, so the default box spans −0.5 to 0.5 on each axis. Faces share
    /// no vertices, giving 24 vertices and 36 indices, because each corner needs a separate flat
    /// normal per face.
    /// </summary>
    public static AssetMesh Cube(string name = "Cube", Vector3? size = null)
    {
        var s = size ?? Vector3.One;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Vector3[] faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // The cross product with UnitY is zero for the top and bottom faces, so those take
            // UnitX instead.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(n, Vector3.UnitY);
            var v = Vector3.Cross(u, n); // cross(v, u) = n keeps the winding counter-clockwise from outside
            int first = positions.Count;
            (float su, float sv)[] corners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
            foreach (var (su, sv) in corners)
            {
                positions.Add((n + u * su + v * sv) * 0.5f * s);
                normals.Add(n);
                uvs.Add(new Vector2((su + 1) / 2, (1 - sv) / 2));
            }
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new AssetMesh(name) { Positions = positions.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Indices = indices.ToArray() };
    }

    /// A flat square in the xz plane facing up, its texture repeated `tiles` times along each side.
    public static AssetMesh Plane(float size, float tiles = 1, string name = "Plane")
    {
        float h = size / 2;
        return new AssetMesh(name)
        {
            Positions = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            UVs = [new(0, tiles), new(tiles, tiles), new(tiles, 0), new(0, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>
    /// Each ring repeats its first point at s = segments with u = 1 instead of 0, so the texture
    /// closes without running backwards; the defaults make 13 × 25 = 325 vertices.
    /// </summary>
    public static AssetMesh Sphere(float radius = 0.5f, int rings = 12, int segments = 24, string name = "Sphere")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var indices = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices: with 24 segments, the first quad is a = 0, b
                // = 1, c = 25, d = 26.
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                AddOutward(positions, indices, a, c, b);
                AddOutward(positions, indices, b, c, d);
            }
        return new AssetMesh(name) { Positions = positions.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Indices = indices.ToArray() };
    }

    /// Adds a triangle of a shape around the origin, wound counter-clockwise as seen from outside.
    static void AddOutward(List<Vector3> p, List<int> indices, int a, int b, int c)
    {
        var n = Vector3.Cross(p[c] - p[a], p[b] - p[a]);
        if (n.LengthSquared() < 1e-12f) return; // the poles' slivers
        // The corner sum points from the origin towards the triangle, so a negative dot product
        // means the winding faces inwards and two corners swap.
        if (Vector3.Dot(n, p[a] + p[b] + p[c]) < 0) (b, c) = (c, b);
        indices.AddRange([a, b, c]);
    }
}
