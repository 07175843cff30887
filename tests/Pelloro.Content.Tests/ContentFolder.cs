namespace Pelloro.Content.Tests;

/// <summary>The repository's content folder, found from the test's output folder.</summary>
public static class ContentFolder
{
    public static string Path { get; } = Find();

    public static IReadOnlyList<int> LevelIds() =>
        Directory.GetFiles(System.IO.Path.Combine(Path, "levels"), "*.json")
            .Select(file => int.Parse(System.IO.Path.GetFileNameWithoutExtension(file), System.Globalization.CultureInfo.InvariantCulture))
            .Order()
            .ToList();

    /// <summary>A level's record as its file in content/levels writes it.</summary>
    public static LevelData Level(int id)
    {
        var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(Path, "levels", id + ".json")))!;
        return RecordJson.FromJson<LevelData>(level["leveldata"]!.ToJsonString())
            ?? throw new InvalidOperationException("level " + id + " has no level record");
    }

    private static string Find()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(System.IO.Path.Combine(folder.FullName, "Pelloro.slnx")))
            folder = folder.Parent;
        return folder != null
            ? System.IO.Path.Combine(folder.FullName, "content")
            : throw new InvalidOperationException("no Pelloro.slnx above " + AppContext.BaseDirectory);
    }
}
