using System.Numerics;
using Engine.Assets;
using Game.Content;

namespace Content.Tests;

public class MeshTests
{
    /// Every mesh the game makes: the primitives, all vehicle parts and the world templates.
    public static TheoryData<string> AllMeshes()
    {
        var data = new TheoryData<string>();
        foreach (var name in Catalogue().Keys) data.Add(name);
        return data;
    }

    static Dictionary<string, Mesh> catalogue = null!;

    static Dictionary<string, Mesh> Catalogue()
    {
        if (catalogue is not null) return catalogue;
        var all = new Dictionary<string, Mesh>
        {
            ["box"] = Primitives.Box(new Vector3(2, 1, 3)).ToMesh("box"),
            ["bevelled box"] = Primitives.Box(new Vector3(2, 1, 3), 0.2f).ToMesh("bevelled"),
            ["cylinder"] = Primitives.Cylinder(0.5f, 2).ToMesh("cylinder"),
            ["cone"] = Primitives.Cone(1, 0, 2).ToMesh("cone"),
            ["sphere"] = Primitives.Sphere(1).ToMesh("sphere"),
            ["capsule"] = Primitives.Capsule(0.5f, 2).ToMesh("capsule"),
            ["torus"] = Primitives.Torus(1, 0.25f).ToMesh("torus"),
            ["tyre"] = Primitives.Tyre(0.33f, 0.22f, 0.2f).ToMesh("tyre"),
            ["grid"] = Primitives.Grid(4, 4, 3, 2).ToMesh("grid"),
            ["disk"] = Primitives.Disk(1).ToMesh("disk"),
        };
        for (int slot = 1; slot <= 4; slot++)
            foreach (var m in VehicleModels.MeshesOf(slot)) all.TryAdd($"vehicle{slot} {m.Name}", m);
        foreach (var template in WorldPieces.Samples().Append(Game.Garage.GarageRoom.Build()).Concat(FeatureContent.Pieces()))
            foreach (var r in template.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeHidden: true))
                all.TryAdd($"world {r.Mesh!.Name}", r.Mesh);
        return catalogue = all;
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Every_mesh_is_well_formed(string name)
    {
        var m = Catalogue()[name];
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.Equal(m.Positions.Length, m.Normals.Length);
        Assert.Equal(m.Positions.Length, m.UVs.Length);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1));
        Assert.All(m.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.All(m.UVs, uv => Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y)));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
    }

    /// Closed solids, their expected volume and their centre. With the documented winding the
    /// signed volume (sum over triangles of a · (c × b) / 6) is positive and equals the real volume;
    /// a flipped triangle or a hole changes it.
    public static TheoryData<string, float> ClosedSolids() => new()
    {
        { "box", 6f },
        { "bevelled box", 6f - BevelLoss(new Vector3(2, 1, 3), 0.2f) },
        { "cylinder", MathF.PI * 0.25f * 2 },
        { "sphere", 4f / 3 * MathF.PI * 0.97f },
        { "torus", 2 * MathF.PI * MathF.PI * 1 * 0.0625f * 0.95f },
    };

    static float BevelLoss(Vector3 s, float b)
    {
        // each edge loses a triangular prism of b²/2 per metre, minus the corner overlaps (b³/3 per corner roughly)
        float edges = 4 * (s.X + s.Y + s.Z - 6 * b);
        return edges * b * b / 2 + 8 * (b * b * b * (1 - 1f / 6));
    }

    [Theory]
    [MemberData(nameof(ClosedSolids))]
    public void Closed_solids_face_outwards_and_enclose_their_volume(string name, float volume)
    {
        var m = Catalogue()[name];
        Assert.Equal(volume, SignedVolume(m), volume * 0.05f);
    }

    [Fact]
    public void Box_faces_point_away_from_the_centre_and_agree_with_their_normals()
    {
        var m = Primitives.Box(new Vector3(1, 2, 3), 0.1f).ToMesh("box");
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            var n = MeshBuilder.FaceNormal(a, b, c);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3) > 0, $"triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(n, m.Normals[m.Indices[t]]) > 0.7f, $"triangle {t / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void The_winding_is_counter_clockwise_seen_from_outside_in_the_left_handed_world()
    {
        // The top face of a box, seen from above with +z up the screen: +x is to the right
        // (left-handed), so counter-clockwise on screen means turning from +x towards +z.
        var m = Primitives.Box(Vector3.One).ToMesh("box");
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            if (a.Y < 0.49f || b.Y < 0.49f || c.Y < 0.49f) continue;
            // screen coordinates (right = x, up = z): counter-clockwise has a positive signed area
            float area = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            Assert.True(area > 0);
        }
    }

    [Fact]
    public void Merging_with_a_mirroring_transform_keeps_faces_outward()
    {
        var box = Primitives.Box(new Vector3(1, 1, 1), 0.1f);
        var mirrored = new MeshBuilder().Append(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0)).ToMesh("m");
        Assert.Equal(SignedVolume(box.ToMesh("b")), SignedVolume(mirrored), 1e-3f);
        Assert.All(mirrored.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
    }

    [Fact]
    public void An_extruded_outline_with_notches_is_a_closed_outward_solid()
    {
        // an L-shaped outline (concave) extruded 2 m wide: volume = area × width
        var outline = new Vector2[] { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 2), new(0, 2) };
        var sides = new MeshBuilder();
        var around = new MeshBuilder();
        Primitives.Extrude(outline, 2f, 0f, new BodyUvFrame(0, 3, 0, 2, 2), sides, around);
        var solid = new MeshBuilder().Append(sides).Append(around).ToMesh("L");
        Assert.Equal(4f * 2f, SignedVolume(solid), 0.01f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_car_body_is_a_closed_outward_shell_of_plausible_size(int slot)
    {
        var body = VehicleModels.MeshesOf(slot).First();
        var info = VehicleModels.Build(slot, new VehicleMaterials()).Get<VehicleModelInfo>();
        float volume = SignedVolume(body);
        // the painted shell is lower body plus cabin: between a third and the whole of its bounding box
        float boxVolume = info.Length * info.Width * (slot == 3 ? info.Height - 0.16f : info.Height);
        Assert.InRange(volume, boxVolume * 0.3f, boxVolume);
        var (min, max) = body.Bounds();
        Assert.Equal(info.Length, max.Z - min.Z, 0.05f);
        Assert.Equal(info.Width, max.X - min.X, 0.05f);
    }

    static float SignedVolume(Mesh m)
    {
        double v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            v += Vector3.Dot(a, Vector3.Cross(c, b)) / 6.0;
        }
        return (float)v;
    }
}
