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

    /// <summary>Most helix ramps: each is a collider mesh of a whole spiral that a ball rides down [1].</summary>
    public const int MaxHelixRamps = 2;

    /// <summary>Most fire balls and fire boards: fire spreads from them to everything that burns [1].</summary>
    public const int MaxFireSources = 8;

    /// <summary>Most bones of all ropes and chains together [40].</summary>
    public const int MaxRopePoints = 120;

    /// <summary>Most rope and chain ends at one point: ends that meet fasten to each other's bones [2].</summary>
    public const int MaxRopeEndsAtOnePoint = 4;

    /// <summary>Most pieces of all big packs together [0]; each piece also counts as an obstacle of its kind in every other limit.</summary>
    public const int MaxBigPackPieces = 150;

    /// <summary>Most water drops of all cut holes together: each drop is a body of its own, made in the first frame [14].</summary>
    public const int MaxWaterDrops = 200;

    /// <summary>
    /// Most build cost of a record: what its balls, obstacles, pack pieces and water drops cost the level build and
    /// its first frame together, each kind by <see cref="BuildCost"/> [94]. The caps of the single kinds leave room
    /// for far costlier mixtures than this; the lightest kinds, a wall or a ball, cost one unit each.
    /// </summary>
    public const int MaxBuildCost = 250;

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

    /// <summary>The kinds only the main menu builds: its logo letters, which have no place in a level.</summary>
    public static readonly ObstacleType[] MenuOnlyKinds = [ObstacleType.Logo_pel, ObstacleType.Logo_oro];

    private static readonly (ObstacleType[] Kinds, int Most, string What)[] CostlyKinds =
    [
        ([ObstacleType.WoodBox, ObstacleType.TreeLog, ObstacleType.StoneBox, ObstacleType.MetalBox, ObstacleType.WoodBall], MaxSolids, "boxes, logs and wooden balls"),
        ([ObstacleType.Bomb], MaxBombs, "bombs"),
        ([ObstacleType.Peg], MaxPegs, "pegs"),
        ([ObstacleType.Cog, ObstacleType.Cross], MaxWheels, "cogs and crosses"),
        ([ObstacleType.CutHole], MaxCutHoles, "cut holes"),
        ([ObstacleType.Shredder], MaxShredders, "shredders"),
        ([ObstacleType.Turbine], MaxTurbines, "turbines"),
        ([ObstacleType.Helix], MaxHelixRamps, "helix ramps"),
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
        if (TooLong(json.Length, out refusal))
            return null;
        try
        {
            return Weighed(RecordJson.FromJson<LevelData>(json), out refusal);
        }
        catch (JsonException e)
        {
            refusal = NotJson(e);
            return null;
        }
    }

    /// <summary>
    /// The record of a text given as valid UTF-8 (a reply's row), read and refused as <see cref="Read(string?, out string)"/>
    /// reads and refuses the same text, with no text made of it.
    /// </summary>
    public static LevelData? Read(ReadOnlySpan<byte> utf8, out string refusal)
    {
        refusal = "";
        if (IsWhiteSpace(utf8))
            return new LevelData();
        // A text has no more characters than bytes: only a long one is counted.
        if (utf8.Length > MaxTextLength && TooLong(System.Text.Encoding.UTF8.GetCharCount(utf8), out refusal))
            return null;
        try
        {
            return Weighed(RecordJson.FromJson<LevelData>(utf8), out refusal);
        }
        catch (JsonException e)
        {
            refusal = NotJson(e);
            return null;
        }
    }

    /// <summary>Whether <paramref name="json"/> holds a record within the limits; otherwise why not.</summary>
    public static bool Accepts(string? json, out string refusal) => Read(json, out refusal) != null;

    /// <summary>Whether the UTF-8 <paramref name="utf8"/> holds a record within the limits; otherwise why not.</summary>
    public static bool Accepts(ReadOnlySpan<byte> utf8, out string refusal) => Read(utf8, out refusal) != null;

    private static bool TooLong(int characters, out string refusal)
    {
        refusal = characters > MaxTextLength ? Prefix + "a text of " + characters + " characters, more than " + MaxTextLength : "";
        return refusal.Length > 0;
    }

    private static string NotJson(JsonException e) => Prefix + "not valid JSON: " + e.Message;

    private static LevelData? Weighed(LevelData? data, out string refusal)
    {
        refusal = data == null ? Prefix + "the text holds none" : Refusal(data) ?? "";
        return refusal.Length == 0 ? data : null;
    }

    // What string.IsNullOrWhiteSpace says of the same text.
    private static bool IsWhiteSpace(ReadOnlySpan<byte> utf8)
    {
        while (!utf8.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf8(utf8, out var rune, out int length);
            if (!System.Text.Rune.IsWhiteSpace(rune))
                return false;
            utf8 = utf8[length..];
        }
        return true;
    }

    /// <summary>Null when the record is within every limit; otherwise the first limit it breaks.</summary>
    public static string? Refusal(LevelData data) => FirstBroken(data) is { } why ? Prefix + why : null;

    private static string? FirstBroken(LevelData data)
    {
        if (RecordKinds.FirstUnknown(data) is { } unknown)
            return unknown;
        if (Number(new("zoomToFitWidth"), "", data.zoomToFitWidth) is { } zoom)
            return zoom;
        var balls = data.ballItems ?? [];
        if (balls.Count > MaxBalls)
            return balls.Count + " balls, more than " + MaxBalls;
        for (int i = 0; i < balls.Count; i++)
        {
            var field = new RecordField("ballItems", i);
            if (balls[i] is not { } ball)
                return field.Named(" is null");
            if ((Point(field, ".startPos", ball.startPos) ?? Point(field, ".basketPos", ball.basketPos)) is { } point)
                return point;
        }
        var obstacles = data.obstacles ?? [];
        if (obstacles.Count > MaxObstacles)
            return obstacles.Count + " obstacles, more than " + MaxObstacles;
        var counts = new int[KindCount];
        int ropePoints = 0, packPieces = 0, waterDrops = 0, cost = balls.Count;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var field = new RecordField("obstacles", i);
            if (obstacles[i] is not { } obstacle)
                return field.Named(" is null");
            if ((Numbers(field, obstacle) ?? Kind(field, ".type", obstacle.type)) is { } broken)
                return broken;
            if (obstacle.type == ObstacleType.BigPack && Kind(field, ".childType", obstacle.childType) is { } child)
                return child;
            // A pack costs its own object, and its pieces count as obstacles of its child kind.
            int pieces = PackPieces(obstacle);
            var (kind, each, count) = pieces > 0 ? (obstacle.childType, PieceRecord(obstacle.childType), pieces) : (obstacle.type, obstacle, 1);
            if (pieces > 0)
            {
                packPieces += pieces;
                cost += BuildCost(ObstacleType.BigPack);
            }
            counts[(int)kind] += count;
            ropePoints += count * RopePoints(each);
            waterDrops += count * WaterDrops(each);
            cost += count * BuildCost(kind);
        }
        foreach (var (kinds, most, what) in CostlyKinds)
        {
            int count = kinds.Sum(k => counts[(int)k]);
            if (count > most)
                return count + " " + what + ", more than " + most;
        }
        if (ropePoints > MaxRopePoints)
            return "ropes and chains of " + ropePoints + " bones, more than " + MaxRopePoints;
        if (packPieces > MaxBigPackPieces)
            return "big packs of " + packPieces + " pieces, more than " + MaxBigPackPieces;
        if (waterDrops > MaxWaterDrops)
            return "cut holes of " + waterDrops + " water drops, more than " + MaxWaterDrops;
        var built = Built(obstacles, packPieces);
        cost += waterDrops + built.Sum(hole => DropsInColliders(hole, built));
        if (cost > MaxBuildCost)
            return "a build cost of " + cost + ", more than " + MaxBuildCost;
        // A pack's ropes and chains keep their template's record, so all of them hang between the same two points.
        return Crowded([.. built.Where(b => Moves(b.Kind)).Select(b => b.At)], SharedPointDistance, MaxObstaclesAtOnePoint, "obstacles lie")
            ?? Crowded([.. built.Where(b => b.Kind is ObstacleType.Rope or ObstacleType.Chain).SelectMany(b => new[] { At(b.Record.pos), At(b.Record.endPos) })],
                SharedEndDistance, MaxRopeEndsAtOnePoint, "rope and chain ends meet");
    }

    /// <summary>
    /// Whether objects of the kind move, and so make contacts with each other and with everything else where they lie
    /// heaped: loose bodies, hinged doors and wheels, and the bones of ropes and chains. Walls, pegs, coins, stars,
    /// containers and the other fixed kinds meet only what moves, so a heap of them costs no more than their number.
    /// </summary>
    public static bool Moves(ObstacleType kind) => kind is ObstacleType.WoodBox or ObstacleType.MetalBall or ObstacleType.WoodBoard
        or ObstacleType.Trapdoor or ObstacleType.Bomb or ObstacleType.HeavyButton or ObstacleType.SeeSaw or ObstacleType.Cross
        or ObstacleType.StoneBox or ObstacleType.Cog or ObstacleType.Balloon or ObstacleType.Chain or ObstacleType.Rope
        or ObstacleType.TreeLog or ObstacleType.MetalBox or ObstacleType.StoneBall or ObstacleType.WoodBall or ObstacleType.FireBall
        or ObstacleType.MetalBoard or ObstacleType.MiniBall or ObstacleType.FireBoard or ObstacleType.Logo_pel or ObstacleType.Logo_oro;

    private static readonly int KindCount = Enum.GetValues<ObstacleType>().Max(k => (int)k) + 1;

    /// <summary>A kind the build has a template for and a level may hold; otherwise why not.</summary>
    private static string? Kind(RecordField field, string name, ObstacleType kind)
    {
        if (!Enum.IsDefined(kind))
            return field.Named(name) + " " + (int)kind + " is not an obstacle kind";
        return MenuOnlyKinds.Contains(kind) ? field.Named(name) + " " + kind + " belongs to the main menu, not to a level" : null;
    }

    /// <summary>
    /// The record a pack's piece is built with: the build never sets a piece up from the pack's record, so it keeps
    /// its template's, which holds only its kind.
    /// </summary>
    private static Obstacle PieceRecord(ObstacleType kind) => new() { type = kind };

    /// <summary>One object the build makes: a record's own, or a pack's piece at its place in the pack.</summary>
    private readonly record struct BuiltObject(ObstacleType Kind, Vector3 At, Obstacle Record, float Rotation);

    /// <summary>Every object the records build, a pack's pieces in its place, in their depth layers.</summary>
    private static List<BuiltObject> Built(List<Obstacle> obstacles, int packPieces)
    {
        var built = new List<BuiltObject>(obstacles.Count + packPieces);
        foreach (var o in obstacles)
        {
            if (o.type != ObstacleType.BigPack)
            {
                built.Add(new BuiltObject(o.type, At(o.pos), o, o.rotation));
                continue;
            }
            if (PackPieces(o) == 0)
                continue;
            var piece = PieceRecord(o.childType);
            var (columns, rows) = PackGrid(o);
            int half = BuildMeasures.PackLayers / 2;
            for (int layer = -half; layer <= half; layer++)
                for (int j = 0; j < rows; j++)
                    for (int i = 0; i < columns; i++)
                        built.Add(new BuiltObject(o.childType, At(o.pos) + BuildMeasures.PackSpacing * new Vector3(i, j, layer), piece, 0));
        }
        return built;
    }

    private static Vector3 At(Vector2 p) => new(p, 0);

    /// <summary>
    /// What one object of the kind costs the build and its first frame, in units of <see cref="MaxBuildCost"/>, in a
    /// heap of as many as may lie at one point: a collider mesh of its own costs several, a peg's more, a helix ramp's
    /// spiral the most. A big pack's pieces cost what their kind costs, and a cut hole's water drops one unit each and
    /// more for each shredder or peg they are made in (<see cref="DropCostPerShredder"/>, <see cref="DropCostPerPeg"/>).
    /// A kind whose pieces keep costing every frame once they have settled costs as much as its largest pack may
    /// step in half a frame of 60 a second (8 ms, the other half left to the window's drawing): a pack's pieces lie
    /// 1.5 apart in three layers, so doors and bars longer than that overlap their neighbours and touch them all the
    /// time.
    /// </summary>
    public static int BuildCost(ObstacleType kind) => kind switch
    {
        // A helix ramp's collider mesh of the whole spiral took 8.8 ms to build, 45 of the 250 units' 50 ms.
        ObstacleType.Helix => 45,
        ObstacleType.Shredder => 20,
        // A pack of 12 heavy buttons (bars on 3D bodies) stepped a settled frame in 4.0 ms, 15 in 7.7 ms, 48 in 18.8 ms.
        ObstacleType.HeavyButton => 18,
        ObstacleType.Peg => 18,
        ObstacleType.ArcWall => 12,
        ObstacleType.WoodBall => 6,
        // A door's 2D hinge and its 3D stand-in: a pack of 45 trapdoors stepped a settled frame in 4.1 ms (60 in 8.0 ms,
        // 150 in 42.7 ms), one of 45 seesaws in 3.6 ms (60 in 7.0 ms, 150 in 75.3 ms).
        ObstacleType.Trapdoor or ObstacleType.SeeSaw => 5,
        ObstacleType.WoodBoard => 5,
        ObstacleType.WoodBox or ObstacleType.TreeLog or ObstacleType.Cog or ObstacleType.Cross or ObstacleType.Rope or ObstacleType.Chain => 3,
        ObstacleType.StoneBox or ObstacleType.MetalBox or ObstacleType.CutHole => 2,
        _ => 1,
    };

    private static string? Numbers(RecordField field, Obstacle o) =>
        Point(field, ".pos", o.pos) ?? Point(field, ".endPos", o.endPos) ?? Number(field, ".length", o.length)
        ?? Number(field, ".time", o.time) ?? Number(field, ".rotation", o.rotation) ?? Number(field, ".radius", o.radius)
        ?? Number(field, ".offset", o.offset) ?? Number(field, "._ballRadius", o._ballRadius)
        ?? Number(field, "._height", o._height) ?? Number(field, ".mass", o.mass);

    private static string? Point(RecordField field, string name, Vector2 p) =>
        Fits(p.X) && Fits(p.Y) ? null : Number(field, name + ".x", p.X) ?? Number(field, name + ".y", p.Y);

    private static string? Number(RecordField field, string name, float value) =>
        Fits(value)
            ? null
            : field.Named(name) + " " + value.ToString(CultureInfo.InvariantCulture) + " is not a finite number within ±" + MaxMagnitude;

    private static bool Fits(float value) => float.IsFinite(value) && MathF.Abs(value) <= MaxMagnitude;

    /// <summary>The bones a rope or chain of the record may build: a chain's curve is at most its span plus twice its sag.</summary>
    private static int RopePoints(Obstacle o)
    {
        if (o.type == ObstacleType.Rope)
            return BuildMeasures.RopeBones;
        if (o.type != ObstacleType.Chain)
            return 0;
        float sag = MathF.Abs(o.length * (o.offset - 0.5f) * 2);
        float curve = Vector2.Distance(o.pos, o.endPos) + 2 * sag;
        return (int)Math.Min(BuildMeasures.ChainBones, MathF.Ceiling(curve / BuildMeasures.ChainSpacing) + 1);
    }

    private static int WaterDrops(Obstacle o) =>
        o.type == ObstacleType.CutHole ? Math.Min(CutHoleDrops.AskedFor(o, out _), CutHoleDrops.Most) : 0;

    /// <summary>
    /// What a cut hole's drops cost more for the shredders and pegs that reach into the area the hole fills: in its
    /// own turn that spans its length and its rounding across and its half-height and rounding below its position.
    /// </summary>
    private static int DropsInColliders(BuiltObject hole, List<BuiltObject> built)
    {
        if (hole.Kind != ObstacleType.CutHole)
            return 0;
        var record = hole.Record;
        float r = MathF.Abs(record.radius), across = MathF.Abs(record.length) / 2 + r, below = MathF.Abs(record.height) / 2 + r;
        var turn = Matrix3x2.CreateRotation(-hole.Rotation * MathF.PI / 180);
        int extra = 0;
        foreach (var o in built)
        {
            float reach = o.Kind switch
            {
                ObstacleType.Shredder => BuildMeasures.ShredderReach,
                ObstacleType.Peg => BuildMeasures.PegReach,
                _ => -1,
            };
            if (reach < 0)
                continue;
            var at = Vector2.Transform(new Vector2(o.At.X - hole.At.X, o.At.Y - hole.At.Y), turn);
            var nearest = new Vector2(Math.Clamp(at.X, -across, across), Math.Clamp(at.Y, -below, r));
            if (Vector2.Distance(at, nearest) < reach + BuildMeasures.DropRadius)
                extra += o.Kind == ObstacleType.Shredder ? DropCostPerShredder : DropCostPerPeg;
        }
        return extra * WaterDrops(record);
    }

    /// <summary>The columns and rows of a pack's pieces in each layer: one row of columns for wooden boxes.</summary>
    private static (int Columns, int Rows) PackGrid(Obstacle o)
    {
        int columns = Math.Clamp((int)MathF.Round(o.length / BuildMeasures.PackSpacing), 0, BuildMeasures.PackCells);
        int rows = Math.Clamp((int)MathF.Round(o.height / BuildMeasures.PackSpacing), -1, BuildMeasures.PackCells);
        return (columns, o.childType == ObstacleType.WoodBox ? 1 : rows + 1);
    }

    private static int PackPieces(Obstacle o)
    {
        if (o.type != ObstacleType.BigPack || o.childType == ObstacleType.Wall)
            return 0;
        var (columns, rows) = PackGrid(o);
        return BuildMeasures.PackLayers * columns * rows;
    }

    /// <summary>The first point that more than <paramref name="most"/> of the points lie near, as a refusal.</summary>
    private static string? Crowded(List<Vector3> points, float distance, int most, string what)
    {
        foreach (var point in points)
        {
            int near = points.Count(other => Vector3.Distance(point, other) < distance);
            if (near > most)
                return near + " " + what + " at (" + point.X.ToString(CultureInfo.InvariantCulture) + ", "
                    + point.Y.ToString(CultureInfo.InvariantCulture) + "), more than " + most;
        }
        return null;
    }
}
