using Engine.Assets;

namespace Game.Content.Audio;

/// Every sound the game plays, synthesised on first use (deterministic: the same samples on every
/// start). Mono, 16-bit, <see cref="Synth.Rate"/> Hz. Clips whose names end in "Loop" join seamlessly
/// end to start; play them with <c>AudioSource.Loop</c> on.
public static class Sounds
{
    public const int HornCount = 5;

    static readonly Lazy<SoundClip>[] horns = Enumerable.Range(1, HornCount).Select(i => new Lazy<SoundClip>(() => MakeHorn(i))).ToArray();
    static readonly Lazy<SoundClip> coin = new(MakeCoin), engine = new(MakeEngine), siren = new(MakeSiren),
        water = new(MakeWater), click = new(MakeClick), music = new(Music.MakeGarageLoop);

    /// Horn 1..5: a light single beep, a classic two-tone, a deep two-tone, a double toot and a
    /// rising three-note fanfare.
    public static SoundClip Horn(int index) => horns[Math.Clamp(index, 1, HornCount) - 1].Value;
    public static SoundClip CoinChime => coin.Value;
    /// The engine at idle, one second; raise the source's pitch with the revs (about 1 at idle, 4 at the limiter).
    public static SoundClip EngineLoop => engine.Value;
    public static SoundClip SirenLoop => siren.Value;
    public static SoundClip WaterSprayLoop => water.Value;
    public static SoundClip UiClick => click.Value;
    /// The garage's music, 20 seconds of a relaxed four-chord groove.
    public static SoundClip GarageMusicLoop => music.Value;

    public static IEnumerable<SoundClip> All()
    {
        for (int i = 1; i <= HornCount; i++) yield return Horn(i);
        yield return CoinChime;
        yield return EngineLoop;
        yield return SirenLoop;
        yield return WaterSprayLoop;
        yield return UiClick;
        yield return GarageMusicLoop;
    }

    // ---- horns ----

    /// A horn voice: a driven sine (reedy, like a membrane horn) with a little vibrato.
    static float HornVoice(ref float phase, float frequency, float drive, float t)
    {
        float f = frequency * (1 + 0.004f * MathF.Sin(MathF.Tau * 6.5f * t));
        phase += MathF.Tau * f / Synth.Rate;
        if (phase > MathF.Tau * 1000) phase -= MathF.Tau * 1000;
        float x = MathF.Sin(phase) + 0.35f * MathF.Sin(2 * phase + 0.4f);
        return MathF.Tanh(x * drive) / MathF.Tanh(drive);
    }

    static SoundClip MakeHorn(int index)
    {
        // (frequencies, duration, drive, tone filter, bursts: start and length in seconds)
        var (freqs, length, drive, cutoff, bursts) = index switch
        {
            1 => (new[] { 466f }, 0.55f, 2.2f, 3200f, new[] { (0f, 0.5f) }),
            2 => (new[] { 392f, 494f }, 0.8f, 2.8f, 2800f, new[] { (0f, 0.75f) }),
            3 => (new[] { 196f, 247f }, 1.0f, 3.5f, 1600f, new[] { (0f, 0.95f) }),
            4 => (new[] { 698f, 880f }, 0.6f, 1.8f, 4200f, new[] { (0f, 0.16f), (0.26f, 0.3f) }),
            _ => (new[] { 523f, 659f, 784f }, 0.95f, 2.4f, 3600f, new[] { (0f, 0.18f), (0.22f, 0.18f), (0.44f, 0.45f) }),
        };
        var s = Synth.Buffer(length);
        var tone = new Synth.LowPass(cutoff);
        var body = new Synth.BandPass(freqs[0] * 2, 1.2f);
        var phases = new float[freqs.Length];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Seconds(i);
            float env = 0;
            int which = 0;
            for (int b = 0; b < bursts.Length; b++)
            {
                var (start, len) = bursts[b];
                float e = Synth.Adsr(t - start, len, 0.012f, 0.05f, 0.85f, 0.04f);
                if (e > env) { env = e; which = b; }
            }
            float v = 0;
            if (index == 5)
                v = HornVoice(ref phases[which], freqs[which], drive, t); // the fanfare plays its notes in turn
            else
                for (int k = 0; k < freqs.Length; k++) v += HornVoice(ref phases[k], freqs[k], drive, t) / freqs.Length;
            v = tone.Process(v);
            s[i] = (v + 0.3f * body.Process(v)) * env;
        }
        return Synth.Finish("Horn" + index, s, loop: false, peak: 0.8f);
    }

    // ---- short effects ----

    static SoundClip MakeCoin()
    {
        // two bright bell strikes, the second a fourth higher, ringing out together
        var s = Synth.Buffer(0.75f);
        var notes = new[] { (0f, Synth.Note(14)), (0.085f, Synth.Note(19)) }; // B5, E6
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Seconds(i);
            float v = 0;
            foreach (var (start, f) in notes)
            {
                float u = t - start;
                if (u < 0) continue;
                float env = MathF.Min(1, u / 0.002f) * MathF.Exp(-u * 6f);
                v += env * (MathF.Sin(MathF.Tau * f * u) + 0.4f * MathF.Sin(MathF.Tau * f * 2.76f * u) * MathF.Exp(-u * 14f)
                            + 0.2f * MathF.Sin(MathF.Tau * f * 5.4f * u) * MathF.Exp(-u * 30f));
            }
            s[i] = v;
        }
        return Synth.Finish("CoinChime", s, loop: false, peak: 0.75f);
    }

    static SoundClip MakeClick()
    {
        var s = Synth.Buffer(0.045f);
        var noise = new Synth.NoiseSource(77);
        var band = new Synth.BandPass(3000, 2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Seconds(i);
            float env = MathF.Exp(-t * 160f);
            s[i] = env * (0.6f * MathF.Sin(MathF.Tau * 1800 * t) + band.Process(noise.Next()));
        }
        return Synth.Finish("UiClick", s, loop: false, peak: 0.6f);
    }

    // ---- loops ----

    static SoundClip MakeEngine()
    {
        // A four-cylinder at idle: 25 firing pulses a second, each a short low thump with slightly
        // uneven strength, over a rumble at half the firing rate. Everything repeats within one
        // second, and the filters run over two periods so the second one loops cleanly.
        const int period = Synth.Rate; // one second
        const int firings = 25;
        var strengths = new float[firings];
        var dice = new Painting.Dice(909);
        for (int k = 0; k < firings; k++) strengths[k] = 0.8f + 0.4f * dice.Next();
        var raw = new float[period];
        int spacing = period / firings;
        for (int k = 0; k < firings; k++)
            for (int j = 0; j < spacing * 3; j++)
            {
                float u = j / (float)Synth.Rate;
                // each thump swells in over a millisecond and starts at zero phase: no click at its onset
                float thump = MathF.Min(1, u * 1000f) * MathF.Exp(-u * 55f) * MathF.Sin(MathF.Tau * 70f * u + 4 * (1 - MathF.Exp(-u * 80f)));
                raw[(k * spacing + j) % period] += strengths[k] * thump;
            }
        for (int i = 0; i < period; i++)
        {
            float t = i / (float)Synth.Rate;
            raw[i] += 0.35f * MathF.Sin(MathF.Tau * 12.5f * 2 * t) + 0.2f * MathF.Sin(MathF.Tau * 50f * t + 1.1f);
        }
        var low = new Synth.LowPass(900);
        var outS = new float[period];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < period; i++)
            {
                float v = low.Process(MathF.Tanh(raw[i] * 1.4f));
                if (pass == 1) outS[i] = v;
            }
        return Synth.Finish("EngineLoop", outS, loop: true, peak: 0.8f);
    }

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

    static SoundClip MakeWater()
    {
        // the hiss of spray nozzles and the patter of drops, looped by a cross-fade
        const float seconds = 2.5f, overlap = 0.4f;
        var s = Synth.Buffer(seconds + overlap);
        var noise = new Synth.NoiseSource(4711);
        var hiss = new Synth.HighPass(3500);
        var rush = new Synth.BandPass(900, 1f);
        var high = new Synth.HighPass(200);
        var dice = new Painting.Dice(31);
        var drops = Enumerable.Range(0, 90).Select(_ => (T: dice.Range(0, seconds + overlap), F: dice.Range(1400, 3600), A: dice.Range(0.2f, 0.6f))).ToArray();
        for (int i = 0; i < s.Length; i++)
        {
            float w = noise.Next();
            s[i] = high.Process(0.55f * hiss.Process(w) + 0.45f * rush.Process(w));
        }
        foreach (var (t0, f, a) in drops)
        {
            int start = (int)(t0 * Synth.Rate);
            for (int j = 0; j < 600 && start + j < s.Length; j++)
            {
                float u = j / (float)Synth.Rate;
                s[start + j] += a * MathF.Exp(-u * 180f) * MathF.Sin(MathF.Tau * f * u * (1 + u * 8));
            }
        }
        var looped = Synth.CrossfadeLoop(s, (int)(overlap * Synth.Rate));
        return Synth.Finish("WaterSprayLoop", looped, loop: true, peak: 0.6f);
    }
}
