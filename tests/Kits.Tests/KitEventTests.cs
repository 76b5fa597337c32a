/*
 * Runs a car into a wall in a headless world, resets it, then takes the player out and back in,
 * while one journal collects what the kits report. The registry is listened to while the scene is
 * composed, before the car exists, so that the first claim of the player's place is caught. The
 * car and the manager are listened to once the host has started, and the order of entries is what
 * gets checked.
 */
using System.Numerics;
using EnterExitKit;
using Engine;
using Engine.Physics;
using TestSupport;
using VehicleKit;

namespace Kits.Tests;

public class KitEventTests
{
    [Fact]
    public void The_kits_say_when_the_player_changes_cars_resets_collides_and_gets_out_and_in()
    {
        VehicleController? car = null;
        EnterExitManager? manager = null;
        var journal = new List<string>();
        var game = TestHost.OnGround(scene =>
        {
            VehicleSceneRegistry.Of(scene).PlayerVehicleChanged += v => journal.Add("player " + (v?.Name ?? "none"));
            car = Build.Car(scene, Vector3.Zero);
            car.GameObject.Name = "Car";
            car.GameObject.AddComponent<EnterExitVehicle>();
            var wall = scene.Create("Wall", new Vector3(0, 1, 12));
            wall.AddComponent(new BoxCollider { Size = new Vector3(10, 2, 1) });
            Build.Rig(scene);
            manager = scene.Create("EnterExit").AddComponent<EnterExitManager>();
            manager.Character = scene.Create("Walker").AddComponent<WalkingCharacter>();
        });
        car!.Collided += (_, c) => journal.Add("hit");
        car.WasReset += _ => journal.Add("reset");
        manager!.GotOut += _ => journal.Add("out");
        manager.GotIn += _ => journal.Add("in");

        // The player is seated within this second, after the handlers are attached, which gives
        // the first "in".
        game.Run(1);
        car.PermanentThrottle = true;
        Assert.True(game.RunUntil(() => journal.Contains("hit"), 6));
        car.PermanentThrottle = false;
        car.ResetVehicle();
        manager.GetOut();
        manager.GetIn(car);

        // Seated at the start, then the drive; a crash may report several hits.
        var runs = journal.Where((e, i) => i == 0 || journal[i - 1] != e);
        // Runs of equal entries count once: hit, hit, reset is compared as hit, reset.
        Assert.Equal(["player Car", "in", "hit", "reset", "out", "in"], runs);
    }
}
