namespace Pelloro.Game.Tests.Data;

/// <summary>Storage that keeps the game's files from being stored: told to the player once, logged once, as it is.</summary>
public class StorageFaultTests : DataFixture
{
    private string ContentFile => Path.Combine(PersistentPath, LocalDB.ContentFileName);

    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    private void Remove(string path)
    {
        foreach (var file in LocalDB.DBInfo.Companions(path).Prepend(path))
            File.Delete(file);
    }

    // What a run does with its files: reads the content and the progress, stores a solve and a restart.
    private void Play()
    {
        Db.GetStageForID(1);
        Db.GetLevelForID(1010);
        Db.DidSolveLevel(1010, 2);
        Db.DidRestartLevel(1011);
        Db.GetNumberOfSolvedLevels(-1);
        Db.UpdateVersion("levels", "2024-05-05 05:05:05");
    }

    [Theory]
    [InlineData("a folder where the content file should be", StorageFault.InTheWayTitle, LocalDB.ContentFileName)]
    [InlineData("a folder where the player file should be", StorageFault.InTheWayTitle, LocalDB.PlayerFileName)]
    [InlineData("a FIFO where the player file should be", StorageFault.InTheWayTitle, LocalDB.PlayerFileName)]
    [InlineData("a link to a device where the player file should be", StorageFault.InTheWayTitle, LocalDB.PlayerFileName)]
    [InlineData("a socket where the content file should be", StorageFault.InTheWayTitle, LocalDB.ContentFileName)]
    [InlineData("a FIFO at the player file's log", StorageFault.InTheWayTitle, LocalDB.PlayerFileName + "-wal")]
    [InlineData("a link to a device at the player file's index", StorageFault.InTheWayTitle, LocalDB.PlayerFileName + "-shm")]
    [InlineData("a FIFO at the content file's log", StorageFault.InTheWayTitle, LocalDB.ContentFileName + "-wal")]
    [InlineData("no space left for the content file", StorageFault.NoSpaceTitle, "needs about 1 MB of storage space to install")]
    [InlineData("no space left for the content file on a first start", StorageFault.NoSpaceTitle, "needs about 1 MB of storage space to install")]
    [InlineData("a data folder that cannot be written", StorageFault.NotWritableTitle, "")]
    public void AStorageFaultIsToldOnceAndLoggedOnceNamingWhatIsWrong(string fault, string title, string named)
    {
        Db.DidSolveLevel(1009, 3);
        Db.Close();
        System.Net.Sockets.Socket? socket = null;
        switch (fault)
        {
            case "a folder where the content file should be":
                Remove(ContentFile);
                Directory.CreateDirectory(ContentFile);
                break;
            case "a folder where the player file should be":
                Remove(PlayerFile);
                Directory.CreateDirectory(PlayerFile);
                break;
            case "a FIFO where the player file should be":
                Remove(PlayerFile);
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", PlayerFile))
                    mkfifo.WaitForExit();
                break;
            case "a link to a device where the player file should be":
                Remove(PlayerFile);
                File.CreateSymbolicLink(PlayerFile, "/dev/zero");
                break;
            case "a FIFO at the player file's log":
            case "a FIFO at the content file's log":
                // Beside a sound file: opening the pipe would wait for a writer.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(PersistentPath, named)))
                    mkfifo.WaitForExit();
                break;
            case "a link to a device at the player file's index":
                File.CreateSymbolicLink(Path.Combine(PersistentPath, named), "/dev/zero");
                break;
            case "a socket where the content file should be":
                Remove(ContentFile);
                // Held open for the run: a socket's file goes when the socket is closed.
                socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(ContentFile));
                break;
            case "no space left for the content file on a first start":
                Remove(PlayerFile);
                goto case "no space left for the content file";
            case "no space left for the content file":
                Remove(ContentFile);
                LocalDB.DBInfo.WriteFile = (path, data) =>
                {
                    if (!path.StartsWith(ContentFile, StringComparison.Ordinal))
                    {
                        File.WriteAllBytes(path, data);
                        return;
                    }
                    File.WriteAllBytes(path, data[..(data.Length / 4)]);
                    throw new IOException("No space left on device", 28);
                };
                break;
            case "a data folder that cannot be written":
                StorageFault.CheckFolder = StorageFault.NotWritable;
                break;
        }
        try
        {
            Restart();
            var popup = Create<PopupView>("Popup").WithLabels();
            void Told(string told)
            {
                Assert.Equal(told, popup.titleText!.Value);
                Assert.Contains(PersistentPath, popup.bodyText!.Value);
                Assert.Contains(named, popup.bodyText!.Value);
                if (title != StorageFault.NoSpaceTitle)
                    Assert.DoesNotContain("storage space", popup.bodyText!.Value);
            }
            StepFrames(1);
            Told(title);
            Play();

            // A solve that waits for a blocked player file says what it waits for; nothing else is told again.
            Told(title == StorageFault.InTheWayTitle && named.StartsWith(LocalDB.PlayerFileName, StringComparison.Ordinal) ? LocalDB.ProgressNotStoredTitle : title);
            // The fixture starts the game core's database before its own: the lines of the last start are the run's.
            var start = Log.Lines.Select((l, i) => l.Text.StartsWith("Last version:", StringComparison.Ordinal) ? i : 0).Max();
            // A progress write that is not stored says so itself, once a write.
            var errors = Log.Lines.Skip(start).Where(l => l.Type == LogType.Error && !l.Text.StartsWith("The progress of level", StringComparison.Ordinal))
                .Select(l => l.Text).ToList();
            Assert.All(errors.GroupBy(e => e.Split(':')[0]), e => Assert.Single(e));
            Assert.True(errors.Count(e => e.StartsWith("MySQL error", StringComparison.Ordinal)) <= 2, string.Join("\n", errors));
            Assert.False(Logged("its progress is not in"));
            // What the files held is still shown.
            Assert.Equal(!named.StartsWith(LocalDB.PlayerFileName, StringComparison.Ordinal) && !fault.EndsWith("first start", StringComparison.Ordinal), Db.IsLevelSolved(1009));
        }
        finally
        {
            LocalDB.DBInfo.WriteFile = File.WriteAllBytes;
            StorageFault.CheckFolder = StorageFault.OfFolder;
        }

        // Once the fault is gone the game goes on with everything it kept.
        Db.Close();
        if (Directory.Exists(ContentFile))
            Directory.Delete(ContentFile);
        if (Directory.Exists(PlayerFile))
            Directory.Delete(PlayerFile);
        socket?.Dispose();
        foreach (var blocked in new[] { ContentFile, PlayerFile }.SelectMany(f => LocalDB.DBInfo.Companions(f).Prepend(f)).Where(f => FileKind.NotAFile(f) is not null))
            File.Delete(blocked);
        Log.Clear();
        Restart();
        Assert.False(Logged("MySQL error"));
        Assert.NotNull(Db.GetStageForID(1));
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
        // A player file beside a blocked log of its own is the one it was: nothing was installed over it.
        Assert.Equal(named != LocalDB.PlayerFileName && !fault.EndsWith("first start", StringComparison.Ordinal), Db.IsLevelSolved(1009));
    }
}
