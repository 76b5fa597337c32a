using System.Globalization;

namespace Bench;

/// Frame times of a run, in milliseconds.
public sealed class FrameTimes(int capacity)
{
    readonly List<double> ms = new(capacity);
    public void Add(double milliseconds) => ms.Add(milliseconds);
    public int Count => ms.Count;

    public static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// Median, p99, max; and, after the first skip frames, how many took longer than twice the median.
    public string Summary(int skip)
    {
        var sorted = ms.OrderBy(x => x).ToList();
        double median = Percentile(sorted, 0.5);
        var later = ms.Skip(skip).ToList();
        int slow = later.Count(x => x > 2 * median);
        double laterMax = later.Count > 0 ? later.Max() : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"median {median:F2} ms, p99 {Percentile(sorted, 0.99):F2} ms, max {sorted[^1]:F2} ms; after the first second: max {laterMax:F2} ms, {slow} of {later.Count} frames over twice the median");
    }
}
