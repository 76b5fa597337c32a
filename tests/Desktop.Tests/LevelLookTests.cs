/*
 * Checks that the quality levels keep their order and that software renderers are recognised.
 * LevelLook.For turns a level into a look, whose Fog fits the scene's fog distances to the level's
 * draw distance; the tests compare neighbouring levels more than exact values.
 */
using Desktop.Rendering;
using Engine.Rendering;

namespace Desktop.Tests;

public class LevelLookTests
{
    static readonly RenderSettings Day = new();

    [Fact]
    public void Each_level_sees_clearer_and_farther_than_the_one_below()
    {
        var q = new QualitySettings();
        // Starting from 0 makes Low pass the same comparison, so its fog must start and end beyond
        // 0 m.
        float lastEnd = 0, lastStart = 0;
        foreach (var level in new[] { QualitySettings.Low, QualitySettings.Medium, QualitySettings.High })
        {
            q.Level = level;
            var (start, end) = LevelLook.For(level).Fog(Day.FogStart, Day.FogEnd, q.DrawDistance);
            Assert.True(start < end && end <= q.DrawDistance, $"level {level}: fog {start}..{end} within {q.DrawDistance} m");
            Assert.True(end > lastEnd && start > lastStart, $"level {level} is no clearer than the one below");
            (lastStart, lastEnd) = (start, end);
        }
    }

    [Fact]
    public void Low_is_plain_and_high_is_rich()
    {
        var (low, medium, high) = (LevelLook.Low, LevelLook.Medium, LevelLook.High);
        Assert.False(low.Flares || low.SkyBand || low.MipBlend);
        Assert.Equal(0f, low.CarShine);
        // A larger mip bias picks smaller, blurrier levels, so this order runs opposite to the
        // other settings.
        Assert.True(low.TextureBias > medium.TextureBias && medium.TextureBias > high.TextureBias);
        Assert.True(high.Anisotropy > medium.Anisotropy);
        Assert.True(low.TextPixels < medium.TextPixels && medium.TextPixels < high.TextPixels);
        Assert.True(high.CarShine > medium.CarShine && high.FlareScale > medium.FlareScale);
    }

    /// <summary>
    /// The decision rests on the renderer's name alone; an empty name counts as hardware and keeps
    /// the filtering.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Only_a_software_rasteriser_gives_up_anisotropic_filtering(string renderer, bool software) =>
        Assert.Equal(software, GpuInfo.IsSoftware(renderer));
}
