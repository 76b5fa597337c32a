/*
 * Drives the garage menu, where the player steps through four vehicles, opens tuning panels and
 * launches the drive. A test starts a game with chosen preferences, presses buttons by object
 * name, runs the clock and then looks at which objects are active, which vehicle clones exist and
 * what was stored. CarSelView holds the vehicle last shown, while CarSel is written when a Select
 * button is pressed. Launch, pause and camera tests depend on elapsed time, so their Run lengths
 * are chosen just before and just after a change.
 */
using Game.Profile;
using TestSupport;
using Game.Garage;

namespace Game.Tests;

public class CarouselTests
{
    /// <summary>
    /// Shown sees nothing outside this list, so a new button has to be added here to be checked.
    /// The list's order is also the order of Shown's result, which the empty store test compares
    /// directly.
    /// </summary>
    static readonly string[] Watched =
        ["Select1", "Select2", "Select3", "Select4", "Next2", "Next3", "Next4", "Back1", "Back2", "Back3",
         "TuningBut1", "TuningBut2", "TuningBut4", "ColorChanger1", "ColorChanger2", "ColorChanger4"];

    static string[] Shown(TestHost game) => Watched.Where(n => game.Object(n).ActiveInHierarchy).ToArray();

    /// <summary>
    /// Clones are recognised as scene roots whose name starts with "Vehicle", so another root named
    /// that way would be counted too.
    /// </summary>
    static string[] Clones(TestHost game) =>
        game.Scene.Roots.Where(r => r.Name.StartsWith("Vehicle")).Select(r => r.Name).ToArray();

    [Fact]
    public void An_empty_store_opens_on_vehicle_1_in_the_editor_state()
    {
        var game = TestGame.Start();
        Assert.Equal(["Select1", "Next2", "TuningBut1", "ColorChanger1"], Shown(game));
        Assert.Equal(["Vehicle1"], Clones(game));
        Assert.Equal(0, game.Prefs.GetInt(ProfileKeys.CarSelView));     // opening writes nothing
    }

    [Theory]
    [InlineData(2, new[] { "Select2", "Next3", "Back1", "TuningBut2", "ColorChanger2" })]
    // Reopening straight on 3 or 4 leaves vehicle 1's customisation object as the editor had it;
    // it holds no on-screen element.
    [InlineData(3, new[] { "Select3", "Next4", "Back2", "ColorChanger1" })]
    [InlineData(4, new[] { "Select4", "Back3", "TuningBut4", "ColorChanger4", "ColorChanger1" })]
    [InlineData(7, new[] { "Select1", "Next2", "TuningBut1", "ColorChanger1" })]   // out of range: the editor state, and no clone
    public void The_garage_reopens_on_the_vehicle_last_shown(int stored, string[] shown)
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSelView, stored));
        // Both sides are sorted because the rows are not written in the order of Watched.
        Assert.Equal(shown.OrderBy(s => s), Shown(game).OrderBy(s => s));
        Assert.Equal(stored is >= 1 and <= 4 ? [$"Vehicle{stored}"] : [], Clones(game));
    }

    [Fact]
    public void Stepping_all_the_way_and_back_leaves_one_clone_and_every_panel_closed()
    {
        // A panel is opened first so that the stepping has something to close; without it the last
        // check on the panels would pass trivially.
        var game = TestGame.Start();
        game.Press("TuningBut1");
        game.Run(0.1);
        Assert.True(game.Object("TuningPanel1").ActiveInHierarchy);
        foreach (var step in new[] { "Next2", "Next3", "Next4", "Back3", "Back2", "Back1" })
        {
            game.Press(step);
            game.Host.Frame();
            Assert.Single(Clones(game));
        }
        Assert.Equal(1, game.Prefs.GetInt(ProfileKeys.CarSelView));
        Assert.True(game.Object("Select1").ActiveInHierarchy);
        Assert.All(new[] { "TuningPanel1", "TuningPanel2", "TuningPanel4" }, p => Assert.False(game.Object(p).ActiveInHierarchy));
        // Forward steps leave the lower back buttons shown; the highest one is drawn on top and takes the tap.
        game.Press("Next2"); game.Press("Next3"); game.Press("Next4");
        game.Host.Frame();
        // A tap at a screen position lets the UI pick the target, unlike Press, which names it.
        // The stored 3 proves that Back3 took it, since Back2 and Back1 lead to vehicles 2 and 1.
        game.Runtime.Ui.Tap(game.Runtime.Ui.RectOf(game.Object("Back3")).Center);
        Assert.Equal(3, game.Prefs.GetInt(ProfileKeys.CarSelView));
    }

    [Fact]
    public void While_vehicle_3_is_shown_no_tuning_button_is()
    {
        var game = TestGame.Start();
        game.Press("Next2");
        game.Press("Next3");
        Assert.DoesNotContain(Shown(game), n => n.StartsWith("TuningBut"));
    }

    [Fact]
    public void The_drive_launch_covers_black_for_2_seconds_then_loads_for_3()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSelView, 4));
        game.Press("Select4");
        Assert.Equal(4, game.Prefs.GetInt(ProfileKeys.CarSel));
        // The runs add up to 1.9, 2.1, 4.9 and 5.2 seconds after the press, which brackets the end
        // of the black cover at 2 and the scene change at 5.
        game.Run(1.9);
        Assert.True(game.Object("BlackScreen").ActiveInHierarchy);
        game.Run(0.2);
        Assert.False(game.Object("BlackScreen").ActiveInHierarchy);
        Assert.True(game.Object("LoadingScreen").ActiveInHierarchy);
        game.Run(2.8);
        Assert.Equal("CarSelection", game.Scene.Name);
        game.Run(0.3);
        Assert.Equal("Gameplay", game.Scene.Name);
    }

    [Fact]
    public void A_pause_holds_the_launch_until_the_game_resumes()
    {
        var game = TestGame.Start();
        game.Press("Select1");
        // One second of the five passes before the pause. The 30 paused seconds must not count, so
        // the remaining 4 are still due after resuming and 4.1 is enough.
        game.Run(1);
        game.Press("PauseBut");
        game.Run(30);
        Assert.Equal(("CarSelection", true), (game.Scene.Name, game.Object("BlackScreen").ActiveInHierarchy));
        Assert.False(game.Object("Interact").ActiveInHierarchy);
        game.Press("ResumedMenu");
        game.Run(4.1);
        Assert.Equal("Gameplay", game.Scene.Name);
    }

    [Fact]
    public void Switching_vehicles_swings_the_menu_camera_back_within_a_tenth_of_a_second()
    {
        var game = TestGame.Start();
        var rig = game.First<Presentation.VehicleCamera>();
        game.Run(0.5);
        rig.OrbitYaw = 95;                      // the player has dragged the orbit round
        game.Run(0.5);
        Assert.Equal(95, rig.OrbitYaw);
        game.Press("Next2");
        rig.OrbitYaw = 140;                     // a drag in the first tenth has no lasting effect
        // At 0.05 s the reset still holds the yaw at -20 and overwrites the 140 set by hand. By
        // 0.15 s resetorbit has cleared, so the 30 set next is left alone.
        game.Run(0.05);
        Assert.Equal(-20, rig.OrbitYaw);
        game.Run(0.1);
        Assert.False(rig.resetorbit);
        rig.OrbitYaw = 30;
        game.Run(0.5);
        Assert.Equal(30, rig.OrbitYaw);
    }

    [Fact]
    public void An_open_tuning_panel_moves_the_car_into_the_free_part_of_the_screen_and_back_when_it_closes()
    {
        var game = TestGame.Start();
        var camera = game.Object("CameraRig").Get<Engine.Rendering.Camera>();
        var screen = new System.Numerics.Vector2(1280, 720);
        // Looks up the car and projects it again on each call, so it follows the camera's current
        // view. The result is in pixels across a 1280 wide screen, whose middle is 640.
        float CarX() => camera.WorldToScreenPoint(game.First<CarSelectMenu>().obj!.Transform.Position, screen).X;
        game.Run(1.0);
        Assert.InRange(CarX(), 560f, 720f);                  // the middle of the screen
        game.Press("TuningBut1");
        game.Run(1.0);
        // The middle of the part the panel leaves free (the panel ends at 472).
        var panel = game.Runtime.Ui.RectOf(game.Object("TuningPanel1"));
        // With the panel ending at 472, the free part runs to 1280 and has its middle at 876; the
        // accepted range is 772 to 1000.
        Assert.InRange(CarX(), panel.X + panel.Width + 300f, 1000f);
        game.Run(0.3);
        game.Press("TuningBut1");
        game.Run(1.0);
        Assert.InRange(CarX(), 560f, 720f);
    }
}
