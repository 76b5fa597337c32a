using Engine;
using Engine.Rendering;
using Game.Ui;

namespace Game.Presentation.DayNight;

/// The day on the road: the world's sun goes round once every two minutes, starting in the morning
/// so that a drive begins in daylight; half of each day is night.
public static class DayNightCycle
{
    /// The time of day a drive starts at: morning, the sun already up.
    public const float StartTime = 0.3f;

    public static TimeController Compose(Scene scene, Hud hud)
    {
        var sun = scene.Find("Sun")?.GetComponent<Light>() ?? scene.FindAll<Light>(includeHidden: true).FirstOrDefault(l => l.Type == LightType.Directional);
        var holder = scene.Create("TimeController");
        var clock = holder.AddComponent<TimeController>();
        clock.sun = sun;
        clock.currentTimeOfDay = StartTime;
        holder.AddComponent<NightLook>().Clock = clock;
        return clock;
    }
}
