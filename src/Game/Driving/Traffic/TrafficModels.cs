/*
 * Builds the six kinds of vehicle in the traffic, each a few merged meshes with its dimensions,
 * lamp positions and driving preset. Four kinds start from the garage's models: FromCar sorts
 * their renderers into paint, brake glass and one list per material, and Merge bakes each list
 * into a mesh. The van and the bus are put together from boxes and finished by Boxy. Both routes
 * share the Rims and Glass materials and the Indicators helper. The set is built when Kinds is
 * first read and then kept, and its order must match the index constants. Meshes sit with the
 * ground at y = 0, the front towards +z and the left at -x.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using VehicleKit;

namespace Game.Driving.Traffic;

/// A kind of vehicle on the road besides the player's: its shape (merged meshes, one per material,
/// so a passing car costs a few draws), its size and how it drives.
public sealed class TrafficKind
{
    public required string Name { get; init; }
    public required float Length { get; init; }
    public required float Width { get; init; }
    /// <summary>
    /// Measured from the ground, so it includes GroundClearance; the body's collider takes the
    /// difference of the two.
    /// </summary>
    public required float Height { get; init; }
    public required float WheelBase { get; init; }
    public required float Track { get; init; }
    public required float WheelRadius { get; init; }
    public required float GroundClearance { get; init; }
    /// <summary>
    /// Its wheelbase, track and wheel radius repeat the values above, because both builders
    /// overwrite them in the preset. Change one set alone and the physical wheels no longer sit
    /// where the wheel meshes are drawn.
    /// </summary>
    public required VehiclePreset Preset { get; init; }
    /// How fast it likes to go, as a share of the road's speed.
    public float Pace { get; init; } = 1f;
    /// How often it appears among the traffic, relative to the others.
    public float Share { get; init; } = 1f;
    /// The painted shell (drawn in the car's own paint) and every other part, merged per material.
    public required Mesh Paint { get; init; }
    /// <summary>
    /// Paint, brake glass and indicator glass are not in this list: each of those needs its own
    /// object, to be recoloured or switched apart from the rest.
    /// </summary>
    public required IReadOnlyList<(Mesh Mesh, Material Material)> Parts { get; init; }
    /// A fixed livery instead of a random paint (the police car).
    public Material? Livery { get; init; }
    /// Lamp positions (the left one; the right is its mirror), in the model's frame.
    public required Vector3 HeadLamp { get; init; }
    public required Vector3 TailLamp { get; init; }
    /// The glass of the brake lamps and of one side's indicators, front and back.
    public required Mesh BrakeGlass { get; init; }
    /// <summary>
    /// Left is the -x side. Each side is one mesh holding both its front and its rear lamp, so the
    /// two blink together.
    /// </summary>
    public required Mesh IndicatorGlassLeft { get; init; }
    public required Mesh IndicatorGlassRight { get; init; }
}

/// The traffic's vehicles: the four cars of the garage as simplified models (no cockpit, no LEDs,
/// parts merged), a delivery van and a city bus; and the paints they come in.
public static class TrafficModels
{
    /// <summary>
    /// Names of the child objects in a vehicle's template: Paint and Lights hang from the root,
    /// Brake and the two indicators from Lights.
    /// </summary>
    public const string Paint = "Paint", Lights = "Lights", Brake = "Brake", IndicatorLeft = "IndicatorL", IndicatorRight = "IndicatorR";

    /// The paints of the traffic, each a shared material: whites, greys and blacks most, some colours.
    public static readonly Material[] Paints =
    [
        new("TrafficWhite") { Color = new Color(0.92f, 0.92f, 0.9f) },
        new("TrafficSilver") { Color = new Color(0.66f, 0.68f, 0.7f) },
        new("TrafficGrey") { Color = new Color(0.36f, 0.37f, 0.39f) },
        new("TrafficBlack") { Color = new Color(0.06f, 0.06f, 0.07f) },
        new("TrafficRed") { Color = new Color(0.68f, 0.08f, 0.07f) },
        new("TrafficBlue") { Color = new Color(0.12f, 0.25f, 0.6f) },
        new("TrafficGreen") { Color = new Color(0.15f, 0.38f, 0.2f) },
        new("TrafficYellow") { Color = new Color(0.95f, 0.75f, 0.12f) },
        new("TrafficBeige") { Color = new Color(0.78f, 0.7f, 0.55f) },
        new("TrafficWine") { Color = new Color(0.36f, 0.06f, 0.12f) },
    ];

    /// Whether a part's material is one a car far off still shows: its paint's trim, glass, tyres, head lamps.
    public static bool Coarse(Material material) =>
        material == Materials.BlackPlastic || material == Glass || material == Materials.Tyre || material == Materials.HeadLamp || material == BusStripe;

    /// <summary>
    /// One instance shared by all six kinds. FromCar swaps the garage's rim material for it, so the
    /// kinds do not each bring a rim material of their own.
    /// </summary>
    static readonly Material Rims = new("TrafficRims") { Color = new Color(0.6f, 0.62f, 0.65f) };
    /// <summary>
    /// Coarse recognises glass by comparing with this instance, so a pane given another material,
    /// however similar, would not count as coarse.
    /// </summary>
    static readonly Material Glass = new("TrafficGlass") { Color = new Color(0.1f, 0.13f, 0.17f, 0.55f), Transparent = true };
    static readonly Material BusStripe = new("TrafficBusStripe") { Color = new Color(0.95f, 0.78f, 0.1f) };

    /// <summary>
    /// The builder runs at the first read of Kinds, after the static materials above are set. Lazy
    /// also keeps an exception thrown by the builder, so a failed build fails again at each later
    /// read.
    /// </summary>
    static readonly Lazy<TrafficKind[]> kinds = new(() => [FromCar(1), FromCar(2), FromCar(3), FromCar(4), Van(), Bus()]);

    /// Hatchback, saloon, police estate, electric sports car, van, bus.
    public static IReadOnlyList<TrafficKind> Kinds => kinds.Value;

    /// <summary>
    /// Positions in Kinds, to be kept in step with the list above. For the garage's four, the slot
    /// is the index plus one: PoliceCar = 2 is slot 3, the one that FromCar singles out for its
    /// livery and lower share.
    /// </summary>
    public const int Hatchback = 0, Saloon = 1, PoliceCar = 2, ElectricCar = 3, VanKind = 4, BusKind = 5;

    // ---- the garage's four, simplified ----

    static TrafficKind FromCar(int slot)
    {
        // Kept in a variable because the renderers are sorted below by comparing their materials
        // with the ones in this set.
        var materials = new VehicleMaterials().Slot(slot);
        var model = VehicleModels.Build(slot, materials);
        var info = model.Get<VehicleModelInfo>();
        var paint = new List<(Mesh, Matrix4x4)>();
        // One list per material, so that however many pieces share a material, they end up as one
        // mesh and one draw.
        var parts = new Dictionary<Material, List<(Mesh, Matrix4x4)>>();
        var brake = new List<(Mesh, Matrix4x4)>();
        // Hidden objects are included, so lamp glass that is switched off on the model is still
        // collected.
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeHidden: true))
        {
            if (r.Mesh is null || r.Material is null) continue;
            string path = r.GameObject.Path;
            // These tests have no closing slash, so they also drop objects whose names merely
            // begin with the word. The brake and wheel tests below do have one, and so match only
            // renderers underneath an object of that name.
            if (path.Contains("/Dirt") || path.Contains("/" + VehicleParts.Leds) || path.Contains("/" + VehicleModels.Cockpit)) continue;
            // The traffic's police car drives with its light bar dark.
            if (path.Contains("/" + VehicleParts.LightBar + "/" + VehicleParts.Red) || path.Contains("/" + VehicleParts.LightBar + "/" + VehicleParts.Blue)) continue;
            // World placement serves as placement in the model's frame, which holds as long as the
            // model's root stands unrotated and unscaled at the origin.
            var at = r.Transform.LocalToWorld;
            // Tested before any material, so brake glass never lands in the paint or the parts,
            // where it could not be switched on its own.
            if (path.Contains("/" + VehicleParts.Brake + "/")) { brake.Add((r.Mesh, at)); continue; }
            // Lighter wheels than the garage's: the traffic is mostly seen from a distance.
            if (path.Contains("/" + VehicleParts.Wheels + "/")) continue;
            if (r.Material == materials.Body) { paint.Add((r.Mesh, at)); continue; }
            // Swapped before the lookup, since the material is the key: rims and windows gather
            // under the shared materials, and anything else keeps its own.
            var material = r.Material == materials.Rims ? Rims : r.Material == materials.Windows ? Glass : r.Material;
            if (!parts.TryGetValue(material, out var list)) parts[material] = list = new();
            list.Add((r.Mesh, at));
        }
        var (tyres, rims) = Wheels(info.WheelBase, info.TrackWidth, info.WheelRadius, info.WheelWidth);
        // Wheels has already placed all four in the model's frame, hence the identity. The
        // assignment sets the whole list for this material, replacing whatever the loop gathered
        // under it.
        parts[Materials.Tyre] = [(tyres, Matrix4x4.Identity)];
        parts[Rims] = [(rims, Matrix4x4.Identity)];
        // Both lamps must exist on the model, or this throws. Their positions are local to their
        // parent, so they are right for the vehicle only if that parent sits at the model's
        // origin.
        var head = model.FindDescendant(VehicleParts.HeadL)!.Transform.LocalPosition;
        var tail = model.FindDescendant(VehicleParts.TailL)!.Transform.LocalPosition;
        var preset = Game.Vehicles.VehicleRig.PresetFor(slot);
        // The garage's preset is copied with the model's measured size and mass and one top speed
        // for all four. Pace keeps its default of 1. The shares of the six kinds add up to 4.6, so
        // the police car's 0.35 is about 8 percent of the total weight.
        return new TrafficKind
        {
            Name = info.ModelName,
            Length = info.Length, Width = info.Width, Height = info.Height, WheelBase = info.WheelBase, Track = info.TrackWidth,
            WheelRadius = info.WheelRadius, GroundClearance = info.GroundClearance,
            Preset = preset with { Mass = info.Mass, TopSpeed = 150f, Wheelbase = info.WheelBase, Track = info.TrackWidth, WheelRadius = info.WheelRadius },
            Share = slot == 3 ? 0.35f : 1f,
            Paint = Merge($"Traffic{slot}Paint", paint),
            Parts = parts.Select(p => (Merge($"Traffic{slot}{p.Key.Name}", p.Value), p.Key)).ToList(),
            Livery = slot == 3 ? materials.Body : null,
            HeadLamp = head, TailLamp = tail,
            BrakeGlass = Merge($"Traffic{slot}Brake", brake),
            IndicatorGlassLeft = Indicators($"Traffic{slot}IndicatorL", -1, info.Width, info.Length, head.Y, tail.Y),
            IndicatorGlassRight = Indicators($"Traffic{slot}IndicatorR", 1, info.Width, info.Length, head.Y, tail.Y),
        };
    }

    /// Four plain wheels: tyres and flat wheel discs.
    static (Mesh Tyres, Mesh Rims) Wheels(float wheelBase, float track, float radius, float width)
    {
        var tyres = new MeshBuilder();
        var rims = new MeshBuilder();
        foreach (var z in new[] { wheelBase / 2, -wheelBase / 2 })
            foreach (var s in new[] { -1f, 1f })
            {
                // The hub is one radius above the ground, so the tyre just touches y = 0. With the
                // van's figures, used the same way in Boxy, the hubs are at x = ±0.86, y = 0.36
                // and z = ±1.65.
                var at = new Vector3(s * track / 2, radius, z);
                tyres.Append(Primitives.Tyre(radius, width, radius * 0.64f, 10), at, new Vector3(0, s < 0 ? 180 : 0, 0));
                // Moved outwards by 0.4 of the tyre's width, which leaves the disc a little inside
                // the tyre's outer side at 0.5. The quarter turn changes sign with the side, so
                // each disc faces away from the car.
                rims.Append(Primitives.Disk(radius * 0.62f, 10), at + new Vector3(s * width * 0.4f, 0, 0), new Vector3(0, 0, s < 0 ? 90 : -90));
            }
        return (tyres.ToMesh($"TrafficTyres{radius:0.00}"), rims.ToMesh($"TrafficRims{radius:0.00}"));
    }

    /// One side's indicator lamps: a small amber lamp at each corner, front and back.
    static Mesh Indicators(string name, int side, float width, float length, float frontY, float rearY)
    {
        var b = new MeshBuilder();
        var lamp = Primitives.Box(new Vector3(0.12f, 0.07f, 0.06f), 0.015f);
        // The lamp is 0.12 wide and its centre lies 0.06 in from the side, so its outer edge is
        // flush with the given width. A caller that wants it to stand out passes a larger width
        // and length, as Boxy does.
        b.Append(lamp, new Vector3(side * (width / 2 - 0.06f), frontY, length / 2 - 0.05f));
        b.Append(lamp, new Vector3(side * (width / 2 - 0.06f), rearY + 0.09f, -length / 2 + 0.04f));
        return b.ToMesh(name);
    }

    /// Meshes placed in a model's frame, as one mesh.
    internal static Mesh Merge(string name, List<(Mesh Mesh, Matrix4x4 At)> pieces)
    {
        // Totals are counted first so that each array is allocated once at its final size. An
        // empty list gives a mesh with empty arrays.
        int vertices = pieces.Sum(p => p.Mesh.Positions.Length), indices = pieces.Sum(p => p.Mesh.Indices.Length);
        var mesh = new Mesh(name)
        {
            Positions = new Vector3[vertices], Normals = new Vector3[vertices], UVs = new Vector2[vertices], Indices = new int[indices],
        };
        int v = 0, i = 0;
        foreach (var (piece, at) in pieces)
        {
            // A matrix with no inverse comes out filled with NaN. The length test below is then
            // false, and the piece's normals fall back to straight up.
            Matrix4x4.Invert(at, out var inverse);
            // Normals need the transposed inverse to stay at right angles to a surface that is
            // scaled unevenly. Stretched twofold in x, a normal of (0.71, 0.71, 0) becomes (0.35,
            // 0.71, 0), and (0.45, 0.89, 0) once normalised.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int k = 0; k < piece.Positions.Length; k++)
            {
                mesh.Positions[v + k] = Vector3.Transform(piece.Positions[k], at);
                // A piece may carry fewer normals or UVs than positions; the vertices left over
                // get an upward normal and a zero UV.
                var n = k < piece.Normals.Length ? Vector3.TransformNormal(piece.Normals[k], normalMatrix) : Vector3.UnitY;
                mesh.Normals[v + k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                mesh.UVs[v + k] = k < piece.UVs.Length ? piece.UVs[k] : Vector2.Zero;
            }
            // Each piece counts its vertices from zero, so its indices move up by the vertices
            // already written: after a first piece of 24 vertices, index 0 of the second becomes
            // 24.
            for (int k = 0; k < piece.Indices.Length; k++) mesh.Indices[i + k] = piece.Indices[k] + v;
            v += piece.Positions.Length;
            i += piece.Indices.Length;
        }
        return mesh;
    }

    // ---- the van and the bus ----

    /// A delivery van: a tall box with a short bonnet, sliding-door line and a glazed cab.
    static TrafficKind Van()
    {
        // Metres, with sill as the height of the body's underside. The load box below is 2.1 high
        // around y = 1.375, so it spans 0.325 to 2.425.
        const float length = 5.3f, width = 2.0f, height = 2.45f, wheelBase = 3.3f, track = 1.72f, radius = 0.36f, sill = 0.3f;
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        var glass = new MeshBuilder();
        // the load box behind the cab, and the cab with its sloped bonnet
        paint.Append(Primitives.Box(new Vector3(width, height - sill - 0.05f, length - 1.35f), 0.08f), new Vector3(0, (height + sill) / 2, -0.67f));
        paint.Append(Primitives.Box(new Vector3(width, 0.62f, 1.05f), 0.1f), new Vector3(0, sill + 0.36f, length / 2 - 0.55f));
        paint.Append(Primitives.Box(new Vector3(width - 0.04f, 0.9f, 0.5f), 0.08f), new Vector3(0, sill + 1.05f, length / 2 - 1.05f), new Vector3(-18, 0, 0));
        // windscreen and the cab's side windows
        glass.Append(Primitives.Box(new Vector3(width - 0.2f, 0.78f, 0.03f)), new Vector3(0, sill + 1.13f, length / 2 - 0.83f), new Vector3(-26, 0, 0));
        foreach (var s in new[] { -1f, 1f })
        {
            // The pane is 0.03 thick and centred 0.005 outside the body, so its outer face stands
            // 0.02 proud. Level with the paint, the two surfaces would flicker against each other.
            glass.Append(Primitives.Box(new Vector3(0.03f, 0.55f, 0.7f)), new Vector3(s * (width / 2 + 0.005f), sill + 1.25f, length / 2 - 1.55f));
            trim.Append(Primitives.Box(new Vector3(0.02f, 1.4f, 0.03f)), new Vector3(s * (width / 2 + 0.01f), sill + 0.95f, 0.1f));
            // The mirrors reach 0.17 beyond each side and are not counted in the van's width, so
            // the collider made from that width leaves them out.
            trim.Append(Primitives.Box(new Vector3(0.16f, 0.2f, 0.1f), 0.03f), new Vector3(s * (width / 2 + 0.09f), sill + 1.2f, length / 2 - 1.15f));
        }
        trim.Append(Primitives.Box(new Vector3(width + 0.02f, 0.22f, 0.12f), 0.03f), new Vector3(0, sill + 0.1f, length / 2 - 0.03f));
        trim.Append(Primitives.Box(new Vector3(width + 0.02f, 0.22f, 0.12f), 0.03f), new Vector3(0, sill + 0.1f, -length / 2 + 0.03f));
        trim.Append(Primitives.Box(new Vector3(width * 0.6f, 0.22f, 0.04f), 0.02f), new Vector3(0, sill + 0.42f, length / 2 + 0.005f));
        // No stripe for the van. The preset starts from the saloon's and changes only what is
        // named here; Boxy fills in wheelbase, track and wheel radius.
        return Boxy("Van", length, width, height, wheelBase, track, radius, sill, paint, trim, glass, null,
            headY: sill + 0.5f, tailY: sill + 0.7f,
            preset: VehiclePresets.Saloon with
            {
                Name = "Van", Mass = 2300f, MaxEngineTorque = 360f, TopSpeed = 130f, BrakeTorque = 2600f, Grip = 0.95f, AntiRollStiffness = 16000f,
                GearRatios = [4.0f, 2.3f, 1.5f, 1.1f, 0.85f], FinalDrive = 4.1f, AeroDrag = 0.6f,
            },
            pace: 0.92f, share: 0.8f);
    }

    /// A city bus: long and flat-fronted, a band of windows down each side, a yellow stripe.
    static TrafficKind Bus()
    {
        const float length = 11.5f, width = 2.5f, height = 3.05f, wheelBase = 6.2f, track = 2.1f, radius = 0.5f, sill = 0.35f;
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        var glass = new MeshBuilder();
        var stripe = new MeshBuilder();
        paint.Append(Primitives.Box(new Vector3(width, height - sill, length), 0.12f), new Vector3(0, (height + sill) / 2, 0));
        glass.Append(Primitives.Box(new Vector3(width - 0.16f, 1.25f, 0.03f)), new Vector3(0, sill + 1.75f, length / 2 + 0.01f));
        glass.Append(Primitives.Box(new Vector3(width - 0.3f, 0.8f, 0.03f)), new Vector3(0, sill + 1.95f, -length / 2 - 0.01f));
        foreach (var s in new[] { -1f, 1f })
        {
            // The window band runs from z = -5.35 to 4.95 and so passes behind the door panel,
            // which begins at 4.0.
            glass.Append(Primitives.Box(new Vector3(0.03f, 1.0f, length - 1.2f)), new Vector3(s * (width / 2 + 0.005f), sill + 1.8f, -0.2f));
            stripe.Append(Primitives.Box(new Vector3(0.02f, 0.18f, length - 0.3f)), new Vector3(s * (width / 2 + 0.008f), sill + 0.95f, 0));
            // Stands 0.025 proud of the side, against 0.02 for the windows and 0.018 for the
            // stripe, so the door covers both where they overlap. Reorder these depths and the
            // band or the stripe shows through it.
            trim.Append(Primitives.Box(new Vector3(0.03f, 2.1f, 1.1f)), new Vector3(s * (width / 2 + 0.01f), sill + 1.15f, length / 2 - 1.2f));
        }
        trim.Append(Primitives.Box(new Vector3(width + 0.02f, 0.3f, 0.1f), 0.03f), new Vector3(0, sill + 0.1f, length / 2 + 0.02f));
        trim.Append(Primitives.Box(new Vector3(width + 0.02f, 0.3f, 0.1f), 0.03f), new Vector3(0, sill + 0.1f, -length / 2 - 0.02f));
        trim.Append(Primitives.Box(new Vector3(width - 0.4f, 0.3f, 0.05f)), new Vector3(0, height - 0.25f, length / 2 + 0.03f));
        return Boxy("Bus", length, width, height, wheelBase, track, radius, sill, paint, trim, glass, stripe,
            headY: sill + 0.45f, tailY: sill + 0.6f,
            preset: VehiclePresets.Saloon with
            {
                Name = "Bus", Mass = 9000f, MaxEngineTorque = 1500f, TopSpeed = 95f, BrakeTorque = 9000f, Grip = 0.95f, AntiRollStiffness = 60000f,
                GearRatios = [4.5f, 2.6f, 1.6f, 1.15f, 0.9f], FinalDrive = 4.6f, AeroDrag = 1.1f, MaxSteerAngle = 40f, SuspensionTravel = 0.18f,
            },
            pace: 0.78f, share: 0.45f);
    }

    /// <summary>
    /// Finishes a box-built vehicle: adds wheels, lamps and indicators, which the van and the bus
    /// share, and turns each builder into one mesh with its material. A null stripe adds no part.
    /// </summary>
    static TrafficKind Boxy(string name, float length, float width, float height, float wheelBase, float track, float radius, float sill,
        MeshBuilder paint, MeshBuilder trim, MeshBuilder glass, MeshBuilder? stripe, float headY, float tailY, VehiclePreset preset, float pace, float share)
    {
        var tyres = new MeshBuilder();
        var rims = new MeshBuilder();
        var lamps = new MeshBuilder();
        var tails = new MeshBuilder();
        var brake = new MeshBuilder();
        // Lamp centres are 0.25 in from each side: x = ±0.75 on the van and ±1.0 on the bus.
        float lampX = width / 2 - 0.25f;
        foreach (var z in new[] { wheelBase / 2, -wheelBase / 2 })
            foreach (var s in new[] { -1f, 1f })
            {
                var at = new Vector3(s * track / 2, radius, z);
                tyres.Append(Primitives.Tyre(radius, 0.26f, radius * 0.62f, 10), at, new Vector3(0, s < 0 ? 180 : 0, 0));
                rims.Append(Primitives.Disk(radius * 0.6f, 10), at + new Vector3(s * 0.1f, 0, 0), new Vector3(0, 0, s < 0 ? 90 : -90));
            }
        foreach (var s in new[] { -1f, 1f })
        {
            lamps.Append(Primitives.Box(new Vector3(0.34f, 0.14f, 0.06f), 0.02f), new Vector3(s * lampX, headY, length / 2 + 0.01f));
            tails.Append(Primitives.Box(new Vector3(0.22f, 0.3f, 0.05f), 0.02f), new Vector3(s * lampX, tailY, -length / 2 - 0.01f));
            // Set 0.01 further back than the tail lamp, whose upper part it overlaps, so the lit
            // brake glass is seen in front of it.
            brake.Append(Primitives.Box(new Vector3(0.2f, 0.14f, 0.05f), 0.02f), new Vector3(s * lampX, tailY + 0.08f, -length / 2 - 0.02f));
        }
        var parts = new List<(Mesh, Material)>
        {
            (trim.ToMesh($"Traffic{name}Trim"), Materials.BlackPlastic),
            (glass.ToMesh($"Traffic{name}Glass"), Glass),
            (tyres.ToMesh($"Traffic{name}Tyres"), Materials.Tyre),
            (rims.ToMesh($"Traffic{name}Rims"), Rims),
            (lamps.ToMesh($"Traffic{name}HeadLamps"), Materials.HeadLamp),
            (tails.ToMesh($"Traffic{name}TailLamps"), Materials.TailLamp),
        };
        if (stripe is not null) parts.Add((stripe.ToMesh($"Traffic{name}Stripe"), BusStripe));
        // The lamp positions are the left ones, hence the negative x. The extra 0.04 given to
        // Indicators puts the lamps 0.02 outside the sides, where the paint does not swallow them.
        return new TrafficKind
        {
            Name = name, Length = length, Width = width, Height = height, WheelBase = wheelBase, Track = track, WheelRadius = radius,
            GroundClearance = sill, Preset = preset with { Wheelbase = wheelBase, Track = track, WheelRadius = radius }, Pace = pace, Share = share,
            Paint = paint.ToMesh($"Traffic{name}Paint"),
            Parts = parts,
            HeadLamp = new Vector3(-lampX, headY, length / 2), TailLamp = new Vector3(-lampX, tailY, -length / 2),
            BrakeGlass = brake.ToMesh($"Traffic{name}Brake"),
            IndicatorGlassLeft = Indicators($"Traffic{name}IndicatorL", -1, width + 0.04f, length + 0.04f, headY, tailY),
            IndicatorGlassRight = Indicators($"Traffic{name}IndicatorR", 1, width + 0.04f, length + 0.04f, headY, tailY),
        };
    }
}
