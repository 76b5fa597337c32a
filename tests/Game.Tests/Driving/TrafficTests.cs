using System.Numerics;
using Engine.Prefs;
using Game.Driving.Traffic;
using Game.Profile;
using Game.Settings;
using Xunit.Abstractions;

namespace Game.Tests.Driving;

public class TrafficTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.SpawnOras, 1); p.SetInt(ProfileKeys.CarSel, 1); }, scene: GameSetup.Gameplay);
        var traffic = game.First<Traffic>();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        game.Run(10f);
        output.WriteLine($"blocks {Pavements.Blocks.Count} in bucuresti {Pavements.Blocks.Count(b => b.City.Index == 1)} car {game.Registry.ActivePlayerVehicle?.Transform.Position}");
        output.WriteLine($"parked {traffic.Parked} people {traffic.People} density {traffic.Density} in {sw.ElapsedMilliseconds} ms");
    }
}
public class TrafficModelCounts(ITestOutputHelper output)
{
    [Fact]
    public void Count()
    {
        foreach (var k in TrafficModels.Kinds)
            output.WriteLine($"{k.Name}: paint {k.Paint.TriangleCount} parts {string.Join(",", k.Parts.Select(p => p.Mesh.Name + "=" + p.Mesh.TriangleCount))}");
    }
}
