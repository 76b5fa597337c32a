using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Presentation;

/// Makes the money label jump and flash when the balance it shows changes.
public sealed class MoneyPop : Component
{
    public const string State = "pop";
    string? last;

    public static AnimationClip Clip() => new AnimationClip(State)
        .MoveTo(0f, new Vector3(0, -10, 0)).MoveTo(0.12f, new Vector3(0, 3, 0)).MoveTo(0.3f, Vector3.Zero)
        .FadeTo(0f, 0.35f).FadeTo(0.3f, 1f);

    protected override void LateUpdate()
    {
        var shown = GetComponent<Text>()?.Value;
        if (last is not null && shown != last) GetComponent<Animator>()?.Play(State);
        last = shown;
    }
}
