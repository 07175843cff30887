using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelloro;

/// <summary>
/// The JSON form of the game's plain records (levels, solutions): public fields by name in
/// declaration order, enums as numbers, 2-vectors as {"x","y"}, compact. A key missing from the text
/// keeps the value the record's constructor gave it.
/// </summary>
public static class RecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Converters = { new Vector2Converter() },
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record read from <paramref name="json"/>; null for empty or unreadable text.</summary>
    public static T? FromJson<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException("a 2-vector must be an object");
            var result = Vector2.Zero;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var key = reader.GetString();
                reader.Read();
                if (key == "x")
                    result.X = reader.GetSingle();
                else if (key == "y")
                    result.Y = reader.GetSingle();
                else
                    reader.Skip();
            }
            return result;
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }
}
