/*
 * Tests the gamepad from three sides: the pure stick, trigger and rumble arithmetic of
 * GamepadFeel, a car driven by pad axes in a small arena, and the options as they pass through the
 * preference store. The arena tests write raw axes into the runtime's input, let frames run, and
 * read the result back from the car, the pad's rumble and the notice object. The options test
 * starts the game again on the same store, so what it reads must have been saved.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Game.Driving.Gamepad;
using Game.Profile;
using Game.Settings;
using TestSupport;
using VehicleKit;

namespace Game.Tests.Driving;

public class GamepadTests
{
    /// <summary>
    /// The travel past the dead zone is stretched back to 0..1, then curved: (0.56 - 0.12) / 0.88 =
    /// 0.5. The sensitivity rows fit an exponent of 1 / sensitivity: 0.25 gives 0.5 at 2 and 0.0625
    /// at 0.5. NaN must come out as 0, not reach the wheels.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0.12f, 1f, 0f)]        // inside the dead zone: the wheels stay straight
    [InlineData(-0.12f, 0.12f, 1f, 0f)]
    [InlineData(0.56f, 0.12f, 1f, 0.5f)]      // half way through the rest of the travel
    [InlineData(-1.2f, 0.12f, 1f, -1f)]       // past full travel is full lock
    [InlineData(0.25f, 0f, 2f, 0.5f)]         // more sensitive: a quarter of the travel turns half
    [InlineData(0.25f, 0f, 0.5f, 0.0625f)]    // less sensitive
    [InlineData(float.NaN, 0.12f, 1f, 0f)]
    public void The_stick_steers_past_its_dead_zone_along_the_sensitivity(float raw, float deadZone, float sensitivity, float steer)
    {
        var feel = new GamepadFeel { DeadZone = deadZone, Sensitivity = sensitivity };
        Assert.Equal(steer, feel.Steer(raw), 3);
    }

    [Fact]
    public void Rumble_follows_the_players_setting()
    {
        var feel = new GamepadFeel { RumbleStrength = 0.5f };
        feel.Shake(1f, 0.4f);
        Assert.Equal((0.5f, 0.2f), feel.Rumble);
        // Turning rumble off shows in the next Shake, which then gives zero whatever strength is
        // passed.
        feel.RumbleOn = false;
        feel.Shake(1f, 1f);
        Assert.Equal((0f, 0f), feel.Rumble);
        Assert.Equal(0f, GamepadFeel.Pedal(0.03f));               // a resting trigger never creeps
        Assert.Equal(1f, GamepadFeel.Pedal(1f));
    }

    /// <summary>
    /// The wall is 1 m thick and centred at z = 40, so its near face is at 39.5, straight ahead of
    /// a car that starts at the origin facing +Z.
    /// </summary>
    static TestHost Arena(out VehicleController car)
    {
        // A lambda cannot assign an out parameter, so the car goes through this local.
        VehicleController? made = null;
        var game = TestHost.OnGround(scene =>
        {
            made = GameBuild.PlayerCar(scene, slot: 1);
            scene.Create("Wall", new Vector3(0, 1, 40)).AddComponent(new BoxCollider { Size = new Vector3(20, 2, 1) });
            PadRumble.Compose(scene, GameBuild.Hud(scene));
        });
        car = made!;
        game.Runtime.Input.GamepadConnected = true;
        return game;
    }

    [Fact]
    public void The_triggers_drive_the_car_into_a_wall_and_the_pad_feels_the_hit()
    {
        var game = Arena(out var car);
        var input = game.Runtime.Input;
        game.Run(0.5);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.08f);            // a stick resting a little off centre
        float strongest = 0f;
        // The condition also records the peak, because a jolt fades and could be gone by the time
        // the run ends.
        game.RunUntil(() => { strongest = MathF.Max(strongest, input.Pad.Rumble.Low); return strongest >= 0.5f; }, 8);
        Assert.True(strongest >= 0.5f, $"the hit shook the pad at {strongest}");
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 1f);   // the resting stick did not steer
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        game.Run(1);
        Assert.Equal((0f, 0f), input.Pad.Rumble);                   // still against the wall: nothing more to feel
    }

    [Fact]
    public void A_pad_lost_mid_drive_lets_the_car_coast_and_says_so_until_it_is_back()
    {
        var game = Arena(out var car);
        var input = game.Runtime.Input;
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        game.Run(2);
        float before = car.Speed;
        // Unplugged: the host reads nothing more from it.
        input.GamepadConnected = false;
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        game.Run(0.5);
        Assert.True(game.Object("PadLostNotice").ActiveSelf);
        // The lower bound catches a car that was braked to a stop, the upper one a car still under
        // power.
        Assert.InRange(car.Speed, 1f, before);                       // coasting, not pushed on
        input.GamepadConnected = true;
        game.Frame();
        Assert.False(game.Object("PadLostNotice").ActiveSelf);
    }

    [Fact]
    public void The_feel_is_kept_in_the_profile_and_out_of_range_values_read_as_the_defaults()
    {
        // The dead zone is set in percent, so 25 reads back as 0.25, and 1.54 comes back as 1.5.
        // Switching rumble off leaves its strength at 1.
        var game = TestGame.Start();
        var options = game.First<GamepadOptions>();
        options.SetDeadZone(25);
        options.SetSensitivity(1.54f);
        options.RumbleOff();
        var again = TestGame.Start(store: game.Prefs);
        var pad = again.Runtime.Input.Pad;
        Assert.Equal((0.25f, 1.5f, false, 1f), (pad.DeadZone, pad.Sensitivity, pad.RumbleOn, pad.RumbleStrength));

        // Each stored value here is unusable, 90 percent, NaN and a negative strength, and each
        // must fall back by itself to its default.
        var odd = TestGame.Start(p => { p.SetInt(ProfileKeys.PadSet, 1); p.SetInt(ProfileKeys.PadDeadZone, 90); p.SetFloat(ProfileKeys.PadSensitivity, float.NaN); p.SetInt(ProfileKeys.PadRumble, -4); });
        var defaults = odd.Runtime.Input.Pad;
        Assert.Equal((GamepadFeel.DefaultDeadZone, 1f, 1f), (defaults.DeadZone, defaults.Sensitivity, defaults.RumbleStrength));
    }
}
