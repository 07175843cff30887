using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Records;

/// <summary>
/// A stored level whose record is hostile: opening it logs the refusal and shows the empty level that a record
/// which does not parse shows, its stored text stays as it was, and the game steps on and plays the next level.
/// A record beside a limit that the limits accept is built whole. (How long those builds and their frames take is
/// the record-limit benchmark's to measure.)
/// </summary>
public sealed class HostileRecordRoadTests : IDisposable
{
    private const int Hostile = 8701;
    private const int Good = 8702;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [MemberData(nameof(HostileLevelRecords.Cases), MemberType = typeof(HostileLevelRecords))]
    public void TheLevelIsRefusedAndTheGameGoesOn(string record, string refusal)
    {
        string json = HostileLevelRecords.Json(record);
        _game.AddLevel(Hostile, HostileLevelRecords.Playable());
        _game.Db.UpdateLevelData(Hostile, json, 1);
        _game.AddLevel(Good, HostileLevelRecords.Playable(), sort: 2);

        _game.Open(Hostile);

        Assert.True(Log.Lines.Any(l => l.Text.StartsWith("leveldata of level " + Hostile + " is refused: level record: " + refusal, StringComparison.Ordinal)), record);
        Assert.Equal((0, 0), (_game.Manager.levelData!.ballItems.Count, _game.Manager.levelData.obstacles.Count));
        Assert.Empty(_game.Manager.obstaclesParent!.Transform.Children);
        Assert.Equal(json, _game.Db.GetLevelForID(Hostile)!.leveldata);
        _game.Step(30);
        // The host logs what a frame's handlers throw and steps on: what the player sees is the empty board kept.
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        Assert.Empty(_game.Manager.obstaclesParent!.Transform.Children);

        _game.Open(Good);
        Assert.Single(_game.Manager.ballList);
        float start = _game.Manager.ballList[0].Transform.Position.Y;
        _game.Step(30);
        Assert.True(_game.Manager.ballList[0].Transform.Position.Y < start - 1, "the next level's ball does not fall");
    }

    [Theory]
    [MemberData(nameof(HostileLevelRecords.Accepted), MemberType = typeof(HostileLevelRecords))]
    public void ARecordBesideALimitIsBuiltWhole(string record)
    {
        string json = HostileLevelRecords.Json(record);
        var level = RecordJson.FromJson<LevelData>(json)!;
        _game.AddLevel(Hostile, HostileLevelRecords.Playable());
        _game.Db.UpdateLevelData(Hostile, json, 1);

        _game.Open(Hostile);
        _game.Step(30);

        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("is refused", StringComparison.Ordinal) || l.Type == LogType.Exception);
        Assert.Equal(level.obstacles.Count, _game.Manager.levelData!.obstacles.Count);
        var pack = level.obstacles.FirstOrDefault(o => o.type == ObstacleType.BigPack);
        if (pack != null)
            Assert.Equal(LevelRecordLimitsTests.Pieces(pack), _game.Manager.obstaclesParent!.GetComponentsInChildren<ObstacleScript>().Count(o => o.bigPackChild));
    }
}
