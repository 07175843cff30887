using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Framework;

/// <summary>
/// Every kind of post ends, as a failure, against a reply that never ends, one over the cap and a server that
/// never answers; the reply cap and the time-out are small settings here, so the frames step until it has.
/// </summary>
public class PostLimitTests : BackendFixture
{
    private const int Cap = 256 * 1024;

    private readonly StreamMeter _meter = new();

    // The server that never answers holds its answer at a gate never opened; the time-out runs on a clock the
    // test moves on once the request is held there.
    private readonly ManualClock _clock = new();

    public PostLimitTests()
    {
        Settings.Override(WebPostLimits.ReplyBytesSetting, Cap.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Settings.Override(WebPostLimits.TimeoutSetting, "0.3");
    }

    public enum Kind { Checksummed, Unchecksummed, Editor }

    private sealed class Outcome
    {
        public bool Succeeded;
        public string? Failure;
    }

    // Each kind's failure path as its callers see it; the unchecksummed twin has none and only logs.
    private Outcome Post(Kind kind, string script)
    {
        var outcome = new Outcome();
        string url = Backend.BaseUrl + script;
        switch (kind)
        {
            case Kind.Checksummed:
                VXPostServer.Post(url, new WWWFormWithChecksum(), (_, _, _) => outcome.Succeeded = true, (request, _) => outcome.Failure = request.Error);
                break;
            case Kind.Unchecksummed:
                VXPostServerNoChksum.Post(url, new WebForm(), (_, _, _) => outcome.Succeeded = true);
                break;
            default:
                EditorPost.Post(url, new WWWFormWithChecksum(), _ => outcome.Succeeded = true, why => outcome.Failure = why);
                break;
        }
        return outcome;
    }

    private BackendReply Reply(string fault) => fault switch
    {
        "endless" => BackendReply.Endless(_meter),
        "announced over the cap" => BackendReply.OfSize(Cap + 1, announced: true),
        "chunked over the cap" => BackendReply.OfSize(Cap + 1, announced: false),
        _ => BackendReply.RawJson("{\"error\":0}"),
    };

    public static TheoryData<Kind, string, string> Faults()
    {
        var data = new TheoryData<Kind, string, string>();
        foreach (Kind kind in Enum.GetValues<Kind>())
        {
            data.Add(kind, "endless", "larger than the " + Cap + " bytes");
            data.Add(kind, "announced over the cap", "larger than the " + Cap + " bytes");
            data.Add(kind, "chunked over the cap", "larger than the " + Cap + " bytes");
            data.Add(kind, "never answers", "no whole reply within 0.3 s");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void APostPastTheCapOrTheTimeOutEndsAsAFailure(Kind kind, string fault, string why)
    {
        bool checksummed = kind != Kind.Unchecksummed;
        Backend.Reply("script.php", Reply(fault), checksummed);
        var silence = fault == "never answers" ? Backend.Hold("script.php") : null;

        Outcome outcome;
        WebPost.TimeOutClock = _clock;
        try
        {
            outcome = Post(kind, "script.php");
            bool timedOut = false;
            Assert.True(Pump(() =>
            {
                if (silence is { Held: > 0 } && !timedOut)
                {
                    _clock.Advance(TimeSpan.FromSeconds(0.3));
                    timedOut = true;
                    // The answer still counts as held at the gate; the post's own outcome is what comes next.
                    FramePump.Settle(() => 0);
                }
                return SceneObject.Find("Post script.php") is null && SceneObject.Find("Post") is null;
            }), "the post never ended");
        }
        finally
        {
            WebPost.TimeOutClock = TimeProvider.System;
        }

        Assert.False(outcome.Succeeded);
        if (kind == Kind.Unchecksummed)
            Assert.Null(outcome.Failure);
        else
            Assert.Contains(why, outcome.Failure);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void AnEndlessReplyIsReadOnlyToTheCapAndTheServerSeesTheGameHangUp()
    {
        Settings.Override(WebPostLimits.TimeoutSetting, "600");
        Backend.Reply("sync_levels.php", BackendReply.Endless(_meter));
        long sentBefore = Backend.SocketBytes;
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        Outcome outcome = Post(Kind.Checksummed, "sync_levels.php");
        Assert.True(Pump(() => outcome.Failure is not null));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        Assert.Contains("larger than the " + Cap + " bytes", outcome.Failure);
        // The failed post hangs up, which ends the stream on the double's side.
        Assert.True(_meter.WaitForEnd(TimeSpan.FromMinutes(2)), $"the game never hung up: the endless reply still runs after {_meter.Bytes} bytes");
        // What the double wrote meanwhile went into socket buffers; the game's memory did not grow with it.
        Assert.True(allocated < 16 * Cap + (8 << 20), $"{allocated} bytes allocated for a reply capped at {Cap}");
        long sent = Backend.SocketBytes - sentBefore;
        Assert.True(sent < 64 << 20, $"{sent} bytes went out before the game hung up");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReplyOfExactlyTheCapIsRead(bool announced)
    {
        Backend.Reply("script.php", BackendReply.OfSize(Cap, announced));
        Outcome outcome = Post(Kind.Checksummed, "script.php");
        Assert.True(Pump(() => outcome.Succeeded || outcome.Failure is not null));
        Assert.True(outcome.Succeeded, outcome.Failure);
    }

    // A value that truncates to no bytes or no time at all would fail every post; the least that still counts is kept.
    [Theory]
    [InlineData(WebPostLimits.ReplyBytesSetting, "-5", "not a positive number")]
    [InlineData(WebPostLimits.ReplyBytesSetting, "many", "not a positive number")]
    [InlineData(WebPostLimits.ReplyBytesSetting, "0.5", "less than one byte")]
    [InlineData(WebPostLimits.TimeoutSetting, "1e-300", "less than one millisecond")]
    [InlineData(WebPostLimits.TimeoutSetting, "0.0004", "less than one millisecond")]
    [InlineData(WebPostLimits.TimeoutSetting, "NaN", "not a positive number")]
    public void ASettingThatIsNoPositiveNumberOrRoundsToNothingKeepsTheDefaultAndSaysSo(string key, string value, string why)
    {
        Settings.Override(key, value);
        var limits = WebPostLimits.FromSettings();
        Assert.Equal(key == WebPostLimits.ReplyBytesSetting, limits.ReplyBytes == WebPostLimits.Default.ReplyBytes);
        Assert.Equal(key == WebPostLimits.TimeoutSetting, limits.Timeout == WebPostLimits.Default.Timeout);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains(key + " is \"" + value + "\", " + why, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(WebPostLimits.ReplyBytesSetting, "1")]
    [InlineData(WebPostLimits.TimeoutSetting, "0.001")]
    public void TheLeastValueThatCountsIsTaken(string key, string value)
    {
        Settings.Override(key, value);
        var limits = WebPostLimits.FromSettings();
        Assert.Equal(key == WebPostLimits.ReplyBytesSetting ? (1L, 0.3) : (Cap, 0.001), (limits.ReplyBytes, limits.Timeout.TotalSeconds));
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Error);
    }
}
