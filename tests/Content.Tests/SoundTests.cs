/*
 * Measures the raw 16-bit samples of the game's sound clips, so a change to a sound fails on
 * numbers and nobody has to listen. The theories receive clip names from Clips and fetch the clip
 * again through Clip, which searches the combined list of Sounds and FeatureContent. The horn and
 * garage music tests go straight to Sounds. No state is kept between tests.
 */
using Engine.Assets;
using Game.Content.Audio;

namespace Content.Tests;

public class SoundTests
{
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var c in AllClips()) data.Add(c.Name);
        return data;
    }

    static IEnumerable<SoundClip> AllClips() => Sounds.All().Concat(FeatureContent.Sounds());
    /// <summary>
    /// Takes the first match, so two clips with one name would both be tested as the first of them.
    /// </summary>
    static SoundClip Clip(string name) => AllClips().First(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_unclipped_and_centred(string name)
    {
        var c = Clip(name);
        Assert.Contains(c.SampleRate, new[] { 22050, 44100 });
        // Needs more than 441 samples at 22050 Hz or 882 at 44100 Hz, which also keeps the
        // divisions below from dividing by zero.
        Assert.True(c.Samples.Length > c.SampleRate / 50);
        double sum = 0, squares = 0;
        int peak = 0;
        foreach (short s in c.Samples)
        {
            sum += s;
            squares += (double)s * s;
            // The cast matters: Math.Abs on a short throws for -32768, while as an int it gives
            // 32768 and fails the peak limit below.
            peak = Math.Max(peak, Math.Abs((int)s));
        }
        double rms = Math.Sqrt(squares / c.Samples.Length);
        Assert.True(rms > 1000, $"rms {rms:F0}: too quiet");
        Assert.True(peak < 32000, $"peak {peak}: clipping");
        Assert.True(Math.Abs(sum / c.Samples.Length) < 100, "DC offset");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Loops_join_without_a_jump_and_one_shots_start_and_end_in_silence(string name)
    {
        var s = Clip(name).Samples;
        if (name.EndsWith("Loop", StringComparison.Ordinal))
        {
            // the step from the last sample back to the first is no bigger than the clip's ordinary steps
            var steps = new List<int>(s.Length);
            for (int i = 1; i < s.Length; i++) steps.Add(Math.Abs(s[i] - s[i - 1]));
            steps.Sort();
            // The 99th percentile: 1001 samples give 1000 sorted steps, and index 990 is the tenth
            // largest, so a few sharp jumps inside the clip cannot excuse a bad seam.
            int typical = steps[(int)(steps.Count * 0.99)];
            Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam {Math.Abs(s[0] - s[^1])} against typical {typical}");
        }
        else
        {
            Assert.True(Math.Abs((int)s[0]) < 200 && Math.Abs((int)s[^1]) < 200);
        }
    }

    [Fact]
    public void The_five_horns_are_short_and_all_different()
    {
        var horns = Enumerable.Range(1, Sounds.HornCount).Select(Sounds.Horn).ToList();
        Assert.All(horns, h => Assert.InRange(h.Length, 0.2f, 1.5f));
        Assert.Equal(5, horns.Select(h => h.Name).Distinct().Count());
        // pitch by zero crossings per second: each horn sits apart from the others
        var pitches = horns.Select(h => ZeroCrossingsPerSecond(h)).ToList();
        // The gap is relative to the higher of the two: 500 and 520 crossings differ by 20, less
        // than 4% of 520 (20.8), and would fail.
        for (int i = 0; i < pitches.Count; i++)
            for (int j = i + 1; j < pitches.Count; j++)
                Assert.True(Math.Abs(pitches[i] - pitches[j]) > 0.04 * Math.Max(pitches[i], pitches[j]), $"horns {i + 1} and {j + 1} sound alike");
    }

    [Fact]
    public void The_garage_music_runs_between_fifteen_and_thirty_seconds()
    {
        Assert.InRange(Sounds.GarageMusicLoop.Length, 15f, 30f);
    }

    static double ZeroCrossingsPerSecond(SoundClip c)
    {
        int n = 0;
        // Zero counts as positive, so -1 to 0 is a crossing and 0 to 1 is not. A pure 440 Hz tone
        // gives about 880 per second.
        for (int i = 1; i < c.Samples.Length; i++)
            if ((c.Samples[i - 1] < 0) != (c.Samples[i] < 0)) n++;
        return n / (double)c.Length;
    }
}
