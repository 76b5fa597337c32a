/*
 * Checks that textures and sound clips built from a function put its work off until their data is
 * first read, then keep the result. Size and length come from the constructor's numbers and can be
 * read without running the function. Counters raised inside the functions show when and how often
 * they ran.
 */
using Engine.Assets;

namespace Engine.Tests;

public class LaterAssetTests
{
    [Fact]
    public async Task A_picture_painted_later_is_painted_once_when_its_pixels_are_first_asked_for()
    {
        int painted = 0;
        // Two pixels by one at four bytes each make eight bytes. The sleep keeps the painting
        // going long enough for the four readers to overlap, and the interlocked count stays right
        // even if two of them painted at once.
        var t = new Texture("Later", 2, 1, () => { Interlocked.Increment(ref painted); Thread.Sleep(20); return [1, 2, 3, 4, 5, 6, 7, 8]; });
        Assert.Equal((2, 1, "Later"), (t.Width, t.Height, t.Name));
        Assert.False(t.IsPainted);
        Assert.Equal(0, painted);

        var readers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => t.Pixels)));
        Assert.Equal(1, painted);
        Assert.All(readers, r => Assert.Same(readers[0], r));
        Assert.True(t.IsPainted);
    }

    [Fact]
    public void Let_go_its_pixels_are_painted_again_the_same_and_a_picture_given_its_pixels_keeps_them()
    {
        int painted = 0;
        var later = new Texture("Later", 1, 1, () => { painted++; return [9, 8, 7, 6]; });
        var first = later.Pixels;
        Assert.True(later.ReleasePixels());
        Assert.False(later.IsPainted);
        // Compares contents, since the second painting returns a new array.
        Assert.Equal(first, later.Pixels);
        Assert.Equal(2, painted);

        var given = new Texture("Given", 1, 1, [1, 1, 1, 1]);
        Assert.False(given.ReleasePixels());
        Assert.Equal(new byte[] { 1, 1, 1, 1 }, given.Pixels);
    }

    [Fact]
    public void A_picture_painted_at_the_wrong_size_is_refused()
    {
        // 2 * 2 * 4 = 16 bytes are due and 4 come. The constructor accepts this; the first read
        // throws.
        var t = new Texture("Wrong", 2, 2, () => new byte[4]);
        Assert.Throws<InvalidOperationException>(() => t.Pixels);
    }

    [Fact]
    public void A_clip_made_later_knows_its_length_before_its_samples_exist()
    {
        int made = 0;
        // 50 samples at 100 a second last 0.5 seconds.
        var clip = new SoundClip("Later", 100, 50, () => { made++; return new short[50]; });
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.IsSynthesised);
        Assert.Equal(0, made);
        Assert.Equal(50, clip.Samples.Length);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal(1, made);

        var wrong = new SoundClip("Wrong", 100, 50, () => new short[49]);
        Assert.Equal(0.5f, wrong.Length);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }
}
