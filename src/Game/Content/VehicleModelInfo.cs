using Engine;
using Engine.Rendering;

namespace Game.Content;

/// Facts about a vehicle model, on the model's root object. Sizes in metres, mass in kilograms.
/// The physics reads the sizes and the mass; the garage and the driving scene read the materials.
public sealed class VehicleModelInfo : Component
{
    public int Slot;
    public string ModelName = "";
    /// Bumper to bumper, along z.
    public float Length;
    /// Body width without mirrors, along x.
    public float Width;
    /// Ground to roof (police: to the top of the light bar).
    public float Height;
    /// Distance between the front and rear axles.
    public float WheelBase;
    /// Distance between the left and right wheel centres.
    public float TrackWidth;
    public float WheelRadius;
    public float WheelWidth;
    /// Suggested mass for the physics body.
    public float Mass;
    /// Height of the body's underside above the ground (for a physics box that clears the road).
    public float GroundClearance;
    public bool Electric;
    public Material Body = null!;
    public Material Rims = null!;
    public Material Windows = null!;
    public Material Dirt = null!;
}

/// Shows the dirt film on its object's renderer only while the dirt material has a picture, so that
/// taking the picture off (a wash) leaves no film behind.
public sealed class DirtOverlay : Component
{
    public MeshRenderer? Renderer;

    protected override void LateUpdate()
    {
        if (Renderer is null) return;
        bool dirty = Renderer.Material?.MainTexture is not null;
        if (Renderer.Enabled != dirty) Renderer.Enabled = dirty;
    }
}
