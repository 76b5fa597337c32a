/*
 * Checks the desktop host's helpers that can run without a window: key mapping, UI scaling and
 * text wrapping, sound fading, WAV encoding, command-line options and screenshot names. The tests
 * call the helpers directly with worked numbers and share no state. The last one goes further: it
 * adds the render check scene to the game's options and runs it in a headless host.
 */
using System.Buffers.Binary;
using System.Numerics;
using Desktop.Audio;
using Desktop.Rendering;
using Engine.Input;
using Engine.UI;

namespace Desktop.Tests;

public class HostHelperTests
{
    [Fact]
    public void Every_game_key_has_its_own_window_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        Assert.All(keys, k => Assert.True(InputPump.Keys.ContainsKey(k), $"{k} is not read from the keyboard"));
        // Two game keys on one window key would leave fewer distinct values than keys.
        Assert.Equal(keys.Count, InputPump.Keys.Values.Distinct().Count());
    }

    /// <summary>
    /// The scale is the height over 720, so 1080 gives 1.5 and 1200 gives about 1.667; the width
    /// plays no part.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(800, 1200, 1200f / 720f)] // tall windows still match the height
    public void UI_rectangles_scale_with_the_window_height(int width, int height, float scale)
    {
        var reference = new Rect(100, 50, 200, 40);
        var screen = UiRenderer.ToScreen(reference, Canvas.ScaleFor(new Vector2(width, height)));
        Assert.Equal((100 * scale, 50 * scale, 200 * scale, 40 * scale), (screen.X, screen.Y, screen.Width, screen.Height));
    }

    /// <summary>
    /// The share is the radius over half the short side: 10 / (40 / 2) = 0.5, while 50 / 20 = 2.5
    /// is held at 1.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 40, 0.5f)]
    [InlineData(0, 100, 40, 0f)]
    [InlineData(50, 100, 40, 1f)] // more than half the short side: a pill, no more
    public void Corner_radius_becomes_the_share_of_the_short_side(float radius, float w, float h, float expected)
    {
        Assert.Equal(expected, UiRenderer.Roundness(radius, new Rect(0, 0, w, h)), 4);
    }

    /// <summary>
    /// At ten pixels a letter, "one two" takes 70 of 90 pixels and adding " three" would make 130,
    /// so it breaks there. "three four" needs 100 and breaks too. A newline in the text starts a
    /// new line whatever room is left.
    /// </summary>
    [Theory]
    [InlineData("short", 100, new[] { "short" })]
    [InlineData("one two three four", 90, new[] { "one two", "three", "four" })]
    [InlineData("first\nsecond line here", 120, new[] { "first", "second line", "here" })]
    [InlineData("unbreakable-word", 50, new[] { "unbreakable-word" })] // a word wider than the box keeps its own line
    public void Text_wider_than_its_box_breaks_at_spaces(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        UiRenderer.Wrap(text, width, s => s.Length * 10f, lines); // ten pixels a letter
        Assert.Equal(expected, lines);
    }

    /// <summary>
    /// The fade is linear, 1 - 10 / 40 = 0.75, and at 60 m the sum would be -0.5, which is held at
    /// 0. A MaxDistance of 0 means no fading, not no reach.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f)]     // heard everywhere
    [InlineData(40f, 0f, 1f)]     // at the listener
    [InlineData(40f, 10f, 0.75f)]
    [InlineData(40f, 60f, 0f)]    // beyond its reach: silent, never negative
    public void Sounds_fade_with_distance_to_the_listener(float maxDistance, float distance, float expected)
    {
        var source = new Engine.GameObject("Horn").AddComponent<Engine.Audio.AudioSource>();
        source.MaxDistance = maxDistance;
        source.Transform.Position = new Vector3(3, 0, 4);
        // The ear is moved from the source along z alone, so the distance between them is exactly
        // the parameter.
        var ear = new Vector3(3, 0, 4 + distance);
        Assert.Equal(expected, RaylibAudio.Fade(source, ear), 4);
    }

    [Fact]
    public void A_clip_becomes_a_mono_16_bit_wav()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue];
        var wav = WavFile.Encode(samples, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size field leaves out the first 8 bytes: the tag and the field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal((short)16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples start after the 44-byte header, and the fifth one lies 4 × 2 = 8 bytes in.
        Assert.Equal(short.MinValue, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 8)));
    }

    /// <summary>
    /// The second case names neither option, so it pins the defaults of 60 frames a second and
    /// vsync on.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps", "0", "--no-vsync" }, 0, false)]
    [InlineData(new[] { "--scene", "50" }, 60, true)]
    public void The_window_options_parse(string[] args, int fps, bool vsync)
    {
        var c = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((fps, vsync), (c.TargetFps, c.VSync));
    }

    [Fact]
    public void F12_screenshots_are_named_by_the_second()
    {
        Assert.Equal("drumuri-20260314-091502.png", WindowHost.ScreenshotName(new DateTime(2026, 3, 14, 9, 15, 2)));
    }

    [Fact]
    public void The_render_check_scene_is_registered_beside_the_game_scenes()
    {
        var def = Assert.Single(RenderCheckScene.Definitions);
        Assert.Equal((50, "RenderCheck"), (def.BuildIndex, def.Name));
        var options = Game.GameSetup.Options();
        // The scene has to be in the options before the Runtime is built from them, since the host
        // then starts it by its build index.
        options.Scenes.AddRange(RenderCheckScene.Definitions);
        var host = new Engine.Hosting.HeadlessHost(new Engine.Runtime(options)).Start(RenderCheckScene.BuildIndex);
        host.RunFrames(3); // composes and runs without a GPU
        Assert.NotNull(host.Runtime.ActiveScene!.FindWithTag("LicensePlate"));
    }
}
