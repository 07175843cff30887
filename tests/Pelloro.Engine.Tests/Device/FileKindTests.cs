namespace Pelloro.Engine.Tests;

public sealed class FileKindTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloro-tests", "kind-" + Guid.NewGuid().ToString("N"));

    private string At => Path.Combine(_folder, "file");

    public FileKindTests()
    {
        Directory.CreateDirectory(_folder);
        Log.WriteToConsole = false;
        Log.Clear();
    }

    public void Dispose()
    {
        FileKind.Reset();
        GameHost.Current?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // A system that has no statx, or refuses it.
    private static void TheSystemCannotBeAsked() => FileKind.Probe = _ => FileKind.Kind.Untold;

    // No libc of that name, or a system this code does not know how to open a path on without waiting.
    private static void NothingOpensWithoutWaiting() => FileKind.OpenWithoutWaiting = _ => FileKind.Kind.Untold;

    // Puts at the path what the case names; what must stay alive for the case (a socket's listener, a handle) is returned.
    private IDisposable? Place(string what)
    {
        switch (what)
        {
            case "a regular file":
                File.WriteAllText(At, "some bytes");
                return null;
            case "a regular file another program holds alone":
                File.WriteAllText(At, "some bytes");
                return new FileStream(At, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            case "an empty regular file":
                File.WriteAllBytes(At, []);
                return null;
            case "a link to a regular file":
                File.WriteAllText(At + ".target", "some bytes");
                File.CreateSymbolicLink(At, At + ".target");
                return null;
            case "a folder":
                Directory.CreateDirectory(At);
                return null;
            case "nothing":
                return null;
            case "a link that leads nowhere":
                File.CreateSymbolicLink(At, At + ".gone");
                return null;
            case "a named pipe":
            case "a link to a link to a named pipe":
                var pipe = what == "a named pipe" ? At : At + ".pipe";
                NoFile.Fifo(pipe);
                if (pipe != At)
                {
                    File.CreateSymbolicLink(At + ".link", pipe);
                    File.CreateSymbolicLink(At, At + ".link");
                }
                return null;
            case "a socket":
                return NoFile.Socket(At);
            default:
                File.CreateSymbolicLink(At, what);
                return null;
        }
    }

    // Without statx a path is opened so that no open waits, and the handle tells whether it reads like a file: a device
    // that seeks reads to an end as a file does.
    [Theory]
    [InlineData("a regular file", null, null)]
    [InlineData("an empty regular file", null, null)]
    [InlineData("a regular file another program holds alone", null, null)]
    [InlineData("a link to a regular file", null, null)]
    [InlineData("a folder", null, null)]
    [InlineData("nothing", null, null)]
    [InlineData("a link that leads nowhere", null, null)]
    [InlineData("a named pipe", "a named pipe", "something that is no file")]
    [InlineData("a link to a link to a named pipe", "a named pipe", "something that is no file")]
    [InlineData("/dev/zero", "a device", null)]
    [InlineData("/dev/null", "a device", null)]
    [InlineData("a socket", "a socket", "something that is no file")]
    public void APathIsToldByWhatStandsThereWithoutWaitingOnIt(string what, string? told, string? toldByTheHandle)
    {
        using var holder = Place(what);

        Assert.Equal(told, FileKind.NotAFile(At));
        TheSystemCannotBeAsked();
        Assert.Equal(toldByTheHandle, FileKind.NotAFile(At));
        Assert.DoesNotContain(Log.Lines, l => l.Type is LogType.Error or LogType.Warning);
        // No handle on a regular file is left behind: it can be taken alone at once.
        if (what.Contains("regular", StringComparison.Ordinal) && holder == null)
            using (new FileStream(At, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
            }
    }

    [Fact]
    public void WhereAPathCanNeitherBeAskedNorOpenedWithoutWaitingItIsLeftAloneAsNoFileAndThatIsSaidOnce()
    {
        Place("a regular file");
        NoFile.Fifo(At + ".pipe");
        TheSystemCannotBeAsked();
        NothingOpensWithoutWaiting();

        Assert.Equal("something whose kind cannot be told", FileKind.NotAFile(At));
        Assert.Equal("something whose kind cannot be told", FileKind.NotAFile(At + ".pipe"));
        Assert.Null(FileKind.NotAFile(At + ".gone"));
        Assert.StartsWith("What stands at " + At + " cannot be told", Assert.Single(Log.Lines, l => l.Type is LogType.Error or LogType.Warning).Text,
            StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, "something that is no file")]
    [InlineData(false, "something whose kind cannot be told")]
    public async Task APipeWhereTheKindCannotBeAskedNeverHoldsUpTheStart(bool opensWithoutWaiting, string told)
    {
        var preferences = Path.Combine(_folder, Preferences.FileName);
        NoFile.Fifo(preferences);
        TheSystemCannotBeAsked();
        if (!opensWithoutWaiting)
            NothingOpensWithoutWaiting();

        var start = Task.Run(() =>
        {
            using var host = new GameHost(new HostOptions { PersistentDataPath = _folder });
            Preferences.SetInt("coins", 7);
            return (Preferences.GetInt("coins"), Preferences.NotKept);
        });
        // Until the start ends, a writer comes and goes at the pipe: a start that opened it as a file, and so waits
        // for a writer, goes on and reads it as an empty file, which the result below tells apart.
        while (!start.IsCompleted)
        {
            int writer = Open(preferences, WriteOnly | NonBlocking);
            if (writer >= 0)
                Close(writer);
            Thread.Yield();
        }
        Assert.Equal((7, told + " stands where the file " + Preferences.FileName + " must be"), await start);
        Assert.Equal([Preferences.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    private const int WriteOnly = 1, NonBlocking = 0x800;

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "close")]
    private static extern int Close(int fd);
}
