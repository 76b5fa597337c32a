/*
 * Starts whole scenes through TestGame or TestHost, acts as a player would, and checks what the
 * screens, the stored preferences and the cars then show. Input takes two routes: Press names a
 * button, while TapOn goes through the hit test and so also proves that nothing lies on top. Each
 * test starts its own game, and a test that needs a restart hands the first game's Prefs to a
 * second start. ScreensTests covers the road and garage screens, LinkNoticeTests the note shown
 * when an address cannot be opened, and GarageLedTests the glow under the shown car.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Garage;
using Game.Profile;
using Game.Settings;
using Game.Ui;
using TestSupport;
using VehicleKit;

namespace Game.Tests;

/// What a player meets on the screens: the plate field readable, a settings screen over whatever
/// opened it, a pause that takes presses only in its own screens, the choices marked.
public class ScreensTests
{
    /// The road a moment after it opened (its first tenth of a second is covered while it settles).
    static TestHost Road(Action<Engine.Prefs.IPreferenceStore>? prefs = null)
    {
        // The caller's prefs run after the car choice is stored, so a CarSel they set would win
        // over the 1 given here.
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, 1); prefs?.Invoke(p); }, scene: GameSetup.Gameplay);
        game.Run(0.2);
        return game;
    }

    /// A tap where the player sees the element: the middle of its rectangle, through the hit test.
    static void TapOn(TestHost game, string name)
    {
        game.Runtime.Ui.Tap(game.Runtime.Ui.RectOf(game.Object(name)).Center);
        // The frame lets the game react to the tap before the caller looks at the result.
        game.Frame();
    }

    /// <summary>
    /// Relative luminance of an sRGB colour, with alpha ignored. Each channel is first made linear,
    /// so 0.5 becomes about 0.214, and the three weights add up to 1, which puts black at 0 and
    /// white at 1.
    /// </summary>
    static float Luminance(Color c)
    {
        static float L(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * L(c.R) + 0.7152f * L(c.G) + 0.0722f * L(c.B);
    }

    [Fact]
    public void The_plate_field_is_dark_under_the_white_text_and_caret_it_draws()
    {
        var game = TestGame.Start();
        var well = game.Object("PlateInput").Get<Image>().Color;
        // Contrast ratio, lighter over darker, from 1 for equal colours to 21 for white on black.
        // Asking for more than 7 means the field's luminance must stay below 1.05 / 7 - 0.05 =
        // 0.1.
        float contrast = (Luminance(Color.White) + 0.05f) / (Luminance(well) + 0.05f);
        Assert.True(contrast > 7f, $"white on the field contrasts {contrast}:1");
    }

    /// <summary>
    /// The same panel is reached from two scenes: straight from the garage, and on the road by way
    /// of the pause menu, which then stays underneath.
    /// </summary>
    [Theory]
    [InlineData(GameSetup.CarSelection, "SettingsBut")]
    [InlineData(GameSetup.Gameplay, "OpenSettings")]
    public void The_settings_screen_sits_over_what_opened_it_and_takes_the_presses(int scene, string opener)
    {
        var game = scene == GameSetup.CarSelection ? TestGame.Start() : Road();
        if (scene == GameSetup.Gameplay) game.Press("PauseBut");
        game.Press(opener);
        game.Frame();
        // Every button of the settings panel is the element a tap on it reaches, the pause menu below
        // or not: here the graphics row (over the pause menu's buttons on the road).
        TapOn(game, "SetHighGraphics");
        Assert.Equal(3, game.Prefs.GetInt(ProfileKeys.Graphics));
        TapOn(game, "SetGyro");
        // Both choices are stored as 3 but under different keys, so the graphics tap cannot
        // satisfy this check.
        Assert.Equal(3, game.Prefs.GetInt(ProfileKeys.Controls));
        var ui = game.Runtime.Ui;
        Assert.Equal("SettingsScreen", ui.HitTest(new Vector2(20, 700))!.Name);      // the dim takes presses beside the panel
        TapOn(game, "CloseSettings");
        Assert.False(game.Object("SettingsScreen").ActiveSelf);
    }

    [Fact]
    public void A_paused_road_takes_no_presses_or_keys_but_its_pause_screens()
    {
        var game = Road();
        game.Run(1);
        var rig = game.First<VehicleKit.VehicleCamera>();
        var car = game.Registry.ActivePlayerVehicle!;
        game.Press("PauseBut");
        var where = car.Transform.Position;
        // The taps land where the driving controls are laid out. With the pause up, the hit test
        // must give them to the pause screen instead.
        foreach (var name in new[] { "ChangeView", "ResetVehicle", "Horn2", "Gas", "SteerLeft" }) TapOn(game, name);
        // Keys do not pass through the hit test, so a screen that covers the buttons does not stop
        // them; they need a check of their own.
        game.Tap(Key.C);
        game.Tap(VehicleKeys.Reset);
        // W is held for the whole half second, not just tapped, so throttle read on any paused
        // frame would show in ThrottleInput or in the position.
        game.Runtime.Input.SetKey(Key.W, true);
        game.Run(0.5);
        game.Runtime.Input.SetKey(Key.W, false);
        Assert.Equal((VehicleCameraView.ThirdPerson, 0f), (rig.View, car.ThrottleInput));
        // The comparison has no tolerance: the car may not move at all during the pause.
        Assert.Equal(where, car.Transform.Position);
        Assert.Equal("PauseScreen", game.Runtime.Ui.HitTest(game.Runtime.Ui.RectOf(game.Object("ChangeView")).Center)!.Name);

        TapOn(game, "ResumedMenu");
        // The same tap and the same key now work, from ThirdPerson to Hood to Wheel. Without this,
        // the checks above would also pass with controls that never respond.
        TapOn(game, "ChangeView");
        Assert.Equal(VehicleCameraView.Hood, rig.View);
        game.Tap(Key.C);
        Assert.Equal(VehicleCameraView.Wheel, rig.View);
    }

    [Fact]
    public void The_settings_mark_what_is_stored_and_show_the_slider_values()
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.Controls, 2); p.SetInt(ProfileKeys.Graphics, 3); p.SetInt(ProfileKeys.GearboxType, 1); });
        game.Press("SettingsBut");
        game.Frame();
        // Lists each marked row as name=value, leaving out rows with nothing marked. Sorting by
        // name keeps the comparison independent of the order in which the scene finds them.
        static string[] Marked(TestHost g) => g.Scene.FindAll<ChoiceMarker>().Where(m => m.Marked is not null)
            .Select(m => m.GameObject.Name + "=" + m.Marked).OrderBy(s => s).ToArray();
        // The test stores no traffic value, yet that row marks 2: a row can mark a choice that was
        // not stored here.
        Assert.Equal(["CONTROLSRow=2", "GRAPHICSRow=3", "TRAFFICRow=2"], Marked(game));
        // The gearbox in use has its button hidden, which uncovers its marked plate.
        Assert.Equal((false, true), (game.Object("ManualGearboxBut").ActiveSelf, game.Object("AutoGearboxBut").ActiveSelf));

        game.Press("SetButtons");
        game.Press("SetLowGraphics");
        game.Frame();
        // Only the two pressed rows move, controls from 2 to 1 and graphics from 3 to 1; traffic
        // keeps its mark.
        Assert.Equal(["CONTROLSRow=1", "GRAPHICSRow=1", "TRAFFICRow=2"], Marked(game));

        // Setting Value stands in for a drag: the change must reach the label, the kit's steering
        // speed and the store.
        game.Object("SliderKeyboard").Get<Slider>().Value = 6.5f;
        game.Frame();
        Assert.Equal(("6.5", 6.5f, 6.5f), (game.TextOf("SliderKeyboardValue"), VehicleKitSettings.Of(game.Runtime).KeyboardSteerSpeed, game.Prefs.GetFloat(ProfileKeys.KeySteerSpeed)));
        // A second game on the same store plays the part of a restart, so the slider has to take
        // its position from what was saved.
        var again = TestGame.Start(store: game.Prefs);
        Assert.Equal(6.5f, again.Object("SliderKeyboard").Get<Slider>().Value);
    }

    [Fact]
    public void With_nothing_stored_the_settings_mark_what_is_in_effect()
    {
        var game = TestGame.Start();
        game.Press("SettingsBut");
        game.Frame();
        // Rows are keyed by object name, so two markers with the same name would make ToDictionary
        // throw.
        var rows = game.Scene.FindAll<ChoiceMarker>().ToDictionary(m => m.GameObject.Name, m => m.Marked);
        // Quality levels count from 0 and the row's choices from 1, so level 1 is marked as 2.
        Assert.Equal((1, game.Runtime.Quality.Level + 1), (rows["CONTROLSRow"], rows["GRAPHICSRow"]));
        // Opening the screen only reads. Writing the choices in effect back to the store would
        // fail here.
        Assert.Empty(game.Prefs.Entries());
    }

    [Fact]
    public void A_bought_tint_and_horn_show_chosen_in_place_of_their_buy_buttons()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 500));
        game.Press("TuningBut1");
        game.Run(0.3);
        game.Press("TuningPanel1/SetWindows100");
        // The button for horn 2 is on the second horn page, so the page is turned before buying.
        game.Press("TuningPanel1/HornPage1/NextHorn2");
        game.Press("TuningPanel1/HornPage2/BuyHorn2Button");
        game.Frame();
        // The tint is stored as 3 and the horn as 2, and 500 - 200 = 300 was paid for the two
        // together.
        Assert.Equal((3, 2, 200), (game.Prefs.GetInt(ProfileKeys.Windows(1)), game.Prefs.GetInt(ProfileKeys.CarHorn(1)), game.Prefs.GetInt(ProfileKeys.Cash)));
        // Rings are numbered by the stored value, so tint 3 lights WindowsRing3 and leaves
        // WindowsRing1 off.
        Assert.True(game.Object("TuningPanel1/WindowsRing3").ActiveInHierarchy);
        Assert.False(game.Object("TuningPanel1/WindowsRing1").ActiveSelf);
        Assert.False(game.Object("TuningPanel1/SetWindows100").ActiveSelf);

        var marker = game.Object("TuningPanel1/HornPage2/Horn2Selected");
        var buy = game.Object("TuningPanel1/HornPage2/BuyHorn2Button");
        Assert.True(marker.ActiveInHierarchy);
        Assert.False(buy.ActiveSelf);
        Assert.Equal(TuningPanelUi.ChosenWord, game.TextOf("TuningPanel1/HornPage2/Horn2Selected/SelectedLabel"));
        Assert.Equal(game.Runtime.Ui.RectOf(buy), game.Runtime.Ui.RectOf(marker));     // CHOSEN stands where the buy button was
    }

    /// <summary>
    /// The same weights as Luminance but on the raw channels, without making them linear. It serves
    /// for plain differences between two colours, not for a contrast ratio.
    /// </summary>
    static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// Each row gives the part, the value its ring is numbered by, and the swatch to press. White
    /// and black are the two ends of the brightness range, where a ring is easiest to lose.
    /// </summary>
    [Theory]
    [InlineData("Body", 2, "SetColorWhite_Car")]
    [InlineData("Rims", 2, "SetColorWhite_Rims")]
    [InlineData("Body", 5, "SetColorYellow_Car")]
    [InlineData("Body", 1, "SetColorBlack_Car")]
    public void The_chosen_ring_shows_round_a_swatch_of_any_colour(string part, int value, string swatchName)
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 500));
        game.Press("TuningBut1");
        game.Run(0.3);
        game.Press($"TuningPanel1/{swatchName}");
        game.Frame();
        // For Body and 2 this finds TuningPanel1/BodyRing2, and the gap is its child BodyRing2Gap.
        // Renaming either object in the panel breaks the lookup.
        var ring = game.Object($"TuningPanel1/{part}Ring{value}");
        Assert.True(ring.ActiveInHierarchy);
        var gap = game.Object($"TuningPanel1/{part}Ring{value}/{part}Ring{value}Gap");
        var swatch = game.Object($"TuningPanel1/{swatchName}");
        var (r, g, s) = (game.Runtime.Ui.RectOf(ring), game.Runtime.Ui.RectOf(gap), game.Runtime.Ui.RectOf(swatch));
        // Ring, gap and swatch nest round one centre, each wider than the next.
        Assert.True(Vector2.Distance(r.Center, s.Center) < 0.01f && Vector2.Distance(g.Center, s.Center) < 0.01f, $"ring {r}, gap {g}, swatch {s}");
        // The widths must differ strictly, or the ring or the gap would have no visible band of
        // its own.
        Assert.True(r.Width > g.Width && g.Width > s.Width, $"ring {r}, gap {g}, swatch {s}");
        // Whatever the swatch's colour, something round it stands out: the gap against the swatch, and
        // the ring against the gap and against the panel behind it.
        var swatchColour = swatch.Get<Image>().Color;
        var (ringColour, gapColour) = (ring.Get<Image>().Color, gap.Get<Image>().Color);
        // One of the two differences is enough. A swatch at 0.1 beside a gap at 0 passes if the
        // ring is above 0.4.
        Assert.True(Math.Abs(Luma(gapColour) - Luma(swatchColour)) > 0.3f || Math.Abs(Luma(ringColour) - Luma(swatchColour)) > 0.3f);
        Assert.True(Math.Abs(Luma(ringColour) - Luma(gapColour)) > 0.3f);
        Assert.True(Math.Abs(Luma(ringColour) - Luma(UiFactory.PanelColor)) > 0.3f);
    }

    [Theory]
    [InlineData("SetColorRed_Car")]
    [InlineData("SetWindows50")]
    [InlineData("BuyHorn3Button")]
    public void Buying_with_too_little_money_says_so_and_changes_nothing(string buy)
    {
        // 60 is less than the price of each of the three purchases; if a price fell to 60 or
        // below, its row would buy instead of being refused.
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 60));
        var c = game.First<ColorChanger1>();
        // The last arm takes any other name, so a new row without an arm of its own would try to
        // buy horn 3.
        Action act = buy switch { "SetColorRed_Car" => c.SetColorRed_Car, "SetWindows50" => c.SetWindows50, _ => c.SetCar1Horn3 };
        // Copied into an array now, so that the later comparison is with the store as it was
        // before the purchase.
        var before = game.Prefs.Entries().ToArray();
        act();
        game.Frame();
        Assert.Equal(before, game.Prefs.Entries().ToArray());
        Assert.Equal(VehicleCustomizer.NotEnoughText, game.First<ScreenNote>().Shown);
        // Runs a little past the note's own duration, so it must have cleared by itself.
        game.Run(ScreenNote.Seconds + 0.2);
        Assert.Equal("", game.First<ScreenNote>().Shown);
    }

    [Fact]
    public void Without_their_input_field_or_sliders_the_plate_and_the_sensitivities_store_nothing()
    {
        var game = TestGame.Start(p => p.SetString(ProfileKeys.LicensePl, "B 12 XYZ"));
        var plate = game.First<Game.Vehicles.LicensePlate>();
        plate.user_input = null;
        plate.SetLicense();
        var menu = game.First<SettingsMenu>();
        (menu.SliderGyro, menu.SliderButton, menu.SliderKeyboard) = (null, null, null);
        menu.SetGyroSensitivity();
        menu.SetButtonsSensitivity();
        menu.SetKeyboardSteerSpeed();
        // Compares the entire store, so any sensitivity key or other entry written on the way
        // would show up as an extra item.
        Assert.Equal([(ProfileKeys.LicensePl, "B 12 XYZ")], game.Prefs.Entries().Select(e => (e.Key, e.Value?.ToString())));
        Assert.Equal("B 12 XYZ", plate.licensepl);
    }

    [Fact]
    public void The_slider_pedals_a_garage_left_on_show_only_half_a_second_into_the_drive()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.SliderPed, 1));
        game.Run(0.6);
        Assert.True(VehicleKitSettings.Of(game.Runtime).SliderPedals);         // the garage applied it
        game.Press("Select1");
        // After 5.1 seconds the road is open but its first half second is not over, so the plain
        // pedals still show although the setting is already on. The next 0.6 seconds cross that
        // mark.
        game.Run(5.1);
        Assert.Equal("Gameplay", game.Scene.Name);
        Assert.Equal((false, true), (game.Object("GradualGas").ActiveInHierarchy, game.Object("Gas").ActiveInHierarchy));
        game.Run(0.6);
        Assert.Equal((true, false), (game.Object("GradualGas").ActiveInHierarchy, game.Object("Gas").ActiveInHierarchy));
    }

    [Fact]
    public void The_garage_camera_rides_at_its_own_low_height_and_holds_still_while_paused()
    {
        var game = TestGame.Start();
        game.Run(1);
        var rig = game.First<Game.Presentation.VehicleCamera>();
        var spot = game.Object("SpawnPos").Transform.Position;
        // The camera orbits a point 0.6 above the spawn spot, and its pitch lifts it by distance
        // times sine. With a distance of 5 and a pitch of 10 degrees that gives 0.6 + 0.87 = 1.47
        // above the spot.
        float expected = spot.Y + 0.6f + rig.ThirdPersonDistance * MathF.Sin(rig.OrbitRotation.X * EulerMath.Deg2Rad);
        Assert.Equal(expected, rig.Transform.Position.Y, 2);

        game.Press("PauseBut");
        rig.OrbitYaw = 80;                                           // where the orbit would go
        var before = rig.Transform.Position;
        game.Run(0.5);
        Assert.Equal(before, rig.Transform.Position);
        game.Press("ResumedMenu");
        game.Run(0.5);
        // Once resumed, the camera follows the yaw set during the pause, which shows that the
        // pause was what held it still.
        Assert.NotEqual(before, rig.Transform.Position);
    }
}

public class LinkNoticeTests
{
    /// A desktop with no browser: the handler starts, then gives up a moment later on its own thread.
    sealed class NoBrowser : Engine.ILinkOpener
    {
        /// <summary>
        /// Reports nothing. A game that opened its links through this overload would leave
        /// UntilNoted waiting until its deadline.
        /// </summary>
        public void Open(Uri address) { }
        /// <summary>
        /// The callback runs on a pool thread, so the failure can arrive at any point of a frame
        /// and not as part of the press.
        /// </summary>
        public void Open(Uri address, Action<string> failed) => ThreadPool.QueueUserWorkItem(_ => failed("no method available for opening"));
    }

    /// Frames until the note shows: the failure comes from another thread, so the wait is on the
    /// clock (a busy machine may start that thread late), not on a number of frames.
    static bool UntilNoted(TestHost game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (game.First<ScreenNote>().Shown.Length == 0 && DateTime.UtcNow < deadline)
        {
            game.Frame();
            // Yields for a moment so the loop does not keep the processor from the thread it waits
            // for.
            Thread.Sleep(1);
        }
        return game.First<ScreenNote>().Shown.Length > 0;
    }

    /// <summary>
    /// Starts the garage with the given link opener; without settings, the addresses are those of a
    /// default BuildSettings.
    /// </summary>
    static (TestHost Game, Engine.Runtime Runtime) Garage(Engine.ILinkOpener links, BuildSettings? settings = null)
    {
        var options = GameSetup.Options(settings ?? new BuildSettings(), new Engine.RuntimeOptions { Links = links });
        var game = TestHost.Start(options, GameSetup.CarSelection);
        game.Frame();
        return (game, game.Runtime);
    }

    [Fact]
    public void A_link_the_desktop_cannot_open_is_said_so_on_screen_for_a_moment()
    {
        var (game, _) = Garage(new NoBrowser());
        game.Press("OpenYouTube");
        Assert.True(UntilNoted(game));
        Assert.Equal(OpenLinks.CouldNotOpen("the YouTube channel"), game.First<ScreenNote>().Shown);
        game.Run(ScreenNote.Seconds + 0.2);
        Assert.Equal("", game.First<ScreenNote>().Shown);
    }

    [Fact]
    public void An_address_that_is_no_web_page_is_refused_with_the_same_note_and_a_good_one_says_nothing()
    {
        var links = new Engine.RecordingLinkOpener();
        // The address is a well-formed URI, so parsing alone does not reject it; its scheme has to
        // be looked at.
        var (game, _) = Garage(links, new BuildSettings { FacebookUrl = "file:///etc/passwd" });
        game.Press("OpenPrivacyPolicy");
        game.Frames(2);
        Assert.Equal("", game.First<ScreenNote>().Shown);
        game.Press("OpenFB");
        game.Frame();
        Assert.Equal(OpenLinks.CouldNotOpen("the Facebook page"), game.First<ScreenNote>().Shown);
        // Only the privacy policy reached the opener. The refused address was stopped before it,
        // not opened and then reported.
        Assert.Single(links.Opened);
    }
}

public class GarageLedTests
{
    [Fact]
    public void The_lit_led_set_of_the_shown_car_glows_on_the_turntable_under_it()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Ledd, 3));
        var car = game.First<CarSelectMenu>().obj!;
        // Each LED set has its own FloorGlow. The search also finds it while the set is switched
        // off, which the check on the unlit set relies on.
        GameObject Glow(int set) => car.FindDescendant(Game.Content.VehicleParts.Led(set))!.FindDescendant("FloorGlow")!;
        Assert.True(Glow(3).ActiveInHierarchy);
        Assert.False(Glow(1).ActiveInHierarchy);
        // No frame runs between this call and the check, so the switch of sets must happen within
        // the call itself.
        game.First<ColorChanger1>().SetCar1Led1();
        Assert.Equal((true, false), (Glow(1).ActiveInHierarchy, Glow(3).ActiveInHierarchy));
    }
}
