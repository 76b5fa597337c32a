/*
 * Drives real cars over flat ground with DriveAlong and checks speed, distance from the line, gaps
 * and stopping. OnGround builds the scene and lets the car settle, Line turns corners into a close
 * row of points, and Drive steps the driver and runs the game in turn. The test itself has to step
 * each driver once before each frame. Follow is given speeds in metres per second, while the car's
 * own Speed is checked in km/h.
 */
using System.Numerics;
using Engine;
using Game.Tests.Driving;
using Game.Vehicles;
using Game.World;

namespace Game.Tests.Roads;

/// The drive-along driver on flat ground: a line with a bend, something standing in the lane, and a
/// little network a car drives lane after lane.
public class DriveAlongTests
{
    static List<Vector2> Line(params Vector2[] corners) => MeshKit.Densify(corners, 5f);

    /// <summary>
    /// The car is set inside the compose callback, which has run by the time Start returns, so it
    /// is not null at the end. The extra objects are added after the car, to the same scene.
    /// </summary>
    static (Engine.Scene Scene, VehicleKit.VehicleController Car, TestSupport.TestHost Game) OnGround(Action<Engine.Scene>? extra = null, float x = 0f)
    {
        VehicleKit.VehicleController? car = null;
        var game = RoadScene.Start(scene =>
        {
            car = RoadScene.Car(scene, at: new Vector3(x, 0, 0));
            extra?.Invoke(scene);
        });
        game.Run(0.8);            // the engine starts, the car settles
        return (game.Scene, car!, game);
    }

    /// <summary>
    /// Returns the game seconds that passed, not whether the car got there, so callers check
    /// Arrived themselves. A given condition replaces the arrival test: () =&gt; false drives for
    /// the full time even after arriving. It is asked before each frame, which lets tests take
    /// measurements in it.
    /// </summary>
    static float Drive(TestSupport.TestHost game, DriveAlong driver, float seconds, Func<bool>? until = null)
    {
        float t = 0f;
        while (t < seconds && !(until?.Invoke() ?? driver.Arrived))
        {
            driver.Step(game.FrameTime);
            game.Frame();
            t += game.FrameTime;
        }
        return t;
    }

    [Fact]
    public void It_drives_a_bend_at_a_sensible_speed_and_stops_at_the_end_of_the_line()
    {
        var (_, car, game) = OnGround();
        // Straight on, 45 degrees right, then 45 degrees right again: 118 + 85 + 100, about 303 m.
        // At 50 km/h (13.9 m/s) that is some 22 s, well inside the 60 s allowed.
        var line = Line(new Vector2(0, 2), new Vector2(0, 120), new Vector2(60, 180), new Vector2(160, 180));
        var driver = new DriveAlong(car);
        // One speed for each point of the line, so the list is built from the filled-in line and
        // not from its corners.
        driver.Follow(line, line.Select(_ => 50f / 3.6f).ToList());
        float fastest = 0f, widest = 0f;
        float t = Drive(game, driver, 60f, () =>
        {
            fastest = MathF.Max(fastest, car.Speed);
            widest = MathF.Max(widest, driver.OffLine);
            return driver.Arrived;
        });
        Assert.True(driver.Arrived, $"still {driver.Remaining:F0} m to go after {t:F0} s");
        var end = car.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), line[^1]) < 3f, $"stopped at {end}");
        Assert.InRange(fastest, 40f, 55f);
        Assert.True(widest < 2f, $"{widest:F1} m off the line");
        // The driver is not stepped in these two seconds, so the car must hold still on what the
        // last step left set.
        game.Run(2);
        Assert.True(car.Speed < 1f, "it stays stopped");
        driver.Release();
        Assert.False(car.ExternalControl);
    }

    [Fact]
    public void It_stops_short_of_something_standing_in_its_lane_and_drives_on_when_it_is_gone()
    {
        GameObject? wall = null;
        var (scene, car, game) = OnGround(s =>
        {
            wall = s.Create("Parked", new Vector3(0, 1, 90));
            wall.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(2, 2, 4) });
        });
        var line = Line(new Vector2(0, 2), new Vector2(0, 200));
        var driver = new DriveAlong(car);
        driver.Follow(line, line.Select(_ => 60f / 3.6f).ToList());
        // Runs the full 20 s, because the car cannot arrive while the box stands in its way.
        Drive(game, driver, 20f, () => false);
        var at = car.Transform.Position;
        // The box is 4 m long round z = 90, and at.Z is the car's own position, so the car must
        // stand between z = 76 and z = 85.5.
        Assert.InRange(88f - at.Z, 2.5f, 12f);           // the parked box's rear is at z = 88
        Assert.True(car.Speed < 1f);
        Assert.True(driver.Blocked < 12f);
        scene.Destroy(wall);
        Drive(game, driver, 40f);
        Assert.True(driver.Arrived);
    }

    [Fact]
    public void It_follows_a_slower_car_in_its_lane_at_a_gap_and_stops_behind_it_when_it_stops()
    {
        VehicleKit.VehicleController? leader = null;
        var (_, car, game) = OnGround(s => leader = TestSupport.Build.Car(s, new Vector3(0, 0, 45), 0f, player: false));
        var line = Line(new Vector2(0, 2), new Vector2(0, 280));
        var ahead = new DriveAlong(leader!);
        ahead.Follow(line.Where(p => p.Y > 44f).ToList(), line.Select(_ => 30f / 3.6f).ToList());
        var driver = new DriveAlong(car);
        driver.Follow(line, line.Select(_ => 70f / 3.6f).ToList());
        var hits = new List<string>();
        car.Collided += (_, c) => hits.Add(c.Other.GameObject.Path);
        float closest = float.MaxValue;
        float Gap() => leader!.Transform.Position.Z - car.Transform.Position.Z;
        // 1200 frames in all; the leader's limit drops to zero at frame 720, which leaves 480 for
        // both cars to come to rest.
        for (int i = 0; i < 60 * 20; i++)
        {
            // Half way, the car ahead stops dead.
            if (i == 60 * 12) ahead.SpeedLimit = 0f;
            // Both drivers share one frame, which is why Drive, with its single driver, is not
            // used here.
            ahead.Step(game.FrameTime);
            driver.Step(game.FrameTime);
            game.Frame();
            // The first 120 frames are left out, while both cars are still pulling away.
            if (i > 60 * 2) closest = MathF.Min(closest, Gap());
        }
        Assert.Empty(hits);
        Assert.True(closest > 5.5f, $"came within {closest:F1} m (centre to centre)");
        Assert.True(car.Speed < 1f && leader!.Speed < 1f, "both stopped");
        Assert.InRange(Gap(), 6f, 16f);
    }

    [Fact]
    public void Given_lanes_as_it_goes_it_keeps_driving_round_a_block_in_its_lane()
    {
        // A square of four ways, 120 m a side, round the car's start.
        var ways = new List<RoadWay>();
        Vector2[] corners = [new(-10, -10), new(-10, 110), new(110, 110), new(110, -10)];
        for (int i = 0; i < 4; i++)
            ways.Add(new RoadWay(i, "Side" + i, "Side " + i, RoadKind.Street, 10f, 40f, Line(corners[i], corners[(i + 1) % 4])));
        var graph = new RoadGraph(ways);
        Assert.Equal(4, graph.Junctions.Count);
        // The first side runs north along x = -10, so x = -7.5 is 2.5 m to the right of its centre
        // line, in the northbound lane.
        var (_, car, game) = OnGround(x: -7.5f);
        var start = graph.NearestLane(new Vector2(-7.5f, 0), Vector2.UnitY)!.Value;
        var driver = new DriveAlong(car);
        // A fixed seed makes the choice of lanes the same on each run.
        var rng = new Random(5);
        // At each corner: on round the block, never back the way it came.
        driver.FollowLanes(start.Lane, start.Along, lane => lane.To.Outgoing.Where(l => l != lane.Reverse).OrderBy(_ => rng.Next()).FirstOrDefault());
        // A set counts a lane once however often it is driven, so four entries mean four different
        // lanes.
        var seen = new HashSet<Lane>();
        float widest = 0f;
        Drive(game, driver, 45f, () =>
        {
            if (driver.CurrentLane is { } lane) seen.Add(lane);
            var p = car.Transform.Position;
            widest = MathF.Max(widest, graph.NearestLane(new Vector2(p.X, p.Z))!.Value.Distance);
            return false;
        });
        Assert.True(seen.Count >= 4, $"drove {seen.Count} lanes");
        Assert.True(widest < 3.5f, $"{widest:F1} m off its lane");
        Assert.True(car.Speed > 10f, "still driving");
    }
}
