using System.Numerics;
using Engine;
using EnterExitKit;
using Game.Content;

namespace Game.Driving.OnFoot;

/// The player on foot as the world sees them: the shared walking figure in the player's clothes,
/// swinging its limbs while it walks and standing still when it stops.
public static class WalkerFigure
{
    public const string Walk = PersonFigure.Walk, Idle = PersonFigure.Idle;
    public const float StepSeconds = PersonFigure.StepSeconds;

    /// The walking character, standing at a point: the kit's character with the figure on it.
    public static WalkingCharacter Create(Scene scene, Vector3 at)
    {
        var walker = scene.Create("Walker", at);
        var look = walker.AddComponent<WalkerLook>();
        var joints = PersonFigure.Build(walker, PersonFigure.Walker);
        (look.Body, look.LeftLeg, look.RightLeg, look.LeftArm, look.RightArm) = (joints.Body, joints.LeftLeg, joints.RightLeg, joints.LeftArm, joints.RightArm);
        var character = walker.AddComponent<WalkingCharacter>();
        look.Character = character;
        return character;
    }
}

/// Plays the figure's walk while the character moves and its standing pose while it stands.
public sealed class WalkerLook : Component
{
    public WalkingCharacter? Character;
    public Engine.Animation.Animator? Body, LeftLeg, RightLeg, LeftArm, RightArm;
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
