namespace Engine.Audio;

/// What a sound is, for the player's volume levels.
public enum SoundChannel
{
    /// Horns, coins, the camera's flash, the wash, the siren, the garage's buttons.
    Effects,
    /// The cars' engines.
    Engine,
    /// Music streams.
    Music,
}

/// The player's volume levels, one for everything and one a channel (each 0..1), and whether the game
/// goes quiet while its window is in the background. The audio device multiplies every source's own
/// volume by <see cref="GainOf"/>; without a device nothing is heard either way. Main thread only.
public sealed class SoundMixer
{
    float master = 1f, music = 1f, engine = 1f, effects = 1f;

    public float Master { get => master; set => master = Level(value); }
    public float Music { get => music; set => music = Level(value); }
    public float Engine { get => engine; set => engine = Level(value); }
    public float Effects { get => effects; set => effects = Level(value); }

    /// Silent while the window is not focused (the window host says whether it is).
    public bool QuietInBackground { get; set; } = true;

    /// Whether the window has the player's attention; always true without a window.
    public bool Focused { get; set; } = true;

    public float Channel(SoundChannel channel) => channel switch
    {
        SoundChannel.Music => music,
        SoundChannel.Engine => engine,
        _ => effects,
    };

    /// How loud a source of this channel plays, before its own volume and distance.
    public float GainOf(SoundChannel channel) => QuietInBackground && !Focused ? 0f : master * Channel(channel);

    public float GainOf(AudioSource source) => GainOf(source.Channel);

    /// A level clamped to 0..1; not-a-number is full volume.
    static float Level(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
}
