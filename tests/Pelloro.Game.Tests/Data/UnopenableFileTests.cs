using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// A player file, or a log file of it, that stands under its name and still cannot be opened: told as a blocked file
/// that names it, never taken for an empty or a damaged file, the progress made meanwhile waiting for it, and every row
/// back once it opens.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class UnopenableFileTests : DataFixture
{
    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    // Where the player file waits while a link takes its name.
    private string Away => PlayerFile + ".away";

    private const string UnreadableFile = "a player file this user may not read";
    private const string UnreadableLog = "a log this user may not read";

    public static TheoryData<string, string, bool> Blockers()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var (blocker, named) in new[]
        {
            ("a link to itself at the player file", LocalDB.PlayerFileName),
            ("a link to nothing at the player file", LocalDB.PlayerFileName),
            (UnreadableFile, LocalDB.PlayerFileName),
            ("a link to itself at the player file's log", LocalDB.PlayerFileName + "-wal"),
            ("a log that names an unknown version", LocalDB.PlayerFileName + "-wal"),
            (UnreadableLog, LocalDB.PlayerFileName + "-wal"),
            ("a link to nothing at the player file's index", LocalDB.PlayerFileName + "-shm"),
        })
        {
            cases.Add(blocker, named, true);
            cases.Add(blocker, named, false);
        }
        return cases;
    }

    private void Place(string blocker, string named)
    {
        var at = Path.Combine(PersistentPath, named);
        switch (blocker)
        {
            case "a link to itself at the player file":
            case "a link to itself at the player file's log":
                MoveAwayIfPlayerFile(at);
                File.CreateSymbolicLink(at, named);
                break;
            case "a link to nothing at the player file":
            case "a link to nothing at the player file's index":
                MoveAwayIfPlayerFile(at);
                File.CreateSymbolicLink(at, "gone");
                break;
            case UnreadableFile:
            case UnreadableLog:
                if (!File.Exists(at))
                    File.WriteAllBytes(at, []);
                File.SetUnixFileMode(at, UnixFileMode.None);
                break;
            case "a log that names an unknown version":
                // A whole header and one frame's room after it: SQLite reads the header only when a frame may follow.
                var log = new byte[32 + 24 + 4096];
                BinaryPrimitives.WriteUInt32BigEndian(log, 0x377F0682);
                BinaryPrimitives.WriteUInt32BigEndian(log.AsSpan(4), 3007001);
                BinaryPrimitives.WriteUInt32BigEndian(log.AsSpan(8), 4096);
                File.WriteAllBytes(at, log);
                break;
        }
    }

    private void MoveAwayIfPlayerFile(string at)
    {
        if (at == PlayerFile)
            File.Move(PlayerFile, Away);
    }

    // What the player does: the file may be read again, or the blocker goes and the player file comes back under its name.
    private void TakeAway(string blocker, string named)
    {
        var at = Path.Combine(PersistentPath, named);
        if (blocker is UnreadableFile or UnreadableLog)
        {
            File.SetUnixFileMode(at, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return;
        }
        File.Delete(at);
        if (File.Exists(Away))
            File.Move(Away, PlayerFile);
    }

    // Each of the player file's names in the folder with where it leads, or its size and last write.
    private string[] Folder() =>
        Directory.GetFileSystemEntries(PersistentPath, LocalDB.PlayerFileName + "*").Order(StringComparer.Ordinal)
            .Select(p => Path.GetFileName(p) + " " + (File.ResolveLinkTarget(p, false)?.FullName ?? new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks))
            .ToArray();

    [Theory]
    [MemberData(nameof(Blockers))]
    public void AFileThatCannotBeOpenedIsToldAsBlockedTheSolveWaitsAndEveryRowComesBackOnceItOpens(string blocker, string named, bool goneDuringTheRun)
    {
        Db.DidSolveLevel(1009, 3);
        Db.Close();
        Place(blocker, named);
        var unreadable = blocker is UnreadableFile or UnreadableLog;
        var folder = Folder();

        AsAUserWhoMayNotRead(unreadable, () =>
        {
            Log.Clear();
            Restart();
            var popup = Create<PopupView>("Popup").WithLabels();
            StepFrames(1);

            Assert.Equal(StorageFault.InTheWayTitle, popup.titleText!.Value);
            Assert.Contains(named + " in " + PersistentPath, popup.bodyText!.Value);
            // Nothing was installed, repaired or set aside: the folder holds what it held, the player file its bytes.
            Assert.Equal(folder, Folder());
            Assert.False(Logged("unknown database PlayerDB"));
            Assert.False(Logged("the disk cannot hold"));

            // The solve waits and the player is told so, not sent to free up space on a disk that has room.
            Db.DidSolveLevel(1010, 2);
            Assert.True(Db.IsLevelSolved(1010));
            Assert.Equal(LocalDB.ProgressNotStoredTitle, popup.titleText!.Value);
            Assert.Contains(named + " in " + PersistentPath, popup.bodyText!.Value);
            Assert.DoesNotContain("storage space", popup.bodyText!.Value);
            Assert.True(Logged("The progress of level 1010 could not be stored in PlayerDB.db; it is kept and stored once the file takes it again"));
            Assert.Equal(folder, Folder());
            if (!goneDuringTheRun)
            {
                Db.Close();
                Assert.True(Logged("before the game quit is lost: LevelStats 1010"));
            }
        });

        TakeAway(blocker, named);
        if (goneDuringTheRun)
        {
            Assert.True(Pump(() => Db.playerDB.connection != null && Count("LevelStats", "level_id = 1010 AND solved = 1") == 1));
            Assert.True(Db.IsLevelSolved(1009));
            Assert.True(Logged("PlayerDB.db is no longer blocked"));
            Db.Close();
        }

        Log.Clear();
        Restart();
        Assert.True(Db.IsLevelSolved(1009));
        Assert.Equal(goneDuringTheRun, Db.IsLevelSolved(1010));
        Assert.False(Logged("cannot be installed"));
        Assert.True(Db.DidSolveLevel(1011, 1));
        Assert.True(Db.IsLevelSolved(1011));
    }

    // Root reads a file of mode 000: a run as root asks the system on this thread as another user, who owns the folder.
    private void AsAUserWhoMayNotRead(bool needed, Action run)
    {
        if (!needed || !Environment.IsPrivilegedProcess)
        {
            run();
            return;
        }
        const uint Nobody = 65534;
        using (var chown = System.Diagnostics.Process.Start("chown", ["-hR", Nobody + ":" + Nobody, PersistentPath]))
        {
            chown.WaitForExit();
            Assert.Equal(0, chown.ExitCode);
        }
        SetFileSystemUser(Nobody);
        try
        {
            Assert.True(Directory.Exists(PersistentPath), "the other user cannot reach " + PersistentPath + ": a folder above it is closed to others");
            Assert.Throws<UnauthorizedAccessException>(() => File.OpenRead(Directory.GetFiles(PersistentPath).Single(f => File.GetUnixFileMode(f) == UnixFileMode.None)).Dispose());
            run();
        }
        finally
        {
            SetFileSystemUser(0);
        }
    }

    // Of the calling thread alone: the other tests' threads keep asking as root.
    [DllImport("libc.so.6", EntryPoint = "setfsuid")]
    private static extern int SetFileSystemUser(uint user);
}
