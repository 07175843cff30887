/*
 * Restarts the app between the steps of building a level and compares what comes back with what
 * was there before, then does the same for the admin settings kept in preferences. Reopen is the
 * shared way back to a level: restart, menu, press on the level's id, wait until it is loaded.
 * Objects taken before a restart belong to the ended run, so the tests fetch them anew from
 * Manager, Editor or AdminSettingsView.instance. The last tests cover colour input and the long
 * press that switches the frame rate overlay.
 */
using System.Globalization;
using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>A designer's work survives the app being ended at every step from the new level to the submit.</summary>
public sealed class AutosaveTests : EditorFixture
{
    /// <summary>
    /// The id must be listed in the editor menu, since its text is what gets pressed. Waiting for
    /// Manager.level to have that id keeps the caller from reading a level that is still loading.
    /// </summary>
    private void Reopen(int id)
    {
        Restart();
        OpenEditorMenu();
        Press(id.ToString(CultureInfo.InvariantCulture));
        Assert.True(Pump(() => Editor.levelEditorEnabled && Manager.level?.id == id), "the level did not open after the restart");
        StepFrames(3);
    }

    [Fact]
    public void EveryStepSurvivesARestart()
    {
        int id = CreateLevel();
        Reopen(id);
        Assert.Equal(LevelEditor.EditorMode.Edit, Editor.editorMode);
        Assert.Empty(Manager.levelData!.ballItems);

        var (_, wall) = AddBallAndWall();
        Reopen(id);
        Assert.Single(Manager.levelData!.ballItems);
        // Taken again from the reloaded data; the wall from before the restart would no longer
        // follow the drag below.
        wall = Assert.Single(Manager.levelData.obstacles);

        var knob = At(HandleOf(wall).positionHandle);
        DragBoard(knob, knob + new Vector3(12, 2, 0));
        var moved = wall.pos;
        Reopen(id);
        Assert.Equal(moved, Manager.levelData!.obstacles[0].pos);

        Press("Publish");
        Press("Record Solution");
        // Ready comes only once the recorded solution has run its course, hence the longer limit
        // of 900.
        Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.Ready, 900), "the level did not become ready");
        Reopen(id);
        // A level that is Ready opens in Play, while the unfinished one above opened in Edit.
        Assert.Equal(LevelEditor.EditorMode.Play, Editor.editorMode);
        Assert.Equal((int)LocalDB.LevelState.Ready, Manager.level!.state);
        Assert.NotNull(Manager.solution);

        Press("Publish");
        Press("Submit");
        Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.InReview));
        Restart();
        OpenEditorMenu();
        Assert.True(Pump(() => Says("In review")));
        Assert.Equal(moved, StoredRecord(id)!.obstacles[0].pos);
        // Without a rendered frame the screenshot is blank; that is logged and does not stop the
        // submit.
        Assert.True(Logged("no frame was rendered: the level screenshot is blank"));
    }

    [Fact]
    public void StoredAdminIndicesOutsideTheirListsFallBackAtStartUp()
    {
        Preferences.SetInt("skinIndex", 99);
        Preferences.SetInt("toolIndex", -4);
        Preferences.SetInt("bgIndex", 1000);
        Restart();
        var admin = AdminSettingsView.instance!;
        // The fallback is not the same for all: the tool goes back to 1, the skin and the
        // background to 0.
        Assert.Equal((0, 1, 0), (admin.skinIndex, admin.toolIndex, admin.bgIndex));
        Assert.True(Logged("admin setting skinIndex = 99 is outside"));
        // The default of 5 shows that a 0 was written over the bad 99; a key that was merely
        // removed would give 5.
        Assert.Equal(0, Preferences.GetInt("skinIndex", 5));
    }

    [Fact]
    public void StoredAdminOverridesComeBackAfterARestart()
    {
        var admin = AdminSettingsView.instance!;
        admin.NextBGButtonTapped();
        admin.NextBallButtonTapped();
        admin.NextToolButtonTapped();
        admin.EmissionButtonTapped();
        var (bg, skin, tool) = (admin.bgIndex, admin.skinIndex, admin.toolIndex);
        var bgColor = admin.bgColor;
        Restart();
        admin = AdminSettingsView.instance!;
        // The last two values are the switches: the emission button and the step to the next
        // background have turned them on, and they come back as well.
        Assert.Equal((bg, skin, tool, true, true), (admin.bgIndex, admin.skinIndex, admin.toolIndex, admin.emissionOn, admin.overrideBGOn));
        Assert.Equal(ColorText.ToHtml(bgColor), ColorText.ToHtml(admin.bgColor));
        Assert.Equal("BG Emission ON", admin.emissionLabel);
        Assert.True(admin.UIOn);
        Assert.False(admin.solutionsOn);
    }

    [Fact]
    public void ColourTextFollowsTheTypingAndIsStoredAtTheEndOfTheEdit()
    {
        var admin = AdminSettingsView.instance!;
        admin.InputFieldChanged("cut", "ff8000");
        Assert.Equal("#FF8000", ColorText.ToHtml(admin.cutColor));
        // "zz" is no colour, so the last good one stays while the typing goes on.
        admin.InputFieldChanged("cut", "zz");
        Assert.Equal("#FF8000", ColorText.ToHtml(admin.cutColor));
        // The end of the edit puts the colour in use back into the field, without "#", and stores
        // it with "#".
        admin.InputFieldEnded("cut");
        Assert.Equal(("FF8000", "#FF8000"), (admin.cutField, Preferences.GetString("cutHex", "")));
    }

    /// <summary>
    /// The needed hold lies between 140 and 160 frames. In the third case the pointer leaves after
    /// 80 of 160 frames, and the rest of the time does not count.
    /// </summary>
    [Theory]
    [InlineData(160, false, 1)]
    [InlineData(140, false, 0)]
    [InlineData(160, true, 0)]
    public void HoldingTheFrameRateElementForTwoAndAHalfSecondsTogglesTheOverlay(int heldFrames, bool slideOff, int shown)
    {
        if (OptimizeFPS.instance == null)
            Create<OptimizeFPS>("OptimizeFPS");
        var trigger = Create<TriggerCohortMenu>("FPS trigger");
        var press = new PointerEventData();
        trigger.OnPointerDown(press);
        StepFrames(heldFrames / 2);
        if (slideOff)
            trigger.OnPointerExit(press);
        // Subtracting the first half keeps the total exact for an odd number of frames too.
        StepFrames(heldFrames - heldFrames / 2);
        trigger.OnPointerUp(press);
        StepFrames(30);
        Assert.Equal(shown, Preferences.GetInt("show_fps", 0));
    }
}
