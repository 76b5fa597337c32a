using Engine.Assets;

namespace Engine.Audio;

/// Plays a clip. Without an audio device the source still keeps time (IsPlaying turns false when a
/// one-shot clip would have ended), so game logic behaves the same with and without sound.
public sealed class AudioSource : Component
{
    public SoundClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public float Volume = 1f;
    public float Pitch = 1f;
    /// Music streams through the music channel; effects through the sound channel.
    public bool IsMusic;
    /// Which of the player's volume levels this source follows (music always follows the music level).
    public SoundChannel Channel
    {
        get => IsMusic ? SoundChannel.Music : channel;
        set => channel = value;
    }
    SoundChannel channel = SoundChannel.Effects;
    /// 0 = heard everywhere; otherwise fades with distance to the listener up to this many metres.
    public float MaxDistance;

    double playedFor;
    public bool IsPlaying { get; private set; }

    /// Plays from the start.
    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        playedFor = 0;
        Runtime.Playing(this);
        Runtime.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (Scene is not null) Runtime.Audio.Stop(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!IsPlaying || Loop || Clip is null) return;
        playedFor += Time.UnscaledDeltaTime * Math.Max(Pitch, 0.01f);
        if (playedFor >= Clip.Length) { IsPlaying = false; Runtime.Audio.Stop(this); }
    }
}

/// The sound device. The headless runtime and a machine with no sound card use the silent one.
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// Called once a frame so the backend can follow volume, pitch and music streams.
    void Update(IReadOnlyList<AudioSource> playing);
    bool Available { get; }
}

public sealed class SilentAudio : IAudioBackend
{
    public bool Available => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(IReadOnlyList<AudioSource> playing) { }
}
