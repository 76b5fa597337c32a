using Engine.Prefs;
using Game.Profile;
using TestSupport;

namespace Desktop.Tests;

/// A program on the other end of the console's pipe: the example client drives a new player from the
/// garage to Bucuresti, and a client that goes quiet or hangs up loses nothing.
public sealed class ConsoleClientTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drumuri-client-").FullName;
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task The_example_client_drives_a_new_player_from_the_garage_to_Bucuresti()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args = ["--profile", Path.Combine(folder, "fresh.db"), "--game", Path.Combine(AppContext.BaseDirectory, BuiltGame.Game)];
        int code = await Task.Run(() => DriveToBucuresti.Client.Run(args, output, errors)).WaitAsync(TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit {code}: {errors}\n{output}");
        Assert.StartsWith("stopped in Bucuresti at ", output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        using var profile = new SqlitePreferenceStore(Path.Combine(folder, "fresh.db"));
        Assert.Equal(1, profile.GetInt(ProfileKeys.SpawnOras));           // the city took note: the next drive starts there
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
