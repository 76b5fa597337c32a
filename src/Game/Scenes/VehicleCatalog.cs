using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Garage;

namespace Game.Scenes;

/// The four vehicles as templates (outside any scene): what the garage clones onto its display spot
/// and the driving scene puts on the road. Each slot's paint, rim and window materials are made once a
/// run and shared by both scenes, so what the garage applies is what is driven.
public static class VehicleCatalog
{
    public const int Slots = 4;

    public static SlotMaterials Materials(Runtime runtime, int slot) =>
        runtime.Asset("vehicle.materials", () => new Game.Content.VehicleMaterials()).Slot(slot);

    public static GameObject Template(Runtime runtime, int slot, string name)
    {
        var root = VehicleModels.Build(slot, Materials(runtime, slot));
        root.Name = name;
        var leds = root.Transform.Find(VehicleParts.Leds)!.GameObject;
        var controller = root.AddComponent<LedController>();
        GameObject Set(int k) => leds.FindDescendant(VehicleParts.Led(k))!;
        (controller.Led1, controller.Led2, controller.Led3, controller.Led4, controller.Led5) = (Set(1), Set(2), Set(3), Set(4), Set(5));
        return root;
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
