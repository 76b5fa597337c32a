namespace Engine;

/// Frame and physics time. Scaled time stops while Scale is 0; unscaled time never does.
public sealed class Time
{
    /// Physics rate. 100 Hz keeps a car at 300 km/h moving under a metre a step, and Jitter2
    /// stays stable on stiff suspension at that rate.
    public const float DefaultFixedDeltaTime = 0.01f;

    float scale = 1f;
    readonly HashSet<string> pauses = new(StringComparer.Ordinal);

    /// How fast game time runs (0 stops it). Games normally go through <see cref="Pause"/> and
    /// <see cref="Resume"/>, which own it; setting it directly overrides them until the next of those.
    public float Scale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// Stops game time for a reason (the pause menu, a sponsor video). Time runs again only when
    /// every reason has been resumed.
    public void Pause(string reason)
    {
        pauses.Add(reason);
        Scale = 0f;
    }

    /// Ends one reason's pause; a pause for another reason keeps time stopped.
    public void Resume(string reason)
    {
        if (!pauses.Remove(reason)) return;
        if (pauses.Count == 0) Scale = 1f;
    }

    /// Ends every pause at once and runs time at normal speed.
    public void ResumeAll()
    {
        pauses.Clear();
        Scale = 1f;
    }

    public bool IsPausedBy(string reason) => pauses.Contains(reason);
    public bool IsPaused => pauses.Count > 0;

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
