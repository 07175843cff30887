/*
 * Answers five designer scripts on the data backend's double, so a test can log in, upload levels
 * and change them without a server. The constructor registers one handler per script; a request
 * first meets the fault set for its script, if there is one, and reaches the handler when that
 * gives no reply. Handlers check the caller and the input, then read or change the level and
 * solution rows that the data backend holds. One lock guards the accounts and this class's work on
 * those rows. Accounts must be added before a login or a change by that user can succeed.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Pelloro.TestSupport;

/// <summary>
/// The designer scripts of the backend double: login with e-mail, the level upload (a new level, a save as
/// url-encoded form, a submit as multipart form with "level.jpg"), the change of a level's state, the fetch of
/// one level and its rating statistics. Levels live in the <see cref="DataBackend"/>'s rows, so its two level
/// syncs see what the designer uploaded. Each script checks who asks: only a level's creator or an
/// administrator may change it, only an administrator may set it live. A test injects faults per script.
/// </summary>
public sealed class WizardBackend
{
    /// <summary>
    /// The script names key both the registration and the fault table, so a fault set under any
    /// other spelling is never looked up.
    /// </summary>
    public const string Login = "login_with_email.php";
    public const string Upload = "wizards/upload_level.php";
    public const string ChangeState = "wizards/change_level_state.php";
    public const string SpecificLevel = "wizards/get_specific_level.php";
    public const string FeedbackStats = "wizards/get_level_feedback_stats.php";

    /// <summary>The admin level bits the game reads: 2 administrator, 4 designer.</summary>
    public const int Admin = 2, Designer = 4;

    private readonly object _gate = new();
    /// <summary>
    /// Holds one fault per script: setting another for the same script replaces the first.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<BackendRequest, BackendReply?>> _faults = new();
    /// <summary>
    /// E-mails compare without regard to case, so adding the same address in other capitals
    /// replaces the account.
    /// </summary>
    private readonly Dictionary<string, Account> _accounts = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Read and raised under the lock, so two uploads at once cannot get the same id.
    /// </summary>
    private int _nextLevelId = 50001;
    /// <summary>
    /// Counts the stamps handed out; NextStamp adds it as seconds to the backend's time.
    /// </summary>
    private int _clock;

    public WizardBackend(DataBackend data)
    {
        // Must be set before the registrations below, which reach the double through it.
        Data = data;
        Register(Login, LoginReply, checksummed: true);
        Register(Upload, UploadReply, checksummed: false);
        Register(ChangeState, ChangeStateReply, checksummed: true);
        Register(SpecificLevel, SpecificLevelReply, checksummed: true);
        Register(FeedbackStats, FeedbackStatsReply, checksummed: true);
    }

    public DataBackend Data { get; }

    /// <summary>Screenshots received with submits, by level id.</summary>
    public ConcurrentDictionary<int, byte[]> Screenshots { get; } = new();

    /// <summary>Solutions received with uploads, by level id (the plain JSON text).</summary>
    public ConcurrentDictionary<int, string> UploadedSolutions { get; } = new();

    /// <summary>An account the login accepts. The double keeps only a hash of the password, as a backend should.</summary>
    public void AddAccount(string email, string password, int user_id, int adminLevel, string username)
    {
        lock (_gate)
            _accounts[email] = new Account(Hash(password), user_id, adminLevel, username);
    }

    /// <summary>Answers the script's requests that match <paramref name="when"/> with <paramref name="reply"/> instead, while set.</summary>
    public void Fault(string script, BackendReply reply, Func<BackendRequest, bool>? when = null) =>
        _faults[script] = r => when == null || when(r) ? reply : null;

    /// <summary>Answers with what <paramref name="reply"/> makes of the request (null: the normal answer).</summary>
    public void Fault(string script, Func<BackendRequest, BackendReply?> reply) => _faults[script] = reply;

    public void ClearFaults() => _faults.Clear();

    /// <summary>
    /// Returns a deep copy, so a test may read or edit it without touching the stored row; null
    /// when no row has the id.
    /// </summary>
    public JsonObject? LevelRow(int id)
    {
        lock (_gate)
            return Data.Levels.FirstOrDefault(l => (int)l["id"]! == id)?.DeepClone() as JsonObject;
    }

    /// <summary>Ratings players gave a level through the showroom's rating script.</summary>
    public void AddRating(int level_id, int rating) => Data.Ratings.Enqueue((level_id, rating));

    /// <summary>
    /// The fault is looked up at request time, so one set or cleared after construction takes
    /// effect on the next request. When a fault replies, the handler does not run and the rows stay
    /// unchanged.
    /// </summary>
    private void Register(string script, Func<BackendRequest, BackendReply> handler, bool checksummed) =>
        Data.Double.Handle(script, r => (_faults.TryGetValue(script, out var fault) ? fault(r) : null) ?? handler(r), checksummed);

    private static string Hash(string password) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(password)));

    /// <summary>
    /// Gives successive changes distinct, rising times even while the backend's time stands still:
    /// with that time at 12:00:00, the first stamp is 12:00:01 and the third 12:00:03. The
    /// backend's time must be in the Stamp format, or the parse throws.
    /// </summary>
    private string NextStamp()
    {
        int tick = Interlocked.Increment(ref _clock);
        return DateTime.ParseExact(Data.Now, DataBackend.Stamp, CultureInfo.InvariantCulture).AddSeconds(tick)
            .ToString(DataBackend.Stamp, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Searches the values because the accounts are keyed by e-mail, while the scripts other than
    /// login name the user by id. Null when the id is unknown.
    /// </summary>
    private Account? AccountOf(int user_id)
    {
        lock (_gate)
            return _accounts.Values.FirstOrDefault(a => a.UserId == user_id);
    }

    private static BackendReply Error(int code, string message) => BackendReply.Json(new JsonObject { ["error"] = code, ["message"] = message });

    private BackendReply LoginReply(BackendRequest r)
    {
        string email = r.Field("email") ?? "";
        string password = r.Field("password") ?? "";
        Account? account;
        lock (_gate)
            _accounts.TryGetValue(email, out account);
        // An unknown e-mail and a wrong password get the same reply.
        if (account == null || account.PasswordHash != Hash(password))
            return Error(1, "wrong e-mail or password");
        return BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["userinfo"] = new JsonObject
            {
                ["user_id"] = account.UserId.ToString(CultureInfo.InvariantCulture),
                ["admin_level"] = account.AdminLevel,
                ["last_active"] = Data.Now,
                ["no_ads"] = 0,
                ["username"] = account.Username,
                ["redeem_solutions"] = 0,
                ["levelstats"] = new JsonArray(),
            },
        });
    }

    private BackendReply UploadReply(BackendRequest r)
    {
        // Gathers the repeated field itself; once both values are known to be equal, it does not
        // matter which of them the read below returns.
        var userIds = r.Fields.Where(f => f.Key == "user_id").Select(f => f.Value).ToList();
        if (userIds.Count != 2 || userIds[0] != userIds[1])
            return Error(2, "user_id must be sent twice with the same value");
        int user_id = r.IntField("user_id");
        var account = AccountOf(user_id);
        // Either bit is enough: levels 2, 4 and 6 pass the mask of 6, while 1 and 8 do not.
        if (account == null || (account.AdminLevel & (Designer | Admin)) == 0)
            return Error(3, "not a designer");
        string leveldata = r.Field("leveldata") ?? "";
        // Empty text is parsed as JSON null, which is no object, so it gets error 4 instead of a
        // parse exception.
        if (JsonNode.Parse(leveldata.Length > 0 ? leveldata : "null") is not JsonObject)
            return Error(4, "leveldata is not a level record");
        string solution = r.Field("solution") ?? "";
        string zip = r.Field("solution_zip") ?? "";
        if (!ZipMatches(solution, zip))
            return Error(5, "solution_zip does not hold the solution");
        int level_id = r.IntField("level_id");
        lock (_gate)
        {
            // Level id 0 asks for a new level: the record is stored in state 0 and the reply
            // carries the id that later saves and submits must send.
            if (level_id == 0)
            {
                int id = _nextLevelId++;
                float sort = id;
                var row = DataBackend.Level(id, 0, sort, NextStamp(), state: 0, leveldata: leveldata, creator: user_id);
                Data.Levels.Add(row);
                return BackendReply.Json(new JsonObject { ["error"] = 0, ["level_id"] = id, ["sort_order"] = sort });
            }
            var level = Data.Levels.FirstOrDefault(l => (int)l["id"]! == level_id);
            if (level == null)
                return Error(6, "no such level");
            if ((int)level["creator"]! != user_id && (account.AdminLevel & Admin) == 0)
                return Error(7, "not your level");
            var screenshot = r.Files.FirstOrDefault(f => f.FieldName == "screenshot");
            int state;
            if (screenshot != null)
            {
                // The length test comes first so that the two leading JPEG bytes can be read. This
                // is the last refusal, and nothing has been written yet, so a refused upload
                // leaves the row as it was.
                if (screenshot.FileName != "level.jpg" || screenshot.Contents.Length < 4 || screenshot.Contents[0] != 0xFF || screenshot.Contents[1] != 0xD8)
                    return Error(8, "the screenshot is not a JPEG named level.jpg");
                Screenshots[level_id] = screenshot.Contents;
                state = 1;
                level["stage_id"] = -1;
            }
            else
            {
                // Without a screenshot this is a save: an integer new_state is taken, otherwise
                // the row keeps its state.
                state = r.Field("new_state") is { } s && int.TryParse(s, out int asked) ? asked : (int)level["state"]!;
            }
            // One stamp serves the row, the solution and the reply, so the three agree.
            string stamp = NextStamp();
            level["leveldata"] = leveldata;
            level["state"] = state;
            level["last_change"] = stamp;
            if (solution.Length > 0)
            {
                UploadedSolutions[level_id] = solution;
                // Removing the old row first keeps one solution per level; an upload without a
                // solution leaves the stored one in place.
                Data.Solutions.RemoveAll(x => (int)x["level_id"]! == level_id);
                Data.Solutions.Add(DataBackend.Solution(level_id, solution, stamp));
            }
            return BackendReply.Json(new JsonObject { ["error"] = 0, ["level_id"] = level_id, ["state"] = state, ["last_change"] = stamp });
        }
    }

    private static bool ZipMatches(string solution, string zip)
    {
        try
        {
            var bytes = Convert.FromBase64String(zip);
            // The first four bytes are a length, and the gzip data starts after them. Fewer than
            // four bytes make the count negative, which throws an ArgumentException caught below.
            using var gzip = new System.IO.Compression.GZipStream(new MemoryStream(bytes, 4, bytes.Length - 4), System.IO.Compression.CompressionMode.Decompress);
            using var reader = new StreamReader(gzip, Encoding.UTF8);
            // The length counts UTF-8 bytes, not characters: {"a":"é"} has 9 characters but needs
            // a length of 10.
            return reader.ReadToEnd() == solution && BitConverter.ToInt32(bytes, 0) == Encoding.UTF8.GetByteCount(solution);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or ArgumentException)
        {
            return false;
        }
    }

    private BackendReply ChangeStateReply(BackendRequest r)
    {
        int user_id = r.IntField("user_id");
        int level_id = r.IntField("level_id");
        int state = r.IntField("state");
        var account = AccountOf(user_id);
        lock (_gate)
        {
            var level = Data.Levels.FirstOrDefault(l => (int)l["id"]! == level_id);
            if (account == null || level == null)
                return Error(6, "no such level or user");
            bool admin = (account.AdminLevel & Admin) != 0;
            // Tested before ownership, so a creator without the administrator bit who asks for
            // state 2 gets error 9, not 7.
            if (state == 2 && !admin)
                return Error(9, "only an administrator sets a level live");
            if ((int)level["creator"]! != user_id && !admin)
                return Error(7, "not your level");
            level["state"] = state;
            if (state == 2)
            {
                level["stage_id"] = -1;
                level["live_date"] = Data.Now;
            }
            // The reply's last_sync equals the row's last_change, while live_date takes the
            // backend's time without the added seconds.
            string stamp = NextStamp();
            level["last_change"] = stamp;
            return BackendReply.Json(new JsonObject { ["error"] = 0, ["last_sync"] = stamp });
        }
    }

    private BackendReply SpecificLevelReply(BackendRequest r)
    {
        int id = r.IntField("level_id");
        // The rows are cloned because a JSON node can have only one parent: a stored row put into
        // one reply could not go into the next. An unknown id gives an empty array with error 0.
        lock (_gate)
            return BackendReply.Json(new JsonObject
            {
                ["error"] = 0,
                ["levels"] = new JsonArray(Data.Levels.Where(l => (int)l["id"]! == id).Select(l => (JsonNode)l.DeepClone()).ToArray()),
            });
    }

    private BackendReply FeedbackStatsReply(BackendRequest r)
    {
        int id = r.IntField("level_id");
        // The average of an empty list would throw, so no ratings give 0. The field sum_rating
        // carries the number of ratings, not their total: ratings 3 and 5 give an average of 4 and
        // a sum_rating of 2.
        var ratings = Data.Ratings.Where(x => x.level_id == id).Select(x => x.rating).ToList();
        return BackendReply.Json(new JsonObject
        {
            ["error"] = 0,
            ["avg_rating"] = ratings.Count > 0 ? ratings.Average() : 0,
            ["sum_rating"] = ratings.Count,
        });
    }

    private sealed record Account(string PasswordHash, int UserId, int AdminLevel, string Username);
}
