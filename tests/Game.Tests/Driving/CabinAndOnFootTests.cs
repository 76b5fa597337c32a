/*
 * Covers what the player does in and around the car: cabin lights, camera views, the enter-exit
 * canvas, dent repair, walking and photos on foot. Most tests compose a small road with only the
 * pieces they need, while Walkabout builds the shared set for the walking tests and the photo test
 * starts the whole Gameplay scene. Input is held or tapped, the game is run for a set time, and
 * the result is read from named objects or from the registry's active player vehicle. The lengths
 * of the runs matter, because the canvas and the repair take effect only after some time.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using EnterExitKit;
using Game.Driving.Cabin;
using Game.Driving.OnFoot;
using Game.Driving.Repair;
using Game.Profile;
using TestSupport;
using VehicleKit;

namespace Game.Tests.Driving;

public class CabinAndOnFootTests
{
    /// <summary>
    /// Colour and on/off are kept apart: blue after off stores its colour but leaves the light
    /// disabled, and red both sets its colour and enables the light. After that blue shows, since
    /// the light is already on.
    /// </summary>
    [Fact]
    public void Off_leaves_the_cabin_dark_whatever_colour_follows_until_red_lights_it()
    {
        var game = RoadScene.Start(scene =>
        {
            RoadScene.Car(scene);
            scene.Create("Cabin").AddComponent<CabinLightsScript>();
        });
        game.Frame();
        var cabin = game.First<CabinLightsScript>();
        var light = game.Scene.FindWithTag("CabinLight")!.Get<Light>();

        cabin.SetOff();
        cabin.SetBlue();
        Assert.Equal((false, cabin.blue), (light.Enabled, light.Color));
        cabin.SetRed();
        Assert.Equal((true, cabin.red), (light.Enabled, light.Color));
        cabin.SetBlue();
        Assert.Equal((true, cabin.blue), (light.Enabled, light.Color));
    }

    [Fact]
    public void Without_a_cabin_light_the_buttons_do_nothing()
    {
        // No car is created, so there is no object tagged CabinLight to find, and both calls must
        // return without touching a light.
        var game = RoadScene.Start(scene => scene.Create("Cabin").AddComponent<CabinLightsScript>());
        game.Frame();
        var cabin = game.First<CabinLightsScript>();
        cabin.SetRed();
        cabin.SetOff();
        Assert.Null(cabin.CabinLightObject);
    }

    [Fact]
    public void The_cabin_buttons_show_in_the_cockpit_only_and_the_view_switch_still_stores_the_two_main_views()
    {
        Game.Presentation.VehicleCamera? rig = null;
        var game = RoadScene.Start(scene =>
        {
            RoadScene.Car(scene);
            rig = scene.Create("MainCamera").AddComponent<Game.Presentation.VehicleCamera>();
            scene.Create("MainCamera").AddComponent<Camera>();
            CabinLights.Compose(scene, RoadScene.Hud(scene));
        });
        game.Run(0.2);
        var buttons = game.Object("CabinLightButtons");
        Assert.False(buttons.ActiveSelf);
        // Round the views until the switch is back behind the car: the cockpit shows the buttons and
        // writes 1, every view after it hides them and leaves "cam", and the view behind the car writes 2.
        var seen = new List<(VehicleCameraView View, int Cam, bool Shown)>();
        // The switch comes before the test because the round starts and ends in the third-person
        // view. The cap of seven stops the loop if that view never comes round again.
        do
        {
            rig!.ChangeCamera();
            seen.Add((rig.View, game.Prefs.GetInt(ProfileKeys.Cam), buttons.ActiveSelf));
        } while (rig.View != VehicleCameraView.ThirdPerson && seen.Count < 7);
        Assert.Equal((VehicleCameraView.Hood, 1, true), seen[0]);
        // With fewer than three entries the slice checked below would be empty, and Assert.All
        // passes on an empty list.
        Assert.True(seen.Count >= 3);
        // The first and last entries are cut off, leaving the views between them. They must still
        // read the 1 written by the cockpit view, so they store nothing themselves.
        Assert.All(seen.Skip(1).SkipLast(1), s => Assert.Equal((1, false), (s.Cam, s.Shown)));
        Assert.Equal((VehicleCameraView.ThirdPerson, 2, false), seen[^1]);

        // A view set directly (photo mode's orbit, getting back in) is checked too.
        rig!.SetView(VehicleCameraView.Hood);
        Assert.True(buttons.ActiveSelf);
        rig.SetView(VehicleCameraView.Top);
        Assert.False(buttons.ActiveSelf);
    }

    [Fact]
    public void From_the_cockpit_the_underglow_lights_the_road_no_more_and_every_other_view_has_it_back()
    {
        Game.Presentation.VehicleCamera? rig = null;
        VehicleController? car = null;
        var game = RoadScene.Start(scene =>
        {
            car = RoadScene.Car(scene, slot: 1);
            rig = scene.Create("MainCamera").AddComponent<Game.Presentation.VehicleCamera>();
            rig.GameObject.AddComponent<Camera>();
            CabinLights.Compose(scene, RoadScene.Hud(scene));
        });
        game.Run(0.2);
        var set = car!.GameObject.FindDescendant(Game.Content.VehicleParts.Led(2))!;
        set.SetActive(true);
        var glows = set.GetComponentsInChildren<Light>();
        // Assert.All accepts an empty list, so without this check a set with no lights would pass
        // everything that follows.
        Assert.NotEmpty(glows);
        Assert.All(glows, l => Assert.True(l.Enabled));

        rig!.SetView(VehicleCameraView.Hood);
        // The lights follow the view on the next frame, so one has to run before they are read.
        game.Frame();
        Assert.All(glows, l => Assert.False(l.Enabled));
        Assert.True(set.ActiveSelf);                                  // the strips themselves still glow

        rig.SetView(VehicleCameraView.Wheel);
        game.Frame();
        Assert.All(glows, l => Assert.True(l.Enabled));
    }

    [Fact]
    public void The_enter_exit_canvas_is_left_alone_for_a_second_then_shows_only_at_walking_pace()
    {
        GameObject? canvas = null;
        var game = RoadScene.Start(scene =>
        {
            RoadScene.Car(scene, 4, new Vector3(0, 0, -250));
            canvas = scene.Create("XalCanvas", tag: EnterExitUi.CanvasTag);
            canvas.SetActive(true);
        });
        var car = (Game.Driving.Tuning.VehicleController)game.Registry.ActivePlayerVehicle!;
        // Hidden by hand so that a canvas seen later can only have been shown by the car.
        canvas!.SetActive(false);
        game.Run(0.9);
        Assert.False(canvas.ActiveSelf);                 // the first second: as the scene has it
        Assert.False(car.xalcanvasss);
        // 0.9 + 0.2 = 1.1 seconds, just past the first second; the flag turns true at the same
        // time as the car takes over the canvas.
        game.Run(0.2);
        Assert.True(car.xalcanvasss);
        Assert.True(canvas.ActiveSelf);                  // standing: shown

        game.Runtime.Input.SetKey(Key.W, true);
        // The canvas must be gone above 5.5 and back at 5 or below. The half unit between keeps
        // the test clear of the exact limit.
        Assert.True(game.RunUntil(() => car.Speed > 5.5f, 5));
        // RunUntil stops as soon as the speed is reached, so one more frame lets the canvas follow
        // it.
        game.Frame();
        Assert.False(canvas.ActiveSelf);
        game.Runtime.Input.SetKey(Key.W, false);
        game.Runtime.Input.SetKey(Key.S, true);
        Assert.True(game.RunUntil(() => car.Speed <= 5f, 10));
        game.Frame();
        Assert.True(canvas.ActiveSelf);
    }

    [Fact]
    public void Without_an_enter_exit_canvas_the_car_drives_on()
    {
        var game = RoadScene.Start(scene => RoadScene.Car(scene));
        game.Run(1.5);
        var car = (Game.Driving.Tuning.VehicleController)game.Registry.ActivePlayerVehicle!;
        // The flag still turns true after the first second, although there is no canvas to show.
        Assert.True(car.xalcanvasss);
        Assert.Null(car.XALCanvas);
    }

    [Fact]
    public void A_parked_car_keeps_neither_the_players_place_nor_the_canvas()
    {
        GameObject? canvas = null;
        var game = RoadScene.Start(scene =>
        {
            RoadScene.Car(scene, 4, new Vector3(0, 0, -250));
            canvas = scene.Create("XalCanvas", tag: EnterExitUi.CanvasTag);
        });
        var player = game.Registry.ActivePlayerVehicle!;
        // Added to the running scene after the player's car, so the car that registered first has
        // to keep its place.
        var parked = (Game.Driving.Tuning.VehicleController)RoadScene.Car(game.Scene, 3, new Vector3(8, 0, -250));
        Assert.Same(player, game.Registry.ActivePlayerVehicle);
        // Longer than the parked car's own first second, so from here on it could act on the
        // canvas. It stands still, and a standing player's car would show the canvas.
        game.Run(1.2);
        game.Runtime.Input.SetKey(Key.W, true);
        Assert.True(game.RunUntil(() => player.Speed > 10f, 5));
        game.Frame();
        Assert.False(canvas!.ActiveSelf);                // the parked car, standing, does not bring it back
        Assert.True(parked.xalcanvasss);

        // When the player's car goes, the parked one takes its place.
        game.Scene.Destroy(player.GameObject);
        // The handover is read after a frame, once the destroyed car is out of the scene.
        game.Frame();
        Assert.Same(parked, game.Registry.ActivePlayerVehicle);
    }

    [Fact]
    public void Repair_flattens_a_dent_and_a_request_on_a_sound_car_waits_for_the_next_crash()
    {
        var game = RoadScene.Start(scene =>
        {
            RoadScene.Car(scene);
            scene.Create("Repair").AddComponent<RepairCar>();
        });
        game.Run(0.2);
        var car = game.Registry.ActivePlayerVehicle!;
        var repair = game.First<RepairCar>();

        var info = car.GameObject.Get<Game.Content.VehicleModelInfo>();
        // A point on the car's right flank: half the width out from the middle and 45% of the
        // height up, turned into world space. The dents push from there along minus Right, into
        // the body.
        var door = car.Transform.TransformPoint(new Vector3(info.Width / 2, info.Height * 0.45f, 0));
        // Asked for while nothing is bent, the request is neither refused nor used up: it stays
        // pending and mends the dent made next.
        repair.RepairTheCar();
        game.Run(1);
        Assert.True(car.RepairRequested && car.Repaired);      // pending: nothing to mend
        car.Dent(door, -car.Transform.Right, 0.15f);
        Assert.True(car.WorstDent() > 0.05f);
        game.Run(3);
        // The pending request is spent by that repair, so the second dent below stays until
        // someone asks again.
        Assert.Equal((true, false), (car.Repaired, car.RepairRequested));
        // Mended means no deeper than MinDamageDistance, not exactly flat.
        Assert.True(car.WorstDent() <= car.MinDamageDistance);

        car.Dent(door, -car.Transform.Right, 0.15f);
        Assert.False(car.Repaired);
        repair.RepairTheCar();
        // A second request during the repair must neither cancel the first nor leave the car
        // unmended.
        repair.RepairTheCar();
        game.Run(3);
        Assert.True(car.Repaired);
    }

    /// The road's walk-around: the player's car, the game's manager with its canvas and the walker.
    static (TestHost Game, Game.Driving.OnFoot.EnterExitManager Manager, VehicleKit.VehicleController Car) Walkabout()
    {
        var game = RoadScene.Start(scene =>
        {
            RoadScene.Car(scene, 1);
            var hud = RoadScene.Hud(scene);
            Game.Presentation.VehicleCamera? rig = scene.Create("MainCamera").AddComponent<Game.Presentation.VehicleCamera>();
            rig.GameObject.AddComponent<Camera>();
            OnFoot.Compose(scene, hud);
        });
        // Tests tap the interaction key straight after this returns, so the start-up time is spent
        // here.
        game.Run(1.0);
        return (game, game.First<Game.Driving.OnFoot.EnterExitManager>(), game.Registry.ActivePlayerVehicle!);
    }

    [Fact]
    public void On_foot_the_driving_hud_gives_way_and_comes_back_on_getting_in()
    {
        var (game, manager, _) = Walkabout();
        Assert.True(manager.InVehicle);
        Assert.True(game.Object("Dashboard").ActiveSelf);
        game.Tap(Key.E);
        Assert.False(manager.InVehicle);
        Assert.Equal((false, false, true), (game.Object("Dashboard").ActiveSelf, game.Object("VehicleControls").ActiveSelf, game.Object("WalkControls").ActiveSelf));
        Assert.True(game.First<WalkingCharacter>().GameObject.FindDescendant("LeftLeg") is not null);
        // Calling GetIn directly seats the walker without a check of distance or facing, which the
        // theory below covers.
        manager.GetIn(game.Registry.ActivePlayerVehicle!);
        Assert.Equal((true, true, false), (game.Object("Dashboard").ActiveSelf, game.Object("VehicleControls").ActiveSelf, game.Object("WalkControls").ActiveSelf));
    }

    [Theory]
    [InlineData(1.2f, 0f, true)]       // the flank 1.2 units ahead, facing it: the ray finds it
    [InlineData(1.2f, 180f, false)]    // turned away
    [InlineData(2.6f, 0f, false)]      // out of reach
    [InlineData(1.3f, 40f, true)]      // standing by the door, the car a little to one side
    [InlineData(0.6f, 90f, true)]      // at the door looking along the car, either way: within reach
    [InlineData(0.6f, -90f, true)]
    public void The_get_in_button_shows_while_the_walker_faces_something_within_reach(float distance, float turn, bool shown)
    {
        var (game, manager, car) = Walkabout();
        game.Tap(Key.E);
        var walker = game.First<WalkingCharacter>();
        // Stand on the driver's side, facing the car's flank (the car's +x), turned by the given angle.
        var side = -car.Transform.Right;
        // The flank is taken as 0.9 units from the car's middle, so a distance of 1.2 puts the
        // walker 2.1 units from the middle, on the ground at height 0.
        var flank = car.Transform.Position + side * 0.9f;
        var at = (flank + side * distance) with { Y = 0f };
        // The angle turns the walker's forward direction, +z at zero, towards the car. For an
        // unturned car side is (-1, 0, 0), so Atan2 gives 90 degrees, which is +x; the row's turn
        // is then added in radians.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-side.X, -side.Z) + turn * MathF.PI / 180f);
        walker.PlaceAt(at, facing);
        game.Run(1.1);
        Assert.Equal(shown, manager.GetInVehBut!.ActiveSelf);
        // The hint text goes with the button and is empty when the button is hidden.
        Assert.Equal(shown ? EnterExitKit.EnterExitManager.GetInText : "", manager.InfoText);
        if (!shown) return;
        // Where the button shows, the key must do the same job and seat the walker.
        game.Tap(Key.E);
        Assert.True(manager.InVehicle);
    }

    [Fact]
    public void The_walk_plays_while_the_figure_moves_and_it_stands_still_when_it_stops()
    {
        var (game, manager, _) = Walkabout();
        game.Tap(Key.E);
        var look = game.First<WalkerLook>();
        game.Runtime.Input.SetKey(Key.A, true);
        game.Run(0.5);
        Assert.Equal(Game.Driving.OnFoot.WalkerFigure.Walk, look.State);
        // The state alone could change with the figure frozen; a leg turned away from zero shows
        // that the walk really moves it.
        Assert.NotEqual(0f, look.LeftLeg!.Transform.LocalEulerAngles.X);
        game.Runtime.Input.SetKey(Key.A, false);
        game.Run(0.2);
        Assert.Equal(Game.Driving.OnFoot.WalkerFigure.Idle, look.State);
    }

    [Fact]
    public void A_photo_taken_on_foot_holds_the_walker_and_the_doors_and_gives_back_the_walk_not_the_driving_hud()
    {
        // Photo mode is needed together with walking, so this runs the complete Gameplay scene and
        // not the small road.
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        game.Run(1.5);
        var manager = game.First<Game.Driving.OnFoot.EnterExitManager>();
        game.Tap(Key.E);
        game.Run(1.2);
        Assert.False(manager.InVehicle);
        var walker = game.First<WalkingCharacter>();

        game.Tap(Key.P);
        Assert.True(game.First<Game.Presentation.PhotoMode.PhotoMode>().IsOn);
        Assert.False(game.Object("WalkControls").ActiveSelf);
        // Neither the interaction key nor the walking keys do anything while the photo is framed.
        var standing = walker.Transform.Position;
        game.Runtime.Input.SetKey(Key.W, true);
        game.Run(0.5);
        game.Runtime.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(standing, walker.Transform.Position) < 0.01f);
        game.Run(1.2);
        game.Tap(Key.E);
        game.Frame();
        Assert.False(manager.InVehicle);

        game.Tap(Key.P);
        Assert.False(game.First<Game.Presentation.PhotoMode.PhotoMode>().IsOn);
        // Leaving photo mode has to bring back the controls that were showing before it, here the
        // walking ones, with the dashboard still hidden.
        Assert.Equal((false, false, true), (game.Object("Dashboard").ActiveSelf, game.Object("VehicleControls").ActiveSelf, game.Object("WalkControls").ActiveSelf));
        game.Runtime.Input.SetKey(Key.W, true);
        game.Run(0.5);
        game.Runtime.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(standing, walker.Transform.Position) > 0.3f);
    }
}
