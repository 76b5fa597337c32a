/*
 * Checks the path of the volume levels: from the stored profile or the settings page's sliders
 * into the runtime's mixer, and from there into the gain of each channel. Most tests start a
 * headless game through TestGame.Start, change the profile or the page, and compare what Levels
 * reads from the mixer. The profile holds whole percentages from 0 to 100, the mixer fractions
 * from 0 to 1. The last test drives a SoundMixer on its own, without a game.
 */
using Engine.Audio;
using Engine.UI;
using Game.Profile;
using Game.Settings;
using TestSupport;

namespace Game.Tests;

public class SoundLevelsTests
{
    static (float, float, float, float, bool) Levels(TestHost g)
    {
        var m = g.Runtime.Mixer;
        return (m.Master, m.Music, m.Engine, m.Effects, m.QuietInBackground);
    }

    [Fact]
    public void A_new_player_hears_everything_at_full_volume_and_nothing_is_written()
    {
        var game = TestGame.Start();
        Assert.Equal((1f, 1f, 1f, 1f, true), Levels(game));
        Assert.DoesNotContain(game.Prefs.Entries(), e => e.Key.StartsWith("volume", StringComparison.Ordinal));
    }

    [Fact]
    public void Levels_set_in_the_garage_play_at_once_and_on_the_road_and_the_page_shows_them()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1));
        game.Press("SettingsBut");
        game.Press("OpenSound");
        game.Object("SliderMusicVolume").Get<Slider>().Value = 40;
        // A fraction of a percent is rounded before use: 72.6 is stored as 73 and plays as 0.73.
        game.Object("SliderEngineVolume").Get<Slider>().Value = 72.6f;
        game.Press("SoundInBackground");
        Assert.Equal((1f, 0.4f, 0.73f, 1f, false), Levels(game));
        // Moving two sliders stores all four levels, the untouched ones as 100, and sets
        // VolumeSet, without which stored levels are ignored. SoundInBackground is the inverse of
        // the mixer's QuietInBackground: 1 here, false there.
        Assert.Equal((1, 100, 40, 73, 100, 1), (game.Prefs.GetInt(ProfileKeys.VolumeSet), game.Prefs.GetInt(ProfileKeys.VolumeMaster),
            game.Prefs.GetInt(ProfileKeys.VolumeMusic), game.Prefs.GetInt(ProfileKeys.VolumeEngine), game.Prefs.GetInt(ProfileKeys.VolumeEffects),
            game.Prefs.GetInt(ProfileKeys.SoundInBackground)));

        var road = TestGame.Start(store: game.Prefs, scene: GameSetup.Gameplay);   // a new run: the levels come from the profile
        Assert.Equal((1f, 0.4f, 0.73f, 1f, false), Levels(road));
        road.Object("SoundScreen").SetActive(true);
        road.Frame();
        Assert.Equal((40f, 73f), (road.Object("SliderMusicVolume").Get<Slider>().Value, road.Object("SliderEngineVolume").Get<Slider>().Value));
        Assert.Equal(SoundChannel.Engine, road.Registry.ActivePlayerVehicle!.EngineSound!.Channel);
    }

    [Theory]
    [InlineData(0, 55, 1f)]      // never set: a stored level alone is not applied
    [InlineData(1, -5, 1f)]      // out of range reads as full volume
    [InlineData(1, 250, 1f)]
    [InlineData(1, 0, 0f)]       // silence is a level like any other
    [InlineData(1, 55, 0.55f)]
    public void Stored_levels_are_read_within_their_range(int set, int stored, float heard)
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.VolumeSet, set); p.SetInt(ProfileKeys.VolumeEffects, stored); });
        Assert.Equal(heard, game.Runtime.Mixer.Effects);
    }

    [Fact]
    public void The_mixer_goes_quiet_in_the_background_unless_asked_not_to()
    {
        // Gain is master times channel, 0.5 * 0.5 = 0.25 for the engine; NaN and 3 both count as
        // 1, which leaves 0.5.
        var mixer = new SoundMixer { Master = 0.5f, Engine = 0.5f, Music = float.NaN, Effects = 3f };
        Assert.Equal((0.25f, 0.5f, 0.5f), (mixer.GainOf(SoundChannel.Engine), mixer.GainOf(SoundChannel.Music), mixer.GainOf(SoundChannel.Effects)));
        mixer.Focused = false;
        Assert.Equal(0f, mixer.GainOf(SoundChannel.Engine));
        // Focused is still false, so the gain returns through this flag alone.
        mixer.QuietInBackground = false;
        Assert.Equal(0.25f, mixer.GainOf(SoundChannel.Engine));
    }
}
