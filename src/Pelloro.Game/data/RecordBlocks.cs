using System.Text.Json;

namespace Pelloro;

/// <summary>
/// Where the records of a reply's rows are kept from the moment they are read until they are stored: as UTF-8, one
/// after another in blocks of a megabyte, instead of a text each. A reply of a thousand records of 24 KB would
/// otherwise hold 48 MB of texts from its first row to its commit; each collection the worker's garbage sets off in
/// the meantime copies them to an older generation with every thread stopped, the main thread with them. Blocks this
/// large live outside the generations that are copied. A block is never written again once passed: each thread
/// fills one of its own and starts a new one when it is full, and the rows that point into a block keep it alive.
/// </summary>
internal static class RecordBlocks
{
    private const int BlockSize = 1 << 20;

    // A record of more than this takes a block of its own size, so a full block wastes at most a quarter of itself.
    private const int Largest = BlockSize / 4;

    [ThreadStatic]
    private static byte[]? _block;

    [ThreadStatic]
    private static int _used;

    /// <summary>
    /// The string value the reader stands on, unescaped into a block. A text that is not UTF-8 or holds half a surrogate
    /// pair throws, with the reader still on it, as <see cref="Utf8JsonReader.GetString"/> does; the row is refused for it
    /// as for any other text of the row (see <see cref="ReplyValue.UnreadableText"/>).
    /// </summary>
    public static ReadOnlyMemory<byte> Copy(ref Utf8JsonReader reader)
    {
        // Unescaping never makes a text longer.
        var (block, at) = Reserve(reader.ValueSpan.Length);
        var length = reader.CopyString(block.AsSpan(at, reader.ValueSpan.Length));
        return Commit(block, at, length);
    }

    private static (byte[] Block, int At) Reserve(int most)
    {
        if (most > Largest)
            return (GC.AllocateUninitializedArray<byte>(most), 0);
        if (_block == null || _used + most > _block.Length)
        {
            _block = GC.AllocateUninitializedArray<byte>(BlockSize);
            _used = 0;
        }
        return (_block, _used);
    }

    private static ReadOnlyMemory<byte> Commit(byte[] block, int at, int length)
    {
        if (block == _block)
            _used += length;
        return block.AsMemory(at, length);
    }
}
