/*
 * Checks the VXPostServer.Post overload that takes a reader delegate, which turns the reply's
 * bytes into a typed PostReply before the callback runs. NameReply is a minimal reader that also
 * records its thread, and PostAndWait posts, pumps and returns what the callback received. The
 * last test calls ReplyRows.Read directly, without a backend, to check how single rows are
 * accepted or refused.
 */
using System.Text;
using System.Text.Json;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Framework;

/// <summary>Replies read from their bytes on the worker that received them, handed over on the main thread.</summary>
public class ReplyReadingTests : BackendFixture
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    private sealed class NameReply : PostReply
    {
        public int ReadOnThread;
        public string Name = "";

        public static NameReply Read(ReadOnlySpan<byte> body)
        {
            // Records the thread here because the reader, unlike the callback, is expected to run
            // elsewhere.
            var reply = new NameReply { ReadOnThread = Environment.CurrentManagedThreadId };
            // The lambda is entered with the reader on a property name and must leave it at the
            // end of that property's value. It never sets error, which PostReply fills in itself.
            reply.ReadObject(body, (ref Utf8JsonReader reader) =>
            {
                // Compared before Read, which moves on to the value and loses the name.
                var isName = reader.ValueTextEquals("name"u8);
                reader.Read();
                if (isName)
                    reply.Name = reader.GetString() ?? "";
                // Steps over a nested object or array; on a plain value it does nothing.
                reader.Skip();
            });
            return reply;
        }
    }

    /// <summary>
    /// When no callback runs, the result keeps its initial nulls and thread 0.
    /// </summary>
    private (NameReply? Reply, WebPost? Request, int Thread) PostAndWait(BackendReply answer)
    {
        Backend.Reply("read.php", answer);
        (NameReply? Reply, WebPost? Request, int Thread) got = (null, null, 0);
        VXPostServer.Post(Backend.BaseUrl + "read.php", new WWWFormWithChecksum(), NameReply.Read,
            (reply, request, _) => got = (reply, request, Environment.CurrentManagedThreadId), null);
        // The second condition ends the wait for replies that are never handed over.
        Assert.True(Pump(() => got.Reply != null || SceneObject.Find("Post read.php") == null));
        return got;
    }

    [Fact]
    public void TheReaderRunsOffTheMainThreadAndTheCallerGetsItsRowsAndTheBytesOnIt()
    {
        var (reply, request, thread) = PostAndWait(BackendReply.RawJson("{\"error\":0,\"name\":\"Zoë & co\"}"));
        Assert.NotNull(reply);
        Assert.Equal("Zoë & co", reply.Name);
        Assert.NotEqual(_mainThread, reply.ReadOnThread);
        Assert.Equal(_mainThread, thread);
        Assert.Equal("{\"error\":0,\"name\":\"Zoë & co\"}", Encoding.UTF8.GetString(request!.Body.Span));
        Assert.Equal("{\"error\":0,\"name\":\"Zoë & co\"}", request.Text);
    }

    /// <summary>
    /// The last column is the start of the expected log message, or null where the reply must be
    /// dropped silently.
    /// </summary>
    public static TheoryData<string, BackendReply, string?> Unhanded => new()
    {
        { "ignored", BackendReply.RawJson("{\"error\":-1000,\"name\":\"x\"}"), null },
        { "error as text", BackendReply.RawJson("{\"error\":\"0\",\"name\":\"x\"}"), "Could not parse json:{\"error\":\"0\"" },
        { "trailing junk", BackendReply.RawJson("{\"error\":0} {}"), "Could not parse json:{\"error\":0} {}" },
        { "an array", BackendReply.RawJson("[1,2]"), "Could not parse json:[1,2]" },
        { "a page", BackendReply.PlainTextPage(), "Could not parse json:<html>" },
    };

    [Theory]
    [MemberData(nameof(Unhanded))]
    public void AReplyThatIsNotAReadableObjectOrSaysIgnoreReachesNoCaller(string _, BackendReply answer, string? logged)
    {
        var (reply, _, _) = PostAndWait(answer);
        Assert.Null(reply);
        if (logged != null)
            Assert.True(Logged(logged));
        else
            Assert.False(Logged("Could not parse json:"));
    }

    /// <summary>
    /// 3.0 is accepted as 3 and null counts as 0, and the properties after a null error are still
    /// read.
    /// </summary>
    [Fact]
    public void AWholeNumberWrittenAsARealOrNullReadsAsTheError()
    {
        var (reply, _, _) = PostAndWait(BackendReply.RawJson("{\"error\":3.0}"));
        Assert.Equal(3, reply!.error);
        (reply, _, _) = PostAndWait(BackendReply.RawJson("{\"error\":null,\"name\":\"n\"}"));
        Assert.Equal((0, "n"), (reply!.error, reply.Name));
    }

    /// <summary>
    /// The mark becomes the bytes EF BB BF in front of the opening brace, which Utf8JsonReader
    /// doesn't accept by itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void RowsAreReadInReplyOrderWithOrWithoutAByteOrderMark(string mark)
    {
        var text = mark + "{\"error\":0,\"status\":1,\"last_sync\":\"s\",\"solutions\":["
            + "{\"level_id\":5,\"solution\":\"a\",\"last_change\":\"c\"}, 7 ,{\"level_id\":\"x\"},{\"level_id\":3,\"solution\":\"b\"}]}";
        var reply = ReplyRows<LocalDB.LevelSolution>.Read(Encoding.UTF8.GetBytes(text), "solutions", LocalDB.LevelSolution.FromReply);
        Assert.True(reply.IsReadable);
        Assert.Equal([(5, "a"), (3, "b")], reply.Rows.Select(r => (r.level_id, r.solution)));
        // Row numbers count from zero over the whole array: 7 is row 1 and the object with
        // level_id "x" is row 2. Neither stops row 3 from being read. Only the 7-character prefix
        // is compared, leaving the reason's wording free.
        Assert.Equal(["row 1: ", "row 2: "], reply.Refused.Select(r => r[..7]));
    }
}
