/*
 * Checks the road's traffic in three parts: the stored density setting, the cars parked along the
 * streets, and a pedestrian meeting a car. The density and parked-car scenes run the whole
 * gameplay scene through TestGame, starting from the profile that InBucuresti writes. The
 * pedestrian tests need no game: Person places one walker on a block, and the test calls Step
 * itself, passing the cars it should see as Mover values. That makes the timing exact, since a car
 * moves just as far as the loop moves it.
 */
using System.Numerics;
using Engine;
using Engine.Prefs;
using Game.Driving.Traffic;
using Game.Profile;
using Game.Settings;
using Game.World;
using TestSupport;

namespace Game.Tests.Driving;

public class TrafficDensityTests
{
    [Theory]
    [InlineData(null, TrafficDensitySetting.Medium)]    // a new player
    [InlineData(0, TrafficDensitySetting.Off)]
    [InlineData(1, TrafficDensitySetting.Low)]
    [InlineData(3, TrafficDensitySetting.High)]
    [InlineData(4, TrafficDensitySetting.Medium)]       // out of range reads as medium
    [InlineData(-1, TrafficDensitySetting.Medium)]
    public void A_stored_density_reads_as_itself_and_anything_else_as_medium(int? stored, int density)
    {
        var prefs = new MemoryPreferenceStore();
        // The null row writes nothing, so Read meets a store without the key; the other rows meet
        // a number, in range or out of it.
        if (stored is { } s) prefs.SetInt(ProfileKeys.TrafficDensity, s);
        Assert.Equal(density, TrafficDensitySetting.Read(prefs));
    }

    [Fact]
    public void A_density_read_as_text_is_medium()
    {
        var prefs = new MemoryPreferenceStore();
        // The text "0" would mean Off if it were parsed, so getting Medium shows that a value of
        // the wrong type is not converted.
        prefs.SetString(ProfileKeys.TrafficDensity, "0");
        Assert.Equal(TrafficDensitySetting.Medium, TrafficDensitySetting.Read(prefs));
    }

    [Fact]
    public void The_settings_row_on_the_road_sets_the_density_the_traffic_follows_and_the_profile_keeps()
    {
        var store = new MemoryPreferenceStore();
        var game = TestGame.Start(InBucuresti, scene: GameSetup.Gameplay, store: store, traffic: true);
        var traffic = game.First<Traffic>();
        game.Run(2);
        Assert.Equal(TrafficDensitySetting.Medium, traffic.Density);
        // The head count is compared with the table entry for the density, so retuning PeopleAt
        // does not break the test.
        Assert.Equal(Traffic.PeopleAt[TrafficDensitySetting.Medium], traffic.People);

        game.Press("PauseBut");
        game.Press("OpenSettings");
        game.Frame();
        Assert.True(game.Object("SetTrafficMEDIUM/Chosen").ActiveSelf);
        game.Press("SetTrafficOFF");
        game.Frame();
        Assert.True(game.Object("SetTrafficOFF/Chosen").ActiveSelf);
        game.Press("CloseSettings");
        game.Press("ResumedMenu");
        game.Run(1.5);
        // Both counts must fall to 0 during the same drive: switching off clears the people and
        // cars already on the road, once the two menus are closed and time runs again.
        Assert.Equal((TrafficDensitySetting.Off, 0, 0), (traffic.Density, traffic.People, traffic.Cars));
        Assert.Equal(0, store.GetInt(ProfileKeys.TrafficDensity));

        // The next drive starts with the stored choice.
        var again = TestGame.Start(scene: GameSetup.Gameplay, store: store, traffic: true);
        // This start shares the store but gets no profile preset. A missing key would read as
        // Medium, so Off here proves that the 0 was really written.
        again.Run(1.5);
        Assert.Equal((TrafficDensitySetting.Off, 0), (again.First<Traffic>().Density, again.First<Traffic>().People));
    }

    /// <summary>
    /// ParkedCarTests starts from this preset as well, so another car or spawn value here changes
    /// the scene of those tests too.
    /// </summary>
    internal static void InBucuresti(IPreferenceStore p)
    {
        p.SetInt(ProfileKeys.CarSel, 2);
        p.SetInt(ProfileKeys.SpawnOras, 1);
    }
}

public class ParkedCarTests
{
    [Fact]
    public void The_same_cars_park_in_the_same_places_on_every_drive_clear_of_junctions_and_places()
    {
        var keepClear = new List<Vector2> { WorldLayout.City(1).Center + new Vector2(45, 150) };
        // Two calls with the same input must give equal lists, in the same order; a random choice
        // without a fixed seed would fail here.
        var first = ParkedCars.Places(keepClear);
        var second = ParkedCars.Places(keepClear);
        Assert.Equal(first, second);
        // The lower bound also keeps the loop below from passing on an empty list.
        Assert.InRange(first.Count, 80, 400);
        foreach (var (at, _, _, _) in first)
        {
            Assert.True(Vector2.Distance(at, keepClear[0]) >= 14f);
            // First throws when no city matches, so a car placed out in the country fails here.
            var city = WorldLayout.Cities.First(c => Vector2.Distance(c.Center, at) < c.Size);
            // Moves the origin from the city's centre to its corner. Inside the city's square both
            // coordinates are then positive, which matters because % keeps the sign of its left
            // operand.
            var local = at - city.Center + new Vector2(city.Size / 2);
            // Along a street, and not at a crossing of two.
            float x = local.X % RoadNetwork.Street, z = local.Y % RoadNetwork.Street;
            // Distance to the nearest street line on each axis: a remainder 3 short of Street
            // counts as 3. The smaller offset belongs to the street the car is parked along, the
            // larger one to the nearest crossing street.
            float offX = MathF.Min(x, RoadNetwork.Street - x), offZ = MathF.Min(z, RoadNetwork.Street - z);
            Assert.True(MathF.Abs(MathF.Min(offX, offZ) - ParkedCars.KerbOffset) < 0.01f, $"{at} is not at the kerb");
            Assert.True(MathF.Max(offX, offZ) >= ParkedCars.ClearOfJunction - 0.01f, $"{at} stands at a junction");
        }
    }

    [Fact]
    public void A_parked_car_is_solid_and_never_the_players()
    {
        var game = TestGame.Start(TrafficDensityTests.InBucuresti, scene: GameSetup.Gameplay);
        var traffic = game.First<Traffic>();
        // Must hold first, because the checks over the parked colliders and controllers below also
        // pass when there are none.
        Assert.True(traffic.Parked > 0);
        var parked = game.Scene.Find("ParkedCars")!;
        Assert.All(parked.GetComponentsInChildren<Engine.Physics.BoxCollider>(), c => Assert.False(c.IsTrigger));
        Assert.Empty(parked.GetComponentsInChildren<VehicleKit.VehicleController>(includeHidden: true));
        Assert.Equal("Player", game.Registry.ActivePlayerVehicle!.GameObject.Tag);
    }
}

public class PedestrianTests
{
    /// <summary>
    /// Builds one walker on block 0 at the ring position nearest to the given point. Speed is 0, so
    /// a change of place comes from reacting to a car and not from walking on.
    /// </summary>
    static (TestHost Host, Pedestrian Person) Person(Vector2 at)
    {
        Pedestrian person = null!;
        var host = TestHost.Start(scene =>
        {
            person = scene.Create("Person").AddComponent<Pedestrian>();
            person.Block = Pavements.Blocks[0];
            person.Round = person.Block.Nearest(at);
            person.Speed = 0f;
            person.Joints = Game.Content.PersonFigure.Build(person.GameObject, Game.Content.PersonFigure.Walker);
            // Looked up after Build, which puts the figure under the person.
            person.Figure = person.Transform.Find("Figure")!.GameObject;
        });
        return (host, person);
    }

    [Theory]
    [InlineData(8f, 0f)]        // a car at 8 m/s heading straight at them
    [InlineData(14f, 0.5f)]     // faster, a little to one side
    [InlineData(20f, -0.8f)]    // fast, a little to the other side
    public void A_person_steps_aside_from_an_oncoming_car_and_is_never_run_over(float speed, float side)
    {
        var (host, person) = Person(Pavements.Blocks[0].At(10f).Point);
        host.Frame();
        // A tiny step without cars brings MapPosition up to date with Round before it is read as
        // the starting point.
        person.Step(0.001f, ReadOnlySpan<Mover>.Empty);
        var stand = person.MapPosition;
        var (_, along) = person.Block.At(person.Round);
        var across = new Vector2(along.Y, -along.X);
        // The car comes along the ring's line from 40 m away.
        var carAt = stand - along * 40f + across * side;
        float nearest = float.MaxValue;
        bool fell = false;
        // 600 steps of 1/60 s make 10 s. The slowest car covers 80 m in that time, so it starts 40
        // m short of the person and ends 40 m beyond.
        for (int i = 0; i < 600; i++)
        {
            carAt += along * speed / 60f;
            // The last two numbers return in the checks: 2.3 as the reach along the car, 0.9 as
            // the reach to its side.
            var car = new Mover(carAt, along * speed, along, 2.3f, 0.9f);
            person.Step(1f / 60f, new[] { car });
            // Collected over the whole run, since someone who fell early could be standing again
            // at the end.
            fell |= person.State == Pedestrian.Doing.Fallen;
            var rel = person.MapPosition - carAt;
            // The cross product with the unit direction gives the distance from the car's line:
            // with along (0, 1) and rel (1.2, 5) it is 1.2. It counts only while the person is
            // level with the car, within 2.3 m along it.
            float lateral = MathF.Abs(rel.X * along.Y - rel.Y * along.X);
            if (MathF.Abs(Vector2.Dot(rel, along)) < 2.3f) nearest = MathF.Min(nearest, lateral);
        }
        Assert.False(fell, "the person had to fall over");
        Assert.True(nearest > 0.9f, $"the car passed {nearest:0.00} m from the person's middle");
    }

    [Fact]
    public void A_car_that_still_reaches_a_person_knocks_them_over_clear_of_it_and_they_get_up()
    {
        var (host, person) = Person(Pavements.Blocks[0].At(10f).Point);
        host.Frame();
        person.Step(0.001f, ReadOnlySpan<Mover>.Empty);
        var stand = person.MapPosition;
        var (_, along) = person.Block.At(person.Round);
        // Out of nowhere, right on top of them.
        var car = new Mover(stand - along * 1f, along * 10f, along, 2.3f, 0.9f);
        // The car's middle is 1 m behind the person, already within its 2.3 m reach, so a single
        // step leaves no time to walk aside.
        person.Step(1f / 60f, new[] { car });
        Assert.Equal(Pedestrian.Doing.Fallen, person.State);
        var rel = person.MapPosition - car.Position;
        // The person stood on the car's line, at a distance of 0, so the same step that knocks
        // them over must also move them sideways beyond 0.9.
        Assert.True(MathF.Abs(rel.X * along.Y - rel.Y * along.X) > 0.9f, "the person lies under the car");
        // 120 steps are 2 s, the longest they may stay down once the road is empty.
        for (int i = 0; i < 120; i++) person.Step(1f / 60f, ReadOnlySpan<Mover>.Empty);
        Assert.NotEqual(Pedestrian.Doing.Fallen, person.State);
    }
}
