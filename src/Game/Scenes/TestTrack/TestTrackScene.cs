using Game.Vehicles;
using Game.Ui;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VehicleKit;

namespace Game.Scenes;

/// A proving ground for the vehicles (build index 2, `--scene 2`): a flat field with a 3.4 km
/// straight, a ring of curves, a ramp and loose cones and crates. Keys 1–4 (or the buttons) swap
/// the vehicle, O (or the button) cycles the on-screen control scheme, F1 lists the keys.
public static class TestTrackScene
{
    public const int BuildIndex = 2;
    public const float StraightLength = 3400f;
    public static readonly Vector3 RingCentre = new(-160, 0, 260);
    public const float RingRadius = 110f;
    public static readonly Vector3 StartPosition = new(0, 0.4f, 0);

    static readonly Color Asphalt = Color.FromBytes(52, 54, 58);
    static readonly Color Grass = Color.FromBytes(86, 128, 70);
    static readonly Color Paint = Color.FromBytes(235, 235, 225);

    public static void Compose(Scene scene)
    {
        Field(scene);
        Obstacles(scene);
        var follow = FollowCamera(scene);
        var director = Controls(scene, follow);
        director.Select(0);
        // Every camera view, the dashboard, a police car with its siren and the walk-around; the kit's
        // rig takes over from the simple follow camera.
        TestTrackRig.Add(scene);
        follow.Enabled = false;
    }

    /// The sun, the field, the straight with its centre marks and the ring of curves painted on it.
    static void Field(Scene scene)
    {
        scene.RenderSettings.FogEnd = 1500f;
        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>().Type = LightType.Directional;

        var ground = scene.Create("Ground", new Vector3(0, -0.5f, 1600));
        var groundCollider = ground.AddComponent<BoxCollider>();
        // Deep below its top, so a car pressed into it (a bad landing off the ramp) is pushed back up,
        // never out through the bottom.
        groundCollider.Size = new Vector3(800, 20, 4000);
        groundCollider.Center = new Vector3(0, -9.5f, 0);
        groundCollider.Friction = 0.9f;
        Visual(ground, DebugVisuals.Box("Ground", new Vector3(800, 1, 4000)), Grass, isStatic: true);

        // The straight and the ring are painted on the field: the field itself carries the cars.
        var straight = scene.Create("Straight", new Vector3(0, 0.01f, StraightLength / 2 - 20));
        Visual(straight, DebugVisuals.Box("Straight", new Vector3(14, 0.02f, StraightLength)), Asphalt, isStatic: true);
        for (float z = 0; z < StraightLength - 40; z += 25)
        {
            var mark = scene.Create("Mark", new Vector3(0, 0.03f, z));
            Visual(mark, DebugVisuals.Box("Mark", new Vector3(0.25f, 0.01f, 6)), Paint, isStatic: true);
        }
        const int segments = 48;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var p = RingCentre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * RingRadius + new Vector3(0, 0.012f, 0);
            var seg = scene.Create("Ring" + i, p);
            seg.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            Visual(seg, DebugVisuals.Box("Ring", new Vector3(14, 0.02f, RingRadius * MathF.Tau / segments + 0.5f)), Asphalt, isStatic: true);
        }
    }

    /// The ramp beside the start, the barriers along the first stretch, loose cones and a stack of crates.
    static void Obstacles(Scene scene)
    {
        var ramp = scene.Create("Ramp", new Vector3(-40, 0, 120));
        var rampMesh = DebugVisuals.Ramp("Ramp", 8, 22, 2.4f);
        // A solid wedge to collide with: a tilted box whose top is the ramp's slope and whose body is
        // buried in the field. (A hollow triangle shell let a car that clipped its edge fall inside.)
        float slope = MathF.Atan2(2.4f, 22f), slopeLength = MathF.Sqrt(22f * 22f + 2.4f * 2.4f);
        var wedge = ramp.AddChild("RampCollider");
        var up = new Vector3(0, MathF.Cos(slope), -MathF.Sin(slope));
        wedge.Transform.LocalPosition = new Vector3(0, 1.2f, 11f) - up * 1.5f;
        wedge.Transform.LocalEulerAngles = new Vector3(-slope * 180f / MathF.PI, 0, 0);
        wedge.AddComponent(new BoxCollider { Size = new Vector3(8, 3, slopeLength) });
        Visual(ramp, rampMesh, Color.FromBytes(150, 120, 90), isStatic: true);

        for (int i = 0; i < 6; i++)
        {
            var wall = scene.Create("Barrier" + i, new Vector3(-14, 0.5f, 40 + i * 12));
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1, 10);
            Visual(wall, DebugVisuals.Box("Barrier", new Vector3(0.6f, 1, 10)), Color.FromBytes(200, 200, 200), isStatic: true);
        }

        var coneMesh = DebugVisuals.Box("Cone", new Vector3(0.4f, 0.7f, 0.4f));
        for (int i = 0; i < 24; i++)
        {
            var cone = scene.Create("Cone" + i, new Vector3(i % 2 == 0 ? -5 : 5, 0.36f, 60 + i * 8f));
            cone.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.7f, 0.4f);
            cone.AddComponent<Rigidbody>().Mass = 4f;
            Visual(cone, coneMesh, Color.FromBytes(255, 120, 20));
        }
        var crateMesh = DebugVisuals.Box("Crate", Vector3.One);
        for (int i = 0; i < 12; i++)
        {
            var crate = scene.Create("Crate" + i, new Vector3(-30 + (i % 4) * 1.1f, 0.5f + (i / 4) * 1.02f, 40));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = 25f;
            Visual(crate, crateMesh, Color.FromBytes(160, 110, 60));
        }
    }

    /// The simple follow camera the track starts with.
    static TrackCamera FollowCamera(Scene scene)
    {
        var camera = scene.Create("MainCamera", new Vector3(0, 3, -8));
        camera.AddComponent<Camera>().FarClip = 1500f;
        return camera.AddComponent<TrackCamera>();
    }

    /// The kit's settings and on-screen controls, the readout, the buttons that swap the vehicle and
    /// change the controls, the key list, and the director that does it.
    static TestTrackDirector Controls(Scene scene, TrackCamera follow)
    {
        scene.Create("KitSettings").AddComponent<VehicleKitSettingsView>();
        VehicleTouchControls.Build(scene);

        var hud = UiFactory.Canvas(scene, "TrackHud", sortOrder: 6);
        var readout = UiFactory.Label(hud, "Readout", "", UiFactory.TopLeft, new Vector2(16, 16), new Vector2(560, 36), 24, TextAlign.Left);
        var director = scene.Create("TestTrack").AddComponent<TestTrackDirector>();
        director.Camera = follow;
        director.Readout = readout;
        int row = 0;
        void Side(string name, string caption, Action press) =>
            UiFactory.Button(hud, name, caption, UiFactory.TopLeft, new Vector2(16, 64 + row++ * 54), new Vector2(220, 46), press);
        for (int i = 0; i < VehiclePresets.All.Count; i++)
        {
            int slot = i;
            Side("Vehicle" + (i + 1), VehiclePresets.All[i].Name.ToUpperInvariant(), () => director.Select(slot));
        }
        Side("ControlScheme", "CONTROLS", director.NextControlScheme);
        Side("Gearbox", "GEARBOX", director.ToggleGearbox);
        Side("Pedals", "PEDALS", director.TogglePedals);
        Side("Repair", "REPAIR", director.Repair);
        var help = HelpScreen.Compose(scene);
        Side("OpenHelp", "KEYS", () => help.SetActive(true));
        scene.Create("EscapeKey").AddComponent(new EscapeKey { Overlays = [help], Help = help });
        Game.Situations.SituationKeeper.Compose(scene);
        PadButtons.Compose(scene);
        return director;
    }

    static void Visual(GameObject go, Engine.Assets.Mesh mesh, Color color, bool isStatic = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(mesh.Name) { Color = color };
        r.Static = isStatic;
    }
}

/// Swaps the vehicle on the test track and shows what it is doing.
public sealed class TestTrackDirector : Component
{
    public TrackCamera? Camera;
    public Text? Readout;
    public VehicleController? Current;
    public int Slot;


    /// Replaces the vehicle with vehicle slot+1 where the current one stands (at the start the first time).
    public void Select(int slot)
    {
        if (slot < 0 || slot >= VehiclePresets.All.Count) return;
        var scene = GameObject.Scene ?? throw new InvalidOperationException("The director is not in a scene.");
        var position = TestTrackScene.StartPosition;
        var rotation = Quaternion.Identity;
        if (Current is { GameObject.IsDestroyed: false })
        {
            var forward = Current.Transform.Forward;
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
            position = Current.Transform.Position + Vector3.UnitY * 0.3f;
            scene.Destroy(Current.GameObject);
        }
        // The game's own model of that slot, fitted with the kit as on the road.
        var car = VehicleCatalog.Template(scene.Runtime, slot + 1, VehiclePresets.All[slot].Name);
        car.Tag = "Player";
        Current = VehicleRig.Equip(car, slot + 1);
        car.Transform.LocalPosition = position + Vector3.UnitY * 0.05f;
        car.Transform.LocalRotation = rotation;
        scene.Add(car);
        Slot = slot;
        if (Camera is not null) Camera.Target = Current.Transform;
    }

    public void NextControlScheme()
    {
        var s = VehicleKitSettings.Of(Runtime);
        s.ControlScheme = (s.ControlScheme + 1) % ControlSchemes.Count;
    }

    public void ToggleGearbox() => VehicleKitSettings.Of(Runtime).AutomaticGearbox ^= true;
    public void TogglePedals() => VehicleKitSettings.Of(Runtime).SliderPedals ^= true;

    public void Repair()
    {
        if (Current is not null) Current.RepairRequested = true;
    }

    protected override void Update()
    {
        for (int i = 0; i < VehiclePresets.All.Count && i < KeyMap.TrackVehicles.Length; i++)
            if (KeyMap.Pressed(Runtime, KeyMap.TrackVehicles[i])) Select(i);
        if (KeyMap.Pressed(Runtime, KeyMap.TrackControlScheme)) NextControlScheme();
        if (Readout is null || Current is null) return;
        var s = VehicleKitSettings.Of(Runtime);
        string gear = Current.Gear switch { -1 => "R", 0 => "N", var g => g.ToString(CultureInfo.InvariantCulture) };
        string scheme = s.ControlScheme switch { 0 => "buttons", 1 => "tilt", 2 => "wheel", _ => "joystick" };
        Readout.Value = string.Create(CultureInfo.InvariantCulture,
            $"{VehiclePresets.All[Slot].Name}  {Current.Speed:0} km/h  {gear}  {Current.Rpm:0} rpm  {(s.AutomaticGearbox ? "auto" : "manual")}  {scheme}");
    }
}

/// A chase camera: behind and above the target, swinging after it.
public sealed class TrackCamera : Component
{
    public Transform? Target;
    public float Distance = 7.5f, Height = 2.6f, Stiffness = 5f;

    protected override void LateUpdate()
    {
        if (Target is null || Target.GameObject.IsDestroyed) return;
        var forward = Target.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var wanted = Target.Position - forward * Distance + Vector3.UnitY * Height;
        float t = 1f - MathF.Exp(-Stiffness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.LookAt(Target.Position + Vector3.UnitY * 1f);
    }
}
