using System.Numerics;

namespace Pelloro.Game.Tests.Solutions;

/// <summary>
/// Where the tutorial hand is while a packaged level's hint waits for its cut: away from the ball it shows the way
/// for, and in front of every piece of the board, as the camera sees them.
/// </summary>
public sealed class TutHandTests
{
    // One press, slide and lift of the hand's loop is 1.1 s.
    private const int LoopFrames = 70;

    [Theory]
    // level, whether the hint starts by itself there, whether the cut's line crosses the ball (the fingertip must press on it)
    [InlineData(1012, true, false)]
    [InlineData(1013, false, true)]
    public void TheHandKeepsOffTheBallAndIsDrawnOverTheBoard(int levelId, bool tutorial, bool lineOnTheBall)
    {
        using var game = new HeadlessGame(beforePlay: g =>
        {
            g.Db.UnlockLevel(levelId);
            g.Manager.playerData.no_ads = true;
            g.Manager.playerData.next_level_id = levelId;
        });
        var manager = game.Manager;
        Assert.Equal(levelId, manager.level?.id);
        if (!tutorial)
            manager.HintButtonTapped(false);
        Assert.True(game.StepUntil(() => manager.isShowingSolution, 600), "the hint waits for its cut");
        var camera = Camera.Main!;
        var ball = manager.ballList.Single();
        var glove = manager.tutHandObj!.Transform.Find(HintTemplates.HandLook + "/hand")!;
        var board = new[] { manager.obstaclesParent!, manager.ballsParent!, manager.basketsParent! }
            .SelectMany(parent => parent.GetComponentsInChildren<Renderer>()).ToList();
        int shown = 0;

        for (int frame = 0; frame < LoopFrames; frame++)
        {
            game.Step();
            if (!glove.SceneObject.ActiveInHierarchy)
                continue;
            shown++;
            var blocks = glove.SceneObject.GetComponentsInChildren<MeshRenderer>().ToList();
            var (centre, radius) = ScreenDisc(camera, ball);
            foreach (var block in blocks)
            {
                var (low, high) = ScreenBox(camera, block);
                float clearance = Distance(centre, low, high);
                if (lineOnTheBall)
                    Assert.True(clearance > 0, $"frame {frame}: the glove's {block.SceneObject.Name} covers the ball's middle");
                else
                    Assert.True(clearance > radius, $"frame {frame}: the glove's {block.SceneObject.Name} covers the ball");
            }
            // Depth runs along +z from the camera: every block of the glove lies nearer than anything of the board.
            float farthestGlove = blocks.Max(b => b.Bounds.Max.Z);
            var nearest = board.MinBy(r => r.Bounds.Min.Z)!;
            Assert.True(farthestGlove < nearest.Bounds.Min.Z, $"frame {frame}: {nearest.SceneObject.Name} lies in front of the glove");
        }
        Assert.True(shown > LoopFrames / 2, "the hand was shown on " + shown + " frames of its loop");
    }

    [Theory]
    // the cut's ends, the ball's middle; the turn the glove hangs at (0 below the fingertip, 180 above, 90 right, -90 left)
    [InlineData(-4f, 22f, 4f, 22f, 0f, 18f, 180f)]
    [InlineData(-4f, 22f, 4f, 22f, 0f, 27f, 0f)]
    [InlineData(0f, 10f, 0f, 4f, -2.5f, 7f, 90f)]
    [InlineData(0f, 10f, 0f, 4f, 2.5f, 7f, -90f)]
    public void TheGloveHangsOnTheSideOfTheCutAwayFromTheBall(float x1, float y1, float x2, float y2, float bx, float by, float turn)
    {
        var balls = new List<(Vector2, float)> { (new Vector2(bx, by), PieceTemplates.BallRadius) };

        float chosen = TutHandLook.TurnAwayFrom(new Vector2(x1, y1), new Vector2(x2, y2), balls);

        Assert.Equal(turn, chosen);
        Assert.Equal(0, TutHandLook.Reach(chosen, new Vector2(x1, y1), new Vector2(x2, y2), balls));
    }

    private static (Vector2 Centre, float Radius) ScreenDisc(Camera camera, BallScript ball)
    {
        var middle = ball.Transform.Position;
        var centre = Flat(camera.WorldToScreenPoint(middle));
        var rim = Flat(camera.WorldToScreenPoint(middle + new Vector3(PieceTemplates.BallRadius * ball.Transform.LossyScale.X, 0, 0)));
        return (centre, Vector2.Distance(centre, rim));
    }

    // The block's box mesh (a unit cube) as the camera sees it: the screen box around its eight corners.
    private static (Vector2 Low, Vector2 High) ScreenBox(Camera camera, MeshRenderer block)
    {
        var m = block.Transform.LocalToWorld;
        var corners = from x in new[] { -0.5f, 0.5f }
                      from y in new[] { -0.5f, 0.5f }
                      from z in new[] { -0.5f, 0.5f }
                      select Flat(camera.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, z), m)));
        var list = corners.ToList();
        return (list.Aggregate(Vector2.Min), list.Aggregate(Vector2.Max));
    }

    private static float Distance(Vector2 point, Vector2 low, Vector2 high) => (point - Vector2.Clamp(point, low, high)).Length();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
