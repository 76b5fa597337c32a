using Raylib_cs;

namespace Desktop.Rendering;

/// Small pictures the passes paint for themselves.
static unsafe class Pictures
{
    /// An RGBA picture of size × size pixels on the GPU, filtered and clamped at its edges.
    public static Texture2D Upload(byte[] pixels, int size, bool clamp = true)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            if (clamp) Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }
}
