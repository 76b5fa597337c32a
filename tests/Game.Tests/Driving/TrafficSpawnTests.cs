using System.Numerics;
using Game.Driving.Traffic;
using Game.World;
using TestSupport;

namespace Game.Tests.Driving;

public class TrafficSpawnTests
{
    [Fact]
    public void Cars_come_into_being_ahead_only_past_what_is_drawn_and_elsewhere_only_out_of_sight()
    {
        var store = new Engine.Prefs.MemoryPreferenceStore();
        TrafficDensityTests.InBucuresti(store);
        var game = TestHost.Start(GameSetup.Options(new BuildSettings(), new Engine.RuntimeOptions { Prefs = store, Ads = new Engine.Ads.SimulatedAdvertisingService() }), GameSetup.Gameplay, 1f / 20f);
        game.Frame();
        var traffic = game.First<Traffic>();
        var player = game.Registry.ActivePlayerVehicle!;
        float drawn = game.Runtime.Quality.DrawDistance;
        var known = new HashSet<TrafficCar>();
        int ahead = 0, behind = 0;
        var problems = new List<string>();
        // The player's car is put further along the longest way every ten seconds, so the road
        // ahead of it is new: the cars left behind go and new ones come.
        var way = RoadGraph.World.Lanes.Where(l => l.Kind != RoadKind.Lot).MaxBy(l => l.Length)!;
        for (int f = 0; f < 20 * 60; f++)
        {
            if (f % 200 == 0)
            {
                var (on, dir) = way.At(MathF.Min(way.Length - 1f, 200f + f * 1.5f));
                player.Body!.Teleport(new Vector3(on.X, WorldLayout.GroundHeight + 0.3f, on.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Y)));
                known.UnionWith(traffic.TrafficCars);
                for (int k = 0; k < 20; k++) game.Frame();
                known.UnionWith(traffic.TrafficCars);
            }
            game.Frame();
            var p = player.Transform.Position;
            var at = new Vector2(p.X, p.Z);
            foreach (var car in traffic.TrafficCars)
            {
                if (!known.Add(car)) continue;
                // A new car has glided at most one frame since it came into being.
                float d = Vector2.Distance(car.MapPosition, at);
                if (traffic.InSight(car.MapPosition, float.MaxValue, coverHides: false))
                {
                    ahead++;
                    if (d < drawn + Traffic.AheadMargin - 3f) problems.Add($"a car came into being {d:0} m ahead, inside the {drawn:0} m drawn");
                }
                else
                {
                    behind++;
                    if (d < Traffic.SpawnNear - 3f) problems.Add($"a car came into being {d:0} m away, out of the view but too near");
                }
                if (Vector2.Distance(car.MapPosition, WorldLayout.StartArea) < Traffic.QuietAroundStart) problems.Add($"a car came into being at the start, {car.MapPosition}");
            }
        }
        Assert.Empty(problems);
        // Both ways of coming: the road ahead fills from beyond the view too.
        Assert.True(ahead > 0 && behind > 0, $"{ahead} ahead, {behind} elsewhere");
        Assert.Equal(Traffic.CarsAt[2], traffic.Cars);
    }
}
