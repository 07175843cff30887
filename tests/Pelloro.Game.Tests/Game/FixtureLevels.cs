using System.Text.Json.Nodes;

namespace Pelloro.Game.Tests.Game;

/// <summary>
/// The tests' own levels, written as the content folder writes levels (Fixtures/levels/&lt;id&gt;.json), so that tests
/// about the game's pieces do not hang on the levels the game ships.
/// </summary>
public static class FixtureLevels
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels");

    /// <summary>Writes the fixture level into the host's content database, in its stage and at its sort order, and opens it.</summary>
    public static void Add(LevelHost game, int id)
    {
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(Folder, id + ".json")))!.AsObject();
        var data = RecordJson.FromJson<LevelData>(file["leveldata"]!.ToJsonString())!;
        game.AddLevel(id, data, (int)file["stage_id"]!, (float)file["sort_order"]!);
    }
}
