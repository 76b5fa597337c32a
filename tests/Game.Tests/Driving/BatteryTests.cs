/*
 * Checks that the car's battery charge, the stored money and the dashboard's texts and panels
 * agree with one another. Start composes a road with one car, a HUD and the charging stations,
 * then runs half a second and hands back the game, the car and the display. A test changes the
 * charge or asks for a refill, steps the game, and only then reads the results, because the clamp
 * and the gauge are brought up to date by the running game and not by the call. The station tests
 * either raise trigger events by hand or drive a car through a bay.
 */
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.UI;
using Game.Driving.Charging;
using Game.Profile;
using TestSupport;
using VehicleKit;

namespace Game.Tests.Driving;

public class BatteryTests
{
    sealed record Road(TestHost Game, Game.Driving.Tuning.VehicleController Car, Game.Driving.Charging.DashboardDisplay Display);

    /// <summary>
    /// The template callback gets the car while the scene is still being composed, so a charge or
    /// capacity set there is in place before the first frame. Cash goes into the preferences, and
    /// tests read the balance back from there.
    /// </summary>
    static Road Start(int cash = 0, Action<Game.Driving.Tuning.VehicleController>? template = null)
    {
        Game.Driving.Tuning.VehicleController? car = null;
        var game = RoadScene.Start(scene =>
        {
            car = RoadScene.Car(scene);
            template?.Invoke(car);
            var hud = RoadScene.Hud(scene);
            ChargingStations.Compose(scene, hud);
        }, prefs => prefs.SetInt(ProfileKeys.Cash, cash));
        // An empty battery must already have raised its panel when Start returns, because tests
        // look at it without running another frame.
        game.Run(0.5);
        return new Road(game, car!, game.First<Game.Driving.Charging.DashboardDisplay>());
    }

    [Fact]
    public void Driving_never_lowers_the_charge_and_the_gauge_keeps_showing_it()
    {
        var road = Start();
        // A consumption rate of zero is why twenty seconds at full throttle leave the charge at
        // 100.
        Assert.Equal(0f, road.Car.ConsumptionRate);
        road.Game.Runtime.Input.SetKey(Engine.Input.Key.W, true);
        road.Game.Run(20);
        // Proves that the car really drove; an unchanged charge on a standing car would show
        // nothing.
        Assert.True(road.Car.Speed > 60f);
        Assert.Equal(100f, road.Car.BatteryCharge);
        Assert.Equal("100%", road.Game.TextOf("FuelText"));
    }

    [Theory]
    [InlineData(399, 399)]   // too little: nothing happens
    [InlineData(400, 0)]     // exactly enough: charged, nothing left
    public void A_charge_costs_400_lei_and_needs_them_in_the_stored_balance(int balance, int left)
    {
        var road = Start(balance, car => car.BatteryCharge = 40f);
        road.Display.RefillCash();
        road.Game.Frame();
        Assert.Equal(left, road.Game.Prefs.GetInt(ProfileKeys.Cash));
        // Only the row with 400 pays: 400 - 400 leaves 0 and the charge goes from 40 to 100. With
        // 399 both the money and the charge stay as they were.
        Assert.Equal(balance == 400 ? 100f : 40f, road.Car.BatteryCharge);
    }

    [Fact]
    public void A_charge_on_a_full_battery_still_costs_and_the_battery_is_back_at_its_capacity_after_a_step()
    {
        var road = Start(1000);
        road.Display.RefillCash();
        Assert.True(road.Car.BatteryCharge > 100f);      // the raw sum until the next physics step
        road.Game.Frame();
        // The price is taken even though nothing was missing: 1000 - 400 = 600, while the step
        // cuts the raw sum back to 100.
        Assert.Equal((600, 100f), (road.Game.Prefs.GetInt(ProfileKeys.Cash), road.Car.BatteryCharge));
    }

    [Theory]
    [InlineData(40f, "Battery 40%", true)]
    [InlineData(99.6f, "Battery 99%", true)]      // not quite full: still something to charge
    [InlineData(100f, "Battery 100%", false)]
    public void The_charging_panel_shows_the_charge_and_offers_a_charge_only_when_the_battery_is_not_full(float charge, string level, bool offered)
    {
        var road = Start(1000, car => car.BatteryCharge = charge);
        var panel = road.Game.Object("RefillPanel");
        // The panel is opened by hand here, in place of driving into a station.
        panel.SetActive(true);
        road.Game.Frame();
        Assert.Equal(level, road.Game.TextOf("RefillPanelLevel"));
        // The two offers appear together and the notice is their exact opposite. At 99.6 the text
        // is cut to 99 and not rounded to 100, so the level never reads full while a charge is
        // still on offer.
        Assert.Equal((offered, offered, !offered), (road.Game.Object("RefillPanel/RefillCash").ActiveSelf, road.Game.Object("RefillPanel/RefillWatchAD").ActiveSelf, road.Game.Object("RefillPanel/BatteryFull").ActiveSelf));
        if (!offered) return;

        road.Game.Press("RefillPanel/RefillCash");
        road.Game.Frame();
        Assert.Equal(("Battery 100%", false, true, 600), (road.Game.TextOf("RefillPanelLevel"), road.Game.Object("RefillPanel/RefillCash").ActiveSelf, road.Game.Object("RefillPanel/BatteryFull").ActiveSelf, road.Game.Prefs.GetInt(ProfileKeys.Cash)));
        Assert.Equal(ChargePanelState.FullWords, road.Game.TextOf("RefillPanel/BatteryFull"));
    }

    [Fact]
    public void The_clamp_holds_while_the_car_is_held_still()
    {
        var road = Start(1000);
        // The refill pushes the raw charge above capacity, so the clamp has to run even for a car
        // whose body is held and does not move.
        road.Car.Body!.Hold("test");
        road.Display.RefillCash();
        road.Game.Frame();
        Assert.Equal(100f, road.Car.BatteryCharge);
    }

    [Fact]
    public void An_empty_battery_stops_the_engine_until_a_charge_and_a_video_charges_even_when_skipped()
    {
        // Half a unit is more than nothing, yet it already counts as empty: the panel is up and
        // the engine is off.
        var road = Start(400, car => car.BatteryCharge = 0.5f);
        var panel = road.Game.Object("NoFuelPanel");
        Assert.True(panel.ActiveSelf);
        Assert.False(road.Car.EngineRunning || road.Car.EngineStarting);
        // Starting the engine by hand is allowed, but the next frame has to stop it again while
        // the battery is empty.
        road.Car.StartEngine();
        road.Game.Frame();
        Assert.False(road.Car.EngineRunning || road.Car.EngineStarting);      // killed again

        road.Game.Press("NoFuelPanel/RefillCash");
        // A full second gives the engine time to start again by itself after the charge; nobody
        // calls StartEngine here.
        road.Game.Run(1.0);
        Assert.Equal((false, true, 100f, 0), (panel.ActiveSelf, road.Car.EngineRunning, road.Car.BatteryCharge, road.Game.Prefs.GetInt(ProfileKeys.Cash)));

        // Empty again, no money left: the video.
        road.Car.BatteryCharge = 0f;
        road.Game.Frame();
        Assert.True(panel.ActiveSelf);
        // The balance is 0 by now, so a charge of 100 can only come from the video, and the
        // outcome set here makes that video end as skipped.
        road.Game.Ads!.AutoOutcome = ShowCompletionState.Skipped;
        road.Game.Press("NoFuelPanel/RefillWatchAD");
        road.Game.Run(1.0);
        Assert.Equal((false, true, 100f, 0), (panel.ActiveSelf, road.Car.EngineRunning, road.Car.BatteryCharge, road.Game.Prefs.GetInt(ProfileKeys.Cash)));
    }

    [Fact]
    public void The_gauge_shows_the_charge_as_a_whole_per_cent_and_the_bar_as_its_share()
    {
        var road = Start(template: car => car.BatteryCharge = 62.4f);
        road.Game.Frame();
        Assert.Equal("62%", road.Game.TextOf("FuelText"));
        // The bar uses the unrounded share, 62.4 / 100 = 0.624, while the text drops the fraction
        // and reads 62%.
        Assert.Equal(0.624f, road.Game.Object("FuelBar").Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Three rows have an unusable capacity (zero, negative, not a number) and the last has a sound
    /// capacity with a charge that is not a number. All four must show an empty bar and the panel
    /// for an empty battery.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(-20f, 50f)]
    [InlineData(float.NaN, 50f)]
    [InlineData(100f, float.NaN)]
    public void A_battery_that_holds_nothing_shows_empty_and_a_charge_takes_no_money(float capacity, float charge)
    {
        var road = Start(1000, car => { car.BatteryCapacity = capacity; car.BatteryCharge = charge; });
        road.Game.Frame();
        Assert.Equal(0f, road.Game.Object("FuelBar").Transform.LocalScale.X);
        Assert.True(road.Game.Object("NoFuelPanel").ActiveSelf);
        // Only the last row gets in here, since its capacity of 100 can take a charge; the others
        // go on to the refusal below.
        if (float.IsFinite(capacity) && capacity > 0f)
        {
            // A charge that was not a number counts as empty: a charge fills it.
            road.Display.RefillCash();
            road.Game.Frame();
            Assert.Equal((600, 100f), (road.Game.Prefs.GetInt(ProfileKeys.Cash), road.Car.BatteryCharge));
            return;
        }
        road.Display.RefillCash();
        road.Game.Frame();
        // With no usable capacity the refill is refused before any money is taken, so the 1000
        // stays whole.
        Assert.Equal(1000, road.Game.Prefs.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void The_digital_speed_shows_whole_kilometres_an_hour()
    {
        var road = Start();
        road.Game.Runtime.Time.Scale = 0f;      // no physics step overwrites the speed set here
        road.Car.Speed = 87.3f;
        road.Game.Frame();
        Assert.Equal("87", road.Game.TextOf("SpeedText"));
        Assert.Equal(Game.Driving.Charging.DashboardDisplay.SpeedTextTag, road.Game.Object("SpeedText").Tag);
    }

    [Fact]
    public void Without_a_speed_text_or_a_car_the_dashboard_goes_on()
    {
        // The speed text goes first and the car second, with frames after each, so the dashboard
        // has to update with either one missing. The closing refill has no car to charge; the test
        // passes if nothing throws.
        var road = Start();
        road.Game.Scene.Destroy(road.Game.Object("SpeedText"));
        road.Game.Frame();
        road.Game.Scene.Destroy(road.Car.GameObject);
        road.Game.Run(0.2);
        Assert.Null(road.Game.Registry.ActivePlayerVehicle);
        road.Display.RefillCash();
        road.Game.Frame();
    }

    /// <summary>
    /// The station keeps no count of who is inside: an entry opens the panel and the car's exit
    /// closes it, whoever else remains.
    /// </summary>
    [Fact]
    public void A_station_shows_its_panel_while_something_is_inside_and_the_last_event_decides()
    {
        var road = Start();
        var bay = road.Game.Object("ChargingStation_Start/Bay");
        var panel = road.Game.Object("RefillPanel");
        var car = Build.ColliderTagged("Player");
        var walker = Build.ColliderTagged("Untagged");

        Triggers.Enter(bay, car);
        Assert.True(panel.ActiveSelf);
        Triggers.Enter(bay, walker);
        Triggers.Exit(bay, car);
        Assert.False(panel.ActiveSelf);          // driving out closes it, though the walker is still in
        // The map marker sits on the station itself, which is the parent of the bay that carries
        // the trigger.
        Assert.NotNull(bay.Parent!.GetComponent<Game.World.MapMarker>());
    }

    [Fact]
    public void Driving_into_a_station_opens_its_panel_and_driving_out_closes_it()
    {
        TestHost? game = null;
        game = RoadScene.Start(scene =>
        {
            // The car starts 20 units before the bay, which lies at the origin, so holding W takes
            // it in on one side and out on the other.
            RoadScene.Car(scene, 4, new Vector3(0, 0, -20));
            var hud = RoadScene.Hud(scene);
            var panel = hud.Panel("TestRefill", "", new Vector2(100, 100));
            var bay = Build.Trigger(scene, "Bay", new Vector3(0, 1.5f, 0), ChargingStations.BayTrigger);
            bay.AddComponent<FuelStation>().RefillPanel = panel;
        });
        var input = game.Runtime.Input;
        input.SetKey(Engine.Input.Key.W, true);
        Assert.True(game.RunUntil(() => game.Object("TestRefill").ActiveSelf, 10));
        Assert.True(game.RunUntil(() => !game.Object("TestRefill").ActiveSelf, 10));
        // Shows that the panel closed because the car came out at the far end, past the bay's
        // centre.
        Assert.True(game.Registry.ActivePlayerVehicle!.Transform.Position.Z > 3f);
    }

    [Fact]
    public void A_video_that_ends_after_the_road_was_left_charges_nothing_and_throws_nothing()
    {
        var road = Start(template: car => car.BatteryCharge = 0.2f);
        // The road is left while the video is still playing, and the run lasts a second longer
        // than the video, so its ending arrives when the display's scene is gone. An exception
        // there would fail the test.
        road.Display.RefillWatchAD();
        road.Game.Load(0);
        road.Game.Run(SimulatedAdvertisingService.VideoSeconds + 1);
        Assert.Equal("CarSelection", road.Game.Scene.Name);
    }
}
