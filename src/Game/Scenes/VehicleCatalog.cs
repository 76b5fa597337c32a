using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Garage;

namespace Game.Scenes;

/// The three materials a vehicle slot is painted through. One set per slot for the whole run, shared
/// by the garage's display vehicle and the driving scene's, so what the garage applies is what is driven.
public sealed record VehicleMaterials(Material Body, Material Rims, Material Windows)
{
    public static VehicleMaterials ForSlot(Runtime runtime, int slot) => runtime.Asset($"vehicle{slot}.materials", () => slot switch
    {
        1 => Make(slot, Color.FromBytes(200, 30, 36)),
        2 => Make(slot, Color.FromBytes(40, 86, 170)),
        3 => Make(slot, Color.FromBytes(235, 235, 240)),
        _ => Make(slot, Color.FromBytes(24, 24, 28)),
    });

    static VehicleMaterials Make(int slot, Color body) => new(
        new Material($"Car{slot}Body") { Color = body },
        new Material($"Car{slot}Rims") { Color = Color.FromBytes(190, 192, 198) },
        new Material($"Car{slot}Windows") { Color = new Color(0.55f, 0.68f, 0.78f, 0.45f), Transparent = true });
}

/// The four vehicles as templates (outside any scene): what the garage clones onto its display spot.
public static class VehicleCatalog
{
    public const int Slots = 4;

    public static GameObject Template(Runtime runtime, int slot, string name)
    {
        var materials = VehicleMaterials.ForSlot(runtime, slot);
        var root = new GameObject(name);
        var cube = runtime.Asset("mesh.cube", () => Shapes.Cube());
        Part(root, "Body", cube, materials.Body, new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.7f, 4.2f));
        Part(root, "Windows", cube, materials.Windows, new Vector3(0, 1.2f, -0.2f), new Vector3(1.6f, 0.5f, 2.2f));
        var wheels = root.AddChild("Wheels");
        foreach (var (wheel, x, z) in new[] { ("WheelFL", -0.85f, 1.35f), ("WheelFR", 0.85f, 1.35f), ("WheelRL", -0.85f, -1.35f), ("WheelRR", 0.85f, -1.35f) })
            Part(wheels, wheel, cube, materials.Rims, new Vector3(x, 0.35f, z), new Vector3(0.3f, 0.7f, 0.7f));
        var plate = root.AddChild("Plate", new Vector3(0, 0.5f, -2.12f), tag: LicensePlate.PlateTag);
        // Read looking along its +z: from behind the car.
        plate.AddComponent(new WorldText { Size = 0.12f, BoxWidth = 0.52f, Background = Color.White, Color = Color.FromBytes(20, 24, 40) });
        var leds = root.AddChild("LEDs");
        var ledController = root.AddComponent<LedController>();
        var ledColors = new[] { Color.FromBytes(0, 200, 255), Color.FromBytes(255, 40, 200), Color.FromBytes(60, 255, 90), Color.FromBytes(255, 160, 0), Color.FromBytes(150, 80, 255) };
        var sets = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var led = new Material($"Led{i + 1}") { Color = ledColors[i], Unlit = true, Emission = ledColors[i] };
            sets[i] = Part(leds, $"Led{i + 1}", cube, led, new Vector3(0, 0.12f, 0), new Vector3(1.7f, 0.04f, 3.9f));
            sets[i].SetActive(false);
        }
        (ledController.Led1, ledController.Led2, ledController.Led3, ledController.Led4, ledController.Led5) = (sets[0], sets[1], sets[2], sets[3], sets[4]);
        return root;
    }

    static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = parent.AddChild(name, position);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}

/// Primitive meshes for the scenes' own geometry.
public static class Shapes
{
    /// A unit cube centred on the origin, counter-clockwise faces seen from outside.
    public static Mesh Cube()
    {
        var mesh = new Mesh("cube");
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            int b = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * su + v * sv) * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2((su + 1) / 2, (1 - sv) / 2));
            }
            indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        mesh.Positions = positions.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.UVs = uvs.ToArray();
        mesh.Indices = indices.ToArray();
        return mesh;
    }
}
