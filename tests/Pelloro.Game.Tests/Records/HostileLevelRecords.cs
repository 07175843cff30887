using System.Numerics;

namespace Pelloro.Game.Tests.Records;

/// <summary>
/// Level records that would stop a game if they were built, each with the part of the refusal that names the
/// limit it breaks. Every one starts from a small playable level and spoils one thing.
/// </summary>
internal static class HostileLevelRecords
{
    public static TheoryData<string, string> Cases => new()
    {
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
        { "a costly mix", "a build cost of 260, more than 250" },
        { "a cut hole as large as the board", "cut holes of 400 water drops, more than 200" },
        { "17 boxes", "17 boxes, logs and wooden balls, more than 16" },
        { "a creator of a million characters", "a text of 100" },
        { "a text of a million characters", "a text of 1000" },
    };

    /// <summary>One ball above its basket and a wall: what every case starts from.</summary>
    public static LevelData Playable()
    {
        var level = new LevelData { star3 = 1 };
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 14), basketPos = new Vector2(0, -12) });
        level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 2), length = 10 });
        return level;
    }

    public static string Json(string name)
    {
        var level = Playable();
        var json = RecordJson.ToJson(level);
        switch (name)
        {
            case "a null obstacle":
                return json.Replace("}],\"extraRows\"", "},null],\"extraRows\"");
            case "a null ball":
                return json.Replace("}],\"obstacles\"", "},null],\"obstacles\"");
            case "an infinite position":
                return json.Replace("\"pos\":{\"x\":0", "\"pos\":{\"x\":1e39");
            case "an infinite size":
                return json.Replace("\"length\":10", "\"length\":-1e39");
            case "a NaN angle":
                return json.Replace("\"rotation\":0", "\"rotation\":\"NaN\"");
            case "a position far off the board":
                level.obstacles[0].pos = new Vector2(0, 5000);
                break;
            case "13 balls":
                for (int i = 1; i < 13; i++)
                    level.ballItems.Add(new BallItem { startPos = new Vector2(-18 + 3 * i, 14), basketPos = new Vector2(-18 + 3 * i, -12) });
                break;
            case "101 obstacles":
                for (int i = 1; i < 101; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 2), length = 10 });
                break;
            case "13 ropes":
                for (int i = 0; i < 13; i++)
                    level.obstacles.Add(Rope(new Vector2(-18 + 3 * i, 20), new Vector2(-18 + 3 * i, 12)));
                break;
            case "a chain across the board":
                level.obstacles.Add(new Obstacle { type = ObstacleType.Chain, pos = new Vector2(-900, 0), endPos = new Vector2(900, 0), offset = 0.5f });
                break;
            case "a big pack of 30 x 30 stone balls":
                level.obstacles.Add(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-18, -10), length = 45, _height = 45, childType = ObstacleType.StoneBall });
                break;
            case "5 ropes sharing one end":
                for (int i = 0; i < 5; i++)
                    level.obstacles.Add(Rope(new Vector2(-16 + 8 * i, 20), new Vector2(0, 10)));
                break;
            case "5 overlapping bombs":
                for (int i = 0; i < 5; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(5, 8) });
                break;
            case "13 pegs":
                for (int i = 0; i < 13; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Peg, pos = new Vector2(-18 + 3 * i, 8) });
                break;
            case "21 overlapping bombs":
                for (int i = 0; i < 21; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(5, 8) });
                break;
            case "a costly mix":
                level.obstacles.Add(new Obstacle { type = ObstacleType.Helix, pos = new Vector2(-10, 20) });
                level.obstacles.Add(new Obstacle { type = ObstacleType.Helix, pos = new Vector2(10, 20) });
                for (int i = 0; i < 6; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.Shredder, pos = new Vector2(-15 + 6 * i, -4) });
                level.obstacles.Add(new Obstacle { type = ObstacleType.Peg, pos = new Vector2(0, 8) });
                break;
            case "a cut hole as large as the board":
                level.obstacles.Add(new Obstacle { type = ObstacleType.CutHole, pos = new Vector2(0, -2), length = 36, _height = 50 });
                break;
            case "17 boxes":
                for (int i = 0; i < 17; i++)
                    level.obstacles.Add(new Obstacle { type = ObstacleType.WoodBox, pos = new Vector2(-16 + 2 * i, 8), length = 2 });
                break;
            case "a creator of a million characters":
                level.creator = new string('7', 1_000_000);
                break;
            case "a text of a million characters":
                return json.Replace("\"extraRows\"", new string(' ', 1_000_000) + "\"extraRows\"");
            default:
                throw new ArgumentException("no hostile record " + name);
        }
        return RecordJson.ToJson(level);
    }

    private static Obstacle Rope(Vector2 from, Vector2 to) => new() { type = ObstacleType.Rope, pos = from, endPos = to, offset = 0.5f };
}
