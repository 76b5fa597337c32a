/*
 * Runs the full city traffic for a long stretch of game time and collects whatever goes wrong. In
 * the first half the player's car stands beside the road; in the second DriveAlong steers it along
 * random lanes. After every half second of game time the local Check looks at each traffic car and
 * adds to a shared list of problems. Nothing in that list stops the run: it is printed at the end
 * and only then asserted empty, so one run shows all the findings.
 */
using System.Numerics;
using Game.Driving.Traffic;
using Game.Profile;
using Game.Vehicles;
using Game.World;
using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Driving;

public class TrafficSoakTests(ITestOutputHelper output)
{
    /// Game minutes of each half: the player's car standing in Bucuresti, then driven by the assist.
    internal static int Minutes = 30;

    /// <summary>
    /// Tells a problem message what a car is waiting behind. Null and any component that is neither
    /// a traffic car nor a pedestrian read as "nothing".
    /// </summary>
    static string Describe(Engine.Component? c) => c switch
    {
        TrafficCar t => $"a {t.Kind.Name} at {t.MapPosition} ({t.Reason}, {(t.Physical ? "physical" : "gliding")}, still {t.Still:0} s, wants {t.Wanted:0.0}, driver blocked {t.Driver?.Blocked:0.0} by {Ray(t)}, behind {(t.BlockedBy is TrafficCar u ? u.MapPosition.ToString() : t.BlockedBy?.GetType().Name)})",
        Pedestrian p => $"a person at {p.MapPosition} ({p.State})",
        _ => "nothing",
    };

    /// <summary>
    /// Casts 20 m ahead from 0.55 m above the car's position, with the heading flattened so that a
    /// pitched car does not aim at the road. The car's own body is handed to the cast so that it
    /// does not report itself.
    /// </summary>
    static string Ray(TrafficCar t)
    {
        var world = Engine.Physics.PhysicsWorld.Of(t.Scene!);
        var p = t.Transform.Position + Vector3.UnitY * 0.55f;
        return world.Raycast(p, t.Transform.Forward with { Y = 0 }, 20f, Engine.Physics.Physics.AllLayers, out var hit, t.Controller!.Body)
            ? $"{hit.Collider.GameObject.Path} at {hit.Distance:0.0} m" : "nothing ahead";
    }

    [Fact]
    public void An_hour_of_traffic_stays_in_its_lanes_and_in_the_world_and_never_jams_for_good()
    {
        // Frames of 1/20 s (the physics still steps at 100 Hz), so the hour runs in under a minute.
        var store = new Engine.Prefs.MemoryPreferenceStore();
        TrafficDensityTests.InBucuresti(store);
        var game = TestHost.Start(GameSetup.Options(new BuildSettings(), new Engine.RuntimeOptions { Prefs = store, Ads = new Engine.Ads.SimulatedAdvertisingService() }), GameSetup.Gameplay, 1f / 20f);
        game.Frame();
        var traffic = game.First<Traffic>();
        var registry = game.Registry;
        var player = registry.ActivePlayerVehicle!;
        // Parked off the road, beside the lane it came in by.
        var spot = RoadGraph.World.NearestLane(new Vector2(player.Transform.Position.X, player.Transform.Position.Z))!.Value;
        var (onLane, along) = spot.Lane.At(spot.Along);
        // Moves 7.5 m to the right of the lane's direction at the point nearest to where the
        // player started.
        var parked = onLane + RoadGraph.Right(along) * 7.5f;
        player.Body!.Teleport(new Vector3(parked.X, WorldLayout.GroundHeight + 0.3f, parked.Y), player.Transform.Rotation);
        // The balance before the standing half; traffic passing coins and cameras must not change
        // it.
        int cash = game.Prefs.GetInt(ProfileKeys.Cash);
        var problems = new List<string>();
        int samples = 0, offSamples = 0, maxCars = 0, physicalSeen = 0;
        float longestStill = 0f;
        void Check(string half)
        {
            samples++;
            double now = game.Runtime.Time.GameTime;
            maxCars = Math.Max(maxCars, traffic.Cars);
            foreach (var car in traffic.TrafficCars)
            {
                var p = car.Transform.Position;
                // Adding the coordinates tests all three at once, as a NaN or an infinity in any
                // of them makes the sum non-finite too.
                if (!float.IsFinite(p.X + p.Y + p.Z) || p.Y < WorldLayout.GroundHeight - 2f || MathF.Abs(p.X) > 9000f || MathF.Abs(p.Z) > 12000f)
                    problems.Add($"{half} {now:0}s: a {car.Kind.Name} left the world at {p}");
                if (car.Physical) physicalSeen++;
                // A car knocked off its lane gets ten seconds to recover. One never hit has
                // LastHit at negative infinity, so the elapsed time is infinite and it gets no
                // such allowance.
                if (car.Physical && car.OffLane > 0.5f && now - car.LastHit > 10.0)
                {
                    offSamples++;
                    // Only the messages are capped, at 20 problems; offSamples goes on counting,
                    // and by then the list is not empty, so the test fails anyway.
                    if (problems.Count < 20) problems.Add($"{half} {now:0}s: a {car.Kind.Name} off the road at {car.MapPosition} on {car.Chain[0]} (off {car.OffLane:0.0} s, hit {now - car.LastHit:0} s ago) drv off {car.Driver?.OffLine:0.0} tgt {car.Driver?.TargetSpeed:0.0} blk {car.Driver?.Blocked:0.0} gear {car.Controller!.Gear} thr {car.Controller.ThrottleInput:0.00} brk {car.Controller.BrakeInput:0.00} st {car.Controller.SteerInput:0.00} fwd {car.MapForward}");
                }
                // Standing in the player's sight is allowed (a queue the player watches); out of it, a car
                // standing too long is replaced within a look or two.
                if (car.Still > Traffic.StuckSeconds + 1.5f && !traffic.InSight(car.MapPosition)) problems.Add($"{half} {now:0}s: a {car.Kind.Name} stands at {car.MapPosition} on {car.Chain[0]} ({car.Reason}, {(car.Physical ? "physical" : "gliding")}, wants {car.Wanted:0.0}, seen {traffic.InSight(car.MapPosition)}, holding {car.Holding?.Index}) behind {Describe(car.BlockedBy)}");
                // Must come before longestStill is raised on the next line: once that passes 120
                // the note is not written again.
                if (car.Still > 120f && longestStill <= 120f) output.WriteLine($"{half} {now:0}s: a {car.Kind.Name} in sight has stood two minutes at {car.MapPosition} ({car.Reason}) behind {Describe(car.BlockedBy)}");
                longestStill = MathF.Max(longestStill, car.Still);
                if (car.GameObject.Tag == "Player") problems.Add($"{half}: a traffic car carries the player's tag");
            }
            if (registry.ActivePlayerVehicle != player) problems.Add($"{half}: the registry's player vehicle changed");
        }

        // Standing in the city: the traffic goes round it, past the cameras and the coins.
        for (int s = 0; s < Minutes * 60 * 2; s++)
        {
            // Minutes * 60 * 2 rounds of half a second make up the half: 30 minutes are 3600
            // rounds.
            game.Run(0.5);
            Check("standing");
        }
        Assert.Equal(cash, game.Prefs.GetInt(ProfileKeys.Cash));

        // Driving by the assist, a random way at each junction, among the traffic.
        var rng = new Random(7);
        var assist = new DriveAlong(player);
        // Starts the assist from where the car now is. A lane that fits the car's heading is
        // preferred, and the nearest of any heading is the fallback for a car standing across the
        // road.
        void SetOff()
        {
            var p = player.Transform.Position;
            var f = player.Transform.Forward;
            var start = (RoadGraph.World.NearestLane(new Vector2(p.X, p.Z), new Vector2(f.X, f.Z)) ?? RoadGraph.World.NearestLane(new Vector2(p.X, p.Z)))!.Value;
            assist.FollowLanes(start.Lane, start.Along, lane =>
            {
                // Turning back and parking lots are left out; at a dead end the reverse lane is
                // the only way on.
                var options = lane.To.Outgoing.Where(n => n != lane.Reverse && n.Kind != RoadKind.Lot).ToList();
                return options.Count > 0 ? options[rng.Next(options.Count)] : lane.Reverse;
            });
        }
        SetOff();
        float standing = 0f;
        var lastPlace = Vector2.Zero;
        for (int s = 0; s < Minutes * 60 * 2; s++)
        {
            // Ten frames of 1/20 s make the half second that standing counts below. The assist
            // steps before each frame so that its inputs are there when the frame runs.
            for (int f = 0; f < 10; f++) { assist.Step(game.FrameTime); game.Frame(); }
            // Held up for good (a way's end, a wall): the player drives on from the nearest lane.
            var now2 = new Vector2(player.Transform.Position.X, player.Transform.Position.Z);
            // Standing is measured from the last place the car got more than 8 m away from, so a
            // car circling or rocking on one spot counts as held up too.
            if (Vector2.Distance(now2, lastPlace) > 8f) { lastPlace = now2; standing = 0f; } else standing += 0.5f;
            if (standing > 15f || assist.Arrived) { standing = 0f; SetOff(); }
            Check("driving");
        }
        // The summary and problems are written before the assertion, which would otherwise end the
        // test without them.
        output.WriteLine($"{samples} samples, up to {maxCars} cars, {physicalSeen} physical car-samples, {offSamples} off the road, longest still {longestStill:0} s");
        foreach (var p in problems) output.WriteLine(p);
        Assert.Empty(problems);
    }
}
