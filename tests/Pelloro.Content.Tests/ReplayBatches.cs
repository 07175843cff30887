/*
 * Deals the level ids into batches in the constructor, starts a worker process for each, then
 * waits for them in turn. Lines that parse are filed in Results by level id, and nonzero exits in
 * Failures. A level no worker reported on simply has no entry.
 */
using System.Diagnostics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Replays every packaged level once for the whole test class: the levels are dealt round the processor count into
/// batches, each batch replayed by a worker process of its own, all at once.
/// </summary>
public sealed class ReplayBatches
{
    public ReplayBatches()
    {
        var ids = ContentFolder.LevelIds();
        // The inner Max keeps the upper bound at 1 when there are no levels, as Clamp throws if it
        // falls below the lower.
        int workers = Math.Clamp(Environment.ProcessorCount, 1, Math.Max(1, ids.Count));
        // With 10 levels and 4 workers, the first takes indexes 0, 4 and 8.
        var batches = Enumerable.Range(0, workers).Select(w => ids.Where((_, i) => i % workers == w).ToList()).Where(b => b.Count > 0).ToList();
        // ToList starts every process now; a lazy sequence would start each only after the one
        // before had exited.
        var runs = batches.Select(Start).ToList();
        foreach (var (process, output, errors) in runs)
        {
            process.WaitForExit();
            foreach (var line in output.Result.Split('\n'))
                if (ReplayResult.Parse(line.TrimEnd('\r')) is { } result)
                    Results[result.LevelId] = result;
            if (process.ExitCode != 0)
                Failures.Add("a worker exited with " + process.ExitCode + ": " + errors.Result);
            process.Dispose();
        }
    }

    public Dictionary<int, ReplayResult> Results { get; } = [];

    public List<string> Failures { get; } = [];

    private static (Process, Task<string>, Task<string>) Start(List<int> ids)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ReplayWorker).Assembly.Location);
        start.ArgumentList.Add(ReplayWorker.Verb);
        foreach (int id in ids)
            start.ArgumentList.Add(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var process = Process.Start(start) ?? throw new InvalidOperationException("the replay worker did not start");
        // Both reads begin before the wait, so a worker cannot block on a full pipe.
        return (process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }
}
