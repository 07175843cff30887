namespace Pelloro.Game.Tests.Editor;

/// <summary>A designer's save is written or the editor says it was not, and a save that was not written is written by a later one.</summary>
public sealed class SaveFaultTests : EditorFixture
{
    [Fact]
    public void ASaveWhileTheSyncStoresAReplyIsWrittenAfterItWithoutHoldingUpTheFrames()
    {
        int id = CreateLevel();
        var (_, wall) = AddBallAndWall();
        float before = StoredRecord(id)!.obstacles[0].length;
        Data.Levels.Add(DataBackend.Level(61500, 0, 1f, "2024-06-02 10:00:00", state: 0, creator: DesignerId));
        // The store holds its transaction open, the reply's rows written and none committed, until the test lets it go.
        using var written = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        SyncStore.BeforeCommit = () =>
        {
            written.Set();
            release.Wait(TimeSpan.FromMinutes(2));
        };
        try
        {
            Db.SyncMyLevels();
            Assert.True(Pump(() => Db.IsStoringSync), "the reply was never handed to the store");
            Assert.True(written.Wait(TimeSpan.FromMinutes(2)), "the store never wrote the reply's rows");

            // The frames go on while the store holds the file (stepped by hand: the test's pump waits for the store):
            // the save waits its turn, not the frame.
            wall.length = before + 4;
            Manager.refreshLevelEditor = true;
            for (int i = 0; i < 3; i++)
                Host.Step();
            Assert.True(Db.IsStoringSync);
            Assert.Equal(before, StoredRecord(id)!.obstacles[0].length);
            Assert.Null(Editor.UnsavedMessage);

            release.Set();
            Assert.True(Pump(() => StoredRecord(id)!.obstacles[0].length == before + 4 && !Db.IsStoringSync), "the save was not written after the reply");
            Assert.NotNull(Row(61500));
            Assert.Equal(0, Row(id)!.uploaded);
            Assert.False(Says("Not saved"));
            Assert.False(Logged("MySQL error"));
        }
        finally
        {
            SyncStore.BeforeCommit = null;
            release.Set();
        }
    }

    [NeedsFact(MachineNeed.Root)]
    public void ASaveTheFullDiskCannotTakeIsToldKeptAndWrittenByTheNextSaveOrWhenTheEditorIsLeft()
    {
        using var disk = new SmallDisk(16 * 1024);
        Restart(options => options.PersistentDataPath = disk.Path);
        int id = CreateLevel();
        var (_, wall) = AddBallAndWall();
        disk.Fill();
        wall.length = 12;
        Manager.refreshLevelEditor = true;
        StepFrames(3);
        Assert.True(Says("Not saved: there is no space left on this device."), "the editor did not say the save failed");
        Assert.NotEqual(12, StoredRecord(id)!.obstacles[0].length);

        // Space is back: the next change writes the one that was not written with it.
        disk.Free();
        wall.pos += new System.Numerics.Vector2(2, 0);
        Manager.refreshLevelEditor = true;
        StepFrames(3);
        Assert.False(Says("Not saved"));
        Assert.Equal((12, wall.pos), (StoredRecord(id)!.obstacles[0].length, StoredRecord(id)!.obstacles[0].pos));

        // A save that was not written, and no change after it: leaving the editor writes it.
        disk.Fill();
        wall.length = 14;
        Manager.refreshLevelEditor = true;
        StepFrames(3);
        Assert.True(Says("Not saved:"));
        disk.Free();
        OpenEditorMenu();
        Assert.Equal(14, StoredRecord(id)!.obstacles[0].length);
        Assert.Equal(0, Row(id)!.uploaded);
    }
}
