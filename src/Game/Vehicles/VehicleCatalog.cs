using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;

namespace Game.Vehicles;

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

    /// The drivable vehicle of a slot: the garage's model with the driving kit fitted, tagged "Player",
    /// its plate showing the stored text.
    public static GameObject DrivingTemplate(Runtime runtime, int slot)
    {
        var vehicle = Template(runtime, slot, $"Veh{slot}");
        vehicle.Tag = "Player";
        VehicleRig.Equip(vehicle, slot);
        vehicle.AddComponent(new LicensePlate { menu = false });
        return vehicle;
    }
}
