using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Pelloro;

/// <summary>
/// The two text forms of a stored solution: its JSON, or the compressed form (Base64 of a 4-byte
/// little-endian byte count followed by the gzip stream of the JSON's UTF-8 bytes).
/// </summary>
public static class SolutionText
{
    // Far above any recorded solution; a larger claim is a broken or hostile text, not a solution.
    public const int MaxJsonBytes = 16 * 1024 * 1024;

    public static bool IsJson(string? text) => text != null && text.StartsWith('{');

    public static string Compress(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        using var buffer = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        buffer.Write(length);
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(bytes);
        return Convert.ToBase64String(buffer.ToArray());
    }

    /// <summary>The JSON inside a compressed text; false with a reason for anything malformed.</summary>
    public static bool TryDecompress(string text, out string json, out string error)
    {
        json = "";
        if (!TryInflate(text, out var bytes, out error))
            return false;
        json = Encoding.UTF8.GetString(bytes);
        return true;
    }

    // The JSON's UTF-8 bytes, which the reader takes as they are: a level's solution is read at every build of
    // the level, and a text of it would be made only to be turned back into these bytes.
    private static bool TryInflate(string text, out byte[] bytes, out string error)
    {
        bytes = [];
        byte[] data;
        try
        {
            data = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            error = "not Base64";
            return false;
        }
        if (data.Length < 4)
        {
            error = "too short for a length prefix";
            return false;
        }
        var declared = BinaryPrimitives.ReadInt32LittleEndian(data);
        if (declared < 0 || declared > MaxJsonBytes)
        {
            error = "declared length " + declared + " is out of range";
            return false;
        }
        var inflated = new byte[declared];
        try
        {
            using var gzip = new GZipStream(new MemoryStream(data, 4, data.Length - 4), CompressionMode.Decompress);
            var read = 0;
            while (read < declared)
            {
                var n = gzip.Read(inflated, read, declared - read);
                if (n == 0)
                    break;
                read += n;
            }
            if (read != declared || gzip.ReadByte() != -1)
            {
                error = "declared length " + declared + " does not match the stream";
                return false;
            }
        }
        catch (InvalidDataException e)
        {
            error = "broken gzip stream: " + e.Message;
            return false;
        }
        bytes = inflated;
        error = "";
        return true;
    }

    /// <summary>The solution held by a stored text in either form; null when there is none or it is unreadable.</summary>
    public static Solution? Decode(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            if (IsJson(text))
                return RecordJson.FromJson<Solution>(text);
            if (!TryInflate(text, out var json, out var error))
            {
                Log.Error("Could not decompress solution: " + error);
                return null;
            }
            return RecordJson.FromJson<Solution>(json);
        }
        catch (JsonException e)
        {
            Log.Error("Could not parse solution json: " + e.Message);
            return null;
        }
    }
}
