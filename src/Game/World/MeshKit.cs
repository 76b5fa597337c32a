using System.Numerics;
using Engine.Assets;

namespace Game.World;

/// Builds the world's large flat pieces: the ground and the road ribbons.
public static class MeshKit
{
    /// A horizontal rectangle facing up, UVs repeating every tile metres.
    public static Mesh Ground(string name, Vector2 min, Vector2 max, float tile)
    {
        var mesh = new Mesh(name)
        {
            Positions = [new(min.X, 0, min.Y), new(max.X, 0, min.Y), new(max.X, 0, max.Y), new(min.X, 0, max.Y)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            UVs = [new(min.X / tile, min.Y / tile), new(max.X / tile, min.Y / tile), new(max.X / tile, max.Y / tile), new(min.X / tile, max.Y / tile)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        return mesh;
    }

    /// A road surface along a polyline, lying just above the ground. U runs across the road (0..1),
    /// V along it, one unit per `tile` metres (U runs 0..across), so a lane-marking texture repeats down the road.
    public static Mesh Ribbon(string name, IReadOnlyList<Vector2> points, float width, float tile, float lift = 0.03f, float across = 1f)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        float v = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var dir = i == 0 ? points[1] - points[0]
                : i == points.Count - 1 ? points[i] - points[i - 1]
                : Vector2.Normalize(points[i] - points[i - 1]) + Vector2.Normalize(points[i + 1] - points[i]);
            dir = Vector2.Normalize(dir);
            var side = new Vector2(dir.Y, -dir.X) * (width / 2);      // to the right of the direction of travel
            if (i > 0) v += Vector2.Distance(points[i - 1], points[i]) / tile;
            var left = points[i] - side;
            var right = points[i] + side;
            positions.Add(new Vector3(left.X, lift, left.Y));
            positions.Add(new Vector3(right.X, lift, right.Y));
            uvs.Add(new Vector2(0, v));
            uvs.Add(new Vector2(across, v));
            if (i > 0)
            {
                int b = positions.Count - 4;
                indices.AddRange([b, b + 1, b + 2, b + 1, b + 3, b + 2]);
            }
        }
        return new Mesh(name)
        {
            Positions = positions.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, positions.Count).ToArray(),
            UVs = uvs.ToArray(),
            Indices = indices.ToArray(),
        };
    }

    /// Points along a polyline, each at most `step` metres from the last (for rounding corners and
    /// placing things along a road).
    public static List<Vector2> Densify(IReadOnlyList<Vector2> points, float step)
    {
        var list = new List<Vector2> { points[0] };
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 1; k <= n; k++) list.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        return list;
    }

    /// The polyline with its corners rounded by Chaikin's corner cutting, ends kept.
    public static List<Vector2> Smooth(IReadOnlyList<Vector2> points, int passes = 3)
    {
        var current = points.ToList();
        for (int p = 0; p < passes; p++)
        {
            var next = new List<Vector2> { current[0] };
            for (int i = 0; i < current.Count - 1; i++)
            {
                next.Add(Vector2.Lerp(current[i], current[i + 1], 0.25f));
                next.Add(Vector2.Lerp(current[i], current[i + 1], 0.75f));
            }
            next.Add(current[^1]);
            current = next;
        }
        return current;
    }
}
