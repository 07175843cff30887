/*
 * Reads a designer's levels and their feedback from the local databases and brings both up to date
 * from the server. Levels are queried on the content connection, feedback on the player
 * connection. A sync posts a form carrying the last stamp, logs the records refused while reading
 * the reply, and hands the accepted rows to syncStore. The stamps live in Preferences and move
 * forward only in the store's callback, so a failed store is asked for again. InstallContent sets
 * the same two stamps back when it replaces the content file, which makes these syncs fetch the
 * designers' rows anew.
 */
using System.Text.Json.Nodes;

namespace Pelloro;

public partial class LocalDB
{
    public List<Level> GetLevelsByCreator(string user_id) => GetLevelsByCreator(user_id, Level.All);

    /// <summary>The designer's levels, newest first, with the <paramref name="columns"/> given.</summary>
    internal List<Level> GetLevelsByCreator(string user_id, Level.ColumnSet columns) =>
        Query(content, "SELECT " + columns.Names + " FROM Level WHERE creator = $creator ORDER BY id DESC", columns.Read,
            ("$creator", UserIdNumber(user_id)));

    /// <summary>
    /// State 2 is the one left out. The SQL comparison also drops a row whose state is NULL.
    /// </summary>
    public List<Level> GetLevelsByCreatorExcludingLive(string user_id) =>
        Query(content, "SELECT * FROM Level WHERE creator = $creator AND state != 2 ORDER BY id DESC", Level.Read,
            ("$creator", UserIdNumber(user_id)));

    /// <summary>Levels in review changed from 15 days ago (365 for administrators) to the end of today, newest first.</summary>
    public List<Level> GetShowroomLevels() => GetShowroomLevels(Time.Now, isAdmin, Level.All);

    /// <summary>The showroom's levels as they stand at <paramref name="now"/>, with the <paramref name="columns"/> given.</summary>
    internal List<Level> GetShowroomLevels(DateTime now, bool isAdmin, Level.ColumnSet columns)
    {
        // For a player on 20 March the bounds come from 21 March and 5 March; an administrator's
        // lower bound lies 365 days back instead. BETWEEN includes both ends.
        var upper = Date(now.AddDays(1));
        var lower = Date(now.AddDays(isAdmin ? -365 : -15));
        return Query(content,
            "SELECT " + columns.Names + " FROM Level WHERE state = 1 AND stage_id = -1 AND last_change BETWEEN $lower AND $upper ORDER BY last_change DESC",
            columns.Read, ("$lower", lower), ("$upper", upper));
    }

    /// <summary>
    /// The cast to int? makes an empty result null rather than 0, so the caller gets its own
    /// level_id back when there is nothing further. With own levels 10, 14 and 20, 14 gives 20, and
    /// 20 gives 20. Levels with a state above 2 are skipped.
    /// </summary>
    public int FindNextLevelByMe(int level_id) =>
        Query(content, "SELECT id FROM Level WHERE creator = $creator AND state <= 2 AND id > $id ORDER BY id ASC LIMIT 1",
            r => (int?)r.Int("id"), ("$creator", UserIdNumber(user_id)), ("$id", level_id)).FirstOrDefault() ?? level_id;

    /// <summary>
    /// Mirrors FindNextLevelByMe: descending order makes the first row the closest lower id. With
    /// own levels 10, 14 and 20, 20 gives 14, and 10 gives 10.
    /// </summary>
    public int FindPrevLevelByMe(int level_id) =>
        Query(content, "SELECT id FROM Level WHERE creator = $creator AND state <= 2 AND id < $id ORDER BY id DESC LIMIT 1",
            r => (int?)r.Int("id"), ("$creator", UserIdNumber(user_id)), ("$id", level_id)).FirstOrDefault() ?? level_id;

    public LevelFeedback? GetLevelFeedbackForID(int id) =>
        QueryFirst(player, "SELECT * FROM LevelFeedback WHERE id = $id", LevelFeedback.Read, ("$id", id));

    /// <summary>
    /// The user's own comments don't count as unread. Keep this condition equal to the one in
    /// LevelsWithUnreadFeedback, which answers the same question for all levels at once.
    /// </summary>
    public bool HasUnreadFeedback(int level_id) =>
        QueryInt(player, "SELECT count(*) FROM LevelFeedback WHERE level_id = $level AND unread = 1 AND user_id != $me",
            ("$level", level_id), ("$me", UserIdNumber(user_id))) > 0;

    /// <summary>The levels for which <see cref="HasUnreadFeedback"/> holds, in one query.</summary>
    internal HashSet<int> LevelsWithUnreadFeedback() =>
        Query(player, "SELECT DISTINCT level_id FROM LevelFeedback WHERE unread = 1 AND user_id != $me", r => r.Int("level_id"),
            ("$me", UserIdNumber(user_id))).ToHashSet();

    public void SetFeedbackIsRead(int level_id) =>
        ExecuteNonQuery(player, "UPDATE LevelFeedback SET unread = 0 WHERE level_id = $level", ("$level", level_id));

    /// <summary>
    /// Inserts or updates by id, so receiving the same comment twice leaves one row. The result
    /// matters to DidSyncShowroom, which holds its stamp back on false.
    /// </summary>
    public bool UpdateLevelFeedback(int id, int user_id, int level_id, string comment, string date, string username)
    {
        // The update leaves the unread column alone: a comment already read stays read when a
        // later sync delivers it again.
        if (GetLevelFeedbackForID(id) != null)
            return ExecuteNonQuery(player,
                "UPDATE LevelFeedback SET user_id = $user, level_id = $level, comment = $comment, date = $date, from_username = $name WHERE id = $id",
                ("$user", user_id), ("$level", level_id), ("$comment", comment), ("$date", date), ("$name", username), ("$id", id));
        // Only a comment not held before starts as unread.
        return Insert(player, "LevelFeedback", ("id", id), ("user_id", user_id), ("level_id", level_id), ("comment", comment),
            ("date", date), ("from_username", username), ("unread", 1));
    }

    public void SyncMyLevels()
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("last_sync", Preferences.GetString("my_levels", "2019-01-01 00:00:00"));
        form.AddField("get_solutions", -1);
        PostForLevels("wizards/sync_my_levels.php", form, (reply, _) => DidSyncMyLevels(reply));
    }

    /// <summary>
    /// A nonzero error or a status other than 1 stores nothing and leaves the stamp where it was,
    /// so the next sync asks from the same point.
    /// </summary>
    internal void DidSyncMyLevels(LevelsReply reply)
    {
        if (reply.error != 0)
        {
            Log.Info("errorCode:" + reply.error);
            return;
        }
        Log.Info("Status:" + reply.status);
        if (reply.status != 1)
            return;
        reply.Levels.LogRefused("my levels");
        reply.Solutions.LogRefused("my solutions");
        var storeLevel = LevelStore();
        // All stops at the first row that fails, and solutions are tried only after every level
        // has been stored. With no rows it yields true, so an empty reply can still move the
        // stamp.
        syncStore.Store(() => reply.Levels.Rows.All(storeLevel) && reply.Solutions.Rows.All(StoreSolution), stored =>
        {
            Log.Info("my levels downloaded:" + reply.Levels.Count);
            Log.Info("my solutions downloaded:" + reply.Solutions.Count);
            // Like a sync stamp, this one passes rows refused for their values but never a row that could not be stored.
            if (stored)
                Preferences.SetString("my_levels", reply.last_sync);
            // Runs even when the store failed, unlike in DidSyncShowroom, which returns before
            // this call.
            ForgetEditorMenuLevels();
        });
    }

    public void SyncShowroom()
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        // Without a stamp the request reaches back 15 days, the same span GetShowroomLevels shows
        // to a player who is no administrator.
        form.AddField("last_sync", Preferences.GetString("recent_levels_1", Stamp(Time.Now.AddDays(-15))));
        PostForLevels("wizards/sync_showroom.php", form, (reply, _) => DidSyncShowroom(reply));
    }

    internal void DidSyncShowroom(LevelsReply reply)
    {
        if (reply.error != 0 || reply.status != 1)
            return;
        reply.Levels.LogRefused("showroom levels");
        reply.Comments.LogRefused("showroom comments");
        var storeLevel = LevelStore();
        syncStore.Store(() => reply.Levels.Rows.All(storeLevel), stored =>
        {
            Log.Info("Showroom levels downloaded:" + reply.Levels.Count);
            if (!stored)
                return;
            // The comments live in the player's file, which the store's connection does not reach. The stamp moves
            // only once they are stored too: past a comment that could not be written, no later sync would bring it.
            if (reply.Comments.Rows.All(c => UpdateLevelFeedback(c.id, c.user_id, c.level_id, c.comment, c.date, c.from_username)))
                Preferences.SetString("recent_levels_1", reply.last_sync);
            else
                Log.Error("showroom comments: not all could be stored; the next showroom sync asks for them again");
            Log.Info("Showroom levels downloaded:" + reply.Levels.Count);
            // Reached once the levels are stored, even if a comment was not, because the levels
            // have changed either way.
            ForgetEditorMenuLevels();
        });
    }

    /// <summary>
    /// A local level in state New is reported at once without asking the server. Any other is
    /// requested with its last change, and reported from GetSpecificLevelSucceeded once the reply
    /// is stored.
    /// </summary>
    public void GetSpecificLevel(int level_id)
    {
        var level = GetLevelForID(level_id);
        if (level != null && level.state == (int)LevelState.New)
        {
            TellGotSpecificLevel(level_id);
            return;
        }
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        // Covers both a level that is not held locally and one whose last_change is empty; both
        // send the fixed early date.
        form.AddField("last_level_change", string.IsNullOrEmpty(level?.last_change) ? "2019-03-01 00:00:00" : level.last_change);
        form.AddField("level_id", level_id);
        PostForLevels("wizards/get_specific_level.php", form, GetSpecificLevelSucceeded);
    }

    private void GetSpecificLevelSucceeded(LevelsReply reply, WWWFormWithChecksum form)
    {
        if (reply.error != 0)
            return;
        Log.Info("levels downloaded:" + reply.Levels.Count);
        reply.Levels.LogRefused("levels");
        var storeLevel = LevelStore();
        syncStore.Store(() => reply.Levels.Rows.All(storeLevel), stored =>
        {
            // The id comes from the form that was sent, so the report names the level asked for,
            // whatever rows the reply held. After an error or a failed store nothing is reported.
            if (stored)
                TellGotSpecificLevel(form.GetFieldIntValue("level_id"));
        });
    }

    // A designer's reply of levels is read, and its records checked, on the worker that receives it; its rows
    // are stored by the sync's store, in turn with the sync's replies.
    private void PostForLevels(string script, WWWFormWithChecksum form, Action<LevelsReply, WWWFormWithChecksum> succeeded) =>
        VXPostServer.Post(server_url + script, form, LevelsReply.Read, (reply, _, sent) => succeeded(reply, sent), null);

    /// <summary>
    /// Only a solution already held has a last_change to send; a missing one is fetched through
    /// GetSolutionQuietly instead.
    /// </summary>
    public void SyncSolution(int level_id)
    {
        var solution = GetLevelSolution(level_id);
        if (solution == null)
        {
            GetSolutionQuietly(level_id);
            return;
        }
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("level_id", level_id);
        form.AddField("last_change", solution.last_change);
        form.AddField("user_id", user_id);
        Post("wizards/sync_solution.php", form, (reply, _) => SyncSolutionSucceeded(reply));
    }

    /// <summary>
    /// The solution passes two checks before it is stored: the reply's texts must convert to bytes,
    /// then its fields must form a LevelSolution. Either refusal is logged and leaves the stored
    /// solution as it is. The row goes to GameCoreDB when that is set, otherwise to this instance,
    /// and not through syncStore.
    /// </summary>
    private void SyncSolutionSucceeded(JsonNode? reply)
    {
        if (ReplyJson.Int(reply, "error") != 0 || ReplyJson.Int(reply, "status") != 1)
            return;
        if (ReplyValue.BytesOf(reply, out string why) is not { } text)
        {
            Log.Error("solution: refused, a text of the reply " + why);
            return;
        }
        Log.Info("solution downloaded:" + System.Text.Encoding.UTF8.GetString(text));
        // FromReply hands back its reason through an out parameter, so the lambda pairs it with
        // the solution; a null solution means the reason applies.
        var (solution, refusal) = ReplyValue.FromNode(reply, (ref System.Text.Json.Utf8JsonReader r) => (LevelSolution.FromReply(ref r, out var why), why));
        if (solution == null)
        {
            Log.Error("solution: refused " + refusal);
            return;
        }
        Log.Info("UpdateSolution =" + solution.level_id);
        (GameCoreDB ?? this).StoreSolution(solution);
    }

    /// <summary>
    /// Only sends the rating: no local row changes here, and no success handler is passed.
    /// </summary>
    public void SetLevelRating(int level_id, int rating)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("level_id", level_id);
        form.AddField("rating", rating);
        Post("wizards/set_level_rating.php", form);
    }
}
