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

/// The physics step of the real driving scene near the start area (the player's car driving out,
/// every static body of the world, the cities' and the features' triggers) beside Jitter2 alone stepping a copy of the
/// same bodies with what the game asks of it each step: four wheel rays down from the car's corners
/// and every trigger tested against the one body that moves. Rounds alternate between the two.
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
        car.ThrottleInput = 0.5f;
        var world = PhysicsWorld.Of(scene);
        host.RunSeconds(2);

        var sim = world.Simulation;
        int statics = sim.RigidBodies.Count(b => b.MotionType == MotionType.Static);
        int dynamics = sim.RigidBodies.Count(b => b.MotionType == MotionType.Dynamic);
        var triggerBoxes = scene.FindAll<BoxCollider>().Where(b => b.IsTrigger).ToList();

        var bare = new BareWorld(sim, triggerBoxes.Select(t => (t.Transform.Position + t.Center, t.Size * t.Transform.LossyScale / 2)).ToList());
        var ours = new List<double>();
        var whole = new List<double>();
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
            }
            for (int i = 0; i < StepsPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                bare.Step();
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
        Console.WriteLine($"| Jitter2 alone: the same bodies, four wheel rays, {triggerBoxes.Count} trigger tests | {F(theirs)} |");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| ratio | {Median(ours) / Median(theirs):F2} × |"));
        Console.WriteLine($"| whole 0.01 s headless frame (every component, the car's own step and rays) | {F(whole)} |");
    }

    /// A second Jitter world holding copies of the driving world's bodies.
    sealed class BareWorld
    {
        readonly World world = new();
        readonly RigidBody car;
        readonly List<JBoundingBox> triggers;
        readonly List<IDynamicTreeProxy> found = new();
        public int Overlaps;

        public BareWorld(World source, List<(Vector3 Center, Vector3 Half)> triggerBoxes)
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
                    copy.SetMassInertia(b.Mass);
                    copy.Velocity = b.Velocity;
                    moving = copy;
                }
            }
            car = moving ?? throw new InvalidOperationException("no moving body");
            triggers = triggerBoxes.Select(t => new JBoundingBox(t.Center - t.Half, t.Center + t.Half)).ToList();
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

        public void Step()
        {
            // The suspension holds the car up and the engine drives it: here a force against gravity
            // and a steady speed along its heading, so it keeps moving over the same kind of ground.
            car.AddForce(new JVector(0, 9.81f * car.Mass, 0));
            var forward = JVector.Transform(new JVector(0, 0, 1), car.Orientation);
            car.Velocity = forward * 14f + new JVector(0, car.Velocity.Y, 0);
            var down = JVector.Transform(new JVector(0, -1, 0), car.Orientation);
            foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
            {
                var from = car.Position + JVector.Transform(new JVector(x, 0, z), car.Orientation);
                world.DynamicTree.RayCast(from, down, 1.5f, p => p is RigidBodyShape s && s.RigidBody != car, null, out _, out _, out _);
            }
            world.Step(0.01f, multiThread: false);
            var box = car.Shapes[0].WorldBoundingBox;
            foreach (var t in triggers)
                if (box.Min.X <= t.Max.X && box.Max.X >= t.Min.X && box.Min.Y <= t.Max.Y && box.Max.Y >= t.Min.Y && box.Min.Z <= t.Max.Z && box.Max.Z >= t.Min.Z) Overlaps++;
        }
    }
}
