using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// The glow round bright things (high): a bright pass and one blur each way at an eighth of the
/// picture's size (a glow is soft: finer pictures only cost the software rasteriser more pixels),
/// added over the window's picture.
sealed class BloomPass : IDisposable
{
    readonly Shader bright, blur;
    readonly int locThreshold, locTexelStep;
    RenderTexture2D glow, spare, quarter;
    (int W, int H) size, quarterSize;

    /// Horizontal-then-vertical blur rounds. One is enough at a quarter of the size, and every extra
    /// pass makes the software rasteriser finish the previous one first.
    const int BlurPasses = 1;

    public BloomPass()
    {
        bright = Raylib.LoadShaderFromMemory(null, Shaders.BrightPass);
        blur = Raylib.LoadShaderFromMemory(null, Shaders.Blur);
        locThreshold = Raylib.GetShaderLocation(bright, "threshold");
        locTexelStep = Raylib.GetShaderLocation(blur, "texelStep");
    }

    /// How many times smaller than the picture the glow is made.
    const int Reduction = 8;

    /// Makes the glow's small pictures for a picture of this size (again only when it changes).
    public void Fit(int pictureWidth, int pictureHeight)
    {
        var want = (Math.Max(1, pictureWidth / Reduction), Math.Max(1, pictureHeight / Reduction));
        if (size == want) return;
        if (size.W > 0) { Raylib.UnloadRenderTexture(glow); Raylib.UnloadRenderTexture(spare); Raylib.UnloadRenderTexture(quarter); }
        size = want;
        quarterSize = (Math.Max(1, pictureWidth / 4), Math.Max(1, pictureHeight / 4));
        quarter = Raylib.LoadRenderTexture(quarterSize.W, quarterSize.H);
        glow = Raylib.LoadRenderTexture(size.W, size.H);
        spare = Raylib.LoadRenderTexture(size.W, size.H);
        foreach (var t in new[] { glow.Texture, spare.Texture })
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
    }

    /// Copies the window's picture (w × h, at full resolution) down into the small picture the glow starts from.
    public void TakeFromWindow(int w, int h)
    {
        Fit(w, h);
        Rlgl.DrawRenderBatchActive();
        // A quarter first, then an exact halving that averages every pixel of it: a small lamp is seen
        // as well as by the quarter-size glow, not missed by one copy looking at one pixel in sixty-four.
        GlNative.BlitColor(0, w, h, quarter.Id, quarterSize.W, quarterSize.H);
        GlNative.BlitColor(quarter.Id, quarterSize.W, quarterSize.H, spare.Id, size.W, size.H);
    }

    /// The glow of the picture taken from the window.
    public void Make(PostProcessVolume v) => Make(v, spare.Texture, size);

    /// The glow of a picture (a render target, so stored upside down).
    public void Make(PostProcessVolume v, Texture2D picture, (int W, int H) pictureSize)
    {
        var full = new Rectangle(0, 0, size.W, size.H);
        Raylib.BeginTextureMode(glow);
        Raylib.BeginShaderMode(bright);
        Raylib.SetShaderValue(bright, locThreshold, v.BloomThreshold, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, pictureSize.W, -pictureSize.H), full, Vector2.Zero, 0, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        for (int pass = 0; pass < BlurPasses; pass++)
        {
            BlurInto(spare, glow, new Vector2(1f / size.W, 0));
            BlurInto(glow, spare, new Vector2(0, 1f / size.H));
        }
    }

    void BlurInto(RenderTexture2D into, RenderTexture2D from, Vector2 step)
    {
        Raylib.BeginTextureMode(into);
        Raylib.BeginShaderMode(blur);
        Raylib.SetShaderValue(blur, locTexelStep, step * 1.5f, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, size.W, -size.H), new Rectangle(0, 0, size.W, size.H), Vector2.Zero, 0, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// Adds the glow over the window, as strong as the volume says.
    public void AddOver(Rectangle window, PostProcessVolume v)
    {
        Raylib.BeginBlendMode(BlendMode.Additive);
        byte k = (byte)Math.Clamp(v.BloomIntensity * 255f, 0f, 255f);
        Raylib.DrawTexturePro(glow.Texture, new Rectangle(0, 0, size.W, -size.H), window, Vector2.Zero, 0, new RlColor(k, k, k, (byte)255));
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (size.W > 0) { Raylib.UnloadRenderTexture(glow); Raylib.UnloadRenderTexture(spare); Raylib.UnloadRenderTexture(quarter); }
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
    }
}
