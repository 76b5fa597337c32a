namespace Engine;

/// Frame and physics time. Scaled time stops while Scale is 0; unscaled time never does.
public sealed class Time
{
    /// Physics rate. 100 Hz keeps a car at 300 km/h moving under a metre a step, and Jitter2
    /// stays stable on stiff suspension at that rate.
    public const float DefaultFixedDeltaTime = 0.01f;

    float scale = 1f;

    public float Scale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// Scaled seconds since the last frame.
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// Scaled seconds since the runtime started (double: frames must add up exactly).
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    /// True while fixed steps run; DeltaTime then reads the fixed step.
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * scale;
        GameTime += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }

    /// Seconds a per-frame hook should use: the fixed step inside physics steps, the frame time otherwise.
    public float Delta => InFixedStep ? FixedDeltaTime : DeltaTime;
}
