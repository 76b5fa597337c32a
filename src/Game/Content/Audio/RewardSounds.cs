using Engine.Assets;

namespace Game.Content.Audio;

/// The sound of being paid: a coin picked up, a speed camera's reward.
public static class RewardSounds
{
    const float ChimeSeconds = 0.75f;
    static readonly SoundClip chime = Synth.Later("CoinChime", Synth.Count(ChimeSeconds), MakeCoinChime);

    /// Two bright bell strikes, the second a fourth higher, ringing out together.
    public static SoundClip CoinChime => chime;

    static SoundClip MakeCoinChime()
    {
        var s = Synth.Buffer(ChimeSeconds);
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
}
