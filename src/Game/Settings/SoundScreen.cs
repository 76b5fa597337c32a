using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Profile;
using static Game.Ui.UiFactory;

namespace Game.Settings;

/// The sound page of the settings: the four volume levels as sliders (0–100 %) and whether the game
/// goes quiet in the background, over the settings panel it was opened from.
public static class SoundScreen
{
    public static GameObject Build(Scene scene, GameObject canvas)
    {
        var levels = scene.Create("SoundLevels").AddComponent<SoundLevels>();
        var (screen, panel) = SettingsScreen.Page(canvas, "Sound", "SOUND", new Vector2(800, 480), out float y);
        Volume(panel, "SliderMasterVolume", "MASTER VOLUME", levels, null, levels.SetMasterVolume, ref y);
        Volume(panel, "SliderMusicVolume", "MUSIC", levels, SoundChannel.Music, levels.SetMusicVolume, ref y);
        Volume(panel, "SliderEngineVolume", "ENGINES", levels, SoundChannel.Engine, levels.SetEngineVolume, ref y);
        Volume(panel, "SliderEffectsVolume", "EFFECTS", levels, SoundChannel.Effects, levels.SetEffectsVolume, ref y);
        var runtime = scene.Runtime;
        SettingsScreen.Choices(panel, "IN BACKGROUND", ref y, () => runtime.Mixer.QuietInBackground ? 1 : 2,
            [("QuietInBackground", "Quiet", 1, levels.QuietInBackground), ("SoundInBackground", "Sound on", 2, levels.SoundInBackground)]);
        return screen;
    }

    static void Volume(GameObject panel, string name, string title, SoundLevels levels, SoundChannel? channel, Action<float> set, ref float y) =>
        SettingsScreen.FollowingSlider(panel, name, title, 0f, SoundLevels.Full, "0'%'", () => levels.PercentOf(channel), set, ref y).WholeNumbers = true;
}

/// Puts a slider at a value read from elsewhere when it is shown, without calling its listeners.
public sealed class SliderFollows : Component
{
    public Slider? Slider;
    public Func<float>? Read;

    protected override void OnEnable()
    {
        if (Slider is not null && Read is not null && Scene?.IsLive == true) Slider.SetValueWithoutNotify(Read());
    }

    protected override void Start()
    {
        if (Slider is not null && Read is not null) Slider.SetValueWithoutNotify(Read());
    }
}
