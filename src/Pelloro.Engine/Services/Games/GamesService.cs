using System.Collections.Concurrent;

namespace Pelloro.Engine.Services.Games;

/// <summary>
/// The local games service: a signed-in player (or none) and leaderboards that take scores. Reports are
/// answered on the main thread at the start of the next frame; each is recorded.
/// </summary>
public static class GamesService
{
    private static readonly ConcurrentQueue<LeaderboardScore> Reports = new();

    public static bool IsSignedIn { get; private set; }

    public static string PlayerId { get; private set; } = "";

    public static string PlayerName { get; private set; } = "";

    public static IReadOnlyList<LeaderboardScore> ReportedScores => Reports.ToArray();

    /// <summary>Signs a player in (the desktop program or a test stands in for the system's sign-in).</summary>
    public static void SignIn(string playerId, string playerName)
    {
        IsSignedIn = true;
        PlayerId = playerId;
        PlayerName = playerName;
    }

    public static void SignOut()
    {
        IsSignedIn = false;
        PlayerId = "";
        PlayerName = "";
    }

    /// <summary>
    /// Asks the service to authenticate its player: <paramref name="done"/> gets, on the main thread at the start of the
    /// next frame, whether a player is signed in, and why not when none is.
    /// </summary>
    public static void Authenticate(Action<bool, string> done)
    {
        bool signedIn = IsSignedIn;
        HostDelay.After(0, () => done(signedIn, signedIn ? "" : "no player is signed in to the games service"));
    }

    /// <summary>Reports a score; <paramref name="done"/> gets whether the board took it (only for a signed-in player).</summary>
    public static void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        bool accepted = IsSignedIn;
        if (accepted)
            Reports.Enqueue(new LeaderboardScore(leaderboardId, score));
        HostDelay.After(0, () => done(accepted));
    }

    public static void Reset()
    {
        SignOut();
        Reports.Clear();
    }
}
