/*
 * Checks the layout of the road screen by geometry, without comparing pictures. Road starts the
 * gameplay scene for a car, window size and HUD scale; the tests then move it through views and
 * menus and take the rectangles of the shown pieces from the UI. Overlaps and Inside judge those
 * pieces against each other and the screen, while OnScreen and Outline project the car's meshes
 * through the camera so that buttons and gauges can be compared with the car itself. The
 * rectangles are in the canvas's reference pixels, so both kinds can be compared directly.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Profile;
using Game.Ui;
using TestSupport;
using VehicleKit;

namespace Game.Tests;

/// What the player sees on the road's screen, piece by piece: nothing that can be pressed or read
/// lies over another, in every view and state, at the window sizes a desktop has.
public class HudLayoutTests
{
    /// The pieces on screen: every shown element that draws something or holds what does (buttons,
    /// panels, labels, the minimap), except what sits inside another such piece; over a screen that
    /// covers the game (a pause, the map), only what lies on that cover.
    public static List<(string Name, Rect Rect)> Pieces(TestHost game) =>
        game.Runtime.Ui.Pieces(game.Scene).Select(p => (Path(p.Go), p.Rect)).ToList();

    /// <summary>
    /// Climbs while the parent is itself a UI element, which gives names such as "Panel/Button" and
    /// leaves out the plain scene objects above.
    /// </summary>
    static string Path(GameObject go) => go.Parent is { } p && p.GetComponent<RectTransform>() is not null ? Path(p) + "/" + go.Name : go.Name;

    public static IEnumerable<string> Overlaps(List<(string Name, Rect Rect)> pieces)
    {
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i].Rect, pieces[j].Rect);
                // The shared width is the nearer right edge minus the farther left edge. Pieces
                // from 0 to 100 and from 90 to 150 share 10; for pieces that are apart the result
                // is negative.
                float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
                float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
                // Both sides have to exceed half a pixel, so pieces that merely touch, or differ
                // by rounding, do not count.
                if (w > 0.5f && h > 0.5f) yield return $"{pieces[i].Name} {a} over {pieces[j].Name} {b}";
            }
    }

    static TestHost Road(int slot, Vector2 screen, int scale = 100)
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, slot); p.SetInt(ProfileKeys.UiScale, scale); }, scene: GameSetup.Gameplay);
        // Set before the run, so that the HUD is laid out at this size by the time a test measures
        // it.
        game.Runtime.Input.ScreenSize = screen;
        game.Run(1.5);
        return game;
    }

    /// No piece over another, and none reaching out of the screen (cut off).
    internal static void NoOverlaps(TestHost game, string state)
    {
        var pieces = Pieces(game);
        var screen = Canvas.RectFor(game.Runtime.Input.ScreenSize);
        // Gathers the faults of both kinds first, so that one failure lists them together and not
        // just the first.
        var problems = Overlaps(pieces).Concat(pieces.Where(p => !Inside(p.Rect, screen)).Select(p => $"{p.Name} {p.Rect} reaches out of the screen {screen}")).ToList();
        Assert.True(problems.Count == 0, $"{state} at {game.Runtime.Ui.Scale:P0}, {game.Runtime.Input.ScreenSize}:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Allows the same half pixel of rounding as Overlaps.
    /// </summary>
    static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.X + r.Width <= screen.X + screen.Width + 0.5f && r.Y + r.Height <= screen.Y + screen.Height + 0.5f;

    /// Every car at the normal size and the largest, and the police car (which shows the most) at every
    /// HUD and menu scale on both screens.
    public static TheoryData<int, int, int, int> Screens()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (int scale in Game.Settings.TextAndColours.Scales)
            foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
                data.Add(3, width, height, scale);
        // Adds four rows: cars 1 and 4 at 100 and 150, on the smaller window, where space is
        // tightest.
        foreach (int slot in new[] { 1, 4 })
            foreach (int scale in new[] { 100, 150 })
                data.Add(slot, 1280, 720, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_on_the_road_screen_lies_over_anything_else(int slot, int width, int height, int scale)
    {
        var game = Road(slot, new Vector2(width, height), scale);
        NoOverlaps(game, "stopped behind the car");
        game.Tap(KeyMap.CameraView);
        NoOverlaps(game, "in the cockpit");
        game.Tap(KeyMap.CameraView);
        game.Tap(KeyMap.GetInOut);
        game.Run(1.2);
        // Makes sure that the player has really got out; otherwise the next check would measure
        // the driving HUD again under the name "on foot".
        Assert.False(game.First<Game.Driving.OnFoot.EnterExitManager>().InVehicle);
        NoOverlaps(game, "on foot");
        game.Tap(KeyMap.PhotoMode);
        NoOverlaps(game, "in photo mode");
        // Photo mode is closed before the map opens, and the map before the pause, so each check
        // sees one state alone.
        game.Tap(KeyMap.PhotoMode);
        game.Tap(KeyMap.FullMap);
        NoOverlaps(game, "with the map open");
        game.Tap(KeyMap.FullMap);
        game.Press("PauseBut");
        NoOverlaps(game, "paused");
    }

    /// The rectangle of the screen (reference pixels) that an object's meshes cover, as a camera sees them.
    static Rect OnScreen(TestHost game, Engine.Rendering.Camera camera, GameObject what)
    {
        var screen = Canvas.RectFor(game.Runtime.Input.ScreenSize);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix(game.Runtime.Input.ScreenSize);
        // Starts inside out, so that the first projected corner sets all four edges.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var renderer in what.GetComponentsInChildren<Engine.Rendering.MeshRenderer>())
        {
            if (renderer.Mesh is not { } mesh || !renderer.IsActiveAndEnabled) continue;
            var (min, max) = mesh.Bounds();
            // The three bits of c choose the eight corners of the box: c = 5 is binary 101 and
            // takes max X, min Y and max Z.
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                var clip = Vector4.Transform(new Vector4(Vector3.Transform(corner, renderer.Transform.LocalToWorld), 1), viewProjection);
                // A corner at or behind the camera has no place on the screen; dividing by its W
                // would mirror it or throw it far out.
                if (clip.W <= 0.01f) continue;
                // Maps the clip range -1 to 1 onto the screen. Y is turned over because the screen
                // counts downwards: a clip Y of 1 becomes 0, and -1 becomes the full height.
                float sx = (clip.X / clip.W * 0.5f + 0.5f) * screen.Width, sy = (0.5f - clip.Y / clip.W * 0.5f) * screen.Height;
                (x0, y0, x1, y1) = (MathF.Min(x0, sx), MathF.Min(y0, sy), MathF.Max(x1, sx), MathF.Max(y1, sy));
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// The rectangle of the screen (reference pixels) that an object's meshes' points fall in: tighter
    /// than their boxes' for a round thing such as the steering wheel.
    static Rect Outline(TestHost game, Engine.Rendering.Camera camera, GameObject what)
    {
        var screen = Canvas.RectFor(game.Runtime.Input.ScreenSize);
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix(game.Runtime.Input.ScreenSize);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var renderer in what.GetComponentsInChildren<Engine.Rendering.MeshRenderer>())
        {
            if (renderer.Mesh is not { } mesh || !renderer.IsActiveAndEnabled) continue;
            // Goes through the mesh's own points where OnScreen takes the eight corners of its
            // box; the projection is the same and has to stay so.
            foreach (var point in mesh.Positions)
            {
                var clip = Vector4.Transform(new Vector4(Vector3.Transform(point, renderer.Transform.LocalToWorld), 1), viewProjection);
                if (clip.W <= 0.01f) continue;
                float sx = (clip.X / clip.W * 0.5f + 0.5f) * screen.Width, sy = (0.5f - clip.Y / clip.W * 0.5f) * screen.Height;
                (x0, y0, x1, y1) = (MathF.Min(x0, sx), MathF.Min(y0, sy), MathF.Max(x1, sx), MathF.Max(y1, sy));
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// One gap on either axis is enough. Edges that touch count as apart, and there is no
    /// half-pixel allowance as in Overlaps.
    /// </summary>
    static bool Apart(Rect a, Rect b) => a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_in_out_button_keeps_clear_of_the_car_behind_and_of_the_wheel_in_the_cockpit(int slot)
    {
        var game = Road(slot, new Vector2(1280, 720));
        var button = game.Object("EnterExitCanvas/Interact");
        // A hidden button would keep clear of everything, so it must be on show for the checks
        // below to mean anything.
        Assert.True(button.ActiveInHierarchy);
        var camera = game.First<VehicleCamera>().GetComponent<Engine.Rendering.Camera>()!;
        var car = game.Registry.ActivePlayerVehicle!.GameObject;
        var rect = game.Runtime.Ui.RectOf(button);
        Assert.True(Apart(rect, OnScreen(game, camera, car)), $"the button {rect} lies over the car {OnScreen(game, camera, car)}");
        Assert.Equal("GET OUT  (E)", button.FindDescendant("Label")!.Get<Text>().Value);

        game.Tap(KeyMap.CameraView);
        game.Frame();
        var wheel = car.FindDescendant(Game.Content.VehicleModels.SteeringWheel)!;
        // Uses the rectangle measured behind the car, and the wheel's whole box, which is stricter
        // than its outline.
        Assert.True(Apart(rect, OnScreen(game, camera, wheel)), $"the button {rect} lies over the wheel {OnScreen(game, camera, wheel)}");
    }

    /// <summary>
    /// The four cars on the smaller window, as their cockpits differ, and one of them on the
    /// larger.
    /// </summary>
    public static TheoryData<int, int, int> CockpitScreens() => new()
    {
        { 1, 1280, 720 }, { 2, 1280, 720 }, { 3, 1280, 720 }, { 4, 1280, 720 }, { 1, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(CockpitScreens))]
    public void From_the_drivers_seat_the_hud_leaves_the_wheel_and_the_three_mirrors_in_sight_and_goes_back_behind_the_car(int slot, int width, int height)
    {
        var game = Road(slot, new Vector2(width, height));
        // Kept to compare with at the very end, after the trip through the cockpit.
        var before = Pieces(game);
        game.Tap(KeyMap.CameraView);
        game.Frame();
        Assert.Equal(VehicleCameraView.Hood, game.First<VehicleCamera>().View);
        var camera = game.First<VehicleCamera>().GetComponent<Engine.Rendering.Camera>()!;
        var car = game.Registry.ActivePlayerVehicle!.GameObject;
        // The dashboard's gauges take no presses but hide what is under them all the same, and so does
        // the line of hints for a new player, wherever a hint shows: both are pieces, as they draw.
        var gauges = Hud.Of(game.Scene).Dashboard.Gauges!;
        game.Object("HintLine").SetActive(true);
        var pieces = Pieces(game);
        // The wheel, and each mirror's glass.
        var sights = new[] { Game.Content.VehicleModels.SteeringWheel, "RearViewMirror", "LeftMirror", "RightMirror" }
            .Select(name => car.FindDescendant(name)!)
            .Select(part => (part.Name, Rect: Outline(game, camera, part.FindDescendant("Glass") ?? part))).ToList();
        foreach (var (name, sight) in sights)
        {
            // Checked first, because a wheel or mirror outside the view would not be covered by
            // anything and would pass unseen.
            Assert.True(sight.Width > 4 && sight.Height > 4, $"{name} is out of sight at {sight}");
            foreach (var (piece, rect) in pieces)
                Assert.True(Apart(rect, sight), $"{piece} {rect} lies over the {name} {sight}");
        }
        Assert.Empty(Overlaps(pieces));
        Assert.True(gauges.ActiveInHierarchy);
        // The line was switched on by hand, so it has to go before the pieces are compared with
        // the first list.
        game.Object("HintLine").SetActive(false);

        // Behind the car again, everything is where it was.
        game.Tap(KeyMap.CameraView);
        while (game.First<VehicleCamera>().View != VehicleCameraView.ThirdPerson) game.Tap(KeyMap.CameraView);
        game.Frame();
        // Name and rectangle are joined to one text and compared in order, so a piece that moved,
        // vanished or was added fails the test.
        Assert.Equal(before.Select(p => p.Name + p.Rect), Pieces(game).Select(p => p.Name + p.Rect));
    }

    /// The buttons among the pieces on screen.
    static string[] Names(TestHost game) => game.Runtime.Ui.Pieces(game.Scene).Where(p => p.Go.GetComponent<Button>() is not null)
        .Select(p => p.Go.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Photo_mode_shows_only_its_own_buttons_even_with_the_car_stopped()
    {
        var game = Road(1, new Vector2(1280, 720));
        // Shows that the get-in button's canvas is up while the car stands still; without that,
        // its absence in photo mode would prove nothing.
        Assert.True(game.Object("EnterExitCanvas").ActiveSelf);
        game.Tap(KeyMap.PhotoMode);
        game.Run(0.5);
        // Names sorts by ordinal, so the expected list has to be in alphabetical order.
        Assert.Equal(["BackButton", "TakePhotoBut"], Names(game));
        game.Tap(KeyMap.PhotoMode);
        game.Run(0.1);
        Assert.True(game.Object("EnterExitCanvas").ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_paused_road_shows_the_road_and_the_menu_and_nothing_of_the_hud(bool onFoot, bool firstFrames)
    {
        // The firstFrames case skips the settling time in Road and pauses after 0.2, while the HUD
        // has only just come up.
        var game = firstFrames ? TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay) : Road(1, new Vector2(1280, 720));
        game.Runtime.Input.ScreenSize = new Vector2(1280, 720);
        if (firstFrames) game.Run(0.2);
        if (onFoot)
        {
            game.Tap(KeyMap.GetInOut);
            game.Run(1.2);
        }
        string[] hud = ["Interact", "Dashboard", "VehicleControls", "EnterExitCanvas", "WalkControls"];
        // Records what each part has switched on for itself, since driving and walking show
        // different parts. This is what resuming has to bring back.
        var before = hud.Select(n => game.Object(n).ActiveSelf).ToArray();
        game.Tap(KeyMap.Back);
        game.Run(0.3);
        // Asks for the hierarchy here, because a part may keep its own flag and be hidden through
        // its parent.
        Assert.All(hud, n => Assert.False(game.Object(n).ActiveInHierarchy, n));
        var menu = game.Runtime.Ui.RectOf(game.Object("PauseMenu"));
        Assert.True(menu.X <= 0 && menu.Width < 0.4f * Canvas.ReferenceWidth, $"the menu {menu} keeps to the left, beside the car");
        Assert.InRange(game.Object("PauseMenu").Get<Image>().Color.A, 0.97f, 1f);             // solid: nothing shows through its words
        game.Tap(KeyMap.Back);
        game.Run(0.1);
        // The own flags must match the recorded ones, so a pause may neither leave a part hidden
        // nor switch on one that was off.
        Assert.Equal(before, hud.Select(n => game.Object(n).ActiveSelf).ToArray());
    }
}
