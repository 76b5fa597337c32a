using System.Numerics;
using Engine;
using Game.Ui;
using VehicleKit;

namespace Game.World;

/// Puts the player's car back on the nearest road, facing along it the way it was heading: when the
/// player asks (T, while driving) and by itself when the car has fallen below the world.
/// Its operation name is the one the console reaches.
public sealed class RoadRecovery : Component
{
    /// Below this height a car has left the world and is brought back.
    public const float FallLimit = WorldLayout.GroundHeight - 25f;

    /// How often the car has been brought back this drive.
    public int Recoveries;

    protected override void Update()
    {
        var car = VehicleSceneRegistry.Of(Scene!).ActivePlayerVehicle;
        if (car is null) return;
        bool driving = car.CanControl && !car.ExternalControl;
        if ((driving && KeyMap.Pressed(Runtime, KeyMap.BackToRoad)) || car.Transform.Position.Y < FallLimit) PutBack(car);
    }

    /// The player's car back on the road now.
    public void BackToRoad()
    {
        if (VehicleSceneRegistry.Of(Scene!).ActivePlayerVehicle is { } car) PutBack(car);
    }

    void PutBack(VehicleController car)
    {
        var p = car.Transform.Position;
        var forward = car.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        var (point, along, surface) = RoadNetwork.PlaceOnRoad(new Vector2(p.X, p.Z), heading);
        var at = new Vector3(point.X, WorldLayout.GroundHeight + surface + car.RideHeight() + 0.3f, point.Y);
        car.PlaceAt(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, along * MathF.PI / 180f));
        Recoveries++;
    }
}
