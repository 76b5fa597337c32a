/*
 * Checks when a routine resumes after a wait, and what stops it. Launcher starts routines that log
 * a begin and an end step with the frame number; the tests step a headless host by fixed frames
 * and look for those steps.
 */
using TestSupport;
using System.Collections;

namespace Engine.Tests;

public class RoutineTests
{
    sealed class Launcher : Component
    {
        public readonly List<(string Step, long Frame)> Steps = new();
        public Routine? Run(string name, float wait, bool realtime = false) => StartRoutine(Body(name, wait, realtime));

        IEnumerator Body(string name, float wait, bool realtime)
        {
            Steps.Add((name + ".begin", Time.FrameCount));
            yield return realtime ? new WaitForSecondsRealtime(wait) : new WaitForSeconds(wait);
            Steps.Add((name + ".end", Time.FrameCount));
        }
    }

    static (TestHost Host, Launcher Launcher) Start()
    {
        Launcher launcher = null!;
        // At 0.1 s a frame, waits convert to whole frames: 2 s is 20 and 0.3 s is 3.
        var host = TestHost.Start(s => launcher = s.Create("L").AddComponent<Launcher>(), frameTime: 0.1f);
        host.Frame();
        return (host, launcher);
    }

    [Fact]
    public void Routines_run_side_by_side_and_resume_on_the_first_frame_after_their_wait()
    {
        var (host, l) = Start();
        long started = host.Runtime.Time.FrameCount;
        l.Run("black", 2f);
        l.Run("short", 0.3f);
        // Runs 3 s, or 30 frames, well past both waits, so the logged frame number and not the end
        // of the run decides the result.
        host.Run(3);
        Assert.Contains(("black.end", started + 20), l.Steps);
        Assert.Contains(("short.end", started + 3), l.Steps);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_a_hidden_owner_stops_its_routines()
    {
        var (host, l) = Start();
        var routine = l.Run("stopped", 0.5f);
        l.StopRoutine(routine);
        l.Run("hidden", 0.5f);
        l.GameObject.SetActive(false);
        host.Run(2);
        // No end step from either routine: one was stopped by hand, the other by hiding its
        // object.
        Assert.DoesNotContain(l.Steps, e => e.Step.EndsWith(".end"));
        Assert.False(routine!.IsRunning);
    }

    [Fact]
    public void Scaled_waits_stand_still_while_paused_but_real_time_waits_do_not()
    {
        var (host, l) = Start();
        host.Runtime.Time.Scale = 0;
        l.Run("game", 0.5f);
        l.Run("real", 0.5f, realtime: true);
        host.Run(10);
        Assert.DoesNotContain(l.Steps, e => e.Step == "game.end");
        Assert.Contains(l.Steps, e => e.Step == "real.end");
        host.Runtime.Time.Scale = 1;
        // The 0.5 s wait starts counting only now, as no scaled time passed during the pause.
        host.Run(0.5);
        Assert.Contains(l.Steps, e => e.Step == "game.end");
    }
}
