/*
 * Reads the content folder into memory and refuses it at the first fault, thrown as a
 * ContentException that names the file and field. Read parses the stages, levels, solutions,
 * config and texts, then Check compares them with one another and runs LevelRules over the level
 * files. Check also alters what was read: a level with a play but no solution leaves LevelFiles
 * and goes into Unrecorded. An instance returned by Read has been through Check, so its lists hold
 * what PackagedDatabases will write.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelloro.Engine.Hosting;

namespace Pelloro.ContentBuild;

/// <summary>The packaged content as read from the text files of the content folder, checked before anything is packaged.</summary>
public sealed class ContentSource
{
    /// <summary>
    /// Besides being the language keys accepted in texts.json, these are the column names
    /// PackagedDatabases inserts into Localization, so a language added here needs its column in
    /// content.sql too.
    /// </summary>
    public static readonly string[] Languages = ["en", "zhHans", "zhHant", "fr", "de", "it", "ja", "ko", "pt", "ru", "es", "sv", "id"];

    public const string StagesFile = "stages.json";
    public const string TextsFile = "texts.json";
    public const string ConfigFile = "app_config.json";

    public required string SchemaFolder { get; init; }
    public required List<JsonObject> Stages { get; init; }
    public required List<ContentFile> LevelFiles { get; init; }
    public required List<ContentFile> SolutionFiles { get; init; }
    public required List<KeyValuePair<string, string>> Config { get; init; }
    public required List<KeyValuePair<string, JsonObject>> Texts { get; init; }

    /// <summary>
    /// Evaluated afresh at each enumeration, so levels that Check has taken out of LevelFiles are
    /// absent here as well.
    /// </summary>
    public IEnumerable<JsonObject> Levels => LevelFiles.Select(f => f.Json);

    public IEnumerable<JsonObject> Solutions => SolutionFiles.Select(f => f.Json);

    /// <summary>Reads and checks the content folder; the first fault found is thrown with its file and field.</summary>
    public static ContentSource Read(string folder)
    {
        var stages = ReadArray(folder, StagesFile);
        var levels = ReadFolder(folder, "levels");
        var solutions = ReadFolder(folder, "solutions");
        // Config values have to be JSON strings: "5" is taken, while a bare 5 or null is refused
        // by Text.
        var config = ReadObject(folder, ConfigFile)
            .Select(p => new KeyValuePair<string, string>(p.Key, Text(p.Value, ConfigFile, p.Key)))
            .ToList();
        // The store's version a fresh install knows of is the app's own; the backend tells of newer ones.
        if (config.Any(p => p.Key == AppVersionNumber.StoreVersionKey))
            throw new ContentException(ConfigFile, AppVersionNumber.StoreVersionKey, "is the app's own version, which the build packages itself");
        // Appended after the file's own keys, so a file of 10 keys gives 11 entries, and 11 config
        // keys in the build's summary.
        config.Add(new KeyValuePair<string, string>(AppVersionNumber.StoreVersionKey, AppVersionNumber.Current));
        var texts = ReadObject(folder, TextsFile)
            .Select(p => new KeyValuePair<string, JsonObject>(p.Key, p.Value as JsonObject
                ?? throw new ContentException(TextsFile, p.Key, "must be an object of translations")))
            .ToList();
        var source = new ContentSource
        {
            SchemaFolder = Path.Combine(folder, "schema"),
            Stages = stages,
            LevelFiles = levels,
            SolutionFiles = solutions,
            Config = config,
            Texts = texts,
        };
        source.Check(id => File.Exists(Path.Combine(folder, "plays", id + ".json")));
        return source;
    }

    /// <summary>
    /// The levels left out of the package: each has a play to record its solution by and no solution yet. The game is
    /// built without them so that the solution recorder, which is built with the game, can record them.
    /// </summary>
    public List<int> Unrecorded { get; } = [];

    /// <summary>The command that records a level's solution from its play.</summary>
    public static string RecordCommand(int id) => "dotnet run --project tools/Pelloro.SolutionRecorder -- content " + id;

    private void Check(Func<int, bool> hasPlay)
    {
        // Each stage gets a label such as stages.json[2] in place of a file name, so a bad or
        // repeated id points at its element.
        var stageIds = Unique(Stages.Select((s, i) => new ContentFile(StagesFile + "[" + i + "]", s)), "id");
        Unique(LevelFiles, "id");
        var solutionIds = Unique(SolutionFiles, "level_id");
        var levelIds = new HashSet<int>();
        // The loop walks a copy because it removes levels from LevelFiles, and changing a list
        // while enumerating it throws.
        foreach (var level in LevelFiles.ToList())
        {
            // Id is filled in by Check, so the solution lookup has to come after it; CheckSolution
            // likewise reads the level data that Check stores.
            var rules = new LevelRules(level, stageIds);
            rules.Check();
            if (!solutionIds.TryGetValue(rules.Id, out var solution))
            {
                if (!hasPlay(rules.Id))
                    throw new ContentException(level.File, "id", "level " + rules.Id + " has no solution (solutions/" + rules.Id
                        + ".json) and no play (plays/" + rules.Id + ".json) to record one by; write its play, then record it with: "
                        + RecordCommand(rules.Id));
                Unrecorded.Add(rules.Id);
                LevelFiles.Remove(level);
                continue;
            }
            levelIds.Add(rules.Id);
            rules.CheckSolution(solution);
        }
        // Runs once the loop is done, so a level left out for want of a solution takes up no sort
        // order.
        LevelRules.CheckSortOrders(LevelFiles);
        // Catches solutions whose level file is missing; a level dropped above cannot trigger
        // this, since it was dropped for having no solution.
        foreach (var (id, solution) in solutionIds)
            if (!levelIds.Contains(id))
                throw new ContentException(solution.File, "level_id", "level " + id + " is not among the levels");
        foreach (var text in Texts)
            foreach (var language in text.Value)
                if (!Languages.Contains(language.Key) && language.Key != "description")
                    throw new ContentException(TextsFile, text.Key + "." + language.Key, "unknown language");
    }

    /// <summary>
    /// Indexes the rows by an integer key; a repeat is reported against the later row and names the
    /// earlier one.
    /// </summary>
    private static Dictionary<int, ContentFile> Unique(IEnumerable<ContentFile> rows, string key)
    {
        var seen = new Dictionary<int, ContentFile>();
        foreach (var row in rows)
        {
            int id = LevelRules.Int(row, row.Json, key, key);
            if (!seen.TryAdd(id, row))
                throw new ContentException(row.File, key, id + " is also the " + key + " of " + seen[id].File);
        }
        return seen;
    }

    private static string Text(JsonNode? node, string file, string key) =>
        node is JsonValue value && value.TryGetValue(out string? text)
            ? text
            : throw new ContentException(file, key, "must be a text");

    private static JsonNode Parse(string folder, string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(folder, file));
        }
        catch (IOException e)
        {
            throw new ContentException(file, "", e.Message);
        }
        try
        {
            // A file holding just the literal null parses to null and lands here; a blank file
            // fails to parse and goes to the catch below.
            return JsonNode.Parse(text) ?? throw new ContentException(file, "", "is empty");
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the added one.
            throw new ContentException(file, JsonFaultPath.Of(text), "does not parse (line " + (e.LineNumber + 1) + "): " + e.Message);
        }
    }

    private static List<JsonObject> ReadArray(string folder, string file) =>
        Parse(folder, file) is JsonArray array
            ? array.Select((n, i) => n as JsonObject ?? throw new ContentException(file, "[" + i + "]", "must be an object")).ToList()
            : throw new ContentException(file, "", "must hold an array");

    private static JsonObject ReadObject(string folder, string file) =>
        Parse(folder, file) as JsonObject ?? throw new ContentException(file, "", "must hold an object");

    /// <summary>
    /// Ordinal order keeps the first reported fault and the row order independent of how the file
    /// system lists files; by it 10.json comes before 9.json.
    /// </summary>
    private static List<ContentFile> ReadFolder(string folder, string name) =>
        Directory.Exists(Path.Combine(folder, name))
            ? Directory.GetFiles(Path.Combine(folder, name), "*.json").Order(StringComparer.Ordinal)
                .Select(path => name + "/" + Path.GetFileName(path))
                .Select(file => new ContentFile(file, Parse(folder, file) as JsonObject ?? throw new ContentException(file, "", "must hold an object")))
                .ToList()
            : throw new ContentException(name, "", "folder is missing");
}
