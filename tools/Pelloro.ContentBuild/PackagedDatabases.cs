/*
 * Turns checked content into two SQLite files, each made from a schema script in the content's
 * schema folder. Write calls Build once per file; Build creates the database under a temporary
 * name, runs the script, lets a callback add rows and then moves the result into place. Fill is
 * the callback for the content file and sends its rows through Insert, while the player file gets
 * no rows beyond what its script makes. The content must come from ContentSource.Read, since Fill
 * counts on the required fields being there.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Pelloro.ContentBuild;

/// <summary>Writes the two packaged database files from the content.</summary>
public static class PackagedDatabases
{
    public const string ContentFile = "Pelloro-LocalDB.db";
    public const string PlayerFile = "PlayerDB.db";

    public static void Write(ContentSource content, string outputFolder)
    {
        Build(Path.Combine(outputFolder, ContentFile), Path.Combine(content.SchemaFolder, "content.sql"), connection => Fill(connection, content));
        // The packaged player file's Version rows are the sync stamps the content was built with, which the game
        // goes back to whenever it installs the content file again. It holds none: content/ is no copy of the
        // backend at any moment, so the first sync after an install asks the backend for everything.
        Build(Path.Combine(outputFolder, PlayerFile), Path.Combine(content.SchemaFolder, "player.sql"), _ => { });
    }

    // Written beside the target and moved over it at the end, so a failed build never leaves half a file.
    private static void Build(string path, string schemaPath, Action<SqliteConnection> fill)
    {
        var temporary = path + ".building";
        // Clears what an interrupted build may have left, as the schema script would otherwise run
        // against a database that already has tables. Deleting a file that does not exist is no
        // error.
        File.Delete(temporary);
        // With pooling on, disposing the connection could keep the file open, and the move below
        // needs it closed.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temporary, Pooling = false }.ToString()))
        {
            connection.Open();
            // Schema and rows are committed together, and an exception before Commit rolls them
            // back on dispose. One transaction also spares a disk sync for each insert.
            using var transaction = connection.BeginTransaction();
            Run(connection, File.ReadAllText(schemaPath));
            fill(connection);
            transaction.Commit();
        }
        File.Move(temporary, path, overwrite: true);
    }

    private static void Fill(SqliteConnection connection, ContentSource content)
    {
        foreach (var (prop, val) in content.Config)
            Insert(connection, "app_config", ("prop", prop), ("val", val));
        foreach (var (key, translations) in content.Texts)
        {
            var values = new List<(string, object?)> { ("key", key) };
            // A missing translation is stored as an empty string, not as NULL: a text with just
            // "en" fills the other 12 language columns with "".
            values.AddRange(ContentSource.Languages.Select(l => (l, (object?)((string?)translations[l] ?? ""))));
            values.Add(("description", (string?)translations["description"] ?? ""));
            values.Add(("used_num", 0));
            Insert(connection, "Localization", values.ToArray());
        }
        foreach (var stage in content.Stages)
            Insert(connection, "Stage",
                ("id", (int)stage["id"]!),
                ("title", (string?)stage["title"] ?? ""),
                ("last_change", (string?)stage["last_change"] ?? ""),
                ("state", (int?)stage["state"] ?? 0),
                ("theme_index", (int?)stage["theme_index"] ?? 0),
                ("stagedata", (string?)stage["stagedata"] ?? ""),
                ("required_score_to_unlock", (int?)stage["required_score_to_unlock"] ?? 0),
                ("picker_id", (int?)stage["picker_id"] ?? 0),
                ("sort_order", (double?)stage["sort_order"] ?? 0));
        // Unrecorded levels are already gone from this list, so each row written here has a
        // matching solution row below.
        foreach (var level in content.Levels)
            Insert(connection, "Level",
                ("id", (int)level["id"]!),
                ("stage_id", (int?)level["stage_id"] ?? 0),
                ("sort_order", (double?)level["sort_order"] ?? 0),
                ("creator", (int?)level["creator"] ?? 0),
                ("last_change", (string?)level["last_change"] ?? ""),
                ("state", (int?)level["state"] ?? 0),
                ("leveldata", level["leveldata"]!.ToJsonString()),
                ("uploaded", 1),
                ("difficulty", (int?)level["difficulty"] ?? 0),
                ("live_date", ""));
        // The solution is stored in the compressed form, unlike leveldata above, which goes in as
        // plain JSON.
        foreach (var solution in content.Solutions)
            Insert(connection, "LevelSolution",
                ("level_id", (int)solution["level_id"]!),
                ("solution", CompressedSolution.Of(solution["solution"]!.ToJsonString())),
                ("last_change", (string?)solution["last_change"] ?? ""),
                ("uploaded", 1));
    }

    /// <summary>
    /// Values are bound as parameters, but the table and column names are written into the SQL, so
    /// they must come from code and not from content. For app_config the text becomes INSERT INTO
    /// "app_config" ("prop", "val") VALUES ($p0, $p1).
    /// </summary>
    private static void Insert(SqliteConnection connection, string table, params (string Column, object? Value)[] values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"INSERT INTO \"{table}\" ({string.Join(", ", values.Select(v => "\"" + v.Column + "\""))}) "
            + $"VALUES ({string.Join(", ", values.Select((_, i) => "$p" + i))})";
        for (var i = 0; i < values.Length; i++)
            command.Parameters.AddWithValue("$p" + i, values[i].Value ?? DBNull.Value);
        command.ExecuteNonQuery();
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        // One command can carry the whole script, because ExecuteNonQuery runs each statement in
        // its text in turn.
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
