using System.Globalization;
using System.Numerics;
using Game.Profile;
using Game.Vehicles;

namespace Game.Tests;

/// `print car`: the player's car in one console line, from the garage (none) to the road.
public class CarConsoleLineTests
{
    static string[] Run(TestSupport.TestHost game, params string[] script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = game.Host.RunScript(script, output, errors);
        Assert.True(code == 0, $"exit {code}: {errors}");
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void The_garage_has_no_car_to_tell_and_the_road_tells_where_the_car_is_and_what_it_does()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1));
        Assert.Equal(["car\tnone"], Run(game, "print car"));

        var lines = Run(game, "press Select1", "wait 5.2", "print car", "key W down", "wait 3", "print car", "key W up");
        var standing = lines[0].Split('\t');
        var moving = lines[1].Split('\t');
        Assert.Equal(7, standing.Length);
        Assert.Equal("car", standing[0]);
        var car = game.Registry.ActivePlayerVehicle!;
        // Where it stood: the start's place on the road south, facing south along it.
        var at = standing[1].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(3, at.Length);
        Assert.InRange(at[2], -80f, -40f);
        Assert.InRange(float.Parse(standing[2], CultureInfo.InvariantCulture), 175f, 185f);
        Assert.Equal("on road", standing[6]);
        // Three seconds of throttle later: faster, farther south, the engine running, in a forward gear.
        var speed = float.Parse(moving[3], CultureInfo.InvariantCulture);
        Assert.InRange(speed, 20f, 120f);
        Assert.True(float.Parse(moving[1].Split(' ')[2], CultureInfo.InvariantCulture) < at[2] - 10f);
        Assert.Equal(("engine on", "on road"), (moving[5], moving[6]));
        Assert.True(int.TryParse(moving[4], out var gear) && gear >= 1, moving[4]);
        // The line says what the car says now.
        Assert.Equal(car.EngineRunning ? "engine on" : "engine off", CarConsoleLine.Line(game.Scene).Split('\t')[4]);
    }

    [Theory]
    [InlineData(0f, -400f, true)]       // the middle of the Start–Bucuresti road
    [InlineData(-6.5f, -400f, true)]    // near its west edge (14 m wide)
    [InlineData(-8f, -400f, false)]     // just past it, on the grass
    [InlineData(-300f, -400f, false)]   // out in the fields
    [InlineData(0f, -2100f, true)]      // Bucuresti's central crossing
    public void On_road_is_within_half_the_nearest_roads_width(float x, float z, bool onRoad) =>
        Assert.Equal(onRoad, CarConsoleLine.OnRoad(new Vector3(x, -40f, z)));
}
