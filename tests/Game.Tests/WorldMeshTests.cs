/*
 * Checks the winding of generated meshes through the normals of their triangles, since a triangle
 * wound the wrong way would face away from the viewer.
 */
using System.Numerics;
using Engine.Assets;
using Game.Content;
using Game.World;

namespace Game.Tests;

public class WorldMeshTests
{
    // Left-handed world: a face wound counter-clockwise seen from outside has (c−a)×(b−a) pointing out.
    static IEnumerable<Vector3> FaceNormals(Mesh m)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            // With a at the origin, b at (1, 0, 0) and c at (0, 0, 1) this gives (0, 1, 0), a face
            // that looks up.
            yield return Vector3.Normalize(Vector3.Cross(c - a, b - a));
        }
    }

    [Fact]
    public void Ground_and_roads_face_up_and_the_cube_faces_out()
    {
        Assert.All(FaceNormals(MeshKit.Ground("g", new Vector2(-5, -5), new Vector2(5, 5), 1)), n => Assert.True(n.Y > 0.99f));
        var bend = MeshKit.Smooth([new Vector2(0, 0), new Vector2(0, 100), new Vector2(100, 150)]);
        Assert.All(FaceNormals(MeshKit.Ribbon("r", bend, 12, 12)), n => Assert.True(n.Y > 0.99f));
        var cube = Shapes.Cube();
        int face = 0;
        foreach (var n in FaceNormals(cube))
        {
            // The cube surrounds the origin, so the middle of a triangle also gives the outward
            // direction there.
            var centre = (cube.Positions[cube.Indices[face * 3]] + cube.Positions[cube.Indices[face * 3 + 1]] + cube.Positions[cube.Indices[face * 3 + 2]]) / 3;
            Assert.True(Vector3.Dot(n, centre) > 0);
            face++;
        }
    }
}
