using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;

namespace Game.Rewards.Missions;

/// The hospital's look: a tall white sign with a glowing red cross.
public static class HospitalContent
{
    public static readonly Material HospitalWhite = Materials.Make("HospitalWhite", new Color(0.96f, 0.97f, 0.98f));
    public static readonly Material HospitalCross = Materials.Glow("HospitalCross", new Color(0.9f, 0.08f, 0.1f), 0.8f);

    /// The hospital's marker: a tall white sign with a glowing red cross on both faces.
    public static GameObject Marker()
    {
        var go = new GameObject("HospitalMarker");
        WorldPieces.Render(go, WorldPieces.Cached("hospitalPost", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Cylinder(0.12f, 3f, 10));
            b.Append(Primitives.Box(new Vector3(1.8f, 1.8f, 0.2f), 0.06f), new Vector3(0, 3.9f, 0));
            return b.ToMesh("HospitalPost");
        }), HospitalWhite);
        WorldPieces.Render(go.AddChild("Cross"), WorldPieces.Cached("hospitalCross", () =>
        {
            var b = new MeshBuilder();
            foreach (var z in new[] { -0.11f, 0.11f })
            {
                b.Append(Primitives.Box(new Vector3(1.2f, 0.38f, 0.02f)), new Vector3(0, 3.9f, z));
                b.Append(Primitives.Box(new Vector3(0.38f, 1.2f, 0.02f)), new Vector3(0, 3.9f, z));
            }
            return b.ToMesh("HospitalCross");
        }), HospitalCross);
        var l = go.AddChild("Light", new Vector3(0, 3.9f, -0.6f)).AddComponent<Light>();
        l.Color = new Color(1f, 0.2f, 0.2f);
        l.Intensity = 1f;
        l.Range = 6f;
        return go;
    }
}
