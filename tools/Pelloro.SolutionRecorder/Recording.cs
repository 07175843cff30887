using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.SolutionRecorder;

/// <summary>
/// Records one level's solution by playing it: the level, as its file in content/levels writes it, is put into a
/// headless game, its scripted cuts (content/plays) are made while the game records, and the stored recording is
/// played back through the hint once. Only a recording that replays to three stars is returned, as the text of its
/// solution file; nothing is written.
/// </summary>
public static class Recording
{
    /// <summary>What recording a level gave: the solution file's text, or why there is none; and a summary line.</summary>
    public sealed record Result(int LevelId, string? Text, string Note);

    public static string SolutionPath(string content, int id) => Path.Combine(content, "solutions", id + ".json");

    /// <summary>
    /// The creator a level's record may not name: the id of a player who never signed in. On that player's game a
    /// deep link to the level opens it in the level editor, not in play, and so does the replay's opening here.
    /// </summary>
    public const string OfflinePlayer = "0";

    public static Result Record(string content, int id)
    {
        if (Unplayable(content, id) is { } why)
            return new Result(id, null, why);
        var cuts = LevelPlay.Read(LevelPlay.File(content, id));
        using var game = new HeadlessGame();
        AddLevel(game, content, id);
        // The tutorial levels would start their hint by themselves; the designer has seen it.
        game.Db.UnlockSolution(id);
        if (!game.Open(id))
            return new Result(id, null, "the game did not build it");
        var outcome = SolutionDriver.Record(game, cuts);
        if (!outcome.Solved)
            return new Result(id, null, "the scripted play did not solve it; balls ended at " + string.Join(", ", outcome.BallEnds));
        var row = game.Db.GetLevelSolution(id);
        var solution = row != null ? SolutionText.Decode(row.solution) : null;
        if (row == null || solution == null)
            return new Result(id, null, "the game stored no readable solution");
        if (!game.Open(id))
            return new Result(id, null, "the game did not build it again for the replay");
        var replay = SolutionDriver.ReplayHint(game);
        if (!replay.Solved || replay.Stars < 3)
            return new Result(id, null, "the recording replays through the hint to " + (replay.Solved ? replay.Stars + " stars" : "no solve")
                + "; balls ended at " + string.Join(", ", replay.BallEnds));
        string text = SolutionFile.Write(id, row.last_change, JsonNode.Parse(RecordJson.ToJson(solution))!.AsObject());
        return new Result(id, text, outcome.Cuts + " cuts, " + solution.sectionList.Count + " sections, "
            + solution.sectionList.Sum(s => s.playbackFrames.Count) + " frames, " + outcome.Stars + " stars");
    }

    /// <summary>
    /// Plays the level with no cut as the content checks do; a note of how it solved itself, or null when it did not
    /// (or cannot be played: <see cref="Record"/> says why).
    /// </summary>
    public static string? SolvesUncut(string content, int id)
    {
        if (Unplayable(content, id) != null)
            return null;
        using var game = new HeadlessGame(beforePlay: g =>
        {
            AddLevel(g, content, id);
            UncutPlay.StandOn(g, id);
        });
        if (game.Manager.level?.id != id)
            return null;
        int frames = UncutPlay.Play(game);
        return SolutionDriver.Solved(game.Manager)
            ? "it solves itself with no cut, " + frames + " frames in; the content checks refuse such a level. Change it so that it needs a cut"
            : null;
    }

    /// <summary>Why the level cannot be recorded before it is played: a file is missing, or its record names the offline player.</summary>
    private static string? Unplayable(string content, int id)
    {
        string levelFile = LevelFile(content, id);
        string playFile = LevelPlay.File(content, id);
        if (!File.Exists(levelFile) || !File.Exists(playFile))
            return "needs both " + levelFile + " and " + playFile;
        if (Data(content, id).creator == OfflinePlayer)
            return "its leveldata.creator is \"" + OfflinePlayer + "\", the id of a player who never signed in: on such a player's game a deep"
                + " link to the level opens it in the level editor, not in play, and so does the recorder's replay. Give it its row's"
                + " creator, as the packaged levels have";
        return null;
    }

    private static string LevelFile(string content, int id) => Path.Combine(content, "levels", id + ".json");

    private static JsonObject Row(string content, int id) => JsonNode.Parse(File.ReadAllText(LevelFile(content, id)))!.AsObject();

    private static LevelData Data(string content, int id) => RecordJson.FromJson<LevelData>(Row(content, id)["leveldata"]!.ToJsonString())!;

    /// <summary>Writes the level as its file in content/levels writes it into the game's content database.</summary>
    private static void AddLevel(HeadlessGame game, string content, int id)
    {
        var row = Row(content, id);
        game.AddLevel(id, Data(content, id), (int)row["stage_id"]!, (float)row["sort_order"]!);
    }

    /// <summary>
    /// Whether a recording leaves the level's packaged solution file as it is; null when it does, else what differs
    /// (the recording failed, the file is missing, or the first line where they part: a playback frame or a drag).
    /// </summary>
    public static string? Difference(string content, Result recorded)
    {
        if (recorded.Text == null)
            return recorded.Note;
        string path = SolutionPath(content, recorded.LevelId);
        if (!File.Exists(path))
            return "has no packaged solution " + path;
        var packaged = File.ReadAllText(path).ReplaceLineEndings("\n").Split('\n');
        var now = recorded.Text.Split('\n');
        int line = Enumerable.Range(0, Math.Max(packaged.Length, now.Length))
            .FirstOrDefault(i => i >= packaged.Length || i >= now.Length || packaged[i] != now[i], -1);
        return line < 0 ? null
            : "records differently from " + path + " from line " + (line + 1) + " on (" + packaged.Length + " lines packaged, " + now.Length + " recorded)";
    }
}
