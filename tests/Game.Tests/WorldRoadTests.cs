/*
 * Checks the built world against the road layout: no solid box may reach onto a road, and the
 * nearest road point must lie on the centre line.
 */
using System.Numerics;
using Engine.Physics;
using Game.World;
using TestSupport;

namespace Game.Tests;

public class WorldRoadTests
{
    [Fact]
    public void Nothing_solid_stands_on_the_roads_between_the_cities()
    {
        var world = TestHost.Start(WorldBuilder.Build);
        var blocking = new List<string>();
        foreach (var box in world.Scene.FindAll<BoxCollider>())
        {
            // The ground, the tarmac and the pavements are what the cars drive on.
            if (box.IsTrigger || box.GameObject.Name == "GroundCollider" || box.Material is not null) continue;
            var centre = box.Transform.TransformPoint(box.Center);
            var scale = box.Transform.LossyScale;
            float radius = MathF.Min(box.Size.X * scale.X, box.Size.Z * scale.Z) / 2;
            // The distance is measured from the road's edge and is negative on the road. A box 2 m
            // by 6 m has a radius of 1, so it counts as blocking when its centre is less than 0.5
            // m from the edge.
            if (WorldLayout.DistanceFromRoad(new Vector2(centre.X, centre.Z)) < radius - 0.5f) blocking.Add(box.GameObject.Path);
        }
        Assert.Empty(blocking);
    }

    [Fact]
    public void The_nearest_road_point_lies_on_a_road_and_runs_along_it()
    {
        var (point, direction, road) = WorldLayout.NearestRoadPoint(new Vector2(40, -500));
        Assert.Equal("Start-Bucuresti", road.Name);
        // Half the width inside the edge is the centre line.
        Assert.InRange(WorldLayout.DistanceFromRoad(point), -road.Width / 2 - 0.01f, -road.Width / 2 + 0.01f);
        Assert.True(MathF.Abs(direction.Y) > 0.95f);          // that stretch runs north–south
    }
}
