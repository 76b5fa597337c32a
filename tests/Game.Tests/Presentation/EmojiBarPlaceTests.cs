/*
 * Runs the gameplay scene with the steering wheel scheme at two screen sizes and measures where
 * the emoji buttons land. While the wheel is in use they must stand beside it; once a key drives
 * the car they return to a row. The overlap check comes from `HudLayoutTests`, and time has to run
 * before each measurement so that the layout has settled.
 */
using System.Numerics;
using Engine.Input;
using Game.Presentation.HudText;
using Game.Profile;
using TestSupport;

namespace Game.Tests;

/// The emoji buttons and the on-screen steering wheel share the bottom left corner of the road's screen.
public class EmojiBarPlaceTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void With_the_steering_wheel_scheme_the_emoji_stand_beside_the_wheel_and_over_nothing(int width, int height)
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, 1); p.SetInt(ProfileKeys.Controls, 2); }, scene: GameSetup.Gameplay);
        game.Runtime.Input.ScreenSize = new Vector2(width, height);
        game.Run(1.5);
        var wheel = game.Runtime.Ui.RectOf(game.Object("VehicleControls/SteeringWheel"));
        var place = game.First<EmojiBarPlace>();
        Assert.True(game.Object("SteeringWheel").ActiveInHierarchy);
        Assert.True(place.BesideWheel);
        for (int i = 1; i <= 4; i++)
        {
            var button = game.Runtime.Ui.RectOf(game.Object("EmojiBut" + i));
            Assert.True(button.X >= wheel.X + wheel.Width, $"EmojiBut{i} {button} reaches into the wheel {wheel}");
            // The button's bottom edge must lie within the wheel's height, with half a unit
            // allowed for rounding.
            Assert.InRange(button.Y + button.Height, wheel.Y, wheel.Y + wheel.Height + 0.5f);
        }
        var overlaps = HudLayoutTests.Overlaps(HudLayoutTests.Pieces(game)).ToList();
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));

        // The keyboard drives: the wheel shrinks into its corner and the emoji go back to their row.
        game.Runtime.Input.SetKey(Key.W, true);
        // The key stays down for these 0.2 s, so the keyboard is still driving when the layout is
        // measured.
        game.Run(0.2);
        Assert.False(place.BesideWheel);
        Assert.Empty(HudLayoutTests.Overlaps(HudLayoutTests.Pieces(game)));
        var first = game.Runtime.Ui.RectOf(game.Object("EmojiBut1"));
        var second = game.Runtime.Ui.RectOf(game.Object("EmojiBut2"));
        Assert.Equal(first.Y, second.Y);
        Assert.True(second.X > first.X);
    }
}
