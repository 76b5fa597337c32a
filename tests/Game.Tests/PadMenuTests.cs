/*
 * Works the menus and the road with simulated gamepad buttons alone. Push makes one press out of
 * two frames, and Focus names the control the pad stands on. The garage test is one continuous
 * walk, each step starting from the focus the last one left, so a change in the page's layout can
 * break it far from its cause.
 */
using Engine.Input;
using Engine.UI;
using Game.Profile;
using Game.Situations;
using TestSupport;

namespace Game.Tests;

public class PadMenuTests
{
    /// <summary>
    /// Press and release each get a frame; without the second, two pushes of one button would run
    /// together into a single hold.
    /// </summary>
    static void Push(TestHost game, GamepadButton button)
    {
        game.Runtime.Input.SetGamepadButton(button, true);
        game.Frame();
        game.Runtime.Input.SetGamepadButton(button, false);
        game.Frame();
    }

    static string? Focus(TestHost game) => game.Runtime.Ui.Pad.Focus?.Name;

    [Fact]
    public void The_garage_and_its_settings_are_worked_with_the_pad_alone()
    {
        var game = TestGame.Start();
        game.Runtime.Input.GamepadConnected = true;
        Push(game, GamepadButton.DpadDown);                 // the first touch shows the focus
        Assert.NotNull(Focus(game));
        // Walk the focus down and across to the plate's OK, then up to SETTINGS, and press it.
        foreach (var way in new[] { GamepadButton.DpadDown, GamepadButton.DpadRight })
            for (int i = 0; i < 10; i++) Push(game, way);
        Assert.Equal("SetLicense", Focus(game));
        Push(game, GamepadButton.DpadUp);
        Assert.Equal("SettingsBut", Focus(game));
        Push(game, GamepadButton.South);
        Assert.True(game.Object("SettingsScreen").ActiveSelf);

        // Over the open page only its own controls take the focus.
        Push(game, GamepadButton.DpadUp);
        var inReach = new HashSet<string>();
        // Six pushes down, then six to the right; the set gathers each control the focus came to.
        for (int i = 0; i < 12; i++) { Push(game, i < 6 ? GamepadButton.DpadDown : GamepadButton.DpadRight); inReach.Add(Focus(game)!); }
        Assert.All(inReach, name => Assert.True(game.Object(name).Transform.Parent!.GameObject.Name is "SettingsPanel", name));

        // A focused slider moves with left and right.
        var slider = game.Object("SliderKeyboard").Get<Slider>();
        var trail = new List<string?>();
        // Eight up and three left bring the focus to a known place whatever the walk above did,
        // and three down then reach the slider. The trail serves the failure message.
        foreach (var (way, times) in new[] { (GamepadButton.DpadUp, 8), (GamepadButton.DpadLeft, 3), (GamepadButton.DpadDown, 3) })
            for (int i = 0; i < times; i++) { Push(game, way); trail.Add(Focus(game)); }
        Assert.True(Focus(game) == "SliderKeyboard", string.Join(",", trail));
        float before = slider.Value;
        Push(game, GamepadButton.DpadRight);
        Assert.True(slider.Value > before);
        // The new value is in the profile while the page is still open.
        Assert.True(game.Prefs.GetFloat(ProfileKeys.KeySteerSpeed) > 0);

        Push(game, GamepadButton.East);                      // B goes back, as Escape
        game.Frame();
        Assert.False(game.Object("SettingsScreen").ActiveSelf);
    }

    [Fact]
    public void On_the_road_the_pad_drives_and_its_buttons_do_what_their_keys_do()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        game.Run(1);
        game.Runtime.Input.GamepadConnected = true;
        Assert.False(game.Runtime.Ui.Pad.Enabled);           // at the wheel the d-pad is the car's
        Push(game, GamepadButton.Start);
        game.Frame();
        var situation = PlayerSituation.Of(game.Scene);
        Assert.Equal(Situation.Paused, situation.Current);
        Assert.True(game.Runtime.Ui.Pad.Enabled);
        Push(game, GamepadButton.East);                      // B resumes
        game.Frame();
        Assert.Equal(Situation.Driving, situation.Current);
        // Pressed after B has resumed the drive, so the map opens from the road and not over the
        // pause.
        Push(game, GamepadButton.Back);
        game.Frame();
        Assert.Equal(Situation.MapOpen, situation.Current);
    }
}
