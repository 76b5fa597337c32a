using System.Numerics;
using Engine.Input;
using TestSupport;
using VehicleKit;

namespace Playthrough;

/// Drives the player's car the way a player does, with held keys only: W and S for the pedals, A and
/// D to steer, Space to hold it still. It looks where the car is and chooses the keys each frame.
public sealed class KeyDriver(TestHost game)
{
    public VehicleController Car => game.Registry.ActivePlayerVehicle ?? throw new InvalidOperationException("no car to drive");
    public Vector2 Position => Flat(Car.Transform.Position);

    void Keys(bool w = false, bool s = false, bool a = false, bool d = false, bool space = false)
    {
        var input = game.Runtime.Input;
        input.SetKey(Key.W, w);
        input.SetKey(Key.S, s);
        input.SetKey(Key.A, a);
        input.SetKey(Key.D, d);
        input.SetKey(Key.Space, space);
    }

    public void Release() => Keys();

    /// Holds keys for a time, as a player holding them.
    public void Hold(double seconds, bool w = false, bool s = false, bool a = false, bool d = false, bool space = false)
    {
        Keys(w, s, a, d, space);
        game.Run(seconds);
        Release();
    }

    /// Drives forward to a point of the map, slowing to stop within reach of it when asked to; false
    /// when it did not get there in time.
    public bool DriveTo(Vector2 target, float cruise, float within, bool stop, double timeout)
    {
        int frames = (int)(timeout / game.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            var car = Car;
            var to = target - Position;
            float distance = to.Length();
            if (distance < within)
            {
                if (stop) Stop();
                else Release();
                return true;
            }
            float turn = SignedAngle(Flat(car.Transform.Forward), to);
            float wanted = cruise;
            if (stop) wanted = MathF.Min(wanted, 8f + 3.6f * MathF.Sqrt(6f * MathF.Max(0f, distance - within)));
            if (MathF.Abs(turn) > 35f) wanted = MathF.Min(wanted, 22f);
            else if (MathF.Abs(turn) > 12f) wanted = MathF.Min(wanted, 45f);
            bool brake = car.Speed > wanted + 8f && car.Speed > 6f;
            Keys(w: car.Speed < wanted - 1f && !brake, s: brake, a: turn < -3f, d: turn > 3f);
            game.Frame();
        }
        Release();
        return false;
    }

    /// Follows points along a road, passing each close by.
    public bool Follow(IEnumerable<Vector2> points, float cruise, double timeout)
    {
        foreach (var p in points)
            if (!DriveTo(p, cruise, within: 9f, stop: false, timeout)) return false;
        return true;
    }

    /// Lets go of the pedal and holds the handbrake until the car stands still.
    public void Stop()
    {
        for (int i = 0; i < 600 && Car.Speed > 0.3f; i++) { Keys(space: true); game.Frame(); }
        Keys(space: true);
        game.Run(0.3);
        Release();
    }

    /// Backs straight up (the automatic box takes reverse when the brake is held at a standstill)
    /// until the car has come as far as the point along its length, then brakes.
    public bool ReverseUntil(Func<Vector2, bool> arrived, double timeout)
    {
        int frames = (int)(timeout / game.FrameTime);
        int i = 0;
        for (; i < frames && !arrived(Position); i++) { Keys(s: true); game.Frame(); }
        bool made = i < frames;
        // In reverse the accelerator brakes.
        for (int k = 0; k < 300 && Car.Speed > 0.3f && Car.Gear < 0; k++) { Keys(w: true); game.Frame(); }
        Stop();
        return made;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// Degrees from the car's heading to the direction, positive to its right.
    public static float SignedAngle(Vector2 heading, Vector2 to)
    {
        float a = MathF.Atan2(heading.X, heading.Y), b = MathF.Atan2(to.X, to.Y);
        float d = (b - a) * 180f / MathF.PI;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }
}
