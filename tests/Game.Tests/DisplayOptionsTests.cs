/*
 * Checks that the display choices made on the settings page reach the running display, are stored
 * in the preferences and come back at the next start. Tests press the page's buttons or change the
 * display directly, then compare the four settings gathered by Display.
 */
using Game.Profile;
using Game.Settings;
using TestSupport;

namespace Game.Tests;

public class DisplayOptionsTests
{
    static (bool, (int, int), bool, int) Display(TestHost g)
    {
        var d = g.Runtime.Display;
        return (d.Fullscreen, d.WindowSize, d.VSync, d.FrameCap);
    }

    [Fact]
    public void The_page_sets_the_display_at_once_and_a_restart_keeps_it()
    {
        var game = TestGame.Start();
        Assert.Equal((false, (1280, 720), true, 60), Display(game));
        game.Press("SettingsBut");
        game.Press("OpenDisplay");
        foreach (var button in new[] { "SetFullscreen", "SetWindow1080", "VSyncOff", "SetFrameCapNone" }) game.Press(button);
        Assert.Equal((true, (1920, 1080), false, 0), Display(game));
        game.Frame();
        // The markers are read after a frame has run. They count the options of a row from 1, and
        // 0 stands here for a row with nothing marked.
        Assert.Equal([2, 3, 2, 4], new[] { "SCREENRow", "WINDOW SIZERow", "VSYNCRow", "FRAME CAPRow" }.Select(r => game.Object(r).Get<Game.Ui.ChoiceMarker>().Marked ?? 0));

        // The second game shares the first one's store and opens the driving scene, so the choices
        // must apply without a visit to the garage.
        var road = TestGame.Start(store: game.Prefs, scene: GameSetup.Gameplay);
        Assert.Equal((true, (1920, 1080), false, 0), Display(road));
    }

    [Fact]
    public void F11_in_the_window_is_kept_as_the_players_choice()
    {
        var game = TestGame.Start();
        game.Runtime.Display.ToggleFullscreen();   // what the window does on F11
        // The change is made on the display itself, and the stored value is expected to follow
        // once a frame has run.
        game.Frame();
        Assert.Equal(1, game.Prefs.GetInt(ProfileKeys.Fullscreen));
        game.Runtime.Display.ToggleFullscreen();
        game.Frame();
        Assert.Equal(0, game.Prefs.GetInt(ProfileKeys.Fullscreen));
    }

    [Theory]
    [InlineData(-1, 9)]
    [InlineData(7, 4)]
    public void Stored_choices_out_of_range_read_as_a_new_players(int size, int cap)
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.WindowSize, size); p.SetInt(ProfileKeys.FrameCap, cap); });
        Assert.Equal((false, (1280, 720), true, 60), Display(game));
        game.First<DisplayOptions>().SetWindowSize(5);      // an index off the list does nothing
        game.First<DisplayOptions>().SetFrameCap(-2);
        Assert.Equal((false, (1280, 720), true, 60), Display(game));
    }

    [Fact]
    public void What_the_command_line_fixed_is_not_overridden()
    {
        // Initialisers run in the order written, so the values go in before the Fixed flags close
        // them to later changes.
        var d = new Engine.Rendering.DisplaySettings { FrameCap = 144, FrameCapFixed = true, VSync = false, VSyncFixed = true };
        d.FrameCap = 30;
        d.VSync = true;
        Assert.Equal((144, false), (d.FrameCap, d.VSync));
    }
}
