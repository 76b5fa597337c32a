/*
 * Checks keyframe animation on live objects: a clip with several tracks that plays once and holds,
 * and a looping one that turns a limb. Each test adds a clip to an animator, plays it by name,
 * steps a counted number of frames and reads the values off the object. Frames last 0.125 s, which
 * a float holds exactly, so frame counts land on the key times without drift.
 */
using TestSupport;
using System.Numerics;
using Engine.Animation;
using Engine.UI;

namespace Engine.Tests;

public class AnimatorTests
{
    [Fact]
    public void A_named_state_tweens_offset_scale_and_alpha_then_holds_its_last_keys()
    {
        Animator animator = null!;
        Text text = null!;
        var host = TestHost.Start(s =>
        {
            var label = s.Create("Reward");
            label.AddComponent<RectTransform>();
            text = label.AddComponent<Text>();
            animator = label.AddComponent<Animator>();
            animator.Add(new AnimationClip("pop")
                .MoveTo(0, new Vector3(0, 40, 0)).MoveTo(1, new Vector3(0, 0, 0))
                .ScaleTo(0, new Vector3(0.5f)).ScaleTo(0.5f, Vector3.One)
                .FadeTo(0, 0).FadeTo(0.25f, 1).FadeTo(1, 0));
        }, frameTime: 0.125f);
        host.Frame();
        animator.Play("missing");
        Assert.Null(animator.State);
        animator.Play("pop");
        host.Frames(2);                              // 0.25 s in
        var rt = animator.GetComponent<RectTransform>()!;
        // A quarter of the way from 40 to 0 gives 30. The scale track ends at 0.5 s, so it is
        // halfway from 0.5 to 1, and alpha has just reached its key at 0.25 s.
        Assert.Equal(new Vector2(0, 30), rt.Offset);
        Assert.Equal(new Vector3(0.75f), animator.Transform.LocalScale);
        Assert.Equal(1f, text.Color.A);
        host.Frames(6);                              // past the end
        Assert.Equal((Vector2.Zero, 0f, false), (rt.Offset, text.Color.A, animator.IsPlaying));

        host.Runtime.Time.Scale = 0;                    // a pause holds a replay at its start
        animator.Play("pop");
        host.Frames(4);
        // The first key is applied even though no game time passes; without that the label would
        // stay at the end pose of the previous play.
        Assert.Equal(new Vector2(0, 40), rt.Offset);
    }

    [Fact]
    public void A_looping_state_swings_a_limb_about_its_pivot()
    {
        Animator animator = null!;
        var host = TestHost.Start(s =>
        {
            animator = s.Create("Leg").AddComponent<Animator>();
            animator.Add(new AnimationClip("walk") { Loop = true }
                .TurnTo(0, new Vector3(-20, 0, 0)).TurnTo(0.5f, new Vector3(20, 0, 0)).TurnTo(1, new Vector3(-20, 0, 0)));
        }, frameTime: 0.125f);
        host.Frame();
        animator.Play("walk");
        host.Frames(2);                              // 0.25 s in: halfway forward
        Assert.Equal(0f, animator.Transform.LocalEulerAngles.X, 3);
        host.Frames(2);                              // 0.5 s: swung forward
        Assert.Equal(20f, animator.Transform.LocalEulerAngles.X, 3);
        host.Frames(4);                              // a full step later: back where it began
        // The limb is back at -20°, which reads as 340 because the angle comes back in the range
        // from 0 to 360.
        Assert.Equal(340f, animator.Transform.LocalEulerAngles.X, 3);
        Assert.True(animator.IsPlaying);
    }
}
