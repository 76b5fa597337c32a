/*
 * Checks the day clock, the look worked out for a time of day, and what both do to a scene. Time
 * of day is a fraction of a day: 0 is midnight, 0.25 sunrise, 0.5 noon and 0.75 sunset. `Sky`
 * builds a bare sun and clock whose time the tests advance, while `Road` builds a street with a
 * car and a clock held still, so a test there sets the time by hand and runs a frame to see the
 * lamps follow. The facade materials are reached through static calls and outlive a test, so the
 * test that lights their windows has to put them out again.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Content;
using Game.Presentation.DayNight;
using TestSupport;
using Color = Engine.UI.Color;

namespace Game.Tests;

public class DayNightTests
{
    /// <summary>
    /// Brightness is flat at 0 or 1 outside two fades, each 0.02 of a day wide. At 0.24 the sun is
    /// 0.01 into the fade that starts at 0.23, so 0.01 / 0.02 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.23f, 0f)]
    [InlineData(0.24f, 0.5f)]      // half way through the fade before sunrise
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.73f, 1f)]
    [InlineData(0.74f, 0.5f)]      // half way through the fade before sunset
    [InlineData(0.75f, 0f)]
    [InlineData(0.9f, 0f)]
    public void The_sun_shines_by_the_time_of_day(float t, float share) => Assert.Equal(share, TimeController.Brightness(t), 4);

    /// <summary>
    /// The clock and sun are created inside the scene callback and carried out through locals, so
    /// both are set only once `TestHost.Start` has run that callback.
    /// </summary>
    static (TestHost Game, TimeController Clock, Light Sun) Sky(float start = 0f, float frameTime = 0.1f)
    {
        TimeController? clock = null;
        Light? sun = null;
        var game = TestHost.Start(scene =>
        {
            sun = scene.Create("Sun").AddComponent(new Light { Type = LightType.Directional, Intensity = 1.2f });
            clock = scene.Create("TimeController").AddComponent(new TimeController { sun = sun, currentTimeOfDay = start });
        }, frameTime);
        return (game, clock!, sun!);
    }

    /// <summary>
    /// Dividing by 120 gives the time of day: 27.5 s is 0.229, just before the fade, 28.8 s is
    /// 0.24, half way, and 30.1 s is 0.251, just after it. 160 s is 40 s into the second day,
    /// 0.333, in full light.
    /// </summary>
    [Theory]
    // seconds from midnight with the 120-second day → the share of the starting intensity
    [InlineData(27.5, 0f)]
    [InlineData(28.8, 0.5f)]
    [InlineData(30.1, 1f)]
    [InlineData(60.0, 1f)]
    [InlineData(87.5, 1f)]
    [InlineData(88.8, 0.5f)]
    [InlineData(90.1, 0f)]
    [InlineData(119.9, 0f)]
    [InlineData(160.0, 1f)]        // the next day
    public void A_day_lasts_two_minutes_dark_for_the_night_half(double seconds, float share)
    {
        var (game, clock, sun) = Sky();
        game.Frame();
        // The clock has taken the sun's built intensity as its full-day value by the end of the
        // first frame. The expected intensities below are shares of this 1.2.
        Assert.Equal(1.2f, clock.sunInitialIntensity);
        // Step the clock to the moment, then let one frame show the sun at it.
        double left = seconds - game.Runtime.Time.GameTime;
        // Small steps matter because the clock drops whatever runs past the end of a day, so one
        // long step to 160 s would lose the second day. The last step takes just the remainder,
        // and 1e-6 keeps a rounding leftover from causing another step.
        while (left > 1e-6) { clock.Advance((float)Math.Min(0.1, left)); left -= 0.1; }
        // Calling this directly, instead of running a frame, applies the light without moving the
        // clock past the moment just reached.
        clock.UpdateSun();
        Assert.Equal(share * 1.2f, sun.Intensity, 2);
    }

    [Fact]
    public void The_sun_climbs_from_the_horizon_at_sunrise_to_straight_overhead_at_noon()
    {
        var (_, clock, sun) = Sky();
        // The sun turns 90 degrees in a quarter of a day, so 0.375, half way from sunrise to noon,
        // gives 45 degrees.
        foreach (var (t, elevation) in new[] { (0.25f, 0f), (0.5f, 90f), (0.75f, 0f), (0.375f, 45f) })
        {
            clock.currentTimeOfDay = t;
            clock.UpdateSun();
            // The light shines along its forward axis, so the sun stands in the opposite
            // direction, and the height of that unit vector is the sine of the elevation: 0.707 at
            // 45 degrees.
            float up = -sun.Transform.Forward.Y;
            Assert.Equal(MathF.Sin(elevation * EulerMath.Deg2Rad), up, 3);
        }
    }

    [Fact]
    public void At_the_end_of_the_day_the_clock_starts_again_at_exactly_midnight()
    {
        // One 0.5 s frame is 0.5 / 120 = 0.00417 of a day. The first takes 0.995 to 0.99917; the
        // second would reach 1.00333, and the clock goes to 0 instead of carrying the 0.00333
        // over.
        var (game, clock, _) = Sky(start: 0.995f, frameTime: 0.5f);
        game.Frame();
        Assert.Equal(0.995f + 0.5f / 120f, clock.currentTimeOfDay, 5);
        game.Frame();
        Assert.Equal(0f, clock.currentTimeOfDay);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-120f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_day_of_no_length_holds_the_clock_and_nothing_becomes_not_a_number(float seconds)
    {
        var (game, clock, sun) = Sky(start: 0.6f);
        // Zero, negative, NaN and infinite lengths must leave the time untouched, so the
        // comparison after five frames is exact.
        clock.secondsInFullDay = seconds;
        game.Frames(5);
        Assert.Equal(0.6f, clock.currentTimeOfDay);
        var r = sun.Transform.Rotation;
        // A NaN or infinity in one component makes the sum non-finite too, so one check covers the
        // four.
        Assert.True(float.IsFinite(r.X + r.Y + r.Z + r.W));
        Assert.True(float.IsFinite(sun.Intensity));
    }

    [Fact]
    public void A_frame_of_no_time_moves_no_clock()
    {
        var (_, clock, _) = Sky(start: 0.4f);
        clock.Advance(0f);
        Assert.Equal(0.4f, clock.currentTimeOfDay);
        // A NaN time is replaced by midnight in `UpdateSun`, so it can't reach the sun's rotation
        // or stay in the clock.
        clock.currentTimeOfDay = float.NaN;
        clock.UpdateSun();
        Assert.Equal(0f, clock.currentTimeOfDay);
    }

    static readonly Color Day = new(0.53f, 0.72f, 0.9f), DayFog = new(0.7f, 0.78f, 0.88f), DayAmbient = new(0.35f, 0.38f, 0.45f);

    /// <summary>
    /// A plain mean of the channels, not weighted for the eye. `Day` comes to (0.53 + 0.72 + 0.9) /
    /// 3 = 0.717, which is the scale for the limits below.
    /// </summary>
    static float Brightness(Color c) => (c.R + c.G + c.B) / 3;

    [Fact]
    public void The_sky_the_fog_and_the_ambient_darken_at_night_and_glow_warm_at_dusk()
    {
        // The daytime colours and the fog distances 250 and 900 go in as the base look. Noon must
        // hand them back unchanged, and the other times are judged against them.
        var noon = NightLook.At(0.5f, Day, DayFog, DayAmbient, 250, 900);
        var morning = NightLook.At(0.3f, Day, DayFog, DayAmbient, 250, 900);
        var dusk = NightLook.At(0.75f, Day, DayFog, DayAmbient, 250, 900);
        var night = NightLook.At(0f, Day, DayFog, DayAmbient, 250, 900);
        Assert.Equal(Day, noon.Sky);
        Assert.Equal((DayAmbient, 250f, 900f), (noon.Ambient, noon.FogStart, noon.FogEnd));
        Assert.True(Brightness(morning.Sky) > 0.6f, "a drive starts in daylight");
        Assert.True(Brightness(night.Sky) < 0.1f && Brightness(night.Fog) < 0.1f && Brightness(night.Ambient) < 0.2f);
        Assert.True(night.Ambient.B > night.Ambient.R, "the night is blue");
        Assert.True(dusk.Sky.R > dusk.Sky.B, "the sunset sky is warm");
        Assert.True(Brightness(dusk.Sky) < Brightness(noon.Sky) && Brightness(dusk.Sky) > Brightness(night.Sky));
        Assert.True(night.FogEnd < noon.FogEnd);
        // A NaN time must still give usable colours; one channel is sampled from each of the sky,
        // fog and ambient.
        var odd = NightLook.At(float.NaN, Day, DayFog, DayAmbient, 250, 900);
        Assert.True(float.IsFinite(odd.Sky.R + odd.Fog.G + odd.Ambient.B));
    }

    [Theory]
    [InlineData(0.3f, false, false)]
    [InlineData(0.5f, false, false)]
    [InlineData(0.74f, true, false)]      // dusk: the lamps first
    [InlineData(0.77f, true, true)]       // then the windows
    [InlineData(0f, true, true)]
    [InlineData(0.24f, true, false)]      // dawn: the windows go out before the lamps
    [InlineData(0.27f, false, false)]
    public void Lamps_burn_from_dusk_and_windows_light_up_after_them(float t, bool lamps, bool windows)
    {
        Assert.Equal(lamps, NightLook.LampsBurn(t));
        // `WindowsLit` takes the facade as well as the time. A true row needs every facade lit,
        // while a false row is met as soon as one is dark.
        Assert.Equal(windows, Enumerable.Range(0, Materials.FacadeCount).All(v => NightLook.WindowsLit(t, v)));
    }

    /// <summary>
    /// Builds a street with a sun of 1.05, a player's car and three street lights at x = 10, 40 and
    /// 70. With the multiplier at 0 frames don't move the time, so a test changes it by writing
    /// `currentTimeOfDay`.
    /// </summary>
    static (TestHost Game, TimeController Clock, NightLook Look, VehicleKit.VehicleController Car) Road(float time)
    {
        TimeController? clock = null;
        VehicleKit.VehicleController? car = null;
        var game = TestHost.OnGround(scene =>
        {
            scene.Create("Sun").AddComponent(new Light { Type = LightType.Directional, Intensity = 1.05f });
            Build.Rig(scene);
            car = GameBuild.PlayerCar(scene, 3, Vector3.Zero);
            for (int i = 0; i < 3; i++) scene.Add(WorldPieces.StreetLight()).Transform.Position = new Vector3(10 + 30 * i, 0, 5);
            clock = DayNightCycle.Compose(scene, null!);
            clock.timeMultiplier = 0f;                  // the time of day holds for the test
            clock.currentTimeOfDay = time;
        });
        game.Frames(2);
        return (game, clock!, game.First<NightLook>(), car!);
    }

    /// <summary>
    /// Finds the lamp by its part name anywhere below the car. A missing part fails the test here
    /// instead of reading as a lamp that is off.
    /// </summary>
    static Light Lamp(VehicleKit.VehicleController car, string part) => car.GameObject.FindDescendant(part)!.Get<Light>();

    [Fact]
    public void At_night_street_lights_and_every_vehicles_lamps_are_on_and_by_day_they_are_off()
    {
        var (game, clock, look, car) = Road(0.5f);
        Assert.All(look.StreetLights, l => Assert.False(l.Enabled));
        Assert.False(Lamp(car, VehicleParts.HeadL).Enabled);
        Assert.False(Lamp(car, VehicleParts.TailR).Enabled);
        Assert.Equal(1.05f, game.Scene.Find("Sun")!.Get<Light>().Intensity, 3);

        clock.currentTimeOfDay = 0.9f;
        game.Frame();
        // `Assert.All` passes on an empty list, so this count is what proves that the three street
        // lights were found.
        Assert.Equal(3, look.StreetLights.Count);
        Assert.All(look.StreetLights, l => Assert.True(l.Enabled));
        Assert.True(Lamp(car, VehicleParts.HeadL).Enabled && Lamp(car, VehicleParts.HeadR).Enabled);
        Assert.True(Lamp(car, VehicleParts.TailL).Enabled && Lamp(car, VehicleParts.TailR).Enabled);
        Assert.Equal(0f, game.Scene.Find("Sun")!.Get<Light>().Intensity);
        var camera = game.Object("MainCamera").Get<Camera>();
        Assert.True(Brightness(camera.ClearColor) < 0.1f);
        Assert.True(Brightness(game.Scene.RenderSettings.Ambient) < 0.2f);

        // Low graphics: the head lamps still light the road; the tail lamps' small lights go.
        game.Runtime.Quality.Level = QualitySettings.Low;
        // One frame is enough for the new quality level to reach lamps that are already burning.
        game.Frame();
        Assert.True(Lamp(car, VehicleParts.HeadL).Enabled);
        Assert.False(Lamp(car, VehicleParts.TailL).Enabled);
    }

    [Fact]
    public void A_vehicle_that_arrives_at_night_comes_with_its_lamps_on()
    {
        var (game, _, _, _) = Road(0.95f);
        var late = GameBuild.PlayerCar(game.Scene, 1, new Vector3(20, 0, 0));
        // The car is created after `Road` has run its frames, so the look has to notice it by
        // itself; 1.2 s is the time it is allowed.
        game.Run(1.2);
        Assert.True(Lamp(late, VehicleParts.HeadL).Enabled);
    }

    [Fact]
    public void A_drive_starts_in_the_morning_light()
    {
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        var clock = game.First<TimeController>();
        // About 0.3 is past the sunrise fade, which ends at 0.25, so the sun must already stand at
        // its full starting intensity below.
        Assert.InRange(clock.currentTimeOfDay, 0.29f, 0.31f);
        Assert.Same(game.Object("Sun").Get<Light>(), clock.sun);
        Assert.Equal(clock.sunInitialIntensity, clock.sun!.Intensity, 3);
        Assert.True(clock.sunInitialIntensity > 0.5f);
    }

    [Fact]
    public void Lit_windows_are_the_night_picture_drawn_at_its_own_brightness_with_the_windows_where_the_panes_are()
    {
        for (int v = 0; v < Materials.FacadeCount; v++)
        {
            var night = Materials.FacadeNight(v);
            var day = Textures.Facade(v);
            Assert.Equal((day.Width, day.Height), (night.Width, night.Height));
            int lit = 0;
            foreach (var (x, y, w, h) in Materials.FacadePanes(v))
            {
                // Samples one point per pane, a quarter of the way across and 70% down. A pixel
                // takes four bytes, hence the factor 4 in the index, and the first byte is the one
                // compared.
                int px = (int)(x + w / 4), py = (int)(y + h * 0.7f);
                int i = (py * night.Width + px) * 4;
                if (night.Pixels[i] > 150) lit++;
            }
            // Both ends matter: some panes must be lit, but no more than eight, on each facade.
            Assert.InRange(lit, 2, 8);
            // The walls are in the dark.
            Assert.True(night.Pixels[(2 * night.Width + 2) * 4] < 60);
        }
        // The material is shared with other tests, so the `finally` darkens it even when an
        // assertion fails. The checks after it prove that the day picture and normal lighting came
        // back.
        try
        {
            Materials.LightWindows(1, true);
            Assert.True(Materials.WindowsLit(1));
            Assert.Same(Materials.FacadeNight(1), Materials.Facade(1).MainTexture);
        }
        finally { Materials.LightWindows(1, false); }
        Assert.Same(Textures.Facade(1), Materials.Facade(1).MainTexture);
        Assert.False(Materials.Facade(1).Unlit);
    }
}
