/*
 * Checks the map cameras, the minimap and the full map. `GpsFollow.Step` works out a follower's
 * pose and is tested both alone and through followers in a small scene, where `Target` stands for
 * the car. `Road` builds the HUD, a car and the composed map for the tests of icons, drawing and
 * opening. Directions follow one rule: north is positive Z in the world, but offsets on the screen
 * grow downwards, so north on a map is a smaller Y.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Presentation.Minimap;
using Game.Ui;
using Game.World;
using TestSupport;

namespace Game.Tests;

public class MinimapTests
{
    /// A stand-in for the player's vehicle: an object tagged "Player" with a pose.
    static GameObject Target(Scene scene, Vector3 at, float heading = 0f, float roll = 0f)
    {
        var go = scene.Create("Car", at, "Player");
        go.Transform.EulerAngles = new Vector3(0, heading, roll);
        return go;
    }

    /// <summary>
    /// Generic so that the camera and the arrow get the same setup and can be compared. The default
    /// pitch of 90 looks straight down.
    /// </summary>
    static T Follower<T>(Scene scene, Vector3 at, float pitch = 90f) where T : GpsFollow, new()
    {
        var go = scene.Create("MapCamera", at);
        go.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The top of the picture is the heading's direction on the ground, (sin, 0, cos): a heading of
    /// 30 gives (0.5, 0, 0.866).
    /// </summary>
    [Theory]
    [InlineData(30f, 0.5f, 0.8660254f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(200f, -0.34202f, -0.93969f)]
    public void The_camera_looks_straight_down_with_the_cars_heading_at_the_top(float heading, float upX, float upZ)
    {
        GpsFollow? camera = null;
        var game = TestHost.Start(scene =>
        {
            Target(scene, new Vector3(5, 0, 5), heading);
            camera = Follower<FollowGPS>(scene, new Vector3(0, 20, 0));
        });
        game.Frame();
        var t = camera!.Transform;
        Assert.Equal(Vector3.Normalize(new Vector3(upX, 0, upZ)), t.Up, new Vector3Comparer(1e-4f));
        Assert.Equal(-Vector3.UnitY, t.Forward, new Vector3Comparer(1e-4f));
        var expected = EulerMath.FromEuler(90, 0, -heading);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // -1 and its size alone is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_level_car_puts_the_camera_ten_metres_south_and_the_height_blends_by_damping_times_frame_time()
    {
        GpsFollow? camera = null;
        var game = TestHost.Start(scene =>
        {
            Target(scene, new Vector3(100, -40, 200));
            // The wanted height is -40 + 5 = -35. One frame blends 2 × 0.02 = 0.04 of the way
            // there from -30, which gives -30 - 5 × 0.04 = -30.2. The angle step is 90 × 0.02 =
            // 1.8, capped at the whole way, so the camera lies due south at 200 - 10 = 190.
            camera = Follower<FollowGPS>(scene, new Vector3(0, -30, 0));
            (camera.distance, camera.height, camera.heightDamping) = (10f, 5f, 2f);
        }, frameTime: 0.02f);
        game.Frame();
        var at = camera!.Transform.Position;
        Assert.Equal(100f, at.X, 3);
        Assert.Equal(190f, at.Z, 3);
        Assert.Equal(-30.2f, at.Y, 3);
    }

    [Theory]
    // roll, pitch, frame time → set-back angle: the angle moves toward the roll by pitch × frame time (at most all the way).
    [InlineData(0f, 90f, 1f / 120f, 22.5f)]      // three quarters of the way in one frame
    [InlineData(0f, 90f, 0.02f, 0f)]
    [InlineData(10f, 90f, 1f / 60f, 10f)]
    [InlineData(350f, 90f, 1f / 60f, -10f)]      // the short way round
    [InlineData(0f, 90f, 0f, 90f)]               // a frame of no time moves nothing
    public void The_set_back_angle_turns_toward_the_cars_roll(float roll, float pitch, float dt, float angle)
    {
        // The pitch serves both as the starting angle and as the turning rate. For the first row
        // 90 / 120 = 0.75 of the way from 90 to 0 leaves 22.5 degrees, so the camera sits at about
        // (-3.83, 5, -9.24).
        var pose = GpsFollow.Step(new Vector3(0, 0, 0), roll, 0f, pitch, 5f, 10f, 5f, 0f, dt)!.Value;
        float rad = angle * EulerMath.Deg2Rad;
        Assert.Equal(-10f * MathF.Sin(rad), pose.Position.X, 3);
        Assert.Equal(-10f * MathF.Cos(rad), pose.Position.Z, 3);
        Assert.Equal(5f, pose.Position.Y, 4);        // no damping: the camera keeps its height
    }

    [Fact]
    public void At_a_120th_of_a_second_the_camera_goes_three_quarters_of_the_way_round_in_one_frame()
    {
        GpsFollow? camera = null;
        var game = TestHost.Start(scene =>
        {
            Target(scene, new Vector3(0, 0, 0));
            camera = Follower<FollowGPS>(scene, new Vector3(0, 10, 0));
        }, frameTime: 1f / 120f);
        game.Frame();
        var at = camera!.Transform.Position;
        // The same numbers as the first row of the theory above, but passed through a follower in
        // a running scene, so the frame time and the component's own pitch are covered too.
        Assert.Equal(-10f * MathF.Sin(22.5f * EulerMath.Deg2Rad), at.X, 3);
        Assert.Equal(-10f * MathF.Cos(22.5f * EulerMath.Deg2Rad), at.Z, 3);
    }

    [Fact]
    public void The_full_maps_camera_stays_where_it_is_but_still_looks_the_player_up_every_frame()
    {
        GameObject? car = null;
        GpsFollow? camera = null;
        var game = TestHost.Start(scene =>
        {
            car = Target(scene, new Vector3(10, 0, 10), heading: 45);
            camera = Follower<FollowGPS>(scene, new Vector3(3, 50, 4), pitch: 90);
            camera.big_map = true;
        });
        var pose = (camera!.Transform.Position, camera.Transform.Rotation);
        game.Frame();
        // `big_map` holds the pose only; the target is still looked up, as a map camera that
        // stands still must know the car.
        Assert.Same(car!.Transform, camera.target);
        car.Transform.Position = new Vector3(500, 0, -300);
        car.Transform.EulerAngles = new Vector3(0, 120, 0);
        game.Frames(3);
        Assert.Equal(pose, (camera.Transform.Position, camera.Transform.Rotation));
        // The follower can't cling to a destroyed car: the next object tagged as the player has to
        // become its target within two frames.
        game.Scene.Destroy(car);
        var other = Target(game.Scene, Vector3.Zero);
        game.Frames(2);
        Assert.Same(other.Transform, camera.target);
    }

    [Fact]
    public void The_arrow_follows_exactly_as_the_camera_does()
    {
        GpsFollow? camera = null, arrow = null;
        GameObject? car = null;
        var game = TestHost.Start(scene =>
        {
            car = Target(scene, new Vector3(30, -40, -12), heading: 75);
            camera = Follower<FollowGPS>(scene, new Vector3(0, 10, 0));
            arrow = Follower<FollowGPSSageata>(scene, new Vector3(0, 10, 0));
            // Both followers start from the same pose with the same settings. The comparison in
            // the loop has no tolerance, because a difference would add up and let the arrow drift
            // off the picture's middle.
            foreach (var f in new[] { camera, arrow }) (f.distance, f.height, f.heightDamping) = (4f, 20f, 3f);
        });
        for (int i = 0; i < 30; i++)
        {
            car!.Transform.Position += new Vector3(0.5f, 0.02f, 0.3f);
            game.Frame();
            Assert.Equal(camera!.Transform.Position, arrow!.Transform.Position);
            Assert.Equal(camera.Transform.Rotation, arrow.Transform.Rotation);
        }
    }

    [Fact]
    public void Without_a_player_nothing_moves_and_bad_numbers_move_nothing()
    {
        GpsFollow? camera = null;
        var game = TestHost.Start(scene => camera = Follower<FollowGPS>(scene, new Vector3(1, 2, 3)));
        game.Frames(3);
        Assert.Null(camera!.target);
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.Position);
        // A null pose means that there is no move to make. A position or angle that isn't finite
        // gives null, while a NaN frame time still gives a pose.
        Assert.Null(GpsFollow.Step(new Vector3(float.NaN, 0, 0), 0, 0, 90, 0, 10, 5, 1, 0.02f));
        Assert.Null(GpsFollow.Step(Vector3.Zero, 0, float.PositiveInfinity, 90, 0, 10, 5, 1, 0.02f));
        Assert.NotNull(GpsFollow.Step(Vector3.Zero, 0, 0, 90, 0, 10, 5, 1, float.NaN));
    }

    // ---- the HUD's minimap and the full map ----

    static (TestHost Game, MinimapView View, VehicleKit.VehicleController Car) Road()
    {
        MinimapView? view = null;
        VehicleKit.VehicleController? car = null;
        var game = TestHost.OnGround(scene =>
        {
            var hud = GameBuild.Hud(scene);
            car = GameBuild.PlayerCar(scene, 1, new Vector3(0, 0, 0));
            Build.Rig(scene);
            view = GpsMap.Compose(scene, hud);
        }, groundSize: 1000);
        game.Frames(2);
        return (game, view!, car!);
    }

    static MapMarker Marker(TestHost game, MapMarkerKind kind, Vector3 at) =>
        game.Scene.Create(kind + "Place", at).AddComponent(new MapMarker { Kind = kind });

    [Fact]
    public void Marked_places_near_the_car_show_on_the_minimap_and_hidden_ones_leave_it()
    {
        var (game, view, car) = Road();
        var near = Marker(game, MapMarkerKind.Coin, car.Transform.Position + new Vector3(30, 0, 40));
        var far = Marker(game, MapMarkerKind.ChargingStation, car.Transform.Position + new Vector3(2000, 0, 0));
        var patient = Marker(game, MapMarkerKind.Patient, car.Transform.Position + new Vector3(0, 0, -3000));
        // Icons are brought up to date every `RefreshSeconds`, so a marker added now may have none
        // until that time has passed.
        game.Run(MapIcons.RefreshSeconds + 0.1);
        var icons = view.GetComponent<MapIcons>()!;
        Assert.True(icons.Icons[near].ActiveSelf);
        Assert.False(icons.Icons[far].ActiveSelf);
        // Heading north, a place 40 m north and 30 m east is up and to the right of the middle.
        var offset = icons.Icons[near].Get<Engine.UI.RectTransform>().Offset;
        Assert.True(offset.X > 0 && offset.Y < 0, $"coin icon at {offset}");
        // Half the minimap's size covers `ViewHalfHeight` metres, so 40 m north is 40 /
        // `ViewHalfHeight` of that half, upwards.
        Assert.Equal(40f / GpsMap.ViewHalfHeight * GpsMap.Size / 2, -offset.Y, 1);
        // The patient to fetch stays on the rim, on the side it lies (south: the bottom).
        var pinned = icons.Icons[patient];
        Assert.True(pinned.ActiveSelf);
        // The patient is 3000 m off, farther than the hidden charging station, yet its icon is
        // kept and pulled in to exactly the rim's radius.
        Assert.Equal(icons.Radius, pinned.Get<Engine.UI.RectTransform>().Offset.Length(), 2);
        Assert.True(pinned.Get<Engine.UI.RectTransform>().Offset.Y > 0);

        near.GameObject.SetActive(false);               // a coin collected
        game.Frames(2);
        Assert.False(icons.Icons[near].ActiveSelf);
    }

    [Fact]
    public void The_minimap_draws_only_while_it_is_on_screen_and_no_other_camera_sees_the_map()
    {
        var (game, view, _) = Road();
        // A new picture every other frame.
        var drawn = new List<bool>();
        for (int i = 0; i < 4; i++) { game.Frame(); drawn.Add(view.Camera!.Enabled); }
        Assert.Equal(2, drawn.Count(d => d));
        // A count of two would also fit on, on, off, off; the unequal first pair rules that out.
        Assert.NotEqual(drawn[0], drawn[1]);
        Hud.Of(game.Scene).Interact.SetActive(false);
        game.Frames(2);
        Assert.False(view.Camera!.Enabled);
        var main = game.Object("MainCamera").Get<Camera>();
        // No shared bit between the masks means that the main camera draws neither of the map's
        // layers.
        Assert.Equal(0, main.CullingMask & (MapLayers.MapOnly | MapLayers.OverviewOnly));
        Assert.Equal(MapLayers.MapOnly, view.Camera.CullingMask);
    }

    [Fact]
    public void M_opens_the_full_map_and_stops_the_clock_and_M_closes_it()
    {
        var (game, view, _) = Road();
        var map = view.FullMap!;
        var camera = game.Object("FullMapCamera");
        // Taken before the map opens and compared after it closes, so opening it may not leave the
        // camera moved.
        var pose = (camera.Transform.Position, camera.Transform.Rotation);
        game.Tap(KeyMap.FullMap);
        Assert.True(map.IsOpen);
        Assert.True(game.Time().IsPausedBy(FullMap.PauseReason));
        Assert.True(game.Object("FullMapCanvas").ActiveSelf);
        Assert.True(camera.Get<Camera>().Enabled);
        Assert.All(WorldLayout.Cities, c => Assert.NotNull(game.Scene.Find("City_" + c.Name)));
        game.Tap(KeyMap.FullMap);
        Assert.False(map.IsOpen);
        // Asks about a pause of any kind, where the check above asked for the map's own reason, so
        // closing must leave nothing holding the clock.
        Assert.False(game.Time().IsPaused);
        Assert.False(camera.Get<Camera>().Enabled);
        Assert.Equal(pose, (camera.Transform.Position, camera.Transform.Rotation));

        game.Press("Minimap/MinimapFrame");                 // the minimap itself opens it, Escape closes it
        Assert.True(map.IsOpen);
        game.Tap(KeyMap.Back);
        Assert.False(map.IsOpen);
        Assert.False(game.Time().IsPaused);

        // The HUD button too; a pause menu over the open map hides it until the HUD is back.
        game.Press("FullMapBut");
        game.Frame();
        Assert.True(map.IsOpen);
        Hud.Of(game.Scene).Interact.SetActive(false);
        game.Frame();
        Assert.False(game.Object("FullMapCanvas").ActiveSelf);
        Hud.Of(game.Scene).Interact.SetActive(true);
        game.Frame();
        Assert.True(game.Object("FullMapCanvas").ActiveSelf);
    }

    [Fact]
    public void On_the_full_map_the_cars_ring_is_drawn_over_everything_and_no_icon_hides_it()
    {
        var (game, view, car) = Road();
        // A coin and a camera right where the car stands, and a coin a long way off.
        var under = Marker(game, MapMarkerKind.Coin, car.Transform.Position + new Vector3(20, 0, 0));
        // Guards the setup: if the map's scale changed so that 20 m became 8 units or more, the
        // coin would no longer lie on the car and its hidden icon would prove nothing.
        Assert.True(20f * FullMap.ShownSize.Y / (2 * FullMap.HalfHeight) < 8f);          // on the map, a coin 20 m off lies on the car
        Marker(game, MapMarkerKind.SpeedCamera, car.Transform.Position + new Vector3(0, 0, -30));
        var away = Marker(game, MapMarkerKind.Coin, car.Transform.Position + new Vector3(0, 0, 3000));
        game.Tap(KeyMap.FullMap);
        game.Run(MapIcons.RefreshSeconds + 0.1);
        game.Frame();
        var you = game.Object("FullMapYou");
        var ui = game.Runtime.Ui;
        var icons = game.Object("FullMapCamera").Get<MapIcons>();
        Assert.False(icons.Icons[under].ActiveSelf);
        Assert.True(icons.Icons[away].ActiveSelf);
        var order = ui.DrawOrder(game.Scene).Select(p => p.Go).ToList();
        // What comes later in the draw order is painted over what came before, so the ring's index
        // must be above that of each visible icon.
        Assert.All(icons.Icons.Values.Where(i => i.ActiveSelf), i => Assert.True(order.IndexOf(i) < order.IndexOf(you)));
        // The ring sits where the car is on the picture, which the cities' labels place too.
        var camera = game.Object("FullMapCamera").Get<Camera>();
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix(new Vector2(FullMap.PictureWidth, FullMap.PictureHeight));
        // Works out the ring's place independently: the car's position is moved into the overview,
        // projected by the map camera and scaled to the shown picture. Half a unit of difference
        // is allowed.
        var expected = MapIcons.OnPicture(viewProjection, FullMap.ToOverview(car.Transform.Position), FullMap.ShownSize, 0f, pin: true)!.Value;
        Assert.True(Vector2.Distance(expected, you.Get<Engine.UI.RectTransform>().Offset) < 0.5f);
    }

    [Fact]
    public void The_full_map_puts_the_cities_where_they_are_relative_to_each_other()
    {
        var (game, _, _) = Road();
        // Offsets are measured from the picture's middle, so a city farther north has a smaller Y,
        // and half the shown size each way bounds the picture.
        Vector2 At(string city) => game.Object("City_" + city).Get<Engine.UI.RectTransform>().Offset;
        Assert.True(At("BACAU").Y < At("BUCURESTI").Y);         // Bacau is far north
        Assert.True(At("CONSTANTA").X > At("BUCURESTI").X);     // Constanta east
        Assert.True(At("BRASOV").X < At("PLOIESTI").X);         // Brasov west of Ploiesti
        foreach (var city in WorldLayout.Cities)
        {
            var p = At(city.Name);
            Assert.InRange(p.X, -FullMap.ShownSize.X / 2, FullMap.ShownSize.X / 2);
            Assert.InRange(p.Y, -FullMap.ShownSize.Y / 2, FullMap.ShownSize.Y / 2);
        }
    }
}

/// <summary>
/// Lets the tests read the host's clock as `game.Time()`, for the checks on pausing.
/// </summary>
static class HostTime
{
    public static Time Time(this TestHost game) => game.Runtime.Time;
}

/// <summary>
/// Treats vectors as equal when they lie within the tolerance of each other, as rotations worked
/// out in floats rarely match exactly.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must have equal hashes, and nearby ones can differ in their
    /// bits, so one constant serves for them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
