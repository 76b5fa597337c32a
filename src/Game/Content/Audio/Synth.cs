using Engine.Assets;

namespace Game.Content.Audio;

/// Building blocks for the game's synthesised sounds. Signals are float buffers in −1..1 at one
/// sample rate; <see cref="Finish"/> turns one into a clip (no DC offset, no clipping).
public static class Synth
{
    public const int Rate = 22050;

    public static float[] Buffer(float seconds, int rate = Rate) => new float[Count(seconds, rate)];

    public static float Seconds(int samples, int rate = Rate) => samples / (float)rate;

    /// A periodic wave built from harmonics (amplitude per harmonic number, 1-based), skipping any
    /// above the Nyquist limit so nothing aliases.
    public static float Harmonics(float phase, float frequency, ReadOnlySpan<float> amplitudes, int rate = Rate)
    {
        float sum = 0;
        for (int h = 0; h < amplitudes.Length; h++)
        {
            if (frequency * (h + 1) >= rate * 0.45f) break;
            if (amplitudes[h] != 0) sum += amplitudes[h] * MathF.Sin(phase * (h + 1));
        }
        return sum;
    }

    /// Attack / decay / sustain / release envelope; t and the times in seconds.
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0) return 0;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1 - (1 - sustain) * (t - attack) / decay;
        else level = sustain;
        if (t > length) level *= MathF.Max(0, 1 - (t - length) / release);
        return level;
    }

    /// Deterministic white noise (xorshift), −1..1.
    public sealed class NoiseSource(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2 - 1;
        }
    }

    /// One-pole low-pass; cutoff in Hz.
    public sealed class LowPass(float cutoff, int rate = Rate)
    {
        readonly float a = 1 - MathF.Exp(-MathF.Tau * cutoff / rate);
        float y;
        public float Process(float x) => y += a * (x - y);
    }

    /// One-pole high-pass; cutoff in Hz.
    public sealed class HighPass(float cutoff, int rate = Rate)
    {
        readonly LowPass low = new(cutoff, rate);
        public float Process(float x) => x - low.Process(x);
    }

    /// A two-pole band-pass (state-variable filter); centre in Hz, q about 0.8..10. The centre is
    /// held low enough for the filter to stay stable at that q.
    public sealed class BandPass(float centre, float q, int rate = Rate)
    {
        readonly float damp = 1 / MathF.Max(q, 0.5f);
        readonly float f = MathF.Min(2 * MathF.Sin(MathF.PI * MathF.Min(centre, rate * 0.2f) / rate), 1.9f - 1 / MathF.Max(q, 0.5f));
        float low, band;

        public float Process(float x)
        {
            low += f * band;
            float high = x - low - damp * band;
            band += f * high;
            return band;
        }
    }

    /// Short fades at both ends so a one-shot starts and stops without a click.
    public static void FadeEnds(float[] s, float seconds = 0.004f, int rate = Rate)
    {
        int n = Math.Min(s.Length / 2, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            s[i] *= g;
            s[^(i + 1)] *= g;
        }
    }

    /// Blends the last <paramref name="overlap"/> samples over the first ones and drops them, so
    /// that a noisy loop joins up without a seam.
    public static float[] CrossfadeLoop(float[] s, int overlap)
    {
        overlap = Math.Min(overlap, s.Length / 2);
        var result = new float[s.Length - overlap];
        Array.Copy(s, result, result.Length);
        for (int i = 0; i < overlap; i++)
        {
            float t = i / (float)overlap;
            // equal-power blend: the tail fades out while the head fades in
            result[i] = s[result.Length + i] * MathF.Cos(t * MathF.PI / 2) + s[i] * MathF.Sin(t * MathF.PI / 2);
        }
        return result;
    }

    /// Removes the mean, scales to <paramref name="peak"/> and converts to a clip. One-shots get short
    /// fades at both ends (after the mean is gone, so they start and end on silence); loops do not.
    public static SoundClip Finish(string name, float[] s, bool loop, float peak = 0.85f, int rate = Rate)
    {
        double mean = 0;
        foreach (var v in s) mean += v;
        mean /= Math.Max(1, s.Length);
        float max = 1e-9f;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] -= (float)mean;
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (!loop) FadeEnds(s, 0.004f, rate);
        float gain = peak / max;
        var samples = new short[s.Length];
        for (int i = 0; i < s.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(s[i] * gain * 32767f), -32767, 32767);
        return new SoundClip(name, rate, samples);
    }

    /// A clip of the given length whose samples make synthesises the first time they are asked for.
    public static SoundClip Later(string name, int sampleCount, Func<SoundClip> make, int rate = Rate) => new(name, rate, sampleCount, () =>
    {
        var made = make();
        if (made.Name != name || made.SampleRate != rate) throw new InvalidOperationException($"{name} was made as {made.Name} at {made.SampleRate} Hz");
        return made.Samples;
    });

    /// Samples in a buffer of the given seconds (as <see cref="Buffer"/> makes it).
    public static int Count(float seconds, int rate = Rate) => (int)MathF.Round(seconds * rate);

    /// The frequency of a note given as semitones from A4 (440 Hz).
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);
}
