/*
 * Drives the Publish panel's Save, Submit and Restore while the backend double answers normally,
 * wrongly, late or not at all. A test first brings a level to the Publish panel, then installs its
 * fault or gate, presses the button and pumps frames until the panel shows the outcome. It then
 * compares the panel's text with the local row, the level in memory or the requests the double
 * received. The fault has to come after the setup, because creating the level talks to the same
 * backend.
 */
using System.Text.Json.Nodes;

namespace Pelloro.Game.Tests.Editor;

/// <summary>Saves, submits and restores against the double's injected faults: nothing is lost and the panel says what happened.</summary>
public sealed class PublishFaultTests : EditorFixture
{
    private int _id;

    private void NewLevelInPublish()
    {
        _id = CreateLevel();
        AddBallAndWall();
        Press("Publish");
        Assert.True(Pump(() => Shows("Save")));
    }

    /// <summary>
    /// Matches only posts that name an existing level; one with level_id 0 is left to the double's
    /// usual answer, so a fault or a gate on uploads touches the save alone.
    /// </summary>
    private static bool Saving(BackendRequest r) => r.IntField("level_id") != 0;

    public static TheoryData<string> UploadFaults => ["500", "plain text", "error", "another level", "no connection"];

    /// <summary>
    /// The "another level" reply is well formed and reports error 0, but names a different level: a
    /// save of level 100 is answered for 107. It must count as a failure like the others. Null
    /// means no injected reply.
    /// </summary>
    private BackendReply? FaultReply(string fault, BackendRequest r) => fault switch
    {
        "500" => BackendReply.ServerError(),
        "plain text" => BackendReply.PlainTextPage(),
        "error" => BackendReply.Json(new JsonObject { ["error"] = 3, ["level_id"] = r.IntField("level_id"), ["state"] = 0 }),
        "another level" => BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["level_id"] = r.IntField("level_id") + 7,
            ["state"] = 0,
            ["last_change"] = "2024-06-01 12:00:09",
        }),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(UploadFaults))]
    public void AFailedSaveSaysSoAndLeavesTheLevelPending(string fault)
    {
        NewLevelInPublish();
        // The address is changed only now, when the level already exists, so that the save is the
        // request that meets the refused connection.
        if (fault == "no connection")
            Db.server_url = BackendDouble.RefusedBaseUrl();
        else
            Wizards.Fault(WizardBackend.Upload, r => Saving(r) ? FaultReply(fault, r) : null);
        // Taken before the save, so the last assertion proves that a failed upload leaves the
        // stored record as it was.
        var before = RecordJson.ToJson(Manager.levelData!);

        Press("Save");
        Assert.True(Pump(() => Says("Upload failed")), "no failure shown for " + fault);

        Assert.False(Says("Uploading..."));
        Assert.False(Says("Level is saved."));
        Assert.True(Shows("Save"));
        Assert.Equal(0, Row(_id)!.uploaded);
        Assert.Equal(0, Manager.level!.uploaded);
        Assert.Equal(before, Row(_id)!.leveldata);
    }

    [Fact]
    public void ASaveThatSucceedsSaysSoAndConfirmsTheRow()
    {
        NewLevelInPublish();
        Press("Save");
        Assert.True(Pump(() => Says("Level is saved.")));
        Assert.Equal(1, Row(_id)!.uploaded);
        var save = Backend.RequestsTo(WizardBackend.Upload).Last();
        // The comparison covers order and repeats: user_id is expected twice, second and seventh.
        Assert.Equal(["frameCount", "user_id", "leveldata", "solution", "solution_zip", "level_id", "user_id", "new_state"], save.Fields.Select(f => f.Key));
        Assert.Equal("", save.Field("solution"));
        Assert.Equal(RecordJson.ToJson(Manager.levelData!), save.Field("leveldata"));
    }

    [Fact]
    public void ALevelEditedWhileItsUploadIsInFlightStaysPending()
    {
        NewLevelInPublish();
        // Holds the save's reply until the gate opens, which gives the test time to edit the level
        // during the upload.
        var gate = Backend.Hold(WizardBackend.Upload, Saving);
        Press("Save");
        Assert.True(Says("Uploading..."));

        Press("Edit");
        Press("Add obstacle");
        Press("WoodBoard");
        // The wall of the setup and the new board: the row is already newer than the record in
        // flight when the reply is let through. Marking it uploaded then would hide the unsent
        // board.
        Assert.Equal(2, StoredRecord(_id)!.obstacles.Count);
        gate.Open();
        Assert.True(Pump(() => !Manager.isUploading));
        StepFrames(3);

        Assert.Equal(0, Row(_id)!.uploaded);
        Assert.Equal(0, Manager.level!.uploaded);
        Press("Publish");
        Assert.True(Shows("Save"));
        Assert.False(Says("Level is saved."));
    }

    [Fact]
    public void ARestoreOverLocalEditsAsksFirstAndWritesOnlyTheRequestedLevel()
    {
        NewLevelInPublish();
        Press("Save");
        Assert.True(Pump(() => Says("Level is saved.")));
        // Read between the save and the next edit, so it holds one obstacle while the row goes on
        // to hold two.
        var saved = Row(_id)!.leveldata;
        Press("Edit");
        Press("Add obstacle");
        Press("WoodBoard");
        Press("Publish");

        Press("Restore");
        Assert.True(Says("Restoring replaces your local changes"));
        Press("Cancel");
        StepFrames(3);
        // Cancelling the question must stop the restore before anything is requested.
        Assert.Empty(Backend.RequestsTo(WizardBackend.SpecificLevel));

        // The reply also carries a row of another level; only the requested one is written.
        var stranger = DataBackend.Level(777, 3, 1, "2024-06-01 11:00:00", state: 2, leveldata: saved.Replace("\"level_id\":" + _id, "\"level_id\":777"), creator: 9);
        // The stranger's row stands first in the array, so a restore that simply took the first
        // row would fail below.
        Wizards.Fault(WizardBackend.SpecificLevel, r => BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["levels"] = new JsonArray(stranger, Wizards.LevelRow(_id)),
        }));
        Press("Restore");
        Press("Replace my changes");
        Assert.True(Pump(() => Says("Level is restored.")), "the restore was not shown");

        Assert.Null(Row(777));
        Assert.Equal(saved, Row(_id)!.leveldata);
        Assert.Single(Manager.levelData!.obstacles);
        Assert.Equal(1, Row(_id)!.uploaded);
    }

    [Theory]
    [InlineData("500")]
    [InlineData("plain text")]
    [InlineData("error")]
    public void AFailedRestoreClearsDownloadingAndSaysSo(string fault)
    {
        NewLevelInPublish();
        Wizards.Fault(WizardBackend.SpecificLevel, fault switch
        {
            "500" => BackendReply.ServerError(),
            "plain text" => BackendReply.PlainTextPage(),
            _ => BackendReply.Json(new JsonObject { ["error"] = 5 }),
        });
        // The local record has to survive a failed download even though the designer agreed to
        // replace it.
        var before = Row(_id)!.leveldata;
        Press("Restore");
        Press("Replace my changes");
        Assert.True(Pump(() => Says("Restore failed")));
        Assert.False(Says("Downloading..."));
        Assert.Equal(before, Row(_id)!.leveldata);
    }

    [Fact]
    public void ASubmitRefusedByTheBackendStaysReadyAndSaysSo()
    {
        _id = ReadyLevel();
        // Only a post with a file attached is refused, which singles out the submit with its
        // screenshot.
        Wizards.Fault(WizardBackend.Upload, r => r.Files.Count > 0 ? BackendReply.Json(new JsonObject { ["error"] = 8 }) : null);

        Press("Submit");
        Assert.True(Pump(() => Says("Upload failed")));
        Assert.Equal((int)LocalDB.LevelState.Ready, Manager.level!.state);
        Assert.True(Shows("Submit"));
        // The double's own row still has state 0, so neither side has moved on to review.
        Assert.Equal(0, Wizards.LevelRow(_id)!["state"]!.GetValue<int>());
    }
}
