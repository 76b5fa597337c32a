using System.Numerics;
using Engine.Rendering;
using AssetMesh = Engine.Assets.Mesh;

namespace Desktop.Rendering;

/// One piece of static geometry to merge: a mesh placed in the world with its material.
public readonly record struct StaticPart(AssetMesh Mesh, Material Material, int Layer, Matrix4x4 LocalToWorld);

/// Static geometry of one material and layer inside one cell of the ground grid, already in world
/// space, small enough for 16-bit indices.
public sealed class StaticChunk
{
    public required Material Material { get; init; }
    public required int Layer { get; init; }
    public required (int X, int Z) Cell { get; init; }
    public List<Vector3> Positions { get; private set; } = new();
    public List<Vector3> Normals { get; private set; } = new();
    public List<Vector2> UVs { get; private set; } = new();
    public List<ushort> Indices { get; private set; } = new();

    /// Makes room for this many vertices and indices at once (the merge knows them before it copies).
    internal void Reserve(int vertices, int indices)
    {
        Positions.Capacity = vertices;
        Normals.Capacity = vertices;
        UVs.Capacity = vertices;
        Indices.Capacity = indices;
    }
    public Vector3 Min { get; set; } = new(float.MaxValue);
    public Vector3 Max { get; set; } = new(float.MinValue);
    public int PartCount { get; set; }

    /// Lets go of the merged arrays once the GPU has them; the chunk keeps its place, bounds and material.
    public void DropGeometry()
    {
        Positions = new();
        Normals = new();
        UVs = new();
        Indices = new();
    }
}

/// Merges the scene's static meshes per material and layer into chunks by square ground cells, so a city
/// of thousands of objects is drawn in a few hundred calls and whole cells can be culled at once.
public static class StaticBatcher
{
    public const int MaxVertices = ushort.MaxValue;

    public static (int X, int Z) CellOf(Vector3 position, float cellSize) =>
        ((int)MathF.Floor(position.X / cellSize), (int)MathF.Floor(position.Z / cellSize));

    /// The cell a part is merged into: the one holding the centre of its world bounds.
    public static (int X, int Z) CellOf(AssetMesh mesh, Matrix4x4 localToWorld, float cellSize)
    {
        var (bmin, bmax) = mesh.Bounds();
        var (wmin, wmax) = RenderMath.TransformBounds(bmin, bmax, localToWorld);
        return CellOf((wmin + wmax) * 0.5f, cellSize);
    }

    public static List<StaticChunk> Build(IEnumerable<StaticPart> parts, float cellSize = 64f)
    {
        var plan = Plan(parts, cellSize);
        var result = new List<StaticChunk>(plan.Count);
        for (int i = 0; i < plan.Count; i++) result.Add(plan.Make(i));
        return result;
    }

    /// Where every part goes and how big each chunk becomes, without copying any geometry yet: the
    /// chunks can then be made one at a time, each with its arrays at their final size.
    public static MergePlan Plan(IEnumerable<StaticPart> parts, float cellSize = 64f)
    {
        var open = new Dictionary<(Material, int, int, int), int>();
        var plan = new MergePlan();
        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            int vertexCount = mesh.Positions.Length;
            if (vertexCount == 0 || mesh.Indices.Length < 3) continue;
            var cell = CellOf(mesh, part.LocalToWorld, cellSize);
            if (vertexCount > MaxVertices)
            {
                // Too big to share 16-bit indices: it gets chunks of its own, triangle by triangle.
                int perChunk = MaxVertices / 3 * 3;
                for (int first = 0; first < mesh.Indices.Length - 2; first += perChunk)
                {
                    int count = Math.Min(perChunk, (mesh.Indices.Length - first) / 3 * 3);
                    plan.Add(part, cell, count, count).Pieces.Add((part, first, count));
                }
                continue;
            }
            var key = (part.Material, part.Layer, cell.X, cell.Z);
            if (!open.TryGetValue(key, out var index) || plan.Chunks[index].Vertices + vertexCount > MaxVertices)
            {
                index = plan.Count;
                plan.Add(part, cell, 0, 0);
                open[key] = index;
            }
            var planned = plan.Chunks[index];
            planned.Vertices += vertexCount;
            planned.Indices += mesh.Indices.Length;
            planned.Pieces.Add((part, 0, mesh.Indices.Length));
        }
        return plan;
    }

    /// The chunks a merge will make, in order, each with its parts and final size.
    public sealed class MergePlan
    {
        internal sealed class Planned
        {
            public required Material Material;
            public required int Layer;
            public required (int X, int Z) Cell;
            public int Vertices, Indices;
            public readonly List<(StaticPart Part, int First, int Count)> Pieces = new();
        }

        internal readonly List<Planned> Chunks = new();
        public int Count => Chunks.Count;

        internal Planned Add(StaticPart part, (int X, int Z) cell, int vertices, int indices)
        {
            var planned = new Planned { Material = part.Material, Layer = part.Layer, Cell = cell, Vertices = vertices, Indices = indices };
            Chunks.Add(planned);
            return planned;
        }

        /// Chunk i, merged now.
        public StaticChunk Make(int i)
        {
            var planned = Chunks[i];
            var chunk = new StaticChunk { Material = planned.Material, Layer = planned.Layer, Cell = planned.Cell };
            chunk.Reserve(planned.Vertices, planned.Indices);
            foreach (var (part, first, count) in planned.Pieces) Append(chunk, part, first, count);
            return chunk;
        }
    }

    internal static void Append(StaticChunk chunk, StaticPart part, int firstIndex, int indexCount)
    {
        var mesh = part.Mesh;
        var m = part.LocalToWorld;
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var normals = mesh.Normals.Length == mesh.Positions.Length ? mesh.Normals : MeshNormals.Smooth(mesh);
        bool hasUv = mesh.UVs.Length == mesh.Positions.Length;
        int baseVertex = chunk.Positions.Count;
        var min = chunk.Min;
        var max = chunk.Max;
        bool whole = firstIndex == 0 && indexCount == mesh.Indices.Length;
        if (whole)
        {
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                var p = Vector3.Transform(mesh.Positions[i], m);
                chunk.Positions.Add(p);
                chunk.Normals.Add(SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix)));
                chunk.UVs.Add(hasUv ? mesh.UVs[i] : Vector2.Zero);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            foreach (var index in mesh.Indices) chunk.Indices.Add((ushort)(baseVertex + index));
        }
        else
        {
            for (int k = firstIndex; k < firstIndex + indexCount; k++)
            {
                int i = mesh.Indices[k];
                var p = Vector3.Transform(mesh.Positions[i], m);
                chunk.Positions.Add(p);
                chunk.Normals.Add(SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix)));
                chunk.UVs.Add(hasUv ? mesh.UVs[i] : Vector2.Zero);
                chunk.Indices.Add((ushort)(chunk.Positions.Count - 1));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        chunk.Min = min;
        chunk.Max = max;
        chunk.PartCount++;
    }

    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;
}

/// Normals for meshes that came without them.
public static class MeshNormals
{
    /// Area-weighted vertex normals; faces wound counter-clockwise as seen from outside.
    public static Vector3[] Smooth(AssetMesh mesh)
    {
        var normals = new Vector3[mesh.Positions.Length];
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = mesh.Positions[idx[t]];
            var b = mesh.Positions[idx[t + 1]];
            var c = mesh.Positions[idx[t + 2]];
            // Left-handed world: counter-clockwise seen from outside gives (c−a)×(b−a) pointing out.
            var n = Vector3.Cross(c - a, b - a);
            normals[idx[t]] += n;
            normals[idx[t + 1]] += n;
            normals[idx[t + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
