/*
 * Tests RouteGuide in the real gameplay scene: choosing a target, the directions shown, the assist
 * that drives, and the route on the minimap and the whole map. Road starts a game and hands back
 * the guide and the player's car. A target is then set through a GuideTo method or a click, a
 * frame or more is run so the panels and maps catch up, and the results are read from the guide,
 * the car and the named objects of the interface. Several tests place the car by hand to reach a
 * situation without driving there.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Game.Driving.Guidance;
using Game.Presentation.Minimap;
using Game.Profile;
using Game.Rewards.Missions;
using Game.Situations;
using Game.Ui;
using Game.World;
using TestSupport;

namespace Game.Tests.Roads;

public class RouteGuideTests
{
    /// <summary>
    /// The spawn has to be in the profile before the game starts, as that is when the car is
    /// placed. The one second after it lets the car settle.
    /// </summary>
    static (TestHost Game, RouteGuide Guide, VehicleKit.VehicleController Car) Road(int spawn = 0)
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, 1); p.SetInt(ProfileKeys.SpawnOras, spawn); }, scene: GameSetup.Gameplay);
        game.Run(1);
        return (game, game.First<RouteGuide>(), game.Registry.ActivePlayerVehicle!);
    }

    static IReadOnlyList<string> Toasts(TestHost game) => game.First<HudToasts>().Shown;

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Cities are numbered 1 to 9, so 0 and 10 are the nearest wrong numbers on either side; the
    /// largest int would overflow if one were added to it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void A_city_number_out_of_range_is_refused_with_a_notice_and_no_route(int city)
    {
        var (game, guide, _) = Road();
        guide.GuideToCity(city);
        game.Frame();
        Assert.Null(guide.Route);
        Assert.Equal("", guide.Target);
        Assert.Contains(Toasts(game), t => t.StartsWith("No city number", StringComparison.Ordinal));
        Assert.False(game.Object("RoutePanel").ActiveSelf);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(9000f, 0f)]          // out at sea, past the wall
    [InlineData(0f, -20000f)]
    public void A_place_outside_the_world_is_refused(float x, float z)
    {
        var (game, guide, _) = Road();
        // A valid route is set first, to show that a refused place neither replaces nor clears it.
        guide.GuideToCity(7);
        var before = guide.Route;
        guide.GuideToPoint(new Vector2(x, z));
        game.Frame();
        Assert.Same(before, guide.Route);            // the route there was stays
        Assert.Contains("That place is outside the map", Toasts(game));
    }

    [Fact]
    public void A_place_inside_a_building_or_in_a_field_snaps_to_the_nearest_road()
    {
        var (game, guide, _) = Road();
        // The hospital's middle, then a field far from every road.
        foreach (var place in new[] { MissionList.HospitalAt, new Vector2(-2500, -3000) })
        {
            // The second place is set while the first route still stands, so replacing a route is
            // covered as well.
            guide.GuideToPoint(place);
            game.Frame();
            var route = guide.Route!;
            var end = route.Points[^1];
            // The expected end comes from the graph itself, so the test does not depend on where
            // the roads near these places run.
            var nearest = RoadGraph.World.NearestLane(place)!.Value;
            Assert.True(Vector2.Distance(end, nearest.Point) < 8f, $"ends at {end}, the road nearest {place} is at {nearest.Point}");
            Assert.NotEqual("", guide.Target);
        }
    }

    [Fact]
    public void The_next_turn_shows_with_its_distance_and_what_is_left_of_the_route()
    {
        var (game, guide, car) = Road();
        guide.GuideToCity(8);
        game.Frame();
        // The drive starts facing away from Ploiesti: turn round first.
        Assert.Equal("make a U-turn", guide.Instruction);
        Assert.True(game.Object("RoutePanel").ActiveInHierarchy);
        Assert.Matches(@"^\d+\.\d km · \d+ min · PLOIESTI$", game.TextOf("RouteSummary"));
        guide.AutoDriveOn();
        // Long enough for the assist to finish the U-turn, after which the next instruction is the
        // turn onto DN1.
        game.Run(3);
        // The number of metres is left open, because it depends on how far the car got in those
        // seconds.
        Assert.Matches(@"^in \d+ m turn left onto DN1$", guide.Instruction);
        Assert.Equal(guide.Instruction, game.TextOf("RouteInstruction"));
        Assert.InRange(guide.Remaining, 2000f, guide.Route!.Length);
    }

    [Fact]
    public void Leaving_the_route_plans_it_again_within_a_second()
    {
        var (game, guide, car) = Road();
        guide.GuideToCity(1);
        game.Frame();
        var first = guide.Route!;
        // Put the car on the road to Ploiesti, well off the route south.
        var lane = RoadGraph.World.NearestLane(new Vector2(-700, 500))!.Value;
        var (at, d) = lane.Lane.At(lane.Along);
        // The turn about Y comes from Atan2(X, Z), so a lane towards +Z gives 0 and one towards +X
        // gives 90 degrees. The car is set 0.6 m above the ground and drops onto its wheels.
        car.PlaceAt(new Vector3(at.X, WorldLayout.GroundHeight + 0.6f, at.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y)));
        game.Run(1.0);
        // A new route object shows that it was planned again; the check below it shows that it
        // starts from where the car now is, and the last that the target is kept.
        Assert.NotSame(first, guide.Route);
        Assert.True(Vector2.Distance(guide.Route!.Points[0], at) < 10f);
        Assert.Equal("BUCURESTI", guide.Target);
    }

    [Fact]
    public void Steering_braking_or_accelerating_gives_the_car_back_at_once()
    {
        // Each key gets a game of its own, since a key press ends the assist.
        foreach (var key in new[] { Key.W, Key.S, Key.A, Key.Right, Key.Space })
        {
            var (game, guide, car) = Road();
            guide.GuideToCity(1);
            guide.AutoDriveOn();
            game.Run(2);
            // The assist must hold a moving car before the key goes down; otherwise the checks
            // after it would pass without the key doing anything.
            Assert.True(car.ExternalControl);
            Assert.True(car.Speed > 5f);
            game.Runtime.Input.SetKey(key, true);
            game.Frame();
            Assert.False(guide.AutoDrive, $"{key} did not take over");
            Assert.False(car.ExternalControl);
            Assert.NotNull(guide.Route);          // the route stays for the player to follow
            game.Runtime.Input.SetKey(key, false);
        }
    }

    [Fact]
    public void The_assist_and_the_directions_rest_in_photo_mode_on_foot_and_with_the_car_on_its_roof()
    {
        var (game, guide, car) = Road();
        guide.GuideToCity(1);
        guide.AutoDriveOn();
        game.Run(1);
        // The flags are set directly on the situation the guide reads, so neither photo mode nor
        // walking has to be entered for real.
        var situation = PlayerSituation.Of(game.Scene);

        situation.InPhoto = true;
        game.Frame();
        Assert.Equal("", guide.Instruction);
        Assert.False(car.ExternalControl);
        // AutoDriveOn is not called again, so the assist must have been paused, not ended, for the
        // car to be under its control after this.
        situation.InPhoto = false;
        game.Frame();
        Assert.True(car.ExternalControl, "back from photo mode the assist drives on");
        Assert.NotEqual("", guide.Instruction);

        situation.OnFoot = true;
        game.Frame();
        Assert.Equal("", guide.Instruction);
        Assert.False(car.ExternalControl);
        situation.OnFoot = false;

        // On its roof: no directions, and the assist gives up.
        car.PlaceAt(car.Transform.Position + new Vector3(0, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        // Time for the car, turned half round about Z, to come down on its roof. Unlike photo mode
        // and walking, this ends AutoDrive itself and not only its hold on the car.
        game.Run(0.5);
        Assert.Equal("", guide.Instruction);
        Assert.False(guide.AutoDrive);
        Assert.False(car.ExternalControl);
    }

    [Fact]
    public void Off_the_road_there_are_no_directions_until_the_car_is_back_on_it()
    {
        var (game, guide, car) = Road();
        guide.GuideToCity(1);
        game.Frame();
        // The spot has to be far from any road: beside one, the guide would simply plan the route
        // again from there.
        car.PlaceAt(new Vector3(-900, WorldLayout.GroundHeight + 0.6f, -1500), Quaternion.Identity);
        game.Run(0.3);
        Assert.Equal("", guide.Instruction);
        // The panel shows a hint here although the guide has no instruction, so the two texts are
        // checked apart.
        Assert.Equal("Back to a road for directions (T)", game.TextOf("RouteInstruction"));
        game.Tap(KeyMap.BackToRoad);
        game.Run(1.5);
        Assert.NotEqual("", guide.Instruction);
    }

    [Fact]
    public void Arriving_says_so_and_ends_the_route_and_X_ends_one_too()
    {
        var (game, guide, car) = Road();
        guide.GuideToCity(1);
        game.Frame();
        var route = guide.Route!;
        // Put the car a few metres short of the end, facing along the route.
        var (near, i) = route.At(route.Length - 6f);
        // The index is that of the route point before the place found. Six metres short of the end
        // there is still a point after it, so i + 1 stays in range.
        var d = Vector2.Normalize(route.Points[i + 1] - route.Points[i]);
        car.PlaceAt(new Vector3(near.X, WorldLayout.GroundHeight + 0.6f, near.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y)));
        game.Run(0.5);
        Assert.Null(guide.Route);
        Assert.Contains("Arrived: BUCURESTI", Toasts(game));
        Assert.False(game.Object("RoutePanel").ActiveSelf);

        guide.GuideToCity(7);
        game.Frame();
        Assert.NotNull(guide.Route);
        // No frame is run after the tap, so the route has to be gone by the time Tap returns.
        game.Tap(KeyMap.ClearRoute);
        Assert.Null(guide.Route);
        Assert.Equal("", guide.Target);
        Assert.Equal(0f, guide.Remaining);
    }

    [Fact]
    public void A_click_on_the_whole_map_or_a_citys_name_plans_a_route_there()
    {
        var (game, guide, _) = Road();
        game.Tap(KeyMap.FullMap);
        var picture = game.Object("FullMapPicture");
        var rect = game.Runtime.Ui.RectOf(picture);
        // The place of the map where Brasov lies, clicked.
        var brasov = WorldLayout.City(7).Center;
        // The map shows the same scale both ways, so half its width follows from half its height
        // and the picture's proportions.
        float halfWidth = FullMap.HalfHeight * FullMap.PictureWidth / FullMap.PictureHeight;
        // The click as a share of the picture, from -0.5 to 0.5 with 0 at the centre. Y is negated
        // because the map's Y grows northwards and the screen's downwards.
        var share = new Vector2((brasov.X - FullMap.Centre.X) / (2 * halfWidth), -(brasov.Y - FullMap.Centre.Y) / (2 * FullMap.HalfHeight));
        // Confirms that the map reads this share back as the same place, so a failure further down
        // lies with the click or the route.
        Assert.True(Vector2.Distance(FullMap.PlaceAt(share), brasov) < 1f);
        // The rectangle is in canvas units and the pointer in screen pixels, hence the scale. With
        // a picture 800 wide and a scale of 1.5, a share of 0.25 is 200 units or 300 pixels right
        // of the centre.
        game.Runtime.Input.PointerPosition = (rect.Center + share * new Vector2(rect.Width, rect.Height)) * Canvas.ScaleFor(game.Runtime.Input.ScreenSize);
        game.Press("FullMapPicture");
        game.Frame();
        Assert.NotNull(guide.Route);
        Assert.True(Vector2.Distance(guide.Route!.Points[^1], brasov) < 60f, $"ends at {guide.Route.Points[^1]}");
        Assert.EndsWith("BRASOV", guide.Target);
        // The route is drawn on both maps.
        Assert.All(game.Scene.FindAll<Engine.Rendering.MeshRenderer>().Where(r => r.GameObject.Name == "RouteLine"), r => Assert.True(r.Mesh!.TriangleCount > 10));
        // Assert.All passes on an empty list, so the count is what proves that both lines exist.
        Assert.Equal(2, game.Scene.FindAll<Engine.Rendering.MeshRenderer>().Count(r => r.GameObject.Name == "RouteLine"));

        // Each press below replaces the target while the map stays open.
        game.Press("City_CONSTANTA");
        game.Frame();
        Assert.Equal("CONSTANTA", guide.Target);
        game.Press("LegendTextChargingStation");
        game.Frame();
        Assert.StartsWith("charging station", guide.Target);
        game.Press("FullMapClearRoute");
        game.Frame();
        Assert.Null(guide.Route);
        Assert.DoesNotContain(game.Scene.FindAll<Engine.Rendering.MeshRenderer>(), r => r.GameObject.Name == "RouteLine");
    }

    [Fact]
    public void A_target_beyond_the_minimap_gets_an_arrow_on_its_rim_and_one_within_it_a_flag()
    {
        var (game, guide, _) = Road();
        guide.GuideToCity(6);
        game.Run(0.2);
        var arrow = game.Object("Minimap/MinimapRouteArrow");
        Assert.True(arrow.ActiveSelf);
        // The flag may not exist yet or may be switched off; both count as not shown.
        Assert.False(game.Scene.Find("MinimapTarget")?.ActiveSelf ?? false);
        // The arrow's offset is taken from the minimap's centre, so its length is a radius. For a
        // size of 200 it must lie between 81 and 100, close to the rim.
        float r = arrow.Get<RectTransform>().Offset.Length();
        Assert.InRange(r, GpsMap.Size * 0.455f - 10f, GpsMap.Size / 2);
        // The workshop is a few metres from the start: inside the minimap.
        guide.GuideToWorkshop();
        game.Run(0.2);
        Assert.False(arrow.ActiveSelf);
        Assert.True(game.Scene.Find("MinimapTarget")!.ActiveSelf);
    }

    [Fact]
    public void On_the_whole_map_the_hospital_and_the_routes_flag_step_aside_from_the_cars_ring()
    {
        // A drive in Bucuresti starts by the hospital.
        var (game, guide, _) = Road(spawn: 1);
        guide.GuideToHospital();
        game.Tap(KeyMap.FullMap);
        // Icons are laid out at intervals, so the wait is just longer than one interval, to have
        // them placed for the open map.
        game.Run(MapIcons.RefreshSeconds + 0.1);
        game.Frame();
        var map = game.First<FullMap>();
        var car = map.CarSpot!.Value;
        var flag = game.Object("FullMapTarget");
        Assert.True(flag.ActiveSelf);
        Assert.True(Vector2.Distance(flag.Get<RectTransform>().Offset, car) >= FullMap.YouSize / 2, "the flag is not under the ring");
        var order = game.Runtime.Ui.DrawOrder(game.Scene).Select(p => p.Go).ToList();
        // What comes later in the draw order is painted on top, so the flag shows above the ring
        // where the two overlap.
        Assert.True(order.IndexOf(flag) > order.IndexOf(game.Object("FullMapYou")));
        var icons = game.Object("FullMapCamera").Get<MapIcons>();
        // Single also fails if there is no hospital icon or more than one.
        var hospital = icons.Icons.Single(i => i.Key.Kind == MapMarkerKind.Hospital).Value;
        Assert.True(hospital.ActiveSelf, "the hospital's icon shows");
        Assert.True(Vector2.Distance(hospital.Get<RectTransform>().Offset, car) >= 8f);
    }

    [Fact]
    public void On_the_whole_map_no_citys_name_lies_under_an_icon_and_no_icon_spills_over_the_edge()
    {
        var (game, _, _) = Road();
        game.Tap(KeyMap.FullMap);
        game.Run(MapIcons.RefreshSeconds + 0.1);
        game.Frame();
        // Hidden icons cover nothing, so only the active ones are measured.
        var icons = game.Object("FullMapCamera").Get<MapIcons>().Icons.Values.Where(i => i.ActiveSelf).Select(i => game.Runtime.Ui.RectOf(i)).ToList();
        var picture = game.Runtime.Ui.RectOf(game.Object("FullMapPicture"));
        Assert.NotEmpty(icons);
        // Half a unit of overlap is allowed on each side for rounding.
        Assert.All(icons, i => Assert.True(i.X >= picture.X - 0.5f && i.X + i.Width <= picture.X + picture.Width + 0.5f
            && i.Y >= picture.Y - 0.5f && i.Y + i.Height <= picture.Y + picture.Height + 0.5f, $"an icon at {i} spills over {picture}"));
        foreach (var city in WorldLayout.Cities)
        {
            var label = game.Object("City_" + city.Name);
            var box = game.Runtime.Ui.RectOf(label);
            // The words, centred in the label's box.
            float words = city.Name.Length * 11f;
            // The label's box is wider than its words, so a narrower one is worked out at 11 units
            // a letter: BRASOV, with six, takes 66. Three units are cut from the top and the
            // bottom.
            var text = new Rect(box.Center.X - words / 2, box.Y + 3, words, box.Height - 6);
            // Two boxes overlap only if they do so both across and down; with strict comparisons,
            // boxes that merely touch do not count.
            Assert.DoesNotContain(icons, i => i.X < text.X + text.Width && text.X < i.X + i.Width && i.Y < text.Y + text.Height && text.Y < i.Y + i.Height);
        }
    }
}
