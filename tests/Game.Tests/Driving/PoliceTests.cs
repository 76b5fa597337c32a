/*
 * Tests the police light bar, its siren and the panel that switches them. The first tests use a
 * bare road scene with hand-wired components and short made-up keys, so each stored value can be
 * tied to one visible effect. The later ones start the whole game, press the real buttons and the
 * L key, and check that the siren, the panel and the saved choice agree, also after a restart.
 * Preferences are filled in before the scene is composed, since the components are expected to act
 * on them as the scene starts.
 */
using System.Numerics;
using Engine;
using Engine.Prefs;
using Game.Driving.Police;
using Game.Profile;
using TestSupport;
using VehicleKit;

namespace Game.Tests.Driving;

public class PoliceTests
{
    /// The game's police estate with a light bar component of its own (flags as given), and a panel
    /// with CheckPolice reading "offer" and "on" keys.
    static (TestHost Game, ActivateGirofar Bar, VehicleKit.PoliceSiren Siren, CheckPolice Check) Start(Action<IPreferenceStore> prefs, Action<ActivateGirofar> flags)
    {
        // Both are made inside the compose callback and handed out through these locals, which are
        // set by the time the tuple is returned.
        ActivateGirofar? bar = null;
        CheckPolice? check = null;
        var game = RoadScene.Start(scene =>
        {
            var car = RoadScene.Car(scene, 3);
            var siren = car.GameObject.AddComponent<Game.Driving.Police.PoliceSiren>();
            bar = car.GameObject.AddComponent<ActivateGirofar>();
            bar.Girofar = car.GameObject.FindDescendant("LightBar");
            siren.RedLights.Add(bar.Girofar!.FindDescendant("Red")!.Get<Engine.Rendering.Light>());
            siren.BlueLights.Add(bar.Girofar.FindDescendant("Blue")!.Get<Engine.Rendering.Light>());
            // The caller's flags go on while the scene is still being composed, before the frames
            // run below.
            flags(bar);
            var panel = scene.Create("PolicePanel");
            var on = panel.AddChild("PoliceON");
            var off = panel.AddChild("PoliceOFF");
            // The panel and both buttons start hidden, so whatever is showing afterwards was
            // switched on by CheckPolice.
            foreach (var go in new[] { panel, on, off }) go.SetActive(false);
            check = scene.Create("Check").AddComponent(new CheckPolice { Car1Police = "offer", Car1PoliceActive = "on", PolicePanel = panel, PoliceON = on, PoliceOFF = off });
        }, prefs);
        // A few frames for the start steps to run before a test looks at the result.
        game.Run(0.3);
        return (game, bar!, game.First<VehicleKit.PoliceSiren>(), check!);
    }

    /// <summary>
    /// Reads each object's own flag, not whether it can be seen: a button may report true while its
    /// panel is hidden.
    /// </summary>
    static (bool Panel, bool On, bool Off) Buttons(TestHost game) =>
        (game.Object("PolicePanel").ActiveSelf, game.Object("PoliceON").ActiveSelf, game.Object("PoliceOFF").ActiveSelf);

    /// <summary>
    /// A missing key counts as not offered and not on: the panel stays hidden, while the ON button
    /// is set active inside it.
    /// </summary>
    [Fact]
    public void With_nothing_stored_the_light_bar_stays_as_the_car_has_it_and_only_the_on_button_shows()
    {
        var (game, bar, siren, _) = Start(_ => { }, b => b.Golf8GTI = true);
        Assert.True(bar.Girofar!.ActiveSelf);
        Assert.Equal(SirenMode.Off, siren.Mode);
        Assert.Equal((false, true, false), Buttons(game));
    }

    /// <summary>
    /// With the Golf8GTI flag set, the bar answers to the shared "police" key and to car 3's own
    /// key. The bar object is active in all three rows, so the siren's mode is what tells them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("police", true)]
    [InlineData("Car3PoliceActive", true)]
    [InlineData("Car1PoliceActive", false)]     // another model's key changes nothing for this one
    public void A_stored_one_switches_the_light_bar_on_at_start(string key, bool flashing)
    {
        var (game, bar, siren, _) = Start(p => p.SetInt(key, 1), b => b.Golf8GTI = true);
        Assert.True(bar.Girofar!.ActiveSelf);
        Assert.Equal(flashing ? SirenMode.On : SirenMode.Off, siren.Mode);
        if (flashing)
        {
            // The lights flash, so the check asks only that some light of either colour is lit
            // after 0.6 s.
            game.Run(0.6);
            Assert.Contains(siren.RedLights.Concat(siren.BlueLights), l => l.Enabled);
        }
    }

    /// <summary>
    /// The offer key decides the panel and the on key the buttons, independently: 1 shows OFF, 0
    /// shows ON, and 2 matches neither, so both stay hidden.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, false, true)]
    [InlineData(1, 0, true, true, false)]
    [InlineData(0, 2, false, false, false)]     // a value of 2: neither button
    public void The_panel_shows_what_the_profile_says(int offer, int on, bool panel, bool onButton, bool offButton)
    {
        var (game, _, _, _) = Start(p => { p.SetInt("offer", offer); p.SetInt("on", on); }, _ => { });
        Assert.Equal((panel, onButton, offButton), Buttons(game));
    }

    [Fact]
    public void The_siren_buttons_swap_and_switching_the_bar_off_stops_the_lights_but_leaves_them()
    {
        var (game, bar, siren, _) = Start(_ => { }, _ => { });
        var sirenOn = game.Scene.Create("sirenon");
        var sirenOff = game.Scene.Create("sirenoff");
        // The trigger is given only the two buttons, yet SirenOn must also reach the siren on the
        // car.
        var trigger = game.Scene.Create("Siren").AddComponent(new SirenTrigger { sirenon = sirenOn, sirenoff = sirenOff });
        trigger.SirenOn();
        Assert.Equal((false, true, SirenMode.On), (sirenOn.ActiveSelf, sirenOff.ActiveSelf, siren.Mode));
        bar.DeactivatePol();
        game.Run(1);
        // Switching the bar off hides it and stops the siren, but the trigger's buttons are not
        // swapped back: sirenoff is still showing.
        Assert.Equal((false, SirenMode.Off, true), (bar.Girofar!.ActiveSelf, siren.Mode, sirenOff.ActiveSelf));
        Assert.DoesNotContain(siren.RedLights.Concat(siren.BlueLights), l => l.Enabled);
    }

    /// <summary>
    /// Only a stored 1 hides the object; the 2 under "a" leaves its object showing, so the test is
    /// for equality and not for any non-zero value.
    /// </summary>
    [Fact]
    public void A_key_equal_to_one_hides_the_object_that_asks_for_it()
    {
        var game = RoadScene.Start(scene =>
        {
            scene.Create("Shown").AddComponent(new DisableButWithString { thenameofint = "a" });
            scene.Create("Hidden").AddComponent(new DisableButWithString { thenameofint = "b" });
        }, p => { p.SetInt("a", 2); p.SetInt("b", 1); });
        game.Frame();
        Assert.Equal((true, false), (game.Object("Shown").ActiveSelf, game.Object("Hidden").ActiveSelf));
    }

    [Fact]
    public void The_police_estate_offers_the_police_panel_and_its_choice_survives_a_restart()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 3), scene: GameSetup.Gameplay);
        game.Run(0.5);
        var car = game.Registry.ActivePlayerVehicle!;
        var siren = car.GameObject.Get<VehicleKit.PoliceSiren>();
        Assert.True(game.Object("PolicePanel").ActiveInHierarchy);
        Assert.Equal(SirenMode.Off, siren.Mode);

        game.Press("PoliceON");
        game.Frame();
        Assert.Equal((SirenMode.On, true, false), (siren.Mode, game.Object("PoliceOFF").ActiveSelf, game.Object("PoliceON").ActiveSelf));
        // The choice is in the store as soon as the button has been handled, which is what lets
        // the restart below find it.
        Assert.Equal(1, game.Prefs.GetInt(ProfileKeys.CarPoliceActive(3)));

        game.Runtime.RestartScene();
        game.Frames(3);
        // The restart builds the scene anew, so the siren has to be fetched again from the new
        // player car.
        siren = game.Registry.ActivePlayerVehicle!.GameObject.Get<VehicleKit.PoliceSiren>();
        Assert.Equal(SirenMode.On, siren.Mode);
        Assert.True(game.Object("PoliceOFF").ActiveInHierarchy);

        // L switches it off, and so it stays for the next drive.
        game.Tap(Engine.Input.Key.L);
        // The key must change the running siren and the stored choice together, or the next start
        // would bring the lights back.
        Assert.Equal((SirenMode.Off, 0), (siren.Mode, game.Prefs.GetInt(ProfileKeys.CarPoliceActive(3))));
        Assert.False(game.Registry.ActivePlayerVehicle!.GameObject.FindDescendant("LightBar")!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Other_cars_get_no_police_panel_and_carry_no_light_bar(int slot)
    {
        // Car 3's police offer is stored on purpose: it must not leak to the car in the chosen
        // slot.
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, slot); p.SetInt(ProfileKeys.CarPolice(3), 1); }, scene: GameSetup.Gameplay);
        game.Run(0.3);
        Assert.False(game.Object("PolicePanel").ActiveSelf);
        Assert.Null(game.Registry.ActivePlayerVehicle!.GameObject.GetComponent<ActivateGirofar>());
        game.Tap(Engine.Input.Key.L);
        // Pressing L in a car without a light bar must not store a police choice for it.
        Assert.Equal(0, game.Prefs.GetInt(ProfileKeys.CarPoliceActive(slot)));
    }
}
