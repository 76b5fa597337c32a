using Engine.Assets;

namespace Game.Content.Audio;

/// Every sound the game plays, synthesised the first time its samples are asked for (deterministic:
/// the same samples on every start); the clips and their lengths exist at once. Mono, 16-bit, <see cref="Synth.Rate"/> Hz. Clips whose names end in "Loop" join seamlessly
/// end to start; play them with <c>AudioSource.Loop</c> on.
public static class Sounds
{
    public const int HornCount = 5;

    static readonly SoundClip[] horns = Enumerable.Range(1, HornCount)
        .Select(i => Synth.Later("Horn" + i, Synth.Count(HornSpec(i).Length), () => MakeHorn(i))).ToArray();
    static readonly SoundClip engine = Synth.Later("EngineLoop", Synth.Rate, MakeEngine), click = Synth.Later("UiClick", Synth.Count(ClickSeconds), MakeClick),
        music = Synth.Later("GarageMusicLoop", Music.SampleCount, Music.MakeGarageLoop);

    /// Horn 1..5: a light single beep, a classic two-tone, a deep two-tone, a double toot and a
    /// rising three-note fanfare.
    public static SoundClip Horn(int index) => horns[Math.Clamp(index, 1, HornCount) - 1];
    /// The engine at idle, one second; raise the source's pitch with the revs (about 1 at idle, 4 at the limiter).
    public static SoundClip EngineLoop => engine;
    public static SoundClip UiClick => click;
    /// The garage's music, 20 seconds of a relaxed four-chord groove.
    public static SoundClip GarageMusicLoop => music;

    public static IEnumerable<SoundClip> All()
    {
        for (int i = 1; i <= HornCount; i++) yield return Horn(i);
        yield return EngineLoop;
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

    /// A horn's frequencies, duration, drive, tone filter and bursts (start and length in seconds).
    static (float[] Freqs, float Length, float Drive, float Cutoff, (float, float)[] Bursts) HornSpec(int index) => index switch
    {
        1 => (new[] { 466f }, 0.55f, 2.2f, 3200f, new[] { (0f, 0.5f) }),
        2 => (new[] { 392f, 494f }, 0.8f, 2.8f, 2800f, new[] { (0f, 0.75f) }),
        3 => (new[] { 196f, 247f }, 1.0f, 3.5f, 1600f, new[] { (0f, 0.95f) }),
        4 => (new[] { 698f, 880f }, 0.6f, 1.8f, 4200f, new[] { (0f, 0.16f), (0.26f, 0.3f) }),
        _ => (new[] { 523f, 659f, 784f }, 0.95f, 2.4f, 3600f, new[] { (0f, 0.18f), (0.22f, 0.18f), (0.44f, 0.45f) }),
    };

    static SoundClip MakeHorn(int index)
    {
        var (freqs, length, drive, cutoff, bursts) = HornSpec(index);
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

    const float ClickSeconds = 0.045f;

    static SoundClip MakeClick()
    {
        var s = Synth.Buffer(ClickSeconds);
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
}
