/*
 * Checks the garage's horns, LED lights and licence plate, and that the road scene uses what was
 * chosen. Most tests start the game with a prepared profile, act through the colour changer's
 * methods or the real buttons, and compare both the stored values and what is on screen. The horn
 * choice is kept per vehicle slot, while the LED and plate choices are shared by the vehicles.
 * Starting a second game on the same preferences stands for a restart.
 */
using Engine.UI;
using Game.Profile;
using TestSupport;
using Engine.Audio;
using Engine.Rendering;
using Game.Garage;
using Game.Vehicles;

namespace Game.Tests;

public class HornLedPlateTests
{
    /// <summary>
    /// Lists the names of the shown markers and buy buttons in the order of this array, so an
    /// expected list has to follow it. Horn 1 has a marker but no buy button.
    /// </summary>
    static string[] Visible(TestHost g, ColorChanger1 c) =>
        new[] { c.Horn1Selected, c.Horn2Selected, c.Horn3Selected, c.Horn4Selected, c.Horn5Selected, c.BuyHorn2Button, c.BuyHorn3Button, c.BuyHorn4Button, c.BuyHorn5Button }
            .Where(o => o!.ActiveSelf).Select(o => o!.Name).ToArray();

    [Fact]
    public void A_fresh_profile_browses_to_buy_buttons_and_back_to_nothing_on_horn_1()
    {
        var game = TestGame.Start();
        var c = game.First<ColorChanger1>();
        c.NextHorn2();
        Assert.Equal(["BuyHorn2Button"], Visible(game, c));
        c.NextHorn3(); c.NextHorn4(); c.NextHorn5();
        Assert.Equal(["BuyHorn5Button"], Visible(game, c));
        // Horn 1 has nothing to buy, and a fresh profile has not chosen it either, so neither kind
        // of piece shows.
        c.BackHorn4(); c.BackHorn3(); c.BackHorn2(); c.BackHorn1();
        Assert.Empty(Visible(game, c));
    }

    [Theory]
    [InlineData(199, 199, 0)]
    [InlineData(200, 0, 3)]
    [InlineData(500, 300, 3)]
    public void Horns_2_to_5_cost_200_and_the_choice_is_remembered_per_slot(int balance, int left, int stored)
    {
        // The rows sit around the price: 199 is one short and changes nothing, 200 is just enough
        // and leaves 0, 500 leaves 300.
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, balance));
        var c = game.First<ColorChanger1>();
        c.NextHorn2(); c.NextHorn3();
        c.SetCar1Horn3();
        // Slots 2 and 4 must stay at 0, since the horn was bought for car 1.
        Assert.Equal((left, stored, 0, 0), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.CarHorn(1)), game.Prefs.GetInt(ProfileKeys.CarHorn(2)), game.Prefs.GetInt(ProfileKeys.CarHorn(4))));
        // Leaves the page and returns, so that what shows is worked out anew from the stored
        // choice.
        c.NextHorn4(); c.BackHorn3();
        Assert.Equal(stored == 3 ? ["Horn3Selected"] : ["BuyHorn3Button"], Visible(game, c));
    }

    [Fact]
    public void The_chosen_horn_offers_no_buy_button_and_pays_again_only_after_another_was_chosen()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 600));
        game.Press("TuningBut1");
        game.Frame();
        game.Press("TuningPanel1/HornPage1/NextHorn2");
        game.Frame();
        var buy = game.Object("TuningPanel1/HornPage2/BuyHorn2Button");
        // The spot is remembered because the later taps aim at the place on the screen, whether or
        // not the button still stands there.
        var at = game.Runtime.Ui.RectOf(buy).Center;
        game.Runtime.Ui.Tap(at);
        game.Frame();
        Assert.Equal((400, 2, false), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.CarHorn(1)), buy.ActiveSelf));
        game.Runtime.Ui.Tap(at);                 // CHOSEN stands there now: nothing to buy
        game.Frame();
        Assert.Equal(400, game.Prefs.GetInt(ProfileKeys.Cash));

        game.Press("TuningPanel1/HornPage2/BackHorn1");
        // Choosing the free horn 1 overwrites the stored 2. Horn 2 then has to be paid for again,
        // which takes the cash from 400 to 200.
        game.Press("TuningPanel1/HornPage1/SetCar1Horn1");
        game.Press("TuningPanel1/HornPage1/NextHorn2");
        game.Frame();
        Assert.True(buy.ActiveSelf);
        game.Runtime.Ui.Tap(at);
        game.Frame();
        Assert.Equal((200, 2), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.CarHorn(1))));
    }

    [Fact]
    public void Horn_1_is_free_and_stepping_plays_the_horn_arrived_at()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 600));
        var c = game.First<ColorChanger1>();
        c.SetCar1Horn3(); c.SetCar1Horn4(); c.SetCar1Horn3();
        Assert.Equal(0, game.Prefs.GetInt(ProfileKeys.Cash));             // 600 in all: nothing records what was bought
        c.SetCar1Horn1();
        Assert.Equal((1, 0), (game.Prefs.GetInt(ProfileKeys.CarHorn(1)), game.Prefs.GetInt(ProfileKeys.Cash)));
        // A clip of 22050 samples at a rate of 22050 lasts one second, long enough to be still
        // playing when it is checked.
        c.Horn2!.Get<AudioSource>().Clip = new Engine.Assets.SoundClip("beep", 22050, new short[22050]);
        c.NextHorn2();
        Assert.True(c.Horn2.Get<AudioSource>().IsPlaying);
    }

    [Theory]
    [InlineData(2, 3, 3)]     // the saloon's bought horn 3
    [InlineData(4, 5, 5)]
    [InlineData(1, 0, 1)]     // nothing chosen: the first horn
    [InlineData(1, 9, 1)]     // a stored horn that does not exist
    public void The_road_sounds_the_horn_chosen_for_the_driven_car(int slot, int stored, int heard)
    {
        var game = TestGame.Start(p =>
        {
            p.SetInt(ProfileKeys.CarSel, slot);
            p.SetInt(ProfileKeys.CarHorn(slot), stored);
            p.SetInt(ProfileKeys.CarHorn(slot == 1 ? 2 : 1), 4);      // another car's choice is not heard
        }, scene: GameSetup.Gameplay);
        // Compares the clip object itself, so Horn must hand out the same instance to the scene
        // and to the test.
        Assert.Same(Game.Content.Audio.Sounds.Horn(heard), game.Object("HornSound").Get<AudioSource>().Clip);
    }

    [Fact]
    public void One_led_choice_lights_every_vehicle_in_both_scenes()
    {
        var game = TestGame.Start();
        game.First<ColorChanger1>().SetCar1Led5();
        Assert.Equal(5, game.Prefs.GetInt(ProfileKeys.Ledd));
        game.Press("Next2");
        game.Host.Frame();
        // The choice was made while another vehicle was on show; Vehicle2 has to pick it up from
        // the shared key.
        var shown = game.Scene.Find("Vehicle2")!.Get<LedController>();
        Assert.Equal([false, false, false, false, true], new[] { shown.Led1, shown.Led2, shown.Led3, shown.Led4, shown.Led5 }.Select(l => l!.ActiveSelf));
        // Switched off through the other vehicle's changer, which must clear the same key and the
        // lights already burning.
        game.First<ColorChanger2>().SetNOLED();
        Assert.Equal(0, game.Prefs.GetInt(ProfileKeys.Ledd));
        Assert.False(shown.Led5!.ActiveSelf);
    }

    [Fact]
    public void The_plate_follows_the_shown_vehicle_and_only_confirmed_text_is_kept()
    {
        var game = TestGame.Start();
        var plate = game.First<LicensePlate>();
        game.Press("PlateInput");
        game.Runtime.Ui.TypeIntoFocused("B 42 XYZ");
        game.Host.Frame();
        Assert.Equal("", game.Scene.FindWithTag("LicensePlate")!.Get<WorldText>().Value);   // typed, not confirmed
        plate.SetLicense();
        Assert.Equal("B 42 XYZ", game.Scene.FindWithTag("LicensePlate")!.Get<WorldText>().Value);
        game.Press("Next2");
        game.Host.RunFrames(2);
        Assert.Equal("B 42 XYZ", game.Scene.FindWithTag("LicensePlate")!.Get<WorldText>().Value);

        // A new game on the same store, so the plate can only come from what SetLicense saved.
        var restarted = TestGame.Start(store: game.Prefs);
        Assert.Equal("B 42 XYZ", restarted.Scene.FindWithTag("LicensePlate")!.Get<WorldText>().Value);
    }

    [Theory]
    [InlineData("Next2")]
    [InlineData("Back1")]
    public void The_next_vehicle_shows_the_plate_in_its_first_frame(string step)
    {
        // Back1 needs vehicle 2 on show to step back from, Next2 needs vehicle 1.
        var game = TestGame.Start(p => { p.SetString(ProfileKeys.LicensePl, "B 42 XYZ"); p.SetInt(ProfileKeys.CarSelView, step == "Back1" ? 2 : 1); });
        game.Press(step);
        var arrived = game.First<CarSelectMenu>().obj!;
        game.Host.Frame();
        // Looks under the arriving vehicle and not in the whole scene, so another vehicle's plate
        // cannot satisfy the check. Just one frame has passed since the press.
        Assert.Equal("B 42 XYZ", arrived.GetComponentsInChildren<WorldText>().Single(t => t.GameObject.Tag == "LicensePlate").Value);
    }

    /// <summary>
    /// An emoji takes two chars in a .NET string. "B 12 " and five emoji are ten characters but 15
    /// chars, and a cut after ten chars would split the third emoji in half.
    /// </summary>
    [Theory]
    [InlineData("CJ 07 DRM", "CJ 07 DRM")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJ")]          // the plate shows its length, the profile keeps the text
    [InlineData("B 12 😀😀😀😀😀", "B 12 😀😀😀😀😀")]      // ten characters: emoji count as one each
    [InlineData("B 12 😀😀😀😀😀😀", "B 12 😀😀😀😀😀")]    // cut between emoji, never inside one
    public void A_stored_plate_longer_than_the_plate_shows_its_first_characters_and_stays_stored(string stored, string shown)
    {
        var game = TestGame.Start(p => p.SetString(ProfileKeys.LicensePl, stored));
        Assert.Equal(shown, game.Scene.FindWithTag("LicensePlate")!.Get<WorldText>().Value);
        Assert.Equal(stored, game.Prefs.GetString(ProfileKeys.LicensePl));
    }

    [Fact]
    public void A_plate_of_a_hundred_thousand_characters_shows_ten_in_the_garage_and_on_the_road()
    {
        var huge = new string('X', 100_000);
        var garage = TestGame.Start(p => p.SetString(ProfileKeys.LicensePl, huge));
        garage.Run(0.5);
        // The input field must be shortened too, as it is filled from the same stored text.
        Assert.Equal(("XXXXXXXXXX", "XXXXXXXXXX"), (garage.Scene.FindWithTag("LicensePlate")!.Get<WorldText>().Value, garage.Object("PlateInput").Get<InputField>().Text));
        var road = TestGame.Start(p => { p.SetString(ProfileKeys.LicensePl, huge); p.SetInt(ProfileKeys.CarSel, 1); }, scene: GameSetup.Gameplay);
        road.Run(0.2);
        Assert.Equal("XXXXXXXXXX", road.Scene.FindWithTag("LicensePlate")!.Get<WorldText>().Value);
    }

    [Fact]
    public void Confirming_a_plate_with_no_field_keeps_the_saved_one()
    {
        var game = TestGame.Start(p => p.SetString(ProfileKeys.LicensePl, "B 42 XYZ"));
        var plate = game.First<LicensePlate>();
        // With no field there is no text to confirm, and the saved plate must not be replaced by
        // an empty one.
        plate.user_input = null;
        plate.SetLicense();
        Assert.Equal("B 42 XYZ", game.Prefs.GetString(ProfileKeys.LicensePl));
    }
}
