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

    // The stream writes nothing at all for no input, which no gzip reader accepts: the member of an empty text is
    // the header, one empty final block and a trailer of CRC-32 0 and length 0 (RFC 1951, 1952).
    private static readonly byte[] EmptyGzipMember = [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    public static bool IsJson(string? text) => text != null && text.StartsWith('{');

    public static string Compress(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        using var buffer = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        buffer.Write(length);
        if (bytes.Length == 0)
            buffer.Write(EmptyGzipMember);
        else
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
        Solution? solution;
        try
        {
            if (IsJson(text))
                solution = RecordJson.FromJson<Solution>(text);
            else if (TryInflate(text, out var json, out var error))
                solution = RecordJson.FromJson<Solution>(json);
            else
            {
                Log.Error("Could not decompress solution: " + error);
                return null;
            }
        }
        catch (JsonException e)
        {
            Log.Error("Could not parse solution json: " + e.Message);
            return null;
        }
        if (solution != null && MissingPart(solution) is { } missing)
        {
            Log.Error("Solution json has no " + missing + "; it is no solution");
            return null;
        }
        return solution;
    }

    // Valid JSON may still hold null for a list or an entry; a hint would throw on it half-way through its start.
    private static string? MissingPart(Solution solution)
    {
        if (solution.sectionList == null)
            return "section list";
        for (int s = 0; s < solution.sectionList.Count; s++)
        {
            var section = solution.sectionList[s];
            if (section == null)
                return "section " + s;
            if (section.playbackFrames == null)
                return "frame list in section " + s;
            if (section.dragList == null)
                return "drag list in section " + s;
            if (section.dragList.Contains(null!))
                return "drag point in section " + s;
            foreach (var frame in section.playbackFrames)
            {
                if (frame?.pList == null)
                    return "frame entries in section " + s;
                if (frame.pList.Contains(null!))
                    return "entry in a frame of section " + s;
            }
        }
        return null;
    }
}
