using Engine.Assets;
using Game.Content.Audio;

namespace Game.Driving.Police;

/// The police siren's sound: a wail rising and falling twice in four seconds, looping cleanly.
public static class PoliceContent
{
    static readonly Lazy<SoundClip> siren = new(MakeSiren);

    public static SoundClip SirenLoop => siren.Value;

    static SoundClip MakeSiren()
    {
        // A wail rising and falling twice in four seconds. The sweep's total phase is rounded to
        // whole cycles so the loop joins without a jump.
        const float seconds = 4f, low = 620f, high = 1350f, sweeps = 2f;
        var s = Synth.Buffer(seconds);
        int n = s.Length;
        var freq = new float[n];
        double cycles = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float shape = 0.5f - 0.5f * MathF.Cos(MathF.Tau * sweeps * t);
            freq[i] = low + (high - low) * MathF.Pow(shape, 0.8f);
            cycles += freq[i] / Synth.Rate;
        }
        float fix = (float)(Math.Round(cycles) / cycles);
        float phase = 0;
        Span<float> timbre = stackalloc float[] { 1f, 0, 0.33f, 0, 0.18f, 0, 0.08f };
        for (int i = 0; i < n; i++)
        {
            phase += MathF.Tau * freq[i] * fix / Synth.Rate;
            if (phase > MathF.Tau) phase -= MathF.Tau;
            s[i] = Synth.Harmonics(phase, freq[i], timbre);
        }
        return Synth.Finish("SirenLoop", s, loop: true, peak: 0.75f);
    }
}
