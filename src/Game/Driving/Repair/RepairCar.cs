using Engine;
using Game.Vehicles;

namespace Game.Driving.Repair;

/// The repair button: asks the player's car to mend its dents (the car does it over the next
/// frames). Free. Its operation name is the one the scene's button uses.
public sealed class RepairCar : Component
{
    public void RepairTheCar()
    {
        if (PlayerCar.Of(Scene) is { } car) car.RepairRequested = true;
    }
}
