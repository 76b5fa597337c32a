using TestSupport;
using System.Numerics;
using EnterExitKit;
using Engine;
using Engine.Input;
using VehicleKit;

namespace Kits.Tests;

public class EnterExitTests
{
    sealed class Walkabout
    {
        public required TestHost Game;
        public required EnterExitManager Manager;
        public required WalkingCharacter Walker;
        public required VehicleController Car;
        public required VehicleCamera Rig;
    }

    /// A walker at the origin facing +z, a car placed by the test, a camera rig and the manager.
    static Walkabout Start(Vector3 carAt, float carYaw, bool startInCar)
    {
        EnterExitManager? manager = null;
        WalkingCharacter? walker = null;
        VehicleController? car = null;
        VehicleCamera? rig = null;
        var game = TestHost.OnGround(scene =>
        {
            car = Build.Car(scene, carAt, carYaw);
            car.GameObject.AddComponent<EnterExitVehicle>();
            walker = scene.Create("Walker").AddComponent<WalkingCharacter>();
            rig = Build.Rig(scene);
            manager = scene.Create("EnterExit").AddComponent<EnterExitManager>();
            manager.Character = walker;
            manager.StartInVehicle = startInCar;
        });
        // Let the car settle on its springs.
        game.Run(1.0);
        return new Walkabout { Game = game, Manager = manager!, Walker = walker!, Car = car!, Rig = rig! };
    }

    [Theory]
    // The car lies across the walker's path (its flank toward the walker) or beside it.
    [InlineData(0f, 1.86f, true)]    // flank 1 m ahead
    [InlineData(0f, 2.56f, false)]   // flank 1.7 m ahead: beyond the ray
    [InlineData(2.2f, 0f, false)]    // to the right
    [InlineData(-2.2f, 0.5f, false)] // to the left
    public void The_forward_ray_finds_a_vehicle_in_front_and_nothing_beside(float x, float z, bool found)
    {
        var w = Start(new Vector3(x, 0, z), 90f, startInCar: false);

        w.Game.Frame();

        Assert.Equal(found, w.Manager.TargetVehicle == w.Car);
        Assert.Equal(found ? "Press ''interaction'' key to Get In" : "", w.Manager.InfoText);
    }

    [Fact]
    public void Getting_out_parks_the_car_and_getting_back_in_returns_control_to_it()
    {
        var w = Start(Vector3.Zero, 0f, startInCar: true);
        var input = w.Game.Runtime.Input;
        Assert.True(w.Manager.InVehicle);
        Assert.False(w.Walker.GameObject.ActiveSelf);

        Tap(w.Game, Key.E);

        Assert.False(w.Manager.InVehicle);
        Assert.True(w.Walker.GameObject.ActiveInHierarchy);
        Assert.True(w.Car.ExternalControl);
        Assert.Equal(1f, w.Car.HandbrakeInput);
        Assert.Same(w.Walker.Transform, w.Rig.Target);
        // Beside the driver's door, on the car's left.
        var local = w.Car.Transform.InverseTransformPoint(w.Walker.Transform.Position);
        Assert.InRange(local.X, -1.8f, -1.1f);

        // Walking: the keys move the walker, not the parked car.
        input.SetKey(Key.W, true);
        w.Game.Run(0.5);
        input.SetKey(Key.W, false);
        Assert.Equal(0f, w.Car.ThrottleInput);
        Assert.True(w.Car.Speed < 1f);

        // Face the car: it is to the walker's right.
        w.Walker.Transform.Rotation = w.Car.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        w.Walker.PlaceAt(w.Car.Transform.TransformPoint(new Vector3(-1.5f, 0, 0)) with { Y = 0f }, w.Walker.Transform.Rotation);
        w.Game.Run(1.1);
        Assert.Same(w.Car, w.Manager.TargetVehicle);

        Tap(w.Game, Key.E);

        Assert.True(w.Manager.InVehicle);
        Assert.Same(w.Car, w.Game.Registry.ActivePlayerVehicle);
        Assert.False(w.Car.ExternalControl);
        Assert.Null(w.Rig.Target);
        Assert.False(w.Walker.GameObject.ActiveSelf);
        input.SetKey(Key.W, true);
        w.Game.Frame();
        Assert.Equal(1f, w.Car.ThrottleInput);
    }

    [Fact]
    public void No_second_interaction_is_taken_before_the_wait_has_passed()
    {
        var w = Start(Vector3.Zero, 0f, startInCar: true);
        w.Manager.WaitTime = 10f;
        w.Manager.GetOut();
        w.Walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        w.Game.Frame();
        Assert.NotNull(w.Manager.TargetVehicle);

        Tap(w.Game, Key.E);
        Assert.False(w.Manager.InVehicle);

        w.Game.Run(10);
        Tap(w.Game, Key.E);
        Assert.True(w.Manager.InVehicle);
    }

    [Fact]
    public void The_player_cannot_get_out_of_a_moving_car()
    {
        var w = Start(Vector3.Zero, 0f, startInCar: true);
        w.Game.Runtime.Input.SetKey(Key.W, true);
        w.Game.Run(3);
        Assert.True(w.Car.Speed > w.Manager.MaxExitSpeed);

        w.Manager.Interact();

        Assert.True(w.Manager.InVehicle);
    }

    static float HeadingOf(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * EulerMath.Rad2Deg;

    [Theory]
    // Key held for three seconds; how far the walk's heading turns (degrees, + to the right).
    [InlineData(Key.W, -3f, 3f)]       // away from the camera: straight on
    [InlineData(Key.D, 60f, 150f)]     // to the right: curving round to the right, the camera following
    [InlineData(Key.A, -150f, -60f)]
    public void On_foot_W_walks_away_from_the_camera_and_A_and_D_curve_the_walk_with_the_camera_coming_round_behind(Key key, float least, float most)
    {
        var w = Start(new Vector3(30, 0, 30), 0f, startInCar: false);
        var input = w.Game.Runtime.Input;
        float cameraBefore = HeadingOf(w.Rig.Transform);
        var from = w.Walker.Transform.Position;
        input.SetKey(key, true);
        w.Game.Run(0.5);
        float walkBefore = HeadingOf(w.Walker.Transform);
        w.Game.Run(3);
        input.SetKey(key, false);
        float turned = VehicleCamera.WrapSigned(HeadingOf(w.Walker.Transform) - walkBefore);
        Assert.InRange(turned, least, most);
        Assert.InRange(VehicleCamera.WrapSigned(HeadingOf(w.Rig.Transform) - cameraBefore), least - 90f, most);
        if (key == Key.W)
        {
            // Straight away from where the camera looked.
            var walked = w.Walker.Transform.Position - from;
            Assert.True(Vector3.Dot(Vector3.Normalize(walked with { Y = 0 }), new Vector3(MathF.Sin(cameraBefore * EulerMath.Deg2Rad), 0, MathF.Cos(cameraBefore * EulerMath.Deg2Rad))) > 0.99f);
        }
    }

    [Fact]
    public void Right_after_getting_out_the_car_beside_the_walker_can_be_got_into_again()
    {
        var w = Start(Vector3.Zero, 0f, startInCar: true);
        Tap(w.Game, Key.E);
        Assert.False(w.Manager.InVehicle);
        w.Game.Run(1.1);
        // Standing at the driver's door, facing the way the car faces.
        Assert.Same(w.Car, w.Manager.TargetVehicle);
        Assert.Equal(EnterExitManager.GetInText, w.Manager.InfoText);
        Tap(w.Game, Key.E);
        Assert.True(w.Manager.InVehicle);
    }

    static void Tap(TestHost game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Frame();
        game.Runtime.Input.SetKey(key, false);
        game.Frame();
    }
}
