using System.Numerics;

namespace Pelloro.Game.Tests.Records;

public class LevelRecordLimitsTests
{
    // Each record holds one kind at its cap exactly, within the build cost; one more breaks a limit.
    [Theory]
    [InlineData(ObstacleType.Wall, LevelRecordLimits.MaxObstacles)]
    [InlineData(ObstacleType.WoodBox, LevelRecordLimits.MaxSolids)]
    [InlineData(ObstacleType.Bomb, LevelRecordLimits.MaxBombs)]
    [InlineData(ObstacleType.Peg, LevelRecordLimits.MaxPegs)]
    [InlineData(ObstacleType.Cog, LevelRecordLimits.MaxWheels)]
    [InlineData(ObstacleType.CutHole, LevelRecordLimits.MaxCutHoles)]
    [InlineData(ObstacleType.Shredder, LevelRecordLimits.MaxShredders)]
    [InlineData(ObstacleType.Turbine, LevelRecordLimits.MaxTurbines)]
    [InlineData(ObstacleType.Helix, LevelRecordLimits.MaxAccelerators)]
    [InlineData(ObstacleType.FireBall, LevelRecordLimits.MaxFireSources)]
    [InlineData(ObstacleType.Rope, LevelRecordLimits.MaxRopePoints / 10)]
    public void ARecordAtALimitIsAccepted(ObstacleType kind, int count)
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 20), basketPos = new Vector2(0, -10) });
        for (int i = 0; i < count; i++)
            level.obstacles.Add(new Obstacle { type = kind, pos = new Vector2(2 * (i % 8), 2 * (i / 8)), endPos = new Vector2(i, 10) });
        Assert.Null(LevelRecordLimits.Refusal(level));
        level.obstacles.Add(new Obstacle { type = kind, pos = new Vector2(-500, -500), endPos = new Vector2(500, 500) });
        Assert.NotNull(LevelRecordLimits.Refusal(level));
    }

    [Fact]
    public void TheBallsAndTheFullestPackFitTheBuildCost()
    {
        var level = new LevelData();
        for (int i = 0; i < LevelRecordLimits.MaxBalls; i++)
            level.ballItems.Add(new BallItem { startPos = new Vector2(i, 20), basketPos = new Vector2(i, -10) });
        // Five columns of ten rows in three layers: 150 pieces.
        level.obstacles.Add(new Obstacle { type = ObstacleType.BigPack, length = 7.5f, _height = 13.5f, childType = ObstacleType.StoneBall });
        Assert.Null(LevelRecordLimits.Refusal(level));
        level.obstacles[0].length = 9;
        Assert.Contains("big packs of 180 pieces", LevelRecordLimits.Refusal(level));
    }

    [Fact]
    public void FourObstaclesAndFourRopeEndsMayMeetAtOnePoint()
    {
        var level = new LevelData();
        for (int i = 0; i < LevelRecordLimits.MaxObstaclesAtOnePoint; i++)
        {
            level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(0, 0.2f * i) });
            level.obstacles.Add(new Obstacle { type = ObstacleType.Rope, pos = new Vector2(-16 + 8 * i, 20), endPos = new Vector2(5, 5) });
        }
        Assert.Null(LevelRecordLimits.Refusal(level));
    }

    [Fact]
    public void AFiftyMegabyteTextIsRefusedWithoutBeingRead()
    {
        string json = "{\"creator\":\"" + new string('7', 50_000_000) + "\"}";
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(LevelRecordLimits.Read(json, out string refusal));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 10_000, "the text was read");
        Assert.StartsWith("level record: a text of 50000014 characters", refusal);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("{\"obstacles\":null,\"ballItems\":null,\"creator\":null}", true)]
    [InlineData("null", false)]
    [InlineData("not json", false)]
    public void EmptyTextAndMissingListsReadAsAnEmptyLevel(string json, bool accepted) =>
        Assert.Equal(accepted, LevelRecordLimits.Accepts(json, out _));
}
