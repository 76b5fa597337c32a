using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Desktop.Rendering;

/// How many small lights a quality level shades: lights in the frame, and lights any one pixel adds up.
public readonly record struct LightBudget(int Lights, int PerCell)
{
    /// Low shades the few nearest lamps (the player's own car first), high every lamp in sight.
    public static LightBudget For(int qualityLevel) => qualityLevel switch
    {
        QualitySettings.Low => new(12, 2),
        QualitySettings.Medium => new(96, 4),
        _ => new(LightGrid.MaxLights, LightGrid.MaxPerCell),
    };
}

/// The frame's point and spot lights sorted into a grid of ground cells around the camera, so each
/// pixel adds up only the few lights that can reach it, however many lamps the city has: a street of
/// a hundred lamps costs a pixel no more than the one or two above it. The grid is flat (lights reach
/// every height of their cell): the shader reads the cells from a float picture, two texels of four
/// light indices each (−1 ends a cell's list), and the lights from uniforms, three vec4 each.
public sealed class LightGrid
{
    public const int Size = 64, MaxPerCell = 8, MaxLights = 256, TexelsPerLight = 3, TexelsPerCell = 2;
    /// Side of a cell in metres: the grid covers a square of Size × CellSize around the camera.
    public const float CellSize = 16f;

    readonly List<(Light Light, float Distance)> candidates = new();
    readonly int[] counts = new int[Size * Size];

    /// One row of lights: position and range, colour × intensity and kind (1 point, 2 spot), direction
    /// and the cosine of the spot's half angle.
    public float[] LightData { get; } = new float[MaxLights * TexelsPerLight * 4];
    /// The cells, row by row (z), TexelsPerCell RGBA texels each.
    public float[] CellData { get; } = new float[Size * Size * TexelsPerCell * 4];
    /// World x, z of the grid's lower corner.
    public Vector2 Origin { get; private set; }
    public int LightCount { get; private set; }
    public int PerCell { get; private set; }
    /// The first and last row (z) of cells that hold a lamp after the last Build; First > Last when none does.
    public (int First, int Last) Rows { get; private set; } = (Size, -1);
    /// The lights in the order they were given slots (nearest first).
    public List<Light> Chosen { get; } = new();

    /// Picks the lights nearest the eye (up to the budget) whose reach touches the grid and lies within
    /// reach metres, and writes them into the cells they can light.
    public void Build(IReadOnlyList<Light> lights, Vector3 eye, float reach, LightBudget budget)
    {
        PerCell = Math.Clamp(budget.PerCell, 0, MaxPerCell);
        int limit = Math.Clamp(budget.Lights, 0, MaxLights);
        float half = Size * CellSize / 2;
        Origin = new Vector2(MathF.Floor(eye.X / CellSize) * CellSize - half, MathF.Floor(eye.Z / CellSize) * CellSize - half);
        candidates.Clear();
        foreach (var l in lights)
        {
            if (l.Type == LightType.Directional || !(l.Range > 0) || !(l.Intensity > 0)) continue;
            var p = l.Transform.Position;
            float d = Vector3.Distance(eye, p) - l.Range;
            if (d > reach || !float.IsFinite(d)) continue;
            if (p.X + l.Range < Origin.X || p.X - l.Range > Origin.X + half * 2 || p.Z + l.Range < Origin.Y || p.Z - l.Range > Origin.Y + half * 2) continue;
            candidates.Add((l, d));
        }
        // Nearest first; ties keep the scene's order, so the choice is the same on every frame.
        candidates.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        Array.Clear(counts);
        var (first, last) = Rows;
        // Only the rows that held lamps need clearing: the rest are empty already.
        if (first <= last) Array.Fill(CellData, -1f, first * RowFloats, (last - first + 1) * RowFloats);
        else if (!filled) { Array.Fill(CellData, -1f); filled = true; }
        first = Size;
        last = -1;
        Chosen.Clear();
        LightCount = Math.Min(limit, candidates.Count);
        for (int i = 0; i < LightCount; i++)
        {
            var l = candidates[i].Light;
            Chosen.Add(l);
            var p = l.Transform.Position;
            var f = l.Transform.Forward;
            int o = i * TexelsPerLight * 4;
            LightData[o] = p.X; LightData[o + 1] = p.Y; LightData[o + 2] = p.Z; LightData[o + 3] = l.Range;
            LightData[o + 4] = l.Color.R * l.Intensity; LightData[o + 5] = l.Color.G * l.Intensity; LightData[o + 6] = l.Color.B * l.Intensity;
            LightData[o + 7] = l.Type == LightType.Spot ? 2 : 1;
            LightData[o + 8] = f.X; LightData[o + 9] = f.Y; LightData[o + 10] = f.Z;
            LightData[o + 11] = MathF.Cos(Math.Clamp(l.SpotAngle, 0f, 179f) * 0.5f * EulerMath.Deg2Rad);
            if (PerCell == 0) continue;
            var wedge = Wedge(l);
            var (x0, z0) = CellOf(new Vector2(p.X - l.Range, p.Z - l.Range));
            var (x1, z1) = CellOf(new Vector2(p.X + l.Range, p.Z + l.Range));
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Size - 1); z++)
                for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Size - 1); x++)
                {
                    // Only cells the light's circle really touches.
                    float cx = Math.Clamp(p.X, Origin.X + x * CellSize, Origin.X + (x + 1) * CellSize);
                    float cz = Math.Clamp(p.Z, Origin.Y + z * CellSize, Origin.Y + (z + 1) * CellSize);
                    if ((cx - p.X) * (cx - p.X) + (cz - p.Z) * (cz - p.Z) > l.Range * l.Range) continue;
                    if (wedge is { } w && !InWedge(w, new Vector2(p.X, p.Z), Origin + new Vector2(x + 0.5f, z + 0.5f) * CellSize)) continue;
                    int cell = z * Size + x;
                    if (counts[cell] >= PerCell) continue;
                    CellData[cell * TexelsPerCell * 4 + counts[cell]] = i;
                    counts[cell]++;
                    first = Math.Min(first, z);
                    last = Math.Max(last, z);
                }
        }
        Rows = (first, last);
    }

    /// Floats in one row of cells.
    public const int RowFloats = Size * TexelsPerCell * 4;
    bool filled;

    /// A spot that looks along the ground (a head lamp) lights a wedge of it, not a circle: its
    /// direction on the ground and the wedge's half angle (cosine). Null when the cone takes in the
    /// ground right below the lamp (a street light shining down), which is then a circle.
    public static (Vector2 Direction, float HalfAngle)? Wedge(Light l)
    {
        if (l.Type != LightType.Spot) return null;
        var f = l.Transform.Forward;
        var flat = new Vector2(f.X, f.Z);
        float length = flat.Length();
        if (length < 1e-4f) return null;
        float half = Math.Clamp(l.SpotAngle, 0f, 179f) * 0.5f * EulerMath.Deg2Rad;
        float pitch = MathF.Atan2(-f.Y, length); // below the horizon when positive
        float steepest = MathF.Abs(pitch) + half;
        if (steepest >= MathF.PI / 2 * 0.95f) return null;
        // A cone tipped towards the ground spreads wider across it than its own angle.
        float spread = MathF.Atan(MathF.Tan(half) / MathF.Cos(steepest));
        return (flat / length, MathF.Min(spread, MathF.PI * 0.95f));
    }

    /// Whether a cell (its centre) can lie inside the wedge, allowing for the cell's size.
    static bool InWedge((Vector2 Direction, float HalfAngle) wedge, Vector2 apex, Vector2 cellCentre)
    {
        var v = cellCentre - apex;
        float distance = v.Length();
        float radius = CellSize * 0.7072f;
        if (distance <= radius) return true;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(v / distance, wedge.Direction), -1f, 1f));
        return angle - MathF.Asin(radius / distance) <= wedge.HalfAngle;
    }

    /// Whether any chosen light reaches a cell under the box (x, z); false outside the grid.
    public bool Touches(Vector3 min, Vector3 max)
    {
        if (LightCount == 0 || PerCell == 0) return false;
        var (x0, z0) = CellOf(new Vector2(min.X, min.Z));
        var (x1, z1) = CellOf(new Vector2(max.X, max.Z));
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0); x1 = Math.Min(x1, Size - 1); z1 = Math.Min(z1, Size - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (counts[z * Size + x] > 0) return true;
        return false;
    }

    /// The cell holding a world point (x, z), which may lie outside the grid.
    public (int X, int Z) CellOf(Vector2 worldXz) =>
        ((int)MathF.Floor((worldXz.X - Origin.X) / CellSize), (int)MathF.Floor((worldXz.Y - Origin.Y) / CellSize));

    /// The light slots of the cell under a world point, in the order the shader adds them.
    public IEnumerable<int> LightsAt(Vector2 worldXz)
    {
        var (x, z) = CellOf(worldXz);
        if (x < 0 || z < 0 || x >= Size || z >= Size) yield break;
        int o = (z * Size + x) * TexelsPerCell * 4;
        for (int k = 0; k < PerCell; k++)
        {
            float index = CellData[o + k];
            if (index < 0) yield break;
            yield return (int)index;
        }
    }
}
