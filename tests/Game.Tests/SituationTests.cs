/*
 * Checks the single value that says what the player is doing, and that the visible screen pieces
 * and the working keys follow it. Road starts a drive, Enter and Leave take the player into a
 * situation and back with the keys and buttons a player has, and Shown sums up the visible pieces
 * as one string to compare. Most tests go through whole scenes, while the last one sets the flags
 * of a bare PlayerSituation to pin down which wins. Situations can lie over one another, so
 * several tests check what comes back when the upper one ends.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Game.Scenes;
using Game.Situations;
using Game.Ui;
using TestSupport;

namespace Game.Tests;

/// The scene's one situation value: what puts the player in each, and what the screen and the keys
/// do there.
public class SituationTests
{
    /// The road's pieces a situation shows or puts away, in this order.
    static readonly string[] Pieces =
        ["Interact", "Dashboard", "VehicleControls", "EnterExitCanvas", "WalkControls", "BackButton", "PhotoControls", "FullMapCanvas"];

    static TestHost Road()
    {
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        game.Run(1.5);
        return game;
    }

    /// <summary>
    /// Joins the names in the order of Pieces, so expected strings must use that order too. It
    /// reads each piece's own switch, so a piece under a hidden parent can still be listed.
    /// </summary>
    static string Shown(TestHost game) => string.Join(" ", Pieces.Where(n => game.Object(n).ActiveSelf));

    /// How a player gets into each situation from the car standing on the road, and back out of it.
    static void Enter(TestHost game, Situation situation)
    {
        // Driving has no case because Road already leaves the player there; only the closing frame
        // runs.
        switch (situation)
        {
            // Getting out takes time, so the clock runs on until the walker is there.
            case Situation.OnFoot: game.Tap(KeyMap.GetInOut); game.Run(1.2); break;
            case Situation.Photo: game.Tap(KeyMap.PhotoMode); break;
            case Situation.Paused: game.Tap(KeyMap.Back); break;
            case Situation.MapOpen: game.Tap(KeyMap.FullMap); break;
        }
        game.Frame();
    }

    static void Leave(TestHost game, Situation situation)
    {
        switch (situation)
        {
            case Situation.OnFoot: GetBackIn(game); break;
            // Photo mode is left by its on-screen button, since the Back key would open the pause
            // over it.
            case Situation.Photo: game.Press("BackButton"); break;
            case Situation.Paused: game.Tap(KeyMap.Back); break;
            case Situation.MapOpen: game.Tap(KeyMap.FullMap); break;
        }
        game.Frame();
    }

    /// Turns the walker to the car beside it and presses the key to get in.
    static void GetBackIn(TestHost game)
    {
        // Hidden objects are searched too, so the manager is found even when its object is
        // switched off. With no manager in the scene the index throws.
        var manager = game.Scene.FindAll<EnterExitKit.EnterExitManager>(includeHidden: true)[0];
        var walker = manager.Character!.Transform;
        var toCar = game.Registry.ActivePlayerVehicle!.Transform.Position - walker.Position;
        // Yaw that faces the car, counted from +Z towards +X, with height left out. A car straight
        // along +X gives Atan2(1, 0), a quarter turn.
        walker.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toCar.X, toCar.Z));
        // The manager gets two frames to see the walker's new direction before the key is pressed.
        game.Frames(2);
        game.Tap(KeyMap.GetInOut);
        game.Run(1.2);
    }

    /// <summary>
    /// Each row gives the situation, where its keys count as being pressed, and the pieces on show.
    /// A KeyPlace of 0 is no place at all, so driving keys such as cruise control do not work while
    /// paused or with the map open.
    /// </summary>
    public static TheoryData<Situation, KeyPlace, string> RoadSituations() => new()
    {
        { Situation.Driving, KeyPlace.RoadDriving, "Interact Dashboard VehicleControls EnterExitCanvas" },
        // On foot the kit puts the driving parts away and brings the walking stick.
        { Situation.OnFoot, KeyPlace.RoadOnFoot, "Interact EnterExitCanvas WalkControls" },
        { Situation.Photo, KeyPlace.RoadPhoto, "BackButton PhotoControls" },
        { Situation.Paused, (KeyPlace)0, "" },
        // The map covers the HUD it opened over.
        { Situation.MapOpen, (KeyPlace)0, "Interact Dashboard VehicleControls EnterExitCanvas FullMapCanvas" },
    };

    [Theory]
    [MemberData(nameof(RoadSituations))]
    public void Each_situation_on_the_road_has_its_own_screen_and_keys_and_leaving_it_gives_the_drive_back(Situation situation, KeyPlace place, string shown)
    {
        var game = Road();
        var value = PlayerSituation.Of(game.Scene);
        var changes = new List<SituationChange>();
        // Listening starts only after Road has settled, so changes made while the scene starts are
        // not counted.
        value.Changed += changes.Add;
        var driving = Shown(game);

        Enter(game, situation);
        Assert.Equal(situation, value.Current);
        Assert.Equal(place, KeyMap.PlaceOf(game.Scene));
        Assert.Equal(shown, Shown(game));
        // Cruise control is a driver's key: nowhere else does it work.
        Assert.Equal(situation == Situation.Driving, KeyMap.WorksIn(KeyMap.Cruise, KeyMap.PlaceOf(game.Scene)));

        Leave(game, situation);
        Assert.Equal(Situation.Driving, value.Current);
        Assert.Equal(driving, Shown(game));
        // Entering and leaving must raise exactly one change each, with no other situation passed
        // through on the way. The Driving row goes nowhere and expects none.
        Assert.Equal(situation == Situation.Driving ? [] : [new(Situation.Driving, situation), new(situation, Situation.Driving)], changes);
    }

    [Fact]
    public void Walking_and_photo_mode_over_it_bring_the_walkers_screen_back_not_the_drivers()
    {
        var game = Road();
        Enter(game, Situation.OnFoot);
        var walking = Shown(game);
        // Photo mode is opened on top of walking. The walker's state has to be kept underneath, or
        // leaving would fall back to the driver's screen.
        Enter(game, Situation.Photo);
        Assert.Equal("BackButton PhotoControls", Shown(game));
        Leave(game, Situation.Photo);
        Assert.Equal(Situation.OnFoot, PlayerSituation.Of(game.Scene).Current);
        Assert.Equal(walking, Shown(game));
        // The same round once more with a pause, since it hides every listed piece and must still
        // bring back the walker's.
        Enter(game, Situation.Paused);
        Assert.Equal("", Shown(game));
        Leave(game, Situation.Paused);
        Assert.Equal(walking, Shown(game));
    }

    [Fact]
    public void A_pause_made_in_photo_mode_wins_and_resuming_it_ends_the_photo()
    {
        var game = Road();
        var value = PlayerSituation.Of(game.Scene);
        Enter(game, Situation.Photo);
        game.Tap(KeyMap.Back);
        Assert.Equal(Situation.Paused, value.Current);
        Assert.Equal("", Shown(game));
        // One press ends both the pause and the photo. Had photo mode stayed on underneath, the
        // value would fall back to Photo and not to Driving.
        game.Tap(KeyMap.Back);
        game.Frame();
        Assert.Equal(Situation.Driving, value.Current);
        Assert.False(game.First<Game.Presentation.PhotoMode.PhotoMode>().IsOn);
        Assert.Equal("Interact Dashboard VehicleControls EnterExitCanvas", Shown(game));
    }

    [Fact]
    public void The_in_out_canvas_follows_the_cars_speed_only_where_the_situation_lets_it_show()
    {
        var game = Road();
        var canvas = game.Object("EnterExitCanvas");
        var car = (Game.Driving.Tuning.VehicleController)game.Registry.ActivePlayerVehicle!;
        Enter(game, Situation.MapOpen);
        Assert.True(canvas.ActiveSelf);
        Leave(game, Situation.MapOpen);

        // Paused while driving fast: the car would hide the canvas, the pause has it away anyway;
        // resumed, the car's word holds.
        game.Runtime.Input.SetKey(Key.W, true);
        // Gets the car well above the speed at which the canvas goes away, and fails if that takes
        // more than 8 seconds.
        Assert.True(game.RunUntil(() => car.Speed > 20f, 8));
        game.Frame();
        Assert.False(canvas.ActiveSelf);
        Enter(game, Situation.Paused);
        // Let go during the pause, so the car does not keep accelerating after it.
        game.Runtime.Input.SetKey(Key.W, false);
        game.Frames(3);
        Assert.False(canvas.ActiveSelf);
        Leave(game, Situation.Paused);
        // The car is still fast. Resuming must not simply switch the canvas on again, as putting
        // back every piece of the driving screen would.
        Assert.False(canvas.ActiveSelf);
        game.Runtime.Input.SetKey(Key.S, true);
        Assert.True(game.RunUntil(() => canvas.ActiveSelf, 15), "the canvas came back once the car slowed to walking pace");
        game.Runtime.Input.SetKey(Key.S, false);
        // The canvas may come back only at or below CanvasSpeed, so its return is tied to the
        // speed and not just to the braking.
        Assert.True(car.Speed <= Game.Driving.Tuning.VehicleController.CanvasSpeed);
    }

    [Fact]
    public void A_features_piece_declares_its_situations_and_keeps_its_own_choice_while_it_is_away()
    {
        var game = Road();
        var hud = Hud.Of(game.Scene);
        // The parent, Interact, stays on show on foot, so only the button's own declaration can
        // hide it there.
        var piece = Game.Ui.UiFactory.Button(hud.Interact, "DriversOnly", "X", Game.Ui.UiFactory.Center, Vector2.Zero, new Vector2(40, 40));
        piece.ShownIn(Situation.Driving);
        Assert.True(piece.ActiveSelf);
        Enter(game, Situation.OnFoot);
        Assert.False(piece.ActiveSelf);
        // Its feature asks for it hidden while it is away: it stays hidden when the driver is back.
        SituationPiece.Show(piece, false);
        Leave(game, Situation.OnFoot);
        Assert.False(piece.ActiveSelf);
        // Asked for again in a situation that allows it, the piece appears at once, without a
        // frame in between.
        SituationPiece.Show(piece, true);
        Assert.True(piece.ActiveSelf);
        // Declared while the situation is another, it goes away at once.
        Enter(game, Situation.MapOpen);
        var other = Game.Ui.UiFactory.Button(hud.Interact, "PhotoOnly", "Y", Game.Ui.UiFactory.Center, new Vector2(0, 60), new Vector2(40, 40));
        // Being wanted is not enough: a piece shows only when it is wanted and the current
        // situation is one it declared.
        other.ShownIn(Situation.Photo, wanted: true);
        Assert.Equal((false, false), (piece.ActiveSelf, other.ActiveSelf));
        Leave(game, Situation.MapOpen);
        Enter(game, Situation.Photo);
        // Each button now follows its own declaration under the same parent: the one for driving
        // is away and the one for photos is out.
        Assert.Equal((false, true), (piece.ActiveSelf, other.ActiveSelf));
    }

    [Fact]
    public void The_garage_is_the_garage_until_its_pause_and_then_again()
    {
        var game = TestGame.Start();
        var value = PlayerSituation.Of(game.Scene);
        Assert.Equal((Situation.Garage, KeyPlace.Garage), (value.Current, KeyMap.PlaceOf(game.Scene)));
        var interact = game.Object("Canvas/Interact");
        game.Tap(KeyMap.Back);
        // The pause takes the garage's key place away as well, just as it does on the road.
        Assert.Equal((Situation.Paused, (KeyPlace)0), (value.Current, KeyMap.PlaceOf(game.Scene)));
        Assert.False(interact.ActiveSelf);
        game.Tap(KeyMap.Back);
        Assert.Equal(Situation.Garage, value.Current);
        Assert.True(interact.ActiveSelf);
    }

    [Fact]
    public void On_the_test_track_the_keys_follow_getting_out_and_back_in()
    {
        var game = TestGame.Start(scene: TestTrackScene.BuildIndex);
        game.Run(1.2);
        Assert.Equal(KeyPlace.TrackDriving, KeyMap.PlaceOf(game.Scene));
        game.Tap(KeyMap.GetInOut);
        // The change is seen straight after the key press, before the 1.2 seconds of getting out
        // have run.
        Assert.Equal((Situation.OnFoot, KeyPlace.TrackOnFoot), (PlayerSituation.Of(game.Scene).Current, KeyMap.PlaceOf(game.Scene)));
        game.Run(1.2);
        GetBackIn(game);
        Assert.Equal(KeyPlace.TrackDriving, KeyMap.PlaceOf(game.Scene));
    }

    [Fact]
    public void The_value_changes_only_when_the_situation_does_and_a_pause_wins_over_everything()
    {
        // A bare value without a scene, which starts as Driving. Only its own rules are at work
        // here.
        var value = new PlayerSituation();
        var changes = new List<SituationChange>();
        value.Changed += changes.Add;
        value.OnFoot = true;
        // Setting a flag to what it already is raises no change.
        value.OnFoot = true;
        value.MapOpen = true;
        value.Paused = true;
        value.MapOpen = false;                       // under the pause: no change to be seen
        // The map was closed under the pause, so this falls back to OnFoot and not to MapOpen. The
        // walker's flag was set the whole time.
        value.Paused = false;
        Assert.Equal(
        [
            new(Situation.Driving, Situation.OnFoot), new(Situation.OnFoot, Situation.MapOpen),
            new(Situation.MapOpen, Situation.Paused), new(Situation.Paused, Situation.OnFoot),
        ], changes);
        // Is takes several situations joined together and is true when the current one, here
        // OnFoot, is among them.
        Assert.True(value.Is(Situation.OnFoot | Situation.Driving));
    }
}
