using System.Globalization;
using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Plays a level with no cut on the road a player's game takes: the main scene on a fresh data folder, the level
/// made the player's current level and opened by a tap on the main menu's play button, in free play (its hint not
/// started for the player). It watches two things and writes a result for each: what moves in the first
/// <see cref="RestFrames"/> (see <see cref="Rest"/>), and whether the level solves itself within a level's play,
/// <see cref="PlayFrames"/>. A job is the level id.
/// </summary>
public static class UncutWorker
{
    public const string Verb = "uncut";

    public const string NoCutCase = "no cut";

    public const string RestCase = "rest";

    /// <summary>The frames a player may look at a level before the first cut: 3 s.</summary>
    public const int RestFrames = 180;

    /// <summary>The frames of a level's play: 20 s.</summary>
    public const int PlayFrames = UncutPlay.Frames;

    /// <summary>How the note of a level that stays unsolved uncut begins.</summary>
    public const string Unsolved = "unsolved uncut";

    public static IEnumerable<PlayResult> Run(string job)
    {
        int id = ContentWorker.Numbers(job)[0];
        try
        {
            return Watch(id);
        }
        catch (Exception e)
        {
            string why = e.GetType().Name + ": " + e.Message;
            return [PlayResult.Failed(id, NoCutCase, why), PlayResult.Failed(id, RestCase, why)];
        }
    }

    /// <summary>Plays the level uncut; with <paramref name="level"/>, that record under the id instead of the content's.</summary>
    public static List<PlayResult> Watch(int id, LevelData? level = null)
    {
        using var game = new HeadlessGame(beforePlay: g => StandOn(g, id, level));
        var manager = game.Manager;
        if (manager.level?.id != id)
            throw new InvalidOperationException("the play button opened level " + manager.level?.id + ", not " + id);
        var rest = new Rest(manager);
        int paused = 0;
        int firstIn = -1;
        int frame = UncutPlay.Play(game, f =>
        {
            if (manager.physicsPaused)
                paused++;
            if (firstIn < 0 && manager.ballList.Any(ball => ball && ball.inBasket))
                firstIn = f + 1;
            if (f < RestFrames)
                rest.Look();
        });
        bool solved = SolutionDriver.Solved(manager);
        var ends = SolutionDriver.BallEnds(game);
        string watched = paused > 0 ? ", the board was paused for " + paused + " frames of it" : "";
        string note = (solved
                ? "solves itself with no cut " + frame + " frames in, " + GameManager.StarsFor(0, manager.levelData!.star3) + " stars"
                : Unsolved + " for " + frame + " frames" + (firstIn >= 0 ? ", a ball entered its basket at frame " + firstIn : ""))
            + watched + ", balls ended at " + PlayResult.Readable(ends);
        var restNote = rest.Moved();
        return
        [
            new PlayResult(id, NoCutCase, solved || paused > 0, solved ? 3 : 0, 0, PlayResult.Bits(ends), note),
            new PlayResult(id, RestCase, restNote.Count == 0 && paused == 0, 0, 0, "-",
                restNote.Count == 0 && paused == 0 ? Rest.Still : string.Join("; ", restNote) + watched),
        ];
    }

    /// <summary>The player has reached the level, has seen its hint, and plays without ads.</summary>
    private static void StandOn(HeadlessGame game, int id, LevelData? level)
    {
        if (level != null)
            game.AddLevel(id, level);
        else
            ContentFolder.Install(game, id);
        UncutPlay.StandOn(game, id);
    }

    /// <summary>
    /// What moves on an uncut level over its first frames: each ball of the level, each loose piece (a board, box,
    /// log, loose ball, bomb or heavy button) and each hinged door, from where it was built; and which objects are
    /// inactive from the start. What is meant to move is named, with its reason, in <see cref="MeantToMove"/>.
    /// </summary>
    public sealed class Rest
    {
        /// <summary>How the note of a level where nothing moved begins.</summary>
        public const string Still = "nothing moved";

        /// <summary>How far a ball or piece may move in the first frames: it settles where it was built.</summary>
        public const float Distance = 0.25f;

        /// <summary>How far a piece or door may turn, in degrees.</summary>
        public const float Turn = 5;

        private static readonly ObstacleType[] Loose =
        [
            ObstacleType.WoodBoard, ObstacleType.MetalBoard, ObstacleType.FireBoard,
            ObstacleType.WoodBox, ObstacleType.StoneBox, ObstacleType.MetalBox, ObstacleType.TreeLog,
            ObstacleType.MetalBall, ObstacleType.StoneBall, ObstacleType.WoodBall, ObstacleType.FireBall, ObstacleType.MiniBall,
            ObstacleType.Bomb, ObstacleType.HeavyButton,
        ];

        private readonly int _levelId;
        private readonly List<Watched> _watched = [];
        private readonly List<string> _inactive = [];

        public Rest(GameManager manager)
        {
            _levelId = manager.level!.id;
            foreach (var ball in manager.ballList)
                _watched.Add(new Watched(ball.Name, ball.Transform, rolls: true));
            var obstacles = manager.levelObjects!.Select(o => o.GetComponent<ObstacleScript>()).OfType<ObstacleScript>().ToList();
            foreach (var obstacle in obstacles)
            {
                if (!obstacle.SceneObject.ActiveInHierarchy)
                    _inactive.Add(obstacle.Name);
                else if (obstacle is TrapDoorScript { door: { } door })
                    _watched.Add(new Watched(obstacle.Name, door.Transform, rolls: false));
                else if (Loose.Contains(obstacle.obstacle.type))
                    _watched.Add(new Watched(obstacle.Name, obstacle.Transform, rolls: IsBall(obstacle.obstacle.type)));
            }
            var built = obstacles.Select(o => o.index).ToHashSet();
            var records = manager.levelData!.obstacles;
            for (int i = 0; i < records.Count; i++)
                if (!built.Contains(i))
                    _inactive.Add(records[i].type + "_" + i + " (never built)");
        }

        /// <summary>Notes how far each watched thing has gone from where it was built.</summary>
        public void Look()
        {
            foreach (var watched in _watched)
                watched.Look();
        }

        /// <summary>What moved or was inactive that is not meant to, one phrase each; empty when the level rested.</summary>
        public List<string> Moved()
        {
            var moved = new List<string>();
            foreach (var name in _inactive.Where(name => Meaning(name) == null))
                moved.Add(name + " is inactive at the start");
            foreach (var w in _watched.Where(w => w.Gone || (Meaning(w.Name) is { } meant ? w.Farthest > meant.Reach : w.Farthest > Distance || w.MostTurned > Turn)))
                moved.Add(w.Gone
                    ? w.Name + " was destroyed"
                    : string.Create(CultureInfo.InvariantCulture,
                        $"{w.Name} moved {w.Farthest:0.##} (from ({w.Start.X:0.##},{w.Start.Y:0.##}) to ({w.Last.X:0.##},{w.Last.Y:0.##}))")
                        + (w.MostTurned > 0 ? string.Create(CultureInfo.InvariantCulture, $" and turned {w.MostTurned:0.#}°") : ""));
            return moved;
        }

        private Meant? Meaning(string name) => MeantToMove.FirstOrDefault(m => m.LevelId == _levelId && m.Name == name);

        private static bool IsBall(ObstacleType type) =>
            type is ObstacleType.MetalBall or ObstacleType.StoneBall or ObstacleType.WoodBall or ObstacleType.FireBall or ObstacleType.MiniBall or ObstacleType.Bomb;

        /// <param name="rolls">A ball turns as it settles; only how far it goes counts.</param>
        private sealed class Watched(string name, Transform transform, bool rolls)
        {
            public string Name { get; } = name;

            public Vector3 Start { get; } = transform.Position;

            public Vector3 Last { get; private set; } = transform.Position;

            private readonly float _angle = Angle(transform.Rotation);

            public float Farthest { get; private set; }

            public float MostTurned { get; private set; }

            public bool Gone { get; private set; }

            public void Look()
            {
                if (Gone || !transform || transform.SceneObject.IsDestroyed)
                {
                    Gone = true;
                    return;
                }
                Last = transform.Position;
                var d = Last - Start;
                Farthest = MathF.Max(Farthest, new Vector2(d.X, d.Y).Length());
                if (!rolls)
                    MostTurned = MathF.Max(MostTurned, MathF.Abs(Wrap(Angle(transform.Rotation) - _angle)));
            }

            private static float Angle(Quaternion q) => 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;

            private static float Wrap(float degrees) => degrees - 360 * MathF.Round(degrees / 360);
        }
    }

    /// <summary>
    /// A ball or object of a level (named as the build names it: "Ball0", "Rope_3") that is meant to move before the
    /// player acts, how far it may go, turning as it will, and why.
    /// </summary>
    public sealed record Meant(int LevelId, string Name, float Reach, string Reason);

    /// <summary>How far a thing hung on a rope or chain may sink or sway while its rope stretches to take its weight.</summary>
    public const float RopeStretch = 1.6f;

    private const string Hung = "hangs on a rope that stretches to take its weight";

    private const string Lifted = "hangs from a balloon whose string stretches to take its pull";

    /// <summary>What is meant to move on an uncut level, each with its reason; everything else rests.</summary>
    public static readonly Meant[] MeantToMove =
    [
        new(1016, "Ball0", RopeStretch, Lifted),
        new(1021, "Ball0", RopeStretch, "hangs on two ropes that stretch to take its weight"),
        new(1023, "Ball0", RopeStretch, Lifted),
        new(1028, "Ball0", RopeStretch, "hangs on two ropes that stretch to take its weight"),
        new(1028, "Ball2", RopeStretch, "hangs on two ropes that stretch to take its weight"),
        new(1040, "FireBall_7", RopeStretch, Hung),
        new(1041, "Ball0", RopeStretch, Lifted),
        new(1042, "MiniBall_2", RopeStretch, Hung),
        new(1045, "StoneBox_3", RopeStretch, Hung),
        new(1049, "MetalBall_1", RopeStretch, "hangs on a chain and a rope that stretch to take its weight"),
        new(1052, "Ball0", RopeStretch, "hangs on two ropes that stretch to take its weight"),
        new(1055, "Ball0", RopeStretch, "hangs on two ropes that stretch to take its weight"),
        new(5007, "Ball0", RopeStretch, "a rope holds it down under a balloon; both stretch to take the pull"),
    ];
}
