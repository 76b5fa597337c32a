using System.Numerics;

namespace Game.Content;

/// Plane polygon helpers for outlines (car profiles, cap faces).
public static class Polygon
{
    /// Positive when the points run counter-clockwise (x right, y up).
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a / 2;
    }

    /// Moves every edge of a counter-clockwise outline inward by <paramref name="distance"/>
    /// (mitred corners, limited so sharp spikes do not shoot out).
    public static Vector2[] Inset(IReadOnlyList<Vector2> p, float distance)
    {
        int n = p.Count;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = p[(i - 1 + n) % n];
            var cur = p[i];
            var next = p[(i + 1) % n];
            var n0 = InwardNormal(prev, cur);
            var n1 = InwardNormal(cur, next);
            var bis = n0 + n1;
            if (bis.LengthSquared() < 1e-10f) bis = n0;
            bis = Vector2.Normalize(bis);
            float cos = MathF.Max(Vector2.Dot(bis, n0), 0.35f);
            result[i] = cur + bis * (distance / cos);
        }
        return result;
    }

    static Vector2 InwardNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-14f) return Vector2.Zero;
        d = Vector2.Normalize(d);
        return new Vector2(-d.Y, d.X); // left of the edge: inside a counter-clockwise outline
    }

    /// Ear-clipping triangulation of a simple polygon (either direction). Returns index triples
    /// wound counter-clockwise in the plane.
    public static List<int> Triangulate(IReadOnlyList<Vector2> p)
    {
        var result = new List<int>();
        int n = p.Count;
        if (n < 3) return result;
        var idx = new List<int>(n);
        bool ccw = SignedArea(p) >= 0;
        for (int i = 0; i < n; i++) idx.Add(ccw ? i : n - 1 - i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k - 1 + idx.Count) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                var a = p[ia];
                var b = p[ib];
                var c = p[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int m in idx)
                {
                    if (m == ia || m == ib || m == ic) continue;
                    if (PointInTriangle(p[m], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // numerically awkward outline: drop the flattest corner and carry on
                idx.RemoveAt(0);
            }
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }
}
