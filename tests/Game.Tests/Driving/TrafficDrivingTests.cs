/*
 * Checks how single traffic cars behave towards a stopped car, a crossing car and a police siren.
 * Each test starts the real game in Bucuresti with the traffic density off, teleports the player's
 * car onto a known lane and lets it settle for a second. It then spawns its own cars at chosen
 * distances and speeds and runs frames, watching gaps and reasons as they change. Distances along
 * a lane are metres from its first point, so the larger value is further ahead.
 */
using System.Numerics;
using Engine.Prefs;
using Game.Driving.Traffic;
using Game.Profile;
using Game.Settings;
using Game.Vehicles;
using Game.World;
using TestSupport;
using VehicleKit;
using Xunit.Abstractions;

namespace Game.Tests.Driving;

/// The traffic's manners, each with the traffic turned off and a car or two put on a Bucuresti street.
public class TrafficDrivingTests
{
    static TestHost Bucuresti(int slot = 2) => TestGame.Start(p =>
    {
        p.SetInt(ProfileKeys.CarSel, slot);
        p.SetInt(ProfileKeys.SpawnOras, 1);
        p.SetInt(ProfileKeys.TrafficDensity, TrafficDensitySetting.Off);
    }, scene: GameSetup.Gameplay);

    /// A straight street lane of Bucuresti between two crossings.
    static Lane Street(Func<Lane, bool>? also = null) => RoadGraph.World.Lanes.First(l =>
        l.Way.City == 1 && l.Kind == RoadKind.Street && l.Length > 85f && l.From.Degree == 4 && l.To.Degree == 4
        && MathF.Abs(l.Points[0].X - l.Points[^1].X) < 0.5f && (also?.Invoke(l) ?? true));

    /// <summary>
    /// Lanes live on a flat map whose Y is the world's Z. The yaw is Atan2(d.X, d.Y), so direction
    /// (0, 1) gives 0, facing +Z, and (1, 0) gives a quarter turn to +X. The car is set 0.3 m above
    /// the ground and drops onto its wheels.
    /// </summary>
    static void Put(VehicleController car, Lane lane, float along)
    {
        var (p, d) = lane.At(along);
        car.Body!.Teleport(new Vector3(p.X, WorldLayout.GroundHeight + 0.3f, p.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y)));
    }

    /// <summary>
    /// Centre distance less half of each length, which is bumper to bumper only while the two stand
    /// in line. Two 4.7 m cars with centres 10 m apart have a gap of 5.3 m.
    /// </summary>
    static float Gap(TrafficCar car, VehicleController other, float otherLength) =>
        Vector2.Distance(car.MapPosition, new Vector2(other.Transform.Position.X, other.Transform.Position.Z)) - car.Kind.Length / 2 - otherLength / 2;

    [Fact]
    public void A_car_keeps_its_gap_behind_a_car_stopped_in_its_lane()
    {
        var game = Bucuresti();
        var traffic = game.First<Traffic>();
        var player = game.Registry.ActivePlayerVehicle!;
        var lane = Street();
        Put(player, lane, 70f);
        game.Run(1);
        var car = traffic.SpawnOn(lane, 6f, TrafficModels.Saloon, speed: 10f);
        float nearest = float.MaxValue;
        for (int i = 0; i < 60 * 12; i++)
        {
            game.Frame();
            // The smallest gap is kept over the whole run, since a car could come too close and
            // still end at a good distance.
            nearest = MathF.Min(nearest, Gap(car, player, 4.7f));
        }
        Assert.True(car.Physical);
        // LastHit stays at negative infinity until a first hit, so this says the car never touched
        // anything.
        Assert.Equal(double.NegativeInfinity, car.LastHit);
        Assert.True(car.BodySpeed < 0.5f, $"still moving at {car.BodySpeed:0.0} m/s");
        Assert.InRange(Gap(car, player, 4.7f), 1.5f, 12f);
        Assert.True(nearest > 1.0f, $"came within {nearest:0.0} m");
    }

    [Fact]
    public void Two_cars_meeting_at_a_crossing_take_it_one_at_a_time()
    {
        var game = Bucuresti();
        var traffic = game.First<Traffic>();
        var north = Street(l => l.Points[^1].Y > l.Points[0].Y);
        var junction = north.To;
        // Picks a lane of another way that runs towards +X into the same junction, so the two
        // paths cross.
        var east = junction.Incoming.First(l => l.Way != north.Way && l.Points[^1].X > l.Points[0].X);
        Put(game.Registry.ActivePlayerVehicle!, north, MathF.Max(2f, north.Length - 70f));
        game.Run(1);
        // At 8 m/s the cars are 32 m and 30 m from the ends of their lanes, about 4 s and 3.75 s,
        // so without giving way they would arrive almost together.
        var a = traffic.SpawnOn(north, north.Length - 32f, TrafficModels.Hatchback, speed: 8f);
        var b = traffic.SpawnOn(east, east.Length - 30f, TrafficModels.Saloon, speed: 8f);
        float nearest = float.MaxValue;
        bool gaveWay = false;
        for (int i = 0; i < 60 * 14; i++)
        {
            game.Frame();
            nearest = MathF.Min(nearest, Vector2.Distance(a.MapPosition, b.MapPosition));
            // Latched, because the reason lasts only while a car is waiting.
            gaveWay |= a.Reason == "give way" || b.Reason == "give way";
        }
        Assert.True(gaveWay, "neither car gave way");
        Assert.True(nearest > 4f, $"the cars came within {nearest:0.0} m of each other");
        Assert.Equal((double.NegativeInfinity, double.NegativeInfinity), (a.LastHit, b.LastHit));
        // Both went on through.
        Assert.True(Vector2.Distance(a.MapPosition, junction.At) > 15f && Vector2.Distance(b.MapPosition, junction.At) > 15f);
    }

    [Fact]
    public void A_car_pulls_over_and_slows_for_the_police_siren_behind_and_drives_on_after()
    {
        var game = Bucuresti(slot: 3);
        var traffic = game.First<Traffic>();
        var police = game.Registry.ActivePlayerVehicle!;
        var lane = Street();
        Put(police, lane, 8f);
        game.Run(1);
        // The car starts 26 m ahead of the police car and gets a second of ordinary driving before
        // the siren comes on.
        var car = traffic.SpawnOn(lane, 34f, TrafficModels.Hatchback, speed: 7f);
        game.Run(1);
        police.GetComponent<PoliceSiren>()!.Mode = SirenMode.On;
        game.Run(6);
        var (_, _, off) = lane.Nearest(car.MapPosition);
        // Checks both the sideways shift the car reports and its measured distance from the lane's
        // line.
        Assert.True(car.PulledOver > 1.5f && off > 1.2f, $"moved over {off:0.0} m");
        Assert.True(car.BodySpeed < 3f, $"still at {car.BodySpeed:0.0} m/s");
        Assert.Equal(1, car.Lamps!.Indicating);

        police.GetComponent<PoliceSiren>()!.Mode = SirenMode.Off;
        game.Run(6);
        Assert.True(car.PulledOver < 0.3f);
        Assert.True(car.BodySpeed > 3f, $"did not drive on ({car.BodySpeed:0.0} m/s)");
    }
}
