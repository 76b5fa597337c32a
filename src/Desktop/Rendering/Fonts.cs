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
        /// A small solid white square painted into a free corner of the atlas, or empty when none was free.
        internal Rectangle White;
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
        if (ownsRegular) WhiteArea = glyphs.Regular!.White;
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
            var white = PaintWhite(new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height);
            var glyphs = new Glyphs
            {
                White = white,
                Info = info, Recs = recs, Count = codepoints.Length,
                Atlas = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, out _, bytesPerPixel: 2),
                AtlasWidth = atlas.Width, AtlasHeight = atlas.Height,
            };
            Raylib.UnloadImage(atlas);
            return glyphs;
        }
        return null;
    }

    const int WhiteSide = 8;

    /// Paints a solid white square into the first free square of a grey-and-alpha atlas, searched from
    /// its bottom-right corner (the glyphs are packed from the top left), and returns the middle of it
    /// (away from the filtered edge): drawing panels and lines from it lets the UI's shapes and its
    /// letters share one picture, so the GPU library keeps them in one batch instead of switching
    /// pictures between every panel and its label.
    internal static Rectangle PaintWhite(Span<byte> atlas, int width, int height)
    {
        for (int y = height - WhiteSide; y >= 0; y -= WhiteSide)
            for (int x = width - WhiteSide; x >= 0; x -= WhiteSide)
            {
                if (!Free(atlas, width, x, y)) continue;
                for (int j = 0; j < WhiteSide; j++)
                    for (int i = 0; i < WhiteSide; i++)
                    {
                        int at = ((y + j) * width + x + i) * 2;
                        atlas[at] = 255;
                        atlas[at + 1] = 255;
                    }
                return new Rectangle(x + WhiteSide / 2 - 1, y + WhiteSide / 2 - 1, 2, 2);
            }
        return default;
    }

    // A free square and a pixel round it: no glyph's filtered edge can reach into it.
    static bool Free(Span<byte> atlas, int width, int x, int y)
    {
        int height = atlas.Length / 2 / width;
        for (int j = Math.Max(0, y - 1); j < Math.Min(height, y + WhiteSide + 1); j++)
            for (int i = Math.Max(0, x - 1); i < Math.Min(width, x + WhiteSide + 1); i++)
                if (atlas[(j * width + i) * 2 + 1] != 0) return false;
        return true;
    }

    /// The white square in the regular typeface's picture, or empty.
    public Rectangle WhiteArea { get; }

    /// Lets the GPU library draw its shapes (panels, lines, circles) from the regular typeface's
    /// picture, so a panel and its label go to the GPU in one batch. Window thread.
    public void ShareWithShapes()
    {
        if (ownsRegular && WhiteArea.Width > 0) Raylib.SetShapesTexture(Regular.Texture, WhiteArea);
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
        // The shapes go back to the GPU library's own white pixel before the picture they used goes.
        if (ownsRegular && WhiteArea.Width > 0) Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold) Raylib.UnloadFont(Bold);
    }
}
