/*
 * Builds a unit cube mesh face by face, giving each of the six faces its own four corners so that
 * normals and UVs stay flat and unshared at the edges (24 vertices, 36 indices).
 */
using System.Numerics;
using Engine.Assets;

namespace Game.Content;

/// Primitive meshes for the scenes' own geometry.
public static class Shapes
{
    /// A unit cube centred on the origin, counter-clockwise faces seen from outside.
    public static Mesh Cube()
    {
        var mesh = new Mesh("cube");
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Crossing UnitY with a normal along Y would give zero, so the top and bottom take
            // UnitX instead.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            int b = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // For n = +X, u is -Z and v is +Y, so the first corner is (0.5, -0.5, 0.5).
                positions.Add((n + u * su + v * sv) * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2((su + 1) / 2, (1 - sv) / 2));
            }
            // The corners run from u towards v; taking them in reverse sets the winding, and
            // swapping two indices would turn the face inside out.
            indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        mesh.Positions = positions.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.UVs = uvs.ToArray();
        mesh.Indices = indices.ToArray();
        return mesh;
    }
}
