/*
 * Prints the way, kind, end junctions, length and outer points of the lanes whose text contains
 * either of two fixed fragments, as a look at the road graph without assertions.
 */
using Game.World;
using Xunit.Abstractions;

namespace Game.Tests.Driving;

public class TrafficExplore2(ITestOutputHelper output)
{
    [Fact]
    public void Lanes()
    {
        var g = RoadGraph.World;
        foreach (var l in g.Lanes.Where(l => l.ToString().Contains("A2 8->9") || l.ToString().Contains("Calea Dorobantilor 97->8")))
            output.WriteLine($"{l} way {l.Way.Name} kind {l.Kind} from {l.From.At} to {l.To.At} deg {l.To.Degree} len {l.Length:0} pts {string.Join(" ", l.Points.Take(4).Select(p => $"{p.X:0.0},{p.Y:0.0}"))} ... {l.Points[^1].X:0.0},{l.Points[^1].Y:0.0}");
    }
}
