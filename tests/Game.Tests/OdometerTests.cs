/*
 * Runs the distance odometer in a simulated game and checks the total it keeps, the text on the
 * HUD and what it writes to the preferences. Most tests get a small scene from the Odometer
 * helper, let game time pass until the tagged object has been found, then move that object by hand
 * and compare Stored and Shown with the distance moved. The wait has to come first, because
 * counting starts from the place where the object is found. Two tests load the gameplay scene
 * instead, for a real car on its springs and for a swap of cars.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Profile;
using Game.Rewards.Odometer;
using TestSupport;

namespace Game.Tests;

public class OdometerTests
{
    /// The odometer on the HUD and a plain object tagged "Player" standing at the drivable ground's
    /// height (-40), which the test moves by hand between physics steps.
    static (TestHost Game, Distancetravelled Odometer, GameObject Player) Odometer(Action<Engine.Prefs.IPreferenceStore>? prefs = null, float height = -40f)
    {
        // Both are filled in by the scene callback and are null until it has run; the return
        // relies on that having happened.
        Distancetravelled? odometer = null;
        GameObject? player = null;
        var game = RewardsHost.Start(scene =>
        {
            var hud = GameBuild.Hud(scene);
            odometer = OdometerDisplay.Compose(scene, hud);
            player = scene.Create("Tracked", new Vector3(0, height, 0), tag: "Player");
        }, prefs);
        game.Frame();
        return (game, odometer!, player!);
    }

    static string Shown(TestHost game) => game.TextOf("DistanceTravelledText");
    static float Stored(TestHost game) => game.Prefs.GetFloat(ProfileKeys.Distance);

    /// Moves the tracked object along x in steps of `step`, one physics step each (frames of 0.01 s).
    static void Drive(TestHost game, GameObject player, float metres, float step = 0.5f)
    {
        // The limit is a millimetre short because `done` gathers float rounding: 20 m in steps of
        // 0.2 could otherwise take a 101st step. A distance that is no multiple of the step is
        // overshot by the rest of the last one.
        for (float done = 0; done < metres - 1e-3f; done += step)
        {
            player.Transform.Position += new Vector3(step, 0, 0);
            game.Runtime.Frame(0.01f);
        }
    }

    /// <summary>
    /// The text is units / 300 rounded to one decimal: 3006 / 300 = 10.02 gives 10.0, and 29.9 /
    /// 300 = 0.0997 gives 0.1. Thousands get no separator.
    /// </summary>
    [Theory]
    [InlineData(0.0, "", "0.0 KM")]
    [InlineData(4500.0, "", "15.0 KM")]
    [InlineData(3006.0, "", "10.0 KM")]
    [InlineData(29.9, "", "0.1 KM")]
    [InlineData(4500.0, ",", "15,0 KM")]         // the player's number format: a decimal comma
    [InlineData(1234567.0, "", "4115.2 KM")]
    public void The_total_shows_in_kilometres_of_300_units_to_one_decimal(double units, string comma, string text)
    {
        // Put back in the finally block, or a failed assertion would leave the comma to whatever
        // runs next under this culture.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so the separator can be changed on a clone only.
            var format = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            if (comma.Length > 0) format.NumberFormat.NumberDecimalSeparator = comma;
            CultureInfo.CurrentCulture = comma.Length == 0 ? CultureInfo.InvariantCulture : format;
            Assert.Equal(text, Distancetravelled.Format(units));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_fresh_profile_counts_from_nothing_after_a_third_of_a_second_and_300_units_show_one_km()
    {
        var (game, odometer, player) = Odometer();
        // The two runs bracket the wait: 0.25 s falls short of a third of a second, 0.35 s is past
        // it.
        game.Run(0.25);
        Assert.False(odometer.playerfound);
        Assert.Equal("", Shown(game));                 // not touched while waiting
        game.Run(0.1);
        Assert.True(odometer.playerfound);
        Assert.Same(player, odometer.Player);
        Drive(game, player, 300f);
        Assert.Equal(300f, Stored(game), 2);
        Assert.Equal(Distancetravelled.Format(300), Shown(game));
        // standing still adds nothing, and nothing is written again
        game.Prefs.SetFloat(ProfileKeys.Distance, -1f);
        // The -1 is a marker that no drive could store: finding it after a second at rest proves
        // that nothing was written.
        game.Run(1);
        Assert.Equal(300f, odometer.distanceTravelled, 2);
        Assert.Equal(-1f, Stored(game));
    }

    [Fact]
    public void A_stored_total_goes_on_growing_a_first_step_of_6_units_makes_3006()
    {
        var (game, odometer, player) = Odometer(p => p.SetFloat(ProfileKeys.Distance, 3000f));
        game.Run(0.35);
        // All 6 units come in one physics step and along z, so a big step counts in full and the
        // axis makes no difference.
        player.Transform.Position += new Vector3(0, 0, 6f);
        game.Runtime.Frame(0.01f);
        Assert.Equal(3006f, Stored(game));
        Assert.Equal(Distancetravelled.Format(3006), Shown(game));
    }

    [Theory]
    [InlineData(-39f, true)]       // on the ceiling still counts
    [InlineData(-38.99f, false)]
    [InlineData(-20f, false)]
    public void Above_the_drivable_grounds_ceiling_nothing_counts_and_back_down_the_straight_line_is_added(float height, bool counts)
    {
        var (game, odometer, player) = Odometer();
        game.Run(0.35);
        Drive(game, player, 10f);
        string before = Shown(game);
        // On the ceiling the rise from -40 to -39 counts as 1 unit and the next move as 30, hence
        // 10 + 1 + 30 = 41. Above it, neither is added.
        player.Transform.Position = new Vector3(10, height, 0);
        game.Runtime.Frame(0.01f);
        player.Transform.Position = new Vector3(40, height, 0);
        game.Runtime.Frame(0.01f);
        if (counts)
        {
            Assert.Equal(10f + 1f + 30f, Stored(game), 3);
            return;
        }
        Assert.False(odometer.cancountt);
        Assert.Equal(10f, Stored(game), 3);
        Assert.Equal(before, Shown(game));
        // back on the ground 30 m on from where it rose: 30 m straight from the last counted spot
        player.Transform.Position = new Vector3(40, -40, 0);
        // The last counted spot is still (10, -40, 0), so this step adds 30 and the total is 10 +
        // 30 = 40; the climb and the descent add nothing.
        game.Runtime.Frame(0.01f);
        Assert.True(odometer.cancountt);
        Assert.Equal(40f, Stored(game), 3);
    }

    /// <summary>
    /// Added to as they stand, -500 would give -470 after 30 m, and NaN or an infinity would
    /// swallow each step; the odometer has to begin at 0 instead.
    /// </summary>
    [Theory]
    [InlineData(-500f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_damaged_stored_total_starts_the_odometer_again_from_nothing(float stored)
    {
        var (game, _, player) = Odometer(p => p.SetFloat(ProfileKeys.Distance, stored));
        game.Run(0.35);
        Drive(game, player, 30f);
        Assert.Equal(30f, Stored(game), 3);
        // The text follows the machine's number format, so a decimal comma is turned into a point
        // before comparing.
        Assert.Equal("0.1 KM", Shown(game).Replace(',', '.'));
    }

    /// <summary>
    /// At 2^22 neighbouring floats lie 0.5 apart, so adding 0.2 to a float total rounds back to the
    /// same number.
    /// </summary>
    [Theory]
    [InlineData(4194304f, 20f)]        // 2^22 units: a float total would swallow steps of 0.2
    [InlineData(3e38f, 20f)]           // near the float's limit: it stays there, finite
    public void A_huge_stored_total_keeps_counting_small_steps(float stored, float driven)
    {
        var (game, odometer, player) = Odometer(p => p.SetFloat(ProfileKeys.Distance, stored));
        game.Run(0.35);
        Drive(game, player, driven, step: 0.2f);
        Assert.True(float.IsFinite(Stored(game)));
        // The tolerance grows with the total because the store holds a float. For 4194304 it is
        // about 0.43, far below the 20 driven, so swallowed steps would still fail.
        Assert.Equal((double)stored + driven, Stored(game), (double)stored * 1e-7 + 0.01);
        Assert.EndsWith(" KM", Shown(game));
        Assert.True(float.IsFinite(odometer.distanceTravelled));
    }

    [Fact]
    public void A_car_settling_on_its_springs_at_the_start_travels_nothing()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 3), scene: GameSetup.Gameplay);
        game.Run(5);
        Assert.Equal("0.0 KM", game.TextOf("DistanceTravelledText").Replace(',', '.'));
        // The key has to be absent, not merely 0: no write took place at all.
        Assert.DoesNotContain(game.Prefs.Entries(), e => e.Key == ProfileKeys.Distance);
    }

    [Fact]
    public void The_total_grows_across_drives_and_a_new_car_on_the_road_is_followed()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 4), scene: GameSetup.Gameplay);
        game.Runtime.Input.SetKey(Engine.Input.Key.W, true);
        game.Run(4);
        game.Runtime.Input.SetKey(Engine.Input.Key.W, false);
        game.Runtime.Input.SetKey(Engine.Input.Key.S, true);
        game.Run(3);
        game.Runtime.Input.SetKey(Engine.Input.Key.S, false);
        game.Run(1);
        float first = game.Prefs.GetFloat(ProfileKeys.Distance);
        // Wide bounds, as the distance depends on how the car pulls away and brakes; the later
        // checks build on the measured value.
        Assert.InRange(first, 20f, 200f);

        game.Runtime.RestartScene();
        game.Frames(2);
        game.Run(0.5);
        Assert.Equal(first, game.First<Distancetravelled>().distanceTravelled, 3);
        // the settings' spawn swaps the car: the odometer follows the new one
        var registry = VehicleKit.VehicleSceneRegistry.Of(game.Scene);
        var old = registry.ActivePlayerVehicle!;
        // The new car stands 10 units from the old one. The jump between them is counted like any
        // movement, so the total rises by about 10, within 9 to 12.
        var fresh = registry.SpawnDemoVehicle(game.Scene, 0, old.Transform.Position + new Vector3(0, 0, -10), old.Transform.Rotation)!;
        game.Scene.Destroy(old.GameObject);
        game.Frames(3);
        Assert.Same(fresh.GameObject, game.First<Distancetravelled>().Player);
        Assert.InRange(game.Prefs.GetFloat(ProfileKeys.Distance), first + 9f, first + 12f);
    }

    [Fact]
    public void Leaving_the_scene_before_tracking_begins_throws_nothing_and_writes_nothing()
    {
        var (game, _, _) = Odometer(p => p.SetFloat(ProfileKeys.Distance, 77f));
        game.Run(0.1);
        // Only about 0.1 s has passed, so the scene goes while the odometer is still waiting, and
        // the 77 must survive.
        game.Load(1);
        game.Run(1);
        Assert.Equal(77f, Stored(game));
    }
}

public class OdometerWithoutACarTests
{
    [Fact]
    public void With_no_car_on_the_road_the_odometer_waits_and_counts_one_that_comes_later_from_where_it_appears()
    {
        Distancetravelled? odometer = null;
        var game = RewardsHost.Start(scene => odometer = OdometerDisplay.Compose(scene, GameBuild.Hud(scene)));
        // Three times the usual wait with nothing to find: the odometer has to go on looking.
        game.Run(1);
        Assert.False(odometer!.playerfound);
        var late = game.Scene.Create("LateCar", new Vector3(50, -40, 0), tag: "Player");
        game.Run(0.6);
        Assert.Same(late, odometer.Player);
        late.Transform.Position += new Vector3(0, 0, 12);
        game.Runtime.Frame(0.01f);
        // The total is 12, without the 50 units from the origin, because the place where the car
        // was found is the starting point.
        Assert.Equal(12f, game.Prefs.GetFloat(ProfileKeys.Distance), 3);
    }
}
