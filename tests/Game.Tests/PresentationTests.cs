/*
 * Each test starts a game of its own, gives it button presses, touches or keys, lets frames run
 * and then reads what changed in the scene. Input goes in before the frame that has to handle it,
 * so the order of press, frame and assertion matters. Most tests go through TestGame; the link
 * test builds its runtime by hand, because it needs its own BuildSettings and a
 * RecordingLinkOpener to collect the pages asked for.
 */
using Game.Profile;
using TestSupport;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Game.Presentation;
using Game.Garage;

namespace Game.Tests;

public class PresentationTests
{
    [Theory]
    [InlineData(0.1, false)]     // a second press inside 0.2 s leaves the panel open
    [InlineData(0.3, true)]      // later, it closes it
    public void The_tuning_button_opens_and_closes_its_panel(double gap, bool closed)
    {
        var game = TestGame.Start();
        game.Press("TuningBut1");
        game.Run(gap);
        game.Press("TuningBut1");
        game.Host.Frame();
        Assert.Equal(!closed, game.Object("TuningPanel1").ActiveInHierarchy);
    }

    [Fact]
    public void Music_off_survives_a_restart_with_the_on_button_shown()
    {
        var game = TestGame.Start();
        game.Press("MusicOFFBut");
        Assert.Equal(1, game.Prefs.GetInt(ProfileKeys.MenuMusicc));
        // The second game shares only the first one's preference store, so the button shown can
        // come only from the saved value, where 1 means the music is off.
        var restarted = TestGame.Start(store: game.Prefs);
        Assert.Equal((true, false), (restarted.Object("MusicONBut").ActiveInHierarchy, restarted.Object("MusicOFFBut").ActiveInHierarchy));
    }

    [Fact]
    public void A_pinch_widening_by_200_pixels_narrows_the_view_by_1_degree()
    {
        var game = TestGame.Start();
        var camera = game.Object("CameraRig").Get<Camera>();
        var input = game.Runtime.Input;
        input.Touches.Add(new Touch(0, new Vector2(500, 300)));
        input.Touches.Add(new Touch(1, new Vector2(700, 300)));
        game.Host.Frame();
        // Read after a frame with both fingers already down 200 pixels apart, so the only
        // difference measured is the widening to 400.
        float before = camera.FieldOfView;
        input.Touches[1] = new Touch(1, new Vector2(900, 300));
        game.Host.Frame();
        Assert.Equal(before - 1, camera.FieldOfView, 3);
        // At 1 degree per 200 pixels the next move would give 27.5, so an exact 28 shows the limit
        // at work.
        camera.FieldOfView = 28.5f;
        input.Touches[1] = new Touch(1, new Vector2(1100, 300));
        game.Host.Frame();
        Assert.Equal(28, camera.FieldOfView);                      // no narrower than the garage's minimum
    }

    [Fact]
    public void The_link_buttons_open_the_configured_pages_and_nothing_but_web_pages()
    {
        var settings = new BuildSettings { FacebookUrl = "file:///etc/passwd", YoutubeUrl = "https://video.example.org/drumuri" };
        var links = new Engine.RecordingLinkOpener();
        var runtime = new Engine.Runtime(GameSetup.Options(settings, new Engine.RuntimeOptions { Links = links }));
        var host = new Engine.Hosting.HeadlessHost(runtime).Start();
        host.Frame();
        foreach (var name in new[] { "OpenYouTube", "OpenFB", "OpenPrivacyPolicy" }) runtime.Ui.Press(runtime.ActiveScene!.Find(name)!);
        // Three presses give two links, in the order pressed: the file address is dropped. Only
        // the opened side loses its trailing slash, so PrivacyPolicyUrl must not end in one.
        Assert.Equal(["https://video.example.org/drumuri", settings.PrivacyPolicyUrl], links.Opened.Select(u => u.AbsoluteUri.TrimEnd('/')));
    }

    [Fact]
    public void Display_wheels_turn_to_their_height_plus_the_flag_offset_in_the_garage_only()
    {
        var game = TestGame.Start();
        var wheel = game.Scene.Create("Wheel", new Vector3(0, 0.35f, 0));
        wheel.Transform.EulerAngles = new Vector3(0, 70, 0);
        wheel.AddComponent<MenuWheels>().leftwheel = true;
        game.Host.Frame();
        // Height 0.35 plus 10 for leftwheel gives 10.35; the 70 degrees set beforehand must be
        // gone.
        Assert.Equal(10.35f, wheel.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Escape_closes_the_settings_then_pauses_and_resumes()
    {
        var game = TestGame.Start();
        // One frame with the key down and one with it up, so that the next call counts as a new
        // press.
        void Escape() { game.Runtime.Input.SetKey(Key.Escape, true); game.Host.Frame(); game.Runtime.Input.SetKey(Key.Escape, false); game.Host.Frame(); }
        game.Press("SettingsBut");
        Escape();
        Assert.False(game.Object("SettingsScreen").ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.Scale);
        Escape();
        Assert.Equal((0f, true, false), (game.Runtime.Time.Scale, game.Object("PausePanel").ActiveSelf, game.Object("Interact").ActiveSelf));
        Escape();
        Assert.Equal((1f, false, true), (game.Runtime.Time.Scale, game.Object("PausePanel").ActiveSelf, game.Object("Interact").ActiveSelf));
    }
}
