/*
 * Checks the static Log and the LogFile it can write to: what subscribers, the console and the
 * file each receive, how a file is bounded and kept for the next run, and what happens when the
 * disk is full. Log is shared by the whole process, so the constructor clears it and subscribes,
 * and Dispose unsubscribes. The test framework makes a new instance per test, so the received list
 * starts empty each time. The file tests dispose the file before they read it back.
 */
namespace Pelloro.Engine.Tests;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Filled by OnMessage in the order the lines were logged, so an index here matches the order
    /// of the calls.
    /// </summary>
    private readonly List<(string Text, string Stack, LogType Type)> _received = new();

    public LogTests()
    {
        Log.WriteToConsole = false;
        Log.Clear();
        Log.MessageReceived += OnMessage;
    }

    /// <summary>
    /// The event is static: a handler left on it would go on receiving lines from later tests and
    /// keep this instance alive.
    /// </summary>
    public void Dispose() => Log.MessageReceived -= OnMessage;

    [Fact]
    public void SubscribersGetEachLineWithItsTypeAndMarkupKept()
    {
        Log.Info("<color=#00FF00>synced</color> 3 levels");
        Log.Warning("careful");
        Log.Error("MySQL error: no such table");
        Log.Exception(new InvalidOperationException("bad state"));

        Assert.Equal(
            [LogType.Log, LogType.Warning, LogType.Error, LogType.Exception],
            _received.Select(r => r.Type));
        Assert.Equal("<color=#00FF00>synced</color> 3 levels", _received[0].Text);
        // An exception's text is its type name without the namespace, then a colon and the
        // message.
        Assert.Equal("InvalidOperationException: bad state", _received[3].Text);
        Assert.Equal(4, Log.Lines.Count);
    }

    [Fact]
    public void ConsoleTextDropsColourMarkup() =>
        Assert.Equal("synced 3 levels •••", Log.StripMarkup("<color=#00FF00>synced</color> 3 levels •••"));

    [Fact]
    public void ASubscriberThatLogsDoesNotLoop()
    {
        // Logs from inside the handler. If that inner line were handed to Echo again, it would log
        // "echo echo once" and so on without end. The inner line is recorded, but Echo does not
        // answer it.
        void Echo(string text, string stack, LogType type) => Log.Info("echo " + text);
        Log.MessageReceived += Echo;
        try
        {
            Log.Info("once");
        }
        finally
        {
            Log.MessageReceived -= Echo;
        }
        Assert.Equal(["once", "echo once"], Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void TheFileTakesEveryLineAndTheConsoleOnlyNoticesWarningsAndErrorsWhilePlainLinesAreOff()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pelloro-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var console = new StringWriter();
        // The console writers belong to the whole process, so they are kept here and put back in
        // the finally block even when an assertion or a write fails.
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(console);
        Log.WriteToConsole = true;
        Log.ConsoleShowsInfo = false;
        try
        {
            // The using statement closes the file at the end of the block but leaves Log.File
            // pointing at it, which is why the finally block sets it to null.
            using (Log.File = LogFile.Open(Path.Combine(folder, "run.log"), Path.Combine(folder, "previous.log")))
            {
                Log.Info("<color=#00FF00>synced</color> 3 levels");
                Log.Notice("plays offline");
                Log.Warning("careful");
                Log.Error("no such table");
            }
        }
        finally
        {
            Log.File = null;
            Log.ConsoleShowsInfo = true;
            Log.WriteToConsole = false;
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        // The Info line is missing since ConsoleShowsInfo is off. A notice passes without a
        // prefix, while warnings and errors carry one.
        Assert.Equal(["plays offline", "Warning: careful", "Error: no such table"], console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var logged = File.ReadAllLines(Path.Combine(folder, "run.log"));
        // The time stamp "hh:mm:ss.fff " is 8 + 1 + 3 + 1 = 13 characters long, so cutting 13
        // leaves the bare text.
        Assert.Equal(["synced 3 levels", "plays offline", "Warning: careful", "Error: no such table"], logged.Select(l => l[13..]));
        Assert.All(logged, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} ", l));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ARunsFileStopsAtItsBoundAndTheRunBeforeIsKeptBesideIt()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pelloro-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "run.log"), previous = Path.Combine(folder, "previous.log");
        // The first run must be closed before the second Open, which moves its file to the
        // previous path.
        using (var first = LogFile.Open(path, previous))
            first.Write("the first run", "", LogType.Log);
        using (var second = LogFile.Open(path, previous, maxBytes: 1024))
        {
            for (int i = 0; i < 100; i++)
                second.Write($"line {i} of the second run", "", LogType.Log);
            // Written after the bound was reached: even an exception must not follow the closing
            // notice.
            second.Write("thrown", "at Somewhere()", LogType.Exception);
        }

        Assert.EndsWith("the first run", File.ReadAllText(previous).Trim());
        var lines = File.ReadAllLines(path);
        Assert.Equal("(the log stops here: it reached its bound of 1 KB)", lines[^1]);
        // The bound holds for the logged lines. The closing notice may go beyond it by its own
        // length and one line end.
        Assert.True(new FileInfo(path).Length <= 1024 + lines[^1].Length + 1, $"{new FileInfo(path).Length} bytes");
        Assert.EndsWith("line 0 of the second run", lines[0]);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// FullDisk mounts its disk through unshare, so this can run only where the machine allows user
    /// namespaces.
    /// </summary>
    [NeedsFact(MachineNeed.UserNamespace)]
    public void OnAFullDiskTheLogDropsLinesWithoutThrowingAndWritesAgainOnceThereIsSpace()
    {
        using var disk = new FullDisk();
        string path = Path.Combine(disk.Path, "run.log");
        var file = LogFile.Open(path, Path.Combine(disk.Path, "previous.log"));
        file.Write("before the disk filled", "", LogType.Log);
        disk.Fill();
        // Far more than the rest of the file's last block takes.
        for (int i = 0; i < 100; i++)
            file.Write($"line {i} on a full disk " + new string('x', 200), "", LogType.Error);
        disk.Free();
        // The first write that succeeds again puts the notice about the missing lines ahead of its
        // own text.
        file.Write("space is back", "", LogType.Log);
        disk.Fill();
        // At 8000 characters this cannot fit in what is left of a 4096-byte block, so the file
        // still has an unwritable line when it is closed. Dispose must not throw over it.
        file.Write("lost at the close " + new string('x', 8000), "", LogType.Log);
        file.Dispose();
        disk.Free();

        var lines = File.ReadAllLines(path);
        Assert.EndsWith("before the disk filled", lines[0]);
        // Early lines may still have fitted in the last block, so only the last of the hundred is
        // sure to be lost. For the same reason the notice is matched with any number.
        Assert.DoesNotContain(lines, l => l.Contains("line 99 on a full disk", StringComparison.Ordinal));
        var back = Array.FindIndex(lines, l => l.EndsWith("space is back", StringComparison.Ordinal));
        Assert.Matches(@"^\(\d+ lines are missing here: the disk did not take them\)$", lines[back - 1]);
        Assert.EndsWith("space is back", lines[^1]);
        Assert.All(lines, l => Assert.Matches(@"^(\d\d:\d\d:\d\d\.\d{3} |\()", l));
    }

    private void OnMessage(string text, string stack, LogType type) => _received.Add((text, stack, type));
}
