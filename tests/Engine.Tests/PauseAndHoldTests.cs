/*
 * Checks that pausing time and holding a body both go by named reasons: the effect lasts until
 * every reason given has been withdrawn. The first test works on a bare Time, while the second
 * lets a box hang above the ground in a running scene.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests;

public class PauseAndHoldTests
{
    [Fact]
    public void Time_runs_again_only_when_every_reason_that_paused_it_has_resumed()
    {
        var time = new Time();
        time.Pause("menu");
        time.Pause("video");
        time.Resume("menu");
        // "menu" has let go, but "video" still keeps the scale at 0.
        Assert.Equal((0f, true, false), (time.Scale, time.IsPaused, time.IsPausedBy("menu")));
        time.Resume("menu");                     // a second resume of the same reason changes nothing
        Assert.Equal(0f, time.Scale);
        time.Resume("video");
        Assert.Equal((1f, false), (time.Scale, time.IsPaused));
        time.Pause("menu");
        time.ResumeAll();
        Assert.Equal((1f, false), (time.Scale, time.IsPausedBy("menu")));
    }

    [Fact]
    public void A_body_held_for_two_reasons_moves_again_only_when_both_have_let_go()
    {
        Rigidbody? body = null;
        var host = TestHost.Start(s =>
        {
            Build.Ground(s);
            var box = s.Create("Box", new Vector3(0, 3, 0));
            box.AddComponent<BoxCollider>();
            body = box.AddComponent<Rigidbody>();
        });
        body!.Hold("wash");
        body.Hold("photo");
        host.Run(0.5);
        body.Release("photo");
        body.Release("nobody");                  // a reason that holds nothing frees nothing
        host.Run(0.5);
        // The height is compared exactly: a held body must not sink at all during the full second.
        Assert.Equal((true, 3f), (body.IsKinematic, body.Transform.Position.Y));
        body.Release("wash");
        host.Run(1);
        Assert.False(body.IsKinematic);
        // Below its start at 3 and not under the ground, so it fell and was caught.
        Assert.InRange(body.Transform.Position.Y, 0f, 1f);
    }
}
