using System.Numerics;

namespace Game.World;

/// A road's centre line as the world is built on it (the motorway dead straight, every other road
/// smoothed), and the places along it: for putting things on or beside a road.
public sealed class RoadPath
{
    readonly List<Vector2> points;
    readonly float[] along;

    RoadPath(Road road)
    {
        Road = road;
        points = WorldLayout.Path(road).ToList();
        along = new float[points.Count];
        for (int i = 1; i < points.Count; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
    }

    public Road Road { get; }

    /// The built length of the centre line, metres.
    public float Length => along[^1];

    public static RoadPath Of(Road road) => new(road);

    public static RoadPath Of(string roadName) =>
        new(WorldLayout.Roads.FirstOrDefault(r => r.Name == roadName) ?? throw new ArgumentException($"No road named {roadName}.", nameof(roadName)));

    /// The centre line <paramref name="distance"/> metres from the road's first point (clamped to the
    /// road), and the direction of travel there.
    public (Vector2 Point, Vector2 Direction) At(float distance)
    {
        distance = Math.Clamp(distance, 0f, Length);
        int i = 1;
        while (i < points.Count - 1 && along[i] < distance) i++;
        var a = points[i - 1];
        var b = points[i];
        float span = along[i] - along[i - 1];
        float t = span <= 0 ? 0 : (distance - along[i - 1]) / span;
        return (Vector2.Lerp(a, b, t), Vector2.Normalize(b - a));
    }

    /// A point <paramref name="distance"/> metres along and <paramref name="right"/> metres to the
    /// right of the centre line, seen in the direction of travel (negative: to the left).
    public Vector2 Beside(float distance, float right)
    {
        var (p, d) = At(distance);
        return p + Right(d) * right;
    }

    /// The heading (degrees about +y, 0 = +z) of something facing along the road at that distance.
    public float Heading(float distance) => HeadingOf(At(distance).Direction);

    public static Vector2 Right(Vector2 direction) => new(direction.Y, -direction.X);

    public static float HeadingOf(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI;
}
