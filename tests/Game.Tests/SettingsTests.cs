/*
 * Checks that player settings reach the running game, are stored, and come back from the store,
 * and that the settings menu can swap the player's vehicle. Tests seed the store before the start,
 * call SettingsMenu or SetGearbox directly, and then read the kit's settings, the quality level
 * and the visible controls. A restart is a second TestGame.Start on the first game's Prefs, or
 * RestartScene within one game. The pedals follow their setting only after half a second of
 * driving, so tests that look at them run the clock past that point first.
 */
using Game.Profile;
using TestSupport;
using Engine.Rendering;
using Engine.UI;
using Game.Settings;
using VehicleKit;

namespace Game.Tests;

public class SettingsTests
{
    static VehicleKitSettings Kit(TestHost g) => VehicleKitSettings.Of(g.Runtime);

    [Fact]
    public void An_empty_store_changes_nothing_and_shows_plain_pedals_half_a_second_in()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        // Quality level 1 is what the medium choice sets, so an empty store plays at medium with
        // button steering and an automatic gearbox.
        Assert.Equal((1, ControlSchemes.Buttons, true), (game.Runtime.Quality.Level, Kit(game).ControlScheme, Kit(game).AutomaticGearbox));
        Assert.False(game.First<PostProcessVolume>().BloomEnabled);
        game.Run(0.6);
        Assert.Equal((true, false), (game.Object("Gas").ActiveInHierarchy, game.Object("GradualGas").ActiveInHierarchy));
        Assert.Equal(["carsel"], game.Prefs.Entries().Select(e => e.Key));     // nothing was written
    }

    /// <summary>
    /// Each row gives the stored level, the quality level it sets, which is one lower, and whether
    /// bloom is on, which is so only for the highest.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 1, false)]
    [InlineData(3, 2, true)]
    public void The_graphics_levels_set_quality_and_bloom_and_come_back_at_start(int level, int quality, bool bloom)
    {
        var game = TestGame.Start();
        var menu = game.First<SettingsMenu>();
        (level switch { 1 => (Action<int>)menu.SetLowGraphics, 2 => menu.SetMediumGraphics, _ => menu.SetHighGraphics })(7);
        // The menu methods were called with 7, which is none of the levels, yet 1, 2 or 3 is
        // stored: the method decides the level, not its argument.
        Assert.Equal((quality, bloom, level), (game.Runtime.Quality.Level, game.First<PostProcessVolume>().BloomEnabled, game.Prefs.GetInt(ProfileKeys.Graphics)));

        var again = TestGame.Start(store: game.Prefs);
        Assert.Equal((quality, bloom), (again.Runtime.Quality.Level, again.First<PostProcessVolume>().BloomEnabled));
    }

    [Fact]
    public void The_steering_wheel_hides_the_horn_and_the_choice_survives_a_restart()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 2), scene: GameSetup.Gameplay);
        game.First<SettingsMenu>().SetSteeringWheel();
        Assert.Equal((false, ControlSchemes.SteeringWheel, 2), (game.Object("Horn2").ActiveInHierarchy, Kit(game).ControlScheme, game.Prefs.GetInt(ProfileKeys.Controls)));
        game.First<SettingsMenu>().RestartScene();
        // The restart gets two frames to take effect, and the menu is looked up again afterwards
        // instead of being kept from before.
        game.Host.RunFrames(2);
        Assert.False(game.Object("Horn2").ActiveInHierarchy);
        game.First<SettingsMenu>().SetGyro();
        Assert.Equal((true, ControlSchemes.Tilt), (game.Object("Horn2").ActiveInHierarchy, Kit(game).ControlScheme));
    }

    [Fact]
    public void A_stored_sensitivity_is_applied_only_once_the_slider_has_been_moved()
    {
        var game = TestGame.Start(p => p.SetFloat(ProfileKeys.GyroSensivity, 2.5f));
        Assert.Equal(1f, Kit(game).TiltSensitivity);          // the stored value alone is never applied
        var slider = game.Object("SliderGyro").Get<Slider>();
        slider.Value = 1.75f;                                   // moving it stores and applies it
        // Moving the slider also sets FirstSensGyro to 1. That flag is what the first start
        // lacked: value and flag together make the next start apply 1.75.
        Assert.Equal((1.75f, 1.75f, 1), (Kit(game).TiltSensitivity, game.Prefs.GetFloat(ProfileKeys.GyroSensivity), game.Prefs.GetInt(ProfileKeys.FirstSensGyro)));

        var again = TestGame.Start(store: game.Prefs);
        Assert.Equal((1.75f, 1.75f), (Kit(again).TiltSensitivity, again.Object("SliderGyro").Get<Slider>().Value));
    }

    [Fact]
    public void Slider_pedals_and_the_manual_gearbox_show_their_controls_from_the_store()
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, 3); p.SetInt(ProfileKeys.SliderPed, 1); p.SetInt(ProfileKeys.GearboxType, 1); }, scene: GameSetup.Gameplay);
        Assert.False(Kit(game).AutomaticGearbox);
        Assert.Equal((true, false), (game.Object("Gearbox_Manual").ActiveSelf, game.Object("Gearbox_Auto").ActiveSelf));
        // 0.4 and then 0.2 seconds fall on either side of the half second after which the slider
        // pedals replace the plain ones.
        game.Run(0.4);
        Assert.False(game.Object("GradualGas").ActiveInHierarchy);
        game.Run(0.2);
        Assert.Equal((true, false), (game.Object("GradualGas").ActiveInHierarchy, game.Object("Gas").ActiveInHierarchy));
        game.First<SetGearbox>().SetAutoGearbox();
        // The gearbox is stored as 1 for manual and 2 for automatic.
        Assert.Equal((true, 2), (Kit(game).AutomaticGearbox, game.Prefs.GetInt(ProfileKeys.GearboxType)));
    }

    [Fact]
    public void Out_of_range_scheme_indices_are_ignored()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Controls, 9));
        var menu = game.First<SettingsMenu>();
        // Valid schemes run from 0 to 3, so -1 and 4 lie just outside either end. The stored 9 is
        // ignored at the start as well.
        menu.SetMobileController(-1);
        menu.SetMobileController(4);
        Assert.Equal(ControlSchemes.Buttons, Kit(game).ControlScheme);
        // A valid index still works, so the calls above were refused for their values and not
        // because the method does nothing.
        menu.SetMobileController(3);
        Assert.Equal(ControlSchemes.Joystick, Kit(game).ControlScheme);
    }
}

public class SpawnOperationTests
{
    [Fact]
    public void Spawn_swaps_the_players_vehicle_for_the_chosen_one_where_it_stood_keeping_only_its_heading()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        game.Run(0.5);
        var registry = VehicleKit.VehicleSceneRegistry.Of(game.Scene);
        var old = registry.ActivePlayerVehicle!;
        old.Transform.Rotation = Engine.EulerMath.FromEuler(8, 40, 3);     // tipped a little
        var where = old.Transform.Position;
        var menu = game.First<SettingsMenu>();
        // Vehicles are counted from 0, so index 3 brings Veh4.
        menu.SelectVehicle(3);
        menu.Spawn();
        game.Host.Frame();
        var now = registry.ActivePlayerVehicle!;
        Assert.Equal("Veh4", now.Name);
        Assert.True(old.GameObject.IsDestroyed);
        // The small allowance leaves room for the new vehicle to shift during the frame that has
        // run.
        Assert.True(System.Numerics.Vector3.Distance(where, now.Transform.Position) < 0.2f);
        Assert.True(now.EngineRunning);
        var e = now.Transform.EulerAngles;
        // Signed difference from the old heading of 40, wrapped so that full turns do not count. A
        // yaw of -322 is the same as 38: -322 - 40 + 180 = -182, wrapped to 178, less 180 gives
        // -2.
        Assert.InRange(Engine.EulerMath.Wrap360(e.Y - 40 + 180) - 180, -3f, 3f);
        // Exactly one vehicle may be the player's; an old one left marked would make two.
        Assert.Single(game.Scene.FindAll<VehicleKit.VehicleController>(), c => c.IsPlayerVehicle);

        menu.SelectVehicle(9);                                            // no such vehicle: the one there stays
        menu.Spawn();
        game.Host.Frame();
        // The same object must remain, not a fresh copy of the same model.
        Assert.Same(now, registry.ActivePlayerVehicle);
    }
}
