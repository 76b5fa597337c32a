/*
 * Assembles a ready-to-drive template for each traffic kind and works its lamps. Template has the
 * whole set made through the runtime's assets under one key, and Make gives each root its meshes,
 * lights, body, controller, horn and TrafficCar, linking these to one another. Brake and indicator
 * glass are separate objects that start switched off. TrafficLamps then turns them on and off each
 * frame from its two public fields, Indicating and Braking.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using VehicleKit;

namespace Game.Driving.Traffic;

/// The traffic's vehicles as templates (outside any scene, one set a run): each kind's model with
/// its lamps, a physical body and the kit's controller driven by the game instead of the player.
/// They are never the player's: no "Player" tag, no claim on the registry, no enter/exit.
public static class TrafficVehicles
{
    /// <summary>
    /// Kind is an index into TrafficModels.Kinds, and one outside the list throws. What comes back
    /// is the template itself, so a change made to it stays in the set.
    /// </summary>
    public static GameObject Template(Runtime runtime, int kind) =>
        runtime.Asset("traffic.templates", () => TrafficModels.Kinds.Select((k, i) => Make(k, i)).ToArray())[kind];

    static GameObject Make(TrafficKind kind, int index)
    {
        var root = new GameObject("Traffic" + kind.Name);
        var info = root.AddComponent<VehicleModelInfo>();
        (info.ModelName, info.Length, info.Width, info.Height, info.WheelBase, info.TrackWidth, info.WheelRadius, info.Mass, info.GroundClearance) =
            (kind.Name, kind.Length, kind.Width, kind.Height, kind.WheelBase, kind.Track, kind.WheelRadius, kind.Preset.Mass, kind.GroundClearance);
        // Without a livery the template wears the first paint, white.
        info.Body = kind.Livery ?? TrafficModels.Paints[0];
        info.Rims = info.Windows = info.Dirt = info.Body;

        Render(root.AddChild(TrafficModels.Paint), kind.Paint, info.Body);
        var parts = root.AddChild("Parts");
        foreach (var (mesh, material) in kind.Parts) Render(parts.AddChild(mesh.Name), mesh, material);

        var lamps = root.AddComponent<TrafficLamps>();
        var lights = root.AddChild(TrafficModels.Lights);
        // Only the size of the lamp's X is used and the sign comes from the side, so the pair is
        // symmetrical whichever side the kind's position was taken from.
        foreach (var side in new[] { -1f, 1f })
        {
            var head = lights.AddChild(side < 0 ? VehicleParts.HeadL : VehicleParts.HeadR, kind.HeadLamp with { X = side * MathF.Abs(kind.HeadLamp.X) });
            head.Transform.LocalEulerAngles = new Vector3(7, 0, 0);
            var spot = head.AddComponent<Light>();
            (spot.Type, spot.Color, spot.Intensity, spot.Range, spot.SpotAngle, spot.Flare) = (LightType.Spot, new Color(1f, 0.95f, 0.84f), 2f, 40f, 55f, LensFlare.Default);
            spot.Enabled = false;
            var tail = lights.AddChild(side < 0 ? VehicleParts.TailL : VehicleParts.TailR, kind.TailLamp with { X = side * MathF.Abs(kind.TailLamp.X) });
            var glow = tail.AddComponent<Light>();
            (glow.Type, glow.Color, glow.Intensity, glow.Range) = (LightType.Point, new Color(1f, 0.1f, 0.08f), 0.5f, 2.5f);
            glow.Enabled = false;
        }
        lamps.Brake = lights.AddChild(TrafficModels.Brake);
        Render(lamps.Brake, kind.BrakeGlass, Materials.BrakeLamp);
        lamps.Brake.SetActive(false);
        lamps.Left = lights.AddChild(TrafficModels.IndicatorLeft);
        Render(lamps.Left, kind.IndicatorGlassLeft, Indicator);
        lamps.Left.SetActive(false);
        lamps.Right = lights.AddChild(TrafficModels.IndicatorRight);
        Render(lamps.Right, kind.IndicatorGlassRight, Indicator);
        lamps.Right.SetActive(false);

        var body = root.AddComponent<Rigidbody>();
        body.Mass = kind.Preset.Mass;
        var shell = root.AddComponent<BoxCollider>();
        // The box covers the body only and starts at the ground clearance, leaving the wheels to
        // carry the car. For the van, 2.45 - 0.3 = 2.15, so the box is 1.935 high and spans y =
        // 0.3 to 2.235.
        float height = kind.Height - kind.GroundClearance;
        shell.Size = new Vector3(kind.Width * 0.96f, height * 0.9f, kind.Length * 0.96f);
        shell.Center = new Vector3(0, kind.GroundClearance + height * 0.45f, 0);
        shell.Friction = 0.4f;

        var controller = root.AddComponent<VehicleController>();
        // Applied before the settings below, so that these have the last word over anything the
        // preset writes.
        kind.Preset.ApplyTo(controller);
        controller.Body = body;
        controller.CenterOfMass = new Vector3(0, kind.WheelRadius * 0.9f, 0.05f);
        controller.IsPlayerVehicle = false;
        controller.ExternalControl = true;
        controller.ConsumptionEnabled = false;
        controller.EngineStartDuration = 0f;
        // Wheels go in as front left, front right, rear left, rear right; z > 0 marks the front
        // pair.
        foreach (var z in new[] { kind.WheelBase / 2, -kind.WheelBase / 2 })
            foreach (var x in new[] { -kind.Track / 2, kind.Track / 2 })
                controller.Wheels.Add(WheelSetup.At(x, kind.WheelRadius, z, kind.WheelRadius, z > 0, kind.Preset.FrontDrive, kind.Preset.RearDrive));

        var horn = root.AddComponent<AudioSource>();
        // Horns are numbered from 1, and the remainder wraps round when there are more kinds than
        // horns.
        horn.Clip = Game.Content.Audio.Sounds.Horn(1 + index % Game.Content.Audio.Sounds.HornCount);
        horn.MaxDistance = 120f;
        horn.Volume = 0.8f;

        var car = root.AddComponent<TrafficCar>();
        car.Kind = kind;
        car.KindIndex = index;
        car.Controller = controller;
        car.Lamps = lamps;
        car.Horn = horn;
        return root;
    }

    /// The indicators' amber glass, lit a little brighter than the parked look.
    static readonly Material Indicator = new("TrafficIndicator") { Color = new Color(1f, 0.6f, 0.1f), Unlit = true, Emission = new Color(1f, 0.55f, 0.05f) };

    /// <summary>
    /// Draws one mesh with one material on the given object, which should not have a renderer yet,
    /// as this adds one.
    /// </summary>
    static void Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}

/// A traffic car's brake lamps and indicators: the brake lamps while it brakes, an indicator blinking
/// (a second's cycle, lit half of it) while it means to turn or pull over, both while it warns.
public sealed class TrafficLamps : Component
{
    /// <summary>
    /// In seconds: 0.4 lit, then 0.4 dark.
    /// </summary>
    public const float BlinkPeriod = 0.8f;

    public GameObject? Brake, Left, Right;
    /// -1 left, 1 right, 0 none; 2 both (hazard lights).
    public int Indicating;
    public bool Braking;
    /// <summary>
    /// Always runs, even with no indicator on, so a signal can begin partway through a blink.
    /// </summary>
    float phase;

    public bool BlinkLit => phase < BlinkPeriod / 2;

    protected override void Update()
    {
        // The remainder carries over instead of restarting at zero: 0.79 + 0.03 gives 0.02, so the
        // rhythm does not drift with the frame rate.
        phase = (phase + Time.DeltaTime) % BlinkPeriod;
        bool lit = Indicating != 0 && BlinkLit;
        // The "or" belongs to the pattern, so this reads as lit and (-1 or 2); hazard lights
        // therefore blink on both sides in step.
        Set(Left, lit && Indicating is -1 or 2);
        Set(Right, lit && Indicating is 1 or 2);
        Set(Brake, Braking);
    }

    static void Set(GameObject? go, bool on)
    {
        // Acts only on a change, so SetActive is not called every frame; a lamp that was never
        // assigned is passed over.
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }
}
