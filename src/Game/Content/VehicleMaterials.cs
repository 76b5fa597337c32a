using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// The paintable materials of one vehicle slot. The garage's paint, rim and tint choices change these,
/// and because the garage display and the driving scene's vehicle of a slot are built with the same
/// instances, what the player chose is what they drive.
public sealed class SlotMaterials
{
    public SlotMaterials(int slot, Material body, Material rims, Material windows, Material dirt)
    {
        Slot = slot;
        Body = body;
        Rims = rims;
        Windows = windows;
        Dirt = dirt;
    }

    public int Slot { get; }
    /// Body paint. Its colour is the paint colour; its main texture ("_MainTex") is where paintjobs go.
    public Material Body { get; }
    public Material Rims { get; }
    /// Window glass (transparent); its colour, alpha included, is the tint.
    public Material Windows { get; }
    /// The dirt film over the body: shows only while its main texture is set (to <see cref="Textures.Dirt"/>).
    public Material Dirt { get; }
}

/// One set of slot materials. <see cref="Shared"/> is the program's own set: every vehicle model
/// built without an explicit set uses it, so the garage and the driving scene share one material
/// instance per slot for as long as the program runs. Tests make their own sets to stay independent.
public sealed class VehicleMaterials
{
    public const int SlotCount = 4;
    readonly SlotMaterials?[] slots = new SlotMaterials?[SlotCount];
    readonly Lock gate = new();

    public static VehicleMaterials Shared { get; } = new();

    /// The program-wide materials of slot 1..4 (cached: the same instances on every call).
    public static SlotMaterials ForSlot(int slot) => Shared.Slot(slot);

    /// This set's materials of slot 1..4, made on first use with the slot's factory look.
    public SlotMaterials Slot(int slot)
    {
        if (slot is < 1 or > SlotCount) throw new ArgumentOutOfRangeException(nameof(slot), slot, "Vehicle slots run from 1 to 4.");
        lock (gate)
            return slots[slot - 1] ??= Create(slot);
    }

    /// Factory body colour of each slot (before the player changes anything).
    public static Color FactoryBodyColour(int slot) => slot switch
    {
        1 => new Color(0.93f, 0.45f, 0.1f),   // sunset orange hatchback
        2 => new Color(0.1f, 0.2f, 0.45f),    // deep blue saloon
        3 => new Color(1f, 1f, 1f),           // white police car (its livery is a texture)
        _ => new Color(0.05f, 0.62f, 0.66f),  // electric teal sports car
    };

    static SlotMaterials Create(int slot)
    {
        var body = new Material($"Car{slot}Body") { Color = FactoryBodyColour(slot) };
        if (slot == 3) body.MainTexture = Textures.PoliceLivery;
        var rims = new Material($"Car{slot}Rims")
        {
            Color = slot switch { 3 => new Color(0.3f, 0.31f, 0.33f), 4 => new Color(0.12f, 0.12f, 0.13f), _ => new Color(0.78f, 0.8f, 0.83f) },
        };
        var windows = new Material($"Car{slot}Windows") { Color = new Color(0.12f, 0.16f, 0.2f, 0.45f), Transparent = true };
        var dirt = new Material($"Car{slot}Dirt") { Color = Color.White, Transparent = true };
        return new SlotMaterials(slot, body, rims, windows, dirt);
    }
}
