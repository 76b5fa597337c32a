using Engine;
using Engine.Rendering;

namespace Game.Presentation.DayNight;

/// The day's clock and the sun: the sun turns across the sky with the time of day and shines fully
/// from just after sunrise to just before sunset; one whole day lasts <see cref="secondsInFullDay"/>
/// seconds at <see cref="timeMultiplier"/> 1. The time of day lives in memory only: each drive starts
/// again at the scene's starting time. Field names are the ones the scene sets and the console reaches.
public sealed class TimeController : Component
{
    public Light? sun;
    public float secondsInFullDay = 120f;
    /// 0 midnight, 0.25 sunrise, 0.5 noon, 0.75 sunset.
    public float currentTimeOfDay;
    public float timeMultiplier = 1f;
    /// The sun's intensity at the start: its full daytime brightness.
    public float sunInitialIntensity;

    protected override void Start()
    {
        if (sun is not null) sunInitialIntensity = sun.Intensity;
    }

    protected override void Update()
    {
        UpdateSun();
        Advance(Time.DeltaTime);
    }

    /// Turns and dims the sun for the current time of day.
    public void UpdateSun()
    {
        if (!float.IsFinite(currentTimeOfDay)) currentTimeOfDay = 0f;
        if (sun is null) return;
        float t = currentTimeOfDay;
        sun.Transform.LocalEulerAngles = new System.Numerics.Vector3(t * 360f - 90f, 170f, 0f);
        sun.Intensity = Brightness(t) * sunInitialIntensity;
    }

    /// The clock moves on by a frame of dt seconds; past the end of the day it starts again at midnight.
    /// A day of no length (zero, negative, not a number) holds the clock where it is.
    public void Advance(float dt)
    {
        if (!(secondsInFullDay > 0f) || !float.IsFinite(secondsInFullDay) || !float.IsFinite(timeMultiplier) || !float.IsFinite(dt)) return;
        float next = currentTimeOfDay + dt / secondsInFullDay * timeMultiplier;
        if (!float.IsFinite(next)) return;
        currentTimeOfDay = next >= 1f ? 0f : next;
    }

    /// The share of the sun's full brightness at time of day t: dark at night, fading in over the
    /// 0.02 of a day before sunrise and out over the 0.02 before sunset.
    public static float Brightness(float t)
    {
        if (t <= 0.23f || t >= 0.75f) return 0f;
        if (t <= 0.25f) return Math.Clamp((t - 0.23f) * 50f, 0f, 1f);
        if (t < 0.73f) return 1f;
        return Math.Clamp((t - 0.73f) * -50f + 1f, 0f, 1f);
    }
}
