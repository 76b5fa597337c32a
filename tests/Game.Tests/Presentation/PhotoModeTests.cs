/*
 * Exercises photo mode from the player's side: entering and leaving, what it does to the car, HUD
 * and camera view, and how the shutter names, saves and reports a picture. Road builds a scene
 * with HUD, car, rig and photo mode, and can take a FakeCapture in place of the real frame
 * capture. Tests then press buttons, tap keys or call the component, step frames, and read the
 * resulting state. The shutter tests also replace its environment lookup and, where names matter,
 * its clock, so paths are predictable and files land in temporary places.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Presentation.HudText;
using Game.Presentation.PhotoMode;
using Game.Ui;
using TestSupport;
using VehicleKit;

namespace Game.Tests;

public class PhotoModeTests
{
    /// <summary>
    /// Stands in for the renderer's capture and answers at once, inside the call. The path is
    /// recorded before the outcome is decided, so a failed attempt is counted too.
    /// </summary>
    sealed class FakeCapture : IFrameCapture
    {
        public readonly List<string> Paths = new();
        public bool Succeed = true;

        public void CaptureWorld(string path, Action<bool, string?> done)
        {
            Paths.Add(path);
            // Four bytes do not make a picture, but the file must really exist: the shutter's
            // choice of a free name depends on it.
            if (Succeed) File.WriteAllBytes(path, [137, 80, 78, 71]);
            done(Succeed, Succeed ? null : "the window is gone");
        }
    }

    static (TestHost Game, PhotoMode Photo, VehicleController Car, Hud Hud) Road(FakeCapture? capture = null)
    {
        PhotoMode? photo = null;
        VehicleController? car = null;
        Hud? hud = null;
        var options = new RuntimeOptions();
        // Set only when a test passes one; otherwise RuntimeOptions keeps its own setting.
        if (capture is not null) options.Capture = capture;
        options.Scenes.Add(new SceneDefinition(0, "Road", scene =>
        {
            Build.Ground(scene, 2000);
            hud = GameBuild.Hud(scene);
            car = GameBuild.PlayerCar(scene, 2, new Vector3(0, 0, 0));
            Build.Rig(scene);
            // Photo mode and the HUD effects are both composed onto an existing HUD, so the HUD
            // has to be created first.
            photo = PhotoModeHud.Compose(scene, hud);
            HudEffects.Compose(scene, hud);
        }));
        var game = TestHost.Start(options, 0);
        game.Frames(2);
        return (game, photo!, car!, hud!);
    }

    [Fact]
    public void Entering_while_the_car_moves_stops_it_dead_and_leaving_hands_it_back_to_physics()
    {
        var (game, photo, car, hud) = Road();
        car.Body!.Velocity = new Vector3(0, 0, 15);
        game.Frames(10);
        Assert.True(car.Body.Velocity.Z > 5);

        game.Press("PhotoBut");
        // Read after the press, so the second that follows measures only movement during photo
        // mode and not the rolling before it.
        var at = car.Transform.Position;
        game.Run(1.0);
        Assert.True(photo.IsOn);
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 1e-3f, "the car moved in photo mode");
        // Kinematic is what keeps the car still: physics no longer moves it, whatever speed it
        // had.
        Assert.True(car.Body.IsKinematic);
        Assert.False(hud.Interact.ActiveSelf);
        Assert.False(hud.Dashboard.GameObject.ActiveSelf);
        Assert.False(hud.Controls.GameObject.ActiveSelf);
        Assert.True(game.Object("BackButton").ActiveSelf);

        game.Press("BackButton");
        Assert.False(photo.IsOn);
        Assert.False(car.Body.IsKinematic);
        Assert.True(hud.Interact.ActiveSelf);
        Assert.True(hud.Dashboard.GameObject.ActiveSelf);
        Assert.Equal(DashboardDisplayTypes.Full, hud.Dashboard.DisplayType);
        Assert.False(game.Object("BackButton").ActiveSelf);
        // Proves that physics has the car again and not just that the flag is cleared: 20 frames
        // at 10 m/s, about a third of a second, would carry it some 3 metres, well over the 1
        // metre asked for.
        car.Body.Velocity = new Vector3(0, 0, 10);
        game.Frames(20);
        Assert.True(car.Transform.Position.Z > at.Z + 1f, "the car did not move again after photo mode");
    }

    [Fact]
    public void Entering_twice_is_entering_once_and_leaving_without_entering_only_shows_the_hud()
    {
        var (game, photo, car, hud) = Road();
        // Leaving without having entered must not disturb the car or hide the HUD, even when done
        // twice.
        photo.ExitPhotoMode();
        photo.ExitPhotoMode();
        Assert.True(hud.Interact.ActiveSelf);
        Assert.False(car.Body!.IsKinematic);
        photo.EnterPhotoMode();
        // The second entry must not stack another hold on the car, since the single exit below has
        // to free it completely.
        photo.EnterPhotoMode();
        game.Frames(2);
        photo.ExitPhotoMode();
        Assert.False(car.Body.IsKinematic);
        Assert.True(hud.Interact.ActiveSelf);
    }

    [Fact]
    public void Without_a_player_photo_mode_still_hides_and_shows_the_hud()
    {
        PhotoMode? photo = null;
        Hud? hud = null;
        var game = TestHost.OnGround(scene =>
        {
            hud = GameBuild.Hud(scene);
            photo = PhotoModeHud.Compose(scene, hud);
        });
        game.Frame();
        photo!.EnterPhotoMode();
        game.Frames(2);
        Assert.False(hud!.Interact.ActiveSelf);
        // With no car in the scene the reference stays null, and both entering and leaving must
        // cope with that.
        Assert.Null(photo.theCar);
        photo.ExitPhotoMode();
        Assert.True(hud.Interact.ActiveSelf);
    }

    /// <summary>
    /// Holds are kept by name, and the body stays kinematic while one remains. Photo mode may drop
    /// only its own; if it simply cleared the kinematic flag on leaving, the car would roll off in
    /// the middle of a wash.
    /// </summary>
    [Fact]
    public void Leaving_photo_mode_never_lets_go_of_a_car_a_wash_holds()
    {
        var (game, photo, car, _) = Road();
        car.Body!.Hold("car wash");
        photo.EnterPhotoMode();
        photo.ExitPhotoMode();
        Assert.True(car.Body.IsKinematic);
        car.Body.Release("car wash");
        Assert.False(car.Body.IsKinematic);
    }

    [Fact]
    public void Photo_mode_turns_to_the_orbit_and_gives_the_view_back()
    {
        var (game, photo, _, _) = Road();
        var rig = game.First<VehicleKit.VehicleCamera>();
        game.Frame();
        // The cockpit view is chosen because it differs from the orbit, so both the change on
        // entering and the return on leaving are visible. No frame runs in between: the view
        // switches within the calls.
        rig.SetView(VehicleCameraView.Hood);
        photo.EnterPhotoMode();
        Assert.Equal(VehicleCameraView.ThirdPerson, rig.View);
        photo.ExitPhotoMode();
        Assert.Equal(VehicleCameraView.Hood, rig.View);
    }

    [Fact]
    public void P_goes_in_and_out_and_resuming_a_pause_made_in_photo_mode_ends_it()
    {
        var (game, photo, car, hud) = Road();
        game.Tap(KeyMap.PhotoMode);
        Assert.True(photo.IsOn);
        game.Tap(KeyMap.PhotoMode);
        Assert.False(photo.IsOn);
        game.Tap(KeyMap.PhotoMode);
        // Photo mode is on and its HUD part is hidden at this point. Something else showing that
        // part again is the signal to end, noticed on the next frame, and the car must be let go
        // as well.
        hud.Interact.SetActive(true);               // the pause menu's resume brings the HUD back
        game.Frame();
        Assert.False(photo.IsOn);
        Assert.False(car.Body!.IsKinematic);
        game.Runtime.Time.Pause("test");
        game.Tap(KeyMap.PhotoMode);                 // not while the game is stopped
        Assert.False(photo.IsOn);
    }

    [Fact]
    public void Emoji_pressed_in_photo_mode_do_nothing_harmful()
    {
        var (game, photo, _, _) = Road();
        var emoji = game.First<PlayEmoji>();
        photo.EnterPhotoMode();
        // canpress staying true shows that no emoji was started by the key.
        game.Tap(KeyMap.Emojis[0]);                  // the keys work only while the buttons show
        Assert.True(emoji.canpress);
        // This goes round the hidden button. After the emoji's full time canpress must be true
        // again, or emojis would stay blocked once the HUD returns, and the picture must not be
        // left showing.
        emoji.PlayEmoji2();                          // a bound button pressed anyway
        game.Run(PlayEmoji.Seconds + 0.1);
        Assert.True(emoji.canpress);
        photo.ExitPhotoMode();
        Assert.False(game.Object("Emoji2").ActiveSelf);
    }

    [Fact]
    public void The_shutter_saves_the_world_picture_in_the_pictures_folder_and_says_where()
    {
        var capture = new FakeCapture();
        var (game, photo, _, _) = Road(capture);
        var pictures = Directory.CreateTempSubdirectory("drumuri-pictures-").FullName;
        try
        {
            var shutter = game.First<PhotoShutter>();
            shutter.Environment = name => name == "XDG_PICTURES_DIR" ? pictures : null;
            // A frozen clock makes the file name predictable and puts the second photo in the same
            // second as the first.
            shutter.Clock = () => new DateTime(2026, 5, 1, 14, 3, 22);
            photo.EnterPhotoMode();
            game.Tap(KeyMap.TakePhoto);
            game.Frame();
            var expected = Path.Combine(pictures, "drumuri", "drumuri-2026-05-01_14-03-22.png");
            Assert.Equal([expected], capture.Paths);
            Assert.True(File.Exists(expected));
            Assert.Equal($"Photo saved: {expected}", game.TextOf("PhotoMessage"));
            Assert.True(game.Object("PhotoMessage").ActiveSelf);

            game.Press("TakePhotoBut");              // the same second again: a name of its own
            game.Frame();
            // The first file already exists, so the name gets -2 and the earlier photo is not
            // overwritten.
            Assert.Equal(Path.Combine(pictures, "drumuri", "drumuri-2026-05-01_14-03-22-2.png"), capture.Paths[^1]);
            game.Run(PhotoShutter.MessageSeconds + 0.2);
            Assert.False(game.Object("PhotoMessage").ActiveSelf);
        }
        finally { Directory.Delete(pictures, recursive: true); }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_a_clear_message_and_the_game_goes_on()
    {
        var capture = new FakeCapture();
        var (game, photo, _, _) = Road(capture);
        // A folder cannot be created beneath a plain file, so the shutter fails before it ever
        // asks for a capture, and Paths stays empty.
        var blocker = Path.GetTempFileName();          // a file where the pictures folder should be
        try
        {
            var shutter = game.First<PhotoShutter>();
            shutter.Environment = name => name == "XDG_PICTURES_DIR" ? blocker : null;
            photo.EnterPhotoMode();
            shutter.TakePhoto();
            game.Frame();
            Assert.Empty(capture.Paths);
            // Only the start is compared, which leaves the rest of the message free to vary.
            Assert.StartsWith($"Could not save the photo: the folder {Path.Combine(blocker, "drumuri")} cannot be written", game.TextOf("PhotoMessage"));
            photo.ExitPhotoMode();
            game.Frames(5);
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void A_picture_that_does_not_come_is_said_so()
    {
        // Here the folder is fine and the capture itself fails, so the reason handed to the
        // callback has to reach the player's message.
        var capture = new FakeCapture { Succeed = false };
        var (game, photo, _, _) = Road(capture);
        var pictures = Directory.CreateTempSubdirectory("drumuri-pictures-").FullName;
        try
        {
            var shutter = game.First<PhotoShutter>();
            shutter.Environment = name => name == "XDG_PICTURES_DIR" ? pictures : null;
            photo.EnterPhotoMode();
            shutter.TakePhoto();
            game.Frame();
            Assert.Equal("Could not save the photo: the window is gone.", game.TextOf("PhotoMessage"));
        }
        finally { Directory.Delete(pictures, recursive: true); }
    }

    [Theory]
    [InlineData("/data/pics", "/home/ana", "/data/pics/drumuri")]
    [InlineData("pics", "/home/ana", "/home/ana/Pictures/drumuri")]        // a relative folder does not count
    [InlineData(null, "/home/ana", "/home/ana/Pictures/drumuri")]
    [InlineData("  ", "/home/ana", "/home/ana/Pictures/drumuri")]
    public void Photos_go_to_the_pictures_folder_in_a_drumuri_folder(string? pictures, string home, string folder)
    {
        // The lookup is a plain function, so no real environment variable is read or changed. A
        // null, blank or relative pictures folder falls back to Pictures under HOME, without
        // counting as a problem.
        var found = PhotoFolder.Resolve(name => name switch { "XDG_PICTURES_DIR" => pictures, "HOME" => home, _ => null }, out var problem);
        Assert.Null(problem);
        Assert.Equal(folder, found);
    }
}
