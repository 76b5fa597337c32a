using Engine;
using Engine.Audio;
using Game.Profile;

namespace Game.Settings;

/// The player's volume levels (everything, music, engines, effects; 0–100 %) and whether the game goes
/// quiet while its window is in the background. Restored from the profile when the scene starts and
/// applied to the runtime's mixer at once when changed, so both scenes sound the same.
public sealed class SoundLevels : Component
{
    public const int Full = 100;

    protected override void Awake() => Restore(Runtime);

    /// What the profile holds, put on the mixer: a level outside 0..100, or none set yet, is full volume.
    public static void Restore(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        var mixer = runtime.Mixer;
        bool set = prefs.GetInt(ProfileKeys.VolumeSet) == 1;
        mixer.Master = Percent(set, prefs.GetInt(ProfileKeys.VolumeMaster)) / 100f;
        mixer.Music = Percent(set, prefs.GetInt(ProfileKeys.VolumeMusic)) / 100f;
        mixer.Engine = Percent(set, prefs.GetInt(ProfileKeys.VolumeEngine)) / 100f;
        mixer.Effects = Percent(set, prefs.GetInt(ProfileKeys.VolumeEffects)) / 100f;
        mixer.QuietInBackground = prefs.GetInt(ProfileKeys.SoundInBackground) != 1;
    }

    static int Percent(bool set, int stored) => set && stored is >= 0 and <= Full ? stored : Full;

    /// The level of a channel in percent, as the mixer plays it now.
    public int PercentOf(SoundChannel? channel) =>
        (int)MathF.Round((channel is { } c ? Runtime.Mixer.Channel(c) : Runtime.Mixer.Master) * 100f);

    public void SetMasterVolume(float percent) => Set(ProfileKeys.VolumeMaster, percent, v => Runtime.Mixer.Master = v);
    public void SetMusicVolume(float percent) => Set(ProfileKeys.VolumeMusic, percent, v => Runtime.Mixer.Music = v);
    public void SetEngineVolume(float percent) => Set(ProfileKeys.VolumeEngine, percent, v => Runtime.Mixer.Engine = v);
    public void SetEffectsVolume(float percent) => Set(ProfileKeys.VolumeEffects, percent, v => Runtime.Mixer.Effects = v);

    /// The game goes quiet while the window is in the background (the default).
    public void QuietInBackground() => Background(quiet: true);

    /// The sound plays on while the window is in the background.
    public void SoundInBackground() => Background(quiet: false);

    void Background(bool quiet)
    {
        Runtime.Mixer.QuietInBackground = quiet;
        Prefs.SetInt(ProfileKeys.SoundInBackground, quiet ? 0 : 1);
    }

    void Set(string key, float percent, Action<float> apply)
    {
        if (float.IsNaN(percent)) return;
        int whole = (int)MathF.Round(Math.Clamp(percent, 0f, Full));
        // The first level chosen stores the others as they play, so the rest keep their place.
        if (Prefs.GetInt(ProfileKeys.VolumeSet) != 1)
        {
            var mixer = Runtime.Mixer;
            Prefs.SetInt(ProfileKeys.VolumeMaster, Whole(mixer.Master));
            Prefs.SetInt(ProfileKeys.VolumeMusic, Whole(mixer.Music));
            Prefs.SetInt(ProfileKeys.VolumeEngine, Whole(mixer.Engine));
            Prefs.SetInt(ProfileKeys.VolumeEffects, Whole(mixer.Effects));
            Prefs.SetInt(ProfileKeys.VolumeSet, 1);
        }
        apply(whole / 100f);
        Prefs.SetInt(key, whole);
    }

    static int Whole(float level) => (int)MathF.Round(level * 100f);
}
