/*
 * Builds the charger model from four meshes, one per material and part, each fetched through a
 * cache under its own key, so a new shape needs a key not yet used. Everything is placed relative
 * to the post's foot at ground level, and the caller adds position, collider and trigger.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;

namespace Game.Driving.Charging;

/// The charging station's look: a white charging post with a glowing screen, its cable and a
/// marked bay in front.
public static class ChargingContent
{
    /// <summary>
    /// One material for screen, band and bay lines: a change to it shows on them all, at every
    /// station.
    /// </summary>
    public static readonly Material ChargerGlow = Materials.Glow("ChargerGlow", new Color(0.2f, 1f, 0.55f), 1.2f);

    /// A charging post with a glowing plug and a parking bay marking in front (towards −z).
    public static GameObject Station()
    {
        var go = new GameObject("ChargingStation");
        WorldPieces.Render(go, WorldPieces.Cached("charger", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.BoxOnGround(new Vector3(0.6f, 1.6f, 0.35f), 0.08f));
            // Centred at 1.64 and 0.08 thick, the cap spans 1.60 to 1.68 and so rests on the 1.6
            // post.
            b.Append(Primitives.Box(new Vector3(0.8f, 0.08f, 0.5f), 0.03f), new Vector3(0, 1.64f, 0));
            return b.ToMesh("ChargerBody");
        }), Materials.SafetyWhite);
        WorldPieces.Render(go.AddChild("Screen"), WorldPieces.Cached("chargerGlow", () =>
        {
            var b = new MeshBuilder();
            // The post's front face is at z = −0.175; the screen reaches −0.19, so it stands proud
            // instead of being buried.
            b.Append(Primitives.Box(new Vector3(0.36f, 0.22f, 0.02f), 0.005f), new Vector3(0, 1.2f, -0.18f));
            b.Append(Primitives.Box(new Vector3(0.62f, 0.04f, 0.37f)), new Vector3(0, 1.45f, 0));
            return b.ToMesh("ChargerGlow");
        }), ChargerGlow);
        WorldPieces.Render(go.AddChild("Cable"), WorldPieces.Cached("chargerCable", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Torus(0.22f, 0.025f, 16, 6), new Vector3(0.32f, 0.8f, 0), new Vector3(0, 0, 90));
            b.Append(Primitives.Box(new Vector3(0.08f, 0.16f, 0.1f), 0.02f), new Vector3(0.33f, 1.05f, -0.1f));
            return b.ToMesh("ChargerCable");
        }), Materials.BlackPlastic);
        WorldPieces.Render(go.AddChild("Bay"), WorldPieces.Cached("chargerBay", () =>
        {
            var b = new MeshBuilder();
            // Lifted 0.025 off the ground so the lines don't flicker against it.
            foreach (var x in new[] { -1.3f, 1.3f }) b.Append(Primitives.Grid(0.12f, 5f), new Vector3(x, 0.025f, -3f));
            return b.ToMesh("ChargerBay");
        }), ChargerGlow);
        var l = go.AddChild("Light", new Vector3(0, 1.5f, -0.4f)).AddComponent<Light>();
        l.Color = new Color(0.3f, 1f, 0.6f);
        l.Intensity = 0.8f;
        l.Range = 4f;
        return go;
    }
}
