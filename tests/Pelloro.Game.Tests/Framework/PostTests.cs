/*
 * Drives VXPostServer and its twin VXPostServerNoChksum against the fixture's backend double,
 * checking what is sent, which callback runs, on which thread and frame, and what is logged.
 * Replies and gates are set up before the post so that the request finds them in place; frames are
 * then pumped, since replies are handed over as frames advance. A post's scene object lives until
 * the post ends, so its disappearance marks completion even where no callback runs. The private
 * Post helper records callbacks in an Outcome, which tests compare with Backend.Requests and the
 * log.
 */
using System.Text;
using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Framework;

public class PostTests : BackendFixture
{
    /// <summary>
    /// Captured while the test instance is built. The thread checks rely on the test body, which
    /// pumps the frames, running on this same thread.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Filled in by the callbacks of one post. Both flags staying false is a result in its own
    /// right: the reply reached no callback.
    /// </summary>
    private sealed class Outcome
    {
        public JsonNode? Reply;
        public bool Succeeded;
        public bool Failed;
        /// <summary>
        /// Starts true and is only ever and-ed, so one callback on another thread leaves it false
        /// for good. If no callback runs it stays true and proves nothing.
        /// </summary>
        public bool OnMainThread = true;
        public bool Any => Succeeded || Failed;
    }

    /// <summary>
    /// Returns before any callback has run; callers must pump frames before reading the outcome.
    /// The base address and script are joined without a separator, so a base address has to end in
    /// a slash.
    /// </summary>
    private Outcome Post(string script, WWWFormWithChecksum form, string? baseUrl = null)
    {
        var outcome = new Outcome();
        VXPostServer.Post((baseUrl ?? Backend.BaseUrl) + script, form,
            (reply, _, _) =>
            {
                outcome.Reply = reply;
                outcome.Succeeded = true;
                outcome.OnMainThread &= Environment.CurrentManagedThreadId == _mainThread;
            },
            (_, _) =>
            {
                outcome.Failed = true;
                outcome.OnMainThread &= Environment.CurrentManagedThreadId == _mainThread;
            });
        return outcome;
    }

    /// <summary>
    /// Lower-case hex over the UTF-8 bytes, the form the VXchksum header is compared in. "Å"
    /// therefore counts as the two bytes C3 85.
    /// </summary>
    private static string Md5(string text) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// One form, two encodings: the body is escaped, while the checksum is taken over the unescaped
    /// pairs followed by the secret. Escaping before hashing would change the digest for "msg" and
    /// "name" here.
    /// </summary>
    [Fact]
    public void FieldsTravelInOrderEscapedWhileTheChecksumCoversThemRaw()
    {
        Backend.Reply("signin.php", BackendReply.Json(new { error = 0, status = 1 }));
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", "42");
        form.AddField("country_code", "SE");
        form.AddField("msg", "a&b=c d");
        form.AddField("name", "Åsa Öberg ☃");
        // A repeated name is added, not replaced: both values are sent in their original places,
        // and looking the name up later gives the last one, "DE".
        form.AddField("country_code", "DE");
        form.AddField("level_id", -1);

        Outcome outcome = Post("signin.php", form);
        // The scene object exists as soon as Post returns, before a frame has been pumped.
        Assert.NotNull(SceneObject.Find("Post signin.php"));
        Assert.True(Pump(() => outcome.Any));

        Assert.True(outcome.Succeeded);
        Assert.True(outcome.OnMainThread);
        BackendRequest request = Assert.Single(Backend.Requests);
        Assert.Equal(
            [new("user_id", "42"), new("country_code", "SE"), new("msg", "a&b=c d"), new("name", "Åsa Öberg ☃"), new("country_code", "DE"), new("level_id", "-1")],
            request.Fields);
        // Space becomes "+", "&" becomes %26 and "=" becomes %3D, so the value "a&b=c d" can't be
        // split into extra fields. Non-ASCII characters are escaped byte by byte from UTF-8.
        Assert.Equal("user_id=42&country_code=SE&msg=a%26b%3Dc+d&name=%C3%85sa+%C3%96berg+%E2%98%83&country_code=DE&level_id=-1", request.RawBody);
        Assert.Equal(Md5("user_id=42&country_code=SE&msg=a&b=c d&name=Åsa Öberg ☃&country_code=DE&level_id=-1" + TestSecret), request.Headers["VXchksum"]);
        Assert.True(request.ChecksumValid);
        Assert.Equal("application/json", request.Headers["Content-Type"]);

        Assert.Equal("DE", form.GetFieldStringValue("country_code"));
        Assert.Equal(-1, form.GetFieldIntValue("level_id"));
        // A missing field reads as 0 instead of throwing, so 0 alone doesn't tell a caller that
        // the field was sent.
        Assert.Equal(0, form.GetFieldIntValue("never_added"));
        Assert.True(Pump(() => SceneObject.Find("Post signin.php") is null));
    }

    /// <summary>
    /// With no fields the hashed text is the secret by itself, and the header is still sent.
    /// </summary>
    [Fact]
    public void AnEmptyFormSendsAnEmptyBodyWithTheChecksumOfTheKeyAlone()
    {
        Backend.Reply("sync_app_config.php", BackendReply.Json(new { error = 0 }));
        Outcome outcome = Post("sync_app_config.php", new WWWFormWithChecksum());
        Assert.True(Pump(() => outcome.Any));
        BackendRequest request = Assert.Single(Backend.Requests);
        Assert.Equal("", request.RawBody);
        Assert.Equal(Md5(TestSecret), request.Headers["VXchksum"]);
        Assert.True(outcome.Succeeded);
    }

    /// <summary>
    /// Success runs the success callback and Failure the fail callback plus a log line. Unparsed
    /// only logs, and Dropped neither calls back nor logs.
    /// </summary>
    public enum Path { Success, Failure, Unparsed, Dropped }

    /// <summary>
    /// Each name selects an arm of the switch or one of the conditions in the test below. A name
    /// matched by neither would quietly get the plain error 0 reply, so a new row needs its own
    /// handling there.
    /// </summary>
    public static TheoryData<string, Path> Faults => new()
    {
        { "server error", Path.Failure },
        { "plain text page", Path.Unparsed },
        { "malformed json", Path.Unparsed },
        { "json array", Path.Unparsed },
        { "error -1000", Path.Dropped },
        { "error 3", Path.Success },
        { "no error key", Path.Success },
        { "refused connection", Path.Failure },
        { "wrong checksum key", Path.Failure },
        { "unsupported address", Path.Failure },
    };

    /// <summary>
    /// "error 3" expects Success: a non-zero error code in a readable object is still a reply for
    /// the caller to interpret. Only -1000 is held back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void EachReplyReachesItsPath(string fault, Path expected)
    {
        string baseUrl = Backend.BaseUrl;
        // The last three faults take the default arm, because what goes wrong for them lies in the
        // address or the key and not in the reply.
        BackendReply reply = fault switch
        {
            "server error" => BackendReply.ServerError(),
            "plain text page" => BackendReply.PlainTextPage(),
            "malformed json" => BackendReply.MalformedJson(),
            "json array" => BackendReply.RawJson("[1,2]"),
            "error -1000" => BackendReply.Ignored(),
            "error 3" => BackendReply.Json(new { error = 3 }),
            "no error key" => BackendReply.Json(new { status = 1 }),
            _ => BackendReply.Json(new { error = 0 }),
        };
        Backend.Reply("script.php", reply);
        if (fault == "refused connection")
            baseUrl = BackendDouble.RefusedBaseUrl();
        if (fault == "unsupported address")
            baseUrl = "ftp://127.0.0.1/";
        // Must be overridden before the post, so that the checksum is made with a key the backend
        // doesn't share. The request then fails although the scripted reply is error 0.
        if (fault == "wrong checksum key")
            Settings.Override(VXPostServer.SecretSetting, "ffffffffffffffffffffffffffffffff");
        var form = new WWWFormWithChecksum();
        form.AddField("level_id", 1009);

        Outcome outcome = Post("script.php", form, baseUrl);
        // Waits for the scene object and not for outcome.Any, which would never turn true for the
        // Unparsed and Dropped rows.
        Assert.True(Pump(() => SceneObject.Find("Post script.php") is null), "the post never finished");

        // Comparing with a boolean also proves absence: an Unparsed row must leave both callbacks
        // uncalled, and a Success row must log neither message.
        Assert.Equal(expected == Path.Success, outcome.Succeeded);
        Assert.Equal(expected == Path.Failure, outcome.Failed);
        Assert.True(outcome.OnMainThread);
        Assert.Equal(expected == Path.Failure, Logged("Failed with error:"));
        Assert.Equal(expected == Path.Unparsed, Logged("Could not parse json:"));
        // The failure line carries the full address followed by the fields as a query, here
        // "?level_id=1009", although the fields travelled in the body.
        if (expected == Path.Failure)
            Assert.Contains(Log.Lines, l => l.Text.Contains("VXPOSTServer->Post: " + baseUrl + "script.php</color>?level_id=1009\nFailed with error:", StringComparison.Ordinal));
    }

    [Fact]
    public void AHeldReplyKeepsThePostOpenAndIsHandledInTheFrameAfterItIsLetGo()
    {
        Backend.Reply("script.php", BackendReply.Json(new { error = 0 }));
        // The gate has to be in place before the post, or the reply could get through unheld.
        BackendGate gate = Backend.Hold("script.php");
        Outcome outcome = Post("script.php", new WWWFormWithChecksum());
        Assert.True(Pump(() => gate.Held == 1));

        // The request is already at the backend, so these 120 frames show that waiting alone
        // neither completes nor fails the post.
        StepFrames(120);
        Assert.False(outcome.Any);
        Assert.NotNull(SceneObject.Find("Post script.php"));

        gate.Open();
        // A single frame must be enough once the gate opens; pumping until done would hide a delay
        // of several frames.
        StepFrames(1);
        Assert.True(outcome.Succeeded);
        // Still one request, so the long wait didn't cause a resend.
        Assert.Single(Backend.Requests);
    }

    [Fact]
    public void AWatcherIsPostingWhileItsRequestIsOutAndTellsAFailureFromAReply()
    {
        Backend.Reply("script.php", BackendReply.Json(new { error = 3 }));
        BackendGate gate = Backend.Hold("script.php");
        Outcome answered = Post("script.php", new WWWFormWithChecksum());
        // Taken now because the object can no longer be found by name once the post has finished,
        // while the watcher's state is read after that.
        VXPostObject watcher = SceneObject.Find("Post script.php")!.GetComponent<VXPostObject>()!;
        // Still idle straight after Post: the state becomes posting only once frames have run.
        Assert.Equal(VXPostObject.State.idle, watcher.state);
        Assert.True(Pump(() => gate.Held == 1));
        Assert.Equal(VXPostObject.State.posting, watcher.state);
        gate.Open();
        Assert.True(Pump(() => answered.Any));
        // Error 3 leads back to idle and not to failed, because the failed state stands for a
        // request without a usable answer, as with the refused connection below.
        Assert.Equal(VXPostObject.State.idle, watcher.state);

        Outcome refused = Post("signin.php", new WWWFormWithChecksum(), BackendDouble.RefusedBaseUrl());
        VXPostObject failing = SceneObject.Find("Post signin.php")!.GetComponent<VXPostObject>()!;
        Assert.True(Pump(() => refused.Failed));
        Assert.Equal(VXPostObject.State.failed, failing.state);
    }

    /// <summary>
    /// Building the watcher directly is enough for the log line and the stored form. No frame is
    /// stepped, so the empty request list shows that construction itself sends nothing.
    /// </summary>
    [Fact]
    public void AWatcherMadeWithItsRequestLogsItsAddressAndHoldsTheForm()
    {
        var form = new WWWFormWithChecksum();
        form.AddField("level_id", 1009);
        var watcher = new VXPostObject(Backend.BaseUrl + "get_solution.php", form);
        Assert.True(Logged("VXPostObject:" + Backend.BaseUrl + "get_solution.php"));
        Assert.Equal((Backend.BaseUrl + "get_solution.php", 1009), (watcher.url, watcher.form.GetFieldIntValue("level_id")));
        Assert.Empty(Backend.Requests);
    }

    /// <summary>
    /// Three replies are released at once. With a limit of 2 they are handled as 2 then 1; with 5,
    /// all three fit in one frame.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 1, 1 })]
    [InlineData(2, new[] { 2, 1 })]
    [InlineData(5, new[] { 3 })]
    public void RepliesThatArriveTogetherAreHandledAFixedNumberPerFrame(int perFrame, int[] perConsecutiveFrame)
    {
        ReplyPacing.RepliesPerFrame = perFrame;
        Backend.Reply("script.php", BackendReply.Json(new { error = 0 }));
        BackendGate gate = Backend.Hold("script.php");
        var frames = new List<int>();
        for (int i = 0; i < 3; i++)
            VXPostServer.Post(Backend.BaseUrl + "script.php", new WWWFormWithChecksum(), (_, _, _) => frames.Add(Time.FrameCount), null);
        Assert.True(Pump(() => gate.Held == 3));

        gate.Open();
        Assert.True(Pump(() => frames.Count == 3));
        // Groups come out in order of first appearance, so the counts follow the order of the
        // frames.
        Assert.Equal(perConsecutiveFrame, frames.GroupBy(f => f).Select(g => g.Count()));
        // Rules out empty frames in between: for the counts 2 and 1 the first and last frame
        // numbers must differ by exactly 1.
        Assert.Equal(perConsecutiveFrame.Length, frames[^1] - frames[0] + 1);
    }

    /// <summary>
    /// The reply is malformed, yet no parse message appears: with no callback to serve, the body
    /// isn't reported as unreadable. The same reply with callbacks does log.
    /// </summary>
    [Fact]
    public void PostsWithoutCallbacksAreSentAndForgotten()
    {
        Backend.Reply("log_to_db.php", BackendReply.MalformedJson());
        var form = new WWWFormWithChecksum();
        form.AddField("msg", "FS Shown");
        VXPostServer.Post(Backend.BaseUrl + "log_to_db.php", form);
        Assert.True(Pump(() => SceneObject.Find("Post log_to_db.php") is null));
        Assert.Equal("FS Shown", Assert.Single(Backend.Requests).Field("msg"));
        Assert.False(Logged("Could not parse json:"));
    }

    /// <summary>
    /// The server error is scripted to force a failure line that includes the fields. The user id
    /// and password are masked by field name, while the email stays readable.
    /// </summary>
    [Fact]
    public void LogLinesMaskTheCredentialsAndNeverShowTheKey()
    {
        Backend.Reply("login_with_email.php", BackendReply.ServerError());
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", "7788123");
        form.AddField("email", "designer@example.com");
        form.AddField("password", "hunter2-secret");
        Outcome outcome = Post("login_with_email.php", form);
        Assert.True(Pump(() => outcome.Any));

        Assert.Contains(Log.Lines, l => l.Text.Contains("?user_id=***&email=designer@example.com&password=***", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("7788123", StringComparison.Ordinal)
            || l.Text.Contains("hunter2", StringComparison.Ordinal) || l.Text.Contains(TestSecret, StringComparison.Ordinal));
        // The backend still receives the real values.
        Assert.Equal("hunter2-secret", Assert.Single(Backend.Requests).Field("password"));
    }

    [Fact]
    public void TheUnchecksummedTwinUploadsAMultipartFormWhole()
    {
        // The backend double must be told not to expect a checksum, since the twin sends no
        // VXchksum header.
        Backend.Reply("wizards/upload_screenshot.php", BackendReply.Ignored(), checksummed: false);
        byte[] picture = new byte[300_000];
        // A fixed seed gives the same bytes on every run, so a mismatch can be reproduced.
        new Random(5).NextBytes(picture);
        var form = new WebForm();
        form.AddField("user_id", "12");
        form.AddField("level_id", 1009);
        form.AddBinaryData("screenshot", picture, "level.jpg", "image/jpg");
        JsonNode? received = null;

        VXPostServerNoChksum.Post(Backend.BaseUrl + "wizards/upload_screenshot.php", form, (reply, _, _) => received = reply);
        Assert.True(Pump(() => received is not null));

        BackendRequest request = Assert.Single(Backend.Requests);
        Assert.False(request.Headers.ContainsKey("VXchksum"));
        Assert.StartsWith("multipart/form-data", request.Headers["Content-Type"]);
        // Ordinary fields and the picture are separate parts of the multipart body; the integer
        // 1009 arrives as text.
        Assert.Equal([new("user_id", "12"), new("level_id", "1009")], request.Fields);
        BackendFile file = Assert.Single(request.Files);
        Assert.Equal(("screenshot", "level.jpg", "image/jpg"), (file.FieldName, file.FileName, file.ContentType));
        Assert.Equal(picture, file.Contents);
        // The twin hands over every reply, the backend's "ignore" included.
        Assert.Equal(-1000, (int)received!["error"]!);
    }

    [Fact]
    public void TheTwinLogsAFailureAndHandsItToTheFailActionAlone()
    {
        var form = new WebForm();
        form.AddField("level_id", 1009);
        bool succeeded = false;
        WebForm? failed = null;
        VXPostServerNoChksum.Post(BackendDouble.RefusedBaseUrl() + "wizards/upload_level.php", form,
            (_, _, _) => succeeded = true, (_, sent) => failed = sent);
        // The twin's scene object is called just "Post", without the script name. The watcher is
        // fetched before pumping because the object is gone afterwards.
        VXPostObjectNoChksum watcher = SceneObject.Find("Post")!.GetComponent<VXPostObjectNoChksum>()!;
        Assert.True(Pump(() => SceneObject.Find("Post") is null));
        Assert.False(succeeded);
        // The fail action receives the very form that was posted, not a copy, so a caller can
        // reuse it.
        Assert.Same(form, failed);
        Assert.Equal(VXPostObjectNoChksum.State.failed, watcher.state);
        Assert.True(Logged("Failed with error:"));
    }

    /// <summary>
    /// Without a fail action the failure shows only in the log; the success callback must not be
    /// used in its place.
    /// </summary>
    [Fact]
    public void TheTwinOnlyLogsAFailure()
    {
        var form = new WebForm();
        form.AddField("level_id", 1009);
        bool called = false;
        VXPostServerNoChksum.Post(BackendDouble.RefusedBaseUrl() + "wizards/upload_level.php", form, (_, _, _) => called = true);
        Assert.True(Pump(() => SceneObject.Find("Post") is null));
        Assert.False(called);
        Assert.True(Logged("Failed with error:"));
    }
}
