/*
 * Runs a ground scene with one car and reads back where the camera rig ends up, what it shows and
 * how the touch controls look. The view tests share Start, which builds a recording rig, while the
 * scenery, touch and reverse tests compose their own scenes. Throughout, a key, pointer, view or
 * scene change is made first and at least one frame is run before the result is read, because the
 * rig and the controls respond as frames pass.
 */
using TestSupport;
using System.Numerics;
using Engine;
using VehicleKit;

namespace Kits.Tests;

public class VehicleCameraTests
{
    /// <summary>
    /// Keeps each view passed to the hook, which shows choices that View alone would hide, such as
    /// third person picked again while it is already showing.
    /// </summary>
    sealed class RecordingCamera : VehicleCamera
    {
        public readonly List<VehicleCameraView> Selected = new();
        protected override void OnViewSelected(VehicleCameraView view) => Selected.Add(view);
    }

    /// <summary>
    /// The mounts go on the car and setUp runs on the rig while the scene is composed, so both are
    /// in place before the first frame. The rig has then run for 0.2 seconds when the caller gets
    /// it.
    /// </summary>
    static (TestHost Game, RecordingCamera Rig) Start(Action<VehicleCamera> setUp, params string[] mountsOnCar)
    {
        RecordingCamera? rig = null;
        var game = TestHost.OnGround(scene =>
        {
            var car = Build.Car(scene, Vector3.Zero);
            foreach (var name in mountsOnCar) car.GameObject.AddChild(name, new Vector3(0, 1, 0));
            var go = scene.Create("MainCamera");
            go.AddComponent<Engine.Rendering.Camera>();
            rig = go.AddComponent<RecordingCamera>();
            setUp(rig);
        });
        game.Run(0.2);
        return (game, rig!);
    }

    /// <summary>
    /// Runs a frame after every press and notes the view as its number, so three presses may read
    /// "1 2 3". It also checks that the switch counter agrees with the view after skipped views,
    /// not just after plain steps.
    /// </summary>
    static string Presses(TestHost game, VehicleCamera rig, int count)
    {
        var shown = new List<int>();
        for (int i = 0; i < count; i++)
        {
            rig.ChangeCamera();
            game.Frame();
            shown.Add((int)rig.View);
            Assert.Equal((int)rig.View, rig.ViewSwitchCounter);
        }
        return string.Join(' ', shown);
    }

    /// <summary>
    /// Third person is view 0 and has no permission of its own, so it is what remains when all
    /// others are refused. With hood and fixed refused, 1 and 3 drop out and the cycle is 2 4 5 0.
    /// </summary>
    [Theory]
    // Permission of the hood, wheel, fixed, cinematic and top views; the views seven presses show.
    [InlineData(true, true, true, true, true, "1 2 3 4 5 0 1")]
    [InlineData(false, true, false, true, true, "2 4 5 0 2 4 5")]
    [InlineData(true, false, false, false, true, "1 5 0 1 5 0 1")]
    [InlineData(false, false, false, false, false, "0 0 0 0 0 0 0")]
    public void The_view_switch_cycles_through_the_permitted_views_and_skips_the_others(bool hood, bool wheel, bool fixedView, bool cinematic, bool top, string expected)
    {
        var (game, rig) = Start(r =>
        {
            r.UseHoodView = hood; r.UseWheelView = wheel; r.UseFixedView = fixedView;
            r.UseCinematicView = cinematic; r.UseTopView = top;
        });

        Assert.Equal(expected, Presses(game, rig, 7));
        // The game's hook hears every choice, a repeated third-person view included.
        Assert.Equal(expected, string.Join(' ', rig.Selected.Select(v => (int)v)));
    }

    [Fact]
    public void A_permitted_view_whose_mount_the_vehicle_lacks_is_skipped()
    {
        // The car has only the wheel mount and the rig may not make others, so views 1, 3 and 4
        // are passed over. Third person and top need no mount and stay in the cycle.
        var (game, rig) = Start(r => r.CreateMissingMounts = false, VehicleCamera.WheelMountName);

        Assert.Equal("2 5 0 2 5", Presses(game, rig, 5));
    }

    [Fact]
    public void Every_view_places_the_camera_near_the_car_and_looking_at_it()
    {
        var (game, rig) = Start(_ => { });
        var car = game.Registry.ActivePlayerVehicle!;
        // Six passes with a switch at the end of each cover views 0 to 5 once, provided that none
        // is skipped.
        for (int i = 0; i < 6; i++)
        {
            game.Frame();
            var toCar = car.Transform.Position - rig.Transform.Position;
            Assert.InRange(toCar.Length(), 0f, rig.TopHeight + 2f);
            // Hood and wheel are left out because their eye sits on the car itself, where the
            // direction to its origin says little. A dot product above 0.7 allows about 45 degrees
            // off the line to the car.
            if (rig.View is VehicleCameraView.ThirdPerson or VehicleCameraView.Fixed or VehicleCameraView.Cinematic or VehicleCameraView.Top)
                Assert.True(Vector3.Dot(Vector3.Normalize(toCar), rig.Transform.Forward) > 0.7f, $"{rig.View} looks away from the car");
            rig.ChangeCamera();
        }
        Assert.Same(rig.GameObject, game.Registry.ActivePlayerCamera);
    }

    [Fact]
    public void A_drag_on_empty_screen_turns_the_orbit_and_a_drag_that_starts_on_a_button_does_not()
    {
        var (game, rig) = Start(_ => { });
        var canvas = game.Scene.Create("Ui");
        canvas.AddComponent<Engine.UI.Canvas>();
        var button = canvas.AddChild("Button");
        var rt = button.AddComponent<Engine.UI.RectTransform>();
        // Anchored at the corner, the button covers 0 to 200 both ways: the drag from (100, 100)
        // starts on it, the one from (700, 400) does not.
        rt.Anchor = rt.Pivot = Vector2.Zero;
        rt.Size = new Vector2(200, 200);
        button.AddComponent<Engine.UI.Button>();

        // Press, move and release each get their own frame, so the rig sees the pointer go down at
        // the starting point before it moves. The result is the change in yaw, which lets the two
        // drags be measured one after the other.
        float Drag(Vector2 from)
        {
            float before = rig.OrbitYaw;
            var input = game.Runtime.Input;
            input.PointerPosition = from;
            input.SetMouseButton(0, true);
            game.Frame();
            input.PointerPosition = from + new Vector2(120, 0);
            game.Frame();
            input.SetMouseButton(0, false);
            game.Frame();
            return rig.OrbitYaw - before;
        }

        Assert.Equal(0f, Drag(new Vector2(100, 100)));
        Assert.Equal(120 * rig.OrbitSensitivity, Drag(new Vector2(700, 400)), 3);
    }
}

public class ChaseCameraSceneryTests
{
    [Fact]
    public void The_chase_camera_stops_short_of_a_wall_behind_the_car_and_eases_back_once_it_is_gone()
    {
        VehicleCamera rig = null!;
        GameObject wall = null!;
        var game = TestHost.OnGround(scene =>
        {
            Build.Car(scene, Vector3.Zero);
            rig = Build.Rig(scene);
            // Three metres behind the car, across the camera's way.
            wall = scene.Create("Wall", new Vector3(0, 1.5f, -3f));
            // At 0.4 deep the wall spans z = -3.2 to -2.8, and -2.8 is the near face the camera
            // must stay in front of.
            wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(10, 3, 0.4f);
        });
        game.Run(0.5);
        var car = game.Registry.ActivePlayerVehicle!;
        Assert.True(rig.Transform.Position.Z > -3f + 0.2f, $"the camera is at z = {rig.Transform.Position.Z}, behind the wall");
        Assert.True(Vector3.Distance(rig.Transform.Position, car.Transform.Position) >= rig.SceneryMinDistance - 0.01f);

        game.Scene.Destroy(wall);
        game.Frame();
        // Taken one frame after the wall goes. A camera that jumped straight back would already be
        // far out here and could not gain the further 2 metres asked for below, so this is what
        // proves the easing.
        float justAfter = rig.Transform.Position.Z;
        game.Run(2);
        Assert.True(rig.Transform.Position.Z < justAfter - 2f, "the camera moved back out to its distance");
        Assert.InRange(rig.Transform.Position.Z, -rig.ThirdPersonDistance - 0.5f, -rig.ThirdPersonDistance + 0.8f);
    }

    [Fact]
    public void The_hood_view_clips_near_the_eye_and_the_other_views_keep_the_cameras_own_distance()
    {
        var game = TestHost.OnGround(scene => { Build.Car(scene, Vector3.Zero); Build.Rig(scene); });
        game.Run(0.2);
        var rig = game.Scene.FindFirst<VehicleCamera>()!;
        var camera = rig.GetComponent<Engine.Rendering.Camera>()!;
        // Read before the hood view is chosen, as that view overwrites the camera's value.
        float own = camera.NearClip;
        rig.SetView(VehicleCameraView.Hood);
        game.Frame();
        Assert.Equal(rig.HoodNearClip, camera.NearClip);
        rig.SetView(VehicleCameraView.ThirdPerson);
        game.Frame();
        Assert.Equal(own, camera.NearClip);
    }
}

public class TouchControlsDeviceTests
{
    [Fact]
    public void The_touch_controls_shrink_and_fade_while_the_keyboard_drives_and_come_back_at_the_next_click()
    {
        VehicleTouchControls controls = null!;
        var game = TestHost.OnGround(scene => { Build.Car(scene, Vector3.Zero); controls = VehicleTouchControls.Build(scene); });
        VehicleKitSettings.Of(game.Runtime).MainInputType = MainInputTypes.Mobile;
        game.Run(0.2);
        // Names the controls that are active in the hierarchy, in order, so one string comparison
        // catches any that vanish or appear.
        string Shown() => string.Join(",", controls.Root!.GetComponentsInChildren<Engine.UI.RectTransform>(includeHidden: true)
            .Where(r => r.GameObject.ActiveInHierarchy).Select(r => r.Name));
        var gas = controls.GasButton!;
        var size = game.Runtime.Ui.RectOf(gas);
        var colour = gas.Get<Engine.UI.Image>().Color;
        string before = Shown();

        // A single frame of a held driving key is enough to make the controls compact, and they
        // stay so after it is released.
        game.Runtime.Input.SetKey(Engine.Input.Key.W, true);
        game.Frame();
        game.Runtime.Input.SetKey(Engine.Input.Key.W, false);
        game.Frame();
        Assert.True(controls.Compact);
        var small = game.Runtime.Ui.RectOf(gas);
        Assert.Equal(size.Width * controls.CompactScale, small.Width, 2);
        // The left edge can only move right if the button shrinks toward its right side.
        Assert.True(small.X > size.X, "it shrinks toward its corner");
        Assert.Equal(colour.A * controls.CompactAlpha, gas.Get<Engine.UI.Image>().Color.A, 3);
        Assert.Equal(before, Shown());                            // the same controls show, only smaller

        game.Runtime.Input.SetMouseButton(0, true);
        game.Frame();
        game.Runtime.Input.SetMouseButton(0, false);
        game.Frame();
        Assert.False(controls.Compact);
        // Size and colour must return exactly, so the compact look may not be scaled from an
        // already shrunken state.
        Assert.Equal(size, game.Runtime.Ui.RectOf(gas));
        Assert.Equal(colour, gas.Get<Engine.UI.Image>().Color);
    }
}

public class ChaseCameraReverseTests
{
    [Fact]
    public void The_chase_camera_stays_behind_a_car_that_stops_and_selects_reverse_and_turns_round_once_it_backs_up()
    {
        VehicleCamera rig = null!;
        var game = TestHost.OnGround(scene => { Build.Car(scene, Vector3.Zero); rig = Build.Rig(scene); }, groundSize: 800);
        VehicleKitSettings.Of(game.Runtime).MainInputType = MainInputTypes.Keyboard;
        game.Run(1);
        var car = game.Registry.ActivePlayerVehicle!;
        var input = game.Runtime.Input;
        input.SetKey(Engine.Input.Key.W, true);
        game.Run(3);
        input.SetKey(Engine.Input.Key.W, false);
        input.SetKey(Engine.Input.Key.S, true);                   // brake to a stop, and hold on: reverse

        // The camera is behind the car when it is on the side the car's tail points to.
        bool Behind() => Vector3.Dot(rig.Transform.Position - car.Transform.Position, car.Transform.Forward) < -2f;
        // Speed along the tail in km/h: rolling back at 2 m/s gives 7.2, and driving forward gives
        // a negative number.
        float Backing() => -Vector3.Dot(car.Body!.Velocity, car.Transform.Forward) * 3.6f;
        Assert.True(game.RunUntil(() => car.Gear == -1, 10));
        // The position is checked before the speed at each evaluation, so the camera must still be
        // behind at the moment the car first exceeds ReverseViewSpeed.
        Assert.True(game.RunUntil(() => { Assert.True(Behind(), $"turned round backing at {Backing()} km/h"); return Backing() > rig.ReverseViewSpeed; }, 5));

        // S is still held, so the car keeps backing while the camera comes round to the other
        // side.
        game.Run(1.5);                                          // backing up for real now
        Assert.Equal(-1f, rig.DrivingDirection);
        Assert.True(Vector3.Dot(rig.Transform.Position - car.Transform.Position, car.Transform.Forward) > 2f, "the camera looks the way the car goes");
    }
}
