/*
 * Checks when a car gets dirty and what a wash does about it. Start gives each test a CarGetsDirty
 * with seven fresh films, a wash bay with its panel and water, and optionally a walker and a car;
 * the test sets flags to choose a film, runs the clock and looks at which film carries the dirt
 * texture. A wash lasts six seconds, holds the player's car, cleans the film at its end and starts
 * the 300-second countdown again. The last theory follows the same path through the real drive, a
 * restart and the return to the garage.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using EnterExitKit;
using Game.Content;
using Game.Driving.CarWash;
using Game.Profile;
using TestSupport;

namespace Game.Tests.Driving;

public class DirtAndWashTests
{
    /// <summary>
    /// Films keeps the order in which Start hands them out: T1, T5, sprinter, Iveco Daily, Ford
    /// Transit, UAZ, Amarok. Tests pick a film by that index, so T5 is Films[1].
    /// </summary>
    sealed record Wash(TestHost Game, CarGetsDirty Dirt, CarWash CarWash, Material[] Films, GameObject Panel, GameObject Water);

    /// A dirt component with seven films of its own and the flags given, a wash bay, and (when asked)
    /// the walker standing first in the scene and the player's car.
    static Wash Start(Action<CarGetsDirty> flags, bool withCar = true, float frameTime = 1f / 60f)
    {
        var films = Enumerable.Range(1, 7).Select(i => new Material("Film" + i)).ToArray();
        CarGetsDirty? dirt = null;
        CarWash? wash = null;
        var game = RoadScene.Start(scene =>
        {
            if (withCar)
            {
                // Created before the car, so a wash that held the first body it found would freeze
                // the walker and be caught.
                scene.Create("Walker", new Vector3(8, 0, 0)).AddComponent<WalkingCharacter>();
                RoadScene.Car(scene, 2);
            }
            dirt = scene.Create("Dirt").AddComponent(new CarGetsDirty
            {
                Dirt = Textures.Dirt,
                T1mat = films[0], T5mat = films[1], Sprintermat = films[2], IvecoDailymat = films[3],
                FordTransitmat = films[4], UAZmat = films[5], AmarokMat = films[6],
            });
            // The flags are set during composition, before the first frame runs.
            flags(dirt);
            var panel = scene.Create("WashPanel");
            panel.SetActive(false);
            var water = scene.Create("Water");
            water.SetActive(false);
            wash = Build.Trigger(scene, "WashBay", new Vector3(0, 1.5f, 0), new Vector3(6, 3, 7)).AddComponent(new CarWash { CarWashPanel = panel, Water = water });
        }, frameTime: frameTime);
        return new Wash(game, dirt!, wash!, films, game.Object("WashPanel"), game.Object("Water"));
    }

    static bool Dirty(Material m) => m.MainTexture == Textures.Dirt;

    [Fact]
    public void The_car_gets_dirty_300_seconds_into_the_drive_and_stays_so()
    {
        // Quarter-second frames make 300 seconds 1200 frames; at sixty a second it would be 18000.
        var w = Start(d => d.T5 = true, withCar: false, frameTime: 0.25f);
        w.Game.Run(299.5);
        Assert.False(Dirty(w.Films[1]));
        w.Game.Run(1.0);
        Assert.True(Dirty(w.Films[1]));
        w.Game.Run(100);
        Assert.True(Dirty(w.Films[1]));
        Assert.Equal(1, w.Films.Count(Dirty));
    }

    [Fact]
    public void With_two_flags_only_the_first_in_test_order_gets_dirty_and_with_none_nothing_does()
    {
        // UAZ is set first here, yet the sprinter's film at index 2 gets dirty and the one at
        // index 5 stays clean: the component's own order decides, not the order of setting.
        var two = Start(d => { d.UAZ = true; d.sprinter = true; }, withCar: false, frameTime: 0.25f);
        two.Game.Run(301);
        Assert.Equal([false, false, true, false, false, false, false], two.Films.Select(Dirty));

        var none = Start(_ => { }, withCar: false, frameTime: 0.25f);
        none.Game.Run(301);
        Assert.DoesNotContain(none.Films, Dirty);
    }

    [Fact]
    public void A_wash_at_200_seconds_restarts_the_countdown_from_the_end_of_the_wash()
    {
        var w = Start(d => d.T1 = true);
        w.Game.Run(200);
        w.CarWash.WashIT();
        // Just over the six seconds of a wash, which therefore ends 206 seconds into the drive and
        // moves the next dirt to about 506.
        w.Game.Run(6.1);
        Assert.False(w.CarWash.Washing);
        w.Game.Run(299);          // 505 s into the drive, 299 after the wash ended
        Assert.False(Dirty(w.Films[0]));
        // Brings the clock to about 506.6 seconds, past the new due time.
        w.Game.Run(1.5);
        Assert.True(Dirty(w.Films[0]));
    }

    [Fact]
    public void A_dirty_car_stays_dirty_under_the_water_held_still_and_comes_out_clean_for_free()
    {
        var w = Start(d => d.T5 = true);
        w.Game.Prefs.SetInt(ProfileKeys.Cash, 250);
        w.Game.Run(301);
        Assert.True(Dirty(w.Films[1]));
        var car = w.Game.Registry.ActivePlayerVehicle!;
        var walker = w.Game.First<WalkingCharacter>();

        w.Game.Press("WashPanel");            // hidden: nothing
        Triggers.Enter(w.CarWash.GameObject, Build.ColliderTagged("Player"));
        Assert.True(w.Panel.ActiveSelf);
        w.CarWash.WashIT();
        w.CarWash.WashIT();                    // a second press while the water runs starts nothing more
        Assert.Equal((false, true, true), (w.Panel.ActiveSelf, w.Water.ActiveSelf, car.Body!.IsKinematic));
        // The walker's body is kinematic by nature, so only IsHeld can tell whether the wash took
        // hold of it.
        Assert.True(walker.Body!.IsKinematic && !walker.Body.IsHeld);      // the car is held, not the walker
        // 5.9 and then 0.2 more seconds bracket the end of the wash: still dirty and held before
        // it, clean and free after it.
        w.Game.Run(5.9);
        Assert.True(Dirty(w.Films[1]));
        Assert.True(car.Body.IsKinematic);
        w.Game.Run(0.2);
        Assert.Equal((false, false, false, false), (Dirty(w.Films[1]), w.Water.ActiveSelf, car.Body.IsKinematic, w.Panel.ActiveSelf));
        Assert.Equal(250, w.Game.Prefs.GetInt(ProfileKeys.Cash));
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Patient")]
    public void Only_the_players_car_opens_the_wash_panel(string tag)
    {
        var w = Start(d => d.T1 = true);
        Triggers.Enter(w.CarWash.GameObject, Build.ColliderTagged(tag));
        Assert.False(w.Panel.ActiveSelf);
        Triggers.Enter(w.CarWash.GameObject, Build.ColliderTagged("Player"));
        // Something else leaving must not close the panel while the player's car is still in the
        // bay.
        Triggers.Exit(w.CarWash.GameObject, Build.ColliderTagged(tag));
        Assert.True(w.Panel.ActiveSelf);
        Triggers.Exit(w.CarWash.GameObject, Build.ColliderTagged("Player"));
        Assert.False(w.Panel.ActiveSelf);
    }

    [Fact]
    public void A_car_without_a_dirt_model_is_still_held_for_the_six_seconds()
    {
        // No flag is set, so there is no film to clean, but the hold and its length do not depend
        // on one.
        var w = Start(_ => { });
        var car = w.Game.Registry.ActivePlayerVehicle!;
        w.CarWash.WashIT();
        w.Game.Run(5.5);
        Assert.True(car.Body!.IsKinematic);
        w.Game.Run(0.6);
        Assert.False(car.Body.IsKinematic);
    }

    [Fact]
    public void A_wash_cut_short_never_leaves_the_car_frozen()
    {
        var w = Start(d => d.T1 = true);
        var car = w.Game.Registry.ActivePlayerVehicle!;
        w.CarWash.WashIT();
        w.Game.Run(2);
        // Switching the bay off in the middle of a wash has to release the car, stop the water and
        // clear Washing, since the wash can no longer reach its normal end.
        w.CarWash.GameObject.SetActive(false);
        w.Game.Frame();
        Assert.Equal((false, false, false), (car.Body!.IsKinematic, w.CarWash.Washing, w.Water.ActiveSelf));

        // Leaving the road in the middle of a wash throws nothing either.
        w.CarWash.GameObject.SetActive(true);
        w.CarWash.WashIT();
        w.Game.Run(1);
        w.Game.Load(0);
        // Runs past the moment when the abandoned wash would have ended, so a late step acting on
        // the old scene would throw here.
        w.Game.Run(6);
        Assert.Equal("CarSelection", w.Game.Scene.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_drive_starts_clean_and_the_garage_gets_its_cars_back_clean(int slot)
    {
        // The 300 s countdown itself is pinned above; here a short one (set on the cars' templates, which
        // the driven car is cloned from) takes the same path in seconds.
        const float soon = 3f;
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, slot), scene: GameSetup.Gameplay,
            everyScene: scene =>
            {
                // The callback is applied to every scene, so the restarted drive gets the short
                // countdown as well.
                foreach (var template in VehicleKit.VehicleSceneRegistry.Of(scene).DemoVehicles)
                    if (template.GetComponent<CarGetsDirty>() is { } d) d.SecondsToDirt = soon;
            });
        var dirt = game.First<CarGetsDirty>();
        Assert.True(slot == 1 ? dirt.T1 : dirt.sprinter);
        Assert.Single(game.Scene.FindAll<CarGetsDirty>());
        var film = slot == 1 ? dirt.T1mat! : dirt.Sprintermat!;
        var overlay = game.Registry.ActivePlayerVehicle!.GameObject.FindDescendant("Dirt")!.Get<Engine.Rendering.MeshRenderer>();
        // The component's film and the car's overlay must be the same material object, or a
        // texture set on the film would never be seen on the car.
        Assert.Same(film, overlay.Material);
        game.Run(soon + 1);
        Assert.Same(CarWashContent.RoadDirt, film.MainTexture);
        Assert.True(overlay.IsActiveAndEnabled);
        game.Runtime.RestartScene();
        game.Frames(2);
        // This is still the film taken from the first drive. It outlives the restart, so its dirt
        // has to be cleared or it would carry over into the next drive.
        Assert.Null(film.MainTexture);
        game.Run(soon + 1);
        Assert.Same(CarWashContent.RoadDirt, film.MainTexture);     // dirty again when the drive is left
        game.Load(GameSetup.CarSelection);
        Assert.Null(film.MainTexture);
    }
}
