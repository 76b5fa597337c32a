using Game.Profile;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VehicleKit;

namespace Game.Settings;

/// The settings screen and the driving screen's scene commands: control scheme, sensitivities and the
/// graphics level, stored and applied again whenever a scene with this component starts.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class SettingsMenu : Component
{
    public int selectedVehicleIndex;
    public int selectedBehaviorIndex;
    public PostProcessVolume? Graphics;
    public GameObject? SliderGyro;
    public GameObject? SliderButton;
    public PostProcessVolume? bloom;
    public GameObject? Horn2;
    /// The keyboard's steering speed (the kit's full locks per second at a standstill).
    public GameObject? SliderKeyboard;

    VehicleKitSettings Kit => VehicleKitSettings.Of(Runtime);

    protected override void Start()
    {
        bloom = Graphics;
        switch (Prefs.GetInt(ProfileKeys.Graphics))
        {
            case 1: ApplyGraphics(0, bloomOn: false); break;
            case 2: Prefs.SetInt(ProfileKeys.Graphics, 2); ApplyGraphics(1, bloomOn: false); break;
            case 3: Prefs.SetInt(ProfileKeys.Graphics, 3); ApplyGraphics(2, bloomOn: true); break;
        }
        switch (Prefs.GetInt(ProfileKeys.Controls))
        {
            case 1: Kit.ControlScheme = ControlSchemes.Buttons; Horn2?.SetActive(true); break;
            case 2: Kit.ControlScheme = ControlSchemes.SteeringWheel; Horn2?.SetActive(false); break;
            case 3: Kit.ControlScheme = ControlSchemes.Tilt; Horn2?.SetActive(true); break;
        }
        if (Prefs.GetInt(ProfileKeys.FirstSensGyro) == 1)
        {
            Kit.TiltSensitivity = Prefs.GetFloat(ProfileKeys.GyroSensivity);
            SliderGyro?.GetComponent<Slider>()?.SetValueWithoutNotify(Kit.TiltSensitivity);
        }
        if (Prefs.GetInt(ProfileKeys.FirstSensBut) == 1)
        {
            Kit.ButtonSensitivity = Prefs.GetFloat(ProfileKeys.ButtonSensivity);
            SliderButton?.GetComponent<Slider>()?.SetValueWithoutNotify(Kit.ButtonSensitivity);
        }
        // The keyboard's steering speed is stored once chosen; never chosen, it reads 0 and the kit's stays.
        if (Prefs.GetFloat(ProfileKeys.KeySteerSpeed) is > 0f and var keys && float.IsFinite(keys))
        {
            Kit.KeyboardSteerSpeed = keys;
            SliderKeyboard?.GetComponent<Slider>()?.SetValueWithoutNotify(keys);
        }
    }

    void ApplyGraphics(int quality, bool bloomOn)
    {
        Runtime.Quality.Level = quality;
        if (bloom is not null) bloom.BloomEnabled = bloomOn;
    }

    public void SetButtons()
    {
        Prefs.SetInt(ProfileKeys.Controls, 1);
        Kit.ControlScheme = ControlSchemes.Buttons;
        Horn2?.SetActive(true);
    }

    public void SetSteeringWheel()
    {
        Prefs.SetInt(ProfileKeys.Controls, 2);
        Kit.ControlScheme = ControlSchemes.SteeringWheel;
        Horn2?.SetActive(false);
    }

    public void SetGyro()
    {
        Prefs.SetInt(ProfileKeys.Controls, 3);
        Kit.ControlScheme = ControlSchemes.Tilt;
        Horn2?.SetActive(true);
    }

    // The graphics buttons pass an integer; the level is the operation's own.
    public void SetLowGraphics(int ignored) { Prefs.SetInt(ProfileKeys.Graphics, 1); ApplyGraphics(0, bloomOn: false); }
    public void SetMediumGraphics(int ignored) { Prefs.SetInt(ProfileKeys.Graphics, 2); ApplyGraphics(1, bloomOn: false); }
    public void SetHighGraphics(int ignored) { Prefs.SetInt(ProfileKeys.Graphics, 3); ApplyGraphics(2, bloomOn: true); }

    // Without its slider there is no value to take: nothing is applied or stored.
    public void SetGyroSensitivity()
    {
        if (SliderGyro?.GetComponent<Slider>() is not { } slider) return;
        Kit.TiltSensitivity = slider.Value;
        Prefs.SetFloat(ProfileKeys.GyroSensivity, slider.Value);
        Prefs.SetInt(ProfileKeys.FirstSensGyro, 1);
    }

    public void SetButtonsSensitivity()
    {
        if (SliderButton?.GetComponent<Slider>() is not { } slider) return;
        Kit.ButtonSensitivity = slider.Value;
        Prefs.SetFloat(ProfileKeys.ButtonSensivity, slider.Value);
        Prefs.SetInt(ProfileKeys.FirstSensBut, 1);
    }

    public void SetKeyboardSteerSpeed()
    {
        if (SliderKeyboard?.GetComponent<Slider>() is not { } slider) return;
        Kit.KeyboardSteerSpeed = slider.Value;
        Prefs.SetFloat(ProfileKeys.KeySteerSpeed, slider.Value);
    }

    public void SetMobileController(int index)
    {
        if (index is >= 0 and <= 3) Kit.ControlScheme = index;
    }

    public void SetController(int index) => Kit.MainInputType = index;
    public void SetBehavior(int index) => selectedBehaviorIndex = index;
    public void InitBehavior() => Kit.BehaviorPreset = selectedBehaviorIndex;

    public void SetDriftMode(int index)
    {
        selectedBehaviorIndex = index;
        Kit.BehaviorPreset = index;
    }

    public void SetGripMode(int index)
    {
        selectedBehaviorIndex = index;
        Kit.BehaviorPreset = index;
    }

    public void SetQuality(int level) => Runtime.Quality.Level = level;
    public void SelectVehicle(int index) => selectedVehicleIndex = index;

    /// Swaps the player's vehicle for the kit's demo vehicle selectedVehicleIndex where the old one
    /// stood; a driver who was in the old one gets out and into the new one.
    public void Spawn()
    {
        var scene = Scene!;
        var registry = VehicleSceneRegistry.Of(scene);
        var active = registry.ActivePlayerVehicle;
        Vector3? position = null;
        Quaternion rotation = Quaternion.Identity;
        if (active is not null)
        {
            position = active.Transform.Position;
            rotation = active.Transform.Rotation;
        }
        if ((active is null || position == Vector3.Zero) && registry.ActivePlayerCamera is { } cam)
        {
            position = cam.Transform.Position;
            rotation = cam.Transform.Rotation;
        }
        // With neither a vehicle nor a camera there is nowhere to put one; an index that names no demo
        // vehicle would leave the player with none, so then the old one stays.
        if (position is null || registry.DemoVehicle(selectedVehicleIndex) is null) return;
        // Only the turn about the vertical axis is kept (the quaternion's y and w, as they are).
        var upright = new Quaternion(0, rotation.Y, 0, rotation.W);

        var manager = scene.FindFirst<EnterExitKit.EnterExitManager>();
        bool driverWasIn = false;
        if (active?.GetComponent<EnterExitKit.EnterExitVehicle>() is { DriverSeated: true } && manager is not null)
        {
            manager.WaitTime = 10f;
            manager.GetOut();
            driverWasIn = true;
        }
        if (active is not null) scene.Destroy(active.GameObject);
        var spawned = registry.SpawnDemoVehicle(scene, selectedVehicleIndex, position.Value, upright);
        if (!driverWasIn || spawned is null || manager is null) return;
        var seat = spawned.GetComponent<EnterExitKit.EnterExitVehicle>() ?? spawned.GameObject.AddComponent<EnterExitKit.EnterExitVehicle>();
        if (manager.Character is not null && !seat.DriverSeated)
        {
            manager.WaitTime = 10f;
            manager.GetIn(spawned);
        }
    }

    public void RestartScene() => Runtime.LoadScene(Scene!.BuildIndex);
    public void BackMainMenu() => Runtime.LoadScene(GameSetup.CarSelection);
    public void Quit() => Runtime.Quit();
}
