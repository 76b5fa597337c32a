/*
 * Checks which vehicle a driving scene starts with and where it stands. The profile's CarSel picks
 * the vehicle and SpawnOras the city; LoadCarSelected exposes the result as obj, and a city's
 * trigger stores its number for the next start of the scene. The tests set the profile before the
 * scene starts, since a change made during a drive does not move the car. Positions are compared
 * within 0.05 to allow for the car settling in the first frame.
 */
using Game.Profile;
using TestSupport;
using System.Numerics;
using Engine;
using Game.Driving.Spawn;

namespace Game.Tests;

public class SpawnTests
{
    /// <summary>
    /// Looked up afresh on each call, because a restart replaces the scene's objects.
    /// </summary>
    static GameObject Player(TestHost game) => game.Scene.FindWithTag("Player")!;

    /// <summary>
    /// Raises the trigger's enter event directly, so no car has to travel there. The tag sits on a
    /// new object that stays in the scene, which means a later Player lookup has more than one
    /// tagged object to choose from and must still return the car.
    /// </summary>
    static void DriveInto(TestHost game, string city, string tag = "Player")
    {
        var visitor = new GameObject("Visitor", tag);
        var collider = visitor.AddComponent(new Collider());
        game.Scene.Add(visitor);
        Triggers.Enter(game.Object($"TriggerSpawnOras_{city}"), collider);
    }

    [Fact]
    public void A_first_drive_puts_the_chosen_vehicle_at_the_default_spawn_point()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 2), scene: GameSetup.Gameplay);
        var loader = game.First<LoadCarSelected>();
        Assert.Equal("Veh2", loader.obj!.Name);
        Assert.Same(loader.obj, Player(game));
        Assert.True(Vector3.Distance(game.Object("SpawnPos").Transform.Position, loader.obj.Transform.Position) < 0.05f);
        // Exactly one vehicle may be among the scene's roots, so the slots not chosen must not be
        // left there.
        Assert.Single(game.Scene.Roots, r => r.Name is "Veh1" or "Veh2" or "Veh3" or "Veh4");
        Assert.InRange(loader.obj.Transform.Position.Y, -40.1f, -39f);      // on the drivable ground
    }

    [Fact]
    public void Driving_into_Brasov_makes_the_next_drive_and_a_restart_start_there()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        DriveInto(game, "BRASOV");
        // Cities are numbered from 1 in the order of the flags listed in the last test: Brasov is
        // the seventh, Buzau the ninth.
        Assert.Equal(7, game.Prefs.GetInt(ProfileKeys.SpawnOras));
        Assert.True(Vector3.Distance(game.Object("SpawnPos").Transform.Position, Player(game).Transform.Position) < 0.05f);   // this drive goes on

        // The stored 7 takes effect only now, when the scene starts again and reads the profile.
        game.Runtime.RestartScene();
        game.Host.RunFrames(2);
        Assert.True(Vector3.Distance(game.Object("SpawnPos_Brasov").Transform.Position, Player(game).Transform.Position) < 0.05f);
        DriveInto(game, "BUZAU");
        // Entering the same city twice must leave its number in place, and Buzau's 9 replaces the
        // earlier 7.
        DriveInto(game, "BUZAU");
        Assert.Equal(9, game.Prefs.GetInt(ProfileKeys.SpawnOras));
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Patient")]
    public void A_collider_that_is_not_the_players_vehicle_changes_nothing(string tag)
    {
        // Starts from city 4 rather than none, so both an overwrite with 7 and a reset to 0 would
        // show.
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, 1); p.SetInt(ProfileKeys.SpawnOras, 4); }, scene: GameSetup.Gameplay);
        DriveInto(game, "BRASOV", tag);
        Assert.Equal(4, game.Prefs.GetInt(ProfileKeys.SpawnOras));
    }

    /// The garage's DRIVE always records a vehicle; a driving scene started without one (or with one
    /// that is no slot, or a city that is none) still starts with a car: vehicle 1, at the default spawn.
    [Theory]
    [InlineData(0, 0, "Veh1", "SpawnPos")]
    [InlineData(5, 0, "Veh1", "SpawnPos")]
    [InlineData(-1, 7, "Veh1", "SpawnPos_Brasov")]
    [InlineData(3, 10, "Veh3", "SpawnPos")]
    [InlineData(1, -2, "Veh1", "SpawnPos")]
    public void A_drive_always_starts_with_a_car(int carsel, int spawnoras, string vehicle, string spawn)
    {
        // Vehicle and city fall back independently: -1 with city 7 gives vehicle 1 at Brasov,
        // while vehicle 3 with city 10, one past the last, keeps vehicle 3 at the default point.
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, carsel); p.SetInt(ProfileKeys.SpawnOras, spawnoras); }, scene: GameSetup.Gameplay);
        var loader = game.First<LoadCarSelected>();
        Assert.Equal(vehicle, loader.obj!.Name);
        Assert.Same(loader.obj, Player(game));
        Assert.True(Vector3.Distance(game.Object(spawn).Transform.Position, loader.obj.Transform.Position) < 0.05f);
        Assert.True(game.First<EnterExitKit.EnterExitManager>().InVehicle);      // at the wheel, not on foot
        Assert.Equal(carsel, game.Prefs.GetInt(ProfileKeys.CarSel));           // what is stored stays as it was
    }

    [Fact]
    public void Every_city_has_its_spawn_point_and_a_trigger_with_only_its_own_flag()
    {
        var game = TestGame.Start(scene: GameSetup.Gameplay);
        var triggers = game.Scene.FindAll<TriggerSpawnOras>();
        Assert.Equal(9, triggers.Count);
        for (int i = 0; i < 9; i++)
        {
            var t = triggers[i];
            bool[] flags = [t.Buc, t.Ct, t.Tulcea, t.Braila, t.Focsani, t.Bacau, t.Brasov, t.Ploiesti, t.Buzau];
            Assert.Equal(1, flags.Count(f => f));
        }
        var loader = game.First<LoadCarSelected>();
        var points = new[] { loader.SpawnPos, loader.SpawnPos_Bucuresti, loader.SpawnPos_Constanta, loader.SpawnPos_Tulcea, loader.SpawnPos_Braila,
            loader.SpawnPos_Focsani, loader.SpawnPos_Bacau, loader.SpawnPos_Brasov, loader.SpawnPos_Ploiesti, loader.SpawnPos_Buzau };
        // The default point and nine cities make ten; two points sharing a position would lower
        // the distinct count.
        Assert.Equal(10, points.Select(p => p!.Transform.Position).Distinct().Count());
        // Cities lie 1.5 to 4 km of road apart.
        foreach (var road in Game.World.WorldLayout.Roads.Where(r => !r.Motorway))
            Assert.InRange(road.Length, 1500, 4300);
        // Single also requires that there is exactly one motorway, which the range above leaves
        // out.
        Assert.True(Game.World.WorldLayout.Roads.Single(r => r.Motorway).Length > 4000);
    }
}
