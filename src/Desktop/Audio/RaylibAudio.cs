using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// Sound through the window's audio device. Without a working device it says so once and stays
/// silent; the game keeps time either way (the sources track their own play time).
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    readonly Dictionary<SoundClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Sound> voices = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, (Music Music, byte[] Bytes)> music = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<AudioSource> seen = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> ended = new();

    public RaylibAudio(ILog log)
    {
        // Without a sound card the audio library and its back ends print dozens of lines of their own;
        // the player gets one line from the game instead.
        using (QuietNativeOutput.Begin())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // the level the window runs at
        }
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) log.Warn("No sound device could be opened; the game runs without sound.");
    }

    public bool Available { get; }

    public void Play(AudioSource source)
    {
        if (!Available || source.Clip is not { Samples.Length: > 0 } clip) return;
        Stop(source);
        if (source.IsMusic)
        {
            var bytes = WavFile.Encode(clip.Samples, clip.SampleRate);
            var m = Raylib.LoadMusicStreamFromMemory(".wav", bytes);
            m.Looping = true;
            Raylib.SetMusicVolume(m, Math.Clamp(source.Volume, 0f, 1f) * Gain(source));
            Raylib.SetMusicPitch(m, Math.Max(source.Pitch, 0.01f));
            Raylib.PlayMusicStream(m);
            music[source] = (m, bytes); // the stream reads from the bytes while it plays
            return;
        }
        var voice = Raylib.LoadSoundAlias(SoundFor(clip));
        Raylib.SetSoundVolume(voice, Math.Clamp(source.Volume, 0f, 1f) * Gain(source));
        Raylib.SetSoundPitch(voice, Math.Max(source.Pitch, 0.01f));
        Raylib.PlaySound(voice);
        voices[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        if (voices.Remove(source, out var voice))
        {
            Raylib.StopSound(voice);
            Raylib.UnloadSoundAlias(voice);
        }
        if (music.Remove(source, out var m))
        {
            Raylib.StopMusicStream(m.Music);
            Raylib.UnloadMusicStream(m.Music);
        }
    }

    public void Update(IReadOnlyList<AudioSource> playing)
    {
        if (!Available) return;
        seen.Clear();
        var listener = playing.Any(p => p.MaxDistance > 0) ? Listener(playing) : null;
        foreach (var source in playing)
        {
            seen.Add(source);
            float volume = Math.Clamp(source.Volume, 0f, 1f) * Gain(source) * Fade(source, listener), pitch = Math.Max(source.Pitch, 0.01f);
            if (voices.TryGetValue(source, out var voice))
            {
                Raylib.SetSoundVolume(voice, volume);
                Raylib.SetSoundPitch(voice, pitch);
                if (source.Loop && !Raylib.IsSoundPlaying(voice)) Raylib.PlaySound(voice);
            }
            else if (music.TryGetValue(source, out var m))
            {
                Raylib.SetMusicVolume(m.Music, volume);
                Raylib.SetMusicPitch(m.Music, pitch);
                Raylib.UpdateMusicStream(m.Music);
            }
        }
        // Sources that went away with their scene (or were hidden) stop sounding too.
        ended.Clear();
        foreach (var s in voices.Keys) if (!seen.Contains(s)) ended.Add(s);
        foreach (var s in music.Keys) if (!seen.Contains(s)) ended.Add(s);
        foreach (var s in ended) Stop(s);
    }

    /// The player's volume level for the source's channel (nothing for a source no longer in a scene).
    static float Gain(AudioSource source) => source.Scene?.Runtime.Mixer.GainOf(source) ?? 0f;

    /// Where the player hears from: the window camera drawn last (the highest Depth).
    static Vector3? Listener(IReadOnlyList<AudioSource> playing)
    {
        Engine.Rendering.Camera? best = null;
        var scene = playing[0].Scene;
        if (scene is null) return null;
        foreach (var c in scene.Components)
            if (c is Engine.Rendering.Camera { TargetTexture: null } cam && cam.IsActiveAndEnabled && (best is null || cam.Depth >= best.Depth))
                best = cam;
        return best?.Transform.Position;
    }

    /// Sources with a MaxDistance fade out linearly towards it.
    public static float Fade(AudioSource source, Vector3? listener)
    {
        if (source.MaxDistance <= 0 || listener is not { } ear) return 1f;
        float d = Vector3.Distance(source.Transform.Position, ear);
        return Math.Clamp(1f - d / source.MaxDistance, 0f, 1f);
    }

    Sound SoundFor(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var sound)) return sound;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip.Samples, clip.SampleRate));
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var s in voices.Keys.Concat(music.Keys).ToList()) Stop(s);
        foreach (var sound in clips.Values) Raylib.UnloadSound(sound);
        clips.Clear();
        if (Available) Raylib.CloseAudioDevice();
    }
}
