/*
 * Times the first build of the game's generated content, then the average cost of two templates,
 * and prints triangle, pixel and sound totals. The first stopwatch has to run before anything else
 * touches the content, or part of the build would already be done. With a preview folder given,
 * textures go straight to `Png.Write`, while models go through `Preview.Render`, which draws them
 * on the CPU into an RGBA buffer and passes that on to `Png.Write`.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Game.Content;
using Game.Content.Audio;

// Measures how long the game's generated content takes to build from cold, in a fresh process.
// Run: dotnet run -c Release --project bench/ContentBench [-- --preview <folder>]
// With --preview it also writes every texture and a flat-shaded view of each vehicle as PNG files.

var total = Stopwatch.StartNew();
ContentLibrary.Warm();
total.Stop();
Console.WriteLine($"Cold build of the whole content set: {total.Elapsed.TotalMilliseconds:F0} ms on {Environment.ProcessorCount} cores");

var parts = new (string Name, Func<object> Make)[]
{
    ("vehicle template (clone of cached meshes)", () => VehicleModels.Build(2, new VehicleMaterials())),
    ("garage room template", () => Game.Garage.GarageRoom.Build()),
};
// Each figure is the mean of 100 builds whose results are dropped; the vehicle's includes making a
// new set of materials each time.
foreach (var (name, make) in parts)
{
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < 100; i++) make();
    Console.WriteLine($"  {name}: {sw.Elapsed.TotalMilliseconds / 100:F3} ms each");
}
int tris = Enumerable.Range(1, 4).Sum(s => VehicleModels.MeshesOf(s).Sum(m => m.TriangleCount));
Console.WriteLine($"  vehicle triangles, all four slots: {tris}");
// The cast comes before the multiplication, so both the product and the sum are 64-bit.
long pixels = Textures.All().Sum(t => (long)t.Width * t.Height);
Console.WriteLine($"  texture pixels: {pixels:N0}; sound seconds: {Sounds.All().Sum(s => s.Length):F1}");

// IndexOf gives -1 when the switch is absent. A switch with no folder after it is ignored, and no
// previews are written.
int at = Array.IndexOf(args, "--preview");
if (at >= 0 && at + 1 < args.Length)
{
    var dir = args[at + 1];
    Directory.CreateDirectory(dir);
    foreach (var t in Textures.All()) Png.Write(Path.Combine(dir, t.Name + ".png"), t.Width, t.Height, t.Pixels);
    for (int slot = 1; slot <= 4; slot++)
    {
        // New materials for each slot keep one car's paint off the next. Slot 3 keeps the body
        // texture it was built with.
        var mats = new VehicleMaterials();
        if (slot != 3) mats.Slot(slot).Body.MainTexture = Textures.Paintjob(slot);
        var car = VehicleModels.Build(slot, mats);
        car.FindDescendant("Led" + slot)!.SetActive(true);
        Preview.Render(car, Path.Combine(dir, $"vehicle{slot}.png"));
    }
    // ElementAt counts from zero, so this is the eleventh sample; reordering the samples changes
    // what tree.png shows.
    Preview.Render(WorldPieces.Samples().ElementAt(10), Path.Combine(dir, "tree.png"));
    Console.WriteLine("Previews written to " + dir);
}

/// The previews as PNG files, encoded by SkiaSharp from 8-bit RGBA pixels.
static class Png
{
    /// <summary>
    /// Expects w × h × 4 bytes, row by row from the top, with colour not multiplied by alpha. An
    /// existing file at the path is replaced.
    /// </summary>
    public static void Write(string path, int w, int h, byte[] rgba)
    {
        var info = new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var image = SkiaSharp.SKImage.FromPixelCopy(info, rgba) ?? throw new InvalidOperationException($"{w}×{h} pixels could not be encoded");
        using var png = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}

/// A tiny z-buffered software view with back-face culling, to eyeball shapes and winding.
static class Preview
{
    public static void Render(GameObject root, string path)
    {
        const int W = 640, H = 400;
        var px = new byte[W * H * 4];
        var depth = new float[W * H];
        // Starting at the largest float lets the first surface at any pixel pass the depth test.
        Array.Fill(depth, float.MaxValue);
        for (int i = 0; i < px.Length; i += 4) { px[i] = 150; px[i + 1] = 170; px[i + 2] = 190; px[i + 3] = 255; }
        var eye = new Vector3(5.5f, 2.6f, 5.5f);
        var target = new Vector3(0, 0.6f, 0);
        var fwd = Vector3.Normalize(target - eye);
        // Left-handed axes: looking along +Z, this gives +X as right and the next line +Y as up.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var up = Vector3.Cross(fwd, right);
        var light = Vector3.Normalize(new Vector3(0.4f, 1f, 0.3f));
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || r.Material is null || !r.Enabled) continue;
            var m = r.Mesh;
            var M = r.Transform.LocalToWorld;
            var mat = r.Material;
            var tex = mat.MainTexture;
            var sp = new Vector3[m.Positions.Length];
            var wp = new Vector3[m.Positions.Length];
            for (int i = 0; i < sp.Length; i++)
            {
                var p = Vector3.Transform(m.Positions[i], M);
                wp[i] = p;
                var v = p - eye;
                float z = Vector3.Dot(v, fwd);
                // Perspective projection with a scale of 700 pixels: a point 1 unit right of the
                // axis at depth 7 lands 100 pixels right of centre, at x = 420. Z keeps the view
                // depth for the depth test. The model must lie wholly in front of the eye, since z
                // is the divisor.
                sp[i] = new Vector3(W / 2 + Vector3.Dot(v, right) / z * 700, H / 2 - Vector3.Dot(v, up) / z * 700, z);
            }
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
                // screen y grows down, so a counter-clockwise (front) triangle has a negative signed area here
                float area = (sp[b].X - sp[a].X) * (sp[c].Y - sp[a].Y) - (sp[c].X - sp[a].X) * (sp[b].Y - sp[a].Y);
                // Drops back faces and also triangles of zero area, so the divisions by area below
                // never divide by zero.
                if (area >= 0) continue;
                var n = Vector3.Normalize(Vector3.TransformNormal(m.Normals[a] + m.Normals[b] + m.Normals[c], M));
                // One shade for the whole triangle, from 0.35 when it faces away from the light to
                // 1 when it faces it; a dot product of 0.5 gives 0.675.
                float shade = mat.Unlit ? 1f : 0.35f + 0.65f * MathF.Max(0, Vector3.Dot(n, light));
                // The bounding box is clipped to the image. A triangle wholly off the right edge,
                // from x = 700 on, gets minX 700 and maxX 639, so its loop does not run.
                int minX = (int)Math.Max(0, MathF.Min(sp[a].X, MathF.Min(sp[b].X, sp[c].X)));
                int maxX = (int)Math.Min(W - 1, MathF.Max(sp[a].X, MathF.Max(sp[b].X, sp[c].X)));
                int minY = (int)Math.Max(0, MathF.Min(sp[a].Y, MathF.Min(sp[b].Y, sp[c].Y)));
                int maxY = (int)Math.Min(H - 1, MathF.Max(sp[a].Y, MathF.Max(sp[b].Y, sp[c].Y)));
                for (int y = minY; y <= maxY; y++)
                    for (int x = minX; x <= maxX; x++)
                    {
                        // Barycentric weights at the pixel's centre. Each edge value has the sign
                        // of area inside the triangle, so a negative weight means outside.
                        float w0 = Edge(sp[b], sp[c], x + 0.5f, y + 0.5f) / area, w1 = Edge(sp[c], sp[a], x + 0.5f, y + 0.5f) / area, w2 = 1 - w0 - w1;
                        if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                        float z = w0 * sp[a].Z + w1 * sp[b].Z + w2 * sp[c].Z;
                        int k = y * W + x;
                        if (z >= depth[k]) continue;
                        var col = mat.Color.ToVector4();
                        if (tex is not null && m.UVs.Length > 0)
                        {
                            var uv = m.UVs[a] * w0 + m.UVs[b] * w1 + m.UVs[c] * w2;
                            // Wraps the coordinates so the texture repeats: 1.25 and -0.75 both
                            // become 0.25, column 64 of 256. The remainder catches a fraction that
                            // rounds up to 1.
                            int tx = (int)((uv.X - MathF.Floor(uv.X)) * tex.Width) % tex.Width, ty = (int)((uv.Y - MathF.Floor(uv.Y)) * tex.Height) % tex.Height;
                            int ti = (ty * tex.Width + tx) * 4;
                            col *= new Vector4(tex.Pixels[ti], tex.Pixels[ti + 1], tex.Pixels[ti + 2], tex.Pixels[ti + 3]) / 255f;
                        }
                        float alpha = mat.Transparent ? col.W : 1f;
                        // Transparent surfaces are tested against the depth but do not write it,
                        // so what is drawn later behind them still appears.
                        if (!mat.Transparent) depth[k] = z;
                        // Only red, green and blue are blended, so the image's alpha stays at 255.
                        // An opaque surface has alpha 1 and replaces the old colour.
                        for (int ch = 0; ch < 3; ch++)
                            px[k * 4 + ch] = (byte)Math.Clamp(px[k * 4 + ch] * (1 - alpha) + 255 * col[ch] * shade * alpha, 0, 255);
                    }
            }
        }
        Png.Write(path, W, H, px);
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, (x, y), and zero on the line through a and b. It
    /// is the same formula as `area` above, which is why their quotient is a weight.
    /// </summary>
    static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
