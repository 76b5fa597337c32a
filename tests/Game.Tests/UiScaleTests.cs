/*
 * Runs the real garage and driving scenes at several interface scales and checks layout, size and
 * persistence. Open starts a scene with a stored scale and a screen size, and OpenSettings takes
 * the route to the settings that this scene offers. The layout tests then walk through the pages
 * with HudLayoutTests.NoOverlaps, while the restart test writes a profile database to a temporary
 * folder and reads it back through a second store.
 */
using System.Numerics;
using Engine.Prefs;
using Engine.UI;
using Game.Profile;
using Game.Settings;
using TestSupport;

namespace Game.Tests;

/// The HUD and menu scale and the palette: chosen on the settings' text page in either scene, kept in
/// the profile, and every screen free of overlaps at each scale on a small and a large screen.
public sealed class UiScaleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// folder, and Dispose removes it together with the databases in it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("uiscale-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// A scale of 0 leaves the preference unwritten. The screen size is set only after the start,
    /// so the run that follows lets the interface lay itself out for it.
    /// </summary>
    static TestHost Open(int scene, int scale, Vector2 screen)
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, 3); if (scale != 0) p.SetInt(ProfileKeys.UiScale, scale); }, scene: scene);
        game.Runtime.Input.ScreenSize = screen;
        game.Run(scene == GameSetup.Gameplay ? 0.5 : 0.1);
        return game;
    }

    /// <summary>
    /// On the road the settings lie behind the pause menu, so two presses are needed; the garage
    /// opens them with one.
    /// </summary>
    static void OpenSettings(TestHost game, int scene)
    {
        if (scene == GameSetup.Gameplay) game.Press("PauseBut");
        game.Press(scene == GameSetup.Gameplay ? "OpenSettings" : "SettingsBut");
        game.Frame();
    }

    /// <summary>
    /// Combines both scenes, each scale on offer and both screen sizes, so a new entry in
    /// TextAndColours.Scales is covered without a change here.
    /// </summary>
    public static TheoryData<int, int, int, int> Pages()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (int scene in new[] { GameSetup.CarSelection, GameSetup.Gameplay })
            foreach (int scale in TextAndColours.Scales)
                foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
                    data.Add(scene, scale, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_settings_and_each_of_its_pages_keep_their_pieces_apart_and_on_screen(int scene, int scale, int width, int height)
    {
        var game = Open(scene, scale, new Vector2(width, height));
        if (scene == GameSetup.CarSelection)
        {
            HudLayoutTests.NoOverlaps(game, "the garage");
            game.Press("TuningBut1");
            game.Run(0.3);
            HudLayoutTests.NoOverlaps(game, "the tuning panel");
            // The same button closes the panel again, so that it is out of the way when the
            // settings are checked.
            game.Press("TuningBut1");
            game.Run(0.1);
        }
        OpenSettings(game, scene);
        HudLayoutTests.NoOverlaps(game, "the settings");
        foreach (var (opener, page, back) in new[] { ("OpenSound", "SoundScreen", "CloseSound"), ("OpenGamepad", "GamepadScreen", "CloseGamepad"),
                     ("OpenDisplay", "DisplayScreen", "CloseDisplay"), ("OpenText", "TextScreen", "CloseText") })
        {
            game.Press(opener);
            game.Frame();
            Assert.True(game.Object(page).ActiveInHierarchy, page);
            HudLayoutTests.NoOverlaps(game, page);
            // Each page is closed before the next is opened, because the openers sit on the
            // settings screen itself.
            game.Press(back);
            game.Frame();
        }
    }

    [Theory]
    [InlineData(GameSetup.CarSelection)]
    [InlineData(GameSetup.Gameplay)]
    public void Buttons_and_their_text_are_larger_at_150_and_smaller_at_75_than_at_100(int scene)
    {
        (float Height, float Text) Measure(int scale)
        {
            var game = Open(scene, scale, new Vector2(1280, 720));
            OpenSettings(game, scene);
            var ui = game.Runtime.Ui;
            ui.DrawOrder(game.Scene);
            var done = game.Object("CloseSettings");
            return (ui.RectOf(done).Height, done.FindDescendant("Label")!.Get<RectTransform>().LayoutScale);
        }
        var (small, normal, large) = (Measure(75), Measure(100), Measure(150));
        // The step up to 150 must be clear and not a rounding effect: if the button is 40 high at
        // 100, it has to be more than 44 high at 150.
        Assert.True(small.Height < normal.Height && normal.Height * 1.1f < large.Height, $"DONE is {small.Height}, {normal.Height}, {large.Height} high");
        Assert.True(small.Text < 1f && normal.Text == 1f && large.Text > 1.1f, $"its text grows by {small.Text}, {normal.Text}, {large.Text}");
    }

    /// <summary>
    /// 74 and 151 lie just past the limits and fall back to 100 instead of being clamped to 75 or
    /// 150. -125 shows that the sign is not dropped, and 0 counts as out of range too.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(74, 100)]
    [InlineData(151, 100)]
    [InlineData(-125, 100)]
    [InlineData(75, 75)]
    [InlineData(125, 125)]
    [InlineData(150, 150)]
    public void A_stored_scale_outside_75_to_150_reads_as_100(int stored, int used)
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.UiScale, stored));
        Assert.Equal(used / 100f, game.Runtime.Ui.Scale, 3);
    }

    [Theory]
    [InlineData(GameSetup.CarSelection)]
    [InlineData(GameSetup.Gameplay)]
    public void The_scale_and_the_palette_chosen_in_either_scene_are_kept_across_a_restart(int scene)
    {
        var profile = Path.Combine(dir, $"profile{scene}.db");
        // The first store is closed at the end of this block, before the same file is opened
        // again, so the second game can only know what reached the database.
        using (var store = new SqlitePreferenceStore(profile, ProfileRanges.Check))
        {
            var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: scene, store: store);
            game.Run(0.3);
            OpenSettings(game, scene);
            game.Press("OpenText");
            game.Press("SetUiScale125");
            game.Press("SetSafePalette");
            game.Frame();
            Assert.Equal(1.25f, game.Runtime.Ui.Scale, 3);
        }
        using var reopened = new SqlitePreferenceStore(profile, ProfileRanges.Check);
        // The restart goes to the garage whichever scene the choice was made in, which shows that
        // the choice belongs to the profile and not to the scene.
        var again = TestGame.Start(scene: GameSetup.CarSelection, store: reopened);
        Assert.Equal(1.25f, again.Runtime.Ui.Scale, 3);
        Assert.True(TextAndColours.SafePalette(again.Runtime));
        OpenSettings(again, GameSetup.CarSelection);
        again.Press("OpenText");
        again.Frame();
        // The page marks what is chosen: 125 % (the third size) and the safe palette (the second).
        Assert.Equal((3, 2), (again.Object("HUD AND MENU SIZERow").Get<Game.Ui.ChoiceMarker>().Marked, again.Object("PALETTERow").Get<Game.Ui.ChoiceMarker>().Marked));
    }
}
