/*
 * Pins the exact text of the keys under which the profile is stored, so that a change to
 * ProfileKeys that would orphan saved values fails here. Fixed keys are compared one by one with
 * literals; numbered keys are built by their methods and compared as lists, matched by position.
 */
using Game.Profile;

namespace Game.Tests;

public class ProfileKeysTests
{
    // The profile's keys as they are stored: a renamed key would lose every player's saved state.
    [Theory]
    [InlineData(ProfileKeys.Cash, "Cash")]
    [InlineData(ProfileKeys.FreeCash, "freecash")]
    [InlineData(ProfileKeys.CarSelView, "carselview")]
    [InlineData(ProfileKeys.CarSel, "carsel")]
    [InlineData(ProfileKeys.SpawnOras, "spawnoras")]
    [InlineData(ProfileKeys.Ledd, "ledd")]
    [InlineData(ProfileKeys.LicensePl, "licensepl")]
    [InlineData(ProfileKeys.Controls, "controls")]
    [InlineData(ProfileKeys.Graphics, "graphics")]
    [InlineData(ProfileKeys.GyroSensivity, "gyrosensivity")]
    [InlineData(ProfileKeys.FirstSensGyro, "firstsensgyro")]
    [InlineData(ProfileKeys.ButtonSensivity, "buttonsensivity")]
    [InlineData(ProfileKeys.FirstSensBut, "firstsensbut")]
    [InlineData(ProfileKeys.GearboxType, "gearboxtype")]
    [InlineData(ProfileKeys.SliderPed, "SliderPed")]
    [InlineData(ProfileKeys.MenuMusicc, "menumusicc")]
    [InlineData(ProfileKeys.KeySteerSpeed, "keysteerspeed")]
    [InlineData(ProfileKeys.Cam, "cam")]
    [InlineData(ProfileKeys.Police, "police")]
    [InlineData(ProfileKeys.HintsSeen, "hintsseen")]
    [InlineData(ProfileKeys.Mission, "mission")]
    [InlineData(ProfileKeys.MissPanel, "misspanel")]
    [InlineData(ProfileKeys.Distance, "distance")]
    public void Fixed_keys_are_stored_under_their_names(string key, string stored) => Assert.Equal(stored, key);

    [Fact]
    public void Numbered_keys_carry_their_number_where_the_profile_has_it()
    {
        // The number stands at the end in some keys and in the middle in others, so each method
        // needs its own expected text.
        Assert.Equal(["CarColor4", "Rims2Color", "Windows1", "PaintjobCar2", "Car4Horn"],
            new[] { ProfileKeys.CarColor(4), ProfileKeys.RimsColor(2), ProfileKeys.Windows(1), ProfileKeys.PaintjobCar(2), ProfileKeys.CarHorn(4) });
        // One-digit and two-digit numbers are both covered: neither is padded.
        Assert.Equal(["Car1PoliceActive", "Car13PoliceActive", "Coin1", "Coin15"],
            new[] { ProfileKeys.CarPoliceActive(1), ProfileKeys.CarPoliceActive(13), ProfileKeys.Coin(1), ProfileKeys.Coin(15) });
        // Same compares references, so a key put together again on each call would fail even with
        // equal text.
        Assert.Same(ProfileKeys.Coin(7), ProfileKeys.Coin(7));     // made once: a per-frame read allocates nothing
    }
}
