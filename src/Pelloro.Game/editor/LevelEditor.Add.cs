using System.Numerics;

namespace Pelloro;

// The choosers that add a ball with its basket or an obstacle, and the searches for a free place on the board.
public partial class LevelEditor
{
    private static readonly string[] BallColors = ["Green", "Yellow", "Blue"];

    private static readonly ObstacleType[] AddableKinds =
    [
        ObstacleType.Wall, ObstacleType.WoodBoard, ObstacleType.WoodBox, ObstacleType.MetalBox, ObstacleType.StoneBox,
        ObstacleType.TreeLog, ObstacleType.WoodBall, ObstacleType.MetalBall, ObstacleType.StoneBall, ObstacleType.Peg,
        ObstacleType.ArcWall, ObstacleType.Rope, ObstacleType.Chain,
    ];

    private static readonly string[] AddableNames = AddableKinds.Select(k => k.ToString()).ToArray();

    /// <summary>The layers the free-place searches treat as occupied: balls, baskets' neighbours, obstacles and edited items.</summary>
    public const int OccupiedLayers = 0x2E00;

    /// <summary>Half the board's width; the board runs from −20 to 20 with its middle at 0.</summary>
    private const float BoardHalfWidth = 20;

    /// <summary>Why the last pick of a chooser added nothing; shown in the chooser until it closes or adds.</summary>
    private string? _addRefusal;

    private void BallChooser()
    {
        GuiLayout.Label("Choose color:");
        GuiLayout.BeginHorizontal();
        int picked = GuiLayout.Toolbar(-1, BallColors);
        GuiLayout.EndHorizontal();
        AddRefusalRow();
        if (picked < 0 || _levelData == null)
            return;
        var ball = new BallItem();
        var p = FindFreePos(2, 0);
        ball.startPos = FindFreePosNear(p, 1, 1, 0, 0);
        ball.basketPos = FindFreePosNear(p + new Vector2(0, -8), 1, 1, 0, 0);
        ball.ballColor = (BallColor)picked;
        _levelData.ballItems.Add(ball);
        if (RefusedAdd(() => _levelData.ballItems.Remove(ball)))
            return;
        selectedObstacle = null;
        selectedBall = ball;
        UpdateScene(true);
        addBallMode = false;
        StoreLevelRecord();
    }

    private void ObstacleChooser()
    {
        GuiLayout.Label("Choose obstacle:");
        GuiLayout.BeginHorizontal();
        // As wide as the window holds: a wider grid would put its last columns outside the window, out of reach.
        int picked = GuiLayout.SelectionGrid(-1, AddableNames, 5);
        GuiLayout.EndHorizontal();
        AddRefusalRow();
        if (picked < 0 || _levelData == null)
            return;
        var obstacle = NewObstacle(AddableKinds[picked]);
        obstacle.pos = FindFreePos(2, 0);
        obstacle.endPos = obstacle.pos + new Vector2(0, -8);
        _levelData.obstacles.Add(obstacle);
        if (RefusedAdd(() => _levelData.obstacles.Remove(obstacle)))
            return;
        selectedObstacle = obstacle;
        selectedBall = null;
        selectedBasket = null;
        UpdateScene(true);
        addObstacleMode = false;
        MarkForSave();
    }

    /// <summary>
    /// Takes back an add that puts the record past a limit, which could then be neither stored nor uploaded, and says
    /// why in the chooser; true when it was taken back.
    /// </summary>
    private bool RefusedAdd(Action takeBack) => RefusedAdd(_levelData!, takeBack);

    private bool RefusedAdd(LevelData data, Action takeBack)
    {
        _addRefusal = LevelRecordLimits.Refusal(data);
        if (_addRefusal == null)
            return false;
        takeBack();
        Log.Warning("level " + _level_id + ": nothing added: " + _addRefusal);
        return true;
    }

    /// <summary>
    /// Appends a copy of the obstacle at its place and selects it, as Duplicate does, for a copy dragged off its
    /// source; null when the copy would put the record past a limit: the source then stays selected and the panel
    /// says why.
    /// </summary>
    public Obstacle? DuplicateWithinLimits(Obstacle source)
    {
        if (GameManager.instance?.levelData is not { } data)
            return null;
        var copy = DuplicateObstacle(source);
        return RefusedAdd(data, () => TakeBack(data, copy, source)) ? null : copy;
    }

    private void AddRefusalRow()
    {
        if (_addRefusal != null)
            GuiLayout.Label("Not added: " + _addRefusal, GuiOption.Width(300));
    }

    /// <summary>A new record of the kind with the kind's starting values.</summary>
    public static Obstacle NewObstacle(ObstacleType type)
    {
        var o = new Obstacle { type = type };
        switch (type)
        {
            case ObstacleType.Wall or ObstacleType.WoodBoard:
                o.length = 8;
                break;
            case ObstacleType.WoodBox:
                o.height = 8;
                o.length = 2;
                o.rotation = 90;
                break;
            case ObstacleType.TreeLog:
                o.height = 8;
                o.length = 4;
                o.rotation = 90;
                break;
            case ObstacleType.MetalBox:
                o.height = 8;
                o.length = 8;
                o.rotation = 90;
                break;
            case ObstacleType.ArcWall:
                o.rotation = 90;
                o.length = 90;
                o.radius = 8;
                break;
            case ObstacleType.Rope or ObstacleType.Chain:
                o.offset = 0.5f;
                o.anchorType = AnchorType.both;
                break;
        }
        return o;
    }

    /// <summary>A free point near the view's centre: the first try is the centre, each retry scatters up to tryNum units.</summary>
    public Vector2 FindFreePos(float radius, int tryNum)
    {
        // The camera looks straight at the board: its own x and y are the view's centre.
        var c = (mainCamera ?? Camera.Main)?.Transform.Position ?? Vector3.Zero;
        float u = VXRandom.value;
        float v = VXRandom.value;
        float x = c.X + (2 * u - 1) * tryNum;
        float y = c.Y + (2 * v - 1) * tryNum;
        if (tryNum <= 20 && Occupied(new Vector2(x, y), radius))
            return FindFreePos(radius, tryNum + 1);
        return new Vector2(x, y);
    }

    /// <summary>The first free point of a serpentine scan from <paramref name="pos"/>: right to the edge, up a step, back to the left, up again.</summary>
    public Vector2 FindFreePosNear(Vector2 pos, float radius, int right, int up, int tryNum)
    {
        Log.Info("FindFreePosNear " + pos.X + "," + pos.Y + " try:" + tryNum);
        if (tryNum > 10 || !Occupied(pos, radius))
            return pos;
        int r, u;
        if (right > 0 && pos.X + 2 * radius >= BoardHalfWidth - radius)
            (r, u) = (0, 1);
        else if (up <= 0)
            (r, u) = right < 0 && pos.X - 2 * radius <= -BoardHalfWidth + radius ? (0, 1) : (right, up);
        else
            (r, u) = pos.X > 0 ? (-1, 0) : (1, 0);
        return FindFreePosNear(pos + new Vector2(2 * radius * r, 2 * radius * u), radius, r, u, tryNum + 1);
    }

    private float BoardPlaneZ => GameManager.instance?.obstaclesParent != null ? 4 : 0;

    private bool Occupied(Vector2 point, float radius) =>
        Physics.OverlapSphere(new Vector3(point, BoardPlaneZ), radius, OccupiedLayers).Length > 0
        || Physics2D.OverlapCircle(point, radius, OccupiedLayers) != null;
}
