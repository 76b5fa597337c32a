using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// A simple walking figure (head, body, arms and legs on hip and shoulder pivots) that swings its
/// limbs in the "Walk" clip and stands in "Idle": the player on foot and the people of the cities
/// are made of it, each in their own clothes.
public static class PersonFigure
{
    public const string Walk = "Walk", Idle = "Idle";
    /// Seconds of one step cycle of the walk.
    public const float StepSeconds = 0.9f;

    /// What a figure wears.
    public sealed record Clothes(Material Jacket, Material Trousers, Material Skin, Material Hair, Material Shoes);

    static readonly Material Shoes = new("WalkerShoes") { Color = Color.FromBytes(30, 30, 32) };

    /// The player's own clothes.
    public static readonly Clothes Walker = new(
        new Material("WalkerJacket") { Color = Color.FromBytes(196, 64, 40) },
        new Material("WalkerTrousers") { Color = Color.FromBytes(40, 52, 82) },
        new Material("WalkerSkin") { Color = Color.FromBytes(226, 182, 150) },
        new Material("WalkerHair") { Color = Color.FromBytes(52, 36, 26) },
        Shoes);

    /// The animators that move a figure: the body (a bob while walking) and the four limbs.
    public readonly record struct Joints(Animator Body, Animator LeftLeg, Animator RightLeg, Animator LeftArm, Animator RightArm)
    {
        public void Play(string clip)
        {
            Body.Play(clip);
            LeftLeg.Play(clip);
            RightLeg.Play(clip);
            LeftArm.Play(clip);
            RightArm.Play(clip);
        }
    }

    static readonly Lazy<(Mesh Body, Mesh Head, Mesh Hair, Mesh Arm, Mesh Hand, Mesh Leg, Mesh Shoe)> meshes = new(() => (
        Primitives.BoxOnGround(new Vector3(0.44f, 0.62f, 0.24f), 0.08f).ToMesh("WalkerBody"),
        Primitives.Sphere(0.13f, 14, 10).ToMesh("WalkerHead"),
        Primitives.Sphere(0.135f, 14, 10).ToMesh("WalkerHair"),
        Primitives.Capsule(0.055f, 0.58f, 10, 3).ToMesh("WalkerArm"),
        Primitives.Sphere(0.05f, 8, 6).ToMesh("WalkerHand"),
        Primitives.Capsule(0.08f, 0.84f, 10, 3).ToMesh("WalkerLeg"),
        Primitives.BoxOnGround(new Vector3(0.12f, 0.08f, 0.26f), 0.03f).ToMesh("WalkerShoe")));

    /// Builds the figure as a child "Figure" of an object standing on its origin, facing +z.
    public static Joints Build(GameObject owner, Clothes clothes)
    {
        var figure = owner.AddChild("Figure");
        var m = meshes.Value;

        var body = figure.AddChild("Body");
        var bodyJoint = body.AddComponent<Animator>();
        Render(body.AddChild("Torso", new Vector3(0, 0.86f, 0)), m.Body, clothes.Jacket);
        Render(body.AddChild("Head", new Vector3(0, 1.62f, 0)), m.Head, clothes.Skin);
        Render(body.AddChild("Hair", new Vector3(0, 1.66f, -0.015f)), m.Hair, clothes.Hair);

        // Pivots at the hips and shoulders; the limbs hang below them.
        var joints = new Joints(bodyJoint,
            Limb(figure, "LeftLeg", new Vector3(-0.11f, 0.9f, 0), m.Leg, clothes.Trousers, 0.86f, m.Shoe, clothes.Shoes, new Vector3(0, -0.9f, 0.04f)),
            Limb(figure, "RightLeg", new Vector3(0.11f, 0.9f, 0), m.Leg, clothes.Trousers, 0.86f, m.Shoe, clothes.Shoes, new Vector3(0, -0.9f, 0.04f)),
            Limb(body, "LeftArm", new Vector3(-0.28f, 1.42f, 0), m.Arm, clothes.Jacket, 0.6f, m.Hand, clothes.Skin, new Vector3(0, -0.6f, 0)),
            Limb(body, "RightArm", new Vector3(0.28f, 1.42f, 0), m.Arm, clothes.Jacket, 0.6f, m.Hand, clothes.Skin, new Vector3(0, -0.6f, 0)));

        joints.Body.Add(Clip(Walk, t => new Vector3(0, 0.03f * MathF.Abs(MathF.Sin(t * 2 * MathF.PI)), 0), position: true))
                   .Add(Still(Idle, position: true));
        joints.LeftLeg.Add(Swing(Walk, 28f, 0f)).Add(Still(Idle));
        joints.RightLeg.Add(Swing(Walk, 28f, 0.5f)).Add(Still(Idle));
        joints.LeftArm.Add(Swing(Walk, 22f, 0.5f)).Add(Still(Idle));
        joints.RightArm.Add(Swing(Walk, 22f, 0f)).Add(Still(Idle));
        return joints;
    }

    /// A limb on its pivot: the limb hanging below it and a hand or a shoe at its end.
    static Animator Limb(GameObject parent, string name, Vector3 pivot, Mesh limb, Material material, float length, Mesh end, Material endMaterial, Vector3 endAt)
    {
        var joint = parent.AddChild(name, pivot);
        Render(joint.AddChild("Limb", new Vector3(0, -length, 0)), limb, material);
        Render(joint.AddChild("End", endAt), end, endMaterial);
        return joint.AddComponent<Animator>();
    }

    /// A limb swinging forward and back about its pivot, starting a share of the step in.
    static AnimationClip Swing(string name, float degrees, float phase) =>
        Clip(name, t => new Vector3(degrees * MathF.Sin((t + phase) * 2 * MathF.PI), 0, 0), position: false);

    static AnimationClip Clip(string name, Func<float, Vector3> at, bool position)
    {
        var clip = new AnimationClip(name) { Loop = true };
        const int keys = 8;
        for (int i = 0; i <= keys; i++)
        {
            float share = i / (float)keys;
            if (position) clip.MoveTo(share * StepSeconds, at(share));
            else clip.TurnTo(share * StepSeconds, at(share));
        }
        return clip;
    }

    static AnimationClip Still(string name, bool position = false)
    {
        var clip = new AnimationClip(name);
        if (position) clip.MoveTo(0f, Vector3.Zero);
        else clip.TurnTo(0f, Vector3.Zero);
        return clip;
    }

    static void Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
