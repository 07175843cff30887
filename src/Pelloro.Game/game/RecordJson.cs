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
        Converters = { new Vector2Converter(), new SolutionPlaybackConverter() },
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record read from <paramref name="json"/>; null for empty or unreadable text.</summary>
    public static T? FromJson<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>The record read from UTF-8 <paramref name="json"/>; null for empty or unreadable text.</summary>
    public static T? FromJson<T>(ReadOnlySpan<byte> json) where T : class
    {
        if (json.Trim(" \t\r\n"u8).IsEmpty)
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
                bool x = reader.ValueTextEquals("x"u8), y = !x && reader.ValueTextEquals("y"u8);
                reader.Read();
                if (x)
                    result.X = reader.GetSingle();
                else if (y)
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

    /// <summary>
    /// A recorded entry, the record a solution holds by the thousand: read field by field instead of through the
    /// serializer's general object path, which costs a level build several milliseconds. The form is the general
    /// one's: its fields by name in declaration order, enums as numbers, unknown keys skipped.
    /// </summary>
    private sealed class SolutionPlaybackConverter : JsonConverter<SolutionPlayback>
    {
        public override SolutionPlayback? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
                return null;
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException("a recorded entry must be an object");
            var entry = new SolutionPlayback();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName)
                    throw new JsonException("a recorded entry's key is missing");
                if (reader.ValueTextEquals("item"u8))
                    entry.item = (PlaybackItem)Number(ref reader);
                else if (reader.ValueTextEquals("i"u8))
                    entry.i = Number(ref reader);
                else if (reader.ValueTextEquals("x"u8))
                    entry.x = Number(ref reader);
                else if (reader.ValueTextEquals("y"u8))
                    entry.y = Number(ref reader);
                else if (reader.ValueTextEquals("z"u8))
                    entry.z = Number(ref reader);
                else if (reader.ValueTextEquals("ax"u8))
                    entry.ax = Number(ref reader);
                else if (reader.ValueTextEquals("ay"u8))
                    entry.ay = Number(ref reader);
                else if (reader.ValueTextEquals("az"u8))
                    entry.az = Number(ref reader);
                else if (reader.ValueTextEquals("action"u8))
                    entry.action = (PlaybackAction)Number(ref reader);
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            return entry;
        }

        private static int Number(ref Utf8JsonReader reader)
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
                throw new JsonException("a recorded entry's value must be a whole number");
            return value;
        }

        public override void Write(Utf8JsonWriter writer, SolutionPlayback value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("item", (int)value.item);
            writer.WriteNumber("i", value.i);
            writer.WriteNumber("x", value.x);
            writer.WriteNumber("y", value.y);
            writer.WriteNumber("z", value.z);
            writer.WriteNumber("ax", value.ax);
            writer.WriteNumber("ay", value.ay);
            writer.WriteNumber("az", value.az);
            writer.WriteNumber("action", (int)value.action);
            writer.WriteEndObject();
        }
    }
}
