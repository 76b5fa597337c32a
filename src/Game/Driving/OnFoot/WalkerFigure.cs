using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using EnterExitKit;
using Game.Content;

namespace Game.Driving.OnFoot;

/// The player on foot as the world sees them: a simple figure (head, body, arms and legs on hip and
/// shoulder pivots) that swings its limbs while it walks and stands still when it stops.
public static class WalkerFigure
{
    public const string Walk = "Walk", Idle = "Idle";
    public const float StepSeconds = 0.9f;

    static readonly Material Jacket = new("WalkerJacket") { Color = Color.FromBytes(196, 64, 40) };
    static readonly Material Trousers = new("WalkerTrousers") { Color = Color.FromBytes(40, 52, 82) };
    static readonly Material Skin = new("WalkerSkin") { Color = Color.FromBytes(226, 182, 150) };
    static readonly Material Hair = new("WalkerHair") { Color = Color.FromBytes(52, 36, 26) };
    static readonly Material Shoes = new("WalkerShoes") { Color = Color.FromBytes(30, 30, 32) };

    static readonly Lazy<(Mesh Body, Mesh Head, Mesh Hair, Mesh Arm, Mesh Hand, Mesh Leg, Mesh Shoe)> meshes = new(() => (
        Primitives.BoxOnGround(new Vector3(0.44f, 0.62f, 0.24f), 0.08f).ToMesh("WalkerBody"),
        Primitives.Sphere(0.13f, 14, 10).ToMesh("WalkerHead"),
        Primitives.Sphere(0.135f, 14, 10).ToMesh("WalkerHair"),
        Primitives.Capsule(0.055f, 0.58f, 10, 3).ToMesh("WalkerArm"),
        Primitives.Sphere(0.05f, 8, 6).ToMesh("WalkerHand"),
        Primitives.Capsule(0.08f, 0.84f, 10, 3).ToMesh("WalkerLeg"),
        Primitives.BoxOnGround(new Vector3(0.12f, 0.08f, 0.26f), 0.03f).ToMesh("WalkerShoe")));

    /// The walking character, standing at a point: the kit's character with the figure on it.
    public static WalkingCharacter Create(Scene scene, Vector3 at)
    {
        var walker = scene.Create("Walker", at);
        var figure = walker.AddChild("Figure");
        var look = walker.AddComponent<WalkerLook>();
        var m = meshes.Value;

        var body = figure.AddChild("Body");
        look.Body = body.AddComponent<Animator>();
        Render(body.AddChild("Torso", new Vector3(0, 0.86f, 0)), m.Body, Jacket);
        Render(body.AddChild("Head", new Vector3(0, 1.62f, 0)), m.Head, Skin);
        Render(body.AddChild("Hair", new Vector3(0, 1.66f, -0.015f)), m.Hair, Hair);

        // Pivots at the hips and shoulders; the limbs hang below them.
        look.LeftLeg = Limb(figure, "LeftLeg", new Vector3(-0.11f, 0.9f, 0), m.Leg, Trousers, 0.86f, m.Shoe, Shoes, new Vector3(0, -0.9f, 0.04f));
        look.RightLeg = Limb(figure, "RightLeg", new Vector3(0.11f, 0.9f, 0), m.Leg, Trousers, 0.86f, m.Shoe, Shoes, new Vector3(0, -0.9f, 0.04f));
        look.LeftArm = Limb(body, "LeftArm", new Vector3(-0.28f, 1.42f, 0), m.Arm, Jacket, 0.6f, m.Hand, Skin, new Vector3(0, -0.6f, 0));
        look.RightArm = Limb(body, "RightArm", new Vector3(0.28f, 1.42f, 0), m.Arm, Jacket, 0.6f, m.Hand, Skin, new Vector3(0, -0.6f, 0));

        look.Body.Add(Clip(Walk, t => new Vector3(0, 0.03f * MathF.Abs(MathF.Sin(t * 2 * MathF.PI)), 0), position: true))
                 .Add(Still(Idle, position: true));
        look.LeftLeg.Add(Swing(Walk, 28f, 0f)).Add(Still(Idle));
        look.RightLeg.Add(Swing(Walk, 28f, 0.5f)).Add(Still(Idle));
        look.LeftArm.Add(Swing(Walk, 22f, 0.5f)).Add(Still(Idle));
        look.RightArm.Add(Swing(Walk, 22f, 0f)).Add(Still(Idle));

        var character = walker.AddComponent<WalkingCharacter>();
        look.Character = character;
        return character;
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

/// Plays the figure's walk while the character moves and its standing pose while it stands.
public sealed class WalkerLook : Component
{
    public WalkingCharacter? Character;
    public Animator? Body, LeftLeg, RightLeg, LeftArm, RightArm;
    public string State = "";

    protected override void Update()
    {
        if (Character is null) return;
        var flat = Character.Velocity with { Y = 0f };
        string wanted = flat.LengthSquared() > 0.04f ? WalkerFigure.Walk : WalkerFigure.Idle;
        if (wanted == State) return;
        State = wanted;
        foreach (var a in new[] { Body, LeftLeg, RightLeg, LeftArm, RightArm }) a?.Play(wanted);
    }
}
