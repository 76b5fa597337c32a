using System.Numerics;
using Game.Driving.Guidance;
using Game.Profile;
using Game.World;
using TestSupport;

namespace Game.Tests.Roads;

/// The drive-along assist from the start spawn to a city's spawn point and back, headless, watched all
/// the way: on the land, near its route, hitting nothing, and there in about the route's own time. The
/// roads are the car's own (no traffic): what is measured is finding and keeping the way; following
/// traffic is measured apart.
static class CityDrives
{
    public static void ThereAndBack(int city)
    {
        var game = TestGame.Start(p =>
        {
            p.SetInt(ProfileKeys.CarSel, 1);
            p.SetInt(ProfileKeys.TrafficDensity, Game.Settings.TrafficDensitySetting.Off);
        }, scene: GameSetup.Gameplay);
        game.Run(1);
        var guide = game.First<RouteGuide>();
        var car = game.Registry.ActivePlayerVehicle!;
        var hits = new List<string>();
        car.Collided += (_, contact) => hits.Add($"{contact.Other.GameObject.Path} at {car.Transform.Position}, {contact.ImpactSpeed:F1} m/s");
        var start = Flat(car.Transform.Position);

        guide.GuideToCity(city);
        Drive(game, guide, car, hits, WorldLayout.City(city).Name);
        var (spawn, _) = WorldLayout.SpawnFor(WorldLayout.City(city).Center, WorldLayout.RoadAwayFrom(WorldLayout.City(city).Center));
        Assert.True(Vector2.Distance(Flat(car.Transform.Position), new Vector2(spawn.X, spawn.Z)) < 4f, $"stopped at {car.Transform.Position}, the spawn is {spawn}");

        guide.GuideToPoint(start);
        Drive(game, guide, car, hits, "the start");
        Assert.True(Vector2.Distance(Flat(car.Transform.Position), start) < 12f, $"back at {car.Transform.Position}");
    }

    static void Drive(TestHost game, RouteGuide guide, VehicleKit.VehicleController car, List<string> hits, string where)
    {
        var route = guide.Route;
        Assert.NotNull(route);
        guide.AutoDriveOn();
        Assert.True(guide.AutoDrive);
        double t = 0;
        float widest = 0f;
        int index = 0;
        while (guide.AutoDrive && t < route!.Seconds * 1.5 + 30)
        {
            game.Frame();
            t += game.FrameTime;
            var p = car.Transform.Position;
            Assert.True(p.X > WorldBuilder.BoundaryMin.X && p.X < WorldBuilder.BoundaryMax.X && p.Z > WorldBuilder.BoundaryMin.Y && p.Z < WorldBuilder.BoundaryMax.Y,
                $"off the land at {p}");
            Assert.True(p.Y > WorldLayout.GroundHeight - 1f, $"fell at {p}");
            var (i, _, off) = route.Locate(Flat(p), index, 100f);
            index = i;
            widest = MathF.Max(widest, off);
        }
        Assert.False(guide.AutoDrive, $"not at {where} after {t:F0} s (the route says {route!.Seconds:F0} s): at {car.Transform.Position}");
        Assert.Empty(hits);
        Assert.True(widest < 6f, $"{widest:F1} m off the route to {where}");
        // Close to the route's own estimate, which counts pulling away, the bends and the stop.
        Assert.InRange(t, route.Seconds * 0.85 - 5, route.Seconds * 1.2 + 8);
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}

// Three classes, so the nine cities drive three at a time.
public class CityDrivesSouth
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_assist_drives_to_the_city_and_back(int city) => CityDrives.ThereAndBack(city);
}

public class CityDrivesEast
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_assist_drives_to_the_city_and_back(int city) => CityDrives.ThereAndBack(city);
}

public class CityDrivesWest
{
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_assist_drives_to_the_city_and_back(int city) => CityDrives.ThereAndBack(city);
}

public class AssistInTraffic
{
    [Fact]
    public void The_assist_keeps_its_gap_behind_a_traffic_car_in_its_lane_and_never_drives_into_it()
    {
        var game = TestGame.Start(p =>
        {
            p.SetInt(ProfileKeys.CarSel, 4);          // the fastest car: it catches up
            p.SetInt(ProfileKeys.TrafficDensity, Game.Settings.TrafficDensitySetting.Off);
        }, scene: GameSetup.Gameplay);
        game.Run(1);
        var guide = game.First<RouteGuide>();
        var car = game.Registry.ActivePlayerVehicle!;
        var hits = new List<string>();
        car.Collided += (_, contact) => hits.Add($"{contact.Other.GameObject.Path} at {car.Transform.Position}");
        guide.GuideToCity(1);
        // A slow van 50 m ahead in the car's lane, on the road to Bucuresti.
        var me = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
        var lane = RoadGraph.World.NearestLane(me, new Vector2(0, -1))!.Value;
        var traffic = game.First<Game.Driving.Traffic.Traffic>();
        var van = traffic.SpawnOn(lane.Lane, lane.Along + 50f, 0, speed: 0f);
        van.Pace = 0.5f;
        guide.AutoDriveOn();
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 40; i++)
        {
            game.Frame();
            var d = Vector2.Distance(van.MapPosition, new Vector2(car.Transform.Position.X, car.Transform.Position.Z));
            closest = MathF.Min(closest, d);
        }
        Assert.Empty(hits);
        Assert.True(closest > 5.5f, $"came within {closest:F1} m of the van");
        // It did catch up and follows: not far behind, at the van's pace.
        var gap = Vector2.Distance(van.MapPosition, new Vector2(car.Transform.Position.X, car.Transform.Position.Z));
        Assert.InRange(gap, 6f, 45f);
    }
}
