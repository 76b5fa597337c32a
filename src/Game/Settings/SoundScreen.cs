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
        var screen = Cover(canvas, "SoundScreen", DimColor);
        var panel = Panel(screen, "SoundPanel", Center, Vector2.Zero, new Vector2(800, 480), ScreenPanelColor);
        Label(panel, "SoundTitle", "SOUND", Top, new Vector2(0, 14), new Vector2(400, 50), 36).Bold = true;
        float y = 76;
        Volume(panel, "SliderMasterVolume", "MASTER VOLUME", levels, null, levels.SetMasterVolume, ref y);
        Volume(panel, "SliderMusicVolume", "MUSIC", levels, SoundChannel.Music, levels.SetMusicVolume, ref y);
        Volume(panel, "SliderEngineVolume", "ENGINES", levels, SoundChannel.Engine, levels.SetEngineVolume, ref y);
        Volume(panel, "SliderEffectsVolume", "EFFECTS", levels, SoundChannel.Effects, levels.SetEffectsVolume, ref y);
        var runtime = scene.Runtime;
        SettingsScreen.Choices(panel, "IN BACKGROUND", ref y, () => runtime.Mixer.QuietInBackground ? 1 : 2,
            [("QuietInBackground", "Quiet", 1, levels.QuietInBackground), ("SoundInBackground", "Sound on", 2, levels.SoundInBackground)]);
        Button(panel, "CloseSound", "BACK", Bottom, new Vector2(0, -20), new Vector2(220, 56), () => screen.SetActive(false), AccentColor);
        screen.SetActive(false);
        return screen;
    }

    static void Volume(GameObject panel, string name, string title, SoundLevels levels, SoundChannel? channel, Action<float> set, ref float y)
    {
        Slider? slider = null;
        var row = SettingsScreen.SliderRow(panel, name, title, 0f, SoundLevels.Full, SoundLevels.Full, () => set(slider!.Value), "0'%'", ref y);
        slider = row.Get<Slider>();
        slider.WholeNumbers = true;
        // The slider shows the level in effect each time the page opens (set in either scene).
        row.AddComponent(new SliderFollows { Slider = slider, Read = () => levels.PercentOf(channel) });
    }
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
