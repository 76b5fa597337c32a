/*
 * Compares the Text's value with the previous frame's in LateUpdate, and plays the pop state on
 * the same object's Animator when they differ.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Ui;

/// Makes the money label pop when the balance it shows changes.
public sealed class MoneyPop : Component
{
    public const string State = "pop";
    string? last;

    public static AnimationClip Clip() => new AnimationClip(State)
        .ScaleTo(0f, new Vector3(1.35f)).ScaleTo(0.3f, Vector3.One)
        .FadeTo(0f, 0.4f).FadeTo(0.3f, 1f);

    protected override void LateUpdate()
    {
        var shown = GetComponent<Text>()?.Value;
        // A null last means no text was seen the frame before, so the first balance shown doesn't
        // pop.
        if (last is not null && shown != last) GetComponent<Animator>()?.Play(State);
        last = shown;
    }
}
