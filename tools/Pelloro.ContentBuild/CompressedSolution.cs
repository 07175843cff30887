using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Pelloro.ContentBuild;

/// <summary>
/// The compressed text form the game stores solutions in (Base64 of the UTF-8 length as 4 little-endian bytes and
/// the gzip stream), so the packaged database ships solutions as the game itself would have stored them.
/// </summary>
public static class CompressedSolution
{
    public static string Of(string json)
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
}
