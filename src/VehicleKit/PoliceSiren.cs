using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace VehicleKit;

public enum SirenMode
{
    Off = 0,
    On = 1,
}

/// A police light bar's lamps and the siren. While <see cref="Mode"/> is On the red and the blue
/// lights flash in turn (each lamp double-blinks in its half of the cycle) and the siren sound
/// loops; while it is Off the lights fade to dark and the sound stops. Emissive materials of the
/// lamp bodies follow their lights. Timing counts scaled game time, so a paused game freezes it.
///
/// The game extends it by subclassing; <see cref="OnSirenUpdated"/> runs after each frame's lights.
public class PoliceSiren : Component
{
    public SirenMode Mode = SirenMode.Off;
    public List<Light> RedLights = new();
    public List<Light> BlueLights = new();
    /// Glowing parts of the red and blue lamps; their emission follows the lights.
    public Material? RedMaterial, BlueMaterial;
    public Color RedColor = new(1f, 0.05f, 0.05f);
    public Color BlueColor = new(0.1f, 0.25f, 1f);
    /// The siren loop; its clip comes from the game. No clip, no sound.
    public AudioSource? SirenSound;
    /// Seconds of one full red-then-blue cycle.
    public float FlashPeriod = 0.5f;
    public float MaxIntensity = 4f;
    /// Intensity lost per second while fading to dark.
    public float FadeSpeed = 16f;

    // ---- state ----
    /// Seconds into the current flash cycle.
    public float Phase;
    public float RedIntensity, BlueIntensity;

    /// After the lights and sound were brought up to date for the frame.
    protected virtual void OnSirenUpdated() { }

    protected override void Awake()
    {
        SirenSound ??= GetComponent<AudioSource>();
        Apply();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Mode == SirenMode.On)
        {
            Phase = FlashPeriod > 0f ? (Phase + dt) % FlashPeriod : 0f;
            float half = FlashPeriod * 0.5f;
            bool redHalf = Phase < half;
            float within = redHalf ? Phase : Phase - half;
            // Two short blinks per half: on for the first and third quarter of the half.
            bool lit = half <= 0f || (int)(within / (half * 0.25f)) % 2 == 0;
            RedIntensity = redHalf && lit ? MaxIntensity : 0f;
            BlueIntensity = !redHalf && lit ? MaxIntensity : 0f;
            if (SirenSound is { Clip: not null, IsPlaying: false } s) { s.Loop = true; s.Play(); }
        }
        else
        {
            Phase = 0f;
            float drop = FadeSpeed * dt;
            RedIntensity = MathF.Max(0f, RedIntensity - drop);
            BlueIntensity = MathF.Max(0f, BlueIntensity - drop);
            if (SirenSound is { IsPlaying: true } s) s.Stop();
        }
        Apply();
        OnSirenUpdated();
    }

    protected override void OnDisable()
    {
        SirenSound?.Stop();
    }

    void Apply()
    {
        foreach (var light in RedLights) SetLight(light, RedColor, RedIntensity);
        foreach (var light in BlueLights) SetLight(light, BlueColor, BlueIntensity);
        float share = MaxIntensity > 0f ? 1f / MaxIntensity : 0f;
        if (RedMaterial is not null) RedMaterial.Emission = Scale(RedColor, RedIntensity * share);
        if (BlueMaterial is not null) BlueMaterial.Emission = Scale(BlueColor, BlueIntensity * share);
    }

    static void SetLight(Light light, Color color, float intensity)
    {
        light.Color = color;
        light.Intensity = intensity;
        light.Enabled = intensity > 0f;
    }

    static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    /// A two-tone wail, about two seconds, that loops cleanly: for a siren AudioSource.
    public static SoundClip MakeSirenClip(int sampleRate = 22050)
    {
        int length = sampleRate * 2;
        var samples = new short[length];
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)sampleRate;
            // Up and down between 650 and 1350 Hz once a second.
            double sweep = 0.5 - 0.5 * Math.Cos(2 * Math.PI * t);
            double frequency = 650 + 700 * sweep;
            phase += 2 * Math.PI * frequency / sampleRate;
            double v = Math.Sin(phase) * 0.6 + Math.Sin(phase * 2) * 0.15;
            samples[i] = (short)(v * 0.5 * short.MaxValue);
        }
        return new SoundClip("Siren", sampleRate, samples);
    }
}
