using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Pelloro;

/// <summary>
/// A long text of a reply's row (a level's record) kept as the reply's own bytes, a slice of its body, from the moment
/// it is read until it is stored: no copy of it is made on the way, as a reply of a thousand records of 24 KB would
/// otherwise make 24 MB of them, and each collection the worker's garbage sets off in the meantime stops the main thread
/// with the rest. A text sent with escapes (a record's every quote is one) keeps its quotes and escapes and is unescaped
/// each time it is used, into a buffer lent for that use. A text read from anything but a reply's body is copied.
/// </summary>
internal readonly struct ReplyText
{
    // The body of the reply being read on this thread (see PostReply.ReadObject), which the texts of its rows point into.
    [ThreadStatic]
    internal static ReadOnlyMemory<byte> Body;

    // The text's UTF-8 as it stands, or, when escaped, the JSON string as the reply wrote it, quotes included.
    private readonly ReadOnlyMemory<byte> _bytes;
    private readonly bool _escaped;

    private ReplyText(ReadOnlyMemory<byte> bytes, bool escaped)
    {
        _bytes = bytes;
        _escaped = escaped;
    }

    public static ReplyText Empty => default;

    /// <summary>The string value the reader stands on, taken as it stands in the body being read, or copied when the reader reads no body.</summary>
    public static ReplyText Take(ref Utf8JsonReader reader)
    {
        var start = reader.TokenStartIndex;
        var length = reader.ValueSpan.Length;
        var body = Body.Span;
        // The reader stands on the string's opening quote, so its text ends before the closing one.
        if (!reader.HasValueSequence && start + length + 2 <= body.Length && length > 0
            && Unsafe.AreSame(ref MemoryMarshal.GetReference(reader.ValueSpan), ref Unsafe.AsRef(in body[(int)start + 1])))
        {
            return reader.ValueIsEscaped
                ? new ReplyText(Body.Slice((int)start, length + 2), escaped: true)
                : new ReplyText(Body.Slice((int)start + 1, length), escaped: false);
        }
        var copy = GC.AllocateUninitializedArray<byte>(length);
        return new ReplyText(copy.AsMemory(0, reader.CopyString(copy)), escaped: false);
    }

    /// <summary>
    /// Lends the text as UTF-8 to <paramref name="use"/>, for that call only; when it cannot be taken (bytes that are not
    /// UTF-8, an escape of half a surrogate pair), tells <paramref name="unreadable"/> why, as the reader would.
    /// </summary>
    public T Use<T>(Func<ReadOnlyMemory<byte>, T> use, Func<string, T> unreadable)
    {
        if (!_escaped)
            return System.Text.Unicode.Utf8.IsValid(_bytes.Span) ? use(_bytes) : unreadable("is not valid UTF-8");
        var lent = ArrayPool<byte>.Shared.Rent(_bytes.Length);
        try
        {
            var reader = new Utf8JsonReader(_bytes.Span);
            reader.Read();
            int length;
            try
            {
                length = reader.CopyString(lent);
            }
            catch (InvalidOperationException)
            {
                return unreadable(ReplyValue.UnreadableText(ref reader) ?? "cannot be read");
            }
            return System.Text.Unicode.Utf8.IsValid(lent.AsSpan(0, length)) ? use(lent.AsMemory(0, length)) : unreadable("is not valid UTF-8");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(lent);
        }
    }
}
