using Game.Profile;
using Engine.Prefs;
using TestSupport;

namespace Game.Tests;

public sealed class ProfileDurabilityTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("profile-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_value_written_before_the_game_is_killed_is_there_on_the_next_start()
    {
        var profile = Path.Combine(dir, "profile.db");
        using var process = BuiltGame.Start(["--headless", "--profile", profile, "--script", "-"]);
        // Buy, report, then idle for a long time.
        process.Send("call Cash.Add3000");
        process.Send("set licensepl string CJ 01 ABC");
        process.Send("print prefs");
        process.Send("wait 100000");
        process.Input.Close();
        var firstLine = process.ReadLine(TimeSpan.FromSeconds(60));
        process.Kill();       // no clean shutdown: nothing closes the store

        Assert.Equal("Cash\tint\t360", firstLine);
        using var reopened = new SqlitePreferenceStore(profile);
        Assert.Equal((360, "CJ 01 ABC"), (reopened.GetInt(ProfileKeys.Cash), reopened.GetString(ProfileKeys.LicensePl)));
        Assert.Null(reopened.TakeNotice());
    }
}
