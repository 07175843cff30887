/*
 * Runs the static Preferences store against real files, using a GameHost whose PersistentDataPath
 * is a temporary folder. A test usually arranges the folder, starts a host, changes values and
 * then starts another host on the same folder, or calls Reload, to see what reached the disk.
 * Other tests put something unreadable at the file's path and check that it is moved aside or left
 * alone, with one message in the log. Preferences, Log and GameHost.Current are shared static
 * state, so the constructor clears the log and Dispose ends the host before it deletes the folder.
 */
namespace Pelloro.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder.
    /// Only the path is made here; a test that places something in the folder before a host starts
    /// must create it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloro-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests()
    {
        Log.WriteToConsole = false;
        Log.Clear();
    }

    public void Dispose()
    {
        GameHost.Current?.Dispose();
        // The check is needed because Directory.Delete throws on a missing folder, and the full
        // disk test keeps its data elsewhere.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The caller owns the host and must dispose it. Calling this again after disposal, within one
    /// test, stands for a restart because the folder stays the same.
    /// </summary>
    private GameHost StartHost() => new(new HostOptions { PersistentDataPath = _folder });

    [Fact]
    public void ValuesSurviveARestartOfTheHost()
    {
        using (StartHost())
        {
            Preferences.SetInt("coins", 42);
            Preferences.SetFloat("volume", 0.3f);
            // The quotes must be escaped in the JSON text and come back unescaped.
            Preferences.SetString("name", "Ann \"the\" Player");
            // JSON has no number literal for infinity, so this value needs a stored form that
            // plain numbers do not.
            Preferences.SetFloat("odd", float.PositiveInfinity);
        }
        using (StartHost())
        {
            Assert.Equal(42, Preferences.GetInt("coins"));
            // Compared without a tolerance: the float must come back exactly, not merely close
            // after a trip through text.
            Assert.Equal(0.3f, Preferences.GetFloat("volume"));
            Assert.Equal("Ann \"the\" Player", Preferences.GetString("name"));
            Assert.Equal(float.PositiveInfinity, Preferences.GetFloat("odd"));
            Assert.True(Preferences.HasKey("coins"));
            Assert.False(Preferences.Rebuilt);
        }
    }

    [Fact]
    public void AKeyReadAsAnotherTypeAnswersTheDefault()
    {
        using var host = StartHost();
        Preferences.SetInt("coins", 42);
        // The key exists but holds an int, so a read as another type answers the caller's default
        // and does not convert 42.
        Assert.Equal(7f, Preferences.GetFloat("coins", 7f));
        Assert.Equal("none", Preferences.GetString("coins", "none"));
        Assert.Equal(5, Preferences.GetInt("missing", 5));
        // A key holds one type at a time: writing the string replaces the int, so GetInt falls
        // back to its own default of 0.
        Preferences.SetString("coins", "many");
        Assert.Equal(0, Preferences.GetInt("coins"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreWrittenThrough()
    {
        using (StartHost())
        {
            Preferences.SetInt("a", 1);
            Preferences.SetInt("b", 2);
            Preferences.DeleteKey("a");
        }
        using (StartHost())
        {
            Assert.False(Preferences.HasKey("a"));
            Assert.Equal(2, Preferences.GetInt("b"));
            // Runs in the second host, so the third one proves that the emptied state was written
            // and not just held in memory.
            Preferences.DeleteAll();
        }
        using (StartHost())
            Assert.False(Preferences.HasKey("b"));
    }

    /// <summary>
    /// The cases fail at different depths: text that does not parse, a root that is an array, an
    /// entry that is a bare number instead of an object, and an int entry that holds a string.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"coins\": 5}")]
    [InlineData("{\"coins\": {\"int\": \"five\"}}")]
    public void ACorruptFileIsLoggedMovedAsideAndReadAsEmpty(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, Preferences.FileName), content);
        using var host = StartHost();

        // The default 3 also shows that the 5 in the third case is not salvaged from the malformed
        // entry.
        Assert.Equal(3, Preferences.GetInt("coins", 3));
        Assert.True(Preferences.Rebuilt);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("moved to"));
        var aside = Assert.Single(Directory.GetFiles(_folder, "preferences.corrupt-*.json"));
        // The content must survive unchanged under the new name, so that nothing the player had is
        // lost.
        Assert.Equal(content, File.ReadAllText(aside));

        Preferences.SetInt("coins", 9);
        Assert.Equal(9, Preferences.GetInt("coins"));
    }

    [Fact]
    public void AFileLargerThanTheBoundIsMovedAsideWithoutBeingReadWhole()
    {
        Directory.CreateDirectory(_folder);
        // SetLength gives the file its size without writing any content, here one byte over the
        // limit.
        using (var file = File.Create(PreferencesPath))
            file.SetLength(Preferences.MaxBytes + 1);
        using var host = StartHost();

        Assert.Equal(3, Preferences.GetInt("coins", 3));
        Assert.True(Preferences.Rebuilt);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("holds more than 4 MB") && l.Text.Contains("moved to"));
        Assert.Equal(Preferences.MaxBytes + 1, new FileInfo(Assert.Single(Directory.GetFiles(_folder, "preferences.corrupt-*.json"))).Length);
        Preferences.SetInt("coins", 9);
        // Reload drops what is in memory, so the 9 has to come from the new file that replaced the
        // oversized one.
        Preferences.Reload();
        Assert.Equal(9, Preferences.GetInt("coins"));
    }

    /// <summary>Puts in the file's place what <paramref name="state"/> names; the socket's listener, when one is made, holds it open.</summary>
    private IDisposable? PlaceNoFile(string state)
    {
        switch (state)
        {
            case "a named pipe":
                NoFile.Fifo(PreferencesPath);
                return null;
            case "a socket":
                return NoFile.Socket(PreferencesPath);
            default:
                // Here the state is itself the link's target, such as /dev/zero, so the device is
                // reached through a symbolic link.
                File.CreateSymbolicLink(PreferencesPath, state);
                return null;
        }
    }

    [Theory]
    [InlineData("a named pipe", "a named pipe")]
    [InlineData("/dev/zero", "a device")]
    [InlineData("/dev/urandom", "a device")]
    [InlineData("a socket", "a socket")]
    public void WhatIsNoFileIsNeverOpenedAndTheRunKeepsItsChangesInMemory(string state, string told)
    {
        Directory.CreateDirectory(_folder);
        using var holder = PlaceNoFile(state);
        // Null for the pipe and the socket, which are not links; the device path for the two link
        // cases. It is compared again after the host has ended.
        var kind = File.ResolveLinkTarget(PreferencesPath, returnFinalTarget: true)?.FullName;

        using (StartHost())
        {
            Preferences.SetInt("coins", 7);
            Assert.Equal(7, Preferences.GetInt("coins"));
            Assert.Equal($"{told} stands where the file preferences.json must be", Preferences.NotKept);
            Assert.False(Preferences.Rebuilt);
            var said = Assert.Single(Log.Lines, l => l.Type is LogType.Error or LogType.Warning);
            Assert.StartsWith($"Preferences in {PreferencesPath} are left as they are: {told} stands where", said.Text, StringComparison.Ordinal);
        }

        // Nothing was written over what stands there: the link still leads where it led, the pipe and the socket are still theirs.
        Assert.Equal([Preferences.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
        Assert.Equal(kind, File.ResolveLinkTarget(PreferencesPath, returnFinalTarget: true)?.FullName);
        // For the pipe and the socket the link comparison is null against null, so this check is
        // the one that shows they are still in place.
        Assert.Equal(told, FileKind.NotAFile(PreferencesPath));
    }

    [Fact]
    public void NoTemporaryFileIsLeftBehind()
    {
        using var host = StartHost();
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Assert.Equal([Preferences.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteNeverTouchesTheTemporaryFileOfAnotherProcessOnTheSameFolder()
    {
        using var host = StartHost();
        Preferences.SetInt("a", 1);
        // What another process's write in progress looks like, under the name every write once shared.
        string theirs = Path.Combine(_folder, Preferences.FileName + ".tmp");
        File.WriteAllText(theirs, "{\"b\": {\"int\": 2}}");

        // This write has to go through a differently named temporary file, or it would replace or
        // remove the one placed above.
        Preferences.SetInt("a", 3);

        Assert.Equal("{\"b\": {\"int\": 2}}", File.ReadAllText(theirs));
        Assert.Equal([Preferences.FileName, Path.GetFileName(theirs)], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Preferences.Reload();
        Assert.Equal(3, Preferences.GetInt("a"));
    }

    /// <summary>
    /// The stored format: each key maps to an object whose single property names the value's type.
    /// Tests compare against these exact values.
    /// </summary>
    private const string PlayersFile =
        "{\"coins\": {\"int\": 500}, \"hints\": {\"int\": 9}, \"user_id\": {\"string\": \"4711\"}, \"level_id\": {\"int\": 1011}}";

    private string PreferencesPath => Path.Combine(_folder, Preferences.FileName);

    [Theory]
    [InlineData("held by another handle")]
    [InlineData("a folder in its place")]
    public void AFileThatWasNotReadIsNeverWrittenOverAndTheRunKeepsItsChangesInMemory(string state)
    {
        Directory.CreateDirectory(_folder);
        FileStream? holder = null;
        if (state == "held by another handle")
        {
            File.WriteAllText(PreferencesPath, PlayersFile);
            // FileShare.None makes another attempt to open the file fail while this handle lives,
            // which stands for a file that exists but cannot be read.
            holder = new FileStream(PreferencesPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        else
        {
            Directory.CreateDirectory(PreferencesPath);
            File.WriteAllText(Path.Combine(PreferencesPath, "kept.txt"), "what the folder holds");
        }

        // The host is the inner resource and ends first, so whatever it does on shutdown still
        // meets the held file. A null holder, as in the folder case, is allowed in a using
        // statement.
        using (holder)
        using (StartHost())
        {
            Preferences.SetString("last_app_version", "1.0.1");
            Preferences.SetInt("coins", 7);
            Preferences.DeleteKey("hints");
            Preferences.Save();

            Assert.Equal((7, "1.0.1"), (Preferences.GetInt("coins"), Preferences.GetString("last_app_version")));
            Assert.NotNull(Preferences.NotKept);
            Assert.False(Preferences.Rebuilt);
            // Three changes and a Save together give just one message.
            var told = Assert.Single(Log.Lines, l => l.Type is LogType.Error or LogType.Warning);
            Assert.StartsWith($"Preferences in {PreferencesPath} are left as they are: ", told.Text, StringComparison.Ordinal);
            Assert.Contains("this run keeps its changes in memory only", told.Text);
            Assert.Contains(state == "held by another handle" ? "the file preferences.json could not be read" : "a folder stands where the file preferences.json must be", told.Text);
            // Neither a temporary file nor a moved copy may appear beside the obstacle.
            Assert.Equal([Preferences.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
            if (holder != null)
            {
                // The file is read through the holder because its lock refuses a second handle;
                // leaveOpen keeps the stream for the using block to close.
                holder.Position = 0;
                Assert.Equal(PlayersFile, new StreamReader(holder, leaveOpen: true).ReadToEnd());
            }
            else
            {
                Assert.Equal("what the folder holds", File.ReadAllText(Path.Combine(PreferencesPath, "kept.txt")));
            }
        }

        // Cleared so that the count at the end sees only the second host's messages.
        Log.Clear();
        using (StartHost())
        {
            if (state == "held by another handle")
            {
                // Once the other handle lets go, the player's values are all there again.
                Assert.Equal((500, 9, "4711", 1011),
                    (Preferences.GetInt("coins"), Preferences.GetInt("hints"), Preferences.GetString("user_id"), Preferences.GetInt("level_id")));
                Assert.Null(Preferences.NotKept);
                Preferences.SetInt("coins", 8);
                Preferences.Reload();
                // hints is still 9 although only coins was set, so a write keeps the other values
                // that were loaded.
                Assert.Equal((8, 9), (Preferences.GetInt("coins"), Preferences.GetInt("hints")));
            }
            else
            {
                Preferences.SetInt("coins", 8);
                Assert.Equal(8, Preferences.GetInt("coins"));
                // The folder still stands there, so the new host reports it once for its own run.
                Assert.Single(Log.Lines, l => l.Type is LogType.Error or LogType.Warning);
            }
        }
    }

    [NeedsFact(MachineNeed.UserNamespace)]
    public void OnAFullDiskAWriteFailureIsLoggedOnceAndTheLatestValuesAreWrittenOnceThereIsSpace()
    {
        using var disk = new FullDisk();
        string folder = Path.Combine(disk.Path, "data");
        using (new GameHost(new HostOptions { PersistentDataPath = folder }))
        {
            // Written while there is space, so a valid file with the value 1 exists before the
            // disk fills.
            Preferences.SetInt("coins", 1);
            disk.Fill();
            // These 24 writes and the string below all fail, yet only one failure may be logged.
            for (int i = 2; i <= 25; i++)
                Preferences.SetInt("coins", i);
            Preferences.SetString("user_id", "4711");

            var failures = Log.Lines.Where(l => l.Type is LogType.Error or LogType.Warning).ToList();
            Assert.StartsWith($"Preferences could not be written to {Path.Combine(folder, Preferences.FileName)}: ", Assert.Single(failures).Text,
                StringComparison.Ordinal);
            Assert.Equal([Preferences.FileName], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));

            disk.Free();
            // One change after space returns is enough to write everything held in memory,
            // including the values whose own writes failed.
            Preferences.SetInt("hints", 9);
            Assert.True(Log.Lines[^1].Text.EndsWith(" again", StringComparison.Ordinal), Log.Lines[^1].Text);
        }
        using (new GameHost(new HostOptions { PersistentDataPath = folder }))
            Assert.Equal((25, "4711", 9), (Preferences.GetInt("coins"), Preferences.GetString("user_id"), Preferences.GetInt("hints")));
    }

    [Fact]
    public void TheTemporaryFilesOfWritesCutShortAreRemovedAtLoadAndARunningProcessesAreKept()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PreferencesPath, PlayersFile);
        // Tries ids from 4,000,000 downwards and takes the first with no running process; First
        // throws if all 1000 are in use.
        int gone = Enumerable.Range(0, 1000).Select(i => 4_000_000 - i).First(IsNotRunning);
        // Two kinds of leftover: one from a process that is gone, and one that carries this
        // process's own id but belongs to no write of this run.
        string[] stale = [$"{Preferences.FileName}.{gone}-{Guid.NewGuid():N}.tmp", $"{Preferences.FileName}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp"];
        // Uses process 1, or 2 when the test itself is process 1. The test relies on that process
        // running, as its file must be kept.
        string running = $"{Preferences.FileName}.{(Environment.ProcessId == 1 ? 2 : 1)}-{Guid.NewGuid():N}.tmp";
        foreach (var name in stale.Append(running))
            File.WriteAllText(Path.Combine(_folder, name), "{\"coins\": {\"int\": 1}}");

        using var host = StartHost();

        // 500 comes from the real file; the leftovers all say 1 and must not be read as values.
        Assert.Equal(500, Preferences.GetInt("coins"));
        Assert.Equal([Preferences.FileName, running], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Preferences.SetInt("coins", 501);
        Assert.Equal([Preferences.FileName, running], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, which counts as not
    /// running; HasExited covers one that ended but can still be found.
    /// </summary>
    private static bool IsNotRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }
}
