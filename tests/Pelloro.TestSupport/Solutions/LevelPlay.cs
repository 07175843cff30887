using System.Numerics;
using System.Text.Json.Nodes;

namespace Pelloro.TestSupport;

/// <summary>
/// How a packaged level is played for its recording, as content/plays/&lt;id&gt;.json writes it: each cut's frames of
/// waiting before the finger goes down and the line it draws in board units, with a note of what it cuts. Beside
/// its cuts a play may name dangers: wrong ways a player may try, each meeting a part of the level, that must not
/// solve it with three stars. Only the checks read them; the recording plays the cuts alone.
/// </summary>
public static class LevelPlay
{
    /// <summary>A wrong way a player may try: the part of the level it meets, in words, and its cuts.</summary>
    public sealed record Danger(string Part, IReadOnlyList<ScriptedCut> Cuts);

    public static string File(string content, int id) => Path.Combine(content, "plays", id + ".json");

    public static IReadOnlyList<ScriptedCut> Read(string path) => Cuts(Play(path)["cuts"]!.AsArray());

    /// <summary>The play's dangers; none when it names none.</summary>
    public static IReadOnlyList<Danger> Dangers(string path) =>
        Play(path)["dangers"] is JsonArray dangers
            ? dangers.Select(node => new Danger((string?)node!["part"] ?? "", Cuts(node["cuts"]!.AsArray()))).ToList()
            : [];

    private static JsonObject Play(string path) => JsonNode.Parse(System.IO.File.ReadAllText(path))!.AsObject();

    private static List<ScriptedCut> Cuts(JsonArray cuts) => cuts.Select(node =>
    {
        var cut = node!.AsObject();
        return new ScriptedCut((int)cut["wait"]!, Point(cut["from"]!), Point(cut["to"]!));
    }).ToList();

    private static Vector2 Point(JsonNode node) => new((float)node["x"]!, (float)node["y"]!);
}
