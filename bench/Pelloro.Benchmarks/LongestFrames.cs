namespace Pelloro.Benchmarks;

/// <summary>
/// The longest frame of each run of a case, in milliseconds, kept across its iterations: the median and max are
/// taken over the last runs only, the measured ones, as the warm-up's also time the compiling of the code they run.
/// </summary>
internal sealed class LongestFrames
{
    private readonly List<double> _runs = new();

    public int Count => _runs.Count;

    /// <summary>The longest of every run, the warm-up's included.</summary>
    public double Max => _runs.Max();

    public void Add(double milliseconds) => _runs.Add(milliseconds);

    /// <summary>How many of the last <paramref name="measured"/> runs there were.</summary>
    public int MeasuredCount(int measured) => Math.Min(measured, _runs.Count);

    /// <summary>"median … ms, max … ms" over the last <paramref name="measured"/> runs, in another <paramref name="unit"/> when given.</summary>
    public string MedianAndMax(int measured, string unit = "ms")
    {
        var last = _runs.TakeLast(measured).Order().ToList();
        return $"median {last[last.Count / 2]:F1} {unit}, max {last[^1]:F1} {unit}";
    }
}
