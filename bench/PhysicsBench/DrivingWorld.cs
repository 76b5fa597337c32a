using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Prefs;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using VehicleKit;

namespace PhysicsBench;

/// The physics step of the real driving scene near the start area (the player's car at full throttle
/// driving out, every static body of the world, the cities' and the features' triggers) beside Jitter2
/// alone stepping a copy of the same bodies with what the game asks of it each step: the same car held
/// up by four springs on wheel rays from the game's wheel places (the game's spring and damper rates),
/// driven at the speed the game's car has, and every trigger tested against the one body that moves.
/// Rounds alternate between the two.
static class DrivingWorld
{
    const int Rounds = 10, StepsPerRound = 400;

    public static void Run()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Game.Profile.ProfileKeys.CarSel, 4);
        var runtime = Game.GameSetup.Create(into: new RuntimeOptions { Prefs = prefs });
        var host = new HeadlessHost(runtime, 0.01f).Start(Game.GameSetup.Gameplay);
        host.Frame();
        var scene = runtime.ActiveScene!;
        var car = scene.FindFirst<VehicleController>()!;
        car.ExternalControl = true;
        car.ThrottleInput = 1f;
        var world = PhysicsWorld.Of(scene);
        host.RunSeconds(2);

        var sim = world.Simulation;
        int statics = sim.RigidBodies.Count(b => b.MotionType == MotionType.Static);
        int dynamics = sim.RigidBodies.Count(b => b.MotionType == MotionType.Dynamic);
        var triggerBoxes = scene.FindAll<BoxCollider>().Where(b => b.IsTrigger).ToList();

        var rb = car.GetComponent<Rigidbody>()!;
        var wheels = car.Wheels.Select(w => (w.LocalPosition + Vector3.UnitY * (car.SuspensionTravel * 0.5f) - rb.CenterOfMass, car.SuspensionTravel + w.Radius)).ToList();
        var bare = new BareWorld(sim, triggerBoxes.Select(t => (t.Transform.Position + t.Center, t.Size * t.Transform.LossyScale / 2)).ToList(), wheels, car.SpringRate, car.DamperRate);
        var ours = new List<double>();
        var whole = new List<double>();
        var simulation = new List<double>();
        var theirs = new List<double>();
        long before = world.StepCount;
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < StepsPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Frame();                          // one 0.01 s frame = one fixed step
                whole.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                ours.Add(world.LastStepTime.TotalMicroseconds);
                simulation.Add(world.LastSimulationTime.TotalMicroseconds);
            }
            // Over the same ground as the game's car: the bare car starts each round where it is.
            bare.Follow(sim.RigidBodies.First(b => b.MotionType == MotionType.Dynamic));
            for (int i = 0; i < StepsPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                bare.Step(car.Speed / 3.6f);
                theirs.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
        }
        if (world.StepCount - before != Rounds * StepsPerRound) throw new InvalidOperationException("one frame was not one step");
        string F(List<double> v)
        {
            var sorted = v.OrderBy(x => x).ToList();
            return string.Create(CultureInfo.InvariantCulture, $"median {sorted[sorted.Count / 2]:F1} µs, p99 {sorted[(int)(sorted.Count * 0.99)]:F1} µs");
        }
        double Median(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);
        Console.WriteLine($"driving world near the start: {dynamics} moving bodies, {statics} static bodies, {triggerBoxes.Count} triggers; car at {car.Speed:F0} km/h");
        Console.WriteLine($"| the world's step (flush, sync, Jitter2 step, write-back, triggers, contacts) | {F(ours)} |");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| Jitter2 alone: the same bodies, the car on four springs at {bare.SpeedSum / bare.Steps * 3.6:F0} km/h on average (each round from the game car's place and speed), {triggerBoxes.Count} trigger tests | {F(theirs)} |"));
        Console.WriteLine($"| of which Jitter2's own step (its filters inside: the game's contact recorder and trigger filter) | {F(simulation)} |");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| ratio | {Median(ours) / Median(theirs):F2} × |"));
        Console.WriteLine($"| whole 0.01 s headless frame (every component, the car's own step and rays) | {F(whole)} |");
    }

    /// A second Jitter world holding copies of the driving world's bodies.
    sealed class BareWorld
    {
        readonly World world = new();
        readonly RigidBody car;
        readonly List<JBoundingBox> triggers;
        readonly List<(Vector3 Origin, float Reach)> wheels;
        readonly float[] lastCompression;
        readonly float springRate, damperRate;
        public int Overlaps;
        /// The car's speed along its heading after the last step, m/s.
        public float Speed;
        public double SpeedSum;
        public int Steps;

        public BareWorld(World source, List<(Vector3 Center, Vector3 Half)> triggerBoxes, List<(Vector3 Origin, float Reach)> wheels, float springRate, float damperRate)
        {
            world.Gravity = new JVector(0, -9.81f, 0);
            world.SubstepCount = 1;
            world.SolverIterations = (8, 4);
            RigidBody? moving = null;
            foreach (var b in source.RigidBodies)
            {
                if (b.Shapes.Count == 0 || b.Shapes.Any(IsTrigger)) continue;
                var copy = world.CreateRigidBody();
                foreach (var shape in b.Shapes) copy.AddShape(Copy(shape), MassInertiaUpdateMode.Preserve);
                copy.Position = b.Position;
                copy.Orientation = b.Orientation;
                copy.MotionType = b.MotionType;
                if (b.MotionType == MotionType.Dynamic)
                {
                    copy.SetMassInertia(b.InverseInertia, 1f / b.Mass, setAsInverse: true);
                    copy.Velocity = b.Velocity;
                    copy.AngularVelocity = b.AngularVelocity;
                    copy.Friction = b.Friction;
                    moving = copy;
                }
            }
            car = moving ?? throw new InvalidOperationException("no moving body");
            triggers = triggerBoxes.Select(t => new JBoundingBox(t.Center - t.Half, t.Center + t.Half)).ToList();
            this.wheels = wheels;
            lastCompression = new float[wheels.Count];
            this.springRate = springRate;
            this.damperRate = damperRate;
        }

        static bool IsTrigger(RigidBodyShape s) => s.RigidBody.MotionType == MotionType.Kinematic;

        static RigidBodyShape Copy(RigidBodyShape s) => s switch
        {
            BoxShape box => new BoxShape(box.Size),
            TransformedShape t when t.OriginalShape is BoxShape inner => new TransformedShape(new BoxShape(inner.Size), t.Translation, t.Transformation),
            SphereShape sphere => new SphereShape(sphere.Radius),
            // Mesh ground (the hill, the pier): the same triangles, sharing the immutable mesh.
            TriangleShape triangle => new TriangleShape(triangle.Mesh, triangle.Index),
            _ => throw new NotSupportedException(s.GetType().Name),
        };

        /// Puts the car where the game's car is, as it moves.
        public void Follow(RigidBody game)
        {
            car.Position = game.Position;
            car.Orientation = game.Orientation;
            car.Velocity = game.Velocity;
            car.AngularVelocity = game.AngularVelocity;
        }

        public void Step(float targetSpeed)
        {
            const float dt = 0.01f;
            var q = car.Orientation;
            var up = JVector.Transform(new JVector(0, 1, 0), q);
            var forward = JVector.Transform(new JVector(0, 0, 1), q);
            var right = JVector.Transform(new JVector(1, 0, 0), q);
            // The springs: a ray down from each wheel's place, the game's spring and damper on what it finds.
            int grounded = 0;
            for (int i = 0; i < wheels.Count; i++)
            {
                var (local, reach) = wheels[i];
                var from = car.Position + JVector.Transform(local, q);
                if (!world.DynamicTree.RayCast(from, -up, reach, p => p is RigidBodyShape s && s.RigidBody != car, null, out _, out _, out float lambda))
                {
                    lastCompression[i] = 0;
                    continue;
                }
                grounded++;
                float compression = reach - lambda;
                float force = MathF.Max(springRate * compression + damperRate * (compression - lastCompression[i]) / dt, 0f);
                lastCompression[i] = compression;
                car.AddForce(up * force, from - up * lambda);
            }
            // The tyres: drive to the game's speed along the heading, grip against sliding sideways.
            if (grounded > 0)
            {
                float along = JVector.Dot(car.Velocity, forward), side = JVector.Dot(car.Velocity, right);
                float drive = Math.Clamp((targetSpeed - along) / dt * car.Mass * 0.2f, -car.Mass * 9.81f, car.Mass * 9.81f);
                car.AddForce(forward * drive - right * (side / dt * car.Mass * 0.2f));
            }
            world.Step(dt, multiThread: false);
            Speed = JVector.Dot(car.Velocity, forward);
            SpeedSum += Speed;
            Steps++;
            var box = car.Shapes[0].WorldBoundingBox;
            foreach (var t in triggers)
                if (box.Min.X <= t.Max.X && box.Max.X >= t.Min.X && box.Min.Y <= t.Max.Y && box.Max.Y >= t.Min.Y && box.Min.Z <= t.Max.Z && box.Max.Z >= t.Min.Z) Overlaps++;
        }
    }
}
