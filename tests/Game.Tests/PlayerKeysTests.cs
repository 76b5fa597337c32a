/*
 * Follows the player's own keys and gamepad buttons from the text in the profile to the car, the
 * HUD, the settings' keys page and the key list. A choice is made in one of three ways: as text
 * stored before the start, through PlayerKeys.Choose, or by pressing the key on the page. The
 * tests then read it back with KeysOf or ButtonsOf, or watch what the car and the captions do.
 * KeyMap.All holds the game's own keys, to which a line falls back when its stored choice can't be
 * used.
 */
using Engine.Input;
using Engine.Prefs;
using Engine.UI;
using Game.Profile;
using Game.Ui;
using TestSupport;
using VehicleKit;

namespace Game.Tests;

/// The player's own keys: chosen on the settings' keys page, kept in the profile, read everywhere the
/// key list is.
public class PlayerKeysTests
{
    /// <summary>
    /// Single throws when the id is missing or there twice, so a renamed line fails here with a
    /// plain cause.
    /// </summary>
    static KeyBinding Line(string id) => KeyMap.All.Single(b => b.Id == id);

    /// Keys no line of the key list has as the game's own.
    static readonly Key[] Spare = Enum.GetValues<Key>()
        .Where(k => k != Key.None && !KeyMap.All.Any(b => b.Keys.Contains(k)) && !PlayerKeys.Reserved.Contains(k)).ToArray();

    [Fact]
    public void Every_line_keeps_the_key_chosen_for_it_across_a_restart()
    {
        // Shared by both games, so it alone carries the choices over the restart.
        var store = new MemoryPreferenceStore();
        var lines = KeyMap.All.Where(b => !b.Fixed).ToList();
        Assert.True(Spare.Length >= lines.Count, "enough spare keys for the test");
        var game = TestGame.Start(store: store);
        var keys = PlayerKeys.Of(game.Runtime);
        // Only the last key of each line changes, each to a different spare key, so no choice can
        // collide with another and a line's earlier keys must come through untouched.
        for (int i = 0; i < lines.Count; i++) Assert.True(keys.Choose(lines[i], lines[i].Keys.Length - 1, Spare[i]), lines[i].Action);

        var again = PlayerKeys.Of(TestGame.Start(store: store, scene: GameSetup.Gameplay).Runtime);
        for (int i = 0; i < lines.Count; i++)
        {
            var expected = lines[i].Keys.SkipLast(1).Append(Spare[i]);
            Assert.Equal(expected, again.KeysOf(lines[i]));
        }
        // The profile holds all the line's keys by name, in order and with commas, the unchanged W
        // included. Spare[0] went to lines[0], so this check needs the throttle to be the first
        // line that isn't fixed.
        Assert.Equal("W," + Spare[0], store.GetString(ProfileKeys.KeysFor("throttle")));
    }

    [Fact]
    public void A_stored_key_that_names_no_key_or_is_taken_twice_leaves_every_other_choice_and_the_profile_as_they_are()
    {
        var game = TestGame.Start(p =>
        {
            p.SetString(ProfileKeys.KeysFor("throttle"), "Bogus,Y");          // no such key, then a good one
            p.SetString(ProfileKeys.KeysFor("horn"), "K");                    // the cruise control's own key
            p.SetString(ProfileKeys.KeysFor("map"), "Escape");                // never another line's
            p.SetString(ProfileKeys.KeysFor("photo"), "U");
            p.SetString(ProfileKeys.KeysFor("shutter"), "U");                 // photo mode's, chosen twice
            p.SetString(ProfileKeys.KeysFor("steer"), ",,,");
            p.SetString(ProfileKeys.KeysFor("emoji"), "D1");                  // fewer keys than the line has
        }, scene: GameSetup.Gameplay);
        var keys = PlayerKeys.Of(game.Runtime);
        // Each place is judged by itself: Bogus falls back to W, while the Y after it is still
        // taken.
        Assert.Equal([Key.W, Key.Y], keys.KeysOf(Line("throttle")));
        // K belongs to the cruise control, which has no choice of its own here, so the horn goes
        // back to H and K stays where it was.
        Assert.Equal([Key.H], keys.KeysOf(Line("horn")));
        Assert.Equal([Key.K], keys.KeysOf(Line("cruise")));
        Assert.Equal([Key.M], keys.KeysOf(Line("map")));
        Assert.Equal([Key.U], keys.KeysOf(Line("photo")));
        // U was stored for both photo and shutter; photo keeps it and the shutter returns to F.
        Assert.Equal([Key.F], keys.KeysOf(Line("shutter")));
        Assert.Equal(Line("steer").Keys, keys.KeysOf(Line("steer")));
        Assert.Equal(KeyMap.Emojis, keys.KeysOf(Line("emoji")));
        // The refused choice stays in the profile as it was written; loading does not correct it.
        Assert.Equal("K", game.Prefs.GetString(ProfileKeys.KeysFor("horn")));
        game.Run(0.5);                                                       // and the drive goes on
    }

    [Fact]
    public void The_chosen_keys_drive_the_car_and_the_old_ones_no_longer_do()
    {
        var game = TestGame.Start(p =>
        {
            p.SetInt(ProfileKeys.CarSel, 1);
            p.SetString(ProfileKeys.KeysFor("throttle"), "Y,Up");
            p.SetString(ProfileKeys.KeysFor("steer"), "N,D,Left,Right");
            p.SetString(ProfileKeys.KeysFor("cruise"), "W");                  // W sets the cruise control now
        }, scene: GameSetup.Gameplay);
        game.Run(1.5);
        var car = game.Registry.ActivePlayerVehicle!;
        // A was steer's first key until N took its place. Holding it together with Up tests a
        // dropped key and a kept one in the same run.
        game.Runtime.Input.SetKey(Key.A, true);
        game.Runtime.Input.SetKey(Key.Up, true);
        game.Run(0.3);
        // In the same 0.3 s N turns the wheel past -0.1 further down, so a 0 here isn't just a
        // matter of too little time.
        Assert.Equal(0f, car.SteerInput);                                    // A steers no more
        Assert.Equal(1f, car.ThrottleInput);                                 // Up, the line's other key, still drives
        game.Runtime.Input.SetKey(Key.A, false);
        game.Runtime.Input.SetKey(Key.Up, false);
        game.Frame();
        Assert.Equal(0f, car.ThrottleInput);
        game.Runtime.Input.SetKey(Key.Y, true);
        Assert.True(game.RunUntil(() => car.Speed > 30f, 10), "Y drives the car");
        game.Runtime.Input.SetKey(Key.N, true);
        game.Run(0.3);
        Assert.True(car.SteerInput < -0.1f, $"N steers left ({car.SteerInput})");
        game.Runtime.Input.SetKey(Key.N, false);
        game.Runtime.Input.SetKey(Key.Y, false);
        // Checked before the tap, so that the change after it is W's doing.
        Assert.False(car.PermanentThrottle);
        game.Tap(Key.W);
        Assert.True(car.PermanentThrottle, "W sets the cruise control");
        // On foot W still walks: the walk's keys are its own.
        Assert.Equal([Key.W, Key.A, Key.S, Key.D], PlayerKeys.Of(game.Runtime).KeysOf(Line("walk")));
    }

    /// <summary>
    /// Works from the garage screen, where SettingsBut is, and leaves the keys page open.
    /// </summary>
    static void Open(TestHost game)
    {
        game.Press("SettingsBut");
        game.Press("OpenKeys");
        game.Frame();
        Assert.True(game.Object("KeysScreen").ActiveInHierarchy);
    }

    /// <summary>
    /// Reads a button's text even while it is hidden. Buttons are named by line and place, so
    /// Key_horn_0 is the horn's first key.
    /// </summary>
    static string Caption(TestHost game, string name) => game.Object(name).GetComponentInChildren<Text>(includeHidden: true)!.Value;

    [Fact]
    public void On_the_keys_page_a_key_is_chosen_by_pressing_it_a_taken_one_asks_to_exchange_and_reset_brings_the_games_keys_back()
    {
        var game = TestGame.Start();
        Open(game);
        Assert.Equal("H", Caption(game, "Key_horn_0"));
        // The press only makes the page wait; the next key tapped is the choice, and it is stored
        // at once.
        game.Press("Key_horn_0");
        game.Tap(Key.B);
        Assert.Equal("B", Caption(game, "Key_horn_0"));
        Assert.Equal("B", game.Prefs.GetString(ProfileKeys.KeysFor("horn")));

        // K is the cruise control's: asked first, then the two lines exchange their keys.
        game.Press("Key_horn_0");
        game.Tap(Key.K);
        Assert.True(game.Object("KeysSwap").ActiveInHierarchy);
        Assert.Contains("cruise control", game.TextOf("KeysPrompt"));
        // Nothing moves before the exchange is confirmed: the horn still has B.
        Assert.Equal("B", Caption(game, "Key_horn_0"));
        game.Press("KeysSwap");
        // The cruise control gets the horn's present key, B, and not the H the horn had from the
        // game.
        Assert.Equal(("K", "B"), (Caption(game, "Key_horn_0"), Caption(game, "Key_cruise_0")));

        // Escape gives up (and closes the settings, as it closes any screen), and is never taken; F12 stays the window's.
        game.Press("Key_cruise_0");
        game.Tap(Key.F12);
        Assert.Contains("F12 stays", game.TextOf("KeysPrompt"));
        game.Tap(Key.Escape);
        // Waiting is null again, so no button is left to swallow the next key, and the cruise
        // control still has B.
        Assert.Null(game.Object("KeysScreen").GetComponent<Game.Settings.KeyRebinder>()!.Waiting);
        Assert.Equal("B", Caption(game, "Key_cruise_0"));
        // Escape may have closed the settings as well, and KeysReset can be pressed only with the
        // page open.
        if (!game.Object("SettingsScreen").ActiveSelf) Open(game);

        game.Press("KeysReset");
        Assert.Equal(("H", "K"), (Caption(game, "Key_horn_0"), Caption(game, "Key_cruise_0")));
        Assert.Equal("", game.Prefs.GetString(ProfileKeys.KeysFor("horn")));
    }

    [Fact]
    public void An_exchange_that_would_take_a_key_twice_elsewhere_is_refused()
    {
        var keys = PlayerKeys.Of(TestGame.Start().Runtime);
        // E gets in and out on foot too, where W walks: W cannot go to it in exchange for accelerating.
        Assert.False(keys.Choose(Line("throttle"), 0, Key.E));
        // A refusal has to leave both lines whole, since half an exchange would lose a key.
        Assert.Equal([Key.W, Key.Up], keys.KeysOf(Line("throttle")));
        Assert.Equal([Key.E], keys.KeysOf(Line("door")));
        Assert.False(keys.Choose(Line("horn"), 0, Key.Escape));
        // North changes the view on the road: the handbrake cannot have it, nor can the reset (Back,
        // which opens the map) be exchanged for the handbrake's button.
        Assert.False(keys.ChooseButton(Line("handbrake"), 0, GamepadButton.North));
        Assert.False(keys.ChooseButton(Line("flip"), 0, GamepadButton.South));
        // Both refusals above involved the handbrake's button, and it must still be there.
        Assert.Equal([GamepadButton.South], keys.ButtonsOf(Line("handbrake")));
    }

    [Fact]
    public void A_gamepad_button_that_stands_for_a_key_presses_the_players_key()
    {
        var game = TestGame.Start(p =>
        {
            p.SetInt(ProfileKeys.CarSel, 1);
            // Moved off K, so the d-pad passes only if it presses the player's present key and not
            // the game's own.
            p.SetString(ProfileKeys.KeysFor("cruise"), "B");
        }, scene: GameSetup.Gameplay);
        game.Run(1.5);
        var car = game.Registry.ActivePlayerVehicle!;
        game.Runtime.Input.SetKey(Key.W, true);
        // The cruise control is tried on a moving car; if the speed isn't reached, the test ends
        // here.
        Assert.True(game.RunUntil(() => car.Speed > 20f, 8));
        game.Runtime.Input.GamepadConnected = true;
        game.Runtime.Input.SetGamepadButton(GamepadButton.DpadUp, true);    // the d-pad's cruise control
        // Held for three frames and let go for two, so that the game sees both the press and the
        // release.
        game.Frames(3);
        game.Runtime.Input.SetGamepadButton(GamepadButton.DpadUp, false);
        game.Frames(2);
        Assert.True(car.PermanentThrottle);
    }

    [Fact]
    public void The_gamepads_buttons_are_chosen_on_the_same_page_kept_across_a_restart_and_drive_the_car()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(ProfileKeys.CarSel, 1);
        var game = TestGame.Start(store: store);
        Open(game);
        Assert.Equal("Pad South", Caption(game, "Pad_handbrake_0"));
        // North changes the view on the road: refused, the handbrake keeps its button.
        game.Press("Pad_handbrake_0");
        game.Runtime.Input.SetGamepadButton(GamepadButton.North, true);
        game.Frame();
        game.Runtime.Input.SetGamepadButton(GamepadButton.North, false);
        game.Frame();
        // The page goes on waiting after a refusal: Pad_handbrake_0 isn't pressed again, yet the
        // next button counts for the same place.
        Assert.Contains("camera view", game.TextOf("KeysPrompt"));
        Assert.Equal("Pad South", Caption(game, "Pad_handbrake_0"));
        // The right shoulder shifts up: asked, then exchanged.
        game.Runtime.Input.SetGamepadButton(GamepadButton.RightShoulder, true);
        game.Frame();
        game.Runtime.Input.SetGamepadButton(GamepadButton.RightShoulder, false);
        game.Frame();
        Assert.Contains("gear up", game.TextOf("KeysPrompt"));
        game.Press("KeysSwap");
        Assert.Equal(("Pad R shoulder", "Pad South"), (Caption(game, "Pad_handbrake_0"), Caption(game, "Pad_gearup_0")));
        // Stored under the button's enum name, not under the caption "Pad R shoulder".
        Assert.Equal("RightShoulder", store.GetString(ProfileKeys.PadFor("handbrake")));

        var road = TestGame.Start(store: store, scene: GameSetup.Gameplay);
        Assert.Equal([GamepadButton.RightShoulder], PlayerKeys.Of(road.Runtime).ButtonsOf(Line("handbrake")));
        road.Run(1.5);
        var car = road.Registry.ActivePlayerVehicle!;
        road.Runtime.Input.GamepadConnected = true;
        road.Runtime.Input.SetGamepadButton(GamepadButton.South, true);
        road.Run(0.2);
        // The old button is tried first and released before the new one is pressed, so the 1 below
        // can come only from the shoulder.
        Assert.Equal(0f, car.HandbrakeInput);
        road.Runtime.Input.SetGamepadButton(GamepadButton.South, false);
        road.Runtime.Input.SetGamepadButton(GamepadButton.RightShoulder, true);
        road.Run(0.2);
        Assert.Equal(1f, car.HandbrakeInput);
    }

    [Fact]
    public void The_hud_names_the_players_keys_and_follows_a_change_made_on_the_road()
    {
        var game = TestGame.Start(p =>
        {
            p.SetInt(ProfileKeys.CarSel, 1);
            p.SetString(ProfileKeys.KeysFor("photo"), "U");
        }, scene: GameSetup.Gameplay);
        game.Frame();
        Assert.Equal("PHOTO  (U)", Caption(game, "PhotoBut"));
        Assert.Equal("MAP  (M)", Caption(game, "FullMapBut"));
        Assert.Contains("U or BACK", game.TextOf("PhotoHint"));
        // Chosen with the game running, so the caption must follow within one frame and without a
        // restart.
        PlayerKeys.Of(game.Runtime).Choose(Line("map"), 0, Key.N);
        game.Frame();
        Assert.Equal("MAP  (N)", Caption(game, "FullMapBut"));
        game.Tap(Key.N);
        Assert.True(game.First<Game.Presentation.Minimap.FullMap>().IsOpen);
        game.Tap(Key.N);                                                    // the player's key closes it too
        Assert.False(game.First<Game.Presentation.Minimap.FullMap>().IsOpen);
    }

    [Fact]
    public void The_key_list_shows_the_players_keys()
    {
        var game = TestGame.Start(p => p.SetString(ProfileKeys.KeysFor("horn"), "B"));
        game.Tap(KeyMap.Help);
        // Gathers the text of each object named "Keys" once the help key has opened the list. The
        // checks below compare whole texts, so an H within a longer text would not count.
        var rows = game.Scene.FindAll<Text>().Where(t => t.Name == "Keys").Select(t => t.Value).ToList();
        Assert.Contains("B", rows);
        Assert.DoesNotContain("H", rows);
    }
}
