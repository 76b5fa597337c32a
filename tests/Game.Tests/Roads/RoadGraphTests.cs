/*
 * Checks the lanes that RoadGraph makes of the world's ways and the routes that RoadRouter finds
 * along them. Points are map coordinates: the Y of a Vector2 holds the world's Z. Spawn gives a
 * place and a direction in the form the router takes as its start. Only the reachability test
 * starts a game, to read the markers placed in the scene; the others work on the graph alone.
 */
using System.Numerics;
using Engine;
using Game.Rewards.Coins;
using Game.Rewards.Missions;
using Game.World;

namespace Game.Tests.Roads;

public class RoadGraphTests
{
    /// <summary>
    /// Shared by the tests of this class, which only read it.
    /// </summary>
    static readonly RoadGraph Graph = RoadGraph.World;

    /// <summary>
    /// Turns the heading in degrees into a unit direction on the map: 0 gives (0, 1), 90 gives (1,
    /// 0) and 180 gives (0, -1).
    /// </summary>
    static (Vector2 At, Vector2 Heading) Spawn(Vector2 area, bool facingOut = false)
    {
        var (position, heading) = WorldLayout.SpawnFor(area, WorldLayout.RoadAwayFrom(area), facingOut);
        float rad = heading * MathF.PI / 180f;
        return (new Vector2(position.X, position.Z), new Vector2(MathF.Sin(rad), MathF.Cos(rad)));
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    [Fact]
    public void Every_way_is_cut_into_lanes_both_ways_and_traffic_keeps_right()
    {
        Assert.All(Graph.Lanes, lane =>
        {
            Assert.True(lane.Length > 0.5f, $"{lane} is {lane.Length} m");
            // A one-way lane has no partner to compare with. The return leaves the check of this
            // lane only; the remaining lanes are still checked.
            if (lane.Reverse is not { } back) return;
            Assert.Same(lane, back.Reverse);
            Assert.Equal(lane.From, back.To);
            // The lane's middle lies to the right of the way's centre line, seen along the lane.
            var (p, d) = lane.At(lane.Length / 2);
            // The centre is taken as halfway between the middles of the two opposite lanes. For a
            // northbound lane at x = 3.5 with its partner at x = -3.5 it is x = 0, and the lane
            // lies 3.5 m to the right.
            var centre = (p + back.At(back.Length / 2).Point) / 2;
            Assert.True(Vector2.Dot(p - centre, RoadGraph.Right(d)) > 0f, $"{lane} runs on the left");
        });
        Assert.Contains(Graph.Ways, w => w.Kind == RoadKind.Motorway && w.SpeedKmh > w.Width);
        Assert.Contains(Graph.Ways, w => w.Kind == RoadKind.Lot);
        // Both ways of every piece except the start lot's one-way way out and the lane its charging bay stands in.
        Assert.InRange(Graph.Lanes.Count(l => l.Reverse is null), 2, 3);
        // Only ways that count as roads are compared, since the graph holds other kinds too, such
        // as lots.
        Assert.Equal(WorldLayout.Roads.Length, Graph.Ways.Count(w => w.IsRoad));
    }

    /// <summary>
    /// The first two cases lie at the same z on either side of one road, with opposite headings, so
    /// both the side and the direction of the lane found are tested.
    /// </summary>
    [Theory]
    [InlineData(-3.5f, -300f, 180f, "Start-Bucuresti")]    // southbound on the road to Bucuresti
    [InlineData(3.5f, -300f, 0f, "Start-Bucuresti")]
    [InlineData(2000f, -2105.5f, 90f, "Motorway A2")]
    public void The_nearest_lane_runs_the_way_the_car_points(float x, float z, float heading, string way)
    {
        float rad = heading * MathF.PI / 180f;
        var facing = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var place = Graph.NearestLane(new Vector2(x, z), facing)!.Value;
        Assert.Equal(way, place.Lane.Way.Name);
        // A dot product over 0.9 means the lane points within about 26 degrees of the car's
        // heading.
        Assert.True(Vector2.Dot(place.Lane.At(place.Along).Direction, facing) > 0.9f);
        Assert.True(place.Distance < 1f, $"{place.Distance} m off");
    }

    /// <summary>
    /// NaN compares false with any number, so no lane can count as nearest to such a point; the
    /// answer must be null, not a lane picked by chance.
    /// </summary>
    [Fact]
    public void A_point_that_is_not_a_number_has_no_nearest_lane() =>
        Assert.Null(Graph.NearestLane(new Vector2(float.NaN, 0)));

    [Fact]
    public void Every_city_spawn_and_every_place_beside_a_road_is_reachable_from_the_start_spawn()
    {
        var game = TestGame.Start(scene: GameSetup.Gameplay);
        var (start, heading) = Spawn(WorldLayout.StartArea, facingOut: true);
        // Beside is how far from the target, in metres, the route may end: tight for spawns, which
        // lie on a road, and wide for places that stand next to one.
        var targets = new List<(string What, Vector2 At, float Beside)>();
        foreach (var city in WorldLayout.Cities)
        {
            targets.Add((city.Name + " spawn", Spawn(city.Center).At, 1f));
            targets.Add((city.Name, city.Center, 10f));
        }
        foreach (var marker in game.Scene.FindAll<MapMarker>(includeHidden: true))
        {
            // Coins further than 45 m from a lane are left out, as no route could end near enough
            // to them; marker kinds not named here are not tested.
            switch (marker.Kind)
            {
                case MapMarkerKind.ChargingStation or MapMarkerKind.CarWash or MapMarkerKind.Workshop:
                    targets.Add((marker.Kind + " " + marker.Label, Flat(marker.Transform.Position), 45f));
                    break;
                case MapMarkerKind.Coin when Graph.NearestLane(Flat(marker.Transform.Position))!.Value.Distance < 45f:
                    targets.Add((marker.Label, Flat(marker.Transform.Position), 45f));
                    break;
            }
        }
        targets.Add(("job bay", MissionList.JobBayAt, 45f));
        targets.Add(("drop-off bay", MissionList.DropBayAt, 45f));
        foreach (var offer in MissionList.All) targets.Add(("patient " + offer.Patient, offer.Zone, 2f));
        // Without this, a scene that lost its markers would leave little to check and the test
        // would still pass.
        Assert.True(targets.Count > 40);

        // Failures are collected and asserted once at the end, so a single run names each place
        // that cannot be reached.
        var failed = new List<string>();
        foreach (var (what, at, beside) in targets)
        {
            var route = RoadRouter.Find(Graph, start, heading, at, what, approach: 45f);
            if (route is null) { failed.Add(what + ": no route"); continue; }
            float off = Vector2.Distance(route.Points[^1], at);
            if (off > beside) failed.Add($"{what}: ends {off:F1} m away");
        }
        Assert.Empty(failed);
    }

    [Fact]
    public void A_route_across_the_map_follows_the_lanes_and_says_where_to_turn()
    {
        var (start, heading) = Spawn(WorldLayout.StartArea, facingOut: true);
        var bacau = Spawn(WorldLayout.City(6).Center).At;
        var route = RoadRouter.Find(Graph, start, heading, bacau, "BACAU")!;
        // Round the start and up through Ploiesti and Buzau: longer than the straight line, not absurdly so.
        float straight = Vector2.Distance(start, bacau);
        // No route can be shorter than the straight line; the upper bound catches a needless
        // detour.
        Assert.InRange(route.Length, straight, straight * 1.6f);
        Assert.Equal(TurnKind.Arrive, route.Turns[^1].Kind);
        Assert.Contains(route.Turns, t => t.Onto == "DN2");
        for (int i = 1; i < route.Points.Count; i++)
            Assert.True(Vector2.Distance(route.Points[i - 1], route.Points[i]) < 25f, $"a jump at point {i}");
        // Every point of the route lies on a way's tarmac.
        foreach (var p in route.Points)
            Assert.True(Graph.NearestLane(p)!.Value.Distance < 8f, $"{p} is off the road");
    }
}
