/*
 * Composes small canvases, lays them out at a chosen scale on a 1280 by 720 screen and checks the
 * resulting rectangles and scales. Screen builds the game and runs the frame, Box adds the image
 * elements, and the tests then read RectOf for pixels and ScaleOf for the scale an element really
 * got. That scale can be lower than the one asked for when space runs out.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace Engine.Tests;

/// The HUD and menu scale: elements grow in place from the point they hang from, a group no further
/// than its parent holds it, and two pieces that would meet hold back, the larger first.
public class UiScaleLayoutTests
{
    static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = parent.AddElement(name, anchor, offset, size);
        go.AddComponent<Image>();
        return go;
    }

    static TestHost Screen(Action<GameObject> compose, float scale)
    {
        var game = TestHost.Start(scene => compose(scene.Create("Canvas").With<Canvas>(_ => { })));
        // Screen size and scale are set before the frame runs, so the rectangles read afterwards
        // reflect both.
        game.Runtime.Input.ScreenSize = new Vector2(1280, 720);
        game.Runtime.Ui.Scale = scale;
        game.Frame();
        return game;
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void A_corner_button_and_its_text_grow_out_of_their_corner(float scale)
    {
        var game = Screen(canvas =>
        {
            var button = Box(canvas, "Corner", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 60));
            button.AddChild("Label").With<RectTransform>(rt => rt.Stretch = true).With<Text>(t => t.Value = "GO");
        }, scale);
        var rect = game.Runtime.Ui.RectOf(game.Object("Corner"));
        // The margin scales with the button: at 1.5 the corner sits at (950, 600) and the size is
        // 300 by 90.
        Assert.Equal(new Rect(1280 - (20 + 200) * scale, 720 - (20 + 60) * scale, 200 * scale, 60 * scale), rect);
        Assert.Equal(scale, UiSystem.ScaleOf(game.Object("Label")), 3);
    }

    [Fact]
    public void A_page_taller_than_the_screen_allows_grows_only_to_its_edge_and_its_rows_with_it()
    {
        var game = Screen(canvas =>
        {
            var page = Box(canvas, "Page", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 640));
            Box(page, "Row", new Vector2(0, 0), new Vector2(30, 76), new Vector2(400, 50));
        }, 1.5f);
        var page = game.Runtime.Ui.RectOf(game.Object("Page"));
        // At 1.5 the page would be 960 high on a 720 screen, so it stops at 720 / 640 = 1.125, and
        // the row inside takes that same scale.
        Assert.Equal(720f, page.Height, 2);
        Assert.Equal(720f / 640f, UiSystem.ScaleOf(game.Object("Row")), 3);
    }

    [Fact]
    public void Of_two_pieces_that_would_meet_the_larger_holds_back_and_the_rest_grow()
    {
        var game = Screen(canvas =>
        {
            // At a full 1.5 the pedal would span 405 to 690 down the screen and the button 600 to
            // 684, in overlapping columns. The pedal has the larger area, so it is the one that
            // must give way.
            Box(canvas, "Pedal", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(130, 190));     // grows up and left
            Box(canvas, "Button", new Vector2(1, 0), new Vector2(-20, 400), new Vector2(180, 56));     // grows down
            Box(canvas, "Money", new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 50));        // room all round
        }, 1.5f);
        var ui = game.Runtime.Ui;
        var (pedal, button) = (ui.RectOf(game.Object("Pedal")), ui.RectOf(game.Object("Button")));
        Assert.True(pedal.Y >= button.Y + button.Height, $"the pedal {pedal} is clear of the button {button}");
        Assert.True(UiSystem.ScaleOf(game.Object("Pedal")) < UiSystem.ScaleOf(game.Object("Button")));
        Assert.Equal(1.5f, UiSystem.ScaleOf(game.Object("Money")), 3);
    }

    [Theory]
    [InlineData(2f, 1.5f)]
    [InlineData(0.1f, 0.75f)]
    [InlineData(float.NaN, 1f)]
    public void The_scale_keeps_to_75_to_150_percent(float asked, float kept)
    {
        // NaN fails every ordered comparison, so limits alone would not catch it; it has to end as
        // 1, not as either bound.
        var game = Screen(_ => { }, asked);
        Assert.Equal(kept, game.Runtime.Ui.Scale, 3);
    }
}
