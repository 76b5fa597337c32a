using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// The names of a vehicle model's parts: the contract the garage, the driving scene and the physics
/// find them by (paths from the model's root).
public static class VehicleParts
{
    public const string Body = "Body", Trim = "Body/Trim", Chrome = "Body/Chrome", Interior = "Body/Interior", Dirt = "Body/Dirt";
    public const string Windows = "Windows";
    public const string Wheels = "Wheels", WheelFL = "WheelFL", WheelFR = "WheelFR", WheelRL = "WheelRL", WheelRR = "WheelRR";
    public const string Tyre = "Tyre", Rim = "Rim";
    public const string Lights = "Lights", HeadL = "HeadL", HeadR = "HeadR", TailL = "TailL", TailR = "TailR", Brake = "Brake", Cabin = "Cabin";
    public const string Plate = "Plate";
    public const string Leds = "LEDs";
    public const string LightBar = "LightBar", Red = "Red", Blue = "Blue";
    public const string CabinLightTag = "CabinLight", LicensePlateTag = "LicensePlate";
    public const int LedSetCount = 5;

    public static readonly string[] WheelNames = { WheelFL, WheelFR, WheelRL, WheelRR };

    public static string Led(int set) => "Led" + set;
}

/// The four vehicles, built from primitives as template objects (not in any scene; clone them with
/// <c>Scene.Instantiate</c>). Slot 1 a small hatchback, 2 a family saloon, 3 a police estate with a
/// light bar, 4 an electric sports car.
///
/// Every model keeps this layout (names in <see cref="VehicleParts"/>):
/// <list type="bullet">
/// <item>Root: origin on the ground under the middle of the car, +z forward, +y up; carries a
/// <see cref="VehicleModelInfo"/> with the sizes, the suggested mass and the slot's materials.</item>
/// <item><c>Body</c>: the painted shell (body material; its UVs follow <see cref="BodyUvFrame"/> so
/// paintjobs read on both sides). Children <c>Trim</c> (black plastic), <c>Chrome</c>, <c>Interior</c>
/// (dark cabin seen through the glass) and <c>Dirt</c> (the dirt film, drawn only while the slot's
/// dirt material has a picture).</item>
/// <item><c>Windows</c>: all glass, one transparent window material.</item>
/// <item><c>Wheels/WheelFL, WheelFR, WheelRL, WheelRR</c>: objects at the wheel centres with no
/// rotation of their own (steer and spin them freely); each holds <c>Tyre</c> and <c>Rim</c> meshes,
/// the rims in the slot's shared rim material.</item>
/// <item><c>Lights</c>: <c>HeadL</c>, <c>HeadR</c> (spot lights aimed ahead and a little down, with lens
/// flares, and glowing lamp meshes), <c>TailL</c>, <c>TailR</c> (red), <c>Brake</c> (hidden; show it
/// while braking) and <c>Cabin</c> (a point light tagged "CabinLight", the light component disabled).</item>
/// <item><c>Plate</c>: the rear plate, tagged "LicensePlate", with a <see cref="WorldText"/> (white
/// background, dark letters, empty text). World texts face their object's −z, so this one reads from
/// behind the car.</item>
/// <item><c>LEDs/Led1</c> … <c>Led5</c>: five LED sets (glowing strips and point lights), all hidden.</item>
/// <item>Slot 3 only: <c>LightBar</c> on the roof, shown, with <c>Red</c> and <c>Blue</c> children
/// (glowing lenses; their lights start disabled until a siren flashes them).</item>
/// </list>
public static partial class VehicleModels
{
    public const int SlotCount = VehicleMaterials.SlotCount;

    /// The model of a slot with the program's shared materials (<see cref="VehicleMaterials.ForSlot"/>).
    public static GameObject Build(int slot) => Build(slot, VehicleMaterials.ForSlot(slot));

    /// The model of a slot with the materials of <paramref name="set"/>.
    public static GameObject Build(int slot, VehicleMaterials set) => Build(slot, set.Slot(slot));

    /// The model of a slot with the given materials.
    public static GameObject Build(int slot, SlotMaterials materials)
    {
        var d = Design(slot);
        var m = meshes[slot - 1].Value;
        var root = new GameObject($"Vehicle{slot}");
        var info = root.AddComponent<VehicleModelInfo>();
        info.Slot = slot;
        info.ModelName = d.Name;
        info.Length = d.Length;
        info.Width = d.Width;
        info.Height = slot == 3 ? d.RoofY + 0.16f : d.RoofY;
        info.WheelBase = d.WheelBase;
        info.TrackWidth = d.Track;
        info.WheelRadius = d.WheelRadius;
        info.WheelWidth = d.WheelWidth;
        info.Mass = d.Mass;
        info.GroundClearance = d.Sill;
        info.Electric = d.Electric;
        info.Body = materials.Body;
        info.Rims = materials.Rims;
        info.Windows = materials.Windows;
        info.Dirt = materials.Dirt;

        var body = root.AddChild(VehicleParts.Body);
        Render(body, m.Body, materials.Body);
        Render(body.AddChild("Trim"), m.Trim, Materials.BlackPlastic);
        Render(body.AddChild("Chrome"), m.Chrome, Materials.Chrome);
        Render(body.AddChild("Interior"), m.Interior, Materials.Interior);
        var dirt = body.AddChild("Dirt");
        var dirtRenderer = Render(dirt, m.Body, materials.Dirt);
        dirt.Transform.LocalScale = new Vector3(1 + 0.012f / (d.Width / 2), 1.006f, 1 + 0.012f / (d.Length / 2));
        dirtRenderer.Enabled = materials.Dirt.MainTexture is not null;
        dirt.AddComponent<DirtOverlay>().Renderer = dirtRenderer;

        Render(root.AddChild(VehicleParts.Windows), m.Windows, materials.Windows);

        var wheels = root.AddChild(VehicleParts.Wheels);
        foreach (var name in VehicleParts.WheelNames)
        {
            bool left = name[^1] == 'L', front = name[^2] == 'F';
            var wheel = wheels.AddChild(name, new Vector3((left ? -1 : 1) * d.Track / 2, d.WheelRadius, (front ? 1 : -1) * d.WheelBase / 2));
            var tyre = wheel.AddChild(VehicleParts.Tyre);
            var rim = wheel.AddChild(VehicleParts.Rim);
            if (left)
            {
                // the meshes are made for the right-hand side; turn them so the rim faces outwards
                tyre.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                rim.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            }
            Render(tyre, m.Tyre, Materials.Tyre);
            Render(rim, m.Rim, materials.Rims);
        }

        BuildLights(root, d, m);
        BuildCockpit(root, d);
        BuildPlate(root, d, m);
        BuildLeds(root, d, m);
        if (slot == 3) BuildLightBar(root, d, m);
        return root;
    }

    /// Builds every slot's meshes now (they are otherwise made on first use).
    public static void Warm()
    {
        foreach (var m in meshes) _ = m.Value;
    }

    /// The meshes one slot's models share (read-only data; every clone draws the same instances).
    public static IEnumerable<Mesh> MeshesOf(int slot)
    {
        var m = meshes[slot - 1].Value;
        return new[] { m.Body, m.Trim, m.Chrome, m.Interior, m.Windows, m.Tyre, m.Rim, m.HeadLamp, m.TailLamp, m.BrakeLamp, m.PlateBacking, m.LightBarBase, m.Beacon }
            .Concat(m.Leds).Concat(m.LedMix);
    }

    static MeshRenderer Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    // ---- lights, plate, LEDs, light bar ----

    static void BuildLights(GameObject root, CarDesign d, ModelMeshes m)
    {
        var lights = root.AddChild(VehicleParts.Lights);
        foreach (var side in new[] { -1, 1 })
        {
            var head = lights.AddChild(side < 0 ? VehicleParts.HeadL : VehicleParts.HeadR, new Vector3(side * d.LampX, d.HeadY, d.Length / 2 - 0.04f));
            head.Transform.LocalEulerAngles = new Vector3(7, 0, 0);
            var spot = head.AddComponent<Light>();
            spot.Type = LightType.Spot;
            spot.Color = new Color(1f, 0.96f, 0.86f);
            spot.Intensity = 2.2f;
            // As far as a real dipped beam reaches down the road; the lines and posts send it back.
            spot.Range = 100f;
            spot.SpotAngle = 55f;
            spot.Flare = LensFlare.Default;
            Render(head.AddChild("Lamp"), m.HeadLamp, Materials.HeadLamp);

            var tail = lights.AddChild(side < 0 ? VehicleParts.TailL : VehicleParts.TailR, new Vector3(side * d.LampX, d.TailY, -d.Length / 2 + 0.035f));
            var glow = tail.AddComponent<Light>();
            glow.Type = LightType.Point;
            glow.Color = new Color(1f, 0.1f, 0.08f);
            glow.Intensity = 0.5f;
            glow.Range = 2.5f;
            Render(tail.AddChild("Lamp"), m.TailLamp, Materials.TailLamp);
        }

        var brake = lights.AddChild(VehicleParts.Brake);
        brake.SetActive(false);
        foreach (var side in new[] { -1, 1 })
        {
            var lamp = brake.AddChild(side < 0 ? "BrakeL" : "BrakeR", new Vector3(side * d.LampX, d.TailY, -d.Length / 2 + 0.02f));
            Render(lamp, m.BrakeLamp, Materials.BrakeLamp);
            var l = lamp.AddComponent<Light>();
            l.Color = new Color(1f, 0.05f, 0.04f);
            l.Intensity = 1.2f;
            l.Range = 4f;
        }

        var cabin = lights.AddChild(VehicleParts.Cabin, new Vector3(0, d.BeltY + 0.38f, d.CabinMidZ), VehicleParts.CabinLightTag);
        var cabinLight = cabin.AddComponent<Light>();
        cabinLight.Type = LightType.Point;
        cabinLight.Color = new Color(1f, 0.92f, 0.78f);
        cabinLight.Intensity = 0.8f;
        cabinLight.Range = 2.2f;
        cabinLight.Enabled = false;
    }

    static void BuildPlate(GameObject root, CarDesign d, ModelMeshes m)
    {
        var plate = root.AddChild(VehicleParts.Plate, new Vector3(0, d.PlateY, -d.Length / 2 - 0.022f), VehicleParts.LicensePlateTag);
        var text = plate.AddComponent<WorldText>();
        text.Value = "";
        text.Size = 0.07f;
        text.Color = new Color(0.06f, 0.07f, 0.1f);
        text.Background = Color.White;
        text.BoxWidth = 0.5f;
        Render(plate.AddChild("Backing", new Vector3(0, 0, 0.01f)), m.PlateBacking, Materials.PlateBacking);
    }

    static void BuildLeds(GameObject root, CarDesign d, ModelMeshes m)
    {
        var leds = root.AddChild(VehicleParts.Leds);
        for (int set = 1; set <= VehicleParts.LedSetCount; set++)
        {
            var go = leds.AddChild(VehicleParts.Led(set));
            go.SetActive(false);
            if (set == 5)
            {
                // the mixed set: four strips, each its own colour, and four coloured pools of light
                for (int i = 0; i < m.LedMix.Length; i++)
                    Render(go.AddChild("Strip" + (i + 1)), m.LedMix[i], Materials.LedMix(i));
            }
            else Render(go.AddChild("Strips"), m.Leds[set - 1], Materials.Led(set));
            var spots = set == 4
                ? d.WheelCentres().Select(w => new Vector3(w.X * 0.8f, 0.12f, w.Z)).ToArray()
                : new[] { new Vector3(-d.Width / 4, 0.06f, d.WheelBase / 4), new Vector3(d.Width / 4, 0.06f, -d.WheelBase / 4) };
            for (int i = 0; i < spots.Length; i++)
            {
                var l = go.AddChild("Glow" + (i + 1), spots[i]).AddComponent<Light>();
                l.Type = LightType.Point;
                l.Color = set == 5 ? Materials.LedMix(i).Color : Materials.LedColours[set - 1];
                l.Intensity = 1.4f;
                l.Range = 3f;
            }
        }
    }

    static void BuildLightBar(GameObject root, CarDesign d, ModelMeshes m)
    {
        var bar = root.AddChild(VehicleParts.LightBar, new Vector3(0, d.RoofY - 0.01f, d.CabinMidZ + 0.1f));
        Render(bar.AddChild("Base"), m.LightBarBase, Materials.BlackPlastic);
        foreach (var (name, x, material, colour) in new[]
                 {
                     (VehicleParts.Red, -0.3f, Materials.BeaconRed, new Color(1f, 0.08f, 0.06f)),
                     (VehicleParts.Blue, 0.3f, Materials.BeaconBlue, new Color(0.12f, 0.3f, 1f)),
                 })
        {
            var half = bar.AddChild(name, new Vector3(x, 0.1f, 0));
            Render(half.AddChild("Lens"), m.Beacon, material);
            var l = half.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = colour;
            l.Intensity = 3f;
            l.Range = 12f;
            l.Enabled = false;
        }
    }

    // ---- designs ----

    enum Glass { No, Yes }

    sealed record CarDesign(int Slot, string Name, float Length, float Width, float WheelBase, float Track, float WheelRadius,
        float WheelWidth, float Mass, bool Electric, float Sill, float BumperTop, float HoodFrontY, float CowlZ, float BeltY,
        float RearBaseZ, float DeckY, float RoofY, float RoofFrontZ, float RoofRearZ, float CabinWidth, int RimStyle)
    {
        public float HeadY => HoodFrontY - 0.1f;
        public float TailY => DeckY - 0.13f;
        public float LampX => Width / 2 - 0.22f;
        public float PlateY => Sill + 0.3f;
        public float CabinMidZ => (RoofFrontZ + RoofRearZ) / 2;
        public float ArchRadius => WheelRadius + 0.06f;

        public IEnumerable<Vector3> WheelCentres()
        {
            foreach (var z in new[] { WheelBase / 2, -WheelBase / 2 })
                foreach (var x in new[] { -Track / 2, Track / 2 })
                    yield return new Vector3(x, WheelRadius, z);
        }
    }

    static CarDesign Design(int slot) => slot switch
    {
        1 => new(1, "Hatchback", 3.95f, 1.74f, 2.46f, 1.5f, 0.3f, 0.2f, 1100f, false, 0.2f, 0.5f, 0.76f, 0.58f, 0.94f,
            -1.9f, 0.94f, 1.48f, -0.12f, -1.56f, 1.52f, 1),
        2 => new(2, "Saloon", 4.7f, 1.82f, 2.76f, 1.56f, 0.32f, 0.22f, 1450f, false, 0.21f, 0.52f, 0.74f, 0.86f, 0.96f,
            -1.38f, 0.94f, 1.46f, 0.08f, -0.92f, 1.56f, 2),
        3 => new(3, "Police estate", 4.8f, 1.84f, 2.8f, 1.58f, 0.33f, 0.22f, 1600f, false, 0.22f, 0.54f, 0.78f, 0.9f, 0.99f,
            -2.3f, 0.99f, 1.5f, 0.12f, -2.05f, 1.58f, 3),
        4 => new(4, "Electric sports car", 4.55f, 1.96f, 2.72f, 1.68f, 0.34f, 0.26f, 1750f, true, 0.15f, 0.42f, 0.6f, 0.78f, 0.82f,
            -1.72f, 0.9f, 1.22f, -0.1f, -0.72f, 1.48f, 4),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "Vehicle slots run from 1 to 4."),
    };

    sealed class ModelMeshes
    {
        public Mesh Body = null!, Trim = null!, Chrome = null!, Interior = null!, Windows = null!, Tyre = null!, Rim = null!;
        public Mesh HeadLamp = null!, TailLamp = null!, BrakeLamp = null!, PlateBacking = null!, LightBarBase = null!, Beacon = null!;
        public Mesh[] Leds = null!, LedMix = null!;
    }

    static readonly Lazy<ModelMeshes>[] meshes = Enumerable.Range(1, SlotCount).Select(s => new Lazy<ModelMeshes>(() => MakeMeshes(Design(s)))).ToArray();

    static ModelMeshes MakeMeshes(CarDesign d)
    {
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        var chrome = new MeshBuilder();
        var interior = new MeshBuilder();
        var glass = new MeshBuilder();
        var frame = new BodyUvFrame(-d.Length / 2, d.Length, 0, d.RoofY, d.Width);

        // lower body: one extruded outline with the wheel arches cut out of it
        Primitives.Extrude(LowerOutline(d), d.Width, 0.07f, frame, body, body);

        // cabin: narrower, windscreen and rear window as dark openings with glass over them
        var cabin = CabinOutline(d, out var glassEdges);
        var cabinSides = new MeshBuilder();
        Primitives.Extrude(cabin, d.CabinWidth, 0.045f, frame, cabinSides, body, i => glassEdges[i] == Glass.Yes ? interior : null);
        CabinSides(d, cabin, frame, body, interior, glass);
        foreach (var (i, edge) in glassEdges.Select((g, i) => (i, g)))
            if (edge == Glass.Yes) GlassPane(d, cabin, i, glass);

        // trim: grille, bumpers' lower lips, skirts, mirrors, inner arches
        float hw = d.Width / 2;
        if (d.Electric)
            trim.Append(Primitives.Box(new Vector3(d.Width * 0.6f, 0.05f, 0.06f), 0.015f), new Vector3(0, d.BumperTop - 0.16f, d.Length / 2 - 0.02f));
        else
        {
            trim.Append(Primitives.Box(new Vector3(d.Width * 0.46f, 0.13f, 0.06f), 0.02f), new Vector3(0, d.BumperTop + 0.01f, d.Length / 2 - 0.015f));
            chrome.Append(Primitives.Box(new Vector3(d.Width * 0.46f, 0.015f, 0.065f)), new Vector3(0, d.BumperTop + 0.075f, d.Length / 2 - 0.015f));
            chrome.Append(Primitives.Cylinder(0.04f, 0.12f, 10), new Vector3(d.Width * 0.28f, d.Sill + 0.06f, -d.Length / 2 + 0.05f), new Vector3(-90, 0, 0));
        }
        trim.Append(Primitives.Box(new Vector3(d.Width - 0.16f, 0.1f, 0.08f), 0.025f), new Vector3(0, d.Sill + 0.1f, d.Length / 2 - 0.06f));
        trim.Append(Primitives.Box(new Vector3(d.Width - 0.16f, 0.12f, 0.08f), 0.025f), new Vector3(0, d.Sill + 0.1f, -d.Length / 2 + 0.06f));
        float skirt = d.WheelBase - 2 * d.ArchRadius - 0.12f;
        foreach (var s in new[] { -1f, 1f })
        {
            trim.Append(Primitives.Box(new Vector3(0.05f, 0.07f, skirt), 0.015f), new Vector3(s * (hw - 0.015f), d.Sill + 0.04f, 0));
            var mirror = new Vector3(s * (d.CabinWidth / 2 + 0.1f), d.BeltY + 0.1f, d.CowlZ - 0.14f);
            trim.Append(Primitives.Box(new Vector3(0.17f, 0.1f, 0.12f), 0.03f), mirror);
            trim.Append(Primitives.Box(new Vector3(0.1f, 0.03f, 0.05f)), mirror + new Vector3(-s * 0.09f, -0.04f, 0.01f));
            foreach (var z in new[] { d.CabinMidZ + 0.35f, d.CabinMidZ - 0.45f })
                chrome.Append(Primitives.Box(new Vector3(0.02f, 0.025f, 0.12f), 0.006f), new Vector3(s * (hw + 0.002f), d.BeltY - 0.09f, z));
        }
        foreach (var z in new[] { d.WheelBase / 2, -d.WheelBase / 2 })
            interior.Append(Primitives.Box(new Vector3(d.Width - 0.5f, d.ArchRadius * 1.2f, d.ArchRadius * 2.05f)), new Vector3(0, d.WheelRadius + 0.08f, z));
        // seats and dashboard, seen through the glass
        interior.Append(Primitives.Box(new Vector3(d.CabinWidth - 0.2f, 0.18f, 0.35f), 0.04f), new Vector3(0, d.BeltY + 0.02f, d.CowlZ - 0.3f));
        foreach (var s in new[] { -1f, 1f })
            interior.Append(Primitives.Box(new Vector3(0.5f, 0.55f, 0.12f), 0.05f), new Vector3(s * 0.36f, d.BeltY + 0.1f, d.CabinMidZ - 0.1f), new Vector3(-12, 0, 0));

        var result = new ModelMeshes
        {
            Body = body.ToMesh($"Car{d.Slot}Body"),
            Trim = trim.ToMesh($"Car{d.Slot}Trim"),
            Chrome = chrome.ToMesh($"Car{d.Slot}Chrome"),
            Interior = interior.ToMesh($"Car{d.Slot}Interior"),
            Windows = glass.ToMesh($"Car{d.Slot}Windows"),
            Tyre = TyreMesh(d).ToMesh($"Car{d.Slot}Tyre"),
            Rim = RimMesh(d).ToMesh($"Car{d.Slot}Rim"),
            HeadLamp = Primitives.Box(new Vector3(0.34f, 0.085f, 0.1f), 0.025f).ToMesh($"Car{d.Slot}HeadLamp"),
            TailLamp = Primitives.Box(new Vector3(0.3f, 0.09f, 0.08f), 0.02f).ToMesh($"Car{d.Slot}TailLamp"),
            BrakeLamp = Primitives.Box(new Vector3(0.28f, 0.08f, 0.06f), 0.02f).ToMesh($"Car{d.Slot}BrakeLamp"),
            PlateBacking = Primitives.Box(new Vector3(0.52f, 0.12f, 0.012f), 0.004f).ToMesh($"Car{d.Slot}PlateBacking"),
            LightBarBase = Primitives.BoxOnGround(new Vector3(1.1f, 0.07f, 0.26f), 0.02f).ToMesh("LightBarBase"),
            Beacon = Primitives.Box(new Vector3(0.5f, 0.08f, 0.22f), 0.03f).ToMesh("Beacon"),
            Leds = Enumerable.Range(1, 4).Select(set => LedStrips(d, set).ToMesh($"Car{d.Slot}Led{set}")).ToArray(),
            LedMix = LedMixedStrips(d),
        };
        return result;
    }

    static List<Vector2> LowerOutline(CarDesign d)
    {
        float hl = d.Length / 2;
        var pts = new List<Vector2> { new(-hl + 0.18f, d.Sill + 0.03f) };
        foreach (var zw in new[] { -d.WheelBase / 2, d.WheelBase / 2 })
        {
            float ra = d.ArchRadius;
            float alpha = MathF.Asin(Math.Clamp((d.Sill - d.WheelRadius) / ra, -0.9f, 0.9f));
            const int steps = 10;
            for (int k = 0; k <= steps; k++)
            {
                float a = MathF.PI - alpha + (2 * alpha - MathF.PI) * k / steps;
                pts.Add(new Vector2(zw + MathF.Cos(a) * ra, d.WheelRadius + MathF.Sin(a) * ra));
            }
        }
        pts.Add(new Vector2(hl - 0.18f, d.Sill + 0.03f));
        pts.Add(new Vector2(hl - 0.03f, d.Sill + 0.15f));
        pts.Add(new Vector2(hl, d.BumperTop - 0.08f));
        pts.Add(new Vector2(hl - 0.015f, d.HoodFrontY - 0.05f));
        pts.Add(new Vector2(hl - 0.11f, d.HoodFrontY));
        float hoodMid = (hl - 0.11f + d.CowlZ) / 2;
        pts.Add(new Vector2(hoodMid, d.HoodFrontY + (d.BeltY - d.HoodFrontY) * 0.62f));
        pts.Add(new Vector2(d.CowlZ, d.BeltY));
        pts.Add(new Vector2(d.RearBaseZ, d.BeltY));
        if (d.RearBaseZ > -hl + 0.3f)
        {
            // a boot lid behind the cabin, with a small lip at its end
            pts.Add(new Vector2(-hl + 0.14f, d.DeckY + 0.01f));
            pts.Add(new Vector2(-hl + 0.05f, d.DeckY + (d.Electric ? 0.05f : 0f)));
        }
        pts.Add(new Vector2(-hl, d.DeckY - 0.07f));
        pts.Add(new Vector2(-hl + 0.01f, d.Sill + 0.2f));
        pts.Add(new Vector2(-hl + 0.06f, d.Sill + 0.08f));
        return pts;
    }

    static List<Vector2> CabinOutline(CarDesign d, out Glass[] glassEdges)
    {
        float roofMid = (d.RoofFrontZ + d.RoofRearZ) / 2;
        var pts = new List<Vector2>
        {
            new(d.RearBaseZ + 0.02f, d.BeltY),            // 0: bottom edge runs forward (hidden)
            new(d.CowlZ - 0.02f, d.BeltY),                // 1: windscreen
            new(d.RoofFrontZ, d.RoofY - 0.025f),          // 2: front of the roof
            new(roofMid, d.RoofY),                        // 3: back of the roof
            new(d.RoofRearZ, d.RoofY - 0.03f),            // 4: rear window
        };
        glassEdges = new[] { Glass.No, Glass.Yes, Glass.No, Glass.No, Glass.Yes };
        return pts;
    }

    /// The flat cabin sides: a painted frame round each side window, dark interior behind the glass,
    /// and a pillar between front and rear windows.
    static void CabinSides(CarDesign d, List<Vector2> cabin, BodyUvFrame frame, MeshBuilder body, MeshBuilder interior, MeshBuilder glass)
    {
        var outline = Polygon.Inset(cabin, 0.045f);
        var opening = Polygon.Inset(outline, 0.07f);
        // keep the opening above the waist so the painted door stays below the glass
        for (int i = 0; i < opening.Length; i++) opening[i].Y = MathF.Max(opening[i].Y, d.BeltY + 0.04f);
        float hw = d.CabinWidth / 2;
        var tris = Polygon.Triangulate(opening);
        for (int s = -1; s <= 1; s += 2)
        {
            var n = new Vector3(s, 0, 0);
            Vector3 P(Vector2 v, float x) => new(x, v.Y, v.X);
            // frame ring between the cabin outline and the opening
            for (int i = 0; i < outline.Length; i++)
            {
                int j = (i + 1) % outline.Length;
                var a = P(outline[i], s * hw);
                var b = P(outline[j], s * hw);
                var c = P(opening[j], s * hw);
                var e = P(opening[i], s * hw);
                Face(body, new[] { a, b, c, e }, n, frame);
            }
            // dark fill and glass
            var idx = new int[opening.Length];
            var gidx = new int[opening.Length];
            for (int i = 0; i < opening.Length; i++)
            {
                idx[i] = interior.Vertex(P(opening[i], s * hw), n, Vector2.Zero);
                gidx[i] = glass.Vertex(P(opening[i], s * (hw + 0.006f)), n, new Vector2(0.5f, 0.5f));
            }
            for (int t = 0; t < tris.Count; t += 3)
            {
                Wind(interior, idx[tris[t]], idx[tris[t + 1]], idx[tris[t + 2]], n);
                Wind(glass, gidx[tris[t]], gidx[tris[t + 1]], gidx[tris[t + 2]], n);
            }
            // the pillar between the doors' windows, in body colour just outside the glass
            float pz = d.CabinMidZ + 0.05f;
            var pillar = new[]
            {
                new Vector3(s * (hw + 0.01f), d.BeltY, pz - 0.05f), new Vector3(s * (hw + 0.01f), d.BeltY, pz + 0.05f),
                new Vector3(s * (hw + 0.01f), d.RoofY, pz + 0.05f), new Vector3(s * (hw + 0.01f), d.RoofY, pz - 0.05f),
            };
            Face(body, pillar, n, frame);
        }
    }

    static void Face(MeshBuilder b, Vector3[] pts, Vector3 outward, BodyUvFrame frame) =>
        Primitives.ConvexFace(b, pts, outward, (p, _) => frame.Side(p));

    static void Wind(MeshBuilder b, int i0, int i1, int i2, Vector3 outward)
    {
        var pos = b.PositionsView;
        if (Vector3.Dot(MeshBuilder.FaceNormal(pos[i0], pos[i1], pos[i2]), outward) >= 0) b.Triangle(i0, i1, i2);
        else b.Triangle(i0, i2, i1);
    }

    /// A glass pane over cabin edge i (windscreen or rear window), lifted just off the opening.
    static void GlassPane(CarDesign d, List<Vector2> cabin, int i, MeshBuilder glass)
    {
        var p0 = cabin[i];
        var p1 = cabin[(i + 1) % cabin.Count];
        var dir = Vector2.Normalize(p1 - p0);
        var n2 = new Vector2(dir.Y, -dir.X); // outward for a counter-clockwise outline
        if (Polygon.SignedArea(cabin) < 0) n2 = -n2;
        var lift = n2 * 0.008f;
        var a2 = p0 + dir * 0.05f + lift;
        var b2 = p1 - dir * 0.05f + lift;
        float x = d.CabinWidth / 2 - 0.08f;
        var n = new Vector3(0, n2.Y, n2.X);
        var quad = new[] { new Vector3(-x, a2.Y, a2.X), new Vector3(x, a2.Y, a2.X), new Vector3(x, b2.Y, b2.X), new Vector3(-x, b2.Y, b2.X) };
        Primitives.ConvexFace(glass, quad, n, (_, _) => new Vector2(0.5f, 0.5f));
    }

    static MeshBuilder TyreMesh(CarDesign d)
    {
        var b = new MeshBuilder();
        float rimR = d.WheelRadius * 0.66f;
        b.Append(Primitives.Tyre(d.WheelRadius, d.WheelWidth, rimR, 28));
        // the dark wheel well behind the spokes (a brake disc's shadow)
        b.Append(Primitives.Disk(rimR, 20), new Vector3(-d.WheelWidth * 0.05f, 0, 0), new Vector3(0, 0, -90));
        return b;
    }

    /// Rims in the lathe's frame (axle along +y, outer face up), then turned so the face looks along +x.
    static MeshBuilder RimMesh(CarDesign d)
    {
        float r = d.WheelRadius * 0.66f, w = d.WheelWidth;
        var rim = new MeshBuilder();
        // barrel and outer lip
        rim.Append(Primitives.Lathe(new[]
        {
            new Vector2(r - 0.012f, -w * 0.42f), new Vector2(r - 0.012f, w * 0.3f), new Vector2(r + 0.012f, w * 0.38f),
            new Vector2(r + 0.006f, w * 0.44f), new Vector2(r - 0.03f, w * 0.4f),
        }, 28));
        float face = w * 0.3f;
        var hub = Primitives.Lathe(new[] { new Vector2(r * 0.26f, face - 0.02f), new Vector2(r * 0.24f, face + 0.03f), new Vector2(r * 0.14f, face + 0.045f), new Vector2(0, face + 0.05f) }, 16, smooth: true);
        rim.Append(hub);
        switch (d.RimStyle)
        {
            case 1: Spokes(rim, 5, r, face, 0.07f, 0.035f, 0); break;
            case 2:
                Spokes(rim, 5, r, face, 0.028f, 0.03f, 7);
                Spokes(rim, 5, r, face, 0.028f, 0.03f, -7);
                break;
            case 3:
                // pressed steel: a shallow dish with a ring of vents
                rim.Append(Primitives.Lathe(new[] { new Vector2(r - 0.02f, face - 0.03f), new Vector2(r * 0.55f, face + 0.005f), new Vector2(r * 0.25f, face) }, 28));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * 60;
                    rim.Append(Primitives.Cylinder(0.012f, 0.02f, 8), new Vector3(0, face - 0.01f, 0) + Polar(r * 0.72f, a));
                }
                break;
            default: Spokes(rim, 12, r, face, 0.02f, 0.025f, 25); break;
        }
        return new MeshBuilder().Append(rim, Vector3.Zero, new Vector3(0, 0, -90));
    }

    static Vector3 Polar(float radius, float degrees) =>
        new(MathF.Cos(degrees * EulerMath.Deg2Rad) * radius, 0, MathF.Sin(degrees * EulerMath.Deg2Rad) * radius);

    static void Spokes(MeshBuilder rim, int count, float r, float face, float width, float thickness, float twistDegrees)
    {
        float len = r * 0.78f;
        for (int i = 0; i < count; i++)
        {
            float a = 360f / count * i;
            var spoke = Primitives.Box(new Vector3(width, thickness, len), MathF.Min(width, thickness) * 0.3f);
            // lay the spoke from the hub outwards along its angle, tilted back a little towards the barrel
            var local = new MeshBuilder().Append(spoke, new Vector3(0, 0, len / 2 + r * 0.2f), new Vector3(-6, twistDegrees, 0));
            rim.Append(local, new Vector3(0, face, 0), new Vector3(0, 90 - a, 0));
        }
    }

    static MeshBuilder LedStrips(CarDesign d, int set)
    {
        var b = new MeshBuilder();
        float hw = d.Width / 2 - 0.12f, hl = d.Length / 2 - 0.45f, y = 0.09f;
        switch (set)
        {
            case 1: // ice-blue side strips
                foreach (var s in new[] { -1f, 1f }) b.Append(Primitives.Box(new Vector3(0.03f, 0.02f, 2 * hl), 0.008f), new Vector3(s * hw, y, 0));
                break;
            case 2: // red ring all round the underside
                foreach (var s in new[] { -1f, 1f })
                {
                    b.Append(Primitives.Box(new Vector3(0.03f, 0.02f, 2 * hl), 0.008f), new Vector3(s * hw, y, 0));
                    b.Append(Primitives.Box(new Vector3(2 * hw, 0.02f, 0.03f), 0.008f), new Vector3(0, y, s * hl));
                }
                break;
            case 3: // green dashes along the sills
                for (int k = 0; k < 9; k++)
                {
                    float z = -hl + (2 * hl) * (k + 0.5f) / 9;
                    foreach (var s in new[] { -1f, 1f }) b.Append(Primitives.Box(new Vector3(0.03f, 0.02f, 0.2f), 0.008f), new Vector3(s * hw, y, z));
                }
                break;
            default: // violet halos inside the wheel arches
                foreach (var w in d.WheelCentres())
                    b.Append(Primitives.Torus(d.ArchRadius - 0.02f, 0.012f, 24, 6), new Vector3(w.X * 0.93f, w.Y, w.Z), new Vector3(0, 0, 90));
                break;
        }
        return b;
    }

    /// The mixed LED set: four strips, each drawn in its own colour.
    static Mesh[] LedMixedStrips(CarDesign d)
    {
        float hw = d.Width / 2 - 0.12f, hl = d.Length / 2 - 0.45f, y = 0.09f;
        var side = Primitives.Box(new Vector3(0.03f, 0.02f, 2 * hl), 0.008f);
        var end = Primitives.Box(new Vector3(2 * hw, 0.02f, 0.03f), 0.008f);
        return new[]
        {
            new MeshBuilder().Append(side, new Vector3(-hw, y, 0)).ToMesh($"Car{d.Slot}LedMixLeft"),
            new MeshBuilder().Append(end, new Vector3(0, y, hl)).ToMesh($"Car{d.Slot}LedMixFront"),
            new MeshBuilder().Append(side, new Vector3(hw, y, 0)).ToMesh($"Car{d.Slot}LedMixRight"),
            new MeshBuilder().Append(end, new Vector3(0, y, -hl)).ToMesh($"Car{d.Slot}LedMixRear"),
        };
    }
}
