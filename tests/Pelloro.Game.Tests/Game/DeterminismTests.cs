using System.Diagnostics;

namespace Pelloro.Game.Tests.Game;

/// <summary>The same level with the same finger drags, played in two separate processes, ends the same to the bit.</summary>
public sealed class DeterminismTests
{
    [Fact]
    public void ALevelPlayedTwiceInTwoProcessesEndsInTheSameBallPosesAndSolveFrame()
    {
        var first = RunProbe();
        var second = RunProbe();

        Assert.Contains("balls left 0, cuts 3, solved in frame ", first);
        Assert.Equal(3, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(first, second);
    }

    private static string RunProbe()
    {
        var start = Probe();
        start.ArgumentList.Add("level");
        start.ArgumentList.Add("900");
        var run = ChildRun.Run(start);
        Assert.True(run.ExitCode == 0, run.Errors);
        return run.Output;
    }

    /// <summary>The probe program as built beside this test run, or run from its project when it is not built.</summary>
    private static ProcessStartInfo Probe()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = here.Parent?.Name ?? "Debug";
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Pelloro.slnx")))
            root = root.Parent;
        Assert.NotNull(root);
        var project = Path.Combine(root.FullName, "tests", "Pelloro.PhysicsProbe");
        var built = Path.Combine(project, "bin", configuration, "net10.0", "Pelloro.PhysicsProbe.dll");
        var start = new ProcessStartInfo("dotnet");
        if (File.Exists(built))
        {
            start.ArgumentList.Add(built);
        }
        else
        {
            foreach (var argument in new[] { "run", "--project", project, "-c", configuration, "--" })
                start.ArgumentList.Add(argument);
        }
        return start;
    }
}
