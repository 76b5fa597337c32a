using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Desktop.Rendering;

/// Where a rendered frame's time goes, stage by stage. While it is attached, every stage boundary
/// flushes the draw batch and waits for the GPU to finish (glFinish), so each stage is charged with
/// the pixels it made the GPU shade rather than whoever happens to wait for them. That wait costs
/// time of its own: use it to see proportions, and measure frame rates with it detached.
public sealed class FrameTrace
{
    readonly Dictionary<string, (double Total, int Count)> stages = new(StringComparer.Ordinal);
    readonly List<string> order = new();
    long last;
    public int Frames { get; private set; }

    /// Starts a frame: what ran before (the game's own frame) is not charged to any stage.
    public void BeginFrame()
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        last = Stopwatch.GetTimestamp();
        Frames++;
    }

    /// Ends the stage called name: everything since the previous mark.
    public void Mark(string name)
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
        if (!stages.TryGetValue(name, out var s)) order.Add(name);
        stages[name] = (s.Total + ms, s.Count + 1);
    }

    public void Reset()
    {
        stages.Clear();
        order.Clear();
        Frames = 0;
    }

    /// Milliseconds a frame for each stage, in the order they first ran.
    public IEnumerable<(string Stage, double MsPerFrame)> PerFrame() =>
        order.Select(n => (n, Frames == 0 ? 0 : stages[n].Total / Frames));

    public string Format() => string.Join(", ", PerFrame().Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Stage} {p.MsPerFrame:F2}")));
}
