using System.Numerics;
using Engine;
using Engine.Input;
using Game.Profile;
using Game.Rewards.SpeedCameras;
using Game.Ui;
using Game.World;
using TestSupport;
using VehicleKit;

namespace Game.Tests;

public class SpeedCameraTests
{
    /// One camera of the kinds given across a 14 m road along +z at z = 60, the player's car (slot 1)
    /// at the origin facing it, the HUD with its wallet.
    static (TestHost Game, SpeedCams Camera, VehicleController Car) Camera(RecordingAudio? audio = null, params int[] kinds)
    {
        SpeedCams? camera = null;
        VehicleController? car = null;
        var game = RewardsHost.Start(scene =>
        {
            var hud = GameBuild.Hud(scene);
            var shared = SpeedCameraPlacement.Shared(scene, hud);
            camera = SpeedCameraPlacement.Place(scene.Create("Road"), shared, kinds.Length > 0 ? kinds[0] : 80, new Vector3(0, 0, 60), 0f, 14f);
            foreach (var k in kinds.Skip(1))
            {
                if (k == 80) camera.speedcam_80 = true;
                if (k == 140) camera.speedcam_140 = true;
                if (k == 170) camera.speedcam_170 = true;
            }
            car = GameBuild.PlayerCar(scene, 1, Vector3.Zero);
        }, audio: audio);
        game.Frame();
        return (game, camera!, car!);
    }

    static int Cash(TestHost game) => game.Prefs.GetInt(ProfileKeys.Cash);

    /// The car's body crossing the beam at a speed (the kit's speed as the last physics step left it).
    static void Pass(TestHost game, SpeedCams camera, VehicleController car, float kmh)
    {
        car.Speed = kmh;
        var body = car.GameObject.Get<Engine.Physics.BoxCollider>();
        Triggers.Enter(camera.GameObject, body);
        Triggers.Exit(camera.GameObject, body);
    }

    [Theory]
    // kind, speed, paid, too slow shown: every band, and both thresholds exactly (strict comparisons)
    [InlineData(80, 0f, 0, true)]
    [InlineData(80, 79.9f, 0, true)]
    [InlineData(80, 80f, 0, false)]
    [InlineData(80, 80.1f, 200, false)]
    [InlineData(80, 100f, 200, false)]
    [InlineData(80, 139.9f, 200, false)]
    [InlineData(80, 140f, 0, false)]
    [InlineData(80, 140.1f, 260, false)]
    [InlineData(80, 160f, 260, false)]
    [InlineData(140, 139.9f, 0, true)]
    [InlineData(140, 140f, 0, false)]
    [InlineData(140, 140.1f, 260, false)]
    [InlineData(140, 199.9f, 260, false)]
    [InlineData(140, 200f, 0, false)]
    [InlineData(140, 200.1f, 300, false)]
    [InlineData(170, 169.9f, 0, true)]
    [InlineData(170, 170f, 0, false)]
    [InlineData(170, 170.1f, 300, false)]
    [InlineData(170, 210f, 300, false)]
    [InlineData(170, 249.9f, 300, false)]
    [InlineData(170, 250f, 0, false)]
    [InlineData(170, 251f, 360, false)]
    public void A_pass_pays_by_the_speed_band_of_the_cameras_kind(int kind, float kmh, int paid, bool tooSlow)
    {
        var (game, camera, car) = Camera(null, kind);
        Pass(game, camera, car, kmh);
        Assert.Equal(paid, Cash(game));
        Assert.Equal(tooSlow, camera.TooSlowText!.ActiveSelf);
        Assert.Equal(paid > 0, camera.BoomIcon!.ActiveSelf);
        if (tooSlow) Assert.Equal($"TOO SLOW!  OVER {kind} KM/H PAYS", camera.TooSlowText.Get<Engine.UI.Text>().Value);
        game.Run(2.05);
        Assert.False(camera.TooSlowText.ActiveSelf);
        Assert.False(camera.BoomIcon.ActiveSelf);
    }

    [Fact]
    public void A_payment_shows_the_icon_for_two_seconds_then_chimes_and_says_what_it_was_for()
    {
        var audio = new RecordingAudio();
        var (game, camera, car) = Camera(audio, 80);
        double start = game.Runtime.Time.GameTime;
        Pass(game, camera, car, 100f);
        Assert.True(camera.Flash!.Enabled);
        game.Frame();
        Assert.Contains("+200 lei  speed camera 80+", game.First<HudToasts>().Shown);
        game.Run(1.9);
        Assert.True(camera.BoomIcon!.ActiveSelf);
        Assert.DoesNotContain(audio.Played, p => p.Clip == "CoinChime");
        game.Run(0.2);
        Assert.False(camera.BoomIcon.ActiveSelf);
        var chime = Assert.Single(audio.Played, p => p.Clip == "CoinChime");
        Assert.InRange(chime.At - start, 2.0, 2.0 + 1.5 * game.FrameTime);
        // and the flash lamp went off for a moment at the pass
        Assert.False(camera.Flash!.Enabled);
    }

    [Fact]
    public void A_camera_with_two_kinds_measures_twice_and_every_pass_pays_again()
    {
        var (game, camera, car) = Camera(null, 80, 140);
        var reasons = new List<string>();
        Wallet.Of(game.Scene).Changed += c => reasons.Add(c.Reason);
        Pass(game, camera, car, 150f);
        Assert.Equal(520, Cash(game));
        Assert.Equal(["speed camera 140+", "speed camera 140+"], reasons);
        Pass(game, camera, car, 150f);
        Assert.Equal(1040, Cash(game));
    }

    [Fact]
    public void Leaving_the_scene_while_a_cameras_feedback_shows_throws_nothing()
    {
        var audio = new RecordingAudio();
        var (game, camera, car) = Camera(audio, 80, 140);
        Pass(game, camera, car, 100f);                 // kind 80 pays, kind 140 says too slow
        game.Run(0.5);
        game.Load(1);
        game.Run(3);
        Assert.Equal(200, Cash(game));
        Assert.DoesNotContain(audio.Played, p => p.Clip == "CoinChime");
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Player")]      // tagged, but not the player's car (a prop someone tagged, another car)
    public void Something_else_crossing_the_beam_is_not_measured(string tag)
    {
        var (game, camera, car) = Camera(null, 80);
        car.Speed = 100f;
        Triggers.Enter(camera.GameObject, RewardsHost.Visitor(game, tag));
        Assert.Equal(0, Cash(game));
        Assert.False(camera.TooSlowText!.ActiveSelf);
    }

    [Fact]
    public void A_car_whose_two_colliders_cross_the_beam_is_measured_once_a_pass()
    {
        // The kit's stand-in car has a body box and a cabin box: both enter the beam.
        SpeedCams? camera = null;
        var game = RewardsHost.Start(scene =>
        {
            var hud = GameBuild.Hud(scene);
            camera = SpeedCameraPlacement.Place(scene.Create("Road"), SpeedCameraPlacement.Shared(scene, hud), 80, new Vector3(0, 0, 150), 0f, 14f);
            Build.Car(scene, Vector3.Zero, tag: "Player");
        });
        var entries = camera!.GameObject.AddComponent<EnterCounter>();
        game.Frame();
        var car = game.Registry.ActivePlayerVehicle!;
        var payments = new List<WalletChange>();
        Wallet.Of(game.Scene).Changed += payments.Add;
        car.ExternalControl = true;
        car.ThrottleInput = 1f;
        Assert.True(game.RunUntil(() => car.Transform.Position.Z > 160f, 30));
        Assert.True(entries.Count >= 2, $"{entries.Count} colliders entered");
        var paid = Assert.Single(payments);
        Assert.Equal(200, paid.Amount);
    }

    sealed class EnterCounter : Component
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
    }

    [Fact]
    public void Reversing_through_a_camera_pays_as_driving_forwards_does()
    {
        var (game, camera, car) = Camera(null, 80);
        // Put the car beyond the beam facing away from it, and push it backwards through at 90 km/h.
        var body = car.GameObject.Get<Engine.Physics.Rigidbody>();
        body.Teleport(new Vector3(0, 0.05f, 70f), Quaternion.Identity);
        game.Frame();
        body.Velocity = new Vector3(0, 0, -25f);
        Assert.True(game.RunUntil(() => car.Transform.Position.Z < 55f, 3));
        Assert.Equal(200, Cash(game));
    }
}

public class MotorwayCameraTests
{
    /// Each vehicle from the garage, put on the motorway just out of Bucuresti heading for Constanta,
    /// drives it with the throttle held (W) past both of its kind-170 cameras; on a road of its own
    /// (no traffic), as the car's top speed is what is measured.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Only_the_fastest_car_earns_the_top_band_on_the_motorway(int slot, bool top)
    {
        var game = TestGame.Start(p =>
        {
            p.SetInt(ProfileKeys.CarSel, slot);
            p.SetInt(ProfileKeys.TrafficDensity, Game.Settings.TrafficDensitySetting.Off);
        }, scene: GameSetup.Gameplay);
        var car = game.Registry.ActivePlayerVehicle!;
        var road = RoadPath.Of(SpeedCameraPlaces.Motorway);
        var start = road.Beside(300, 5.5f);
        car.Body!.Teleport(new Vector3(start.X, WorldLayout.GroundHeight + 0.05f, start.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, road.Heading(300) * EulerMath.Deg2Rad));
        var reasons = new List<string>();
        Wallet.Of(game.Scene).Changed += c => reasons.Add(c.Reason);
        float fastest = 0;
        game.Runtime.Input.SetKey(Key.W, true);
        var cameras = SpeedCameraPlaces.All.Where(p => p.Kind == 170).Select(p => road.At(p.Along).Point.X).ToList();
        Assert.Equal(2, cameras.Count);
        Assert.True(game.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, car.Speed);
            return car.Transform.Position.X > cameras.Max() + 20;
        }, 120), $"the car got to x = {car.Transform.Position.X}");
        Assert.InRange(Math.Abs(car.Transform.Position.Z - start.Y), 0, 3);        // it stayed in its lane
        Assert.Equal(top ? 2 : 0, reasons.Count(r => r == "speed camera 250+"));
        if (top) Assert.True(fastest > 250);
        else Assert.True(fastest < 250, $"slot {slot} reached {fastest} km/h");
    }

    [Fact]
    public void The_cameras_of_each_kind_stand_on_roads_where_their_bands_can_be_reached()
    {
        Assert.Equal([80, 140, 170], SpeedCameraPlaces.All.Select(p => p.Kind).Distinct().Order());
        foreach (var place in SpeedCameraPlaces.All)
        {
            var road = RoadPath.Of(place.Road);
            Assert.InRange(place.Along, 200, road.Length - 200);
            // 170s only where the fastest car passes 250: the motorway
            Assert.Equal(place.Kind == 170, road.Road.Motorway);
        }
    }
}
