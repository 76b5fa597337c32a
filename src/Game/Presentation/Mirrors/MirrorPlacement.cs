using System.Numerics;
using Engine.Assets;
using Game.Content;

namespace Game.Presentation.Mirrors;

/// Where a mirror sits on a vehicle (the car's own frame: origin on the ground under its middle, +z
/// forward): its glass, facing the driver, and its camera, looking back.
public readonly record struct MirrorSpot(string Name, Vector3 Glass, Vector2 GlassSize, Vector3 Camera, float Yaw, float Pitch,
    float FieldOfView, int Width, int Height);

/// The three mirrors of a vehicle, from the model itself: the rear-view mirror hangs under the
/// windscreen's top edge in the middle, the two door mirrors stand just outside the cabin where the
/// windscreen meets the doors. The glass tells where the windscreen is; the model's sizes fill in
/// what a model without glass does not say.
public static class MirrorPlacement
{
    public static readonly Vector2 RearGlass = new(0.22f, 0.058f), SideGlass = new(0.15f, 0.085f);

    /// The windscreen's top edge (z, y), its bottom edge where it meets the doors (z, y), and half the
    /// cabin's width, read from the glass; estimated from the sizes when there is no glass.
    public static (Vector2 Top, Vector2 Bottom, float CabinHalfWidth) Windscreen(Mesh? glass, float length, float width, float height)
    {
        if (glass is { Positions.Length: >= 3 })
        {
            float topY = float.MinValue, frontZ = float.MinValue, halfWidth = 0f;
            var bottom = new Vector2(float.MinValue, 0);
            foreach (var p in glass.Positions)
            {
                topY = MathF.Max(topY, p.Y);
                halfWidth = MathF.Max(halfWidth, MathF.Abs(p.X));
                // The windscreen leans back: its lowest front corner is the glass's frontmost point.
                if (p.Z > bottom.X) bottom = new Vector2(p.Z, p.Y);
            }
            foreach (var p in glass.Positions)
                if (p.Y > topY - 0.06f) frontZ = MathF.Max(frontZ, p.Z);
            if (float.IsFinite(topY) && float.IsFinite(frontZ) && halfWidth > 0.2f)
                return (new Vector2(frontZ, topY), bottom, halfWidth);
        }
        return (new Vector2(length * 0.02f, height - 0.04f), new Vector2(length * 0.18f, height * 0.64f), width * 0.42f);
    }

    public static MirrorSpot[] For(VehicleModelInfo? info, Mesh? glass)
    {
        float length = info is { Length: > 0.5f } ? info.Length : 4.2f;
        float width = info is { Width: > 0.5f } ? info.Width : 1.8f;
        float height = info is { Height: > 0.5f } ? info.Height : 1.45f;
        var (top, bottom, half) = Windscreen(glass, length, width, height);

        // Inside, just under the top of the windscreen and close to the glass, hung a little toward
        // the driver's side (the driver sits left) so a driver close to the glass sees it whole; its
        // camera at the back of the roof, looking back.
        var rear = new MirrorSpot("RearViewMirror", new Vector3(-0.11f * half, top.Y - 0.07f, top.X - 0.04f), RearGlass,
            new Vector3(0, top.Y - 0.12f, -length / 2 - 0.12f), 180f, 4f, 16f, 256, 64);
        var spots = new List<MirrorSpot> { rear };
        foreach (var (name, s) in new[] { ("LeftMirror", -1f), ("RightMirror", 1f) })
        {
            // On the back of the door mirror's housing, just outside the cabin above the door's top.
            var glassAt = new Vector3(s * (half + 0.094f), bottom.Y + 0.1f, bottom.X - 0.185f);
            spots.Add(new MirrorSpot(name, glassAt, SideGlass, glassAt + new Vector3(s * 0.03f, 0, -0.03f), 180f - s * 14f, 3f, 24f, 128, 72));
        }
        return spots.ToArray();
    }
}
