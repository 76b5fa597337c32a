/*
 * Runs the charge-and-wash.txt example against a complete game and compares the first ten lines it
 * prints, then checks the balance, the car and the wash bays it leaves behind.
 */
using Engine;
using Game.Driving.CarWash;
using Game.Profile;
using TestSupport;

namespace Game.Tests.Driving;

public class ChargeAndWashScriptTests
{
    [Fact]
    public void The_example_drive_backs_into_the_start_lots_charger_finds_the_battery_full_and_washes_the_car()
    {
        var game = TestGame.Start();
        var (code, lines, errors) = Examples.Run(game, "charge-and-wash.txt");
        Assert.True(code == 0, errors);
        // Each line is an object's name, a tab, and its text or whether it shows. The money reads
        // 1000 throughout: a full battery hides the cash button, and the wash is free.
        Assert.Equal(
            ["MoneyText\t1000 lei", "RefillPanel\tshown", "RefillPanelLevel\tBattery 100%", "RefillPanel/BatteryFull\tshown", "RefillPanel/RefillCash\thidden",
             "MoneyText\t1000 lei", "CarWashPanel\tshown", "Water\tshown", "Water\thidden", "MoneyText\t1000 lei"],
            lines.Take(10));
        Assert.Equal(1000, game.Prefs.GetInt(ProfileKeys.Cash));
        // The car drove there: it stands on the road south of the lot, free to move, the wash over.
        var car = game.Registry.ActivePlayerVehicle!;
        Assert.False(car.Body!.IsKinematic);
        Assert.All(game.Scene.FindAll<CarWash>(), w => Assert.False(w.Washing));
        Assert.InRange(car.Transform.Position.Z, -80f, -44f);
    }
}
