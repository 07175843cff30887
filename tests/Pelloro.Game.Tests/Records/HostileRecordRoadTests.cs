using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Records;

/// <summary>
/// A stored level whose record is hostile: opening it logs the refusal and shows the empty level that a record
/// which does not parse shows, its stored text stays as it was, and the game steps on and plays the next level.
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
        int frame = Time.FrameCount;
        _game.Step(30);
        Assert.Equal(frame + 30, Time.FrameCount);

        _game.Open(Good);
        Assert.Single(_game.Manager.ballList);
    }
}
