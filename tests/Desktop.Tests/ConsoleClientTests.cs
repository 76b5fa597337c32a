using Engine.Prefs;
using Game.Profile;
using TestSupport;

namespace Desktop.Tests;

/// A program on the other end of the console's pipe (the README's example client drives a whole trip
/// this way): one that goes quiet is waited for, and one that hangs up loses nothing.
public sealed class ConsoleClientTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drumuri-client-").FullName;
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void What_a_client_did_is_on_the_disk_while_the_game_waits_for_its_next_line()
    {
        var profile = Path.Combine(folder, "killed.db");
        using (var game = BuiltGame.Start(["--headless", "--profile", profile, "--script", "-"], folder))
        {
            game.Send("call Cash.Add1000");
            game.Send("set licensepl string B 02 BOT");
            game.Send("print field Cash.Money");
            Assert.Equal("Cash.Money\t260", game.ReadLine(TimeSpan.FromSeconds(60)));
            game.Kill();       // while it waits for the next line: no frame ran after the buy, no clean exit
        }
        using var store = new SqlitePreferenceStore(profile);
        Assert.Equal((260, "B 02 BOT"), (store.GetInt(ProfileKeys.Cash), store.GetString(ProfileKeys.LicensePl)));
    }

    [Fact]
    public void A_client_that_goes_quiet_is_waited_for_and_one_that_hangs_up_ends_the_game_cleanly()
    {
        var profile = Path.Combine(folder, "quiet.db");
        using var game = BuiltGame.Start(["--headless", "--profile", profile, "--script", "-"], folder);
        var limit = TimeSpan.FromSeconds(60);
        game.Send("print scene");
        Assert.Equal("CarSelection\t0", game.ReadLine(limit));      // answered while the input is still open
        game.Send("call Cash.Add1000");
        game.Send("wait 0.1");
        game.Send("print text MoneyText");
        Assert.Equal("MoneyText\t260 lei", game.ReadLine(limit));

        // Nothing for a while: the game waits for the next line, neither ending nor running on.
        Assert.Null(game.ReadLine(TimeSpan.FromSeconds(2)));
        Assert.False(game.HasExited);
        game.Send("print field Cash.Money");
        Assert.Equal("Cash.Money\t260", game.ReadLine(limit));

        // The client hangs up: what it sent last still runs, then the game ends with exit code 0.
        game.Send("set licensepl string B 01 BOT");
        game.Input.Close();
        Assert.True(game.WaitForExit(limit), "the game did not end when its input did");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Errors}");
        Assert.DoesNotContain("Exception", game.Errors, StringComparison.Ordinal);
        using var store = new SqlitePreferenceStore(profile);
        Assert.Equal((260, "B 01 BOT"), (store.GetInt(ProfileKeys.Cash), store.GetString(ProfileKeys.LicensePl)));
    }
}
