using System.Numerics;
using Engine.Assets;

namespace Game.Content;

/// Collects vertices and triangles and turns them into an engine <see cref="Mesh"/>.
///
/// Winding and facing, the one convention every generated mesh follows:
/// <list type="bullet">
/// <item>The world is left-handed: +x right, +y up, +z forward.</item>
/// <item>A triangle (a, b, c) is front-facing when its corners run counter-clockwise as seen from
/// outside the solid, i.e. from the side its normal points to.</item>
/// <item>In numbers: the outward normal is <c>normalize(cross(c − a, b − a))</c> with the usual
/// component formula of <see cref="Vector3.Cross"/>. Put differently, <c>cross(b − a, c − a)</c>
/// points INTO the solid. <see cref="FaceNormal"/> computes the outward one.</item>
/// <item>A renderer that uses the camera's left-handed projection unchanged sees front faces
/// counter-clockwise on screen, so ordinary back-face culling (counter-clockwise = front) draws them.</item>
/// <item>UV (0, 0) is the first pixel of <see cref="Texture.Pixels"/> (the picture's top-left corner);
/// u grows to the right of the picture, v grows down it.</item>
/// </list>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> indices = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public IReadOnlyList<Vector3> PositionsView => positions;

    /// The outward normal of a front-facing triangle (a, b, c); zero for a degenerate one.
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(c - a, b - a);
        float len = n.Length();
        return len < 1e-12f ? Vector3.Zero : n / len;
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// Two triangles over four existing vertices given counter-clockwise as seen from outside.
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// A flat quad with its own four vertices; corners counter-clockwise seen from outside.
    /// UVs default to (0,1) (1,1) (1,0) (0,0), so the picture stands upright when a is bottom-left.
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector2? uvA = null, Vector2? uvB = null, Vector2? uvC = null, Vector2? uvD = null)
    {
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        int ia = Vertex(a, n, uvA ?? new Vector2(0, 1));
        int ib = Vertex(b, n, uvB ?? new Vector2(1, 1));
        int ic = Vertex(c, n, uvC ?? new Vector2(1, 0));
        int id = Vertex(d, n, uvD ?? new Vector2(0, 0));
        Quad(ia, ib, ic, id);
    }

    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = FaceNormal(a, b, c);
        Triangle(Vertex(a, n, uvA), Vertex(b, n, uvB), Vertex(c, n, uvC));
    }

    /// Appends another builder's geometry moved by <paramref name="transform"/> (row-vector
    /// convention, v * M). A mirroring transform flips the triangles so that they still face out.
    public MeshBuilder Append(MeshBuilder other, Matrix4x4 transform)
    {
        int start = positions.Count;
        bool mirrored = transform.GetDeterminant() < 0;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < other.positions.Count; i++)
        {
            positions.Add(Vector3.Transform(other.positions[i], transform));
            var n = Vector3.TransformNormal(other.normals[i], normalMatrix);
            float len = n.Length();
            normals.Add(len < 1e-12f ? other.normals[i] : n / len);
            uvs.Add(other.uvs[i]);
        }
        for (int i = 0; i < other.indices.Count; i += 3)
        {
            int a = other.indices[i] + start, b = other.indices[i + 1] + start, c = other.indices[i + 2] + start;
            if (mirrored) Triangle(a, c, b);
            else Triangle(a, b, c);
        }
        return this;
    }

    public MeshBuilder Append(MeshBuilder other) => Append(other, Matrix4x4.Identity);

    /// Appends with a translation, a rotation in degrees (z, then x, then y) and a scale.
    public MeshBuilder Append(MeshBuilder other, Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Append(other, Matrix4x4.CreateScale(scale ?? Vector3.One)
                      * Matrix4x4.CreateFromQuaternion(Engine.EulerMath.FromEuler(eulerDegrees))
                      * Matrix4x4.CreateTranslation(position));

    public MeshBuilder MapUVs(Func<Vector2, Vector2> map)
    {
        for (int i = 0; i < uvs.Count; i++) uvs[i] = map(uvs[i]);
        return this;
    }

    /// Scales every UV (for tiling pictures over large surfaces).
    public MeshBuilder ScaleUVs(Vector2 scale)
    {
        for (int i = 0; i < uvs.Count; i++) uvs[i] *= scale;
        return this;
    }

    /// Replaces every normal by the area-weighted average of the faces around vertices at the same
    /// position, for faces whose normals lie within <paramref name="creaseDegrees"/> of each other.
    /// Used for organic shapes (tree crowns) built from flat pieces.
    public MeshBuilder SmoothNormals(float creaseDegrees = 60f)
    {
        float cosLimit = MathF.Cos(creaseDegrees * Engine.EulerMath.Deg2Rad);
        var faceNormals = new Vector3[TriangleCount];
        var sums = new Vector3[positions.Count];
        for (int t = 0; t < TriangleCount; t++)
        {
            var a = positions[indices[3 * t]];
            var b = positions[indices[3 * t + 1]];
            var c = positions[indices[3 * t + 2]];
            faceNormals[t] = Vector3.Cross(c - a, b - a); // outward, length = 2 × area
        }
        var byPosition = new Dictionary<Vector3, List<int>>();
        for (int t = 0; t < TriangleCount; t++)
            for (int k = 0; k < 3; k++)
            {
                var p = positions[indices[3 * t + k]];
                if (!byPosition.TryGetValue(p, out var list)) byPosition[p] = list = new List<int>();
                list.Add(t);
            }
        for (int v = 0; v < positions.Count; v++)
        {
            var own = normals[v];
            var sum = Vector3.Zero;
            if (byPosition.TryGetValue(positions[v], out var tris))
                foreach (var t in tris)
                {
                    var fn = faceNormals[t];
                    float len = fn.Length();
                    if (len < 1e-12f) continue;
                    if (Vector3.Dot(fn / len, own) >= cosLimit) sum += fn;
                }
            sums[v] = sum;
        }
        for (int v = 0; v < positions.Count; v++)
            if (sums[v].LengthSquared() > 1e-20f) normals[v] = Vector3.Normalize(sums[v]);
        return this;
    }

    public Mesh ToMesh(string name) => new(name)
    {
        Positions = positions.ToArray(),
        Normals = normals.ToArray(),
        UVs = uvs.ToArray(),
        Indices = indices.ToArray(),
    };
}
