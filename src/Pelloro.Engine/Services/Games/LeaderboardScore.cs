namespace Pelloro.Engine.Services;

public sealed record LeaderboardScore(string LeaderboardId, long Score);
