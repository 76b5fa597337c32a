/*
 * Plays the test track the way a player would: Track puts one car on the ground and lets
 * TestTrackRig add the rest, then the tests press dashboard buttons, walk and drive. Each test
 * builds its own host and runs it for half a second before looking anything up in the scene.
 */
using TestSupport;
using System.Numerics;
using EnterExitKit;
using Engine;
using Engine.Input;
using Game.Scenes;
using VehicleKit;

namespace Game.Tests;

public class TestTrackRigTests
{
    static TestHost Track() => TestHost.OnGround(scene =>
    {
        Build.Car(scene, Vector3.Zero);
        TestTrackRig.Add(scene);
    });

    [Fact]
    public void The_test_track_offers_every_view_a_police_car_and_the_walk_around()
    {
        var game = Track();
        game.Run(0.5);
        var rig = game.Scene.FindFirst<VehicleCamera>()!;
        var manager = game.Scene.FindFirst<EnterExitManager>()!;
        var police = game.Scene.FindFirst<PoliceSiren>()!;
        var player = game.Registry.ActivePlayerVehicle!;

        // The drive must begin in some other car, or changing into the police car later would
        // prove nothing.
        Assert.NotEqual("PoliceCar", player.Name);
        Assert.True(manager.InVehicle);
        Assert.True(police.GetComponent<VehicleController>()!.ExternalControl);
        foreach (VehicleCameraView view in Enum.GetValues<VehicleCameraView>()) Assert.True(rig.IsAvailable(view), view.ToString());

        // The siren button on the dashboard.
        game.Runtime.Ui.Press(game.Scene.Find("TopButtons/Siren")!);
        game.Run(0.5);
        Assert.Equal(SirenMode.On, police.Mode);

        // Out of the car, and into the police car.
        manager.GetOut();
        // The walker is set down 1.6 m to the left of the police car, at ground height, and turned
        // a quarter turn right from the car's heading so that it faces the flank.
        manager.Character!.PlaceAt(police.Transform.TransformPoint(new Vector3(-1.6f, 0, 0)) with { Y = 0f },
            police.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        // The manager takes no second interaction until its wait has passed, so time has to run
        // between GetOut and Interact.
        game.Run(1.1);
        manager.Interact();
        Assert.Same(police.GetComponent<VehicleController>(), game.Registry.ActivePlayerVehicle);
        Assert.True(player.ExternalControl);

        game.Runtime.Input.SetKey(Key.W, true);
        game.Run(1);
        Assert.True(game.Registry.ActivePlayerVehicle!.Speed > 3f);
        Assert.True(float.IsFinite(rig.Transform.Position.X));
    }

    [Fact]
    public void The_next_car_button_swaps_the_car_with_the_driver_aboard()
    {
        var game = Track();
        game.Run(0.5);
        var first = game.Registry.ActivePlayerVehicle!;

        game.Runtime.Ui.Press(game.Scene.Find("TopButtons/NextCar")!);
        game.Frame();

        var now = game.Registry.ActivePlayerVehicle!;
        Assert.NotSame(first, now);
        Assert.True(first.GameObject.IsDestroyed);
        var manager = game.Scene.FindFirst<EnterExitManager>()!;
        Assert.Same(now, manager.CurrentVehicle);
        // With ExternalControl still set, the new car would ignore the driver's keys.
        Assert.False(now.ExternalControl);
    }
}
