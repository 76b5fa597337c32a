using System.Numerics;
using Engine;
using Game.Driving.Spawn;
using Game.Profile;
using TestSupport;

namespace Game.Tests;

public class DriveLaunchTests
{
    /// DRIVE in the garage, the launch's covers shown for their five seconds, and the drive's first
    /// two seconds; the road composed while the loading picture shows, or when it loads.
    static TestHost Drive(bool composeAhead)
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.Cash, 700); p.SetInt(ProfileKeys.SpawnOras, 3); });
        game.Runtime.ComposeAhead = composeAhead;
        game.Press("Select1");
        Assert.True(game.RunUntil(() => game.Object("LoadingScreen").ActiveSelf, 2.5));
        if (composeAhead)
        {
            // The road is being composed on a worker while the picture shows.
            for (int i = 0; i < 10_000 && game.Runtime.PreparedScene is null; i++) Thread.Sleep(1);
            Assert.Equal("Gameplay", game.Runtime.PreparedScene?.Name);
            Assert.Equal("CarSelection", game.Scene.Name);
        }
        else Assert.Null(game.Runtime.PreparedScene);
        Assert.True(game.RunUntil(() => game.Scene.Name == "Gameplay", 3.5));
        game.Run(2);
        return game;
    }

    static IEnumerable<string> Contents(Scene scene) =>
        scene.Walk().Select(go => $"{go.Name} {go.Transform.Position} {string.Join(",", go.Components.Select(c => c.GetType().Name))}");

    [Fact]
    public void A_drive_composed_while_the_loading_picture_shows_is_the_drive_composed_on_load()
    {
        var ahead = Drive(composeAhead: true);
        var onLoad = Drive(composeAhead: false);

        Assert.Equal(Contents(onLoad.Scene), Contents(ahead.Scene));
        var car = ahead.First<LoadCarSelected>().obj!;
        Assert.Equal("Veh1", car.Name);
        Assert.True(Vector3.Distance(ahead.Object("SpawnPos_Tulcea").Transform.Position, car.Transform.Position) < 1f);
        Assert.Equal(onLoad.First<LoadCarSelected>().obj!.Transform.Position, car.Transform.Position);
        Assert.Equal(700, Wallet.Of(ahead.Scene).Stored);
    }
}
