using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.World;
using VehicleKit;

namespace Game.Vehicles;

/// The console's `print car`: the player's car in one line, for a program that drives it through the
/// console (a bot, an accessibility tool, a test rig). Fields after "car", separated by tabs: the
/// position "x y z" in metres, the heading in degrees (0 faces +z, north; 90 east), the speed in km/h,
/// the gear as the dashboard shows it ("R", "N" or its number), "engine on" or "engine off", and
/// "on road" or "off road" by the world's road data. A scene without a player car prints "none".
public static class CarConsoleLine
{
    public const string Name = "car";

    /// Registers the line for a new scene (every scene of the game: the garage says "none").
    public static void Register(Scene scene) => ConsoleLines.Of(scene).Add(Name, () => Line(scene));

    public static string Line(Scene scene)
    {
        if (PlayerCar.Of(scene) is not { GameObject.IsDestroyed: false } car) return "none";
        var p = car.Transform.Position;
        var forward = car.Transform.Forward;
        float heading = EulerMath.Wrap360(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI);
        var engine = car.EngineRunning ? "engine on" : "engine off";
        var road = OnRoad(p) ? "on road" : "off road";
        return string.Create(CultureInfo.InvariantCulture,
            $"{p.X:F2} {p.Y:F2} {p.Z:F2}\t{heading:F1}\t{car.Speed:F1}\t{DashboardGauges.GearText(car.Gear)}\t{engine}\t{road}");
    }

    /// Whether a point of the world is on a way's surface (a road, a street, the start lot's way out):
    /// the road network's nearest lane runs a quarter of its way's width from the centre line, so a
    /// point on the tarmac is at most that far from the nearest lane.
    public static bool OnRoad(Vector3 p) =>
        RoadGraph.World.NearestLane(new Vector2(p.X, p.Z)) is { } place && place.Distance <= place.Lane.Way.LaneOffset + 0.01f;
}
