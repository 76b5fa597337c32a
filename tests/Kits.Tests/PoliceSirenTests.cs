/*
 * Watches a siren with one red and one blue light through its public state: the lights, the
 * emission, the sound and the phase. Start builds the car and leaves the siren in its initial
 * mode, which the first test expects to be dark and silent. Watch then steps the game itself, so
 * every call to it also moves the flashing on by 60 frames.
 */
using TestSupport;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using VehicleKit;

namespace Kits.Tests;

public class PoliceSirenTests
{
    static (TestHost Game, PoliceSiren Siren) Start()
    {
        PoliceSiren? siren = null;
        var game = TestHost.OnGround(scene =>
        {
            var car = scene.Create("Police");
            siren = car.AddComponent<PoliceSiren>();
            siren.RedMaterial = new Material("Red");
            siren.BlueMaterial = new Material("Blue");
            siren.RedLights.Add(car.AddChild("Red").AddComponent<Light>());
            siren.BlueLights.Add(car.AddChild("Blue").AddComponent<Light>());
            var sound = car.AddComponent<AudioSource>();
            sound.Clip = PoliceSiren.MakeSirenClip(8000);
            siren.SirenSound = sound;
        });
        return (game, siren!);
    }

    /// Frames over a second: how many showed red, blue, both at once.
    static (int Red, int Blue, int Both) Watch(TestHost game, PoliceSiren siren)
    {
        int red = 0, blue = 0, both = 0;
        for (int i = 0; i < 60; i++)
        {
            game.Frame();
            // A light counts as lit only if it is enabled and has intensity, so the siren may
            // darken it by either means.
            bool r = siren.RedLights[0] is { Enabled: true, Intensity: > 0f };
            bool b = siren.BlueLights[0] is { Enabled: true, Intensity: > 0f };
            if (r) red++;
            if (b) blue++;
            if (r && b) both++;
        }
        return (red, blue, both);
    }

    [Fact]
    public void The_lights_flash_in_turn_only_while_the_siren_is_on()
    {
        var (game, siren) = Start();

        Assert.Equal((0, 0, 0), Watch(game, siren));
        Assert.False(siren.SirenSound!.IsPlaying);

        siren.Mode = SirenMode.On;
        var on = Watch(game, siren);
        // The floor of 10 frames in 60 for each colour proves that both flash without fixing the
        // exact rhythm.
        Assert.True(on.Red >= 10 && on.Blue >= 10, $"red {on.Red}, blue {on.Blue} frames of 60");
        Assert.Equal(0, on.Both);
        Assert.True(siren.SirenSound.IsPlaying);

        siren.Mode = SirenMode.Off;
        // Leaves time for the lights to go out, since the count that follows allows no lit frame
        // at all.
        game.Run(0.5);
        Assert.Equal((0, 0, 0), Watch(game, siren));
        Assert.Equal(Engine.UI.Color.Black, siren.RedMaterial!.Emission);
        Assert.False(siren.SirenSound.IsPlaying);
    }

    [Fact]
    public void A_paused_game_freezes_the_flashing()
    {
        var (game, siren) = Start();
        siren.Mode = SirenMode.On;
        // Moves the flashing off its starting point, so that a phase reset by the pause would show
        // up as a difference.
        game.Run(0.1);
        game.Runtime.Time.Scale = 0f;
        float phase = siren.Phase;
        var lit = (siren.RedIntensity, siren.BlueIntensity);

        game.Run(1);

        Assert.Equal(phase, siren.Phase);
        Assert.Equal(lit, (siren.RedIntensity, siren.BlueIntensity));
    }
}
