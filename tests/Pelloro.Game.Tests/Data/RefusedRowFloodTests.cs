/*
 * Feeds hand-built replies to the level, stage and showroom syncs and checks what they store, what
 * they log and how far they move the stamp. Both tests clear the content, queue a raw JSON body
 * for one script, start its sync and pump until it is answered. Only then do they read the log,
 * the rows and the stamp.
 */
using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// A reply of tens of thousands of empty rows around three good ones: the good rows are stored and the stamp moves,
/// and the log names only the first ten refused rows, then counts the rest in one line. A refused value as long as a
/// reply is named by its start and its length.
/// </summary>
public class RefusedRowFloodTests : DataFixture
{
    private const string Changed = "2024-05-01 10:00:00";
    private const int Flood = 25_000;

    [Theory]
    [InlineData("sync_levels.php", "levels", "levels")]
    [InlineData("sync_stages.php", "stages", "stages")]
    [InlineData("wizards/sync_showroom.php", "levels", "showroom levels")]
    public void TheFirstTenRefusedRowsAreNamedAndTheRestCounted(string script, string key, string what)
    {
        ClearContent();
        Db.user_id = "7";
        // Gives ids 41 to 43 for stages or 4001 to 4003 for levels, the ids looked up once the
        // sync is done.
        JsonObject Good(int n) => key == "stages"
            ? DataBackend.Stage(40 + n, 1, n, Changed)
            : DataBackend.Level(4000 + n, -1, n, Changed, state: 1);
        var empty = string.Join(",", Enumerable.Repeat("{}", Flood));
        // The good rows stand at indexes 0, 25001 and 50002, so the last two are stored only if
        // reading goes on past the refusals.
        var rows = string.Join(",", Good(1).ToJsonString(), empty, Good(2).ToJsonString(), empty, Good(3).ToJsonString());
        Data.Fault(script, BackendReply.RawJson("{\"error\":0,\"status\":1,\"last_sync\":\"" + Data.Now + "\",\"" + key + "\":[" + rows + "]}"));

        switch (script)
        {
            case "sync_levels.php":
                Db.SyncLevels(Db.GetVersion("levels"));
                break;
            case "sync_stages.php":
                Db.SyncStages(Db.GetVersion("stages"));
                break;
            default:
                Db.SyncShowroom();
                break;
        }
        Assert.True(PumpAnswered(script));

        var refusals = Log.Lines.Where(l => l.Text.StartsWith(what + ": ", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        // Rows count from zero and row 0 is good, so the named ones are 1 to 10. The closing line
        // counts 2 * 25000 - 10 = 49990.
        Assert.Equal(Enumerable.Range(1, 10).Select(row => what + ": refused row " + row + ": it has no id")
            .Append(what + ": and " + (2 * Flood - 10) + " more rows refused"), refusals);
        for (var n = 1; n <= 3; n++)
            Assert.True(key == "stages" ? Db.GetStageForID(40 + n) != null : Db.GetLevelForID(4000 + n) != null, "row " + n);
        // The showroom case has the key "levels" too, but its stamp is a preference of its own.
        var stamp = script == "wizards/sync_showroom.php" ? Preferences.GetString("recent_levels_1") : Db.GetVersion(key);
        Assert.Equal(Data.Now, stamp);
    }

    [Theory]
    [InlineData("\"" + "12345678", "\"1234567")]
    [InlineData("1", "1")]
    public void ARefusedValueIsNamedByItsStartAndLength(string start, string shown)
    {
        ClearContent();
        var junk = DataBackend.Level(4001, 40, 1, Changed);
        // The first case is a quoted string of 8 + 100000 + 1 = 100009 characters without its
        // quotes, the second a bare number of 100003.
        var value = start + new string('9', 100_000) + (start.StartsWith('"') ? "x\"" : ".5");
        var json = BackendReply.Json(new JsonObject { ["error"] = 0, ["status"] = 1, ["last_sync"] = Data.Now, ["levels"] = new JsonArray(junk) }).Body;
        Data.Fault("sync_levels.php", BackendReply.RawJson(json.Replace("\"id\":4001", "\"id\":" + value, StringComparison.Ordinal)));

        Db.SyncLevels(Db.GetVersion("levels"));
        Assert.True(PumpAnswered("sync_levels.php"));

        var line = Log.Lines.Single(l => l.Text.StartsWith("levels: refused row 0: id " + shown, StringComparison.Ordinal)).Text;
        Assert.Contains("… (" + value.Trim('"').Length + " characters)", line);
        Assert.EndsWith("is not an integer in range", line);
        Assert.True(line.Length < 200, line.Length + " characters");
        // The stamp moves although the reply's only row was refused.
        Assert.Equal(Data.Now, Db.GetVersion("levels"));
    }
}
