using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Ui;

namespace Game.Driving.Traffic;

/// Puts the road's life in the world: the zebra crossings and the parked cars (part of the still
/// world), and the traffic that brings the cars and people.
public static class RoadTraffic
{
    /// Trigger volumes no bigger than this across are places to keep clear (bays, washes, rings);
    /// bigger ones are the cities' own.
    const float PlaceSize = 30f;

    public static Traffic Compose(Scene scene, Hud hud)
    {
        var traffic = scene.Create("Traffic").AddComponent<Traffic>();
        foreach (var trigger in scene.FindAll<BoxCollider>(includeHidden: true))
        {
            if (!trigger.IsTrigger || MathF.Max(trigger.Size.X, trigger.Size.Z) > PlaceSize) continue;
            var p = trigger.Transform.TransformPoint(trigger.Center);
            traffic.KeepClear.Add(new Vector2(p.X, p.Z));
        }
        Pavements.Compose(scene);
        traffic.Parked = ParkedCars.Compose(scene, traffic.KeepClear);
        return traffic;
    }
}
