/*
 * Checks how solution texts are read and written in two forms: plain JSON, and base64 over a
 * four-byte little-endian length followed by a gzip stream. Decode takes either form and returns
 * null for what it cannot read, while Compress and TryDecompress convert between the two. Packed
 * builds compressed texts whose length or payload is wrong, which BadTexts feeds to the malformed
 * cases. Positions and angles are stored as whole hundredths.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Pelloro.Game.Tests.Data;

public class SolutionTextTests
{
    /// <summary>
    /// Key order and the lack of spaces matter, because the writer's output is compared with this
    /// text character by character.
    /// </summary>
    private const string Example =
        "{\"sectionList\":[{\"playbackFrames\":[{\"pList\":[{\"item\":0,\"i\":1,\"x\":1250,\"y\":-320,\"z\":400,\"ax\":0,\"ay\":0,\"az\":9025,\"action\":0}]}],"
        + "\"dragList\":[{\"x\":1000,\"y\":2500},{\"x\":1050,\"y\":2480}]}]}";

    /// <summary>
    /// Stored numbers are hundredths: x 1250 reads as 12.5, az 9025 as 90.25 degrees, and the
    /// second drag point 1050, 2480 as 10.5, 24.8.
    /// </summary>
    [Fact]
    public void TheJsonFormReadsAndWritesFieldByField()
    {
        var solution = SolutionText.Decode(Example)!;
        var entry = solution.sectionList[0].playbackFrames[0].pList[0];
        Assert.Equal((PlaybackItem.ball, 1, new Vector3(12.5f, -3.2f, 4f), 90.25f), (entry.item, entry.i, entry.ToVector3(), entry.ToEulerAngle().Z));
        Assert.Equal(new Vector2(10.5f, 24.8f), solution.sectionList[0].dragList[1].ToVector2());
        Assert.Equal(Example, RecordJson.ToJson(solution));
    }

    [Theory]
    [InlineData(Example)]
    [InlineData("{\"sectionList\":[{\"playbackFrames\":[],\"dragList\":[{\"x\":1,\"y\":2}]}],\"note\":\"Ünïcödé ✂ 切る\"}")]
    public void TheCompressedFormRoundTripsAnyText(string json)
    {
        var compressed = SolutionText.Compress(json);
        Assert.True(SolutionText.TryDecompress(compressed, out var back, out _));
        Assert.Equal(json, back);
        var bytes = Convert.FromBase64String(compressed);
        // The prefix counts UTF-8 bytes, not characters; the second case has non-ASCII text, for
        // which the two differ.
        Assert.Equal(Encoding.UTF8.GetByteCount(json), BinaryPrimitives.ReadInt32LittleEndian(bytes));
        Assert.Equal(new byte[] { 0x1f, 0x8b }, bytes[4..6]);
    }

    [Fact]
    public void AnEmptyTextCompressesToAGzipMemberOfItsOwn()
    {
        var compressed = SolutionText.Compress("");

        var bytes = Convert.FromBase64String(compressed);
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(bytes));
        Assert.True(bytes.Length >= 4 + 18, "a gzip member has a 10-byte header and an 8-byte trailer");
        // The gzip magic number, then 8 for the deflate method.
        Assert.Equal(new byte[] { 0x1f, 0x8b, 8 }, bytes[4..7]);
        // The trailer: the CRC-32 and the length of nothing are both 0.
        Assert.Equal(new byte[8], bytes[^8..]);
        // Read back with the platform's own reader, past the four-byte prefix, so the check does
        // not rest on TryDecompress alone.
        using var gzip = new GZipStream(new MemoryStream(bytes, 4, bytes.Length - 4), CompressionMode.Decompress);
        using var back = new MemoryStream();
        gzip.CopyTo(back);
        Assert.Equal(0, back.Length);
        Assert.True(SolutionText.TryDecompress(compressed, out var json, out _));
        Assert.Equal("", json);
    }

    /// <summary>
    /// Solutions are compared through their JSON, which covers the contents of the nested lists.
    /// </summary>
    [Fact]
    public void BothFormsDecodeToTheSameSolution()
    {
        Assert.Equal(RecordJson.ToJson(SolutionText.Decode(Example)), RecordJson.ToJson(SolutionText.Decode(SolutionText.Compress(Example))));
        Assert.Null(SolutionText.Decode(""));
        Assert.Null(SolutionText.Decode(null));
    }

    /// <summary>
    /// Unknown keys are skipped whatever they hold, and missing ones stay at their defaults. A
    /// quoted, fractional or null value, or one beyond 32 bits such as 3000000000, makes the whole
    /// solution unreadable, not just its entry.
    /// </summary>
    [Theory]
    [InlineData("{\"note\":{\"a\":[1,2]},\"x\":7,\"extra\":[3]}", true)]
    [InlineData("{}", true)]
    [InlineData("{\"x\":\"7\"}", false)]
    [InlineData("{\"x\":7.5}", false)]
    [InlineData("{\"action\":null}", false)]
    [InlineData("{\"i\":3000000000}", false)]
    public void AnEntryTakesItsKnownKeysAndRefusesValuesThatAreNotWholeNumbers(string entry, bool readable)
    {
        var text = "{\"sectionList\":[{\"playbackFrames\":[{\"pList\":[" + entry + "]}]}]}";
        foreach (var form in new[] { text, SolutionText.Compress(text) })
        {
            var solution = SolutionText.Decode(form);
            Assert.Equal(readable, solution != null);
            // Skipped when the solution was refused. Otherwise x is 7 only where the entry sets
            // it, and the untouched fields show their defaults.
            if (solution?.sectionList[0].playbackFrames[0].pList[0] is { } read)
                Assert.Equal((entry.Contains("\"x\":7") ? 7 : 0, 0, PlaybackAction.Default), (read.x, read.y, read.action));
        }
    }

    /// <summary>
    /// Writes the declared length as given, without comparing it to the payload, so a test can make
    /// the two disagree. The gzip stream is disposed before the buffer is read, since its last
    /// block and trailer are written only then.
    /// </summary>
    private static string Packed(int declared, byte[] payload, bool gzip = true)
    {
        using var buffer = new MemoryStream();
        var prefix = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, declared);
        buffer.Write(prefix);
        if (gzip)
            using (var z = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
                z.Write(payload);
        else
            buffer.Write(payload);
        return Convert.ToBase64String(buffer.ToArray());
    }

    /// <summary>
    /// Each row pairs a label, which the test ignores, with a text. The last row is sound as a
    /// container, four declared bytes and four unpacked, so it can fail only as JSON.
    /// </summary>
    public static TheoryData<string, string> BadTexts
    {
        get
        {
            var json = Encoding.UTF8.GetBytes(Example);
            return new()
            {
                { "not base64", "%%% not base64 %%%" },
                { "too short", Convert.ToBase64String(new byte[] { 1, 2 }) },
                { "negative length", Packed(-5, json) },
                { "over 16 MiB", Packed(16 * 1024 * 1024 + 1, json) },
                { "length too large", Packed(json.Length + 10, json) },
                { "length too small", Packed(json.Length - 10, json) },
                { "no gzip stream", Packed(json.Length, json, gzip: false) },
                { "gzip of something else", Packed(4, Encoding.UTF8.GetBytes("nope")) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void AMalformedCompressedTextIsNoSolution(string _, string text)
    {
        // Either step may do the refusing: the container when it is unpacked, or Decode when the
        // unpacked text is no solution.
        Assert.False(SolutionText.TryDecompress(text, out _, out var error) && SolutionText.Decode(text) != null);
        Assert.Null(SolutionText.Decode(text));
        Assert.NotNull(error);
    }

    /// <summary>
    /// An explicit null, as a list or inside one, refuses the whole solution and logs an error,
    /// unlike a list that is simply left out.
    /// </summary>
    [Theory]
    [InlineData("{\"sectionList\":null}")]
    [InlineData("{\"sectionList\":[null]}")]
    [InlineData("{\"sectionList\":[{\"playbackFrames\":null,\"dragList\":[]}]}")]
    [InlineData("{\"sectionList\":[{\"playbackFrames\":[],\"dragList\":null}]}")]
    [InlineData("{\"sectionList\":[{\"playbackFrames\":[],\"dragList\":[null]}]}")]
    [InlineData("{\"sectionList\":[{\"playbackFrames\":[null],\"dragList\":[]}]}")]
    [InlineData("{\"sectionList\":[{\"playbackFrames\":[{\"pList\":null}],\"dragList\":[]}]}")]
    [InlineData("{\"sectionList\":[{\"playbackFrames\":[{\"pList\":[null]}],\"dragList\":[]}]}")]
    public void ValidJsonWithANullListOrEntryIsNoSolutionInEitherForm(string json)
    {
        Assert.Null(SolutionText.Decode(json));
        Assert.Null(SolutionText.Decode(SolutionText.Compress(json)));
        Assert.Contains(Log.Lines, line => line.Type == LogType.Error && line.Text.StartsWith("Solution json has no ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Absent keys leave empty lists rather than null, so callers can loop over them without a
    /// check.
    /// </summary>
    [Fact]
    public void ListsLeftOutOfTheJsonStayEmpty()
    {
        var solution = SolutionText.Decode("{\"sectionList\":[{}]}")!;
        Assert.Empty(solution.sectionList[0].playbackFrames);
        Assert.Empty(solution.sectionList[0].dragList);
    }

    /// <summary>
    /// Cutting differs from rounding: -0.999 becomes -99, where rounding would give -100, and
    /// -0.009 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-0.009f, 0, 0f)]
    [InlineData(-0.999f, -99, -0.99f)]
    [InlineData(12.345f, 1234, 12.34f)]
    public void ValuesAreKeptInWholeHundredthsCutTowardsZero(float value, int stored, float read)
    {
        var drag = new DragPos(new Vector2(value, 0));
        Assert.Equal(stored, drag.x);
        // Compared to five decimals, as dividing the stored hundredths need not give the exact
        // float.
        Assert.Equal(read, drag.ToVector2().X, 5);
    }
}
