/*
 * Supplies level records by name, as JSON, to tests of the limits a level must keep before it is
 * built. Cases pairs a name with a part of the expected refusal, Accepted lists names that must
 * pass, and Json turns a name from either table into text. Json starts from a fresh Playable level
 * each time, then either edits the object and serialises it at the end, or replaces a piece of the
 * finished JSON for faults put straight into the text. The names tie the tables to the switch, so
 * a renamed row needs its case renamed too.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Records;

/// <summary>
/// Level records that would stop a game if they were built, each with the part of the refusal that names the
/// limit it breaks, and beside them the ordinary records next to each limit that must still be built. Every one
/// starts from a small playable level and spoils, or fills, one thing.
/// </summary>
internal static class HostileLevelRecords
{
    /// <summary>
    /// The numbers in the expected text are worked out from the records in Json, so changing a
    /// record's size or count means changing its row here. Where a record breaks several limits,
    /// the row also fixes which of them is reported: 21 bombs on one spot are refused for their
    /// number, not for the heap.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "a pack of 150 helix ramps", "150 helix ramps, more than 2" },
        { "a pack of 150 shredders", "150 shredders, more than 6" },
        { "a pack of 150 cut holes", "150 cut holes, more than 12" },
        { "a pack of 12 cut holes", "cut holes of 240 water drops, more than 200" },
        { "a pack of 150 turbines", "150 turbines, more than 4" },
        { "a pack of 150 fire balls", "150 fire balls and fire boards, more than 8" },
        { "a pack of 18 wooden boxes", "18 boxes, logs and wooden balls, more than 16" },
        { "a pack of 15 ropes", "ropes and chains of 150 bones, more than 120" },
        { "a pack of 6 chains", "6 rope and chain ends meet at (20, 20), more than 4" },
        { "3 helix ramps", "3 helix ramps, more than 2" },
        { "a logo", "obstacles[1].type Logo_pel belongs to the main menu, not to a level" },
        { "100 logos", "obstacles[1].type Logo_oro belongs to the main menu, not to a level" },
        { "a pack of logos", "obstacles[1].childType Logo_pel belongs to the main menu, not to a level" },
        { "an unknown kind", "obstacles[1].type 9999 is not an obstacle kind" },
        { "a negative kind", "obstacles[1].type -5 is not an obstacle kind" },
        { "a pack of an unknown kind", "obstacles[1].childType 9999 is not an obstacle kind" },
        { "5 balls heaped on a pack", "5 obstacles lie at (" },
        { "a null obstacle", "obstacles[1] is null" },
        { "a null ball", "ballItems[1] is null" },
        { "an infinite position", "obstacles[0].pos.x Infinity is not a finite number" },
        { "an infinite size", "obstacles[0].length -Infinity is not a finite number" },
        { "a NaN angle", "not valid JSON" },
        { "a position far off the board", "obstacles[0].pos.y 5000 is not a finite number within ±1000" },
        { "13 balls", "13 balls, more than 12" },
        { "101 obstacles", "101 obstacles, more than 100" },
        { "5 overlapping bombs", "5 obstacles lie at (5, 8), more than 4" },
        { "13 pegs", "13 pegs, more than 12" },
        { "13 ropes", "ropes and chains of 130 bones, more than 120" },
        { "a chain across the board", "ropes and chains of 200 bones, more than 120" },
        { "a big pack of 30 x 30 stone balls", "big packs of 2790 pieces, more than 150" },
        { "5 ropes sharing one end", "5 rope and chain ends meet at (0, 10), more than 4" },
        { "21 overlapping bombs", "21 bombs, more than 20" },
        { "a costly mix", "a build cost of 266, more than 250" },
        { "a cut hole as large as the board", "cut holes of 400 water drops, more than 200" },
        { "17 boxes", "17 boxes, logs and wooden balls, more than 16" },
        { "a creator of a million characters", "a text of 100" },
        { "a text of a million characters", "a text of 1000" },
    };

    /// <summary>Records next to the limits above that the limits accept and the game builds.</summary>
    public static TheoryData<string> Accepted => new()
    {
        "five coins in a trail 0.4 apart",
        "five walls crossing at their middles",
        "a glass with its star and three coins",
        "a pack of 150 stone balls",
        "a pack of 6 shredders",
        "a pack of 9 cut holes",
        "a pack of 15 wooden boxes",
        "a pack of 3 ropes",
        "2 helix ramps",
        "4 bombs heaped on a pack",
        "4 overlapping bombs",
    };

    /// <summary>One ball above its basket and a wall: what every case starts from.</summary>
    public static LevelData Playable()
    {
        // The ball and the wall take index 0 of their lists, which is why the refusals of added
        // records speak of obstacles[1] and ballItems[1]. The wall's x of 0, length of 10 and
        // rotation of 0 are also the texts that Json searches for, so changing them here would
        // leave those cases unspoiled.
        var level = new LevelData { star3 = 1 };
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 14), basketPos = new Vector2(0, -12) });
        level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 2), length = 10 });
        return level;
    }

    public static string Json(string name)
    {
        var level = Playable();
        // Taken before the switch, so it holds the unspoiled level. Cases that edit the text
        // return from it directly; cases that edit the level must break, so that the level is
        // serialised again below.
        var json = RecordJson.ToJson(level);
        switch (name)
        {
            case "a null obstacle":
                // Puts null after the wall, at index 1. The search relies on extraRows following
                // obstacles in the JSON with no spaces between; if that order changed, Replace
                // would find nothing and return a playable level.
                return json.Replace("}],\"extraRows\"", "},null],\"extraRows\"");
            case "a null ball":
                return json.Replace("}],\"obstacles\"", "},null],\"obstacles\"");
            case "an infinite position":
                // 1e39 is beyond the largest float, about 3.4e38, so it is read as Infinity
                // although the JSON itself is valid. The quote before pos keeps the ball's
                // startPos and basketPos from matching.
                return json.Replace("\"pos\":{\"x\":0", "\"pos\":{\"x\":1e39");
            case "an infinite size":
                return json.Replace("\"length\":10", "\"length\":-1e39");
            case "a NaN angle":
                // NaN stands here as a quoted string where a number belongs, so the refusal is
                // about the JSON and not about the range of the angle.
                return json.Replace("\"rotation\":0", "\"rotation\":\"NaN\"");
            case "a position far off the board":
                level.obstacles[0].pos = new Vector2(0, 5000);
                break;
            case "13 balls":
                // Starts at 1 because the playable level already has one ball: 12 more make 13,
                // one over the limit.
                for (int i = 1; i < 13; i++)
                    level.ballItems.Add(new BallItem { startPos = new Vector2(-18 + 3 * i, 14), basketPos = new Vector2(-18 + 3 * i, -12) });
                break;
            case "101 obstacles":
                // A hundred walls on top of the first make 101. They all lie on one spot, but the
                // refusal expected is the one for the total.
                for (int i = 1; i < 101; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 2), length = 10 });
                break;
            case "13 ropes":
                // Each rope is 8 long and so has ten bones: 13 x 10 = 130, over 120, where 12
                // ropes would just fit. They stand 3 apart so that no ends meet.
                for (int i = 0; i < 13; i++)
                    level.obstacles.Add(Rope(new Vector2(-18 + 3 * i, 20), new Vector2(-18 + 3 * i, 12)));
                break;
            case "a chain across the board":
                // Both ends stay within ±1000, so the position limit lets them pass and the 200
                // bones are what is refused.
                level.obstacles.Add(new Obstacle { type = ObstacleType.Chain, pos = new Vector2(-900, 0), endPos = new Vector2(900, 0), offset = 0.5f });
                break;
            case "a big pack of 30 x 30 stone balls":
                // Pieces stand 1.5 apart: 45 / 1.5 = 30 columns, and a height of 45 gives 30 + 1 =
                // 31 rows. In three layers that is 30 x 31 x 3 = 2790 pieces.
                level.obstacles.Add(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-18, -10), length = 45, _height = 45, childType = ObstacleType.StoneBall });
                break;
            case "5 ropes sharing one end":
                // The starts are 8 apart and only the far ends meet, at (0, 10). Five ropes have
                // at most 50 bones, so the bone limit is not touched.
                for (int i = 0; i < 5; i++)
                    level.obstacles.Add(Rope(new Vector2(-16 + 8 * i, 20), new Vector2(0, 10)));
                break;
            case "5 overlapping bombs":
                for (int i = 0; i < 5; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(5, 8) });
                break;
            case "13 pegs":
                // Spread 3 apart from x = -18 to 18, so that the number of pegs is the limit
                // broken and not a heap.
                for (int i = 0; i < 13; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Peg, pos = new Vector2(-18 + 3 * i, 8) });
                break;
            case "21 overlapping bombs":
                for (int i = 0; i < 21; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(5, 8) });
                break;
            case "a costly mix":
                // Each kind keeps its own limit, with 2 helix ramps of 2, 6 shredders of 6 and 3
                // pegs of 12. Only the sum of their costs, 266, goes over 250.
                level.obstacles.Add(new Obstacle { type = ObstacleType.Helix, pos = new Vector2(-10, 20) });
                level.obstacles.Add(new Obstacle { type = ObstacleType.Helix, pos = new Vector2(10, 20) });
                for (int i = 0; i < 6; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Shredder, pos = new Vector2(-15 + 6 * i, -4) });
                for (int i = 0; i < 3; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Peg, pos = new Vector2(-4 + 4 * i, 8) });
                break;
            case "a cut hole as large as the board":
                level.obstacles.Add(new Obstacle { type = ObstacleType.CutHole, pos = new Vector2(0, -2), length = 36, _height = 50 });
                break;
            case "17 boxes":
                // The boxes are 2 wide and 2 apart, so they stand side by side from x = -16 to 16
                // without forming a heap.
                for (int i = 0; i < 17; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.WoodBox, pos = new Vector2(-16 + 2 * i, 8), length = 2 });
                break;
            case "a creator of a million characters":
                // The row expects only the first digits of the length, as the rest of the record
                // adds to the million: "a text of 100" fits lengths from 1,000,000 to 1,009,999.
                level.creator = new string('7', 1_000_000);
                break;
            case "a text of a million characters":
                // The spaces stand between two members, where JSON allows them, so the text is
                // valid and only its length is wrong.
                return json.Replace("\"extraRows\"", new string(' ', 1_000_000) + "\"extraRows\"");
            case "a pack of 150 helix ramps":
                level.obstacles.Add(FullestPack(ObstacleType.Helix));
                break;
            case "a pack of 150 shredders":
                level.obstacles.Add(FullestPack(ObstacleType.Shredder));
                break;
            case "a pack of 150 cut holes":
                level.obstacles.Add(FullestPack(ObstacleType.CutHole));
                break;
            case "a pack of 150 turbines":
                level.obstacles.Add(FullestPack(ObstacleType.Turbine));
                break;
            case "a pack of 150 fire balls":
                level.obstacles.Add(FullestPack(ObstacleType.FireBall));
                break;
            case "a pack of 150 stone balls":
                // The same 150 pieces as the refused packs above, but of a kind with no tighter
                // limit of its own: exactly the 150 allowed.
                level.obstacles.Add(FullestPack(ObstacleType.StoneBall));
                break;
            case "a pack of 12 cut holes":
                // 4 columns x 1 row x 3 layers = 12 holes, which the count limit of 12 still
                // allows. At 20 drops each they need 240, over 200; the 9 holes of the next case
                // need 180 and pass.
                level.obstacles.Add(Pack(ObstacleType.CutHole, columns: 4, rows: 1));
                break;
            case "a pack of 9 cut holes":
                level.obstacles.Add(Pack(ObstacleType.CutHole, columns: 3, rows: 1));
                break;
            case "a pack of 6 shredders":
                // 2 x 1 x 3 = 6 shredders, exactly the number allowed.
                level.obstacles.Add(Pack(ObstacleType.Shredder, columns: 2, rows: 1));
                break;
            case "a pack of 18 wooden boxes":
                // 6 x 1 x 3 = 18 boxes are over the limit of 16. One column fewer gives 15, the
                // nearest count below it that three layers can make.
                level.obstacles.Add(Pack(ObstacleType.WoodBox, columns: 6, rows: 1));
                break;
            case "a pack of 15 wooden boxes":
                level.obstacles.Add(Pack(ObstacleType.WoodBox, columns: 5, rows: 1));
                break;
            case "a pack of 15 ropes":
                // 15 ropes of ten bones make 150, over 120. The single column of the accepted pack
                // makes 3 ropes and 30 bones.
                level.obstacles.Add(Pack(ObstacleType.Rope, columns: 5, rows: 1));
                break;
            case "a pack of 6 chains":
                // The pack sets no end position for its children, and the refusal expects all 6
                // chain ends at (20, 20). The accepted pack of 3 ropes stays within the 4 ends
                // that may meet.
                level.obstacles.Add(Pack(ObstacleType.Chain, columns: 2, rows: 1));
                break;
            case "a pack of 3 ropes":
                level.obstacles.Add(Pack(ObstacleType.Rope, columns: 1, rows: 1));
                break;
            case "3 helix ramps":
            case "2 helix ramps":
                // The first character of the name chooses the count, so the two names must go on
                // starting with 3 and 2.
                for (int i = 0; i < (name[0] == '3' ? 3 : 2); i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Helix, pos = new Vector2(-12 + 12 * i, 20) });
                break;
            case "a logo":
                level.obstacles.Add(new Obstacle { type = ObstacleType.Logo_pel, pos = new Vector2(0, 10) });
                break;
            case "100 logos":
                // 99 logos and the wall make exactly 100 obstacles, so the total is within its
                // limit and the kind is what is refused. The first one added has i = 1, which is
                // odd, hence Logo_oro at index 1.
                for (int i = 1; i < 100; i++)
                    level.obstacles.Add(new Obstacle { type = i % 2 == 1 ? ObstacleType.Logo_oro : ObstacleType.Logo_pel, pos = new Vector2(-18 + 4 * (i % 10), 24 - 4 * (i / 10)) });
                break;
            case "a pack of logos":
                level.obstacles.Add(Pack(ObstacleType.Logo_pel, columns: 1, rows: 1));
                break;
            case "an unknown kind":
                level.obstacles.Add(new Obstacle { type = (ObstacleType)9999, pos = new Vector2(0, 10) });
                break;
            case "a negative kind":
                level.obstacles.Add(new Obstacle { type = (ObstacleType)(-5), pos = new Vector2(0, 10) });
                break;
            case "a pack of an unknown kind":
                level.obstacles.Add(Pack((ObstacleType)9999, columns: 1, rows: 1));
                break;
            case "5 balls heaped on a pack":
            case "4 bombs heaped on a pack":
                // The pack's corner piece in the board's layer lies under the heap.
                level.obstacles.Add(Pack(ObstacleType.StoneBall, columns: 2, rows: 2));
                // The corner piece counts as one of the heap: 4 metal balls make it 5 and are
                // refused, 3 bombs make it 4 and pass. The added pieces lie 0.2 apart, so a heap
                // need not share one exact point.
                for (int i = 0; i < (name[0] == '5' ? 4 : 3); i++)
                    level.obstacles.Add(new Obstacle { type = name[0] == '5' ? ObstacleType.MetalBall : ObstacleType.Bomb, pos = PackCorner + new Vector2(0.2f * i, 0) });
                break;
            case "4 overlapping bombs":
                for (int i = 0; i < 4; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(5, 8) });
                break;
            case "five coins in a trail 0.4 apart":
                // Five coins span 1.6 in all, against the 0.2 steps of the refused heap, and must
                // not be taken for one.
                for (int i = 0; i < 5; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Coin, pos = new Vector2(-4 + 0.4f * i, 6) });
                break;
            case "five walls crossing at their middles":
                // Five walls share one centre, turned by 0, 36, 72, 108 and 144 degrees. They are
                // more than the 4 of the heap limit, yet must be accepted.
                for (int i = 0; i < 5; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(-10, 8), length = 6, rotation = i * 36 });
                break;
            case "a glass with its star and three coins":
                // Five obstacles lie close together here too: the star at the glass's own position
                // and three coins within 0.3 of it.
                level.obstacles.Add(new Obstacle { type = ObstacleType.Glass, pos = new Vector2(8, -4), length = 4 });
                level.obstacles.Add(new Obstacle { type = ObstacleType.Star, pos = new Vector2(8, -4) });
                for (int i = 0; i < 3; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Coin, pos = new Vector2(7.8f + 0.2f * i, -3.8f) });
                break;
            default:
                // A row whose name has no case fails here, instead of passing on the playable
                // level unspoiled.
                throw new ArgumentException("no hostile record " + name);
        }
        return RecordJson.ToJson(level);
    }

    /// <summary>
    /// The corner of the packs made by Pack and FullestPack. The heaps are placed on it, so they
    /// must move along with it.
    /// </summary>
    private static readonly Vector2 PackCorner = new(-6, -8);

    /// <summary>Five columns of ten rows in three layers: the most pieces the limits let all packs hold.</summary>
    private static Obstacle FullestPack(ObstacleType child) =>
        new() { type = ObstacleType.BigPack, pos = PackCorner, length = 7.5f, _height = 13.5f, childType = child };

    /// <summary>
    /// A pack of so many columns and rows in each of its three layers (wooden boxes always fill one row). A height of
    /// 0 would read as the pack's length, so one row is a height just above it.
    /// </summary>
    private static Obstacle Pack(ObstacleType child, int columns, int rows) =>
        new() { type = ObstacleType.BigPack, pos = PackCorner, length = 1.5f * columns, _height = 1.5f * (rows - 1) + 0.1f, childType = child };

    /// <summary>
    /// The ropes built with this for the cases above are all at least 8 long, so they have the full
    /// ten bones.
    /// </summary>
    private static Obstacle Rope(Vector2 from, Vector2 to) => new() { type = ObstacleType.Rope, pos = from, endPos = to, offset = 0.5f };
}
