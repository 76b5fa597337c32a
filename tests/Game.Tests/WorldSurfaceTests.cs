/*
 * Drives a car over the finished world to check what its surfaces, its boundary and its road
 * recovery do to it. CarAt builds the world, sets the player's car down at a map point and lets it
 * settle; the tests then press keys or move the car and run the clock. Map points are Vector2
 * values whose Y is the world's Z, so a negative Y in a direction means south.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Game.Ui;
using Game.World;
using TestSupport;
using VehicleKit;

namespace Game.Tests;

public class WorldSurfaceTests
{
    /// The driving world and the player's car at a map point, heading along the yaw given.
    static (TestHost World, VehicleController Car) CarAt(Vector2 at, float yaw = 0f, int slot = 1)
    {
        VehicleController car = null!;
        var world = TestHost.Start(scene =>
        {
            WorldBuilder.Build(scene);
            // The car starts 0.1 m above the ground and drops onto its wheels during the
            // one-second run below.
            car = GameBuild.PlayerCar(scene, slot, new Vector3(at.X, WorldLayout.GroundHeight + 0.1f, at.Y), yaw);
        });
        // Selects the keyboard as the input, so that the keys the tests set reach the car.
        VehicleKitSettings.Of(world.Runtime).MainInputType = MainInputTypes.Keyboard;
        world.Run(1);
        return (world, car);
    }

    static float Ground(VehicleController car) => car.Transform.Position.Y - WorldLayout.GroundHeight;

    /// <summary>
    /// The city's south-west corner is (-260, -2360), so its streets run at x = -80, 10, 100 and z
    /// = -2090, -2000, -1910, among others. (-35, -2090) is on a street and midway between two
    /// crossings, while (89, -1955) is 11 m from the street at x = 100 and midway between two
    /// others.
    /// </summary>
    public static TheoryData<string, float, float, string> Places() => new()
    {
        { "on the road to Bucuresti", 0f, -600f, "Tarmac" },
        { "on the grass beside it", 40f, -600f, "Grass" },
        { "on the start lot", 10f, 10f, "Pavement" },
        // Bucuresti (520 m across, centre (0, -2100)): a street every 90 m from its south-west corner.
        { "on a city street", -35f, -2090f, "Tarmac" },
        { "on a city block", 89f, -1955f, "Pavement" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_wheel_stands_on_the_physics_material_of_the_surface_under_it(string where, float x, float z, string material)
    {
        var (_, car) = CarAt(new Vector2(x, z));
        Assert.All(car.Wheels, w =>
        {
            Assert.True(w.Grounded, where);
            Assert.Equal(material, PhysicsMaterial.Of(w.Ground).Name);
        });
    }

    [Fact]
    public void Grass_grips_less_and_drags_more_than_the_road()
    {
        static float SpeedAfter(Vector2 at, double seconds)
        {
            var (world, car) = CarAt(at, yaw: 90);
            world.Runtime.Input.SetKey(Key.W, true);
            world.Run(seconds);
            return car.Speed;
        }
        // East along the motorway, and beside it on the grass, 12 s of full throttle.
        float road = SpeedAfter(new Vector2(200, -2100), 12), grass = SpeedAfter(new Vector2(200, -2140), 12);
        // If the road allows 100 km/h, grass must stay below 80. The next check keeps it above 20,
        // so that a car can still drive off the grass.
        Assert.True(grass < road * 0.8f, $"grass {grass} km/h, road {road} km/h");
        Assert.True(grass > 20f, $"grass {grass} km/h");
    }

    [Fact]
    public void The_wall_round_the_world_stops_a_car_driving_at_it()
    {
        // 120 m from the eastern wall, on the open land south of the cities, heading east.
        var (world, car) = CarAt(new Vector2(WorldBuilder.BoundaryMax.X - 120, -4000), yaw: 90);
        world.Runtime.Input.SetKey(Key.W, true);
        float furthest = 0;
        for (int i = 0; i < 20 * 60; i++)
        {
            world.Frame();
            // The furthest point is kept frame by frame, because a car that bounced back would
            // hide a breach if only its last position were read.
            furthest = MathF.Max(furthest, car.Transform.Position.X);
        }
        Assert.True(furthest < WorldBuilder.BoundaryMax.X, $"reached x = {furthest}");
        Assert.True(Ground(car) > -1f, "the car stays on the land");
    }

    [Fact]
    public void A_car_that_falls_below_the_world_is_put_back_on_the_nearest_road()
    {
        var (world, car) = CarAt(new Vector2(30, -600));
        // Drops the car 60 m below ground level and well to the east of the road, so recovery has
        // to find the road and not just lift the car straight up.
        car.Body!.Teleport(new Vector3(300, WorldLayout.GroundHeight - 60, -600), System.Numerics.Quaternion.Identity);
        world.Frames(2);
        var p = car.Transform.Position;
        var (segment, nearest) = RoadNetwork.Nearest(new Vector2(p.X, p.Z));
        Assert.True(Vector2.Distance(nearest, new Vector2(p.X, p.Z)) < segment.Width / 2, $"at {p}");
        Assert.InRange(Ground(car), 0f, 2f);
        // Exactly one recovery: the place chosen must not set off another in the next frame.
        Assert.Equal(1, world.First<RoadRecovery>().Recoveries);
        world.Run(2);
        Assert.All(car.Wheels, w => Assert.Equal("Tarmac", PhysicsMaterial.Of(w.Ground).Name));
    }

    [Fact]
    public void T_puts_a_car_lost_on_the_grass_back_on_the_road_facing_along_it_but_not_while_paused()
    {
        // 60 m east of the road to Bucuresti, pointing roughly south (the road runs north–south there).
        var (world, car) = CarAt(new Vector2(60, -500), yaw: 160);
        world.Runtime.Time.Pause(PauseReasons.Menu);
        world.Tap(KeyMap.BackToRoad);
        // The car began at x = 60, so a value above 55 means it was not taken to the road.
        Assert.True(car.Transform.Position.X > 55f, "a paused game takes no keys");
        world.Runtime.Time.Resume(PauseReasons.Menu);

        world.Tap(KeyMap.BackToRoad);
        var p = car.Transform.Position;
        var (segment, nearest) = RoadNetwork.Nearest(new Vector2(p.X, p.Z));
        Assert.True(Vector2.Distance(nearest, new Vector2(p.X, p.Z)) < segment.Width / 2, $"at {p}");
        var along = segment.Direction;
        var forward = new Vector2(car.Transform.Forward.X, car.Transform.Forward.Z);
        // A segment may be laid out in either direction, so only the size of the dot product
        // counts; 0.99 allows about 8 degrees.
        Assert.True(MathF.Abs(Vector2.Dot(Vector2.Normalize(forward), along)) > 0.99f, "facing along the road");
        Assert.True(forward.Y < 0f, "still heading the way it was (south)");
        Assert.True(car.Transform.Up.Y > 0.99f);
    }
}
