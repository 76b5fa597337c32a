using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Content;
using Game.World;
using VehicleKit;
using Color = Engine.UI.Color;

namespace Game.Presentation.Mirrors;

/// A vehicle's three mirrors: each a glass showing what its camera, looking back, sees, turned left to
/// right as a mirror shows it. The cameras draw only while this is the player's vehicle seen from the
/// cockpit, and never at the low graphics level; the rest of the time the glass is plain. To keep them
/// cheap they see 160 m back and one of them draws a frame, in the turn rear, left, rear, right: the
/// rear-view mirror every other frame, each door mirror every fourth.
public sealed class VehicleMirrors : Component
{
    static readonly Color PlainGlass = new(0.5f, 0.56f, 0.62f);
    /// How far back a mirror sees, metres.
    public const float SightMetres = 160f;

    public sealed class Mirror(GameObject glass, Material material, Camera camera, RenderTexture picture)
    {
        public GameObject Glass { get; } = glass;
        public Material Material { get; } = material;
        public Camera Camera { get; } = camera;
        public RenderTexture Picture { get; } = picture;
    }

    readonly List<Mirror> mirrors = new();
    bool? drawing;

    public IReadOnlyList<Mirror> Mirrors => mirrors;
    public bool Drawing => drawing == true;

    protected override void Awake()
    {
        if (mirrors.Count == 0) Fit();
    }

    void Fit()
    {
        var info = GetComponent<VehicleModelInfo>();
        var glass = GameObject.FindDescendant(VehicleParts.Windows)?.GetComponent<MeshRenderer>()?.Mesh;
        var root = GameObject.AddChild("Mirrors");
        var runtime = Runtime;
        var glassMesh = runtime.Asset("mesh.mirrorGlass", () => Primitives.Panel(1f, 1f).ToMesh("MirrorGlass"));
        var housing = runtime.Asset("mesh.mirrorHousing", () => Primitives.Box(new Vector3(1f, 1f, 1f), 0.08f).ToMesh("MirrorHousing"));
        foreach (var spot in MirrorPlacement.For(info, glass))
        {
            var go = root.AddChild(spot.Name, spot.Glass);
            var glassObject = go.AddChild("Glass");
            glassObject.Transform.LocalScale = new Vector3(spot.GlassSize, 1f);
            var material = new Material($"{spot.Name}Glass{GameObject.Name}") { Color = PlainGlass };
            glassObject.AddComponent(new MeshRenderer { Mesh = glassMesh, Material = material, CastShadows = false });
            if (spot.Name == "RearViewMirror")
            {
                // The rear-view mirror's own case behind the glass and its stem up to the roof.
                var back = go.AddChild("Case", new Vector3(0, 0, 0.018f));
                back.Transform.LocalScale = new Vector3(spot.GlassSize.X + 0.025f, spot.GlassSize.Y + 0.022f, 0.03f);
                back.AddComponent(new MeshRenderer { Mesh = housing, Material = Materials.BlackPlastic, CastShadows = false });
                var stem = go.AddChild("Stem", new Vector3(0, spot.GlassSize.Y / 2 + 0.03f, 0.03f));
                stem.Transform.LocalScale = new Vector3(0.025f, 0.07f, 0.025f);
                stem.AddComponent(new MeshRenderer { Mesh = housing, Material = Materials.BlackPlastic, CastShadows = false });
            }

            var picture = new RenderTexture($"{GameObject.Name}{spot.Name}", spot.Width, spot.Height);
            var eye = root.AddChild(spot.Name + "Camera", spot.Camera);
            eye.Transform.LocalEulerAngles = new Vector3(spot.Pitch, spot.Yaw, 0);
            var camera = eye.AddComponent(new Camera
            {
                FieldOfView = spot.FieldOfView,
                NearClip = 0.05f,
                FarClip = SightMetres,
                TargetTexture = picture,
                CullingMask = MapLayers.WorldOnly,
                ClearSky = false,
                Depth = -5,
            });
            camera.Enabled = false;
            eye.AddComponent<MirrorTheCam>().flipHorizontal = true;
            mirrors.Add(new Mirror(glassObject, material, camera, picture));
        }
    }

    protected override void LateUpdate()
    {
        var registry = VehicleSceneRegistry.Of(Scene!);
        var rig = registry.ActivePlayerCamera?.GetComponent<VehicleKit.VehicleCamera>();
        var mine = GetComponent<VehicleController>() ?? GameObject.GetComponentInChildren<VehicleController>();
        bool on = mine is not null && registry.ActivePlayerVehicle == mine
            && rig is { View: VehicleCameraView.Hood } && rig.FollowedVehicle == mine
            && Runtime.Quality.Level > QualitySettings.Low;
        if (drawing != on) Show(on);
        if (!on) return;
        if (registry.ActivePlayerCamera?.GetComponent<Camera>() is { } main)
            foreach (var m in mirrors) m.Camera.ClearColor = main.ClearColor;
        int turn = Turn(Time.FrameCount);
        for (int i = 0; i < mirrors.Count; i++) mirrors[i].Camera.Enabled = i == turn;
    }

    /// Which mirror draws on a frame: the rear-view one (0) on every other frame, the left (1) and the
    /// right (2) door mirrors on the frames between, one after the other.
    public static int Turn(long frame) => (frame & 3) switch { 1 => 1, 3 => 2, _ => 0 };

    // Switched off, the mirrors stop drawing at once; switched on again, they look afresh.
    protected override void OnDisable() => Show(false);

    void Show(bool on)
    {
        drawing = on;
        foreach (var m in mirrors)
        {
            m.Camera.Enabled = on;
            m.Material.MainRenderTexture = on ? m.Picture : null;
            m.Material.Unlit = on;
            m.Material.Color = on ? Color.White : PlainGlass;
        }
    }
}
