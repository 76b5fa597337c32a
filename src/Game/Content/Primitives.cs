using System.Numerics;

namespace Game.Content;

/// The basic solids everything else is assembled from. Each returns a <see cref="MeshBuilder"/> so that
/// pieces can be merged with transforms before they become one mesh. All follow the winding rule
/// documented on <see cref="MeshBuilder"/>; every solid is centred as its summary says.
public static class Primitives
{
    /// A box centred on the origin. A bevel above zero cuts every edge at 45° (26 faces); UVs are
    /// 0..1 per face, or <paramref name="uvPerMetre"/> repeats per metre when that is above zero.
    public static MeshBuilder Box(Vector3 size, float bevel = 0f, float uvPerMetre = 0f)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        bevel = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var e = h - new Vector3(bevel);
        Vector2 Uv(Vector3 p, Vector3 n) => PlanarUv(p, n, uvPerMetre > 0 ? null : size, uvPerMetre);

        // the six faces
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                var n = Axis(axis) * s;
                var (u, v) = Others(axis);
                var pts = new[]
                {
                    n * Get(h, axis) + Axis(u) * -Get(e, u) + Axis(v) * -Get(e, v),
                    n * Get(h, axis) + Axis(u) * Get(e, u) + Axis(v) * -Get(e, v),
                    n * Get(h, axis) + Axis(u) * Get(e, u) + Axis(v) * Get(e, v),
                    n * Get(h, axis) + Axis(u) * -Get(e, u) + Axis(v) * Get(e, v),
                };
                ConvexFace(b, pts, n, Uv);
            }
        if (bevel <= 0f) return b;

        // twelve edge chamfers
        for (int axis = 0; axis < 3; axis++)
        {
            var (u, v) = Others(axis);
            for (int su = -1; su <= 1; su += 2)
                for (int sv = -1; sv <= 1; sv += 2)
                {
                    var onU = Axis(u) * (su * Get(h, u)) + Axis(v) * (sv * Get(e, v));
                    var onV = Axis(u) * (su * Get(e, u)) + Axis(v) * (sv * Get(h, v));
                    var along = Axis(axis) * Get(e, axis);
                    var pts = new[] { onU - along, onU + along, onV + along, onV - along };
                    ConvexFace(b, pts, Vector3.Normalize(Axis(u) * su + Axis(v) * sv), Uv);
                }
        }
        // eight corner triangles
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var pts = new[]
                    {
                        new Vector3(sx * h.X, sy * e.Y, sz * e.Z),
                        new Vector3(sx * e.X, sy * h.Y, sz * e.Z),
                        new Vector3(sx * e.X, sy * e.Y, sz * h.Z),
                    };
                    ConvexFace(b, pts, Vector3.Normalize(new Vector3(sx, sy, sz)), Uv);
                }
        return b;
    }

    /// A box standing on the origin (its bottom face at y = 0).
    public static MeshBuilder BoxOnGround(Vector3 size, float bevel = 0f, float uvPerMetre = 0f) =>
        new MeshBuilder().Append(Box(size, bevel, uvPerMetre), new Vector3(0, size.Y / 2, 0));

    /// A solid of revolution around the y axis. <paramref name="profile"/> lists (radius, height)
    /// points; the surface runs from the first point to the last. With <paramref name="smooth"/> the
    /// normals are averaged along the profile (spheres, tyres); otherwise each profile edge is a hard
    /// crease. Open ends with a radius above zero are closed by flat caps when asked.
    public static MeshBuilder Lathe(IReadOnlyList<Vector2> profile, int segments, bool smooth = false,
        bool capStart = false, bool capEnd = false, bool closedProfile = false)
    {
        var b = new MeshBuilder();
        int n = profile.Count;
        int edges = closedProfile ? n : n - 1;
        // the outward direction of each profile edge in (radius, height) terms
        var edgeNormals = new Vector2[edges];
        var lengths = new float[edges + 1];
        for (int i = 0; i < edges; i++)
        {
            var d = profile[(i + 1) % n] - profile[i];
            edgeNormals[i] = d.LengthSquared() < 1e-14f ? Vector2.UnitX : Vector2.Normalize(new Vector2(d.Y, -d.X));
            lengths[i + 1] = lengths[i] + d.Length();
        }
        // Profiles given top to bottom would point inward: orient by the radial direction the surface
        // faces on the whole, weighted by area.
        float orient = 0f;
        for (int i = 0; i < edges; i++)
        {
            var mid = (profile[i] + profile[(i + 1) % n]) / 2;
            orient += edgeNormals[i].X * mid.X * (lengths[i + 1] - lengths[i]);
        }
        orient = orient >= 0 ? 1 : -1;
        if (closedProfile)
        {
            // a closed loop (torus): outward is away from the loop's centre
            var centre = Vector2.Zero;
            foreach (var p in profile) centre += p;
            centre /= n;
            var mid = (profile[0] + profile[1]) / 2;
            orient = Vector2.Dot(mid - centre, edgeNormals[0]) >= 0 ? 1 : -1;
        }
        for (int i = 0; i < edges; i++) edgeNormals[i] *= orient;
        float total = MathF.Max(lengths[edges], 1e-6f);

        for (int i = 0; i < edges; i++)
        {
            var p0 = profile[i];
            var p1 = profile[(i + 1) % n];
            var n0 = edgeNormals[i];
            var n1 = edgeNormals[i];
            if (smooth)
            {
                if (i > 0 || closedProfile) n0 = Vector2.Normalize(edgeNormals[i] + edgeNormals[(i - 1 + edges) % edges]);
                if (i < edges - 1 || closedProfile) n1 = Vector2.Normalize(edgeNormals[i] + edgeNormals[(i + 1) % edges]);
            }
            int first = b.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                b.Vertex(new Vector3(p0.X * c, p0.Y, p0.X * sn), Vector3.Normalize(new Vector3(n0.X * c, n0.Y, n0.X * sn)), new Vector2(s / (float)segments, 1 - lengths[i] / total));
                b.Vertex(new Vector3(p1.X * c, p1.Y, p1.X * sn), Vector3.Normalize(new Vector3(n1.X * c, n1.Y, n1.X * sn)), new Vector2(s / (float)segments, 1 - lengths[i + 1] / total));
            }
            var expected = new Vector3(edgeNormals[i].X, edgeNormals[i].Y, 0);
            for (int s = 0; s < segments; s++)
            {
                int a0 = first + 2 * s, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
                OrientedQuad(b, a0, b0, b1, a1, expected, s, segments);
            }
        }
        if (capStart && profile[0].X > 1e-5f) Disk(b, profile[0].X, profile[0].Y, segments, profile[0].Y - profile[Math.Min(1, n - 1)].Y);
        if (capEnd && profile[n - 1].X > 1e-5f) Disk(b, profile[n - 1].X, profile[n - 1].Y, segments, profile[n - 1].Y - profile[Math.Max(0, n - 2)].Y);
        return b;
    }

    /// A capped cylinder standing on the origin along +y.
    public static MeshBuilder Cylinder(float radius, float height, int segments = 16, bool caps = true) =>
        Lathe(new[] { new Vector2(radius, 0), new Vector2(radius, height) }, segments, false, caps, caps);

    /// A cone or truncated cone standing on the origin.
    public static MeshBuilder Cone(float bottomRadius, float topRadius, float height, int segments = 16) =>
        Lathe(new[] { new Vector2(bottomRadius, 0), new Vector2(topRadius, height) }, segments, false, true, topRadius > 0);

    /// A UV sphere centred on the origin.
    public static MeshBuilder Sphere(float radius, int segments = 16, int rings = 10)
    {
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        profile[0].X = profile[rings].X = 0;
        return Lathe(profile, segments, smooth: true);
    }

    /// A capsule standing on the origin along +y, <paramref name="height"/> tall in all.
    public static MeshBuilder Capsule(float radius, float height, int segments = 16, int capRings = 5)
    {
        height = MathF.Max(height, 2 * radius);
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, radius + MathF.Sin(a) * radius));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, height - radius + MathF.Sin(a) * radius));
        }
        profile[0] = new Vector2(0, 0);
        profile[^1] = new Vector2(0, height);
        return Lathe(profile, segments, smooth: true);
    }

    /// A ring around the y axis: <paramref name="majorRadius"/> to the tube's centre.
    public static MeshBuilder Torus(float majorRadius, float minorRadius, int segments = 24, int sides = 10)
    {
        var profile = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            profile[i] = new Vector2(majorRadius + MathF.Cos(a) * minorRadius, MathF.Sin(a) * minorRadius);
        }
        return Lathe(profile, segments, smooth: true, closedProfile: true);
    }

    /// A tyre with its axle along +x, centred on the origin: rounded shoulders, a flat tread and a
    /// sidewall that steps in to the rim.
    public static MeshBuilder Tyre(float radius, float width, float rimRadius, int segments = 24)
    {
        float hw = width / 2, shoulder = MathF.Min(width * 0.22f, (radius - rimRadius) * 0.45f);
        var profile = new List<Vector2> { new(rimRadius, -hw * 0.92f), new(radius - shoulder, -hw) };
        for (int i = 1; i <= 3; i++)
        {
            float a = MathF.PI / 2 * i / 3;
            profile.Add(new Vector2(radius - shoulder + MathF.Sin(a) * shoulder, -hw + shoulder - MathF.Cos(a) * shoulder));
        }
        for (int i = 0; i <= 3; i++)
        {
            float a = MathF.PI / 2 * i / 3;
            profile.Add(new Vector2(radius - shoulder + MathF.Cos(a) * shoulder, hw - shoulder + MathF.Sin(a) * shoulder));
        }
        profile.Add(new Vector2(rimRadius, hw * 0.92f));
        var lathe = Lathe(profile, segments, smooth: true);
        return new MeshBuilder().Append(lathe, Vector3.Zero, new Vector3(0, 0, -90));
    }

    /// A flat disk (a coin face, a lamp lens) centred on the origin facing +y.
    public static MeshBuilder Disk(float radius, int segments = 20)
    {
        var b = new MeshBuilder();
        Disk(b, radius, 0, segments, 1);
        return b;
    }

    /// A flat rectangle on the xz plane facing +y, centred on the origin, split into cells.
    /// UVs repeat <paramref name="uvRepeat"/> times across each side.
    public static MeshBuilder Grid(float sizeX, float sizeZ, int cellsX = 1, int cellsZ = 1, Vector2? uvRepeat = null)
    {
        var b = new MeshBuilder();
        var rep = uvRepeat ?? Vector2.One;
        int start = b.VertexCount;
        for (int j = 0; j <= cellsZ; j++)
            for (int i = 0; i <= cellsX; i++)
            {
                float u = i / (float)cellsX, v = j / (float)cellsZ;
                b.Vertex(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u * rep.X, (1 - v) * rep.Y));
            }
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = start + j * (cellsX + 1) + i;
                int c = a + cellsX + 1;
                // seen from above (+y) with +z up the screen, +x is to the right: a, c, c+1, a+1 runs counter-clockwise
                b.Quad(a, c, c + 1, a + 1);
            }
        return b;
    }

    /// A vertical rectangle facing −z (towards a viewer looking along +z), centred on the origin.
    public static MeshBuilder Panel(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width / 2, h = height / 2;
        b.FlatQuad(new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0));
        return b;
    }

    /// Extrudes a closed outline drawn in the (z, y) plane along x, <paramref name="width"/> wide and
    /// centred on x = 0: the way car bodies are made. A bevel above zero chamfers both long edges.
    /// Sides (the outline's faces at ±x) go to <paramref name="sides"/>; the faces around the outline
    /// go to <paramref name="around"/>, or to what <paramref name="edgeTarget"/> picks for edge i
    /// (from point i to i + 1). UVs follow <paramref name="frame"/>.
    public static void Extrude(IReadOnlyList<Vector2> outline, float width, float bevel, BodyUvFrame frame,
        MeshBuilder sides, MeshBuilder around, Func<int, MeshBuilder?>? edgeTarget = null, float creaseDegrees = 32f)
    {
        var p = outline.ToArray();
        if (Polygon.SignedArea(p) < 0) Array.Reverse(p); // counter-clockwise in (z, y)
        int n = p.Length;
        float hw = width / 2;
        bevel = MathF.Min(bevel, hw * 0.5f);
        var inset = bevel > 0 ? Polygon.Inset(p, bevel) : p;

        // outward normals of the outline's edges; for a counter-clockwise outline the right-hand normal
        var edgeN = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var d = p[(i + 1) % n] - p[i];
            edgeN[i] = d.LengthSquared() < 1e-14f ? Vector2.UnitY : Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        float cosCrease = MathF.Cos(creaseDegrees * Engine.EulerMath.Deg2Rad);
        Vector2 CornerNormal(int edge, int vertex)
        {
            int other = vertex == edge ? (edge - 1 + n) % n : (edge + 1) % n;
            return Vector2.Dot(edgeN[edge], edgeN[other]) >= cosCrease ? Vector2.Normalize(edgeN[edge] + edgeN[other]) : edgeN[edge];
        }

        // rings across the width: (x, outline, chamfer side)
        var rings = bevel > 0
            ? new (float X, Vector2[] Pts, int Side)[] { (-hw, inset, -1), (-hw + bevel, p, 0), (hw - bevel, p, 0), (hw, inset, 1) }
            : new (float X, Vector2[] Pts, int Side)[] { (-hw, p, 0), (hw, p, 0) };
        for (int i = 0; i < n; i++)
        {
            var target = edgeTarget?.Invoke(i) ?? around;
            int j = (i + 1) % n;
            var ni = CornerNormal(i, i);
            var nj = CornerNormal(i, j);
            for (int r = 0; r < rings.Length - 1; r++)
            {
                var (x0, pts0, s0) = rings[r];
                var (x1, pts1, s1) = rings[r + 1];
                int side = s0 != 0 ? s0 : s1;
                Vector3 N(Vector2 n2) => Vector3.Normalize(new Vector3(side * 0.9f, n2.Y, n2.X));
                var a = new Vector3(x0, pts0[i].Y, pts0[i].X);
                var bb = new Vector3(x0, pts0[j].Y, pts0[j].X);
                var c = new Vector3(x1, pts1[j].Y, pts1[j].X);
                var d = new Vector3(x1, pts1[i].Y, pts1[i].X);
                int ia = target.Vertex(a, N(ni), frame.Top(a));
                int ib = target.Vertex(bb, N(nj), frame.Top(bb));
                int ic = target.Vertex(c, N(nj), frame.Top(c));
                int id = target.Vertex(d, N(ni), frame.Top(d));
                var expected = new Vector3(side * 0.9f, edgeN[i].Y, edgeN[i].X);
                OrientedQuad(target, ia, ib, ic, id, expected);
            }
        }
        // the two side faces
        var tris = Polygon.Triangulate(inset);
        for (int s = -1; s <= 1; s += 2)
        {
            var normal = new Vector3(s, 0, 0);
            var idx = new int[inset.Length];
            for (int i = 0; i < inset.Length; i++)
            {
                var pos = new Vector3(s * hw, inset[i].Y, inset[i].X);
                idx[i] = sides.Vertex(pos, normal, frame.Side(pos));
            }
            for (int t = 0; t < tris.Count; t += 3)
                OrientedTriangle(sides, idx[tris[t]], idx[tris[t + 1]], idx[tris[t + 2]], normal);
        }
    }

    // ---- helpers shared by the solids ----

    /// Adds a convex planar polygon (corners in order, either direction), wound to face <paramref name="outward"/>.
    public static void ConvexFace(MeshBuilder b, IReadOnlyList<Vector3> pts, Vector3 outward, Func<Vector3, Vector3, Vector2> uv)
    {
        var n = MeshBuilder.FaceNormal(pts[0], pts[1], pts[2]);
        bool flip = Vector3.Dot(n, outward) < 0;
        var normal = Vector3.Normalize(outward);
        var idx = new int[pts.Count];
        for (int i = 0; i < pts.Count; i++) idx[i] = b.Vertex(pts[i], normal, uv(pts[i], normal));
        for (int i = 1; i < pts.Count - 1; i++)
            if (flip) b.Triangle(idx[0], idx[i + 1], idx[i]);
            else b.Triangle(idx[0], idx[i], idx[i + 1]);
    }

    /// UVs projected along a face's main axis so that pictures read unmirrored from outside.
    /// With <paramref name="size"/> the face spans 0..1; otherwise metres times <paramref name="perMetre"/>.
    public static Vector2 PlanarUv(Vector3 p, Vector3 n, Vector3? size, float perMetre = 1f)
    {
        var a = Vector3.Abs(n);
        float u, v, su, sv;
        var s = size ?? Vector3.One;
        if (a.X >= a.Y && a.X >= a.Z) { u = n.X > 0 ? p.Z : -p.Z; v = -p.Y; su = s.Z; sv = s.Y; }
        else if (a.Z >= a.Y) { u = n.Z > 0 ? -p.X : p.X; v = -p.Y; su = s.X; sv = s.Y; }
        else { u = n.Y > 0 ? p.X : -p.X; v = -p.Z; su = s.X; sv = s.Z; }
        return size is null ? new Vector2(u, v) * perMetre : new Vector2(u / su + 0.5f, v / sv + 0.5f);
    }

    static void Disk(MeshBuilder b, float radius, float y, int segments, float facing)
    {
        var normal = new Vector3(0, facing >= 0 ? 1 : -1, 0);
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            var pos = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
            b.Vertex(pos, normal, new Vector2(0.5f + pos.X / (2 * radius), 0.5f - pos.Z / (2 * radius) * normal.Y));
        }
        for (int s = 0; s < segments; s++)
            OrientedTriangle(b, centre, first + s, first + (s + 1) % segments, normal);
    }

    /// A quad wound so that its face normal agrees with <paramref name="expected"/>; at a lathe pole one
    /// of its two triangles is degenerate and the other decides.
    static void OrientedQuad(MeshBuilder b, int a, int bb, int c, int d, Vector3 expected, int segment = 0, int segments = 1)
    {
        var pos = b.PositionsView;
        var n = MeshBuilder.FaceNormal(pos[a], pos[bb], pos[c]);
        if (n == Vector3.Zero) n = MeshBuilder.FaceNormal(pos[a], pos[c], pos[d]);
        // a lathe quad's expected normal is given at angle 0; turn it to this segment's angle
        if (segments > 1)
        {
            float ang = (segment + 0.5f) / segments * MathF.Tau;
            expected = new Vector3(expected.X * MathF.Cos(ang), expected.Y, expected.X * MathF.Sin(ang));
        }
        if (Vector3.Dot(n, expected) >= 0) b.Quad(a, bb, c, d);
        else b.Quad(a, d, c, bb);
    }

    static void OrientedTriangle(MeshBuilder b, int a, int bb, int c, Vector3 expected)
    {
        var pos = b.PositionsView;
        var n = MeshBuilder.FaceNormal(pos[a], pos[bb], pos[c]);
        if (Vector3.Dot(n, expected) >= 0) b.Triangle(a, bb, c);
        else b.Triangle(a, c, bb);
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    static (int, int) Others(int axis) => axis == 0 ? (1, 2) : axis == 1 ? (0, 2) : (0, 1);
}

/// How a car body's surfaces map onto a paintjob picture. The picture's upper half is the side view
/// (car front towards the right edge on both sides, so lettering never reads mirrored); its lower half
/// is the top view (front to the right, the car's left side at the top), which the roof, bonnet, boot
/// and bumpers share.
public readonly record struct BodyUvFrame(float MinZ, float Length, float MinY, float Height, float Width)
{
    public Vector2 Side(Vector3 p)
    {
        float along = (p.Z - MinZ) / Length;
        float u = p.X >= 0 ? along : 1 - along;
        return new Vector2(u, 0.5f * Math.Clamp((MinY + Height - p.Y) / Height, 0, 1));
    }

    public Vector2 Top(Vector3 p) =>
        new((p.Z - MinZ) / Length, 0.5f + 0.5f * Math.Clamp((p.X + Width / 2) / Width, 0, 1));
}
