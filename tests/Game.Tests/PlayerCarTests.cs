using System.Numerics;
using Engine;
using Game.Vehicles;
using TestSupport;

namespace Game.Tests;

/// The one way the features find the player's car.
public class PlayerCarTests
{
    [Fact]
    public void The_registrys_car_wins_over_any_other_tagged_car_and_a_tagged_object_stands_in_only_without_one()
    {
        VehicleKit.VehicleController? player = null;
        GameObject? stand = null;
        var game = TestHost.OnGround(scene =>
        {
            stand = scene.Create("StandIn", new Vector3(0, 0, 40), tag: PlayerCar.Tag);
            player = GameBuild.PlayerCar(scene, 1, new Vector3(0, 0, 0));
        });
        game.Frames(2);
        var parked = GameBuild.PlayerCar(game.Scene, 3, new Vector3(8, 0, 0));
        game.Frame();
        GameObject? last = null;
        Assert.Same(player, PlayerCar.Of(game.Scene));
        Assert.Same(player!.GameObject, PlayerCar.Find(game.Scene, ref last));
        Assert.Same(player.GameObject, last);

        // The player's car hidden (a car wash's tunnel, say): the object tagged "Player" found last
        // is kept, then the first shown one.
        player.GameObject.SetActive(false);
        Assert.Same(player.GameObject, last);
        var found = PlayerCar.Find(game.Scene, ref last);
        Assert.True(found is { Tag: PlayerCar.Tag, ActiveInHierarchy: true });
        Assert.NotSame(player.GameObject, found);

        GameObject? none = null;
        Assert.Null(PlayerCar.Find(null, ref none));
        Assert.Null(PlayerCar.Of(null));
        // The controller is still the registry's: a parked car never takes its place.
        Assert.Same(player, PlayerCar.Of(game.Scene));
        Assert.NotSame(parked, PlayerCar.Of(game.Scene));
    }

    [Fact]
    public void A_car_put_on_the_road_later_is_found_at_once()
    {
        var game = TestHost.OnGround(_ => { });
        game.Frame();
        GameObject? last = null;
        Assert.Null(PlayerCar.Find(game.Scene, ref last));
        Assert.Null(PlayerCar.Of(game.Scene));
        var car = GameBuild.PlayerCar(game.Scene, 2, Vector3.Zero);
        game.Frame();
        Assert.Same(car.GameObject, PlayerCar.Find(game.Scene, ref last));
        Assert.Same(car, PlayerCar.Of(game.Scene));
    }
}
