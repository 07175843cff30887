using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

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
            return Utf8.IsValid(_bytes.Span) ? use(_bytes) : unreadable(NotUtf8);
        // Unescaping never makes a text longer.
        var lent = ArrayPool<byte>.Shared.Rent(_bytes.Length);
        try
        {
            var length = Unescape(_bytes.Span[1..^1], lent, out var why);
            return why == null && Utf8.IsValid(lent.AsSpan(0, length)) ? use(lent.AsMemory(0, length)) : unreadable(why ?? NotUtf8);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(lent);
        }
    }

    private const string NotUtf8 = "is not valid UTF-8";

    // The reply's reader has already taken the text for a well-formed JSON string, so every escape in it is one of JSON's
    // and a \u escape has its four hexadecimal digits; what the reader leaves to the text's use, and this tells, is an
    // escape of half a surrogate pair. A record escapes every quote it holds, a few bytes apart: the runs between escapes
    // are found by the vectorised search and copied whole, where a reader made for each use went through the text twice.
    private static int Unescape(ReadOnlySpan<byte> text, Span<byte> into, out string? why)
    {
        why = null;
        var written = 0;
        while (true)
        {
            var run = text.IndexOf((byte)'\\');
            if (run < 0)
            {
                text.CopyTo(into[written..]);
                return written + text.Length;
            }
            text[..run].CopyTo(into[written..]);
            written += run;
            var escape = text[run + 1];
            if (escape != 'u')
            {
                into[written++] = escape switch
                {
                    (byte)'b' => (byte)'\b',
                    (byte)'f' => (byte)'\f',
                    (byte)'n' => (byte)'\n',
                    (byte)'r' => (byte)'\r',
                    (byte)'t' => (byte)'\t',
                    _ => escape,
                };
                text = text[(run + 2)..];
                continue;
            }
            var code = Hex(text[(run + 2)..]);
            text = text[(run + 6)..];
            if (char.IsHighSurrogate((char)code) && text.Length >= 6 && text[0] == '\\' && text[1] == 'u' && char.IsLowSurrogate((char)Hex(text[2..])))
            {
                code = char.ConvertToUtf32((char)code, (char)Hex(text[2..]));
                text = text[6..];
            }
            else if (char.IsSurrogate((char)code))
            {
                why = "holds half a surrogate pair";
                return written;
            }
            written += new Rune(code).EncodeToUtf8(into[written..]);
        }
    }

    private static int Hex(ReadOnlySpan<byte> digits) =>
        int.Parse(digits[..4], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
