namespace Pelloro.Benchmarks;

/// <summary>
/// What a <see cref="FrameWatch"/> saw of each run of a case, kept across its iterations: the longest main-thread
/// frame, the same less the collector's pauses in it, and the main thread's own processor time in its busiest frame.
/// </summary>
internal sealed class WatchedFrames
{
    private readonly LongestFrames _longest = new();
    private readonly LongestFrames _own = new();
    private readonly LongestFrames _cpu = new();

    public int Count => _longest.Count;

    public void Add(FrameWatch frames)
    {
        _longest.Add(frames.Longest);
        _own.Add(frames.LongestOwn);
        _cpu.Add(frames.LongestCpu);
    }

    /// <summary>The three over the last <paramref name="measured"/> runs, named for <paramref name="what"/>.</summary>
    public string Describe(string what, int measured, string runs) =>
        $"Longest main-thread frame of {what}: {_longest.MedianAndMax(measured)} over the {_longest.MeasuredCount(measured)} "
        + $"measured {runs} (less the collector's pauses in it: {_own.MedianAndMax(measured)}; the most processor time the "
        + $"main thread spent in one frame: {_cpu.MedianAndMax(measured)})";
}
