using System.Collections;

namespace Engine;

/// Yield from a routine to wait seconds of scaled game time.
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// Yield from a routine to wait seconds of real time, also while the game is paused.
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// A running timed routine; stop it with Stop.
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal double Remaining;
    internal bool Realtime;
    internal bool WaitingFrame;
    internal long YieldFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.Routines?.Remove(this);
    }

    internal void Finish() => Stop();
}

/// Runs routines once a frame, after the per-frame hooks. A wait of S seconds resumes on the first
/// frame at which S seconds have passed since the frame that started it.
sealed class RoutineScheduler(Time time)
{
    // Float frame times summed in double still round a little; a wait due within this margin is due.
    const double Epsilon = 1e-5;
    readonly List<Routine> running = new();

    /// Routines started and not yet ended.
    public int Count => running.Count(static r => r.IsRunning);

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        (owner.Routines ??= new()).Add(routine);
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Tick()
    {
        if (running.Count == 0) return;
        // Routines started during this pass begin their waits from the next frame.
        var batch = running.ToArray();
        foreach (var r in batch)
        {
            if (!r.IsRunning) continue;
            // A wait that began this frame counts from the next one.
            if (r.YieldFrame == time.FrameCount) continue;
            if (r.WaitingFrame) { r.WaitingFrame = false; Advance(r); continue; }
            r.Remaining -= r.Realtime ? time.UnscaledDeltaTime : time.DeltaTime;
            if (r.Remaining <= Epsilon) Advance(r);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    public void Clear()
    {
        foreach (var r in running.ToArray()) r.Stop();
        running.Clear();
    }

    static void Wait(Routine r, float seconds, bool realtime)
    {
        r.Remaining = seconds;
        r.Realtime = realtime;
        // A wait of nothing still lets a frame pass.
        r.WaitingFrame = seconds <= 0;
    }

    void Advance(Routine r)
    {
        r.YieldFrame = time.FrameCount;
        while (r.IsRunning)
        {
            var top = r.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch { r.Finish(); throw; }
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) { r.Finish(); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.WaitingFrame = true;
                    return;
                case WaitForSeconds w:
                    Wait(r, w.Seconds, realtime: false);
                    return;
                case WaitForSecondsRealtime w:
                    Wait(r, w.Seconds, realtime: true);
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                default:
                    r.WaitingFrame = true;
                    return;
            }
        }
    }
}
