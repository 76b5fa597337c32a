using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.World;

namespace Game.Rewards.Missions;

/// The look of patient transport: the hospital (a white block with red crosses and its name), its
/// sign post, the two marked bays in front of it (blue for the jobs, green for bringing a patient
/// in), a patient waiting, the marker floating above them and the ring they wait in.
public static class HospitalContent
{
    public static readonly Material HospitalWhite = Materials.Make("HospitalWhite", new Color(0.96f, 0.97f, 0.98f));
    public static readonly Material HospitalCross = Materials.Glow("HospitalCross", new Color(0.9f, 0.08f, 0.1f), 0.8f);
    public static readonly Material HospitalGlass = Materials.Make("HospitalGlass", new Color(0.32f, 0.5f, 0.62f), m => m.Emission = new Color(0.04f, 0.07f, 0.09f));
    public static readonly Material JobBlue = Materials.Make("JobBayBlue", new Color(0.15f, 0.45f, 1f, 0.55f), m => { m.Transparent = true; m.Unlit = true; m.Emission = new Color(0.05f, 0.15f, 0.4f); });
    public static readonly Material DropGreen = Materials.Make("DropBayGreen", new Color(0.2f, 0.95f, 0.35f, 0.55f), m => { m.Transparent = true; m.Unlit = true; m.Emission = new Color(0.06f, 0.35f, 0.1f); });
    public static readonly Material BayLine = Materials.Glow("BayLine", new Color(0.95f, 0.96f, 1f), 0.5f);
    public static readonly Material IconWhite = Materials.Make("PatientIconWhite", Color.White, m => { m.Unlit = true; m.Emission = new Color(0.5f, 0.5f, 0.5f); });
    public static readonly Material Skin = Materials.Make("PatientSkin", new Color(0.87f, 0.68f, 0.55f));
    public static readonly Material Hair = Materials.Make("PatientHair", new Color(0.2f, 0.14f, 0.1f));
    public static readonly Material Trousers = Materials.Make("PatientTrousers", new Color(0.16f, 0.2f, 0.3f));
    public static readonly Material Sling = Materials.Make("PatientSling", new Color(0.97f, 0.97f, 0.95f));
    static readonly Material[] clothes =
    [
        Materials.Make("PatientCoatRed", new Color(0.75f, 0.16f, 0.14f)),
        Materials.Make("PatientCoatYellow", new Color(0.92f, 0.74f, 0.16f)),
        Materials.Make("PatientCoatGreen", new Color(0.2f, 0.55f, 0.3f)),
        Materials.Make("PatientCoatPurple", new Color(0.48f, 0.26f, 0.62f)),
        Materials.Make("PatientCoatTeal", new Color(0.12f, 0.55f, 0.6f)),
    ];

    /// The size of a bay, across and along (a car fits with room to spare).
    public static readonly Vector2 BaySize = new(7f, 11f);

    /// The hospital's sign post: a tall white sign with a glowing red cross on both faces.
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
        WorldPieces.Render(go.AddChild("Cross"), Cross("hospitalCross", 1.2f, 0.38f, new Vector3(0, 3.9f, 0), 0.11f), HospitalCross);
        var l = go.AddChild("Light", new Vector3(0, 3.9f, -0.6f)).AddComponent<Light>();
        l.Color = new Color(1f, 0.2f, 0.2f);
        l.Intensity = 1f;
        l.Range = 6f;
        return go;
    }

    /// The hospital: a white block <paramref name="width"/> × <paramref name="depth"/> of
    /// <paramref name="floors"/> storeys with bands of windows, a red cross and its name over the
    /// entrance on the front (−z), and a cross on the roof seen from afar.
    public static GameObject Building(float width = 46f, float depth = 20f, int floors = 4)
    {
        float height = floors * 3.4f;
        var go = new GameObject("Hospital");
        WorldPieces.Render(go, WorldPieces.Cached($"hospital{width}_{depth}_{floors}", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.BoxOnGround(new Vector3(width, height, depth), 0.1f));
            b.Append(Primitives.Box(new Vector3(width + 0.6f, 0.5f, depth + 0.6f), 0.05f), new Vector3(0, height + 0.25f, 0));
            // the entrance canopy over the doors
            b.Append(Primitives.Box(new Vector3(12f, 0.35f, 4f), 0.05f), new Vector3(0, 3.6f, -depth / 2 - 2f));
            foreach (var x in new[] { -5.6f, 5.6f }) b.Append(Primitives.Cylinder(0.15f, 3.5f, 10), new Vector3(x, 0, -depth / 2 - 3.8f));
            return b.ToMesh("HospitalBlock");
        }), HospitalWhite);
        WorldPieces.Render(go.AddChild("Windows"), WorldPieces.Cached($"hospitalWindows{width}_{depth}_{floors}", () =>
        {
            var b = new MeshBuilder();
            for (int f = 0; f < floors; f++)
            {
                float y = 1.9f + f * 3.4f;
                if (f == 0)
                {
                    // the ground floor: the glass doors in the middle, windows either side
                    b.Append(Primitives.Box(new Vector3(8f, 2.6f, 0.06f)), new Vector3(0, 1.4f, -depth / 2 - 0.03f));
                    foreach (var s in new[] { -1f, 1f }) b.Append(Primitives.Box(new Vector3(width / 2 - 8f, 1.4f, 0.06f)), new Vector3(s * (width / 4 + 2f), y, -depth / 2 - 0.03f));
                }
                else b.Append(Primitives.Box(new Vector3(width - 3f, 1.5f, 0.06f)), new Vector3(0, y, -depth / 2 - 0.03f));
                b.Append(Primitives.Box(new Vector3(width - 3f, 1.5f, 0.06f)), new Vector3(0, y, depth / 2 + 0.03f));
                foreach (var s in new[] { -1f, 1f }) b.Append(Primitives.Box(new Vector3(0.06f, 1.5f, depth - 3f)), new Vector3(s * (width / 2 + 0.03f), y, 0));
            }
            return b.ToMesh("HospitalWindows");
        }), HospitalGlass);
        // a big cross above the entrance and one standing on the roof
        WorldPieces.Render(go.AddChild("Crosses"), WorldPieces.Cached($"hospitalCrosses{width}_{depth}_{floors}", () =>
        {
            var b = new MeshBuilder();
            float front = -depth / 2 - 0.12f;
            b.Append(Primitives.Box(new Vector3(3.2f, 1f, 0.2f)), new Vector3(0, 5.6f + 0.01f, front));
            b.Append(Primitives.Box(new Vector3(1f, 3.2f, 0.2f)), new Vector3(0, 5.6f, front));
            b.Append(Primitives.Box(new Vector3(5f, 1.5f, 0.4f)), new Vector3(0, height + 3f, 0));
            b.Append(Primitives.Box(new Vector3(1.5f, 5f, 0.4f)), new Vector3(0, height + 3f, 0));
            b.Append(Primitives.Box(new Vector3(0.4f, 1.5f, 5f)), new Vector3(0, height + 3f, 0));
            return b.ToMesh("HospitalCrosses");
        }), HospitalCross);
        var name = go.AddChild("Name", new Vector3(0, 4.3f, -depth / 2 - 4.2f)).AddComponent<WorldText>();
        name.Value = "SPITAL";
        name.Size = 0.55f;
        name.Color = new Color(0.8f, 0.06f, 0.08f);
        name.BoxWidth = 6f;
        return go;
    }

    /// A marked bay on the ground, <see cref="BaySize"/>, its long side along z, with a sign post
    /// carrying <paramref name="caption"/> at its far end (read by a car driving in along +z).
    public static GameObject Bay(string name, string caption, Material fill)
    {
        var go = new GameObject(name);
        var w = BaySize.X;
        var l = BaySize.Y;
        var surface = WorldPieces.Render(go.AddChild("Surface"), WorldPieces.Cached($"bayFill", () =>
            MeshKit.Ground("BayFill", new Vector2(-w / 2, -l / 2), new Vector2(w / 2, l / 2), w)), fill);
        surface.GameObject.Transform.LocalPosition = new Vector3(0, 0.09f, 0);
        surface.CastShadows = false;
        WorldPieces.Render(go.AddChild("Lines"), WorldPieces.Cached("bayLines", () =>
        {
            var b = new MeshBuilder();
            foreach (var x in new[] { -w / 2, w / 2 }) b.Append(Primitives.Box(new Vector3(0.25f, 0.03f, l)), new Vector3(x, 0.1f, 0));
            b.Append(Primitives.Box(new Vector3(w + 0.25f, 0.03f, 0.25f)), new Vector3(0, 0.1f, l / 2));
            return b.ToMesh("BayLines");
        }), BayLine);
        var sign = WorldPieces.Sign(caption, green: fill == DropGreen);
        sign.Transform.LocalPosition = new Vector3(w / 2 + 0.8f, 0, l / 2 + 0.5f);
        go.AddChild(sign);
        Dynamic(go);
        return go;
    }

    /// A patient waiting: a person in a coat of colour <paramref name="look"/>, an arm in a white sling.
    public static GameObject Patient(int look)
    {
        var go = new GameObject("Patient");
        var coat = clothes[((look % clothes.Length) + clothes.Length) % clothes.Length];
        WorldPieces.Render(go, WorldPieces.Cached("patientLegs", () =>
        {
            var b = new MeshBuilder();
            foreach (var x in new[] { -0.11f, 0.11f }) b.Append(Primitives.Capsule(0.09f, 0.9f, 10, 3), new Vector3(x, 0, 0));
            return b.ToMesh("PatientLegs");
        }), Trousers);
        WorldPieces.Render(go.AddChild("Coat"), WorldPieces.Cached("patientCoat", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Capsule(0.22f, 0.8f, 14, 4), new Vector3(0, 0.78f, 0));
            b.Append(Primitives.Capsule(0.07f, 0.62f, 8, 3), new Vector3(-0.3f, 0.88f, 0), new Vector3(0, 0, -8));
            return b.ToMesh("PatientCoat");
        }), coat);
        WorldPieces.Render(go.AddChild("Sling"), WorldPieces.Cached("patientSling", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Capsule(0.085f, 0.5f, 8, 3), new Vector3(0.06f, 1.22f, -0.24f), new Vector3(0, 0, 90));
            b.Append(Primitives.Box(new Vector3(0.06f, 0.5f, 0.04f)), new Vector3(0.12f, 1.4f, -0.16f), new Vector3(0, 0, 35));
            return b.ToMesh("PatientSling");
        }), Sling);
        WorldPieces.Render(go.AddChild("Head"), WorldPieces.Cached("patientHead", () =>
            Primitives.Sphere(0.14f, 14, 10).ToMesh("PatientHead")), Skin).GameObject.Transform.LocalPosition = new Vector3(0, 1.74f, 0);
        WorldPieces.Render(go.AddChild("Hair"), WorldPieces.Cached("patientHair", () =>
            new MeshBuilder().Append(Primitives.Sphere(0.15f, 14, 10), new Vector3(0, 0.03f, 0.02f), default, new Vector3(1, 0.75f, 1)).ToMesh("PatientHair")), Hair).GameObject.Transform.LocalPosition = new Vector3(0, 1.76f, 0);
        Dynamic(go);
        return go;
    }

    /// The marker above a waiting patient: a white disc with a red cross on both faces, glowing, seen
    /// from far off (spin it with a <see cref="Spinner"/>).
    public static GameObject PatientIcon()
    {
        var go = new GameObject("PatientIcon");
        var disc = go.AddChild("Disc");
        WorldPieces.Render(disc, WorldPieces.Cached("patientIconDisc", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Cylinder(0.9f, 0.16f, 28), new Vector3(0, 0, -0.08f), new Vector3(90, 0, 0));
            return b.ToMesh("PatientIconDisc");
        }), IconWhite);
        WorldPieces.Render(disc.AddChild("Cross"), Cross("patientIconCross", 1.15f, 0.36f, Vector3.Zero, 0.09f), HospitalCross);
        var l = go.AddChild("Light").AddComponent<Light>();
        l.Color = new Color(1f, 0.3f, 0.3f);
        l.Intensity = 1.2f;
        l.Range = 7f;
        Dynamic(go);
        return go;
    }

    /// The ring a patient is picked up in, <paramref name="radius"/> metres, glowing green on the road.
    public static GameObject PickupRing(float radius)
    {
        var go = new GameObject("PickupRing");
        var r = WorldPieces.Render(go, WorldPieces.Cached($"pickupRing{radius}", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Torus(radius, 0.22f, 40, 8), new Vector3(0, 0.12f, 0), default, new Vector3(1, 0.25f, 1));
            b.Append(Primitives.Disk(radius - 0.2f, 40), new Vector3(0, 0.08f, 0));
            return b.ToMesh("PickupRing");
        }), DropGreen);
        r.CastShadows = false;
        Dynamic(go);
        return go;
    }

    static Mesh Cross(string key, float length, float thickness, Vector3 at, float halfDepth) => WorldPieces.Cached(key, () =>
    {
        var b = new MeshBuilder();
        foreach (var z in new[] { -halfDepth, halfDepth })
        {
            b.Append(Primitives.Box(new Vector3(length, thickness, 0.02f)), at + new Vector3(0, 0, z));
            b.Append(Primitives.Box(new Vector3(thickness, length, 0.02f)), at + new Vector3(0, 0, z));
        }
        return b.ToMesh(key);
    });

    /// Pieces that hide or move are drawn on their own, never merged into the static world.
    static void Dynamic(GameObject go)
    {
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(includeHidden: true)) r.Static = false;
    }
}
