using System.Text;
using System.Text.Json;

namespace Pelloro.ContentBuild;

/// <summary>
/// Where in a JSON text that does not parse the fault lies, as a field path ("leveldata.ballItems[0]"): the text
/// is read token by token up to the fault, keeping the property or element each open object or list is at.
/// </summary>
public static class JsonFaultPath
{
    private sealed class Level(bool list)
    {
        public bool List { get; } = list;
        public string? Property { get; set; }
        public int Index { get; set; } = -1;
    }

    public static string Of(string text)
    {
        var levels = new List<Level>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        try
        {
            while (reader.Read())
            {
                var top = levels.Count > 0 ? levels[^1] : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        top!.Property = reader.GetString();
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        if (top is { List: true })
                            top.Index++;
                        levels.Add(new Level(reader.TokenType == JsonTokenType.StartArray));
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        levels.RemoveAt(levels.Count - 1);
                        break;
                    default:
                        if (top is { List: true })
                            top.Index++;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The reader stops at the fault; the open objects and lists say where it is.
        }
        var path = new StringBuilder();
        foreach (var level in levels)
        {
            if (level.List && level.Index >= 0)
                path.Append('[').Append(level.Index).Append(']');
            else if (!level.List && level.Property != null)
                path.Append(path.Length > 0 ? "." : "").Append(level.Property);
        }
        return path.ToString();
    }
}
