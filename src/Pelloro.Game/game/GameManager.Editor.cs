using System.Collections;
using System.Text.Json.Nodes;

namespace Pelloro;

// The game core's duties that serve the level editor alone: edit mode, the record-to-object look-ups, and the
// backend posts that save, submit (with the board's screenshot) and change the state of a designer's level.
public partial class GameManager
{
    /// <summary>Why the last save or submit failed; null after a success and while one runs.</summary>
    public string? uploadError;

    /// <summary>The editor's revision of the level record that the last successful upload carried.</summary>
    public int uploadedRevision = -1;

    /// <summary>The level and revision of the upload in flight: a reply names the level it was sent for.</summary>
    private int _uploadingLevelId;
    private int _uploadingRevision;

    public void EditModeBegan()
    {
        Log.Info("Broadcast EditModebegan");
        obstaclesParent?.Broadcast("EditModeBegan");
        ballsParent?.Broadcast("EditModeBegan");
        basketsParent?.Broadcast("EditModeBegan");
        boardFrame?.SetActive(levelData is not { longLevel: true });
        PausePhysics();
    }

    public void EditModeEnded()
    {
        obstaclesParent?.Broadcast("EditModeEnded");
        ballsParent?.Broadcast("EditModeEnded");
        basketsParent?.Broadcast("EditModeEnded");
        boardFrame?.SetActive(false);
        LevelEditor.instance?.CleanUpLevelHandles();
        ResumePhysics();
    }

    public ObstacleScript? FindObstacleInstance(Obstacle obstacle) =>
        ChildAt(obstaclesParent, levelData?.obstacles.IndexOf(obstacle) ?? -1)?.GetComponent<ObstacleScript>();

    public BallScript? FindBallInstance(BallItem ball) =>
        ChildAt(ballsParent, levelData?.ballItems.IndexOf(ball) ?? -1)?.GetComponent<BallScript>();

    public BasketScript? FindBasketInstance(BallItem ball) =>
        ChildAt(basketsParent, levelData?.ballItems.IndexOf(ball) ?? -1)?.GetComponent<BasketScript>();

    private static SceneObject? ChildAt(SceneObject? parent, int index) =>
        parent != null && index >= 0 && index < parent.Transform.ChildCount ? parent.Transform.GetChild(index).SceneObject : null;

    /// <summary>Saves the level with its solution on the backend, asking for <paramref name="new_state"/>.</summary>
    public void SaveLevel(LevelData levelData, int new_state)
    {
        BeginUpload(levelData.level_id);
        string solutionJson = UploadedSolutionJson();
        string leveldata = RecordJson.ToJson(levelData);
        var form = new WebForm();
        form.AddField("frameCount", Time.FrameCount);
        form.AddField("user_id", localDB.user_id);
        form.AddField("leveldata", leveldata);
        form.AddField("solution", solutionJson);
        form.AddField("solution_zip", SolutionText.Compress(solutionJson));
        form.AddField("level_id", levelData.level_id);
        form.AddField("user_id", localDB.user_id);
        form.AddField("new_state", new_state);
        PostUpload(form, leveldata);
    }

    /// <summary>
    /// The solution an upload carries: empty text while no cut gesture was recorded, also when the level came
    /// with a solution of no sections (as a new level is created with).
    /// </summary>
    private string UploadedSolutionJson() => solution is { sectionList.Count: > 0 } ? RecordJson.ToJson(solution) : "";

    /// <summary>
    /// Submits the current level: its screenshot is taken at the end of the next frame, the first whose window pass
    /// has put the editor's window off the screen (the Submit button is pressed inside the pass that drew it).
    /// </summary>
    public void UploadLevel(LevelData levelData)
    {
        BeginUpload(this.levelData?.level_id ?? levelData.level_id);
        Log.Info("UploadLevel");
        if (LevelEditor.instance != null)
            LevelEditor.instance.isTakingScreenshot = true;
        // The submit's rebuild would offer a due full-screen ad, which would then be the picture.
        HoldInterstitialForThisBuild();
        StartRoutine(TakeScreenshot());
    }

    private void BeginUpload(int level_id)
    {
        isUploading = true;
        uploadError = null;
        _uploadingLevelId = level_id;
        _uploadingRevision = LevelEditor.instance?.editRevision ?? 0;
    }

    /// <summary>The strip of the screen a level screenshot takes: the even 9:16 upright picture of the screen's full height, centred.</summary>
    public static (int X, int Y, int Width, int Height) ScreenshotRect(int width, int height)
    {
        int h = 2 * (int)MathF.Floor(height * 0.5f);
        int w = 2 * (int)MathF.Floor(h * 9 * 0.0625f * 0.5f);
        h = Math.Min(h, height);
        w = Math.Min(w, width);
        return (Math.Max(0, (width - w) / 2), 0, w, h);
    }

    /// <summary>The submitted picture: the strip of the frame scaled to 372 × 660 and encoded as JPEG of quality 99.</summary>
    public static byte[] LevelScreenshotJpeg(Texture2D frame)
    {
        var rect = ScreenshotRect(frame.Width, frame.Height);
        Log.Info("take screenshot:" + rect);
        var strip = new Texture2D(rect.Width, rect.Height, "LevelScreenshot");
        var source = frame.Pixels32;
        var target = strip.Pixels32;
        for (int y = 0; y < rect.Height; y++)
            Array.Copy(source, ((rect.Y + y) * frame.Width + rect.X) * 4, target, y * rect.Width * 4, rect.Width * 4);
        strip.Apply();
        var scaled = ImageScaler.ScaleBilinear(strip, 372, 660);
        return JpegEncoder.Encode(scaled, 99);
    }

    public IEnumerator TakeScreenshot()
    {
        yield return null;
        ScreenCapture.WillReadThisFrame();
        yield return Wait.EndOfFrame;
        if (ScreenCapture.FrameSource == null)
            Log.Warning("no frame was rendered: the level screenshot is blank");
        byte[] jpeg = LevelScreenshotJpeg(ScreenCapture.ReadScreen());
        var data = levelData;
        string solutionJson = UploadedSolutionJson();
        string zip = SolutionText.Compress(solutionJson);
        string leveldata = data != null ? RecordJson.ToJson(data) : "";
        var form = new WebForm();
        form.AddField("frameCount", Time.FrameCount);
        form.AddField("user_id", localDB.user_id);
        form.AddBinaryData("screenshot", jpeg, "level.jpg", "image/jpg");
        form.AddField("leveldata", leveldata);
        form.AddField("solution", solutionJson);
        form.AddField("solution_zip", zip);
        form.AddField("level_id", data?.level_id ?? 0);
        form.AddField("user_id", localDB.user_id);
        Log.Info("solution_zip:" + zip);
        Log.Info("TakeScreenshotC");
        PostUpload(form, leveldata);
        if (LevelEditor.instance != null)
            LevelEditor.instance.isTakingScreenshot = false;
    }

    /// <summary>Posts an upload whose level record went as <paramref name="leveldata"/>.</summary>
    private void PostUpload(WebForm form, string leveldata)
    {
        int sentFor = _uploadingLevelId;
        int revision = _uploadingRevision;
        EditorPost.Post(localDB.server_url + "wizards/upload_level.php", form,
            reply => DidUploadLevel(reply, sentFor, revision, leveldata),
            why => UploadFailed(sentFor, why));
    }

    private void UploadFailed(int sentFor, string why)
    {
        if (sentFor != _uploadingLevelId)
            return;
        isUploading = false;
        uploadError = "Upload failed: " + why;
    }

    /// <summary>
    /// The upload's reply: a success names the level it was sent for. The row is confirmed only when no edit came
    /// after, and then holds the record as it was sent (a submit sends the level in its start layout, so the row
    /// must not keep what a recording left in it): what is marked uploaded is what the backend has.
    /// </summary>
    public void DidUploadLevel(JsonObject reply, int sentFor, int revision, string leveldata)
    {
        int error = ReplyJson.Int(reply, "error");
        int id = ReplyJson.Int(reply, "level_id");
        if (error != 0)
        {
            Log.Error("upload of level " + sentFor + " refused with error " + error);
            UploadFailed(sentFor, "the server refused the level (error " + error + ").");
            return;
        }
        if (id != sentFor)
        {
            Log.Error("upload reply for level " + id + " does not answer the upload of level " + sentFor);
            UploadFailed(sentFor, "the server answered for another level.");
            return;
        }
        if (levelData != null && id == levelData.level_id && sentFor == _uploadingLevelId)
        {
            Log.Info("Did upload level:" + reply.ToJsonString());
            isUploading = false;
            int state = ReplyJson.Int(reply, "state");
            bool current = LevelEditor.instance == null || LevelEditor.instance.editRevision == revision;
            if (current)
                localDB.UpdateLevelData(id, leveldata, 1);
            localDB.UpdateLevelState(id, state, current ? 1 : 0);
            if (level != null)
            {
                level.state = state;
                if (current)
                    level.leveldata = leveldata;
            }
            uploadedRevision = revision;
        }
        localDB.UpdateLevelLastChange(id, ReplyJson.Text(reply, "last_change"));
    }

    /// <summary>
    /// Asks the backend to move the level to <paramref name="newState"/>. A refusal or a failed post says so, and the
    /// current level row's state in memory goes back to what it was when asked, when the caller had moved it since.
    /// </summary>
    public void ChangeLevelState(int level_id, int newState)
    {
        int before = level?.id == level_id ? level.state : -1;
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", localDB.user_id);
        form.AddField("level_id", level_id);
        form.AddField("state", newState);
        EditorPost.Post(localDB.server_url + "wizards/change_level_state.php", form, reply => DidChangeLevelState(reply, level_id, before),
            why => StateNotChanged(level_id, before, "The level's state was not changed: " + why));
    }

    private void DidChangeLevelState(JsonObject reply, int level_id, int before)
    {
        int error = ReplyJson.Int(reply, "error");
        if (error != 0)
        {
            StateNotChanged(level_id, before, "The level's state was not changed (error " + error + ").");
            return;
        }
        Preferences.SetString("my_levels", ReplyJson.Text(reply, "last_sync"));
    }

    private void StateNotChanged(int level_id, int before, string why)
    {
        Log.Error("level " + level_id + ": " + why);
        uploadError = why;
        if (before >= 0 && level?.id == level_id)
            level.state = before;
    }
}
