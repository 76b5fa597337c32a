/*
 * Equip turns a bare vehicle model into a drivable one by laying the model's own measurements over
 * the preset PresetFor picks for the slot, then adding and wiring the components. The model must
 * already carry its VehicleModelInfo and a wheels node holding every named wheel. Nothing checks
 * for components from an earlier call, so equip a model only once.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using VehicleKit;

namespace Game.Vehicles;

/// Fits a vehicle model with the driving kit: a rigid body, a collision shell, the controller tuned
/// for its slot, its four wheels and its engine sound.
public static class VehicleRig
{
    /// <summary>
    /// Slot 4 has no case of its own: it, like any number outside 1 to 3, takes the last preset.
    /// </summary>
    public static VehiclePreset PresetFor(int slot) => slot switch
    {
        1 => VehiclePresets.Hatchback,
        2 => VehiclePresets.Saloon,
        3 => VehiclePresets.Police,
        _ => VehiclePresets.ElectricSports,
    };

    public static VehicleController Equip(GameObject model, int slot)
    {
        var info = model.Get<VehicleModelInfo>();
        // The copy takes its geometry from the model, so the tuning matches the visible wheels and
        // the preset itself stays unchanged.
        var preset = PresetFor(slot) with { Wheelbase = info.WheelBase, Track = info.TrackWidth, WheelRadius = info.WheelRadius };
        var body = model.AddComponent<Rigidbody>();
        body.Mass = preset.Mass;
        var shell = model.AddComponent<BoxCollider>();
        float height = info.Height - info.GroundClearance;
        shell.Size = new Vector3(info.Width * 0.96f, height * 0.9f, info.Length * 0.96f);
        // Half the shell's height above the clearance, so its underside sits exactly there: height
        // 1.5 and clearance 0.2 give a shell from 0.2 to 1.37.
        shell.Center = new Vector3(0, info.GroundClearance + height * 0.45f, 0);
        shell.Friction = 0.4f;

        var controller = model.AddComponent<Game.Driving.Tuning.VehicleController>();
        preset.ApplyTo(controller);
        controller.Body = body;
        // The model stands on its origin; the mass sits low, between the axles.
        controller.CenterOfMass = new Vector3(0, info.WheelRadius * 0.9f, 0.05f);
        // A model without a body mesh is still equipped, with no mesh added for deforming.
        if (model.Transform.Find(VehicleParts.Body)?.GameObject.GetComponent<MeshRenderer>() is { } paint) controller.DeformableMeshes.Add(paint);
        var sound = model.AddComponent<AudioSource>();
        sound.Clip = Game.Content.Audio.Sounds.EngineLoop;
        sound.Channel = Engine.Audio.SoundChannel.Engine;
        sound.Loop = true;
        controller.EngineSound = sound;
        var wheels = model.Transform.Find(VehicleParts.Wheels)!;
        foreach (var name in VehicleParts.WheelNames)
        {
            var visual = wheels.Find(name)!;
            var p = visual.LocalPosition;
            // The second-to-last letter of the wheel's name tells the axle: a name ending in "FL"
            // is a front wheel.
            bool front = name[^2] == 'F';
            var wheel = WheelSetup.At(p.X, p.Y, p.Z, info.WheelRadius, front, preset.FrontDrive, preset.RearDrive);
            wheel.Visual = visual;
            controller.Wheels.Add(wheel);
        }
        return controller;
    }
}
