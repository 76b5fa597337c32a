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
        Assert.Empty(KeyMap.Clashes(KeyMap.All).Select(c => $"{KeyMap.Name(c.Key)}: {c.A.Action} / {c.B.Action}"));
        // The check itself sees a clash: the camera key on the test track's control scheme as it was.
        var old = KeyMap.All.Append(new KeyBinding([Key.C], "next on-screen controls", KeyPlace.Track)).ToList();
        Assert.Contains(KeyMap.Clashes(old), c => c.Key == Key.C);
    }

    [Fact]
    public void The_kits_read_the_keys_the_map_lists()
    {
        Assert.Equal(KeyMap.CameraView, new VehicleCamera().ChangeViewKey);
        Assert.Equal(KeyMap.GetInOut, new EnterExitKit.EnterExitManager().InteractionKey);
        var listed = KeyMap.All.SelectMany(b => b.Keys).ToHashSet();
        Key[] driving = [.. VehicleKeys.Throttle, .. VehicleKeys.Brake, .. VehicleKeys.SteerLeft, .. VehicleKeys.SteerRight,
            VehicleKeys.Handbrake, VehicleKeys.GearUp, VehicleKeys.GearDown, VehicleKeys.Reset, VehicleKeys.Engine];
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
        Assert.Equal((scheme, VehicleCameraView.Hood), (kit.ControlScheme, rig.View));
        game.Tap(KeyMap.TrackControlScheme);
        Assert.Equal((scheme + 1) % ControlSchemes.Count, kit.ControlScheme);
        Assert.Equal(VehicleCameraView.Hood, rig.View);
    }

    [Fact]
    public void H_sounds_the_horn_while_held_on_the_road()
    {
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        var horn = game.Object("HornSound").Get<Engine.Audio.AudioSource>();
        horn.Clip = new Engine.Assets.SoundClip("beep", 22050, new short[22050]);
        game.Runtime.Input.SetKey(KeyMap.Horn, true);
        game.Frame();
        Assert.True(horn.IsPlaying);
        game.Runtime.Input.SetKey(KeyMap.Horn, false);
        game.Frame();
        Assert.False(horn.IsPlaying);
    }
}
