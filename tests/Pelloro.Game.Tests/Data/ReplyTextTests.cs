using System.Text;
using System.Text.Json;

namespace Pelloro.Game.Tests.Data;

/// <summary>A reply's text kept as a slice of its body reads, at each use, as the JSON reader reads it, or is refused as it refuses it.</summary>
public class ReplyTextTests
{
    // The text as the reply wrote it between its quotes, and why its use is refused (null when it reads).
    [Theory]
    [InlineData("plain text, no escape", null)]
    [InlineData("{\\\"balls\\\":[{\\\"x\\\":1.5}],\\\"name\\\":\\\"\\\"}", null)]
    [InlineData("\\\\ \\/ \\b \\f \\n \\r \\t \\\"", null)]
    [InlineData("a \\\\u0041 that is no escape, and one: \\u0041", null)]
    [InlineData("\\u00e9\\u20ac\\u0000 and é € as they stand", null)]
    [InlineData("a pair \\ud83d\\ude00 and one as it stands: 😀", null)]
    [InlineData("\\\"at the end\\\"", null)]
    [InlineData("half \\ud800 a pair", "holds half a surrogate pair")]
    [InlineData("a high half \\ud83d\\n then no low one", "holds half a surrogate pair")]
    [InlineData("a high half at the end \\ud83d", "holds half a surrogate pair")]
    [InlineData("a low half first \\ude00\\ud83d", "holds half a surrogate pair")]
    [InlineData("two highs \\ud83d\\ud83d", "holds half a surrogate pair")]
    public void ATextReadsAsTheReaderReadsIt(string written, string? refused)
    {
        var body = Encoding.UTF8.GetBytes("{\"t\":\"" + written + "\"}");
        var (text, expected) = Take(body);

        var read = text.Use(utf8 => Encoding.UTF8.GetString(utf8.Span), why => "refused: " + why);

        Assert.Equal(refused == null ? expected : "refused: " + refused, read);
    }

    [Fact]
    public void BytesThatAreNoUtf8AreRefusedEscapedOrNot()
    {
        byte[][] cases = [[.. "plain "u8, 0xFF], [.. "escaped \\\" "u8, 0xC3]];
        foreach (var written in cases)
        {
            byte[] body = [.. "{\"t\":\""u8, .. written, .. "\"}"u8];
            var (text, _) = Take(body);
            Assert.Equal("refused: is not valid UTF-8", text.Use(_ => "read", why => "refused: " + why));
        }
    }

    // The text of the reply's one field, taken as a row's reader takes it, and as the reader itself reads it.
    private static (ReplyText Text, string? Read) Take(byte[] body)
    {
        ReplyText.Body = body;
        try
        {
            var reader = new Utf8JsonReader(body);
            while (reader.TokenType != JsonTokenType.String)
                reader.Read();
            var text = ReplyText.Take(ref reader);
            string? read;
            try
            {
                read = reader.GetString();
            }
            catch (InvalidOperationException)
            {
                read = null;
            }
            return (text, read);
        }
        finally
        {
            ReplyText.Body = ReadOnlyMemory<byte>.Empty;
        }
    }
}
