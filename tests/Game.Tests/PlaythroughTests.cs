using System.Diagnostics;
using System.Globalization;
using Engine.Prefs;
using Engine.UI;
using Game.Garage;
using Game.Profile;
using Microsoft.Data.Sqlite;

namespace Game.Tests;

/// A new player's whole first session, played with held keys from an empty profile (the garage's
/// buys and choices, the charger with a full battery, a wash, an upgrade, a coin, a speed camera, a patient, getting out and
/// in, a photo, back to the garage). The same session killed at chosen writes: ProfileKillTests.
public sealed class PlaythroughTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drumuri-playthrough-").FullName;
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_first_session_keeps_every_choice_and_a_balance_that_adds_up()
    {
        var log = new StringWriter();
        Playthrough.Outcome outcome;
        try { outcome = Playthrough.Drive.Play(Path.Combine(folder, "profile.db"), log); }
        catch (InvalidOperationException e) { throw new Xunit.Sdk.XunitException(log + e.Message); }

        // What was earned and paid, each for its reason, and nothing else.
        var reasons = outcome.Changes.Select(c => (c.Reason, c.Amount)).ToList();
        Assert.Equal(("free cash", 1000), reasons[0]);
        Assert.Equal(2, reasons.Count(r => r == ("paint", -100)));        // the colour and the tint
        Assert.Contains(("horn", -200), reasons);
        Assert.DoesNotContain(reasons, r => r.Reason == "charge");        // the battery was full: nothing to pay for
        Assert.Contains(("coin", 260), reasons);
        Assert.Contains(reasons, r => r.Reason.StartsWith("speed camera", StringComparison.Ordinal) && r.Amount > 0);
        Assert.Contains(reasons, r => r.Reason == "patient delivered" && r.Amount > 0);
        Assert.Equal(outcome.Changes.Sum(c => c.Amount), outcome.BalanceAfterRestart);

        // Every choice as it was, after the game started again.
        int Stored(string key) => (int)outcome.Stored.Single(e => e.Key == key).Value;
        Assert.Equal((6, 2, 2, 3, 1), (Stored(ProfileKeys.CarColor(1)), Stored(ProfileKeys.Windows(1)), Stored(ProfileKeys.CarHorn(1)), Stored(ProfileKeys.Ledd), Stored(ProfileKeys.Coin(1))));
        Assert.Equal((1, 1, 1), (Stored(ProfileKeys.FreeCash), Stored(ProfileKeys.SpawnOras), Stored(ProfileKeys.Mission)));
        Assert.Equal(Playthrough.Drive.Plate, (string)outcome.Stored.Single(e => e.Key == ProfileKeys.LicensePl).Value);
        Assert.Equal(GaragePalette.PaintColors[5], outcome.BodyColourAfterRestart);
        Assert.True(outcome.Horn2MarkedAfterRestart);
        Assert.Equal(Playthrough.Drive.Plate, outcome.PlateShownAfterRestart);
        Assert.True((float)outcome.Stored.Single(e => e.Key == ProfileKeys.Distance).Value > 2500f);   // the road to Bucuresti and about town
    }
}
