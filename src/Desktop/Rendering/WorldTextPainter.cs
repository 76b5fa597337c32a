using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Desktop.Rendering;

/// World text (licence plates, signs) as textured quads in the object's local xy plane, centred on
/// it and readable when looked at along the object's forward axis. Each text is painted into a
/// texture once and again only when its words or colours change.
sealed unsafe class WorldTextPainter(Fonts fonts)
{
    /// Pixels of a text's letters (the graphics level's sign detail); texts are painted again when it changes.
    public float PixelSize = 64;
    /// A capital letter is about this share of the font's line height.
    const float CapShare = 0.72f;

    readonly Dictionary<WorldText, Entry> entries = new(ReferenceEqualityComparer.Instance);

    sealed class Entry
    {
        public string Value = "";
        public Engine.UI.Color Color, Background;
        public float BoxWidth, Size, Pixels;
        public Texture2D Texture;
        public Vector2 Metres;
    }

    /// Paints what changed; must run outside any render target pass.
    public void Prepare(List<WorldText> texts)
    {
        foreach (var t in texts) Prepare(t);
    }

    /// Paints texts from the first one, until about budgetMs have gone; returns how many are painted
    /// (all of them when it equals texts.Count).
    public int Prepare(IReadOnlyList<WorldText> texts, int first, double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int i = first;
        while (i < texts.Count && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs) Prepare(texts[i++]);
        return i;
    }

    void Prepare(WorldText t)
    {
        if (entries.TryGetValue(t, out var e) && e.Value == t.Value && e.Color == t.Color && e.Background == t.Background && e.BoxWidth == t.BoxWidth && e.Size == t.Size && e.Pixels == PixelSize)
            return;
        if (e is not null) Raylib.UnloadTexture(e.Texture);
        e ??= new Entry();
        Paint(t, e);
        entries[t] = e;
    }

    void Paint(WorldText t, Entry e)
    {
        e.Value = t.Value; e.Color = t.Color; e.Background = t.Background; e.BoxWidth = t.BoxWidth; e.Size = t.Size; e.Pixels = PixelSize;
        var font = fonts.Bold;
        float spacing = fonts.Spacing(e.Pixels);
        var measured = Raylib.MeasureTextEx(font, t.Value, e.Pixels, spacing);
        float metresPerPixel = MathF.Max(t.Size, 0.001f) / (e.Pixels * CapShare);
        float pad = e.Pixels * 0.15f;
        int width = (int)MathF.Ceiling(MathF.Max(measured.X + 2 * pad, t.BoxWidth > 0 ? t.BoxWidth / metresPerPixel : 0));
        int height = (int)MathF.Ceiling(measured.Y + pad);
        width = Math.Clamp(width, 4, 4096);
        height = Math.Clamp(height, 4, 1024);
        var image = Raylib.GenImageColor(width, height, RenderMath.ToRl(t.Background));
        // Text wider than its box is squeezed to fit.
        float squeeze = MathF.Min(1f, (width - 2 * pad) / MathF.Max(measured.X, 1));
        var at = new Vector2((width - measured.X * squeeze) / 2, (height - measured.Y * squeeze) / 2);
        Raylib.ImageDrawTextEx(ref image, font, t.Value, at, (int)(e.Pixels * squeeze), spacing * squeeze, RenderMath.ToRl(t.Color));
        e.Texture = GpuAssets.Upload(new ReadOnlySpan<byte>(image.Data, width * height * 4), width, height);
        Raylib.UnloadImage(image);
        Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
        e.Metres = new Vector2(width, height) * metresPerPixel;
    }

    /// Draws the prepared texts into the current 3D pass.
    public void Draw(List<WorldText> texts, int cullingMask)
    {
        foreach (var t in texts)
        {
            if ((cullingMask & (1 << t.GameObject.Layer)) == 0 || !entries.TryGetValue(t, out var e)) continue;
            float hw = e.Metres.X / 2, hh = e.Metres.Y / 2;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(RenderMath.ToGpu(t.Transform.LocalToWorld));
            Rlgl.SetTexture(e.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.Normal3f(0, 0, -1);
            // Counter-clockwise as seen from in front of the text (looking along +z).
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-hw, hh, 0);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-hw, -hh, 0);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(hw, -hh, 0);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(hw, hh, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.PopMatrix();
        }
    }

    /// Lets go of the texts of every scene but this one (a scene change: the new scene's texts may
    /// have been painted while the old one still played).
    public void KeepOnly(Engine.Scene scene)
    {
        foreach (var t in entries.Keys.Where(t => t.GameObject?.Scene != scene).ToList())
        {
            Raylib.UnloadTexture(entries[t].Texture);
            entries.Remove(t);
        }
    }

    public void Clear()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
