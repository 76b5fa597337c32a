using Raylib_cs;

namespace Desktop.Rendering;

/// The typefaces the window draws text with: a sans-serif font of the system when one is installed,
/// otherwise the GPU library's small built-in one, scaled. The glyphs are rasterised on the CPU, which
/// may happen on a worker thread while the window opens (<see cref="Rasterise"/>); only sending the
/// glyph pictures to the GPU needs the window.
public sealed unsafe class Fonts : IDisposable
{
    const int LoadSize = 64, Padding = 4;
    static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];
    static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    /// A typeface's glyphs rasterised and packed into one picture, not yet on the GPU.
    public sealed class Glyphs
    {
        internal GlyphInfo* Info;
        internal Rectangle* Recs;
        internal int Count;
        internal byte[] Atlas = [];
        internal int AtlasWidth, AtlasHeight;
    }

    /// Both typefaces' glyphs, rasterised on a worker thread; hand the result to the constructor.
    public static Task<(Glyphs? Regular, Glyphs? Bold)> Rasterise() => Task.Run(() => (Load(RegularCandidates), Load(BoldCandidates)));

    readonly bool ownsRegular, ownsBold;

    public Fonts() : this(Rasterise().GetAwaiter().GetResult()) { }

    public Fonts((Glyphs? Regular, Glyphs? Bold) glyphs)
    {
        (Regular, ownsRegular) = Upload(glyphs.Regular);
        (Bold, ownsBold) = Upload(glyphs.Bold);
        if (!ownsBold && ownsRegular) Bold = Regular;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    /// True when the built-in pixel font is all there is.
    public bool IsFallback => !ownsRegular;

    /// Latin letters with the diacritics of the game's texts (ă â î ș ț and their neighbours), signs, digits.
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x218, 0x219, 0x21A, 0x21B, 0x2022, 0x2013, 0x2014, 0x20AC]);
        return list.ToArray();
    }

    /// The first installed candidate's glyphs, each with its own picture (for text painted into
    /// pictures) and all of them packed into one (for drawing), with its mip levels; null when none is.
    static Glyphs? Load(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            byte[] file;
            try { file = File.ReadAllBytes(path); }
            catch (IOException) { continue; }
            var codepoints = Codepoints();
            GlyphInfo* info;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                info = Raylib.LoadFontData(data, file.Length, LoadSize, cps, codepoints.Length, FontType.Default);
            if (info == null) continue;
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, LoadSize, Padding, 0);
            // The glyphs' own pictures are cut from the packed one, as the GPU library does when it loads a font.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(info[i].Image);
                info[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            // Grey and alpha, two bytes a pixel, as the GPU library keeps a font's glyphs.
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            var glyphs = new Glyphs
            {
                Info = info, Recs = recs, Count = codepoints.Length,
                Atlas = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, out _, bytesPerPixel: 2),
                AtlasWidth = atlas.Width, AtlasHeight = atlas.Height,
            };
            Raylib.UnloadImage(atlas);
            return glyphs;
        }
        return null;
    }

    static (Font, bool) Upload(Glyphs? glyphs)
    {
        if (glyphs is null) return (Raylib.GetFontDefault(), false);
        Texture2D texture;
        fixed (byte* pixels = glyphs.Atlas)
        {
            var image = new Image { Data = pixels, Width = glyphs.AtlasWidth, Height = glyphs.AtlasHeight, Mipmaps = MipChain.LevelCount(glyphs.AtlasWidth, glyphs.AtlasHeight), Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = LoadSize, GlyphCount = glyphs.Count, GlyphPadding = Padding,
            Texture = texture, Recs = glyphs.Recs, Glyphs = glyphs.Info,
        };
        return (font, true);
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// Spacing between letters for a font size.
    public float Spacing(float size) => IsFallback ? size / 10f : 0f;

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold) Raylib.UnloadFont(Bold);
    }
}
