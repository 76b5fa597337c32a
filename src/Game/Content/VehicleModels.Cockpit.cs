using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using VehicleKit;

namespace Game.Content;

/// The cockpit of every model, and the camera mounts made from its sizes.
///
/// <list type="bullet">
/// <item><c>Cockpit</c>: seen from the driver's seat and through the glass: the dashboard with a
/// binnacle over two dials, a centre screen and console, door panels, pillars and a roof lining (the
/// body's panels face outwards only), and the steering wheel in front of the driver (left-hand drive).
/// Its <see cref="CockpitInstruments"/> turns the wheel with the steering and the needles with the
/// speed and the engine.</item>
/// <item><c>HoodCamera</c>: the driver's eyes, under the roof and behind the wheel, looking a little
/// down the road (the cockpit view).</item>
/// <item><c>WheelCamera</c>: low beside the front wheel, outside the body, looking ahead.</item>
/// </list>
public static partial class VehicleModels
{
    public const string Cockpit = "Cockpit", SteeringWheel = "SteeringWheel", SpeedNeedle = "SpeedNeedle", RpmNeedle = "RpmNeedle";

    static readonly Material CockpitDark = new("CockpitDark") { Color = new Color(0.13f, 0.13f, 0.145f) };
    static readonly Material CockpitSoft = new("CockpitSoft") { Color = new Color(0.2f, 0.2f, 0.215f) };
    static readonly Material Headliner = new("Headliner") { Color = new Color(0.56f, 0.56f, 0.54f) };
    static readonly Material WheelGrip = new("WheelGrip") { Color = new Color(0.06f, 0.06f, 0.065f) };
    static readonly Material DialFace = new("DialFace") { Color = new Color(0.05f, 0.055f, 0.065f) };
    static readonly Material DialRing = Materials.Glow("DialRing", new Color(0.7f, 0.82f, 0.95f), 0.7f);
    static readonly Material DialNeedle = Materials.Glow("DialNeedle", new Color(1f, 0.45f, 0.1f), 1.4f);
    static readonly Material CentreScreen = Materials.Glow("CentreScreen", new Color(0.07f, 0.17f, 0.3f), 0.35f);

    /// Where the driver's eyes are in a model of this design (its local space): a head's room under
    /// the roof (a low car keeps its driver just high enough to see over the dash), over the back of
    /// the seat and well behind the roof's front edge, so the windscreen's top and the rear-view
    /// mirror under it sit above the road ahead.
    static Vector3 Eye(CarDesign d) => new(-d.CabinWidth * 0.23f, MathF.Max(d.BeltY + 0.22f, d.RoofY - 0.24f), MathF.Max(MathF.Min(d.CowlZ - 1.3f, d.RoofFrontZ - 0.6f), d.RoofRearZ + 0.2f));
    /// The wheel sits just under the dash's top edge, in front of the driver, never far from the dash.
    static Vector3 WheelCentre(CarDesign d) => new(Eye(d).X, d.BeltY + 0.02f, MathF.Max(Eye(d).Z + 0.46f, d.CowlZ - 0.86f));

    /// The cockpit view looks this many degrees down the road.
    public const float HoodLookDown = 4f;

    /// The cockpit view's mount of a slot: the driver's eyes.
    public static Vector3 HoodMount(int slot) => Eye(Design(slot));

    /// The wheel view's mount of a slot: beside the front wheel, outside the body, level.
    public static Vector3 WheelMount(int slot) => WheelMountOf(Design(slot));

    static Vector3 WheelMountOf(CarDesign d) => new(-(d.Width / 2 + 0.42f), d.WheelRadius + 0.24f, d.WheelBase / 2 - 1.2f);

    sealed class CockpitMeshes
    {
        public Mesh Dark = null!, Soft = null!, Lining = null!, Rim = null!, Spokes = null!, Dial = null!, DialRing = null!, Needle = null!, Screen = null!;
    }

    static readonly Lazy<CockpitMeshes>[] cockpits = Enumerable.Range(1, SlotCount).Select(s => new Lazy<CockpitMeshes>(() => MakeCockpit(Design(s)))).ToArray();

    /// Adds the cockpit and the view mounts to a model being built.
    static void BuildCockpit(GameObject root, CarDesign d)
    {
        var m = cockpits[d.Slot - 1].Value;
        var cockpit = root.AddChild(Cockpit);
        Render(cockpit.AddChild("Dash"), m.Dark, CockpitDark);
        Render(cockpit.AddChild("Panels"), m.Soft, CockpitSoft);
        Render(cockpit.AddChild("Lining"), m.Lining, Headliner);
        Render(cockpit.AddChild("Screen"), m.Screen, CentreScreen);

        var eye = Eye(d);
        var wheelAt = WheelCentre(d);
        var wheel = cockpit.AddChild(SteeringWheel, wheelAt);
        wheel.Transform.LocalRotation = Facing(eye - wheelAt);
        var rim = wheel.AddChild("Rim");
        Render(rim, m.Rim, WheelGrip);
        Render(rim.AddChild("Spokes"), m.Spokes, CockpitDark);

        var instruments = cockpit.AddComponent<CockpitInstruments>();
        instruments.Wheel = rim.Transform;
        foreach (var (name, x) in new[] { (SpeedNeedle, -0.095f), (RpmNeedle, 0.095f) })
        {
            var at = DialCentre(d, x);
            var dial = cockpit.AddChild(name + "Dial", at);
            dial.Transform.LocalRotation = Facing(eye - at);
            Render(dial, m.Dial, DialFace);
            Render(dial.AddChild("Ring"), m.DialRing, DialRing);
            var needle = dial.AddChild(name, new Vector3(0, 0.004f, 0));
            Render(needle, m.Needle, DialNeedle);
            if (name == SpeedNeedle) instruments.SpeedNeedle = needle.Transform;
            else instruments.RpmNeedle = needle.Transform;
        }

        var hoodMount = root.AddChild(VehicleCamera.HoodMountName, eye);
        hoodMount.Transform.LocalEulerAngles = new Vector3(HoodLookDown, 0, 0);
        root.AddChild(VehicleCamera.WheelMountName, WheelMountOf(d));
    }

    /// The height of the side windows' foot: the cabin's outline inset by its frame (see CabinSides).
    static float WindowFoot(CarDesign d) => d.BeltY + 0.045f + 0.07f;

    static Vector3 DialCentre(CarDesign d, float x) => new(Eye(d).X + x, d.BeltY + 0.075f, d.CowlZ - 0.545f);

    /// A rotation whose local +y points along toward (a wheel or dial face turned to the driver),
    /// with local +x kept across the car.
    static Quaternion Facing(Vector3 toward)
    {
        var up = Vector3.Normalize(toward);
        var right = Vector3.Normalize(Vector3.UnitX - up * Vector3.Dot(Vector3.UnitX, up));
        var forward = Vector3.Cross(right, up);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1));
    }

    static CockpitMeshes MakeCockpit(CarDesign d)
    {
        var dark = new MeshBuilder();
        var soft = new MeshBuilder();
        var lining = new MeshBuilder();
        var screen = new MeshBuilder();
        float cw = d.CabinWidth, hw = cw / 2;
        var eye = Eye(d);

        // The dashboard: from under the windscreen's foot back toward the driver, its top a little
        // above the waist; a binnacle over the dials in front of the driver.
        float dashTop = d.BeltY + 0.06f, dashBack = d.CowlZ - 0.5f;
        // (Its front stops short of the windscreen's foot, so nothing of it shows above the bonnet.)
        dark.Append(Primitives.Box(new Vector3(cw - 0.1f, 0.34f, 0.47f), 0.03f), new Vector3(0, dashTop - 0.17f, (dashBack + d.CowlZ - 0.03f) / 2));
        dark.Append(Primitives.Box(new Vector3(0.44f, 0.12f, 0.2f), 0.03f), new Vector3(eye.X, dashTop + 0.05f, d.CowlZ - 0.42f));
        // Under the dash, the footwells and the floor: the inside of the body's wings never shows.
        dark.Append(Primitives.Box(new Vector3(cw - 0.06f, dashTop - 0.34f - d.Sill, 0.08f), 0.02f), new Vector3(0, (dashTop - 0.34f + d.Sill) / 2, d.CowlZ - 0.08f));
        soft.Append(Primitives.Box(new Vector3(cw - 0.06f, 0.05f, d.CowlZ - d.RearBaseZ - 0.1f), 0.01f), new Vector3(0, d.Sill + 0.05f, (d.CowlZ + d.RearBaseZ) / 2));
        // The column from the dash to the wheel.
        Beam(dark, new Vector3(eye.X, dashTop - 0.12f, dashBack + 0.05f), WheelCentre(d), 0.07f, 0.07f);
        // The centre console between the seats, and its screen on the dash.
        dark.Append(Primitives.Box(new Vector3(0.24f, d.BeltY - 0.38f, 0.7f), 0.03f), new Vector3(0.05f, (d.BeltY - 0.2f + 0.2f) / 2 + 0.05f, dashBack - 0.3f));
        screen.Append(Primitives.Box(new Vector3(0.19f, 0.11f, 0.015f), 0.004f), new Vector3(0.06f, dashTop - 0.04f, dashBack - 0.005f), new Vector3(-12, 0, 0));
        // A glovebox lid and air vents: a little shape on the passenger's side.
        soft.Append(Primitives.Box(new Vector3(0.42f, 0.12f, 0.02f), 0.01f), new Vector3(hw * 0.5f, dashTop - 0.2f, dashBack - 0.005f));
        foreach (var x in new[] { eye.X - 0.3f, hw * 0.5f + 0.05f })
            soft.Append(Primitives.Box(new Vector3(0.14f, 0.05f, 0.02f), 0.008f), new Vector3(Math.Clamp(x, -hw + 0.1f, hw - 0.1f), dashTop - 0.07f, dashBack - 0.005f));

        // The inside of the cabin: door panels to the waist, the pillars round the glass and the
        // roof lining, all seen from within (the body's own panels face outwards).
        float front = d.CowlZ - 0.05f, rear = d.RearBaseZ + 0.08f;
        foreach (var s in new[] { -1f, 1f })
        {
            float x = s * (hw - 0.035f);
            soft.Append(Primitives.Box(new Vector3(0.05f, d.BeltY - d.Sill - 0.08f, front - rear), 0.015f), new Vector3(x, (d.BeltY + 0.03f + d.Sill + 0.05f) / 2, (front + rear) / 2));
            soft.Append(Primitives.Box(new Vector3(0.08f, 0.05f, front - rear), 0.015f), new Vector3(x - s * 0.02f, d.BeltY + 0.02f, (front + rear) / 2));
            // The wall's inside up to the side window's foot: the body's painted frame faces outwards
            // only, and through it the driver would see the car's own shoulder as a line of paint.
            soft.Append(Primitives.Box(new Vector3(0.012f, WindowFoot(d) - d.BeltY + 0.02f, d.CowlZ - d.RearBaseZ - 0.02f)),
                new Vector3(s * (hw - 0.008f), (WindowFoot(d) + d.BeltY) / 2, (d.CowlZ + d.RearBaseZ) / 2));
            var pillarX = s * (hw - 0.045f);
            Beam(soft, new Vector3(pillarX, d.BeltY + 0.02f, d.CowlZ - 0.04f), new Vector3(pillarX, d.RoofY - 0.04f, d.RoofFrontZ + 0.02f), 0.09f, 0.05f);
            Beam(soft, new Vector3(pillarX, d.BeltY + 0.02f, d.CabinMidZ + 0.05f), new Vector3(pillarX, d.RoofY - 0.04f, d.CabinMidZ + 0.05f), 0.11f, 0.05f);
            Beam(soft, new Vector3(pillarX, d.BeltY + 0.02f, d.RearBaseZ + 0.06f), new Vector3(pillarX, d.RoofY - 0.05f, d.RoofRearZ - 0.02f), 0.12f, 0.05f);
        }
        // The cabin floor at the waist (the body's own top runs across there) with seat cushions on it
        // before the seat backs, and a rear bench.
        float seatsFront = dashBack - 0.02f;
        soft.Append(Primitives.Box(new Vector3(cw - 0.1f, 0.02f, seatsFront - rear), 0.005f), new Vector3(0, d.BeltY + 0.012f, (seatsFront + rear) / 2));
        foreach (var s in new[] { -1f, 1f })
            soft.Append(Primitives.Box(new Vector3(0.5f, 0.1f, 0.46f), 0.04f), new Vector3(s * 0.36f, d.BeltY + 0.06f, d.CabinMidZ + 0.18f));
        if (d.CabinMidZ - rear > 0.7f)
            soft.Append(Primitives.Box(new Vector3(cw - 0.2f, 0.1f, 0.42f), 0.04f), new Vector3(0, d.BeltY + 0.06f, d.CabinMidZ - 0.62f));
        lining.Append(Primitives.Box(new Vector3(cw - 0.1f, 0.03f, d.RoofFrontZ - d.RoofRearZ + 0.04f), 0.01f), new Vector3(0, d.RoofY - 0.05f, d.CabinMidZ));

        // The wheel, in its own frame: the rim round local y, three spokes and a hub.
        const float rimRadius = 0.185f;
        var rim = Primitives.Torus(rimRadius, 0.022f, 28, 8);
        var spokes = new MeshBuilder();
        spokes.Append(Primitives.Cylinder(0.055f, 0.05f, 16), new Vector3(0, -0.01f, 0));
        foreach (var a in new[] { 90f, 270f, 180f })
        {
            var dir = new Vector3(MathF.Sin(a * EulerMath.Deg2Rad), 0, MathF.Cos(a * EulerMath.Deg2Rad));
            Beam(spokes, dir * 0.05f, dir * (rimRadius - 0.01f), 0.05f, 0.018f);
        }

        // A dial face (facing local +y) with a rim, and its needle along local +z.
        var dial = new MeshBuilder();
        dial.Append(Primitives.Disk(0.062f, 24));
        var ring = Primitives.Torus(0.058f, 0.0035f, 28, 5);
        var needle = new MeshBuilder();
        needle.Append(Primitives.Box(new Vector3(0.006f, 0.004f, 0.05f)), new Vector3(0, 0, 0.022f));

        return new CockpitMeshes
        {
            Dark = dark.ToMesh($"Car{d.Slot}CockpitDash"),
            Soft = soft.ToMesh($"Car{d.Slot}CockpitPanels"),
            Lining = lining.ToMesh($"Car{d.Slot}CockpitLining"),
            Screen = screen.ToMesh($"Car{d.Slot}CockpitScreen"),
            Rim = rim.ToMesh($"Car{d.Slot}WheelRim"),
            Spokes = spokes.ToMesh($"Car{d.Slot}WheelSpokes"),
            Dial = dial.ToMesh($"Car{d.Slot}Dial"),
            DialRing = ring.ToMesh($"Car{d.Slot}DialRing"),
            Needle = needle.ToMesh($"Car{d.Slot}Needle"),
        };
    }

    /// A box from one point to another (its length along the line), width across the car where it can.
    static void Beam(MeshBuilder into, Vector3 from, Vector3 to, float width, float thickness)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-4f) return;
        var f = along / length;
        var r = MathF.Abs(Vector3.Dot(f, Vector3.UnitX)) > 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        r = Vector3.Normalize(r - f * Vector3.Dot(r, f));
        var u = Vector3.Cross(f, r);
        var centre = (from + to) / 2;
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, centre.X, centre.Y, centre.Z, 1);
        into.Append(Primitives.Box(new Vector3(width, thickness, length), MathF.Min(width, thickness) * 0.2f), m);
    }
}

/// Turns a cockpit's steering wheel with the front wheels and its needles with the speed and the
/// engine, from the vehicle controller on the model it belongs to.
public sealed class CockpitInstruments : Component
{
    public Transform? Wheel, SpeedNeedle, RpmNeedle;
    /// Degrees the steering wheel turns per degree of the front wheels.
    public float SteeringRatio = 12f;
    /// The speed (km/h) and engine speed (rpm) at the end of the dials' sweep.
    public float DialSpeed = 260f, DialRpm = 8000f;
    /// Degrees the needles sweep from rest to the end of the dial.
    public const float Sweep = 270f;

    VehicleController? vehicle;
    bool looked;

    protected override void LateUpdate()
    {
        if (!looked) { vehicle = GameObject.Parent?.GetComponent<VehicleController>(); looked = true; }
        if (vehicle is null) return;
        float steer = 0f;
        foreach (var w in vehicle.Wheels) if (w.Steer) { steer = w.SteerAngle; break; }
        if (!float.IsFinite(steer)) steer = 0f;
        // Its axis points at the driver: a positive turn about it is clockwise as the driver sees it.
        if (Wheel is not null) Wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * SteeringRatio * EulerMath.Deg2Rad);
        Needle(SpeedNeedle, vehicle.Speed / DialSpeed);
        Needle(RpmNeedle, vehicle.Rpm / DialRpm);
    }

    static void Needle(Transform? needle, float share)
    {
        if (needle is null) return;
        float degrees = -Sweep / 2 + Sweep * Math.Clamp(float.IsFinite(share) ? share : 0f, 0f, 1f);
        needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * EulerMath.Deg2Rad);
    }
}
