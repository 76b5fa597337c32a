/*
 * Prints a trace of traffic cars that leave their lane; it asserts nothing, so it fails only on an
 * exception. Over 3600 frames it keeps a log for each car, and when a car first reports being off
 * its lane the last twelve entries are written out.
 */
using Game.Driving.Traffic;
using Game.Profile;
using Xunit.Abstractions;

namespace Game.Tests.Driving;

public class TrafficExplore(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        var game = TestGame.Start(TrafficDensityTests.InBucuresti, scene: GameSetup.Gameplay);
        var traffic = game.First<Traffic>();
        var seen = new Dictionary<TrafficCar, List<string>>();
        var reported = new HashSet<TrafficCar>();
        var lanes = new Dictionary<TrafficCar, Game.World.Lane>();
        for (int f = 0; f < 60 * 60; f++)
        {
            game.Frame();
            foreach (var c in traffic.TrafficCars)
            {
                if (!seen.TryGetValue(c, out var log)) seen[c] = log = new();
                // Chain[0] is compared with the lane noted on the previous frame, so a switch is
                // logged on the frame it is seen.
                if (lanes.TryGetValue(c, out var before) && before != c.Chain[0])
                {
                    var n1 = before.Nearest(c.MapPosition); var n2 = c.Chain[0].Nearest(c.MapPosition);
                    log.Add($"   f{f} switch {before} -> {c.Chain[0]} at {c.MapPosition} first along {n1.Along:0.0}/{before.Length:0.0} d{n1.Distance:0.0} second along {n2.Along:0.0} d{n2.Distance:0.0} to {before.To.At}");
                }
                lanes[c] = c.Chain[0];
                if (f % 30 == 0) log.Add($"f{f} {c.MapPosition.X:0.0},{c.MapPosition.Y:0.0} v{(c.Physical ? c.BodySpeed : c.Speed):0.0} w{c.Wanted:0.0} {c.Reason} {(c.Physical ? "P" : "G")} lane {c.Chain[0]} drv {c.Driver?.CurrentLane} off {c.Driver?.OffLine:0.0} blk {c.Driver?.Blocked:0.0}");
                // Add returns false for a car already in the set, which limits each car to one
                // report.
                if (c.OffLane > 0 && reported.Add(c))
                {
                    output.WriteLine($"OFF {c.Kind.Name} at f{f}:");
                    foreach (var l in log.TakeLast(12)) output.WriteLine("   " + l);
                }
            }
        }
        output.WriteLine($"player {game.Registry.ActivePlayerVehicle!.Transform.Position}");
    }
}
