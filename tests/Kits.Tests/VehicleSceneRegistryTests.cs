/*
 * Checks that the registry knows the player's car without waiting for a frame, whether it was
 * cloned from a template or spawned by index, and that a bad index leaves the scene as it was.
 * Arrival is asserted straight after the call, whereas departure is asserted after a frame.
 */
using TestSupport;
using System.Numerics;
using Engine;
using VehicleKit;

namespace Kits.Tests;

public class VehicleSceneRegistryTests
{
    [Fact]
    public void A_fresh_clone_of_a_vehicle_template_is_the_active_player_vehicle_at_once()
    {
        var game = TestHost.OnGround(_ => { });
        game.Run(0.1);
        var template = VehicleBuilder.Template(VehiclePresets.Saloon);

        var clone = game.Scene.Instantiate(template, new Vector3(0, 0.5f, 0), Quaternion.Identity);

        // No frame has run since the clone was made.
        Assert.Same(clone.Get<VehicleController>(), game.Registry.ActivePlayerVehicle);
        game.Scene.Destroy(clone);
        game.Frame();
        Assert.Null(game.Registry.ActivePlayerVehicle);
    }

    [Fact]
    public void A_spawned_demo_vehicle_is_the_players_controllable_with_its_engine_running()
    {
        var game = TestHost.OnGround(scene => Build.Car(scene, Vector3.Zero));
        game.Run(0.2);
        var old = game.Registry.ActivePlayerVehicle!;
        var at = new Vector3(10, 0.6f, 4);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var spawned = game.Registry.SpawnDemoVehicle(game.Scene, 2, at, facing);

        Assert.NotNull(spawned);
        Assert.NotSame(old, spawned);
        Assert.Same(spawned, game.Registry.ActivePlayerVehicle);
        Assert.Equal(VehiclePresets.All[2].Name, spawned.Name);
        Assert.True(spawned.EngineRunning);
        Assert.False(spawned.ExternalControl);
        // No frame has run since the spawn, so gravity has not yet moved the car from the
        // requested spot.
        Assert.True(Vector3.Distance(at, spawned.Transform.Position) < 1e-4f);

        game.Runtime.Input.SetKey(Engine.Input.Key.W, true);
        game.Frame();
        // Full throttle from a held key shows that the new car, not the old one, listens to the
        // player.
        Assert.Equal(1f, spawned.ThrottleInput);
    }

    /// <summary>
    /// One index lies below the first demo vehicle and the other beyond the last.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_index_that_names_no_demo_vehicle_spawns_nothing(int index)
    {
        var game = TestHost.OnGround(_ => { });
        game.Run(0.1);
        // Hidden vehicles are counted too, so one created and left inactive would also fail the
        // test.
        int before = game.Scene.FindAll<VehicleController>(includeHidden: true).Count;

        Assert.Null(game.Registry.SpawnDemoVehicle(game.Scene, index, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(before, game.Scene.FindAll<VehicleController>(includeHidden: true).Count);
    }
}
