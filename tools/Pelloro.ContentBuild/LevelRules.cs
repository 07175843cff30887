/*
 * Decides whether one level file may be packaged, throwing a ContentException at the first rule it
 * breaks. Check must run first: it sets Id, keeps the level data and works out the board's bounds,
 * which OnBoard then tests each position against. CheckSolution relies on that kept data to
 * compare the recorded cuts with the star target. CheckSortOrders is static because it looks
 * across levels, and it is meant for levels that have already passed Check. The small readers at
 * the end share one convention: an absent or null value takes a default, while a value of the
 * wrong type is refused.
 */
using System.Text.Json.Nodes;

namespace Pelloro.ContentBuild;

/// <summary>
/// What a level file must satisfy to be packaged: a known stage, known kinds, colours and skins, every ball,
/// basket and obstacle on the board, a basket for every ball's colour, and a recorded solution its star target meets.
/// </summary>
public sealed class LevelRules(ContentFile level, IReadOnlyDictionary<int, ContentFile> stages)
{
    /// <summary>The board a level's camera shows when it fits its width: 540 × 960 pixels.</summary>
    public const float ScreenAspect = 960f / 540f;

    /// <summary>How many screens below the first a long level may reach; the camera follows its balls down.</summary>
    public const int LongLevelScreens = 4;

    private const float DefaultZoom = 40;
    /// <summary>
    /// IndexOf gives -1 for a missing name, and Enumerated yields no negative number, so a kind
    /// renamed in ContentNames alone would quietly switch off its rule in Check.
    /// </summary>
    private static readonly int RopeKind = ContentNames.Kind("Rope");
    private static readonly int ChainKind = ContentNames.Kind("Chain");
    private static readonly int MiniBallKind = ContentNames.Kind("MiniBall");

    public int Id { get; private set; }

    /// <summary>
    /// Empty until Check stores the level's leveldata; CheckSolution would read a star target of 0
    /// from it before then.
    /// </summary>
    private JsonObject _data = [];
    private float _halfWidth;
    private float _top;
    private float _bottom;

    public void Check()
    {
        Id = Int(level, level.Json, "id", "id");
        // Level 7 must be in 7.json; 007.json is refused, because the name is compared as text.
        if (Path.GetFileNameWithoutExtension(level.File) != Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            throw new ContentException(level.File, "id", "level " + Id + " is not in the file named after it");
        // A stage of 0 or less means the level belongs to no stage, so it is not looked up.
        int stage = OptionalInt(level.Json, "stage_id", "stage_id", 0);
        if (stage > 0 && !stages.ContainsKey(stage))
            throw new ContentException(level.File, "stage_id", "stage " + stage + " is not in " + ContentSource.StagesFile);
        // The result is dropped on purpose: the call is made so that a value that is not a number
        // throws. The star3 call further down does the same for integers.
        OptionalNumber(level.Json, "sort_order", "sort_order", 0);
        _data = level.Json["leveldata"] as JsonObject ?? throw new ContentException(level.File, "leveldata", "must be a level record");
        // The record may leave out its own id or carry 0; any other number has to match the
        // file's.
        int dataId = OptionalInt(_data, "level_id", "leveldata.level_id", 0);
        if (dataId != 0 && dataId != Id)
            throw new ContentException(level.File, "leveldata.level_id", "carries the record of level " + dataId);
        float zoom = OptionalNumber(_data, "zoomToFitWidth", "leveldata.zoomToFitWidth", DefaultZoom);
        if (zoom < 0)
            throw new ContentException(level.File, "leveldata.zoomToFitWidth", "must not be negative");
        // An explicit 0 counts as absent, which keeps the board from having no width.
        if (zoom == 0)
            zoom = DefaultZoom;
        // The origin is the board's centre and y grows upwards. A zoom of 40 gives x from -20 to
        // 20 and y from about -35.56 to 35.56; a long level adds four screens of 71.11 below, so
        // its bottom is -320. Any longLevel value but true leaves the level at one screen.
        _halfWidth = zoom / 2;
        _top = zoom * ScreenAspect / 2;
        _bottom = -_top - (_data["longLevel"] is JsonValue longLevel && longLevel.TryGetValue(out bool isLong) && isLong ? LongLevelScreens * 2 * _top : 0);
        OptionalInt(_data, "star3", "leveldata.star3", 0);

        // Every ball that passes the loop has a basket, so the balls' colours are also the basket
        // colours, which the mini balls are checked against later.
        var basketColors = new HashSet<int>();
        var balls = Array(_data, "ballItems", "leveldata.ballItems");
        for (int i = 0; i < balls.Count; i++)
        {
            string field = "leveldata.ballItems[" + i + "]";
            var ball = balls[i] as JsonObject ?? throw new ContentException(level.File, field, "must be a ball record");
            int color = Enumerated(ball, "ballColor", field + ".ballColor", ContentNames.BallColors, "ball colour");
            OnBoard(ball, "startPos", field + ".startPos", "ball");
            // Tested ahead of OnBoard, which would otherwise report a missing basket as a badly
            // formed point.
            if (ball["basketPos"] is null)
                throw new ContentException(level.File, field + ".basketPos", "the ball has no basket");
            OnBoard(ball, "basketPos", field + ".basketPos", "basket");
            basketColors.Add(color);
        }
        if (balls.Count == 0)
            throw new ContentException(level.File, "leveldata.ballItems", "the level has no ball");

        var obstacles = Array(_data, "obstacles", "leveldata.obstacles");
        for (int i = 0; i < obstacles.Count; i++)
        {
            string field = "leveldata.obstacles[" + i + "]";
            var obstacle = obstacles[i] as JsonObject ?? throw new ContentException(level.File, field, "must be an obstacle record");
            int kind = Enumerated(obstacle, "type", field + ".type", ContentNames.ObstacleKinds, "obstacle kind");
            if (ContentNames.MenuOnlyKinds.Contains(ContentNames.ObstacleKinds[kind]))
                throw new ContentException(level.File, field + ".type", ContentNames.ObstacleKinds[kind] + " belongs to the main menu, not to a level");
            // The child kind, skin and colour are checked whatever the obstacle's kind; left out,
            // each reads as 0, which is a known number.
            Enumerated(obstacle, "childType", field + ".childType", ContentNames.ObstacleKinds, "obstacle kind");
            Enumerated(obstacle, "skinType", field + ".skinType", ContentNames.Skins, "skin");
            int color = Enumerated(obstacle, "ballColor", field + ".ballColor", ContentNames.BallColors, "ball colour");
            OnBoard(obstacle, "pos", field + ".pos", ContentNames.ObstacleKinds[kind]);
            // Ropes and chains have a second end to keep on the board; for other kinds endPos is
            // not looked at.
            if (kind == RopeKind || kind == ChainKind)
                OnBoard(obstacle, "endPos", field + ".endPos", ContentNames.ObstacleKinds[kind] + "'s end");
            // With green (0) and blue (2) balls in the level, a yellow (1) mini ball is refused.
            // The balls have to be read before the obstacles for this to work.
            if (kind == MiniBallKind && !basketColors.Contains(color))
                throw new ContentException(level.File, field + ".ballColor", "a " + ContentNames.BallColors[color] + " mini ball has no basket of its colour");
        }
        // Comes last so that the checks above, which name the exact field, report first; a refusal
        // here can point no closer than leveldata.
        if (!LevelRecordLimits.Accepts(_data.ToJsonString(), out string refusal))
            throw new ContentException(level.File, "leveldata", refusal);
    }

    /// <summary>The recorded solution: at least one section, and no more cuts than the level's three-star target.</summary>
    public void CheckSolution(ContentFile solution)
    {
        var sections = (solution.Json["solution"] as JsonObject)?["sectionList"] as JsonArray;
        if (sections is null || sections.Count == 0)
            throw new ContentException(solution.File, "solution.sectionList", "the solution has no sections");
        // Each cut starts a new section, so three sections mean two cuts.
        int cuts = sections.Count - 1;
        int star3 = OptionalInt(_data, "star3", "leveldata.star3", 0);
        // A target below 1 is treated as 1: with star3 at 0, two sections (one cut) pass and three
        // sections (two cuts) do not.
        if (Math.Max(star3, 1) < cuts)
            throw new ContentException(level.File, "leveldata.star3", "the recorded solution makes " + cuts + " cuts, more than the three-star target " + star3);
    }

    /// <summary>Two levels of one stage at the same sort order would have no settled order between them.</summary>
    public static void CheckSortOrders(IEnumerable<ContentFile> levels)
    {
        var seen = new Dictionary<(int, double), ContentFile>();
        foreach (var level in levels)
        {
            int stage = OptionalIntOf(level, level.Json, "stage_id", "stage_id", 0);
            if (stage <= 0)
                continue;
            // A missing sort order counts as 0, so two levels of one stage that both leave it out
            // collide.
            double sort = level.Json["sort_order"] is JsonValue v && v.TryGetValue(out double d) ? d : 0;
            if (!seen.TryAdd((stage, sort), level))
                throw new ContentException(level.File, "sort_order", "stage " + stage + " already has " + seen[(stage, sort)].File + " at sort order " + sort);
        }
    }

    /// <summary>
    /// Fractions, quoted numbers and values beyond the int range are refused as well as missing
    /// ones.
    /// </summary>
    public static int Int(ContentFile file, JsonObject obj, string key, string field) =>
        obj[key] is JsonValue value && value.TryGetValue(out int number)
            ? number
            : throw new ContentException(file.File, field, "must be an integer");

    private static int OptionalIntOf(ContentFile file, JsonObject obj, string key, string field, int fallback) =>
        obj[key] is null ? fallback : Int(file, obj, key, field);

    private int OptionalInt(JsonObject obj, string key, string field, int fallback) => OptionalIntOf(level, obj, key, field, fallback);

    private float OptionalNumber(JsonObject obj, string key, string field, float fallback) =>
        obj[key] switch
        {
            null => fallback,
            JsonValue value when value.TryGetValue(out double number) => (float)number,
            _ => throw new ContentException(level.File, field, "must be a number"),
        };

    /// <summary>
    /// The number is an index into names, and an absent one is 0. With the three ball colours, 0 to
    /// 2 pass and 3 or -1 is refused.
    /// </summary>
    private int Enumerated(JsonObject obj, string key, string field, string[] names, string what)
    {
        int number = OptionalInt(obj, key, field, 0);
        return number >= 0 && number < names.Length
            ? number
            : throw new ContentException(level.File, field, "unknown " + what + " " + number);
    }

    private JsonArray Array(JsonObject obj, string key, string field) =>
        obj[key] switch
        {
            null => [],
            JsonArray array => array,
            _ => throw new ContentException(level.File, field, "must be a list"),
        };

    /// <summary>
    /// The point itself is required, but a missing x or y reads as 0. Positions exactly on an edge
    /// pass, and it is the point that is tested, not the object's size around it.
    /// </summary>
    private void OnBoard(JsonObject obj, string key, string field, string what)
    {
        var point = obj[key] as JsonObject ?? throw new ContentException(level.File, field, "must be a point with x and y");
        float x = OptionalNumber(point, "x", field + ".x", 0);
        float y = OptionalNumber(point, "y", field + ".y", 0);
        if (x < -_halfWidth || x > _halfWidth || y < _bottom || y > _top)
            throw new ContentException(level.File, field, "the " + what + " at (" + x + ", " + y + ") lies outside the level's bounds "
                + "x " + -_halfWidth + " to " + _halfWidth + ", y " + _bottom + " to " + _top);
    }
}
