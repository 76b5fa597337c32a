using System.Numerics;
using Engine.Assets;
using Engine.UI;

namespace Engine.Rendering;

/// Surface look shared by every renderer that uses it: a change shows at once on all of them.
public sealed class Material(string name)
{
    public const string MainTex = "_MainTex";
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public string Name { get; } = name;
    public Color Color = Color.White;
    /// Drawn after opaque geometry with alpha blending (window tint, glass).
    public bool Transparent;
    /// Lit by nothing: drawn at full colour (lamps, LEDs, screens).
    public bool Unlit;
    /// Added light for glowing parts; bloom picks it up.
    public Color Emission = Color.Black;
    public Vector2 TextureScale = Vector2.One;
    /// A camera's live picture used as the main texture (a screen, a mirror glass); wins over MainTexture.
    public RenderTexture? MainRenderTexture;

    public Texture? MainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public void SetTexture(string property, Texture? texture) => textures[property] = texture;
}

/// Draws a mesh with one material at the object's transform.
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    /// Never moves after the scene starts: the renderer may batch it with its neighbours.
    public bool Static;
    public bool CastShadows = true;
}

/// A picture a camera renders into, shown elsewhere (the minimap, a mirror).
public sealed class RenderTexture(string name, int width, int height)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
}

/// A view into the world. With no TargetTexture it draws to the window; the enabled camera with the
/// highest Depth draws last.
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public float Depth;
    public Color ClearColor = new(0.53f, 0.72f, 0.9f);
    public bool ClearSky = true;
    public RenderTexture? TargetTexture;
    /// Only objects whose layer bit is set are drawn.
    public int CullingMask = ~0;
    /// Mirror cameras flip the picture and with it the triangles' facing.
    public bool InvertCulling;
    public bool Orthographic;
    public float OrthographicSize = 5f;

    Matrix4x4? projectionOverride;
    Matrix4x4? worldToCameraOverride;

    public float Aspect(Vector2 viewport) => viewport.Y <= 0 ? 1f : viewport.X / viewport.Y;

    /// Camera space looks down +z with +y up (left-handed, like the world).
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (worldToCameraOverride is { } m) return m;
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
        set => worldToCameraOverride = value;
    }

    public Matrix4x4 ProjectionMatrix(Vector2 viewport)
    {
        if (projectionOverride is { } p) return p;
        return Orthographic
            ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2 * Aspect(viewport), OrthographicSize * 2, NearClip, FarClip)
            : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * EulerMath.Deg2Rad, Aspect(viewport), NearClip, FarClip);
    }

    public Matrix4x4? ProjectionOverride { get => projectionOverride; set => projectionOverride = value; }
    public void ResetProjectionMatrix() => projectionOverride = null;
    public void ResetWorldToCameraMatrix() => worldToCameraOverride = null;

    /// Raised by the renderer for this camera, each frame it draws: before it culls the scene (the
    /// matrices may still change), just before it draws, and just after. Window thread only; a headless
    /// run draws nothing and raises nothing.
    public event Action<Camera>? PreCull, PreRender, PostRender;

    public void RaisePreCull() => PreCull?.Invoke(this);
    public void RaisePreRender() => PreRender?.Invoke(this);
    public void RaisePostRender() => PostRender?.Invoke(this);

    /// A screen point (window pixels, origin top-left) at depth z metres in front of the camera, in world space.
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 viewport)
    {
        var ndc = new Vector2(screen.X / viewport.X * 2 - 1, 1 - screen.Y / viewport.Y * 2);
        var proj = ProjectionMatrix(viewport);
        Vector3 local = Orthographic
            ? new Vector3(ndc.X / proj.M11, ndc.Y / proj.M22, screen.Z)
            : new Vector3(ndc.X / proj.M11 * screen.Z, ndc.Y / proj.M22 * screen.Z, screen.Z);
        Matrix4x4.Invert(WorldToCameraMatrix, out var cameraToWorld);
        return Vector3.Transform(local, cameraToWorld);
    }

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 viewport)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), WorldToCameraMatrix * ProjectionMatrix(viewport));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1) / 2 * viewport.X, (1 - ndc.Y) / 2 * viewport.Y, clip.W);
    }
}

public enum LightType { Directional, Point, Spot }

/// A light. A directional light shines along its object's forward axis (the sun).
public sealed class Light : Component
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    public float SpotAngle = 45f;
    public bool Shadows;
    /// A bright sprite drawn where the light is seen (head lamps, street lights); none when null.
    public LensFlare? Flare;
}

/// The look of the glow a light shows where it is seen: an asset that lights share.
public sealed class LensFlare(string name)
{
    public string Name { get; } = name;
    /// Multiplies the light's colour.
    public Color Tint = Color.White;
    /// Size relative to the usual flare of a light of that intensity.
    public float Size = 1f;
    public float Brightness = 1f;

    /// A plain flare, for lights that need no look of their own.
    public static readonly LensFlare Default = new("Default");
}

/// State the renderer reads while it draws, shared by every camera: what a camera's own hooks
/// may switch for the camera being drawn (a mirror turns the triangles' facing round).
public sealed class RenderState
{
    /// Draw triangles with the other facing culled (the picture is mirrored).
    public bool InvertCulling;
}

/// Saves what the world's cameras show, without the on-screen UI, as a picture file. The window
/// provides one; a run without a window has nothing to save and says so.
public interface IFrameCapture
{
    /// Writes the next rendered picture to path (PNG). done gets true, or false with a reason.
    void CaptureWorld(string path, Action<bool, string?> done);
}

/// The capture of a run without a window: there is no picture.
public sealed class NoFrameCapture : IFrameCapture
{
    public void CaptureWorld(string path, Action<bool, string?> done) => done(false, "there is no picture without a window");
}

/// Text placed in the world (a licence plate, a speed readout on a dashboard).
public sealed class WorldText : Component
{
    public string Value = "";
    /// Height of a capital letter in metres.
    public float Size = 0.1f;
    public Color Color = Color.Black;
    public Color Background = Color.Clear;
    /// Width of the text's box in metres; 0 means as wide as the text.
    public float BoxWidth;
}

/// Scene-wide post-processing: bloom, switched by the graphics settings.
public sealed class PostProcessVolume : Component
{
    public bool BloomEnabled;
    public float BloomIntensity = 0.6f;
    public float BloomThreshold = 0.8f;
}

/// Render quality the runtime applies: 0 low, 1 medium, 2 high.
public sealed class QualitySettings
{
    public const int Low = 0, Medium = 1, High = 2;
    int level = Medium;

    public int Level
    {
        get => level;
        set => level = Math.Clamp(value, Low, High);
    }

    public float ResolutionScale => level switch { Low => 0.6f, Medium => 0.85f, _ => 1f };
    public float DrawDistance => level switch { Low => 350f, Medium => 650f, _ => 1100f };
    public bool Shadows => level >= Medium;
    public int Antialiasing => level == High ? 4 : 0;
}

/// The world's ambient light and fog.
public sealed class RenderSettings
{
    public Color Ambient = new(0.35f, 0.38f, 0.45f);
    public bool Fog = true;
    public Color FogColor = new(0.7f, 0.78f, 0.88f);
    public float FogStart = 250f, FogEnd = 900f;
}
