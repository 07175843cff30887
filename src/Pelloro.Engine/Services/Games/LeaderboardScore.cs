/*
 * One score that GamesService.ReportScore accepted because a player was signed in.
 */
namespace Pelloro.Engine.Services.Games;

public sealed record LeaderboardScore(string LeaderboardId, long Score);
