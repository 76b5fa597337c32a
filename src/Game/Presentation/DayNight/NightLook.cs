using Engine;
using Engine.Rendering;
using Game.Content;
using Color = Engine.UI.Color;

namespace Game.Presentation.DayNight;

/// The sky, the fog and the ambient light at a time of day: the scene's own daytime look at noon,
/// a dark blue night, and a warm glow when the sun is near the horizon.
public readonly record struct SkyLook(Color Sky, Color Fog, Color Ambient, float FogStart, float FogEnd, float Daylight, float Glow);

/// What the day and night do to the world besides the sun: sky, fog and ambient darken and tint with
/// it, and at dusk the street and motorway lights, every vehicle's head and tail lamps and the lit
/// windows come on (the windows a little after the lamps, one kind of building after another), until
/// the morning. The low graphics level keeps the tail lamps' light off (their glass still glows).
public sealed class NightLook : Component
{
    public static readonly Color NightSky = new(0.025f, 0.035f, 0.08f), DuskSky = new(0.98f, 0.52f, 0.3f);
    public static readonly Color NightFog = new(0.03f, 0.04f, 0.075f), DuskFog = new(0.82f, 0.5f, 0.36f);
    public static readonly Color NightAmbient = new(0.11f, 0.12f, 0.19f), DuskAmbient = new(0.5f, 0.36f, 0.32f);
    public const float NightFogStart = 140f, NightFogEnd = 700f;
    /// Lamps burn from this time of day until the morning's mirror of it.
    public const float LampsOnAt = 0.734f;
    /// The first kind of building lights its windows then, the next ones a little later.
    public const float WindowsOnAt = 0.752f, WindowsStep = 0.007f;

    static readonly Color LampLit = Materials.StreetLamp.Color, LampGlow = Materials.StreetLamp.Emission;
    static readonly Color LampUnlit = new(0.66f, 0.64f, 0.58f);

    public TimeController? Clock;
    /// The scene's daytime look, taken when the component starts.
    public Color DaySky, DayFog, DayAmbient, DaySun;
    public float DayFogStart, DayFogEnd;

    readonly List<Light> streetLights = new();
    readonly List<Camera> skies = new();
    readonly Dictionary<VehicleModelInfo, (Light? HeadL, Light? HeadR, Light? TailL, Light? TailR)> vehicles = new();
    float sinceLook = float.MaxValue;
    bool? lampsOn, tails;
    readonly bool?[] windows = new bool?[Materials.FacadeCount];

    public bool LampsOn => lampsOn == true;
    public IReadOnlyList<Light> StreetLights => streetLights;

    public static SkyLook At(float t, Color daySky, Color dayFog, Color dayAmbient, float dayFogStart, float dayFogEnd)
    {
        if (!float.IsFinite(t)) t = 0.5f;
        float elevation = -MathF.Cos(t * MathF.Tau);
        float day = SmoothStep(-0.2f, 0.3f, elevation);
        float glow = MathF.Exp(-(elevation / 0.16f) * (elevation / 0.16f));
        var sky = Color.Lerp(Color.Lerp(NightSky, daySky, day), DuskSky, 0.55f * glow);
        var fog = Color.Lerp(Color.Lerp(NightFog, dayFog, day), DuskFog, 0.45f * glow);
        var ambient = Color.Lerp(Color.Lerp(NightAmbient, dayAmbient, day), DuskAmbient, 0.25f * glow);
        return new SkyLook(sky, fog, ambient, NightFogStart + (dayFogStart - NightFogStart) * day, NightFogEnd + (dayFogEnd - NightFogEnd) * day, day, glow);
    }

    public static bool LampsBurn(float t) => t >= LampsOnAt || t < 1f - LampsOnAt;

    public static bool WindowsLit(float t, int variant)
    {
        float on = WindowsOnAt + WindowsStep * variant;
        return t >= on || t < 1f - on;
    }

    static float SmoothStep(float from, float to, float x)
    {
        float k = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    protected override void Start()
    {
        var settings = Scene!.RenderSettings;
        (DayFog, DayAmbient, DayFogStart, DayFogEnd) = (settings.FogColor, settings.Ambient, settings.FogStart, settings.FogEnd);
        DaySky = VehicleKit.VehicleSceneRegistry.Of(Scene).ActivePlayerCamera?.GetComponent<Camera>()?.ClearColor ?? new Color(0.53f, 0.72f, 0.9f);
        if (Clock?.sun is { } sun) DaySun = sun.Color;
        foreach (var lamp in Scene.FindAll<StreetLamp>(includeHidden: true))
            if (lamp.Light is not null) streetLights.Add(lamp.Light);
        Look();
    }

    protected override void LateUpdate()
    {
        sinceLook += Time.UnscaledDeltaTime;
        if (sinceLook >= 1f) Look();
        Apply(Clock?.currentTimeOfDay ?? 0.5f);
    }

    /// Finds the cameras that show the sky and the vehicles whose lamps follow the night.
    void Look()
    {
        sinceLook = 0f;
        skies.Clear();
        foreach (var camera in Scene!.FindAll<Camera>())
            if (camera.TargetTexture is null) skies.Add(camera);
        bool added = false;
        foreach (var info in Scene.FindAll<VehicleModelInfo>())
        {
            if (vehicles.ContainsKey(info)) continue;
            var go = info.GameObject;
            vehicles[info] = (LightOf(go, VehicleParts.HeadL), LightOf(go, VehicleParts.HeadR), LightOf(go, VehicleParts.TailL), LightOf(go, VehicleParts.TailR));
            added = true;
        }
        foreach (var gone in vehicles.Keys.Where(k => k.GameObject is null or { IsDestroyed: true }).ToList()) vehicles.Remove(gone);
        if (added) lampsOn = tails = null;
    }

    static Light? LightOf(GameObject vehicle, string part) => vehicle.FindDescendant(part)?.GetComponent<Light>();

    /// Puts the look of time of day t on the scene.
    public void Apply(float t)
    {
        var look = At(t, DaySky, DayFog, DayAmbient, DayFogStart, DayFogEnd);
        var settings = Scene!.RenderSettings;
        settings.FogColor = look.Fog;
        settings.Ambient = look.Ambient;
        settings.FogStart = look.FogStart;
        settings.FogEnd = look.FogEnd;
        foreach (var camera in skies) camera.ClearColor = look.Sky;
        if (Clock?.sun is { } sun) sun.Color = Color.Lerp(DaySun, new Color(1f, 0.62f, 0.38f), 0.75f * look.Glow);

        bool lamps = LampsBurn(t);
        bool tailLights = lamps && Runtime.Quality.Level > QualitySettings.Low;
        if (lampsOn != lamps)
        {
            lampsOn = lamps;
            foreach (var light in streetLights) light.Enabled = lamps;
            var lamp = Materials.StreetLamp;
            lamp.Color = lamps ? LampLit : LampUnlit;
            lamp.Emission = lamps ? LampGlow : Color.Black;
            lamp.Unlit = lamps;
            foreach (var (headL, headR, _, _) in vehicles.Values)
            {
                if (headL is not null) headL.Enabled = lamps;
                if (headR is not null) headR.Enabled = lamps;
            }
        }
        if (tails != tailLights)
        {
            tails = tailLights;
            foreach (var (_, _, tailL, tailR) in vehicles.Values)
            {
                if (tailL is not null) tailL.Enabled = tailLights;
                if (tailR is not null) tailR.Enabled = tailLights;
            }
        }
        for (int v = 0; v < windows.Length; v++)
        {
            bool lit = WindowsLit(t, v);
            if (windows[v] == lit) continue;
            windows[v] = lit;
            Materials.LightWindows(v, lit);
        }
    }

    protected override void OnDestroy()
    {
        // The shared materials go back to their daytime look for whatever draws them next.
        for (int v = 0; v < windows.Length; v++) if (windows[v] == true) Materials.LightWindows(v, false);
        var lamp = Materials.StreetLamp;
        (lamp.Color, lamp.Emission, lamp.Unlit) = (LampLit, LampGlow, true);
    }
}
