/*
 * Checks the tuning vehicle controller on a small road scene: upgrades, cruise control, and the
 * HUD pieces that operate both. Start builds the car and lets a test set its values before the
 * first frame, because the car records them as its base when it starts. Upgrades are then worked
 * out from that base, while cruise writes PermanentThrottle and TopSpeed on the car and puts the
 * old top speed back when it ends. Tests that need the buttons or the workshop ask Start for the
 * HUD as well.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Game.Driving.Tuning;
using TestSupport;

namespace Game.Tests.Driving;

public class TuningTests
{
    static (TestHost Game, Game.Driving.Tuning.VehicleController Car) Start(Action<Game.Driving.Tuning.VehicleController>? template = null, bool hud = false)
    {
        Game.Driving.Tuning.VehicleController? car = null;
        var game = RoadScene.Start(scene =>
        {
            car = RoadScene.Car(scene, 4, new Vector3(0, 0, -250));
            // Must run while the scene is being built; values set after the first run would come
            // too late to be recorded as the car's base.
            template?.Invoke(car);
            if (hud) RoadTuning.Compose(scene, RoadScene.Hud(scene));
        });
        game.Run(0.5);
        return (game, car!);
    }

    [Fact]
    public void At_start_the_car_keeps_its_own_values_as_the_base_and_uses_no_battery()
    {
        // ConsumptionRate is set to 3 so that the 0 expected below must come from the car's own
        // start.
        var (_, car) = Start(c => { c.TopSpeed = 180f; c.MaxEngineTorque = 400f; c.BrakeTorque = 2000f; c.MaxEngineSoundVolume = 0.6f; c.ConsumptionRate = 3f; });
        Assert.Equal((180f, 400f, 2000f, 0.6f, 0f), (car.oldspeedmax, car.orgtorque, car.orgbrake, car.orgsound, car.ConsumptionRate));
    }

    /// <summary>
    /// With a base of 400 the ecu levels add 5, 7 and 9 percent, the turbo levels 10, 20 and 25. If
    /// levels stacked, ecu1 followed by ecu3 would give 400 × 1.05 × 1.09 = 457.8 instead of 436.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ecu1" }, 420f)]
    [InlineData(new[] { "ecu2" }, 428f)]
    [InlineData(new[] { "ecu3" }, 436f)]
    [InlineData(new[] { "turbo1" }, 440f)]
    [InlineData(new[] { "turbo2" }, 480f)]
    [InlineData(new[] { "turbo3" }, 500f)]
    [InlineData(new[] { "ecu1", "ecu3" }, 436f)]        // levels do not stack
    [InlineData(new[] { "ecu3", "turbo2" }, 480f)]      // the one applied last decides
    [InlineData(new[] { "turbo3", "ecu1" }, 420f)]      // a lower level lowers it again
    public void Engine_upgrades_set_the_torque_from_the_cars_own(string[] upgrades, float torque)
    {
        var (_, car) = Start(c => c.MaxEngineTorque = 400f);
        // The upgrades are found by name through reflection, so renaming one of these methods
        // fails here at run time and not when compiling.
        foreach (var u in upgrades) typeof(Game.Driving.Tuning.VehicleController).GetMethod(u)!.Invoke(car, null);
        Assert.Equal(torque, car.MaxEngineTorque, 3);
    }

    /// <summary>
    /// Each row checks both values, so a brake upgrade must leave the volume at 0.6 and an exhaust
    /// upgrade the brakes at 2000. The brake levels add 4, 6 and 8 percent.
    /// </summary>
    [Theory]
    [InlineData("brakes1", 2080f, 0.6f)]
    [InlineData("brakes2", 2120f, 0.6f)]
    [InlineData("brakes3", 2160f, 0.6f)]
    [InlineData("exhaust1", 2000f, 0.62f)]
    [InlineData("exhaust2", 2000f, 0.63f)]
    [InlineData("exhaust3", 2000f, 0.64f)]
    public void Brake_and_exhaust_upgrades_set_their_value_from_the_cars_own(string upgrade, float brakes, float volume)
    {
        var (_, car) = Start(c => { c.BrakeTorque = 2000f; c.MaxEngineSoundVolume = 0.6f; });
        typeof(Game.Driving.Tuning.VehicleController).GetMethod(upgrade)!.Invoke(car, null);
        // Rounded because the products are floats and need not land exactly on the expected
        // figure.
        Assert.Equal((brakes, volume), (MathF.Round(car.BrakeTorque, 2), MathF.Round(car.MaxEngineSoundVolume, 4)));
    }

    [Fact]
    public void Cruise_switched_on_at_a_standstill_lets_the_car_only_creep_until_it_is_off()
    {
        var (game, car) = Start(c => c.TopSpeed = 190f);
        game.Run(1.5);
        Assert.True(car.Speed < 0.5f);
        // Read just before switching on, since cruise takes the speed of that moment as the new
        // TopSpeed. At a standstill the cap is close to 0, so even a permanent throttle can only
        // make the car creep.
        float standing = car.Speed;
        game.Scene.Create("Cruise").AddComponent<CruiseControl>().CruiseControlON();
        Assert.Equal((true, standing), (car.PermanentThrottle, car.TopSpeed));
        game.Run(4);
        Assert.True(car.Speed < 8f, $"crept to {car.Speed} km/h");
        game.First<CruiseControl>().CruiseControlOFF();
        Assert.Equal((false, 190f), (car.PermanentThrottle, car.TopSpeed));
    }

    [Fact]
    public void Cruise_at_80_holds_the_speed_without_the_pedal_brakes_slow_it_and_off_restores_the_top_speed()
    {
        var (game, car) = Start(c => c.TopSpeed = 190f);
        var input = game.Runtime.Input;
        input.SetKey(Key.W, true);
        Assert.True(game.RunUntil(() => car.Speed >= 80f, 20));
        var cruise = game.Scene.Create("Cruise").AddComponent<CruiseControl>();
        cruise.CruiseControlON();
        // Taken from TopSpeed rather than assumed to be 80: the car may already be a little faster
        // in the frame that ends the wait.
        float held = car.TopSpeed;
        input.SetKey(Key.W, false);
        game.Run(6);
        // The pedal is up by now, so without cruise the car would coast down and leave this band.
        Assert.InRange(car.Speed, held - 8f, held + 3f);

        input.SetKey(Key.S, true);
        game.Run(1.5);
        input.SetKey(Key.S, false);
        // Braking has to win over the permanent throttle, by at least 15 km/h within the 1.5 of
        // run time.
        Assert.True(car.Speed < held - 15f, $"braked only to {car.Speed} km/h");

        Tap(game, Key.K);       // K toggles: off
        Assert.Equal((false, 190f), (car.PermanentThrottle, car.TopSpeed));
        Tap(game, Key.K);       // and on again, at the new speed
        Assert.True(car.PermanentThrottle);
    }

    [Fact]
    public void Driving_into_a_wall_on_cruise_switches_cruise_off()
    {
        var (game, car) = Start(c => c.TopSpeed = 190f);
        // The car starts at z = -250 and the wall's near face is at -201, so it has about 49 m to
        // reach 45 km/h and have cruise switched on.
        game.Scene.Create("Wall", new Vector3(0, 2, -200)).AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(30, 4, 2) });
        game.Runtime.Input.SetKey(Key.W, true);
        Assert.True(game.RunUntil(() => car.Speed >= 45f, 20));
        game.Runtime.Input.SetKey(Key.W, false);
        game.Scene.Create("Cruise").AddComponent<CruiseControl>().CruiseControlON();
        Assert.True(game.RunUntil(() => car.LastImpactSpeed > 0f, 10), "the car never reached the wall");
        game.Run(0.5);
        Assert.Equal((false, 190f), (car.PermanentThrottle, car.TopSpeed));
        game.Run(2);
        // A throttle left on would keep pressing the car against the wall, so it must also come to
        // rest.
        Assert.True(car.Speed < 3f, $"still pushing at {car.Speed} km/h");
    }

    [Fact]
    public void The_cruise_button_shows_the_operation_it_offers()
    {
        var (game, car) = Start(hud: true);
        // One button of the pair shows at a time, and pressing it swaps them.
        Assert.Equal((true, false), (game.Object("CruiseOn").ActiveSelf, game.Object("CruiseOff").ActiveSelf));
        game.Press("CruiseOn");
        game.Frame();
        Assert.Equal((false, true, true), (game.Object("CruiseOn").ActiveSelf, game.Object("CruiseOff").ActiveSelf, car.PermanentThrottle));
        game.Press("CruiseOff");
        game.Frame();
        Assert.Equal((true, false, false), (game.Object("CruiseOn").ActiveSelf, game.Object("CruiseOff").ActiveSelf, car.PermanentThrottle));
    }

    [Fact]
    public void The_workshop_opens_for_the_players_car_offers_four_families_and_marks_the_current_level()
    {
        var (game, car) = Start(c => c.MaxEngineTorque = 400f, hud: true);
        var bay = game.Object("WorkshopBay");
        var panel = game.Object("WorkshopPanel");
        // The untagged collider goes first, while the panel is still closed, to show that entering
        // the bay is not enough without the "Player" tag.
        Triggers.Enter(bay, Build.ColliderTagged("Untagged"));
        Assert.False(panel.ActiveSelf);
        Triggers.Enter(bay, Build.ColliderTagged("Player"));
        Assert.True(panel.ActiveSelf);

        game.Press("WorkshopPanel/FamilyTurbo/Turbo2");
        game.Frame();
        // Level 2 of the turbo on the car's own 400: 400 × 1.2 = 480.
        Assert.Equal(480f, car.MaxEngineTorque, 3);
        Assert.Equal("LEVEL 2", game.TextOf("FamilyTurbo/Current"));
        Assert.Equal("STOCK", game.TextOf("FamilyEngineControl/Current"));
        // Covers the four families in scene order, so a press that also marked another family
        // would show up here.
        Assert.Equal(new[] { "STOCK", "LEVEL 2", "STOCK", "STOCK" },
            game.Scene.FindAll<UpgradeFamily>().Select(f => f.Current!.Value));

        Triggers.Exit(bay, Build.ColliderTagged("Player"));
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that two taps in a row count as
    /// two presses.
    /// </summary>
    static void Tap(TestHost game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Frame();
        game.Runtime.Input.SetKey(key, false);
        game.Frame();
    }
}
