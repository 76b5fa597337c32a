/*
 * Checks the key map both as plain data and against running scenes. The data tests look for
 * clashing bindings and compare the map with the keys the vehicle kit reads; the scene tests start
 * a game, press keys and compare what changed. Road and State serve the photo-mode and on-foot
 * tests: Road gives a started drive whose horn can play, and State flattens what the road's keys
 * change into one string. Those tests then hold KeyMap.PlaceOf and KeyMap.WorksIn, the map's own
 * answers, against the behaviour seen.
 */
using Engine.Input;
using Engine.UI;
using Game.Scenes;
using Game.Ui;
using TestSupport;
using VehicleKit;

namespace Game.Tests;

public class KeyMapTests
{
    [Fact]
    public void No_two_bindings_share_a_key_where_both_work()
    {
        // Clashes become text before the assertion, so a failure prints the key and both actions.
        Assert.Empty(KeyMap.Clashes(KeyMap.All).Select(c => $"{KeyMap.Name(c.Key)}: {c.A.Action} / {c.B.Action}"));
        // The check itself sees a clash: the camera key on the test track's control scheme as it was.
        var old = KeyMap.All.Append(new KeyBinding([Key.C], "next on-screen controls", KeyPlace.Track)).ToList();
        // All has just been shown free of clashes, so a clash on C can only come from the appended
        // line. Without this step a Clashes that found nothing at all would pass.
        Assert.Contains(KeyMap.Clashes(old), c => c.Key == Key.C);
    }

    [Fact]
    public void The_kits_read_the_keys_the_map_lists()
    {
        // Freshly built kit objects show their default keys, so a default changed on one side only
        // fails here.
        Assert.Equal(KeyMap.CameraView, new VehicleCamera().ChangeViewKey);
        Assert.Equal(KeyMap.GetInOut, new EnterExitKit.EnterExitManager().InteractionKey);
        var listed = KeyMap.All.SelectMany(b => b.Keys).ToHashSet();
        Key[] driving = [.. VehicleKeys.Throttle, .. VehicleKeys.Brake, .. VehicleKeys.SteerLeft, .. VehicleKeys.SteerRight,
            VehicleKeys.Handbrake, VehicleKeys.GearUp, VehicleKeys.GearDown, VehicleKeys.Reset, VehicleKeys.Engine];
        // The check runs one way: each driving key must be listed, while the map may list keys
        // that do not drive.
        Assert.All(driving, k => Assert.Contains(k, listed));
        Assert.DoesNotContain(Key.E, driving);                      // E gets in and out, it shifts no gear
        Assert.DoesNotContain(Key.Q, driving);
    }

    public static TheoryData<int> Scenes() => new() { GameSetup.CarSelection, GameSetup.Gameplay, TestTrackScene.BuildIndex };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void F1_shows_every_key_of_the_map_and_Escape_closes_the_list(int scene)
    {
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: scene);
        Assert.False(game.Object("HelpScreen").ActiveSelf);
        game.Tap(KeyMap.Help);
        Assert.True(game.Object("HelpScreen").ActiveInHierarchy);
        var rows = game.Scene.FindAll<Text>().Where(t => t.Name == "Keys").Select(t => t.Value).ToList();
        // The comparison covers order and count, and the expected list is the whole map in all
        // three scenes, so a row left out, added or moved fails.
        Assert.Equal(KeyMap.All.Select(b => b.KeysText), rows);
        Assert.Contains(rows, r => r.Contains("Left Shift"));
        game.Tap(KeyMap.Back);
        Assert.False(game.Object("HelpScreen").ActiveSelf);
        Assert.False(game.Runtime.Time.IsPaused);                   // Escape closed the list, it did not pause
    }

    [Fact]
    public void On_the_test_track_O_changes_the_on_screen_controls_and_C_only_the_camera_view()
    {
        var game = TestGame.Start(scene: TestTrackScene.BuildIndex);
        var kit = VehicleKitSettings.Of(game.Runtime);
        var rig = game.First<VehicleCamera>();
        int scheme = kit.ControlScheme;
        game.Tap(KeyMap.CameraView);
        // Both values are compared at once: C must move the view to Hood and leave the control
        // scheme alone.
        Assert.Equal((scheme, VehicleCameraView.Hood), (kit.ControlScheme, rig.View));
        game.Tap(KeyMap.TrackControlScheme);
        // The scheme steps on by one and wraps: with a count of 3, scheme 2 would go to 0.
        Assert.Equal((scheme + 1) % ControlSchemes.Count, kit.ControlScheme);
        Assert.Equal(VehicleCameraView.Hood, rig.View);
    }

    [Fact]
    public void H_sounds_the_horn_while_held_on_the_road()
    {
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        var horn = game.Object("HornSound").Get<Engine.Audio.AudioSource>();
        horn.Clip = new Engine.Assets.SoundClip("beep", 22050, new short[22050]);
        // The key is set down and left down, then a frame runs so the game reads it; the release
        // needs its own frame too.
        game.Runtime.Input.SetKey(KeyMap.Horn, true);
        game.Frame();
        Assert.True(horn.IsPlaying);
        game.Runtime.Input.SetKey(KeyMap.Horn, false);
        game.Frame();
        Assert.False(horn.IsPlaying);
    }

    /// The road a moment in, with the car's horn given a sound to play.
    static TestHost Road()
    {
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        game.Object("HornSound").Get<Engine.Audio.AudioSource>().Clip = new Engine.Assets.SoundClip("beep", 22050, new short[22050]);
        game.Run(1.5);
        return game;
    }

    /// What each of the road's own keys changes, read after a press: the same before and after means
    /// the key did nothing.
    static string State(TestHost game)
    {
        // The on-foot test calls this as well, so the car must still be the active player vehicle
        // after the player gets out; a null would throw on the next lines.
        var car = game.Registry.ActivePlayerVehicle!;
        // Starting and running count as one engine state, so an engine that finishes starting
        // between two readings does not pass for the effect of a key.
        return string.Join(" ",
            $"cruise={car.PermanentThrottle}",
            $"horn={game.Object("HornSound").Get<Engine.Audio.AudioSource>().IsPlaying}",
            $"back={game.First<Game.World.RoadRecovery>().Recoveries}",
            $"view={game.First<VehicleCamera>().View}",
            $"engine={car.EngineRunning || car.EngineStarting}",
            $"gear={car.Gear}",
            $"map={game.First<Game.Presentation.Minimap.FullMap>().IsOpen}");
    }

    [Theory]
    [InlineData(Key.K)]
    [InlineData(Key.H)]
    [InlineData(Key.T)]
    [InlineData(Key.C)]
    [InlineData(Key.I)]
    [InlineData(Key.R)]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.M)]
    public void In_photo_mode_the_driving_keys_do_nothing(Key key)
    {
        var game = Road();
        game.Tap(KeyMap.PhotoMode);
        Assert.Equal(KeyPlace.RoadPhoto, KeyMap.PlaceOf(game.Scene));
        var car = game.Registry.ActivePlayerVehicle!;
        // Read after photo mode is on, so whatever entering it changes is not blamed on the key.
        var (before, at) = (State(game), car.Transform.Position);
        game.Tap(key);
        game.Run(0.2);
        Assert.Equal(before, State(game));
        // State holds no position, so movement is checked apart, with a centimetre of slack.
        Assert.True(System.Numerics.Vector3.Distance(at, car.Transform.Position) < 0.01f);
        Assert.False(KeyMap.WorksIn(key, KeyPlace.RoadPhoto));
        // Back on the road the car takes its keys again.
        game.Tap(KeyMap.PhotoMode);
        Assert.Equal(KeyPlace.RoadDriving, KeyMap.PlaceOf(game.Scene));
        Assert.True(car.CanControl);
    }

    [Theory]
    [InlineData(Key.K, false)]
    [InlineData(Key.H, false)]
    [InlineData(Key.T, false)]
    [InlineData(Key.M, true)]
    public void On_foot_only_the_keys_listed_for_walking_work(Key key, bool works)
    {
        var game = Road();
        game.Tap(KeyMap.GetInOut);
        // Getting out takes time; the place is asserted next, so this wait must outlast it.
        game.Run(1.2);
        Assert.Equal(KeyPlace.RoadOnFoot, KeyMap.PlaceOf(game.Scene));
        Assert.Equal(works, KeyMap.WorksIn(key, KeyPlace.RoadOnFoot));
        var before = State(game);
        game.Runtime.Input.SetKey(key, true);
        game.Frame();
        // Read while the key is down, because the horn sounds only while held and a reading after
        // the release would miss it.
        var during = State(game);
        game.Runtime.Input.SetKey(key, false);
        game.Frame();
        Assert.Equal(works, before != during);
    }

    [Fact]
    public void The_places_are_told_by_the_scene_and_what_the_player_does()
    {
        Assert.Equal(KeyPlace.Garage, KeyMap.PlaceOf(TestGame.Start().Scene));
        Assert.Equal(KeyPlace.TrackDriving, KeyMap.PlaceOf(TestGame.Start(scene: TestTrackScene.BuildIndex).Scene));
        // With no scene the answer is the zero value, not an exception.
        Assert.Equal((KeyPlace)0, KeyMap.PlaceOf(null));
        // Every key listed works somewhere, and a key works exactly where its lines say.
        foreach (var binding in KeyMap.All)
            foreach (var key in binding.Keys)
                Assert.True(KeyMap.WorksIn(key, binding.Where));
        // The loop above only asks for yes; these lines show that WorksIn also answers no.
        Assert.False(KeyMap.WorksIn(KeyMap.Horn, KeyPlace.RoadOnFoot));
        Assert.True(KeyMap.WorksIn(KeyMap.TakePhoto, KeyPlace.RoadPhoto));
        Assert.False(KeyMap.WorksIn(KeyMap.TakePhoto, KeyPlace.RoadDriving));
        // Each line says where in words a player reads, never the place's own name.
        Assert.All(KeyMap.All, b => Assert.DoesNotMatch("road(driving|onfoot|photo)|track(driving|onfoot)|,[^ ]", b.WhereText));
    }
}
