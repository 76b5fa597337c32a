/*
 * Checks where Fonts.PaintWhite puts a solid white square in a font atlas and what it does when
 * there is no room. The tests build a 32 × 32 atlas with Atlas, let PaintWhite write into that
 * same array, then compare the returned rectangle and the bytes.
 */
using Desktop.Rendering;

namespace Desktop.Tests;

public class FontWhiteAreaTests
{
    /// A grey-and-alpha atlas of 32 × 32 with glyph pixels (alpha 255) where inked says.
    static byte[] Atlas(Func<int, int, bool> inked)
    {
        var a = new byte[32 * 32 * 2];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                if (inked(x, y)) a[(y * 32 + x) * 2 + 1] = 255;
        return a;
    }

    [Fact]
    public void The_white_square_goes_in_the_free_bottom_right_corner_and_is_solid_white()
    {
        var atlas = Atlas((_, _) => false);
        var rect = Fonts.PaintWhite(atlas, 32, 32);
        // The white block covers pixels 24 to 31 both ways, but the rectangle is its middle 2 × 2,
        // starting at 24 + 3 = 27.
        Assert.Equal((27f, 27f, 2f, 2f), (rect.X, rect.Y, rect.Width, rect.Height));
        for (int y = 24; y < 32; y++)
            for (int x = 24; x < 32; x++)
                Assert.Equal((255, 255), (atlas[(y * 32 + x) * 2], atlas[(y * 32 + x) * 2 + 1]));
    }

    [Fact]
    public void A_glyph_at_the_corner_or_its_edge_moves_the_square_to_the_next_free_one()
    {
        // A glyph whose edge touches the corner square's border.
        var atlas = Atlas((x, y) => x == 23 && y >= 24);
        var rect = Fonts.PaintWhite(atlas, 32, 32);
        // The block at 24 touches column 23 and one at 16 would cover it, so it lands on 8 to 15:
        // 8 + 3 = 11.
        Assert.Equal((11f, 27f), (rect.X, rect.Y));
        Assert.Equal(255, atlas[(31 * 32 + 23) * 2 + 1]);      // the glyph is left as it was
        Assert.Equal(0, atlas[(31 * 32 + 23) * 2]);
    }

    [Fact]
    public void A_full_atlas_has_no_white_square()
    {
        var atlas = Atlas((_, _) => true);
        Assert.Equal(0f, Fonts.PaintWhite(atlas, 32, 32).Width);
    }
}
