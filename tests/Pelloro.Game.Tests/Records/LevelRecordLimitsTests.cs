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
    [InlineData(ObstacleType.Helix, LevelRecordLimits.MaxHelixRamps)]
    [InlineData(ObstacleType.FireBall, LevelRecordLimits.MaxFireSources)]
    [InlineData(ObstacleType.Rope, LevelRecordLimits.MaxRopePoints / 10)]
    public void ARecordAtALimitIsAccepted(ObstacleType kind, int count)
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 20), basketPos = new Vector2(0, -10) });
        for (int i = 0; i < count; i++)
            level.obstacles.Add(new Obstacle { type = kind, pos = new Vector2(2 * (i % 8), 2 * (i / 8)), endPos = new Vector2(i, 10), length = 2 });
        Assert.Null(LevelRecordLimits.Refusal(level));
        level.obstacles.Add(new Obstacle { type = kind, pos = new Vector2(-500, -500), endPos = new Vector2(500, 500) });
        Assert.NotNull(LevelRecordLimits.Refusal(level));
    }

    // Boards a designer plainly builds, their obstacles spread over the board.
    [Theory]
    [InlineData("one obstacle of every kind")]
    [InlineData("twelve wooden boxes, eight pegs and forty walls")]
    [InlineData("four wooden boxes, four logs, four boards, eight pegs and forty walls")]
    [InlineData("sixteen boxes and logs, eight pegs, sixty obstacles in all")]
    public void ADesignersBoardIsAccepted(string board) => Assert.Null(LevelRecordLimits.Refusal(DesignersBoard(board)));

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

    // A pack of doors or heavy buttons steps every frame with its pieces touching their overlapping neighbours: the
    // largest pack of each that the build cost lets in, one row of columns, is the largest whose settled frame was
    // measured within half a frame; one column more is refused.
    [Theory]
    [InlineData(ObstacleType.Trapdoor, 16)]
    [InlineData(ObstacleType.SeeSaw, 16)]
    [InlineData(ObstacleType.HeavyButton, 4)]
    public void APackOfHingedOrHeavyPiecesIsAcceptedUpToWhatItsSettledFrameAllows(ObstacleType kind, int columns)
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 20), basketPos = new Vector2(0, -10) });
        var pack = new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-12, -6), length = 1.5f * columns, _height = 0.1f, childType = kind };
        level.obstacles.Add(pack);
        Assert.Null(LevelRecordLimits.Refusal(level));
        pack.length += 1.5f;
        Assert.Contains("a build cost of", LevelRecordLimits.Refusal(level));
    }

    [Fact]
    public void CutHolesFitTheirWaterDropsUpToTheLimit()
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 20), basketPos = new Vector2(0, -10) });
        // Without a rounding a hole fills its length times its height with drops.
        level.obstacles.Add(new Obstacle { type = ObstacleType.CutHole, length = 10, _height = 15, radius = 0 });
        level.obstacles.Add(new Obstacle { type = ObstacleType.CutHole, pos = new Vector2(10, 0), length = 10, _height = LevelRecordLimits.MaxWaterDrops / 10 - 15, radius = 0 });
        Assert.Null(LevelRecordLimits.Refusal(level));
        level.obstacles[1]._height += 0.05f;
        Assert.Contains("cut holes of " + (LevelRecordLimits.MaxWaterDrops + 1) + " water drops", LevelRecordLimits.Refusal(level));
    }

    // The drops a hole makes: ceil((L + r)(h + r) + πr² − (2r)²), at most 400, worked out by hand.
    [Theory]
    [InlineData(6, 0, 3, 20)]
    [InlineData(10, 20, 0, 200)]
    [InlineData(10, 20.1f, 0, 201)]
    [InlineData(12, 9.5f, 2.5f, 169)]
    [InlineData(40, 40, 3, 400)]
    public void ACutHoleCountsTheDropsItMakes(float length, float height, float radius, int drops)
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 20), basketPos = new Vector2(0, -10) });
        level.obstacles.Add(new Obstacle { type = ObstacleType.CutHole, length = length, _height = height, radius = radius });
        string? refusal = LevelRecordLimits.Refusal(level);
        if (drops > LevelRecordLimits.MaxWaterDrops)
            Assert.Contains("cut holes of " + drops + " water drops", refusal);
        else
            Assert.Null(refusal);
    }

    /// <summary>The pieces a pack builds: three layers of its columns, and of its rows but for wooden boxes, which stand in one.</summary>
    internal static int Pieces(Obstacle pack)
    {
        int columns = (int)MathF.Round(pack.length / 1.5f), rows = (int)MathF.Round(pack.height / 1.5f) + 1;
        return pack.childType == ObstacleType.Wall ? 0 : 3 * columns * (pack.childType == ObstacleType.WoodBox ? 1 : rows);
    }

    public static TheoryData<ObstacleType, int> EveryKindInPacks()
    {
        var data = new TheoryData<ObstacleType, int>();
        foreach (var kind in Enum.GetValues<ObstacleType>())
            foreach (int columns in new[] { 1, 2, 4, 10, 20, 30 })
                data.Add(kind, columns);
        return data;
    }

    // A pack of every kind weighs as much as as many loose obstacles of the kind, each a piece's record alone, spread
    // over the board: the same caps, bones, drops and cost refuse both or neither.
    [Theory]
    [MemberData(nameof(EveryKindInPacks))]
    public void APacksPiecesCountAsObstaclesOfTheirKind(ObstacleType kind, int columns)
    {
        var pack = new LevelData();
        pack.ballItems.Add(new BallItem { startPos = new Vector2(0, 20), basketPos = new Vector2(0, -10) });
        pack.obstacles.Add(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-20, -20), length = 1.5f * columns, _height = 0.1f, childType = kind });
        int pieces = kind == ObstacleType.Wall ? 0 : 3 * columns;
        var loose = new LevelData();
        loose.ballItems.Add(pack.ballItems[0]);
        // The pack's own record stands beside the loose ones, so both records cost it.
        loose.obstacles.Add(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-20, -20) });
        // A pack's ropes and chains keep their template's record: all hang between its two points, and so do the loose ones.
        bool hung = kind is ObstacleType.Rope or ObstacleType.Chain;
        for (int i = 0; i < pieces; i++)
        {
            var at = new Vector2(-600 + 3 * (i % 400), -600 + 3 * (i / 400));
            loose.obstacles.Add(hung ? new Obstacle { type = kind } : new Obstacle { type = kind, pos = at, endPos = at + new Vector2(10, 0) });
        }
        string? looseRefusal = LevelRecordLimits.Refusal(loose), packRefusal = LevelRecordLimits.Refusal(pack);
        // Loose ones heaped at their one point are refused as a heap first, the pack's pieces for their ends.
        if (hung)
            Assert.Equal(looseRefusal is null, packRefusal is null);
        else
            Assert.Equal(looseRefusal?.Replace("obstacles[1].type", "obstacles[0].childType", StringComparison.Ordinal), packRefusal);
    }

    // Only what moves makes contacts with what lies heaped with it; coins, stars, walls and containers do not.
    [Theory]
    [InlineData(ObstacleType.Coin, 0.4f, true)]
    [InlineData(ObstacleType.Star, 0.1f, true)]
    [InlineData(ObstacleType.Wall, 0, true)]
    [InlineData(ObstacleType.Glass, 0, true)]
    [InlineData(ObstacleType.Peg, 0.2f, true)]
    [InlineData(ObstacleType.MetalBall, 0.2f, false)]
    [InlineData(ObstacleType.WoodBox, 0.2f, false)]
    [InlineData(ObstacleType.Trapdoor, 0.2f, false)]
    public void FiveAtOnePointAreRefusedOnlyWhenTheyMove(ObstacleType kind, float apart, bool accepted)
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 20), basketPos = new Vector2(0, -10) });
        for (int i = 0; i < LevelRecordLimits.MaxObstaclesAtOnePoint + 1; i++)
            level.obstacles.Add(new Obstacle { type = kind, pos = new Vector2(apart * i, 0), length = 4, rotation = 36 * i });
        Assert.Equal(accepted, LevelRecordLimits.Refusal(level) is null);
    }

    // A hole of 28 drops costs as much beside shredders or pegs as alone; made in their colliders, it costs more.
    [Theory]
    [InlineData(ObstacleType.Shredder, 4, 0, false)]
    [InlineData(ObstacleType.Shredder, 4, 14, true)]
    [InlineData(ObstacleType.Shredder, 1, 0, false)]
    [InlineData(ObstacleType.Peg, LevelRecordLimits.MaxPegs, 0, false)]
    [InlineData(ObstacleType.Peg, LevelRecordLimits.MaxPegs, 14, true)]
    [InlineData(ObstacleType.Peg, 4, 0, true)]
    public void ACutHoleCostsMoreInShreddersAndPegs(ObstacleType kind, int count, float aside, bool accepted)
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 20), basketPos = new Vector2(0, -10) });
        level.obstacles.Add(new Obstacle { type = ObstacleType.CutHole, pos = new Vector2(0, 10), length = 4, _height = 7, radius = 0 });
        // Shredders two to a row 3 apart, pegs four to a row 1.1 apart, from the hole's top left corner down.
        (int columns, float apart) = kind == ObstacleType.Shredder ? (2, 3f) : (4, 1.1f);
        for (int i = 0; i < count; i++)
            level.obstacles.Add(new Obstacle { type = kind, pos = new Vector2(aside - 1.5f + apart * (i % columns), 9.5f - apart * (i / columns)) });
        string? refusal = LevelRecordLimits.Refusal(level);
        if (accepted)
            Assert.Null(refusal);
        else
            Assert.Contains("a build cost of", refusal);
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

    private static LevelData DesignersBoard(string board)
    {
        ObstacleType[] kinds = board switch
        {
            "one obstacle of every kind" => [.. Enum.GetValues<ObstacleType>().Except([ObstacleType.Logo_pel, ObstacleType.Logo_oro])],
            "twelve wooden boxes, eight pegs and forty walls" => [.. Many(ObstacleType.WoodBox, 12), .. Many(ObstacleType.Peg, 8), .. Many(ObstacleType.Wall, 40)],
            "four wooden boxes, four logs, four boards, eight pegs and forty walls" =>
                [.. Many(ObstacleType.WoodBox, 4), .. Many(ObstacleType.TreeLog, 4), .. Many(ObstacleType.WoodBoard, 4), .. Many(ObstacleType.Peg, 8), .. Many(ObstacleType.Wall, 40)],
            "sixteen boxes and logs, eight pegs, sixty obstacles in all" =>
                [.. Many(ObstacleType.WoodBox, 8), .. Many(ObstacleType.TreeLog, 8), .. Many(ObstacleType.Peg, 8), .. Many(ObstacleType.Wall, 36)],
            _ => throw new ArgumentException("no board " + board),
        };
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(-17, -16), basketPos = new Vector2(-17, -19) });
        for (int i = 0; i < kinds.Length; i++)
        {
            var at = new Vector2(-18 + 4 * (i % 10), 26 - 4 * (i / 10));
            level.obstacles.Add(kinds[i] switch
            {
                ObstacleType.Rope or ObstacleType.Chain => new Obstacle { type = kinds[i], pos = at + new Vector2(0, 1), endPos = at - new Vector2(0, 1) },
                ObstacleType.BigPack => new Obstacle { type = kinds[i], pos = at, length = 3, _height = 3, childType = ObstacleType.StoneBall },
                _ => new Obstacle { type = kinds[i], pos = at, length = 3, _height = 2 },
            });
        }
        return level;
    }

    private static IEnumerable<ObstacleType> Many(ObstacleType kind, int count) => Enumerable.Repeat(kind, count);

    [Theory]
    [InlineData("", true)]
    [InlineData("{\"obstacles\":null,\"ballItems\":null,\"creator\":null}", true)]
    [InlineData("null", false)]
    [InlineData("not json", false)]
    public void EmptyTextAndMissingListsReadAsAnEmptyLevel(string json, bool accepted) =>
        Assert.Equal(accepted, LevelRecordLimits.Accepts(json, out _));

    // A reply's record is weighed from its UTF-8 bytes: every text must get the verdict and the reason its text gets.
    public static TheoryData<string> TextsAndTheirBytes()
    {
        var texts = new TheoryData<string>
        {
            "",
            " \t\u00a0\u2003\r\n",
            "null",
            "not json",
            "\ufeff{}",
            "{\"creator\":\"Zoë 🐚\",\"obstacles\":[{\"type\":1,\"pos\":{\"x\":\"é\"}}]}",
            // More bytes than the longest text has characters, yet fewer characters: accepted.
            "{\"creator\":\"" + new string('é', LevelRecordLimits.MaxTextLength - 20) + "\"}",
            "{\"creator\":\"" + new string('é', LevelRecordLimits.MaxTextLength) + "\"}",
            RecordJson.ToJson(HostileLevelRecords.Playable()),
        };
        foreach (object[] row in (IEnumerable<object[]>)HostileLevelRecords.Cases)
            texts.Add(HostileLevelRecords.Json((string)row[0]));
        foreach (object[] row in (IEnumerable<object[]>)HostileLevelRecords.Accepted)
            texts.Add(HostileLevelRecords.Json((string)row[0]));
        return texts;
    }

    [Theory]
    [MemberData(nameof(TextsAndTheirBytes))]
    public void ARecordsBytesAreWeighedAsItsText(string json)
    {
        bool accepted = LevelRecordLimits.Accepts(json, out string refusal);
        Assert.Equal(accepted, LevelRecordLimits.Accepts(System.Text.Encoding.UTF8.GetBytes(json), out string fromBytes));
        Assert.Equal(refusal, fromBytes);
    }
}
