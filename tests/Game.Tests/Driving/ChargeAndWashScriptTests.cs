using Engine;
using Game.Driving.CarWash;
using Game.Profile;

namespace Game.Tests.Driving;

public class ChargeAndWashScriptTests
{
    static string Example()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "examples", "charge-and-wash.txt");
            if (File.Exists(path)) return path;
        }
        throw new InvalidOperationException("The charge-and-wash example was not found above the test's folder.");
    }

    [Fact]
    public void The_example_drive_backs_into_the_start_lots_charger_finds_the_battery_full_and_washes_the_car()
    {
        var game = TestGame.Start();
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = game.Host.RunScript(File.ReadAllLines(Example()), output, errors);

        Assert.True(code == 0, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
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
