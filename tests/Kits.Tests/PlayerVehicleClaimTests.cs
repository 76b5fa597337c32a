/*
 * Checks who holds the registry's single player's place as cars arrive, are destroyed or are
 * registered by hand, and how the battery values are kept in range. The claim tests add cars to a
 * scene already running and then step a frame, because a waiting car takes over during a frame,
 * while an explicit registration counts at once.
 */
using TestSupport;
using System.Numerics;
using Engine;
using VehicleKit;

namespace Kits.Tests;

public class PlayerVehicleClaimTests
{
    [Fact]
    public void A_second_car_waits_for_the_players_place_and_takes_it_only_when_the_first_is_gone()
    {
        var game = TestHost.OnGround(scene => Build.Car(scene, Vector3.Zero));
        game.Run(0.1);
        var first = game.Registry.ActivePlayerVehicle!;
        var changes = new List<VehicleController?>();
        // Attached after the first car has claimed, so the list holds later changes only.
        game.Registry.PlayerVehicleChanged += changes.Add;

        var second = Build.Car(game.Scene, new Vector3(6, 0, 0));
        game.Frame();
        Assert.Same(first, game.Registry.ActivePlayerVehicle);

        game.Scene.Destroy(first.GameObject);
        game.Frame();
        Assert.Same(second, game.Registry.ActivePlayerVehicle);
        // One entry means the place went straight from the first car to the second, with no null
        // reported between.
        Assert.Equal([second], changes);
    }

    [Fact]
    public void Handing_the_place_over_is_at_once_and_a_car_that_is_not_the_players_never_claims_it()
    {
        var game = TestHost.OnGround(scene => Build.Car(scene, Vector3.Zero));
        game.Run(0.1);
        var parked = Build.Car(game.Scene, new Vector3(6, 0, 0), player: false);
        var other = Build.Car(game.Scene, new Vector3(-6, 0, 0));
        game.Registry.RegisterPlayerVehicle(other);
        Assert.Same(other, game.Registry.ActivePlayerVehicle);
        game.Scene.Destroy(other.GameObject);
        game.Frame();
        // The first car may take the place back here; only the parked one is ruled out.
        Assert.NotSame(parked, game.Registry.ActivePlayerVehicle);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_battery_is_brought_back_to_its_capacity_every_step_held_or_not(bool held)
    {
        VehicleController? car = null;
        // With no consumption, nothing drains the charge between the refill and the exact
        // comparison.
        var game = TestHost.OnGround(scene => { car = Build.Car(scene, Vector3.Zero); car.ConsumptionRate = 0f; });
        game.Run(0.2);
        if (held) car!.Body!.Hold("test");
        car!.BatteryCharge = 1667f;
        game.Frame();
        Assert.Equal(car.BatteryCapacity, car.BatteryCharge);
    }

    [Fact]
    public void A_charge_that_is_not_a_number_counts_as_empty()
    {
        VehicleController? car = null;
        var game = TestHost.OnGround(scene => { car = Build.Car(scene, Vector3.Zero); car.BatteryCharge = float.NaN; car.BatteryCapacity = float.NaN; });
        game.Run(0.2);
        Assert.Equal((0f, 0f), (car!.BatteryCharge, car.BatteryCapacity));
    }
}
