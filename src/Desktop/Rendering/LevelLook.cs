using Engine.Rendering;

namespace Desktop.Rendering;

/// What each graphics level looks like in the window, beside what the engine's quality settings hold
/// (resolution, draw distance, shadows) and the lamps (<see cref="LightBudget"/>). Low is fast and
/// plain: thick haze close in, a flat sky, soft pictures, no highlights or flares, coarse signs. High
/// is rich: a clear view far out, crisp pictures even at a glancing angle, glossier paint, bigger
/// flares, fine signs. Medium sits between.
public readonly record struct LevelLook(
    float FogStartScale, float FogEndScale, float FogReach,
    bool SkyBand, bool Flares, float FlareScale,
    float TextureBias, int Anisotropy, bool MipBlend,
    float CarShine, float TextPixels)
{
    public static readonly LevelLook Low = new(FogStartScale: 0.3f, FogEndScale: 0.6f, FogReach: 0.9f,
        SkyBand: false, Flares: false, FlareScale: 0f,
        TextureBias: 1.25f, Anisotropy: 1, MipBlend: false, CarShine: 0f, TextPixels: 40);

    public static readonly LevelLook Medium = new(FogStartScale: 1f, FogEndScale: 1f, FogReach: 0.98f,
        SkyBand: true, Flares: true, FlareScale: 1f,
        TextureBias: 0f, Anisotropy: 1, MipBlend: true, CarShine: 0.25f, TextPixels: 64);

    public static readonly LevelLook High = new(FogStartScale: 1.8f, FogEndScale: 1.4f, FogReach: 0.98f,
        SkyBand: true, Flares: true, FlareScale: 1.3f,
        TextureBias: -0.25f, Anisotropy: 8, MipBlend: true, CarShine: 0.45f, TextPixels: 96);

    public static LevelLook For(int level) => level switch
    {
        QualitySettings.Low => Low,
        QualitySettings.Medium => Medium,
        _ => High,
    };

    /// The fog's start and end in metres for a scene's fog settings and the frame's reach.
    public (float Start, float End) Fog(float settingsStart, float settingsEnd, float reach)
    {
        float end = MathF.Min(settingsEnd * FogEndScale, reach * FogReach);
        float start = MathF.Min(settingsStart * FogStartScale, end * (FogStartScale < 1 ? 0.3f : 0.6f));
        return (start, end);
    }
}
