using System.Diagnostics;

namespace Pelloro.Engine.Tests;

/// <summary>The same board scene, stepped in two separate processes, ends in bit-identical poses.</summary>
public sealed class DeterminismTests
{
    [Fact]
    public void BoardSceneStepped600TimesGivesTheSamePosesInTwoProcesses()
    {
        var first = RunProbe();
        var second = RunProbe();
        Assert.True(first.Split('\n').Length > 60, first);
        Assert.Equal(first, second);
    }

    private static string RunProbe()
    {
        var start = Probe();
        start.ArgumentList.Add("600");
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
