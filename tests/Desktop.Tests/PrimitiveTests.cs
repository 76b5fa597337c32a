using System.Numerics;
using Desktop.Rendering;
using Mesh = Engine.Assets.Mesh;

namespace Desktop.Tests;

public class PrimitiveTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere", "plane" };

    static Mesh Make(string shape) => shape switch
    {
        "cube" => Primitives.Cube(),
        "sphere" => Primitives.Sphere(),
        _ => Primitives.Plane(10),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_counter_clockwise_seen_from_outside(string shape)
    {
        // In the left-handed world (c − a) × (b − a) of a front-facing triangle points at the viewer;
        // that is what the GPU's back-face culling relies on.
        var mesh = Make(shape);
        var outward = new Vector3(0, 1e-3f, 0);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var faceNormal = Vector3.Cross(c - a, b - a);
            var stored = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(faceNormal, stored) > 0, $"{shape} triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(faceNormal, (a + b + c) / 3 + outward) > 0, $"{shape} triangle {t / 3} points at the centre");
        }
    }

    [Fact]
    public void Computed_normals_agree_with_the_stored_ones()
    {
        var cube = Primitives.Cube();
        var computed = MeshNormals.Smooth(new Mesh("bare") { Positions = cube.Positions, Indices = cube.Indices });
        for (int i = 0; i < computed.Length; i++) Assert.True(Vector3.Distance(computed[i], cube.Normals[i]) < 1e-4f);
    }

    [Fact]
    public void Cube_sides_show_their_picture_upright()
    {
        // On a side face the top edge of the picture (v = 0) is at the top of the face.
        var cube = Primitives.Cube();
        for (int i = 0; i < cube.Positions.Length; i++)
            if (MathF.Abs(cube.Normals[i].Y) < 0.5f)
                Assert.Equal(cube.Positions[i].Y > 0 ? 0f : 1f, cube.UVs[i].Y);
    }
}
