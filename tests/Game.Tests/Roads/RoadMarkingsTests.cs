/*
 * Checks the meshes that RoadMarkings builds and the places it gives the reflector posts. Built
 * makes the markings alone in a scene, and Lit works out by hand how much lamp light a face
 * catches. The first test uses both to compare the painted lines with the bare road under low,
 * distant headlamps. The second needs no scene: it reads the posts of each country road straight
 * from PostsOf.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.World;
using TestSupport;

namespace Game.Tests;

/// The roads' lines and reflector posts, made to be seen in the headlamps at night.
public class RoadMarkingsTests
{
    /// <summary>
    /// Nothing else is composed in the scene, so the renderers found are taken to be pieces of the
    /// markings.
    /// </summary>
    static List<MeshRenderer> Built()
    {
        var game = TestHost.Start(scene => RoadMarkings.Build(scene.Create("Roads")));
        return game.Scene.FindAll<MeshRenderer>().ToList();
    }

    /// How brightly a spot lamp 0.65 m up, `behind` metres back along the road, lights a surface
    /// facing `normal` at the origin (the cosine the renderer uses).
    static float Lit(Vector3 normal, Vector2 along, float behind)
    {
        // The lit surface is at the origin, so the lamp's position, once normalised, is also the
        // direction towards the light. For a flat road and a lamp 60 m back the result is about
        // 0.65 / 60 = 0.011.
        var lamp = new Vector3(-along.X * behind, 0.65f, -along.Y * behind);
        // A face turned away from the lamp gives a negative cosine, which counts as dark.
        return MathF.Max(0f, Vector3.Dot(normal, Vector3.Normalize(lamp)));
    }

    [Fact]
    public void Every_road_line_faces_the_lamps_of_both_directions_far_better_than_the_road_does()
    {
        var pieces = Built();
        Assert.All(pieces, p =>
        {
            Assert.True(p.Static);
            Assert.Same(RoadMarkings.Material, p.Material);
            // The upper bound keeps a piece's vertices within the reach of 16-bit indices.
            Assert.InRange(p.Mesh!.Positions.Length, 4, ushort.MaxValue);
        });
        int checkedLines = 0;
        foreach (var way in RoadGraph.World.Ways.Where(w => w.IsRoad))
        {
            // The lines' faces on this road, near its middle: lying just over its surface.
            var mid = way.Line[way.Line.Count / 2];
            var dir = Vector2.Normalize(way.Line[way.Line.Count / 2] - way.Line[way.Line.Count / 2 - 1]);
            // Pairs each vertex with its normal, then keeps those less than 0.2 m high and within
            // half the road's width of its middle point, which leaves out whatever stands taller.
            var normals = pieces.SelectMany(p => p.Mesh!.Positions.Zip(p.Mesh.Normals))
                .Where(v => v.First.Y < 0.2f && Vector2.Distance(new Vector2(v.First.X, v.First.Z), mid) < way.Width / 2 + 0.1f)
                .Select(v => v.Second).ToList();
            Assert.NotEmpty(normals);
            foreach (float travel in (ReadOnlySpan<float>)[1f, -1f])
            {
                // One well-lit face is enough, so the maximum is taken: a line needs some faces
                // towards each direction of travel, not the whole of its surface. With the road at
                // about 0.011, twenty times that is 0.22, so 0.4 is the stricter limit.
                float best = normals.Max(n => Lit(n, dir * travel, 60f));
                float road = Lit(Vector3.UnitY, dir * travel, 60f);
                Assert.True(best > 0.4f && best > 20f * road, $"{way.Name}: a lamp 60 m back lights the line at {best}, the road at {road}");
            }
            checkedLines++;
        }
        Assert.True(checkedLines >= 5);
    }

    [Fact]
    public void Reflector_posts_line_both_sides_of_the_country_roads_off_every_road_and_out_of_the_cities()
    {
        var country = RoadGraph.World.Ways.Where(w => w.Kind == RoadKind.Country).ToList();
        // A loop over no roads would check nothing.
        Assert.NotEmpty(country);
        int total = 0;
        foreach (var way in country)
        {
            var posts = RoadMarkings.PostsOf(way);
            total += posts.Count;
            foreach (var (foot, _, _, _) in posts)
            {
                var (segment, nearest) = RoadNetwork.Nearest(foot);
                // Measured to the nearest road of the whole network, not just the post's own, so a
                // post near a junction may not stand on the crossing road either.
                Assert.True(Vector2.Distance(nearest, foot) > segment.Width / 2 + 0.5f, $"a post of {way.Name} at {foot} stands on a road");
                Assert.All(WorldLayout.Cities, c => Assert.True(Vector2.Distance(c.Center, foot) > c.Size / 2, $"a post of {way.Name} in {c.Name}"));
            }
            // Both sides, about one every 50 m where they stand.
            var right = posts.Where(p => p.Side > 0).Select(p => p.Along).ToList();
            var left = posts.Where(p => p.Side < 0).Select(p => p.Along).ToList();
            // Roads with few posts skip the two checks below, but their posts have already been
            // counted and their places checked.
            if (right.Count < 4) continue;
            Assert.True(left.Count >= right.Count / 2, $"{way.Name}: {right.Count} posts on the right, {left.Count} on the left");
            // Zip with Skip(1) pairs each post with the next on its side. One regular gap is
            // enough, since posts are left out in places: posts at 100, 150 and 300 m have gaps of
            // 50 and 150.
            Assert.True(right.Zip(right.Skip(1)).Any(g => MathF.Abs(g.Second - g.First - RoadMarkings.PostSpacing) < 0.5f), $"{way.Name}: {string.Join(" ", right)}");
        }
        Assert.True(total > 200, $"{total} posts in all");
        Assert.Empty(RoadGraph.World.Ways.Where(w => w.Kind == RoadKind.Motorway).SelectMany(RoadMarkings.PostsOf));
    }
}
