using System.Diagnostics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Runs plays of the packaged levels in worker processes side by side: the game keeps one host and static singletons
/// per process, so each batch of jobs goes to a process of its own, all batches at once, and every line a worker
/// writes is read back as a <see cref="PlayResult"/>.
/// </summary>
public sealed class WorkerRun
{
    private WorkerRun()
    {
    }

    /// <summary>Every result, by level and play.</summary>
    public Dictionary<(int LevelId, string Case), PlayResult> Results { get; } = [];

    /// <summary>What went wrong with a worker as a whole.</summary>
    public List<string> Failures { get; } = [];

    /// <summary>The jobs dealt round the processor count into batches, the first job to the first batch.</summary>
    public static List<List<string>> Deal(IReadOnlyList<string> jobs)
    {
        int workers = Math.Clamp(Environment.ProcessorCount, 1, Math.Max(1, jobs.Count));
        return Enumerable.Range(0, workers).Select(w => jobs.Where((_, i) => i % workers == w).ToList()).Where(b => b.Count > 0).ToList();
    }

    /// <summary>Each batch of <paramref name="verb"/> jobs in a worker of its own, all at once; waits for the last.</summary>
    public static WorkerRun Run(string verb, IEnumerable<List<string>> batches)
    {
        var run = new WorkerRun();
        var workers = batches.Select(batch => Start(verb, batch)).ToList();
        foreach (var (process, output, errors) in workers)
        {
            process.WaitForExit();
            foreach (var line in output.Result.Split('\n'))
                if (PlayResult.Parse(line.TrimEnd('\r')) is { } result)
                    run.Results[(result.LevelId, result.Case)] = result;
            if (process.ExitCode != 0)
                run.Failures.Add("a " + verb + " worker exited with " + process.ExitCode + ": " + errors.Result);
            process.Dispose();
        }
        return run;
    }

    /// <summary>The result of one play; fails the test with the workers' failures when it was never reported.</summary>
    public PlayResult Result(int levelId, string @case)
    {
        Assert.True(Results.TryGetValue((levelId, @case), out var result),
            "level " + levelId + " (" + @case + ") was not played: " + string.Join("; ", Failures));
        return result!;
    }

    private static (Process, Task<string>, Task<string>) Start(string verb, List<string> jobs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ContentWorker).Assembly.Location);
        start.ArgumentList.Add(verb);
        foreach (var job in jobs)
            start.ArgumentList.Add(job);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the " + verb + " worker did not start");
        return (process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }
}
