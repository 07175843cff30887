using System.Diagnostics;

namespace Pelloro.Desktop.Tests;

/// <summary>The guard every run of a child program goes through: a child that hangs is ended with all it started and reported.</summary>
public class ChildRunTests
{
    private static ProcessStartInfo Shell(string script)
    {
        var info = new ProcessStartInfo("sh");
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(script);
        return info;
    }

    [Fact]
    public void AChildThatHangsIsEndedWithEveryProcessItStartedAndReportedWithWhatItPrinted()
    {
        // The child waits on a pipe nobody writes, in a process of its own that holds the child's output open too:
        // the output is read to its end only once that one is ended as well.
        string fifo = Path.Combine(ProgramTests.TempFolder(), "never-written");
        using (var mkfifo = ChildRun.Start(new ProcessStartInfo("mkfifo", [fifo])))
            Assert.Equal(0, mkfifo.Wait().ExitCode);
        using var child = ChildRun.Start(Shell($"echo 'to the errors' >&2; cat '{fifo}' & echo 'waiting on the pipe'; wait"));

        var hung = Assert.Throws<ChildHungException>(() => child.Wait(child.Printed("waiting on the pipe")));

        Assert.Equal("waiting on the pipe\n", hung.Output);
        Assert.Equal("to the errors\n", hung.Errors);
        Assert.True(hung.WholeOutputRead, "a process the child started was left running: " + hung.Message);
        Assert.Contains("waiting on the pipe", hung.Message);
        Assert.Contains("to the errors", hung.Message);
    }

    [Fact]
    public void AChildThatEndsGivesItsExitCodeAndAllItPrintedOnBothStreams()
    {
        // Far more than a pipe holds, on both streams at once: read one after the other, the child would stall on the second.
        var run = ChildRun.Run(Shell("head -c 300000 /dev/zero | tr '\\0' o; head -c 300000 /dev/zero | tr '\\0' e >&2; printf end; exit 7"));

        Assert.Equal(7, run.ExitCode);
        Assert.Equal(new string('o', 300000) + "end", run.Output);
        Assert.Equal(new string('e', 300000), run.Errors);
    }
}
