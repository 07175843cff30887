using System.Diagnostics;
using System.Globalization;

namespace Pelloro.Benchmarks;

/// <summary>
/// The engine's share of the physics scenes' time (<see cref="PhysicsBenchmarks"/>) measured so that both sides
/// see the same machine: in one process the library's and the engine's runs alternate, each side's middle run is
/// taken, and several processes are launched one after another, of whose shares the middle one is reported. On a
/// shared machine the load changes from second to second; runs a few milliseconds apart share it, where two
/// benchmark processes minutes apart do not.
/// </summary>
public static class PhysicsRatio
{
    public const string Command = "--physics-ratio";
    private const string LaunchCommand = "--physics-ratio-launch";

    // The stepping code calls its methods thousands of times a run: a few runs bring it to its optimised form.
    private const int WarmupRuns = 8;
    private const int TimedRuns = 9;

    /// <summary>Runs the launches and prints each size's shares and their middle.</summary>
    public static int Run(string[] args)
    {
        int launches = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        int[] sizes = args.Length > 2 ? Array.ConvertAll(args[2].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture)) : [50, 200, 800, 1600];
        Console.WriteLine($"engine ÷ library, {PhysicsBenchmarks.Steps} steps, {TimedRuns} runs of each side alternating in each of {launches} processes");
        foreach (var bodies in sizes)
        {
            var shares = new List<double>();
            for (int launch = 1; launch <= launches; launch++)
            {
                var share = Launch(bodies);
                if (share is null)
                    return 1;
                shares.Add(share.Value);
                Console.WriteLine($"  {bodies,5} bodies, process {launch}: {share.Value:F3}");
            }
            Console.WriteLine($"{bodies,5} bodies: middle {Middle(shares):F3} (lowest {shares.Min():F3}, highest {shares.Max():F3})");
        }
        return 0;
    }

    /// <summary>One process's share, or null after saying why there is none.</summary>
    private static double? Launch(int bodies)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as "dotnet Pelloro.Benchmarks.dll" the program is the host's argument; its own launcher needs none.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(typeof(PhysicsRatio).Assembly.Location);
        start.ArgumentList.Add(LaunchCommand);
        start.ArgumentList.Add(bodies.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !double.TryParse(output.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var share))
        {
            Console.Error.WriteLine($"the measuring process of {bodies} bodies failed (exit {process.ExitCode}): {output}");
            return null;
        }
        return share;
    }

    /// <summary>The measuring process: prints its share.</summary>
    public static bool TryMeasure(string[] args)
    {
        if (args.Length < 2 || args[0] != LaunchCommand)
            return false;
        Log.WriteToConsole = false;
        var bench = new PhysicsBenchmarks { Bodies = int.Parse(args[1], CultureInfo.InvariantCulture) };
        var library = new List<double>();
        var engine = new List<double>();
        for (int run = 0; run < WarmupRuns + TimedRuns; run++)
        {
            bench.BuildLibraryScene();
            var l = Time(bench.Library);
            bench.BuildEngineScene();
            var e = Time(bench.Engine);
            if (run < WarmupRuns)
                continue;
            library.Add(l);
            engine.Add(e);
        }
        bench.Cleanup();
        Console.WriteLine((Middle(engine) / Middle(library)).ToString("F4", CultureInfo.InvariantCulture));
        return true;
    }

    private static double Time(Action run)
    {
        var start = Stopwatch.GetTimestamp();
        run();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Middle(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
