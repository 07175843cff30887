using System.Diagnostics;
using System.Text;

namespace Pelloro.Testing;

/// <summary>
/// A child process of a test, its output and errors read while it prints them. A run ends by itself: its program's
/// frames or steps are its measure, and a busy machine only takes longer over them. <see cref="Bound"/> guards against a run
/// that never would (a pipe it opened that nobody writes, a deadlock): past it the child and every process it started
/// are ended, and the test fails with what the child had printed instead of holding the whole test run.
/// </summary>
public sealed class ChildRun : IDisposable
{
    /// <summary>Minutes above the longest run's frames on a machine loaded with other work: a guard, never a measure.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromMinutes(10);

    // Once the whole tree is ended its pipes close at once; only a process that left the tree could still hold them,
    // and the report is not kept waiting for it.
    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly StringBuilder _output = new(), _errors = new();
    private readonly Task _outputRead, _errorsRead;
    private readonly List<(string Text, TaskCompletionSource Seen)> _awaited = [];

    private ChildRun(ProcessStartInfo info)
    {
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        _process = Process.Start(info) ?? throw new InvalidOperationException(info.FileName + " did not start");
        // Threads of their own: the reads block for as long as the child runs.
        _outputRead = Task.Factory.StartNew(() => Pump(_process.StandardOutput, _output), TaskCreationOptions.LongRunning);
        _errorsRead = Task.Factory.StartNew(() => Pump(_process.StandardError, _errors), TaskCreationOptions.LongRunning);
    }

    /// <summary>Starts the child; its output is read from the start, so that a full pipe never stalls it.</summary>
    public static ChildRun Start(ProcessStartInfo info) => new(info);

    /// <summary>Runs the child to its end and answers what it printed; fails past <see cref="Bound"/>.</summary>
    public static ChildResult Run(ProcessStartInfo info)
    {
        using var child = Start(info);
        return child.Wait();
    }

    /// <summary>Waits for the child to end by itself, for at most <see cref="Bound"/>.</summary>
    public ChildResult Wait()
    {
        using var stop = new CancellationTokenSource();
        try
        {
            return Wait(Task.Delay(Bound, stop.Token));
        }
        finally
        {
            stop.Cancel();
        }
    }

    /// <summary>
    /// Waits for the child to end by itself, or until <paramref name="giveUp"/> completes: then its whole process tree
    /// is ended and <see cref="ChildHungException"/> carries what it had printed.
    /// </summary>
    public ChildResult Wait(Task giveUp)
    {
        var ended = _process.WaitForExitAsync();
        if (Task.WhenAny(ended, giveUp).Result != ended)
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // It ended by itself just now; what it printed is reported all the same.
            }
            _process.WaitForExit();
            bool whole = Task.WaitAll([_outputRead, _errorsRead], Drain);
            throw new ChildHungException(Describe(_process.StartInfo), Text(_output), Text(_errors), whole);
        }
        // Every process that shares the child's pipes has closed them once it has ended.
        Task.WaitAll(_outputRead, _errorsRead);
        return new ChildResult(_process.ExitCode, Text(_output), Text(_errors));
    }

    /// <summary>Completes once the child's output holds <paramref name="text"/>.</summary>
    public Task Printed(string text)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_output)
        {
            if (_output.ToString().Contains(text, StringComparison.Ordinal))
                seen.SetResult();
            else
                _awaited.Add((text, seen));
        }
        return seen.Task;
    }

    public void Dispose() => _process.Dispose();

    private void Pump(StreamReader reader, StringBuilder into)
    {
        var buffer = new char[4096];
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            lock (into)
            {
                into.Append(buffer, 0, read);
                if (into == _output && _awaited.Count > 0)
                    Tell(into.ToString());
            }
        }
    }

    private void Tell(string output)
    {
        foreach (var waiter in _awaited.Where(w => output.Contains(w.Text, StringComparison.Ordinal)).ToList())
        {
            waiter.Seen.SetResult();
            _awaited.Remove(waiter);
        }
    }

    private static string Text(StringBuilder text)
    {
        lock (text)
            return text.ToString();
    }

    private static string Describe(ProcessStartInfo info) =>
        string.Join(' ', new[] { info.FileName }.Concat(info.ArgumentList).Select(a => a.Contains(' ', StringComparison.Ordinal) ? "\"" + a + "\"" : a));
}

/// <summary>What a child printed, and how it ended.</summary>
public sealed record ChildResult(int ExitCode, string Output, string Errors);

/// <summary>A child that was still running past its bound, and was ended with every process it started.</summary>
public sealed class ChildHungException(string command, string output, string errors, bool wholeOutputRead)
    : Exception($"{command} was still running at its bound ({ChildRun.Bound.TotalMinutes:0} minutes); it and every process it started were ended."
        + (wholeOutputRead ? "" : " A process it left behind still holds its output, which may be cut short.")
        + $"\nIts output:\n{output}\nIts errors:\n{errors}")
{
    public string Output { get; } = output;

    public string Errors { get; } = errors;

    /// <summary>False when a process outside the ended tree still held the child's pipes when the report was made.</summary>
    public bool WholeOutputRead { get; } = wholeOutputRead;
}
