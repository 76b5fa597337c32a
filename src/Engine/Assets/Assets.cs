using System.Numerics;

namespace Engine.Assets;

/// An RGBA8 picture made by the game's own code. The renderer uploads it on first use and again when
/// Version changes.
public sealed class Texture(string name, int width, int height, byte[]? pixels = null)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels ?? new byte[width * height * 4];
    public int Version { get; private set; }
    public bool Repeat { get; set; } = true;

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }
}

/// Triangles in model space. Counter-clockwise winding seen from outside (left-handed world, +z forward).
public sealed class Mesh(string name)
{
    public string Name { get; } = name;
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UVs = Array.Empty<Vector2>();
    public int[] Indices = Array.Empty<int>();
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;
    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}

/// Mono 16-bit samples synthesised by the game.
public sealed class SoundClip(string name, int sampleRate, short[] samples)
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public short[] Samples { get; } = samples;
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;
}
