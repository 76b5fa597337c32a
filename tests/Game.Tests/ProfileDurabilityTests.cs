using Game.Profile;
using System.Diagnostics;
using Engine.Prefs;

namespace Game.Tests;

public sealed class ProfileDurabilityTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("profile-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_value_written_before_the_game_is_killed_is_there_on_the_next_start()
    {
        var profile = Path.Combine(dir, "profile.db");
        var game = typeof(Desktop.Program).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--headless", "--profile", profile, "--script", "-" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // The console reads the whole script first, so write it all: buy, report, then idle for a long time.
        process.StandardInput.WriteLine("call Cash.Add3000");
        process.StandardInput.WriteLine("set licensepl string CJ 01 ABC");
        process.StandardInput.WriteLine("print prefs");
        process.StandardInput.WriteLine("wait 100000");
        process.StandardInput.Close();
        var firstLine = process.StandardOutput.ReadLine();
        process.Kill(entireProcessTree: true);       // no clean shutdown: nothing closes the store
        process.WaitForExit();

        Assert.Equal("Cash\tint\t360", firstLine);
        using var reopened = new SqlitePreferenceStore(profile);
        Assert.Equal((360, "CJ 01 ABC"), (reopened.GetInt(ProfileKeys.Cash), reopened.GetString(ProfileKeys.LicensePl)));
        Assert.Null(reopened.TakeNotice());
    }
}
