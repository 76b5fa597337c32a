/*
 * Checks the physics world through short headless games: bodies at rest and pushed, scenery moved
 * by code, trigger events and ray casts. Each test composes its scene in the TestHost.Start
 * callback, keeps the objects it needs in captured locals, steps frames, then reads transforms,
 * hits or logged events. The locals start as null! and hold objects only once Start has run the
 * callback, so nothing may use them earlier. Crate supplies the bodies and TriggerLog the record
 * of trigger events.
 */
using TestSupport;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace VehicleKit.Tests;

public class PhysicsWorldTests
{
    /// <summary>
    /// Keeps trigger events in order of arrival, each under the name of the other collider, so a
    /// test can check order and count as well as presence.
    /// </summary>
    sealed class TriggerLog : Component
    {
        public readonly List<(string Event, string Other)> Events = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add(("enter", other.Name));
        protected override void OnTriggerExit(Collider other) => Events.Add(("exit", other.Name));
    }

    /// <summary>
    /// The collider keeps its default size, which the tests take to be a unit cube: a crate resting
    /// on ground whose top is at y = 0 has its centre at 0.5.
    /// </summary>
    static GameObject Crate(Scene scene, string name, Vector3 at, bool kinematic = false)
    {
        var go = scene.Create(name, at);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 20;
        rb.IsKinematic = kinematic;
        return go;
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground_and_a_kinematic_one_stays_where_it_was_put()
    {
        GameObject falling = null!, held = null!;
        var t = TestHost.Start(s =>
        {
            Build.Ground(s, 400, 0.9f);
            falling = Crate(s, "Falling", new Vector3(0, 3, 0));
            held = Crate(s, "Held", new Vector3(3, 3, 0), kinematic: true);
        });
        // A push that would send a free 20 kg crate flying. The exact equality on the held crate's
        // position below shows that a kinematic body takes up neither this force nor gravity.
        held.Get<Rigidbody>().AddForce(new Vector3(0, 0, 5000));
        t.Run(3);

        // Half the cube's height, give or take 5 cm for settling. The speed check after it rules
        // out a crate merely passing through this height.
        Assert.InRange(falling.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(falling.Get<Rigidbody>().Velocity.Length() < 0.05f);
        Assert.Equal(new Vector3(3, 3, 0), held.Transform.Position);
    }

    [Fact]
    public void A_wall_the_game_moves_is_hit_where_it_now_stands_among_many_that_stay()
    {
        GameObject wall = null!;
        var t = TestHost.Start(s =>
        {
            Build.Ground(s, 400, 0.9f);
            // The posts fill x 50 to 69 and z 50 to 59, well off the ray along x = 0, so they add
            // colliders to the world without ever being what the ray hits.
            for (int i = 0; i < 200; i++) s.Create($"Post{i}", new Vector3(50 + i % 20, 1, 50 + i / 20)).AddComponent<BoxCollider>();
            wall = s.Create("Wall", new Vector3(0, 1, 10));
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.5f);
        });
        t.Host.Frame();
        var world = PhysicsWorld.Of(wall.Scene!);
        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50, ~0, out var before));
        // The near face of a wall 0.5 m thick centred at z = 10: 10 - 0.25 = 9.75.
        Assert.Equal(9.75f, before.Distance, 2);

        wall.Transform.Position = new Vector3(0, 1, 20);
        // A frame is stepped between the move and the next cast. A wall still held at its old
        // place would answer 9.75 again instead of 19.75.
        t.Host.Frame();
        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50, ~0, out var after));
        Assert.Equal(19.75f, after.Distance, 2);
        Assert.Equal("Wall", after.Collider.Name);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_a_dynamic_one_aside()
    {
        GameObject pusher = null!, crate = null!;
        var t = TestHost.Start(s =>
        {
            Build.Ground(s, 400, 0.9f);
            pusher = Crate(s, "Pusher", new Vector3(-2, 0.5f, 0), kinematic: true);
            crate = Crate(s, "Crate", new Vector3(0, 0.5f, 0));
        });
        for (int i = 0; i < 120; i++)
        {
            // 120 steps of 0.02 m take the pusher from x = -2 to 0.4. Unit cubes touch when their
            // centres are 1 m apart, so contact comes at x = -1, after about 50 frames, and a
            // crate pushed all the way ends near 1.4.
            pusher.Transform.Position += new Vector3(0.02f, 0, 0);
            t.Host.Frame();
        }
        Assert.True(crate.Transform.Position.X > 1f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Trigger_enter_and_exit_arrive_once_per_collider_on_both_sides()
    {
        GameObject zone = null!, car = null!;
        var t = TestHost.Start(s =>
        {
            Build.Ground(s, 400, 0.9f);
            zone = s.Create("Zone", new Vector3(0, 1, 10));
            zone.AddComponent<BoxCollider>().Size = new Vector3(6, 2, 2);
            zone.Get<BoxCollider>().IsTrigger = true;
            zone.AddComponent<TriggerLog>();
            car = s.Create("Car", new Vector3(0, 0.6f, 0), "Player");
            var rb = car.AddComponent<Rigidbody>();
            rb.Mass = 1000;
            // Without gravity the car glides with its box 0.1 m above the ground (0.6 less half
            // its height), so no friction slows it before it is through the zone.
            rb.UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1, 4);
            // The nose reaches from z = 2 to 3, ahead of the body's front at 2. The zone begins at
            // z = 9, so at 10 m/s the nose enters after about 0.6 s and the body after about 0.7
            // s.
            var nose = car.AddChild("Nose", new Vector3(0, 0, 2.5f));
            nose.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
            car.AddComponent<TriggerLog>();
        });
        car.Get<Rigidbody>().Velocity = new Vector3(0, 0, 10);
        t.Run(3);

        var seen = zone.Get<TriggerLog>().Events;
        Assert.Equal(2, seen.Count(e => e.Event == "enter"));
        Assert.Equal(2, seen.Count(e => e.Event == "exit"));
        Assert.Equal(["Nose", "Car"], seen.Where(e => e.Event == "enter").Select(e => e.Other));
        // The log sits on the object with the rigidbody, so a count of two shows that the child
        // collider's entry is reported there as well as the body's own.
        Assert.Equal(2, car.Get<TriggerLog>().Events.Count(e => e.Event == "enter" && e.Other == "Zone"));
    }

    [Fact]
    public void A_hidden_trigger_reports_nothing_and_a_collider_removed_inside_one_leaves_it()
    {
        GameObject hidden = null!, shown = null!, box = null!;
        var t = TestHost.Start(s =>
        {
            // Both spheres share one place and size, so the box is inside each of them and being
            // active is the only difference that can matter.
            foreach (var (name, x) in new[] { ("Hidden", 0f), ("Shown", 0f) })
            {
                var z = s.Create(name, new Vector3(x, 0, 0));
                z.AddComponent<SphereCollider>().Radius = 3;
                z.Get<SphereCollider>().IsTrigger = true;
                z.AddComponent<TriggerLog>();
                if (name == "Hidden") { z.SetActive(false); hidden = z; } else shown = z;
            }
            // Kinematic, because this scene has no ground and a free box would fall out of the
            // sphere and cause an exit by itself.
            box = Crate(s, "Box", Vector3.Zero, kinematic: true);
        });
        t.Run(0.5);
        s_destroy(t, box);
        t.Run(0.5);

        Assert.Empty(hidden.Get<TriggerLog>().Events);
        Assert.Equal([("enter", "Box"), ("exit", "Box")], shown.Get<TriggerLog>().Events);

        static void s_destroy(TestHost t, GameObject go) => t.Scene.Destroy(go);
    }

    [Fact]
    public void Ray_casts_see_only_the_layers_asked_for_and_never_triggers()
    {
        var t = TestHost.Start(s =>
        {
            Build.Ground(s, 400, 0.9f);
            var wall = s.Create("Wall", new Vector3(0, 1, 5));
            wall.Layer = 3;
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.5f);
            var zone = s.Create("Zone", new Vector3(0, 1, 2));
            // This trigger stands between the origin and the wall, so the first cast below would
            // report it if triggers counted.
            zone.AddComponent<BoxCollider>().IsTrigger = true;
        });
        var origin = new Vector3(0, 1, 0);

        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, 20, Physics.AllLayers, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(4.75f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        // With layer 3 masked out only the trigger is left in the ray's way, and the level ray at
        // y = 1 does not meet the ground, so there must be no hit at all.
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 20, ~Physics.LayerBit(3), out _));
        // The wall's face is 4.75 m away, beyond this ray's 4 m.
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 4, Physics.AllLayers, out _));
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, 5, Physics.AllLayers, out var down));
        Assert.Equal("Ground", down.Collider.Name);
        // A ray that starts inside the wall hits it at once, facing back along the ray (never NaN).
        Assert.True(Physics.Raycast(new Vector3(0, 1, 5), -Vector3.UnitY, 5, Physics.AllLayers, out var inside));
        Assert.Equal(("Wall", 0f, new Vector3(0, 1, 0)), (inside.Collider.Name, inside.Distance, inside.Normal));
    }
}
