using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloro.ContentBuild;

/// <summary>The packaged content as read from the text files of the content folder.</summary>
public sealed class ContentSource
{
    public static readonly string[] Languages = ["en", "zhHans", "zhHant", "fr", "de", "it", "ja", "ko", "pt", "ru", "es", "sv", "id"];

    public required string SchemaFolder { get; init; }
    public required List<JsonObject> Stages { get; init; }
    public required List<JsonObject> Levels { get; init; }
    public required List<JsonObject> Solutions { get; init; }
    public required List<KeyValuePair<string, string>> Config { get; init; }
    public required List<KeyValuePair<string, JsonObject>> Texts { get; init; }

    public static ContentSource Read(string folder)
    {
        var stages = ReadArray(Path.Combine(folder, "stages.json"));
        var levels = ReadFolder(Path.Combine(folder, "levels"));
        var solutions = ReadFolder(Path.Combine(folder, "solutions"));
        var config = ReadObject(Path.Combine(folder, "app_config.json"))
            .Select(p => new KeyValuePair<string, string>(p.Key, Text(p.Value, "app_config.json", p.Key)))
            .ToList();
        var texts = ReadObject(Path.Combine(folder, "texts.json"))
            .Select(p => new KeyValuePair<string, JsonObject>(p.Key, p.Value as JsonObject
                ?? throw new ContentException($"texts.json: \"{p.Key}\" must be an object of translations")))
            .ToList();
        var source = new ContentSource
        {
            SchemaFolder = Path.Combine(folder, "schema"),
            Stages = stages,
            Levels = levels,
            Solutions = solutions,
            Config = config,
            Texts = texts,
        };
        source.Check();
        return source;
    }

    private void Check()
    {
        var stageIds = Unique(Stages, "id", "stages.json");
        var levelIds = Unique(Levels, "id", "levels");
        Unique(Solutions, "level_id", "solutions");
        foreach (var level in Levels)
        {
            var stage = (int?)level["stage_id"] ?? 0;
            if (stage > 0 && !stageIds.Contains(stage))
                throw new ContentException($"level {level["id"]} names stage {stage}, which is not in stages.json");
            if (level["leveldata"] is not JsonObject data)
                throw new ContentException($"level {level["id"]} has no leveldata object");
            if ((int?)data["level_id"] is int dataId && dataId != 0 && dataId != (int)level["id"]!)
                throw new ContentException($"level {level["id"]} carries leveldata of level {dataId}");
        }
        foreach (var solution in Solutions)
        {
            if (!levelIds.Contains((int)solution["level_id"]!))
                throw new ContentException($"solution of level {solution["level_id"]} has no level");
            if (solution["solution"] is not JsonObject)
                throw new ContentException($"solution of level {solution["level_id"]} is not a solution object");
        }
        foreach (var text in Texts)
            foreach (var language in text.Value)
                if (!Languages.Contains(language.Key) && language.Key != "description")
                    throw new ContentException($"texts.json: \"{text.Key}\" has the unknown language \"{language.Key}\"");
    }

    private static HashSet<int> Unique(List<JsonObject> rows, string key, string where)
    {
        var seen = new HashSet<int>();
        foreach (var row in rows)
        {
            var id = row[key] is JsonValue value && value.TryGetValue(out int number)
                ? number
                : throw new ContentException($"{where}: a row has no integer \"{key}\"");
            if (!seen.Add(id))
                throw new ContentException($"{where}: {key} {id} appears twice");
        }
        return seen;
    }

    private static string Text(JsonNode? node, string file, string key) =>
        node is JsonValue value && value.TryGetValue(out string? text)
            ? text
            : throw new ContentException($"{file}: \"{key}\" must be a text");

    private static JsonNode Parse(string path)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) ?? throw new ContentException(path + " is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException(path + ": " + e.Message);
        }
        catch (IOException e)
        {
            throw new ContentException(path + ": " + e.Message);
        }
    }

    private static List<JsonObject> ReadArray(string path) =>
        Parse(path) is JsonArray array
            ? array.Select(n => n as JsonObject ?? throw new ContentException(path + ": every element must be an object")).ToList()
            : throw new ContentException(path + " must hold an array");

    private static JsonObject ReadObject(string path) =>
        Parse(path) as JsonObject ?? throw new ContentException(path + " must hold an object");

    private static List<JsonObject> ReadFolder(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal)
                .Select(path => Parse(path) as JsonObject ?? throw new ContentException(path + " must hold an object"))
                .ToList()
            : throw new ContentException(folder + " is missing");
}
