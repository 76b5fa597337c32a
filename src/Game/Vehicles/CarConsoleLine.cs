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
        if (scene.Service<VehicleSceneRegistry>()?.ActivePlayerVehicle is not { GameObject.IsDestroyed: false } car) return "none";
        var p = car.Transform.Position;
        var forward = car.Transform.Forward;
        float heading = EulerMath.Wrap360(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI);
        var engine = car.EngineRunning ? "engine on" : "engine off";
        var road = OnRoad(p) ? "on road" : "off road";
        return string.Create(CultureInfo.InvariantCulture,
            $"{p.X:F2} {p.Y:F2} {p.Z:F2}\t{heading:F1}\t{car.Speed:F1}\t{DashboardGauges.GearText(car.Gear)}\t{engine}\t{road}");
    }

    /// Whether a point of the world is on a road's surface: within half its width of the nearest road.
    public static bool OnRoad(Vector3 p)
    {
        var at = new Vector2(p.X, p.Z);
        var (segment, nearest) = RoadNetwork.Nearest(at);
        return Vector2.Distance(at, nearest) <= segment.Width / 2f;
    }
}
