using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Pelloro;

/// <summary>
/// What a level record from outside (a backend row, a designer's edit, a content file) must stay within before
/// it is built: a bounded text, no empty entries, finite numbers on a generous board, and bounded counts of
/// everything the build multiplies. The counts lie several times above the busiest packaged level (its figure
/// in brackets), and the busiest record inside all of them at once still builds and steps its frames in time.
/// A record it refuses is never built; a value that the build clamps itself (a ball's radius, a pack's rows)
/// is left to that clamp.
/// </summary>
public static class LevelRecordLimits
{
    /// <summary>Longest JSON text of a record, in characters [3,124 compact]; refused before it is parsed.</summary>
    public const int MaxTextLength = 128 * 1024;

    /// <summary>Most balls, each with its basket [3].</summary>
    public const int MaxBalls = 12;

    /// <summary>Most obstacle records of any kind [11].</summary>
    public const int MaxObstacles = 100;

    /// <summary>Most obstacles within one unit of one point: overlapping bodies make contacts by the square of their number [2].</summary>
    public const int MaxObstaclesAtOnePoint = 4;

    /// <summary>Most boxes, logs and wooden balls: each builds its own mesh collider, and a cut slices the wooden ones [2].</summary>
    public const int MaxSolids = 16;

    /// <summary>Most bombs: they may all go off in one step [1].</summary>
    public const int MaxBombs = 20;

    /// <summary>Most pegs: each one's collider costs more than a box's in the first frame [2].</summary>
    public const int MaxPegs = 12;

    /// <summary>Most cogs and crosses: hinged wheels of several arms [1].</summary>
    public const int MaxWheels = 8;

    /// <summary>Most cut holes [1].</summary>
    public const int MaxCutHoles = 12;

    /// <summary>Most shredders [1].</summary>
    public const int MaxShredders = 6;

    /// <summary>Most turbines: each keeps a stream of air particles [1].</summary>
    public const int MaxTurbines = 4;

    /// <summary>Most accelerator tubes: each builds a tube and keeps a stream of vacuum particles [1].</summary>
    public const int MaxAccelerators = 2;

    /// <summary>Most fire balls and fire boards: fire spreads from them to everything that burns [1].</summary>
    public const int MaxFireSources = 8;

    /// <summary>Most bones of all ropes and chains together [40].</summary>
    public const int MaxRopePoints = 120;

    /// <summary>Most rope and chain ends at one point: ends that meet fasten to each other's bones [2].</summary>
    public const int MaxRopeEndsAtOnePoint = 4;

    /// <summary>Most pieces of all big packs together [36].</summary>
    public const int MaxBigPackPieces = 150;

    /// <summary>Most water drops of all cut holes together: each drop is a body of its own, made in the first frame [14].</summary>
    public const int MaxWaterDrops = 200;

    /// <summary>
    /// Most build cost of a record: what its balls, obstacles, pack pieces and water drops cost the level build and
    /// its first frame together, each kind by <see cref="BuildCost"/> [69]. The caps of the single kinds leave room
    /// for far costlier mixtures than this; the lightest kinds, a wall or a ball, cost one unit each.
    /// </summary>
    public const int MaxBuildCost = 250;

    /// <summary>Big-pack pieces that cost one unit of <see cref="MaxBuildCost"/> together.</summary>
    public const int PackPiecesPerCost = 2;

    /// <summary>
    /// What each water drop of a cut hole costs more per shredder whose rollers reach into the hole: a drop made
    /// inside a mesh collider costs the first frame several times what a free one does.
    /// </summary>
    public const int DropCostPerShredder = 16;

    /// <summary>What each water drop of a cut hole costs more per peg that reaches into the hole.</summary>
    public const int DropCostPerPeg = 1;

    /// <summary>Largest size of any number of a record: positions, sizes, angles, masses, times [40].</summary>
    public const float MaxMagnitude = 1000;

    private const string Prefix = "level record: ";

    /// <summary>Rope or chain ends closer than this count as one point.</summary>
    private const float SharedEndDistance = 0.5f;

    /// <summary>Obstacles whose positions lie closer than this count as being at one point.</summary>
    private const float SharedPointDistance = 1;

    // The build's own rules, restated because the content build checks records without the game's objects: a rope
    // lays at most ten bones, a chain one bone every 2.5 units of its curve and at most 200; a big pack puts its
    // pieces 1.5 apart in three layers, at most 30 columns and rows, one row of columns for wooden boxes.
    private const int RopeBones = 10;
    private const float ChainSpacing = 2.5f;
    private const int ChainBones = 200;
    private const float PackSpacing = 1.5f;
    private const int PackLayers = 3;
    private const int PackCells = 30;

    // How far from its position a shredder's two rollers (2.4 across, 1.25 off its middle) and a peg's pin
    // (0.7 across) reach in any turn, and a water drop's collider beyond its middle.
    private const float ShredderReach = 2.45f;
    private const float PegReach = 0.35f;
    private const float DropReach = 0.45f;

    private static readonly (ObstacleType[] Kinds, int Most, string What)[] CostlyKinds =
    [
        ([ObstacleType.WoodBox, ObstacleType.TreeLog, ObstacleType.StoneBox, ObstacleType.MetalBox, ObstacleType.WoodBall], MaxSolids, "boxes, logs and wooden balls"),
        ([ObstacleType.Bomb], MaxBombs, "bombs"),
        ([ObstacleType.Peg], MaxPegs, "pegs"),
        ([ObstacleType.Cog, ObstacleType.Cross], MaxWheels, "cogs and crosses"),
        ([ObstacleType.CutHole], MaxCutHoles, "cut holes"),
        ([ObstacleType.Shredder], MaxShredders, "shredders"),
        ([ObstacleType.Turbine], MaxTurbines, "turbines"),
        ([ObstacleType.Helix], MaxAccelerators, "accelerator tubes"),
        ([ObstacleType.FireBall, ObstacleType.FireBoard], MaxFireSources, "fire balls and fire boards"),
    ];

    /// <summary>
    /// The record that <paramref name="json"/> holds, or null with the reason it is refused. Empty text holds a new
    /// empty record; text that is too long is refused before it is read.
    /// </summary>
    public static LevelData? Read(string? json, out string refusal)
    {
        refusal = "";
        if (string.IsNullOrWhiteSpace(json))
            return new LevelData();
        if (json.Length > MaxTextLength)
        {
            refusal = Prefix + "a text of " + json.Length + " characters, more than " + MaxTextLength;
            return null;
        }
        LevelData? data;
        try
        {
            data = RecordJson.FromJson<LevelData>(json);
        }
        catch (JsonException e)
        {
            refusal = Prefix + "not valid JSON: " + e.Message;
            return null;
        }
        if (data == null)
        {
            refusal = Prefix + "the text holds none";
            return null;
        }
        refusal = Refusal(data) ?? "";
        return refusal.Length == 0 ? data : null;
    }

    /// <summary>Whether <paramref name="json"/> holds a record within the limits; otherwise why not.</summary>
    public static bool Accepts(string? json, out string refusal) => Read(json, out refusal) != null;

    /// <summary>Null when the record is within every limit; otherwise the first limit it breaks.</summary>
    public static string? Refusal(LevelData data) => FirstBroken(data) is { } why ? Prefix + why : null;

    private static string? FirstBroken(LevelData data)
    {
        if (RecordKinds.FirstUnknown(data) is { } unknown)
            return unknown;
        if (Number("zoomToFitWidth", "", data.zoomToFitWidth) is { } zoom)
            return zoom;
        var balls = data.ballItems ?? [];
        if (balls.Count > MaxBalls)
            return balls.Count + " balls, more than " + MaxBalls;
        for (int i = 0; i < balls.Count; i++)
        {
            string field = "ballItems[" + i + "]";
            if (balls[i] is not { } ball)
                return field + " is null";
            if ((Point(field, ".startPos", ball.startPos) ?? Point(field, ".basketPos", ball.basketPos)) is { } point)
                return point;
        }
        var obstacles = data.obstacles ?? [];
        if (obstacles.Count > MaxObstacles)
            return obstacles.Count + " obstacles, more than " + MaxObstacles;
        int ropePoints = 0, packPieces = 0, waterDrops = 0, cost = balls.Count;
        for (int i = 0; i < obstacles.Count; i++)
        {
            string field = "obstacles[" + i + "]";
            if (obstacles[i] is not { } obstacle)
                return field + " is null";
            if (Numbers(field, obstacle) is { } number)
                return number;
            ropePoints += RopePoints(obstacle);
            packPieces += PackPieces(obstacle);
            waterDrops += WaterDrops(obstacle);
            cost += BuildCost(obstacle.type);
        }
        foreach (var (kinds, most, what) in CostlyKinds)
        {
            int count = obstacles.Count(o => kinds.Contains(o.type));
            if (count > most)
                return count + " " + what + ", more than " + most;
        }
        if (ropePoints > MaxRopePoints)
            return "ropes and chains of " + ropePoints + " bones, more than " + MaxRopePoints;
        if (packPieces > MaxBigPackPieces)
            return "big packs of " + packPieces + " pieces, more than " + MaxBigPackPieces;
        if (waterDrops > MaxWaterDrops)
            return "cut holes of " + waterDrops + " water drops, more than " + MaxWaterDrops;
        cost += packPieces / PackPiecesPerCost + waterDrops + obstacles.Sum(o => DropsInColliders(o, obstacles));
        if (cost > MaxBuildCost)
            return "a build cost of " + cost + ", more than " + MaxBuildCost;
        return Crowded(obstacles.Select(o => o.pos).ToList(), SharedPointDistance, MaxObstaclesAtOnePoint, "obstacles lie")
            ?? Crowded(obstacles.Where(o => o.type is ObstacleType.Rope or ObstacleType.Chain).SelectMany(o => new[] { o.pos, o.endPos }).ToList(),
                SharedEndDistance, MaxRopeEndsAtOnePoint, "rope and chain ends meet");
    }

    /// <summary>
    /// What one object of the kind costs the build and its first frame, in units of <see cref="MaxBuildCost"/>, in a
    /// heap of as many as may lie at one point: a collider mesh of its own costs several, a peg's more, an
    /// accelerator's tube the most. A big pack's pieces are counted apart, and a cut hole's water drops one unit each and
    /// more for each shredder or peg they are made in (<see cref="DropCostPerShredder"/>, <see cref="DropCostPerPeg"/>).
    /// </summary>
    public static int BuildCost(ObstacleType kind) => kind switch
    {
        ObstacleType.Helix => 60,
        ObstacleType.Shredder => 20,
        ObstacleType.Peg => 18,
        ObstacleType.ArcWall => 12,
        ObstacleType.WoodBall => 6,
        ObstacleType.WoodBoard or ObstacleType.HeavyButton => 5,
        ObstacleType.WoodBox or ObstacleType.TreeLog or ObstacleType.Cog or ObstacleType.Cross or ObstacleType.Rope or ObstacleType.Chain => 3,
        ObstacleType.StoneBox or ObstacleType.MetalBox or ObstacleType.CutHole => 2,
        _ => 1,
    };

    // The names of the fields are put together only for a number that breaks the rule: a sync checks thousands of records.
    private static string? Numbers(string field, Obstacle o) =>
        Point(field, ".pos", o.pos) ?? Point(field, ".endPos", o.endPos) ?? Number(field, ".length", o.length)
        ?? Number(field, ".time", o.time) ?? Number(field, ".rotation", o.rotation) ?? Number(field, ".radius", o.radius)
        ?? Number(field, ".offset", o.offset) ?? Number(field, "._ballRadius", o._ballRadius)
        ?? Number(field, "._height", o._height) ?? Number(field, ".mass", o.mass);

    private static string? Point(string field, string name, Vector2 p) =>
        Fits(p.X) && Fits(p.Y) ? null : Number(field, name + ".x", p.X) ?? Number(field, name + ".y", p.Y);

    private static string? Number(string field, string name, float value) =>
        Fits(value)
            ? null
            : field + name + " " + value.ToString(CultureInfo.InvariantCulture) + " is not a finite number within ±" + MaxMagnitude;

    private static bool Fits(float value) => float.IsFinite(value) && MathF.Abs(value) <= MaxMagnitude;

    /// <summary>The bones a rope or chain of the record may build: a chain's curve is at most its span plus twice its sag.</summary>
    private static int RopePoints(Obstacle o)
    {
        if (o.type == ObstacleType.Rope)
            return RopeBones;
        if (o.type != ObstacleType.Chain)
            return 0;
        float sag = MathF.Abs(o.length * (o.offset - 0.5f) * 2);
        float curve = Vector2.Distance(o.pos, o.endPos) + 2 * sag;
        return (int)Math.Min(ChainBones, MathF.Ceiling(curve / ChainSpacing) + 1);
    }

    private static int WaterDrops(Obstacle o) =>
        o.type == ObstacleType.CutHole ? Math.Min(CutHoleDrops.AskedFor(o, out _), CutHoleDrops.Most) : 0;

    /// <summary>
    /// What a cut hole's drops cost more for the shredders and pegs that reach into the area the hole fills: in its
    /// own turn that spans its length and its rounding across and its half-height and rounding below its position.
    /// </summary>
    private static int DropsInColliders(Obstacle hole, List<Obstacle> obstacles)
    {
        if (hole.type != ObstacleType.CutHole)
            return 0;
        float r = MathF.Abs(hole.radius), across = MathF.Abs(hole.length) / 2 + r, below = MathF.Abs(hole.height) / 2 + r;
        var turn = Matrix3x2.CreateRotation(-hole.rotation * MathF.PI / 180);
        int extra = 0;
        foreach (var o in obstacles)
        {
            float reach = o.type switch
            {
                ObstacleType.Shredder => ShredderReach,
                ObstacleType.Peg => PegReach,
                _ => -1,
            };
            if (reach < 0)
                continue;
            var at = Vector2.Transform(o.pos - hole.pos, turn);
            var nearest = new Vector2(Math.Clamp(at.X, -across, across), Math.Clamp(at.Y, -below, r));
            if (Vector2.Distance(at, nearest) < reach + DropReach)
                extra += o.type == ObstacleType.Shredder ? DropCostPerShredder : DropCostPerPeg;
        }
        return extra * WaterDrops(hole);
    }

    private static int PackPieces(Obstacle o)
    {
        if (o.type != ObstacleType.BigPack || o.childType == ObstacleType.Wall)
            return 0;
        int columns = Math.Clamp((int)MathF.Round(o.length / PackSpacing), 0, PackCells);
        int rows = Math.Clamp((int)MathF.Round(o.height / PackSpacing), -1, PackCells);
        return PackLayers * columns * (o.childType == ObstacleType.WoodBox ? 1 : rows + 1);
    }

    /// <summary>The first point that more than <paramref name="most"/> of the points lie near, as a refusal.</summary>
    private static string? Crowded(List<Vector2> points, float distance, int most, string what)
    {
        foreach (var point in points)
        {
            int near = points.Count(other => Vector2.Distance(point, other) < distance);
            if (near > most)
                return near + " " + what + " at (" + point.X.ToString(CultureInfo.InvariantCulture) + ", "
                    + point.Y.ToString(CultureInfo.InvariantCulture) + "), more than " + most;
        }
        return null;
    }
}
