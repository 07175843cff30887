using System.Globalization;
using System.Numerics;

namespace Pelloro.PhysicsProbe;

/// <summary>
/// Plays one level through the game's whole road headless: the main scene in a fresh data folder, a level of
/// balls on planks across pillars, a chain and loose wood written into the content database, and the same
/// finger drags at the same frames. Prints each ball's final pose as float bits and the frame the level was
/// solved in; two runs must print the same.
/// </summary>
public static class LevelRun
{
    private const int LevelId = 8301;

    /// <summary>The drags of the run: from and to on the board, and the frame the finger goes down.</summary>
    private static readonly (Vector2 From, Vector2 To, int Frame)[] Drags =
    [
        (new Vector2(-7.7f, 11.5f), new Vector2(-7.7f, 6.5f), 40),
        (new Vector2(8.3f, 11.5f), new Vector2(8.3f, 6.5f), 70),
        (new Vector2(-2, -3), new Vector2(2, -6), 100),
    ];

    private const int DragFrames = 8;

    public static int Run(int frames)
    {
        Log.WriteToConsole = false;
        GameGlobals.server_backend = false;
        string data = Path.Combine(Path.GetTempPath(), "pelloro-probe", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, PersistentDataPath = data });
            host.AddService(new UiService());
            host.LoadScene(MainScene.SceneName, () => MainScene.Build());
            host.Step();
            var manager = GameManager.instance!;
            manager.localDB.UpdateLevel(LevelId, 1, 50, 7, "2020-01-10 10:30:00", 2, RecordJson.ToJson(Level()), 1, 1);
            manager.SwitchToLevel(LevelId, false);
            var input = InputInjector.For(host);
            // The solve leads on to the next level, so the poses are read in the frame of the solve.
            int frame = 0;
            for (; frame < frames && manager.ballsLeft != 0 || frame < 2; frame++)
            {
                foreach (var (from, to, start) in Drags)
                    Finger(input, from, to, frame - start);
                host.Step();
            }
            foreach (var ball in manager.ballList)
            {
                var t = ball.Transform;
                Console.WriteLine($"{ball.Name} {Program.Bits(t.Position.X)} {Program.Bits(t.Position.Y)} {Program.Bits(t.Position.Z)} " +
                                  $"{Program.Bits(t.Rotation.X)} {Program.Bits(t.Rotation.Y)} {Program.Bits(t.Rotation.Z)} {Program.Bits(t.Rotation.W)}");
            }
            Console.WriteLine("balls left " + manager.ballsLeft + ", cuts " + manager.sliceNum + ", solved in frame " +
                              (manager.ballsLeft == 0 ? manager.solvedFrame : -1).ToString(CultureInfo.InvariantCulture) + " of " + frame);
        }
        finally
        {
            Directory.Delete(data, true);
        }
        return 0;
    }

    private static void Finger(InputInjector input, Vector2 from, Vector2 to, int step)
    {
        if (step < 0 || step > DragFrames)
            return;
        var world = new Vector3(Vector2.Lerp(from, to, step / (float)DragFrames), 4);
        var screen = Camera.Main!.WorldToScreenPoint(world);
        input.MovePointer(new Vector2(screen.X, screen.Y));
        if (step == 0)
            input.PressButton();
        else if (step == DragFrames)
            input.ReleaseButton();
    }

    private static LevelData Level()
    {
        var level = new LevelData { star3 = 2 };
        level.ballItems.Add(new BallItem { startPos = new Vector2(-8, 11), basketPos = new Vector2(-8, -14) });
        level.ballItems.Add(new BallItem { startPos = new Vector2(8, 11), basketPos = new Vector2(8, -14), ballColor = BallColor.Blue });
        level.obstacles.Add(Make(ObstacleType.Wall, -19, 0, 50, 90));
        level.obstacles.Add(Make(ObstacleType.Wall, 19, 0, 50, 90));
        level.obstacles.Add(Make(ObstacleType.Wall, -12.5f, 6, 5, 90));
        level.obstacles.Add(Make(ObstacleType.Wall, -3.5f, 6, 5, 90));
        level.obstacles.Add(Make(ObstacleType.WoodBoard, -8, 9, 10));
        level.obstacles.Add(Make(ObstacleType.Wall, 3.5f, 6, 5, 90));
        level.obstacles.Add(Make(ObstacleType.Wall, 12.5f, 6, 5, 90));
        level.obstacles.Add(Make(ObstacleType.WoodBoard, 8, 9, 10));
        level.obstacles.Add(new Obstacle { type = ObstacleType.Chain, pos = new Vector2(-16, 26), endPos = new Vector2(-10, 20) });
        level.obstacles.Add(Make(ObstacleType.Wall, 0, -8, 8, 20));
        level.obstacles.Add(Make(ObstacleType.WoodBox, -1, -4, 2));
        level.obstacles.Add(Make(ObstacleType.WoodBox, 1.5f, -4, 2));
        level.obstacles.Add(Make(ObstacleType.TreeLog, 0, -1, 3, 0, 1.5f));
        return level;
    }

    private static Obstacle Make(ObstacleType type, float x, float y, float length, float rotation = 0, float height = 0) =>
        new() { type = type, pos = new Vector2(x, y), length = length, rotation = rotation, _height = height };
}
