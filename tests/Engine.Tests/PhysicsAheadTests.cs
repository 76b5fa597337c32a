/*
 * Checks that static colliders built while a scene is composed in advance end up where the live
 * scene has them, as they do when the scene is built on load. Start puts a test's own scene in as
 * build index 1, waits for it to be prepared when asked to, then loads it. Hit probes the result
 * with a vertical ray, so positions are read from the physics world and not from the transforms.
 */
using System.Numerics;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests;

public class PhysicsAheadTests
{
    /// Moves its object in Awake: a static collider that is somewhere else once its scene wakes.
    sealed class MoveOnWake : Component
    {
        /// <summary>
        /// A collider placed from the position given to Create would stay behind at the old spot,
        /// as this one is applied in Awake.
        /// </summary>
        public Vector3 To;
        protected internal override void Awake() => Transform.LocalPosition = To;
    }

    /// <summary>
    /// With ahead false the wait and the service check are skipped; the rest of the path is shared,
    /// so the two ways can be compared.
    /// </summary>
    static TestHost Start(Action<Scene> road, bool ahead)
    {
        var host = TestHost.Start(_ => { }, frameTime: 0.01f, configure: o =>
        {
            o.Scenes.RemoveAll(d => d.BuildIndex == 1);
            o.Scenes.Add(new SceneDefinition(1, "Road", road));
        });
        host.Runtime.ComposeAhead = ahead;
        host.Runtime.PrepareScene(1);
        // Polls up to 2000 times with a 1 ms sleep; a scene still not prepared by then fails the
        // test on the next line.
        for (int i = 0; i < 2000 && ahead && host.Runtime.PreparedScene is null; i++) Thread.Sleep(1);
        if (ahead) Assert.Null(host.Runtime.PreparedScene!.Service<PhysicsWorld>());   // made, not yet the scene's
        host.Load(1);
        return host;
    }

    /// <summary>
    /// The ray starts at y 50 and goes 100 down, so it covers y 50 to -50. A miss gives null, a hit
    /// the collider's name and the height.
    /// </summary>
    static string? Hit(TestHost host, float x) =>
        Engine.Physics.Physics.Raycast(host.Scene, new Vector3(x, 50, 0), -Vector3.UnitY, 100, ~0, out var hit) ? $"{hit.Collider.Name} {hit.Point.Y:F2}" : null;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Static_colliders_of_a_scene_composed_ahead_are_where_the_woken_scene_has_them(bool ahead)
    {
        var host = Start(s =>
        {
            // A box 2 high centred at y -1 has its top at 0; the other boxes are centred at 0 and
            // are hit at 1.
            s.Create("Slab", new Vector3(0, -1, 0)).AddComponent(new BoxCollider { Size = new Vector3(4, 2, 4) });
            var moved = s.Create("Moved", new Vector3(10, 0, 0));
            moved.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            moved.AddComponent(new MoveOnWake { To = new Vector3(20, 0, 0) });
            var hidden = s.Create("Hidden", new Vector3(30, 0, 0));
            hidden.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            hidden.SetActive(false);
            s.Create("Sensor", new Vector3(40, 0, 0)).AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        }, ahead);

        Assert.Equal("Slab 0.00", Hit(host, 0));
        Assert.Null(Hit(host, 10));
        Assert.Equal("Moved 1.00", Hit(host, 20));
        Assert.Null(Hit(host, 30));
        host.Object("Hidden").SetActive(true);
        Assert.Equal("Hidden 1.00", Hit(host, 30));
        // The simulation's own fixed body and the four colliders': nothing made ahead is left over.
        Assert.Equal(5, host.World.Simulation.RigidBodies.Count);
    }

    [Fact]
    public void A_body_falls_on_a_floor_made_ahead_as_on_one_made_on_load()
    {
        Vector3 Fall(bool ahead)
        {
            var host = Start(s =>
            {
                Build.Ground(s, 50);
                var box = s.Create("Box", new Vector3(0.3f, 3, 0.1f));
                box.AddComponent(new BoxCollider());
                box.AddComponent(new Rigidbody { Mass = 5 });
            }, ahead);
            host.Run(2);
            return host.Object("Box").Transform.Position;
        }
        // Compared without a tolerance: both runs must take the same steps to the last bit.
        Assert.Equal(Fall(false), Fall(true));
    }

    [Fact]
    public void A_static_collider_the_game_moves_itself_or_through_its_parent_is_hit_where_it_now_is()
    {
        var host = Start(s =>
        {
            var holder = s.Create("Holder", new Vector3(0, 0, 0));
            holder.AddChild("Gate").AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            s.Create("Post", new Vector3(10, 0, 0)).AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        }, ahead: true);
        host.Frame();
        Assert.Equal("Gate 1.00", Hit(host, 0));

        // The gate's local position stays 0, so its new x of 30 comes from the holder alone.
        host.Object("Holder").Transform.LocalPosition = new Vector3(30, 0, 0);   // the parent moves
        host.Object("Post").Transform.LocalPosition = new Vector3(50, 0, 0);     // the collider's own object moves
        host.Frame();
        Assert.Null(Hit(host, 0));
        Assert.Equal("Gate 1.00", Hit(host, 30));
        Assert.Null(Hit(host, 10));
        Assert.Equal("Post 1.00", Hit(host, 50));

        // Gone and back: it is followed again, not twice.
        host.Object("Post").SetActive(false);
        host.Frame();
        Assert.Null(Hit(host, 50));
        host.Object("Post").SetActive(true);
        // Moved after it is switched on and before a frame runs, so it must come back at 70 and
        // not at the 50 it left.
        host.Object("Post").Transform.LocalPosition = new Vector3(70, 0, 0);
        host.Frame();
        Assert.Equal("Post 1.00", Hit(host, 70));
    }
}
