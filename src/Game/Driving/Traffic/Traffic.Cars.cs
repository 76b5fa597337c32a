using System.Numerics;
using Engine;

namespace Game.Driving.Traffic;

public sealed partial class Traffic
{
    readonly List<TrafficCar> cars = new();

    public IReadOnlyList<TrafficCar> TrafficCars => cars;

    partial void AddTrafficMovers(List<Mover> into)
    {
        foreach (var car in cars) into.Add(car.AsMover());
    }
}
