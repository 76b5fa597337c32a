/*
 * Checks the dashboard against a running game: which groups each display type shows, how the speed
 * is written, and what happens to a display with nothing to read from. The display is made while
 * the scene is being composed and inspected after a frame, when it has updated itself.
 */
using TestSupport;
using System.Numerics;
using Engine;
using VehicleKit;

namespace Kits.Tests;

public class DashboardTests
{
    [Theory]
    [InlineData(DashboardDisplayTypes.Full, true, true, true)]
    [InlineData(DashboardDisplayTypes.GaugesOnly, true, false, true)]
    [InlineData(DashboardDisplayTypes.ControlsOnly, true, true, false)]
    [InlineData(DashboardDisplayTypes.Off, false, false, false)]
    public void The_display_type_decides_which_groups_show(int type, bool top, bool controls, bool gauges)
    {
        DashboardDisplay? display = null;
        var game = TestHost.OnGround(scene =>
        {
            Build.Car(scene, Vector3.Zero);
            display = DashboardUi.Build(scene, scene.Create("Controls"));
        });
        game.Run(0.1);
        // Going through Off first means that a group seen afterwards was switched on by the new
        // type and not left over from the start.
        display!.DisplayType = DashboardDisplayTypes.Off;
        game.Frame();

        display.DisplayType = type;
        game.Frame();

        Assert.Equal((top, controls, gauges), (display.TopButtons!.ActiveSelf, display.ControlButtons!.ActiveSelf, display.Gauges!.ActiveSelf));
    }

    /// <summary>
    /// 100 km/h is about 62.1 mph and shows as 62; 87.3 km/h shows as 87.
    /// </summary>
    [Theory]
    [InlineData(false, 87.3f, "87", "km/h")]
    [InlineData(true, 100f, "62", "mph")]
    public void The_speed_label_reads_the_active_vehicle(bool mph, float speed, string shown, string unit)
    {
        DashboardDisplay? display = null;
        VehicleController? car = null;
        var game = TestHost.OnGround(scene =>
        {
            car = Build.Car(scene, Vector3.Zero);
            display = DashboardUi.Build(scene);
            display.SpeedInMph = mph;
        });
        game.Run(0.1);
        // Paused: no physics step overwrites the speed the test sets.
        game.Runtime.Time.Scale = 0f;
        car!.Speed = speed;
        game.Frame();

        Assert.Equal((shown, unit), (display!.SpeedLabel!.Value, display.SpeedUnitLabel!.Value));
    }

    [Fact]
    public void Without_a_gauge_reader_the_dashboard_switches_itself_off()
    {
        DashboardDisplay? display = null;
        // The component is added alone, without DashboardUi.Build, so it has no gauges or labels
        // and must disable itself within one frame.
        var game = TestHost.OnGround(scene => display = scene.Create("Bare").AddComponent<DashboardDisplay>());
        game.Frame();
        Assert.False(display!.Enabled);
    }
}
