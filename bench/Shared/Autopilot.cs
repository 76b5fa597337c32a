// A scripted driver for the driving scene: out of the start area along the road to Bucuresti, through
// the city and onto the motorway east, holding a cruising speed, braking for the bends and backing out
// when it noses into something. The same inputs every run, so every run drives the same way.
using System.Numerics;
using Game.World;
using VehicleKit;

namespace Bench;

public sealed class Autopilot(VehicleController car)
{
    static readonly Vector2[] Route = [.. WorldLayout.Roads[0].Points.Skip(1), new(1500, -2100), new(4300, -2100), new(4700, -1000), new(4600, 0), new(5000, 1100)];
    int next;
    double stuckFor, backingFor;
    public float Cruise = 95f;

    public void Drive(float dt)
    {
        car.ExternalControl = true;
        var p = car.Transform.Position;
        var here = new Vector2(p.X, p.Z);
        while (next < Route.Length - 1 && Vector2.Distance(here, Route[next]) < 30) next++;
        var target = Route[next];
        var local = car.Transform.InverseTransformPoint(new Vector3(target.X, p.Y, target.Y));
        float bend = MathF.Atan2(local.X, local.Z);
        car.SteerInput = Math.Clamp(bend * 2f, -1f, 1f);
        float wanted = MathF.Abs(bend) > 0.5f ? 40 : Cruise;
        car.ThrottleInput = car.Speed < wanted ? 1f : 0f;
        car.BrakeInput = car.Speed > wanted + 12 ? 1f : 0f;
        stuckFor = car.Speed < 2f ? stuckFor + dt : 0;
        if (stuckFor > 3) { backingFor = 2.5; stuckFor = 0; }
        if (backingFor > 0)
        {
            backingFor -= dt;
            car.ThrottleInput = 0f;
            car.BrakeInput = 1f;
            car.SteerInput = -car.SteerInput;
        }
    }
}
