using System.Numerics;
using SkiaSharp;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The desktop program under a virtual X server draws a board holding one obstacle of every kind: at each kind's
/// place, as the game's own camera puts it, the picture differs from the same board without its obstacles.
/// </summary>
public class ObstacleBoardScreenshotTests
{
    private const int BoardId = 990001;
    private const int EmptyId = 990002;
    private const int Frames = 30;

    /// <summary>Kinds of the menu only, or drawn by nothing of their own.</summary>
    private static readonly ObstacleType[] NotOnBoards = [ObstacleType.Logo_pel, ObstacleType.Logo_oro, ObstacleType.CutHole];

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void EveryObstacleKindIsDrawnAtItsCameraPoint()
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");
        string data = ProgramTests.TempFolder();
        var board = Board();
        InstallLevels(data, board);
        var places = Places(data, board);

        string folder = ProgramTests.TempFolder();
        using var full = Shoot(xvfbRun, data, BoardId, Path.Combine(folder, "board.png"));
        using var empty = Shoot(xvfbRun, data, EmptyId, Path.Combine(folder, "empty.png"));

        // Glass is see-through: it only tints what lies behind it.
        // A chain is open links: its middle may fall in a gap, so it is looked for a little wider.
        int Near(ObstacleType kind) => kind == ObstacleType.Chain ? 8 : 2;
        var missing = places.Where(p => Difference(full, empty, p.At, Near(p.Kind)) < (p.Kind == ObstacleType.Glass ? 12 : 40))
            .Select(p => $"{p.Kind} at {p.At} ({Difference(full, empty, p.At, Near(p.Kind))})").ToArray();
        Assert.True(missing.Length == 0, "not drawn: " + string.Join(", ", missing));
    }

    private static SKBitmap Shoot(string xvfbRun, string data, int level, string path)
    {
        var (exitCode, output, errors) = DesktopRun.Start(["--frames", Frames.ToString(), "--screenshot", path, "--data", data,
            "--level", level.ToString()], withDisplay: true, underXvfb: xvfbRun);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        return SKBitmap.Decode(path);
    }

    /// <summary>The largest colour difference of the two pictures within <paramref name="near"/> pixels of <paramref name="at"/>.</summary>
    private static int Difference(SKBitmap a, SKBitmap b, Vector2 at, int near)
    {
        int best = 0;
        for (int dx = -near; dx <= near; dx++)
        {
            for (int dy = -near; dy <= near; dy++)
            {
                int x = Math.Clamp((int)MathF.Round(at.X) + dx, 0, a.Width - 1), y = Math.Clamp((int)MathF.Round(at.Y) + dy, 0, a.Height - 1);
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                best = Math.Max(best, Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue));
            }
        }
        return best;
    }

    /// <summary>One record of each kind in a grid of six columns, each in a cell of its own.</summary>
    private static LevelData Board()
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(-17, -16), basketPos = new Vector2(-17, -19), isFull = true });
        int slot = 0;
        foreach (var kind in Enum.GetValues<ObstacleType>())
        {
            if (NotOnBoards.Contains(kind))
                continue;
            var at = new Vector2(-15 + 6 * (slot % 6), 26 - 6 * (slot / 6));
            slot++;
            level.obstacles.Add(kind switch
            {
                ObstacleType.Rope or ObstacleType.Chain => new Obstacle { type = kind, pos = at + new Vector2(0, 2), endPos = at - new Vector2(0, 2) },
                ObstacleType.BigPack => new Obstacle { type = kind, pos = at - new Vector2(1.5f, 1.5f), length = 3, _height = 3, childType = ObstacleType.StoneBall },
                ObstacleType.ArcWall => new Obstacle { type = kind, pos = at - new Vector2(2, 0), radius = 2, length = 90 },
                ObstacleType.Glass or ObstacleType.FlowerPot => new Obstacle { type = kind, pos = at, length = 4 },
                ObstacleType.Trapdoor => new Obstacle { type = kind, pos = at - new Vector2(2, 0), length = 4 },
                ObstacleType.HeavyButton => new Obstacle { type = kind, pos = at, length = 4, radius = 0.6f },
                _ => new Obstacle { type = kind, pos = at, length = 4, _height = 2 },
            });
        }
        return level;
    }

    private static void InstallLevels(string data, LevelData board)
    {
        WithGame(data, 0, 1, manager =>
        {
            foreach (var (id, level) in new[] { (BoardId, board), (EmptyId, new LevelData { ballItems = board.ballItems }) })
            {
                level.level_id = id;
                manager.localDB.UpdateLevel(id, 1, 1, 7, "2020-01-10 10:30:00", (int)LocalDB.LevelState.Live, RecordJson.ToJson(level), 1, 1);
                manager.localDB.UnlockLevel(id);
            }
        });
    }

    /// <summary>Where each record's object is seen (top-left pixels) after the frames the program runs, in a headless game.</summary>
    private static List<(ObstacleType Kind, Vector2 At)> Places(string data, LevelData board)
    {
        var places = new List<(ObstacleType, Vector2)>();
        WithGame(data, BoardId, Frames, manager =>
        {
            var camera = Camera.Main!;
            for (int i = 0; i < board.obstacles.Count; i++)
            {
                var record = board.obstacles[i];
                var obj = manager.obstaclesParent!.Transform.GetChild(i).SceneObject;
                var world = LookPoint(obj, record);
                var screen = camera.WorldToScreenPoint(world);
                places.Add((record.type, new Vector2(screen.X, DesktopApp.WindowHeight - screen.Y)));
            }
        });
        return places;
    }

    /// <summary>A point of the object's own looks, in front of the board.</summary>
    private static Vector3 LookPoint(SceneObject obj, Obstacle record)
    {
        var position = obj.Transform.Position;
        return record.type switch
        {
            ObstacleType.ArcWall => new Vector3(record.pos + new Vector2(record.radius, 0), position.Z - 4),
            ObstacleType.Turbine => position + new Vector3(0, -1.1f, -2),
            ObstacleType.Bumper => position + new Vector3(0, 1, -2),
            ObstacleType.Glass or ObstacleType.FlowerPot => position + new Vector3(-2.2f, 0, -2.5f),
            // Ropes and chains hang where their bones fell: the middle of what is drawn of them. A chain's links
            // stand a fixed length apart, so one longer than the gap between its ends bends and the middle of its
            // bounds may lie beside it; its middle bone lies on the links.
            ObstacleType.Rope => Middle(obj.GetComponentsInChildren<Renderer>().Where(r => r.Enabled && r is not ParticleSystem)),
            ObstacleType.Chain when obj.GetComponentInChildren<ChainScript>() is { bonesT.Count: > 0 } chain =>
                chain.bonesT[chain.bonesT.Count / 2].Position - new Vector3(0, 0, 0.5f),
            _ => obj.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).Select(r => r.Bounds.Center).DefaultIfEmpty(position).First() - new Vector3(0, 0, 1),
        };
    }

    private static Vector3 Middle(IEnumerable<Renderer> parts)
    {
        var drawn = parts.Select(r => r.Bounds).Where(b => b.Size != Vector3.Zero).OrderByDescending(b => b.Size.Length()).ToArray();
        return drawn.Length > 0 ? drawn[0].Center - new Vector3(0, 0, 0.5f) : Vector3.Zero;
    }

    private static void WithGame(string data, int level, int frames, Action<GameManager> act)
    {
        bool backend = GameGlobals.server_backend;
        GameGlobals.server_backend = false;
        try
        {
            using var host = new GameHost(new HostOptions
            {
                ScreenWidth = DesktopApp.WindowWidth,
                ScreenHeight = DesktopApp.WindowHeight,
                PersistentDataPath = data,
            });
            host.AddService(new UiService());
            host.LoadScene(MainScene.SceneName, () => MainScene.Build(level));
            for (int frame = 0; frame < frames; frame++)
                host.Step();
            act(GameManager.instance!);
        }
        finally
        {
            GameGlobals.server_backend = backend;
        }
    }
}
