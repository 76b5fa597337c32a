using Raylib_cs;

namespace Desktop.Tests;

/// A picture file (the window's screenshots and photos) read through the window library's own image
/// loading, its pixels kept as RGBA to look at. Needs no window.
sealed class Picture
{
    readonly Color[] pixels;

    Picture(int width, int height, Color[] pixels) => (Width, Height, this.pixels) = (width, height, pixels);

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var c = pixels[y * Width + x];
        return (c.R, c.G, c.B);
    }

    public static unsafe Picture Read(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no picture", path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"{path} is not a picture the window library reads");
            var colors = Raylib.LoadImageColors(image);
            try { return new Picture(image.Width, image.Height, new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray()); }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
