/*
 * Checks the line of help a driver with a manual gearbox gets when the throttle does not do what
 * they expect. ManualCar puts the real car and HUD on flat ground; each test then brings the car
 * into an awkward state, holds W and reads the label through Hint.
 */
using System.Numerics;
using Engine.Input;
using Game.Ui;
using TestSupport;
using VehicleKit;

namespace Game.Tests;

public class DrivingHintsTests
{
    static (TestHost Road, VehicleController Car) ManualCar()
    {
        VehicleController car = null!;
        var road = TestHost.OnGround(scene =>
        {
            GameBuild.Hud(scene);
            car = GameBuild.PlayerCar(scene, slot: 1);
        }, groundSize: 600);
        // The gearbox setting is global to the kit and matters here: an automatic would choose a
        // gear by itself and leave nothing to hint at.
        var kit = VehicleKitSettings.Of(road.Runtime);
        (kit.AutomaticGearbox, kit.MainInputType) = (false, MainInputTypes.Keyboard);
        road.Run(1.2);
        return (road, car);
    }

    /// <summary>
    /// A hidden label reads as empty, whatever text it still holds.
    /// </summary>
    string Hint(TestHost road) => road.Object("DrivingHint").ActiveSelf ? road.TextOf("DrivingHint") : "";

    [Fact]
    public void In_neutral_the_throttle_gets_a_hint_that_goes_once_in_gear()
    {
        var (road, car) = ManualCar();
        car.Gear = 0;
        road.Runtime.Input.SetKey(Key.W, true);
        road.Run(0.3);
        Assert.Equal("", Hint(road));                           // not at the first touch of the pedal
        // The pedal has now been down for 0.9 in all; the hint has to appear between 0.3 and that.
        road.Run(0.6);
        Assert.Equal(DrivingHints.Neutral, Hint(road));
        road.Tap(VehicleKeys.GearUp);
        road.Run(1.5);
        Assert.Equal("", Hint(road));
        Assert.True(car.Speed > 5f);
    }

    [Fact]
    public void Fourth_gear_from_a_standstill_pulls_away_and_says_how_to_shift_down()
    {
        var (road, car) = ManualCar();
        car.Gear = 4;
        road.Runtime.Input.SetKey(Key.W, true);
        road.Run(1);
        Assert.Equal(DrivingHints.HighGear, Hint(road));
        // The hint must not stand for a stuck car: even in fourth it has to get moving.
        road.Run(2);
        Assert.True(car.Speed > 5f, $"{car.Speed} km/h");
    }

    [Fact]
    public void With_the_engine_off_the_hint_says_which_key_starts_it()
    {
        var (road, car) = ManualCar();
        car.KillEngine();
        road.Runtime.Input.SetKey(Key.W, true);
        road.Run(1);
        Assert.Equal(DrivingHints.EngineOff, Hint(road));
        road.Runtime.Input.SetKey(Key.W, false);
        road.Frames(2);                                         // the car reads the pedal, then the hint the car
        Assert.Equal("", Hint(road));
    }
}
