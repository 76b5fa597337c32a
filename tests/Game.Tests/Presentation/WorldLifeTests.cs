/*
 * Covers the small things that make the world move: turning props, a ball that waits for a touch,
 * the cover at the start of a drive, objects hidden in the garage, and flares on street lights.
 * Most tests put a single component in a bare scene and step frames, so angles and times can be
 * worked out by hand. Those using TestGame.Start load the gameplay scene and check that the same
 * components are really placed there. Frame counts matter throughout, because some effects advance
 * per frame and others by elapsed time.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Presentation.WorldLife;
using TestSupport;

namespace Game.Tests;

public class WorldLifeTests
{
    [Theory]
    // flags → degrees per frame about the local up axis and about the local forward axis
    [InlineData(false, false, 2f, 0f)]
    [InlineData(true, false, 2.1f, 0f)]
    [InlineData(false, true, 2f, 0.1f)]
    public void A_rotating_prop_turns_a_fixed_angle_every_frame(bool blade, bool blade2, float aboutUp, float aboutForward)
    {
        Rotate? prop = null;
        var game = TestHost.Start(scene => prop = scene.Create("Prop").AddComponent(new Rotate { blade = blade, blade2 = blade2 }));
        var expected = Quaternion.Identity;
        for (int i = 0; i < 10; i++)
        {
            game.Frame();
            // Mirrors the component's steps in order: the small blade turn first, then the 2
            // degrees about up. The new turn stands on the right, so it is about the prop's own
            // axes; with blade2 the axes differ, and swapping the order would give another result.
            if (blade) expected *= EulerMath.FromEuler(0, 0.1f, 0);
            if (blade2) expected *= EulerMath.FromEuler(0, 0, 0.1f);
            expected *= EulerMath.FromEuler(0, 2f, 0);
        }
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared: close to 1 means equal orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, prop!.Transform.LocalRotation)) > 0.999999f);
        // Ten frames: the turn about up adds up (forward stays level when only up turns).
        if (!blade2) Assert.Equal(10 * aboutUp, prop.Transform.LocalEulerAngles.Y, 2);
        else Assert.True(aboutForward > 0);
    }

    /// <summary>
    /// The turn is 2 degrees a frame and is not scaled by time. Half a second is 15 frames at
    /// thirty a second, so 30 degrees, and 30 frames at sixty, so 60 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 60f)]
    [InlineData(1f / 60f, 120f)]
    public void At_sixty_frames_a_second_a_prop_turns_twice_as_far_as_at_thirty(float frameTime, float degreesPerSecond)
    {
        Rotate? prop = null;
        var game = TestHost.Start(scene => prop = scene.Create("Sign").AddComponent<Rotate>(), frameTime);
        // Rounding matters: 0.5 / (1/30) may come out just under 15, and a bare cast would then
        // lose a frame.
        game.Frames((int)MathF.Round(0.5f / frameTime));      // half a second
        Assert.Equal(degreesPerSecond / 2, prop!.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void The_ball_rests_until_something_enters_its_trigger_then_falls_and_rolls()
    {
        GameObject? ball = null;
        var game = TestHost.OnGround(scene =>
        {
            ball = scene.Create("Foot_ball", new Vector3(0, 2f, 0));
            // Kinematic from the start, so gravity leaves the ball hanging at 2 metres until the
            // touch.
            ball.AddComponent(new Rigidbody { Mass = 1.2f, IsKinematic = true });
            ball.AddComponent(new SphereCollider { Radius = 0.4f });
            // The wider trigger sphere notices a visitor before it reaches the solid one of 0.4,
            // so the ball is already free to move when it is hit.
            ball.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
            ball.AddComponent<Foot_ball>();
        });
        game.Run(1.0);
        var kick = ball!.Get<Foot_ball>();
        Assert.False(kick.Kicked);
        Assert.Equal(new Vector3(0, 2f, 0), ball.Transform.Position);
        Assert.True(ball.Get<Rigidbody>().IsKinematic);

        // A box rolls in from the side, as a car or the walker would.
        var pusher = game.Scene.Create("Pusher", new Vector3(-4f, 2f, 0));
        // Without gravity the box stays level with the ball. Its front starts at x = -3.5 and the
        // trigger begins at -1, so at 6 m/s it arrives after about 0.4 seconds, well within the 2
        // allowed.
        pusher.AddComponent(new Rigidbody { Mass = 50f, UseGravity = false });
        pusher.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        game.Frame();
        pusher.Get<Rigidbody>().Velocity = new Vector3(6f, 0, 0);
        Assert.True(game.RunUntil(() => kick.Kicked, 2.0));
        Assert.False(ball.Get<Rigidbody>().IsKinematic);
        game.Run(1.0);
        Assert.True(ball.Transform.Position.Y < 1.0f, $"the ball is still at {ball.Transform.Position}");
        Assert.True(ball.Transform.Position.X > 0.3f, "the push moved it along");
        Assert.False(ball.Get<Rigidbody>().IsKinematic);
    }

    [Fact]
    public void A_trigger_the_ball_lies_in_is_not_a_touch()
    {
        GameObject? ball = null;
        var game = TestHost.OnGround(scene =>
        {
            // This area encloses the ball completely from the first frame. Were an overlap with
            // another trigger taken as a touch, the ball would drop as soon as the scene began.
            Build.Trigger(scene, "CityArea", new Vector3(0, 2, 0), new Vector3(50, 10, 50));
            ball = scene.Create("Foot_ball", new Vector3(0, 2f, 0));
            ball.AddComponent(new Rigidbody { IsKinematic = true });
            ball.AddComponent(new SphereCollider { Radius = 0.4f });
            ball.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
            ball.AddComponent<Foot_ball>();
        });
        game.Run(0.5);
        Assert.False(ball!.Get<Foot_ball>().Kicked);
        Assert.True(ball.Get<Rigidbody>().IsKinematic);
    }

    [Fact]
    public void The_start_cover_shows_for_a_tenth_of_a_second_then_hides_for_good()
    {
        GameObject? cover = null;
        var game = TestHost.Start(scene => cover = scene.Create("Cover").With<discanv>());
        // Five frames are about 0.083 seconds and seven about 0.117, so the two checks lie on
        // either side of the 0.1 second limit.
        game.Frames(5);                                     // 1/60 s frames: not yet 0.1 s
        Assert.True(cover!.ActiveSelf);
        game.Frames(2);
        Assert.False(cover.ActiveSelf);
        game.Run(1.0);
        Assert.False(cover.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_road_only_object_hides_itself_in_the_garage(int buildIndex, bool shown)
    {
        GameObject? thing = null;
        void Compose(Scene scene) => thing = scene.Create("RoadOnly").With<DisableFPSCont>();
        var options = new RuntimeOptions();
        // The build index decides the outcome: at 0 the object hides itself, at 1 it stays. The
        // scene is registered and started under the same number.
        options.Scenes.Add(new SceneDefinition(buildIndex, "Scene", Compose));
        var game = TestHost.Start(options, buildIndex);
        game.Frames(2);
        Assert.Equal(shown, thing!.ActiveSelf);
    }

    [Fact]
    public void Street_lights_get_their_own_flare_when_they_start()
    {
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        var lamps = game.Scene.FindAll<StreetLamp>(includeHidden: true);
        Assert.NotEmpty(lamps);
        // Same instance, not just an equal one: the lamps share a single flare object.
        Assert.All(lamps, l => Assert.Same(WorldProps.StreetFlare, l.Light!.Flare));
        var flare = new LensFlare("Test");
        var light = game.Scene.Create("Lamp").With<Light>().With<AssignFlare>(a => a.Flaresmall = flare);
        // The flare is handed to the component and not to the light, so it reaches the light only
        // once the component has run.
        game.Frame();
        Assert.Same(flare, light.Get<Light>().Flare);
    }

    [Fact]
    public void The_road_has_its_wind_farm_turning_and_its_ball_waiting_on_the_square()
    {
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        var rotors = game.Scene.FindAll<Rotate>().Where(r => r.blade).ToList();
        Assert.True(rotors.Count >= 3);
        var before = rotors[0].Transform.LocalRotation;
        game.Frame();
        Assert.NotEqual(before, rotors[0].Transform.LocalRotation);
        // The rotor turns about the nacelle's axis: its up axis lies level.
        Assert.True(MathF.Abs(rotors[0].Transform.Up.Y) < 0.01f);
        var ball = game.Object("Foot_ball");
        Assert.True(ball.Get<Rigidbody>().IsKinematic);
        Assert.InRange(ball.Transform.Position.Y, -40f, -39f);
        Assert.True(Vector2.Distance(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Z), World.WorldLayout.City(1).Center) < 100);
        // Has to come early: this test has stepped just one frame itself, and with many more
        // before this check the cover would already be gone. The 0.15 seconds below then pass its
        // limit.
        Assert.True(game.Object("StartCover").ActiveSelf);          // the first moments of a drive are covered
        game.Run(0.15);
        Assert.False(game.Object("StartCover").ActiveSelf);
    }
}
