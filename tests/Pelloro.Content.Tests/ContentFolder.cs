using System.Globalization;
using System.Text.Json.Nodes;

namespace Pelloro.Content.Tests;

/// <summary>
/// The content folder the checks play: the repository's own, found from the test's output folder, or the one
/// <see cref="FolderVariable"/> names (a level owner's worktree, say), whose levels are then written into each game
/// over the packaged ones. <see cref="LevelsVariable"/> narrows every check to the levels it names.
/// </summary>
public static class ContentFolder
{
    /// <summary>The environment variable naming another content folder to check.</summary>
    public const string FolderVariable = "PELLORO_CONTENT";

    /// <summary>The environment variable naming the only levels to check, separated by spaces or commas.</summary>
    public const string LevelsVariable = "PELLORO_LEVELS";

    /// <summary>The repository's own content folder, which the game's packaged databases were built from.</summary>
    public static string Packaged { get; } = Find();

    /// <summary>The folder the checks play.</summary>
    public static string Path { get; } = Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } other
        ? System.IO.Path.GetFullPath(other)
        : Packaged;

    /// <summary>Whether the checks play another folder than the one packaged into the game.</summary>
    public static bool IsOther => Path != Packaged;

    public static IReadOnlyList<int> LevelIds()
    {
        var only = (Environment.GetEnvironmentVariable(LevelsVariable) ?? "")
            .Split([' ', ',', ';'], StringSplitOptions.RemoveEmptyEntries)
            .Select(id => int.Parse(id, CultureInfo.InvariantCulture))
            .ToHashSet();
        return Directory.GetFiles(System.IO.Path.Combine(Path, "levels"), "*.json")
            .Select(file => int.Parse(System.IO.Path.GetFileNameWithoutExtension(file), CultureInfo.InvariantCulture))
            .Where(id => only.Count == 0 || only.Contains(id))
            .Order()
            .ToList();
    }

    /// <summary>A level's record as its file in content/levels writes it.</summary>
    public static LevelData Level(int id)
    {
        return RecordJson.FromJson<LevelData>(Row(id)["leveldata"]!.ToJsonString())
            ?? throw new InvalidOperationException("level " + id + " has no level record");
    }

    /// <summary>
    /// Writes the level and its solution as the checked folder holds them into the game's content database, over
    /// the packaged rows, when the checks play another folder; the packaged content is played as it is.
    /// </summary>
    public static void Install(MainSceneHost game, int id)
    {
        if (!IsOther)
            return;
        var row = Row(id);
        game.AddLevel(id, Level(id), (int)row["stage_id"]!, (float)row["sort_order"]!);
        var solutionFile = System.IO.Path.Combine(Path, "solutions", id + ".json");
        if (File.Exists(solutionFile))
        {
            var solution = JsonNode.Parse(File.ReadAllText(solutionFile))!;
            game.Db.UpdateSolution(id, SolutionText.Compress(solution["solution"]!.ToJsonString()), (string?)solution["last_change"] ?? "", 1);
        }
    }

    private static JsonObject Row(int id) =>
        JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(Path, "levels", id + ".json")))!.AsObject();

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
