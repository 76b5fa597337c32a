using System.Numerics;

namespace Engine.Assets;

/// An RGBA8 picture made by the game's own code. The renderer uploads it on first use and again when
/// Version changes. A picture can be painted later: made with a painter, its pixels are painted the
/// first time something asks for them (the renderer's upload; nothing headless does), and once the
/// GPU holds its copy the window may let them go (<see cref="ReleasePixels"/>): asked for again, they
/// are painted again, the same. Such a picture's pixels are not to be changed.
public sealed class Texture
{
    readonly Func<byte[]>? paint;
    readonly Lock gate = new();
    byte[]? pixels;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
    }

    /// A picture whose pixels paint makes when they are first asked for (width × height × 4 bytes).
    public Texture(string name, int width, int height, Func<byte[]> paint)
    {
        Name = name;
        Width = width;
        Height = height;
        this.paint = paint;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    public bool Repeat { get; set; } = true;

    public byte[] Pixels
    {
        get
        {
            var known = pixels;
            if (known is not null) return known;
            lock (gate)
            {
                if (pixels is null)
                {
                    var made = paint!();
                    if (made.Length != Width * Height * 4) throw new InvalidOperationException($"{Name} was painted at the wrong size.");
                    pixels = made;
                }
                return pixels;
            }
        }
    }

    /// True once the pixels exist (always, for a picture not painted later).
    public bool IsPainted => pixels is not null;

    /// Lets go of the pixels of a picture painted later, to be painted again if asked for; a picture
    /// given its pixels keeps them. True when they were let go.
    public bool ReleasePixels()
    {
        if (paint is null) return false;
        lock (gate) pixels = null;
        return true;
    }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var p = Pixels;
        int i = (y * Width + x) * 4;
        p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a;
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

/// Mono 16-bit samples synthesised by the game. A clip can be synthesised later: its length is known
/// at once, its samples are made the first time something asks for them (a sound device; a run
/// without one never does).
public sealed class SoundClip
{
    readonly Lazy<short[]> samples;

    public SoundClip(string name, int sampleRate, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        this.samples = new Lazy<short[]>(samples);
    }

    /// A clip of sampleCount samples that synthesize makes when they are first asked for.
    public SoundClip(string name, int sampleRate, int sampleCount, Func<short[]> synthesize)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        this.samples = new Lazy<short[]>(() =>
        {
            var made = synthesize();
            if (made.Length != sampleCount) throw new InvalidOperationException($"{name} was made {made.Length} samples long, not {sampleCount}.");
            return made;
        });
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    public short[] Samples => samples.Value;
    /// True once the samples exist.
    public bool IsSynthesised => samples.IsValueCreated;
    public float Length => SampleRate <= 0 ? 0f : SampleCount / (float)SampleRate;
}
