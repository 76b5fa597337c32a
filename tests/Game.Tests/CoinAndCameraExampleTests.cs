using Game.Profile;
using TestSupport;

namespace Game.Tests;

/// The example drive from the garage: a coin and a speed camera collected and passed by holding keys.
public class CoinAndCameraExampleTests
{
    [Theory]
    [InlineData(0, 1)]      // a new player: the garage shows vehicle 1
    [InlineData(150, 4)]    // some money already, the garage left on vehicle 4
    public void Driving_from_the_garage_through_the_first_coin_and_past_the_first_camera_pays_260_and_200(int cash, int shown)
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.Cash, cash); p.SetInt(ProfileKeys.CarSelView, shown); p.SetInt(ProfileKeys.SpawnOras, 6); });
        var (code, lines, errors) = Examples.Run(game, "coin-and-camera.txt");
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Equal(
            [$"MoneyText\t{cash} lei", "Gameplay\t1", "Coin1\tshown", "Coin1\thidden", $"MoneyText\t{cash + 260 + 200} lei"],
            lines.Take(5));
        Assert.Equal((cash + 460, 1, 1), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.Coin(1)), game.Prefs.GetInt(ProfileKeys.CarSel)));
        Assert.InRange(game.Prefs.GetFloat(ProfileKeys.Distance), 380f, 600f);
    }
}
