using Engine.Assets;

namespace Game.Content.Audio;

/// The garage music: eight bars at 96 beats a minute (20 seconds) over Fmaj7 – Em7 – Dm7 – G7,
/// two bars each, with a soft pad, a bell-like arpeggio, a bass line, a little melody and drums.
/// Every note is written into the buffer modulo its length, so notes ringing past the end carry on
/// at the start and the loop has no seam.
public static class Music
{
    const float Bpm = 96f;
    const int Bars = 8, BeatsPerBar = 4;
    static readonly int[][] chords =
    {
        new[] { 53, 57, 60, 64 }, // Fmaj7
        new[] { 52, 55, 59, 62 }, // Em7
        new[] { 50, 53, 57, 60 }, // Dm7
        new[] { 55, 59, 62, 65 }, // G7
    };
    static readonly int[] roots = { 41, 40, 38, 43 };

    static readonly float[] sine = MakeTable();

    static float[] MakeTable()
    {
        var t = new float[4097];
        for (int i = 0; i < t.Length; i++) t[i] = MathF.Sin(MathF.Tau * i / 4096f);
        return t;
    }

    /// Sine of a phase given in cycles (any value), from a table.
    static float Sin(float cycles)
    {
        cycles -= MathF.Floor(cycles);
        float x = cycles * 4096f;
        int i = (int)x;
        return sine[i] + (sine[i + 1] - sine[i]) * (x - i);
    }

    static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// The loop's length in samples.
    public static int SampleCount => (int)MathF.Round(Bars * BeatsPerBar * (60f / Bpm) * Synth.Rate);

    public static SoundClip MakeGarageLoop()
    {
        int rate = Synth.Rate;
        float beat = 60f / Bpm;
        int n = SampleCount;
        var mix = new float[n];
        int At(float beats) => (int)MathF.Round(beats * beat * rate);

        // pad: the chord held for two bars, two slightly detuned voices per note
        for (int c = 0; c < chords.Length; c++)
            foreach (var note in chords[c])
            {
                float f = Midi(note);
                float len = 2 * BeatsPerBar * beat;
                Write(mix, At(c * 8), len + 0.8f, rate, t =>
                {
                    float env = Synth.Adsr(t, len, 0.35f, 0.4f, 0.75f, 0.8f);
                    float v = Sin(f * t) + 0.3f * Sin(2 * f * t) + 0.12f * Sin(3 * f * t)
                              + Sin(f * 1.004f * t + 0.3f) + 0.3f * Sin(2 * f * 1.004f * t);
                    return 0.03f * env * v;
                });
            }

        // arpeggio: eighth notes through the chord an octave up, bell-like
        int[] order = { 0, 2, 1, 3, 2, 1, 3, 2 };
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = chords[bar / 2];
            for (int k = 0; k < 8; k++)
            {
                float f = Midi(chord[order[k]] + 12);
                float accent = k % 2 == 0 ? 1f : 0.7f;
                Write(mix, At(bar * 4 + k * 0.5f), 0.9f, rate, t =>
                {
                    float env = MathF.Min(1, t / 0.003f) * MathF.Exp(-t * 5.5f);
                    float mod = 1.3f * MathF.Exp(-t * 7f) * Sin(2 * f * t);
                    return 0.11f * accent * env * Sin(f * t + mod * 0.16f);
                });
            }
        }

        // bass: root on one, a push before three, the fifth on three, the octave to lead on
        var bassPattern = new (float Beat, int Interval, float Len)[] { (0, 0, 1.2f), (1.5f, 0, 0.4f), (2, 7, 0.9f), (3.5f, 12, 0.4f) };
        for (int bar = 0; bar < Bars; bar++)
            foreach (var (b, interval, len) in bassPattern)
            {
                float f = Midi(roots[bar / 2] + interval);
                float l = len * beat;
                Write(mix, At(bar * 4 + b), l + 0.15f, rate, t =>
                {
                    float env = Synth.Adsr(t, l, 0.006f, 0.15f, 0.6f, 0.12f);
                    float v = Sin(f * t) + 0.35f * Sin(2 * f * t) + 0.1f * Sin(3 * f * t);
                    return 0.3f * env * MathF.Tanh(v * 1.3f);
                });
            }

        // melody in the second half: short phrases on chord tones, soft square-ish lead
        var dice = new Painting.Dice(1967);
        for (int bar = 4; bar < Bars; bar++)
        {
            var chord = chords[bar / 2];
            float[] rhythm = bar % 2 == 0 ? new[] { 0f, 1f, 1.5f, 2.5f } : new[] { 0.5f, 1.5f, 3f };
            foreach (var b in rhythm)
            {
                int note = chord[dice.Int(0, 4)] + 24 - (dice.Chance(0.3f) ? 12 : 0);
                float f = Midi(note);
                float l = 0.42f * beat;
                Write(mix, At(bar * 4 + b), l + 0.25f, rate, t =>
                {
                    float env = Synth.Adsr(t, l, 0.01f, 0.1f, 0.7f, 0.22f);
                    float vib = 0.002f * Sin(5.5f * t) * MathF.Min(1, t * 4);
                    float ph = f * t * (1 + vib);
                    return 0.06f * env * (Sin(ph) + 0.25f * Sin(3 * ph) + 0.1f * Sin(5 * ph));
                });
            }
        }

        // drums
        var noise = new Synth.NoiseSource(2718);
        var noiseTable = new float[rate];
        for (int i = 0; i < noiseTable.Length; i++) noiseTable[i] = noise.Next();
        float Noise(float t) => noiseTable[(int)(t * rate) % noiseTable.Length];
        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (var b in bar % 2 == 1 ? new[] { 0f, 2f, 2.75f } : new[] { 0f, 2f })
                Write(mix, At(bar * 4 + b), 0.35f, rate, t =>
                {
                    // pitch falls from 130 Hz to 45 Hz; the phase is its integral
                    float ph = 45 * t + 85 * (1 - MathF.Exp(-t * 30)) / 30;
                    return 0.55f * MathF.Exp(-t * 9) * Sin(ph);
                });
            foreach (var b in new[] { 1f, 3f })
            {
                var band = new Synth.BandPass(1800, 0.8f, rate);
                Write(mix, At(bar * 4 + b), 0.25f, rate, t =>
                    MathF.Exp(-t * 18) * (0.22f * band.Process(Noise(t + bar)) + 0.12f * Sin(185 * t) * MathF.Exp(-t * 25)));
            }
            for (int k = 0; k < 8; k++)
            {
                bool open = bar % 2 == 1 && k == 7;
                var hp = new Synth.HighPass(7000, rate);
                float decay = open ? 9f : 45f;
                float level = k % 2 == 0 ? 0.07f : 0.045f;
                Write(mix, At(bar * 4 + k * 0.5f), open ? 0.3f : 0.08f, rate, t =>
                    level * MathF.Exp(-t * decay) * hp.Process(Noise(t + 0.37f * k)));
            }
        }

        // a light tape-style echo, run twice round the loop so that it wraps cleanly
        int delay = At(0.75f);
        var wet = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
                wet[i] = 0.28f * (mix[(i - delay + n) % n] + wet[(i - delay + n) % n] * 0.5f);
        for (int i = 0; i < n; i++) mix[i] += wet[i];

        return Synth.Finish("GarageMusicLoop", mix, loop: true, peak: 0.8f);
    }

    /// Adds a voice starting at sample <paramref name="start"/>, wrapping past the end to the start.
    static void Write(float[] mix, int start, float seconds, int rate, Func<float, float> voice)
    {
        int n = mix.Length;
        int len = (int)(seconds * rate);
        for (int j = 0; j < len; j++)
            mix[(start + j) % n] += voice(j / (float)rate);
    }
}
