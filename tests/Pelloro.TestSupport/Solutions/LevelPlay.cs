using System.Numerics;
using System.Text.Json.Nodes;

namespace Pelloro.TestSupport;

/// <summary>
/// How a packaged level is played for its recording, as content/plays/&lt;id&gt;.json writes it: each cut's frames of
/// waiting before the finger goes down and the line it draws in board units, with a note of what it cuts.
/// </summary>
public static class LevelPlay
{
    public static string File(string content, int id) => Path.Combine(content, "plays", id + ".json");

    public static IReadOnlyList<ScriptedCut> Read(string path)
    {
        var play = JsonNode.Parse(System.IO.File.ReadAllText(path))!.AsObject();
        return play["cuts"]!.AsArray().Select(node =>
        {
            var cut = node!.AsObject();
            return new ScriptedCut((int)cut["wait"]!, Point(cut["from"]!), Point(cut["to"]!));
        }).ToList();
    }

    private static Vector2 Point(JsonNode node) => new((float)node["x"]!, (float)node["y"]!);
}
