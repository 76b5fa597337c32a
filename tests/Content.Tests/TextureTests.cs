/*
 * Checks the game's pictures through their pixel arrays, which hold four bytes per pixel with
 * alpha last. The first test sweeps the pictures of Textures and FeatureContent together, so names
 * and contents must be unique across both. The others hold paintjobs, the dirt picture and the
 * loading picture to rules of their own.
 */
using Game.Content;

namespace Content.Tests;

public class TextureTests
{
    [Fact]
    public void Every_picture_has_a_unique_name_and_distinct_non_trivial_pixels()
    {
        var all = Textures.All().Concat(FeatureContent.Textures()).ToList();
        Assert.Equal(all.Count, all.Select(t => t.Name).Distinct().Count());
        var hashes = new HashSet<int>();
        foreach (var t in all)
        {
            Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
            // not one flat colour: the commonest colour covers well under the whole picture
            var counts = new Dictionary<int, int>();
            int samples = 0;
            // Looks at one pixel in seven to stay quick; samples counts the pixels looked at, not
            // those in the picture.
            for (int i = 0; i < t.Pixels.Length; i += 4 * 7, samples++)
            {
                // Packs the four channel bytes into one int, so pixels that differ only in alpha
                // count as different colours.
                int key = t.Pixels[i] | t.Pixels[i + 1] << 8 | t.Pixels[i + 2] << 16 | t.Pixels[i + 3] << 24;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            Assert.True(counts.Count >= 3, $"{t.Name} has {counts.Count} colours");
            Assert.True(counts.Values.Max() < samples * 0.9, $"{t.Name} is nearly one colour");
            // HashCode is seeded per process, so these values can be compared within one run but
            // must not be stored as expected numbers.
            var hash = new HashCode();
            hash.AddBytes(t.Pixels);
            Assert.True(hashes.Add(hash.ToHashCode()), $"{t.Name} repeats another picture");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Paintjobs_are_opaque_and_keep_some_white_or_light_paint(int index)
    {
        var t = Textures.Paintjob(index);
        Assert.Equal(512, t.Width);
        int light = 0, count = 0;
        for (int i = 0; i < t.Pixels.Length; i += 4 * 13, count++)
        {
            Assert.Equal(255, t.Pixels[i + 3]);
            // A sum above 450 means the three colours average more than 150; (200, 200, 60) passes
            // with 460.
            if (t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2] > 3 * 150) light++;
        }
        Assert.True(light > count / 20, "a paintjob should let the body show through somewhere");
    }

    [Fact]
    public void The_dirt_picture_mixes_clear_and_muddy_areas()
    {
        var t = Textures.Dirt;
        int clear = 0, muddy = 0;
        // Starts at the first alpha byte and steps from alpha to alpha. Values from 60 to 150
        // count as neither clear nor muddy.
        for (int i = 3; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i] < 60) clear++;
            if (t.Pixels[i] > 150) muddy++;
        }
        Assert.True(clear > t.Width * t.Height / 10);
        Assert.True(muddy > t.Width * t.Height / 20);
    }

    [Fact]
    public void The_loading_picture_fills_the_reference_screen()
    {
        Assert.Equal((1280, 720), (Textures.Loading.Width, Textures.Loading.Height));
        Assert.False(Textures.Loading.Repeat);
    }
}
