/*
 * Paints pictures on the CPU into a byte buffer that ToTexture wraps as an engine texture. The
 * shape methods work out how much of each pixel they cover, from 0 to 1, and leave the mixing to
 * Blend: discs, rings, strokes and round rectangles go through Shape as distance functions, while
 * rectangles and polygons measure overlap. Clear, Set and Grain write to the buffer directly.
 * Later calls draw over earlier ones, so call order decides the picture. Noise and Dice take their
 * values from seeds, which makes painted content repeatable.
 */
using System.Numerics;
using Engine.Assets;

namespace Game.Content.Painting;

/// A colour for painting, 0..255 per channel.
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Reads 0xRRGGBB and ignores the top eight bits: 0xFF8000 gives (255, 128, 0). Alpha comes
    /// only from the second argument.
    /// </summary>
    public static Rgba Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>
    /// Mixes alpha as well as colour, holds t within 0..1 and drops fractions: halfway from 0 to
    /// 255 is 127.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Rgba((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// Brightness scaled by <paramref name="f"/> (1 keeps it), alpha kept.
    public Rgba Shade(float f) => new(Clamp(R * f), Clamp(G * f), Clamp(B * f), A);
    /// <summary>
    /// Rounds to the nearest whole number, then limits it, so brightening saturates instead of
    /// wrapping: 200 × 1.5 = 300 becomes 255.
    /// </summary>
    static byte Clamp(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}

/// Draws into an RGBA8 buffer: fills, anti-aliased discs and strokes, polygons, noise and lettering.
/// Coordinates are pixels with (0, 0) the top-left corner; everything blends "over" what is there.
public sealed class Painter
{
    public readonly int Width, Height;
    /// <summary>
    /// Rows from the top, four bytes per pixel in the order R, G, B, A; pixel (x, y) starts at (y *
    /// Width + x) * 4.
    /// </summary>
    public readonly byte[] Pixels;

    /// <summary>
    /// Leaving out the fill gives a fully transparent picture: default(Rgba) has alpha 0, because
    /// the 255 in the declaration applies only when the constructor is called.
    /// </summary>
    public Painter(int width, int height, Rgba fill = default)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        if (fill != default) Clear(fill);
    }

    /// <summary>
    /// Passes the buffer itself rather than a copy, so finish painting before calling this.
    /// </summary>
    public Texture ToTexture(string name, bool repeat = true) => new(name, Width, Height, Pixels) { Repeat = repeat };

    /// <summary>
    /// Replaces colour and alpha without blending, so it can also make a painted picture
    /// transparent again.
    /// </summary>
    public void Clear(Rgba c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        }
    }

    /// Blends colour <paramref name="c"/> at coverage <paramref name="cover"/> (0..1) into one pixel.
    public void Blend(int x, int y, Rgba c, float cover = 1f)
    {
        // As uint a negative number becomes huge, so one comparison per axis catches both sides.
        // Shapes may therefore hang over the edge of the picture.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.A / 255f * Math.Clamp(cover, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        // The colours are not premultiplied, so each is weighted by its alpha and divided by the
        // resulting one. White at half cover over opaque black gives 128; over an empty pixel it
        // stays 255 with alpha 128, so soft edges get no dark fringe.
        float outA = a + da * (1 - a);
        if (outA <= 1e-6f) return;
        Pixels[i] = (byte)((c.R * a + Pixels[i] * da * (1 - a)) / outA + 0.5f);
        Pixels[i + 1] = (byte)((c.G * a + Pixels[i + 1] * da * (1 - a)) / outA + 0.5f);
        Pixels[i + 2] = (byte)((c.B * a + Pixels[i + 2] * da * (1 - a)) / outA + 0.5f);
        Pixels[i + 3] = (byte)(outA * 255 + 0.5f);
    }

    /// <summary>
    /// Coordinates outside the picture read the nearest edge pixel.
    /// </summary>
    public Rgba Get(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>
    /// Overwrites the pixel, alpha included, and ignores positions outside the picture.
    /// </summary>
    public void Set(int x, int y, Rgba c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    /// <summary>
    /// Edges may fall between pixels: x = 2.5 with w = 2 covers pixels 2, 3 and 4 by 0.5, 1 and
    /// 0.5. A zero or negative size draws nothing.
    /// </summary>
    public void FillRect(float x, float y, float w, float h, Rgba c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(x)), x1 = Math.Min(Width, (int)MathF.Ceiling(x + w));
        int y0 = Math.Max(0, (int)MathF.Floor(y)), y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        for (int py = y0; py < y1; py++)
        {
            float cy = Overlap(py, y, y + h);
            for (int px = x0; px < x1; px++) Blend(px, py, c, cy * Overlap(px, x, x + w));
        }
    }

    /// <summary>
    /// The length of the pixel's own span, pixel to pixel + 1, that lies between from and to; 0
    /// when they do not meet.
    /// </summary>
    static float Overlap(int pixel, float from, float to) => Math.Clamp(MathF.Min(pixel + 1, to) - MathF.Max(pixel, from), 0, 1);

    /// A rectangle with rounded corners.
    public void FillRoundRect(float x, float y, float w, float h, float radius, Rgba c)
    {
        // A radius above half the shorter side would turn the inner box inside out. At exactly
        // half, a square becomes a circle.
        radius = MathF.Min(radius, MathF.Min(w, h) / 2);
        Shape(x, y, x + w, y + h, (px, py) =>
        {
            // Symmetry folds the four corners into one; qx and qy are measured from that corner's
            // arc centre.
            float qx = MathF.Abs(px - (x + w / 2)) - (w / 2 - radius);
            float qy = MathF.Abs(py - (y + h / 2)) - (h / 2 - radius);
            // The first part is the distance outside the inner box, the second the negative depth
            // inside it. At the centre of a 10 × 10 box with radius 2 this is -3, and less the
            // radius -5, the true distance to the edge.
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0);
            return outside - radius;
        }, c);
    }

    public void FillCircle(float cx, float cy, float r, Rgba c) =>
        Shape(cx - r, cy - r, cx + r, cy + r, (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, c);

    /// <summary>
    /// The radius runs to the middle of the band: r = 20 with thickness 4 paints from 18 to 22.
    /// </summary>
    public void Ring(float cx, float cy, float r, float thickness, Rgba c) =>
        Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            (px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - thickness / 2, c);

    /// A stroke with round ends from (x0, y0) to (x1, y1).
    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgba c)
    {
        var a = new Vector2(x0, y0);
        var d = new Vector2(x1 - x0, y1 - y0);
        // Keeps the division below valid when both ends coincide; the stroke is then a dot as wide
        // as the thickness.
        float len2 = MathF.Max(d.LengthSquared(), 1e-6f);
        float r = thickness / 2;
        Shape(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, (px, py) =>
        {
            var p = new Vector2(px, py) - a;
            // The nearest point along the stroke, 0 at the start and 1 at the end. Clamping makes
            // pixels beyond an end measure to the end point, which rounds it.
            float t = Math.Clamp(Vector2.Dot(p, d) / len2, 0, 1);
            return (p - d * t).Length() - r;
        }, c);
    }

    /// Fills a shape given by its signed distance (negative inside), with one pixel of soft edge.
    public void Shape(float minX, float minY, float maxX, float maxY, Func<float, float, float> distance, Rgba c)
    {
        // The box is widened by a pixel for the soft edge. Nothing outside it is tested, so the
        // caller's bounds must contain the whole shape.
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), x1 = Math.Min(Width, (int)MathF.Ceiling(maxX) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY) - 1), y1 = Math.Min(Height, (int)MathF.Ceiling(maxY) + 1);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                float d = distance(px + 0.5f, py + 0.5f);
                // Distance is taken at the pixel's centre. On the outline cover is 0.5, half a
                // pixel inside it reaches 1, and deeper values are limited by Blend.
                if (d < 0.5f) Blend(px, py, c, 0.5f - d);
            }
    }

    /// Fills a polygon (any shape, even-odd rule) with 4× vertical supersampling for smooth edges.
    public void FillPolygon(IReadOnlyList<Vector2> pts, Rgba c)
    {
        if (pts.Count < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        const int sub = 4;
        var cover = new float[Width];
        var xs = new List<float>();
        for (int py = y0; py <= y1; py++)
        {
            Array.Clear(cover);
            // An empty range to begin with, so a row without crossings blends nothing.
            int lo = Width, hi = -1;
            for (int s = 0; s < sub; s++)
            {
                // Sample lines lie at 0.125, 0.375, 0.625 and 0.875 of the pixel row.
                float sy = py + (s + 0.5f) / sub;
                xs.Clear();
                for (int i = 0; i < pts.Count; i++)
                {
                    var a = pts[i];
                    var b = pts[(i + 1) % pts.Count];
                    // Keeps only edges with one end above the line and one on or below it. A
                    // corner on the line is thus not counted twice, crossings come in pairs, and
                    // level edges, which would divide by zero, are skipped.
                    if ((a.Y <= sy) == (b.Y <= sy)) continue;
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                xs.Sort();
                // Sorted crossings pair up as entry and exit, which gives the even-odd rule: the
                // gap between two pairs stays empty.
                for (int k = 0; k + 1 < xs.Count; k += 2)
                {
                    float xa = MathF.Max(0, xs[k]), xb = MathF.Min(Width, xs[k + 1]);
                    for (int px = (int)xa; px < Width && px < xb; px++)
                    {
                        // Each sample line adds at most a quarter, so four full ones make 1.
                        cover[px] += Overlap(px, xa, xb) / sub;
                        lo = Math.Min(lo, px);
                        hi = Math.Max(hi, px);
                    }
                }
            }
            // Blends once per pixel with the summed cover; blending each sample line separately
            // would leave solid areas partly see-through.
            for (int px = lo; px <= hi; px++) if (cover[px] > 0) Blend(px, py, c, cover[px]);
        }
    }

    /// Vertical gradient over a band of rows.
    public void VerticalGradient(int y0, int y1, Rgba top, Rgba bottom)
    {
        // The end row y1 is not painted. For 10 to 20, row 10 is exactly top and row 19 exactly
        // bottom (9 / 9). Clipping leaves t tied to the original y0, so the gradient does not
        // shift.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            var c = Rgba.Lerp(top, bottom, (y - y0) / (float)Math.Max(1, y1 - y0 - 1));
            for (int x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    /// Varies brightness by smooth noise: each pixel's colour is scaled by 1 ± amount.
    public void Grain(float amount, float scale, int seed, int octaves = 3)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Scale is the number of pixels per noise cell. The periods are the picture's size
                // in cells, so the grain meets at the borders when they are whole: 256 / 32 = 8.
                // The result is stretched from 0..1 to -1..1.
                float n = Noise.Fbm(x / scale, y / scale, seed, octaves, Width / scale, Height / scale) * 2 - 1;
                int i = (y * Width + x) * 4;
                float f = 1 + n * amount;
                Pixels[i] = (byte)Math.Clamp(Pixels[i] * f, 0, 255);
                Pixels[i + 1] = (byte)Math.Clamp(Pixels[i + 1] * f, 0, 255);
                Pixels[i + 2] = (byte)Math.Clamp(Pixels[i + 2] * f, 0, 255);
            }
    }

    /// Capital lettering from <see cref="PixelFont"/>, <paramref name="cell"/> pixels per font cell,
    /// slanted by <paramref name="italic"/> pixels per cell row. Returns the width drawn.
    public float Text(string text, float x, float y, float cell, Rgba c, float italic = 0f)
    {
        for (int k = 0; k < text.Length; k++)
        {
            float gx = x + k * (PixelFont.GlyphWidth + 1) * cell;
            for (int row = 0; row < PixelFont.GlyphHeight; row++)
            {
                // The bottom row stays in place and each row above moves further right. The
                // returned width leaves this overhang out.
                float slant = (PixelFont.GlyphHeight - 1 - row) * italic;
                for (int col = 0; col < PixelFont.GlyphWidth; col++)
                    if (PixelFont.Ink(text[k], col, row))
                        FillRect(gx + col * cell + slant, y + row * cell, cell + 0.01f, cell + 0.01f, c);
            }
        }
        return PixelFont.MeasureCells(text) * cell;
    }

    /// Lettering centred on (cx, cy).
    public void TextCentred(string text, float cx, float cy, float cell, Rgba c, float italic = 0f) =>
        Text(text, cx - PixelFont.MeasureCells(text) * cell / 2, cy - PixelFont.GlyphHeight * cell / 2, cell, c, italic);
}

/// Deterministic value noise that can tile over a period.
public static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // The products are meant to overflow and wrap; in a checked context they would throw.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// Smooth noise in 0..1; with periods above zero it repeats every period cells.
    public static float Value(float x, float y, int seed, int periodX = 0, int periodY = 0)
    {
        // Floor, unlike a plain cast, also works below zero: -0.25 lies in cell -1 at fraction
        // 0.75.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Eases the fraction so that the slope is zero at cell borders, which hides the grid: 0.25
        // becomes about 0.156.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // With period 8, cell 8 becomes 0 and cell -1 becomes 7, so the last cell blends into the
        // first.
        int Wrap(int v, int p) => p > 0 ? ((v % p) + p) % p : v;
        int x0 = Wrap(xi, periodX), x1 = Wrap(xi + 1, periodX), y0 = Wrap(yi, periodY), y1 = Wrap(yi + 1, periodY);
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// Several octaves of value noise, 0..1; tiles when the periods (in cells of the first octave) are whole.
    public static float Fbm(float x, float y, int seed, int octaves = 4, float periodX = 0, float periodY = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0, f = 1;
        for (int o = 0; o < octaves; o++)
        {
            // Each octave doubles the frequency and the period together, so they all repeat over
            // the same distance; the seed step gives each its own pattern.
            sum += Value(x * f, y * f, seed + o * 101, (int)MathF.Round(periodX * f), (int)MathF.Round(periodY * f)) * amp;
            norm += amp;
            amp *= 0.5f;
            f *= 2;
        }
        // Dividing by the summed weights (0.875 for three octaves) brings the result back to 0..1.
        // It needs at least one octave, as none gives 0 / 0.
        return sum / norm;
    }
}

/// A small deterministic random source for content (fixed seeds give the same world every start).
public sealed class Dice(int seed)
{
    /// <summary>
    /// All the methods draw from this one sequence, so results depend on the order of calls as well
    /// as the seed.
    /// </summary>
    readonly Random random = new(seed);
    public float Next() => (float)random.NextDouble();
    public float Range(float min, float max) => min + (max - min) * Next();
    public int Int(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
    /// <summary>
    /// Uses up one draw whatever p is.
    /// </summary>
    public bool Chance(float p) => Next() < p;
}
