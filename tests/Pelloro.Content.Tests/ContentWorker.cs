namespace Pelloro.Content.Tests;

/// <summary>
/// The worker process the content tests start in batches (see <see cref="WorkerRun"/>): the verb names the kind of
/// play, each further argument is one job, and every job writes one <see cref="PlayResult"/> line.
/// </summary>
public static class ContentWorker
{
    private static readonly Dictionary<string, Func<string, IEnumerable<PlayResult>>> Verbs = new(StringComparer.Ordinal)
    {
        [ReplayWorker.Verb] = job => [ReplayWorker.Replay(Id(job))],
        [FreePlayWorker.Verb] = FreePlayWorker.Run,
        [SingleCutSearch.Verb] = SingleCutSearch.Run,
        [StrokeSetSearch.Verb] = StrokeSetSearch.Run,
        [TimedPairSearch.Verb] = TimedPairSearch.Run,
        [TimedSingleSearch.Verb] = TimedSingleSearch.Run,
        [RecordWorker.Verb] = job => [RecordWorker.Record(Id(job))],
        [UncutWorker.Verb] = UncutWorker.Run,
        [DangerWorker.Verb] = DangerWorker.Run,
    };

    /// <summary>The jobs each search test deals round its workers, listed by "jobs &lt;verb&gt;" so a search can be run by hand.</summary>
    private static readonly Dictionary<string, Func<List<string>>> Searches = new(StringComparer.Ordinal)
    {
        [SingleCutSearch.Verb] = SingleCutTests.AllJobs,
        [StrokeSetSearch.Verb] = TwoCutTests.AllJobs,
        [TimedPairSearch.Verb] = TwoCutTests.TimedJobs,
        [TimedSingleSearch.Verb] = SingleCutTests.TimedJobs,
    };

    private const string JobsVerb = "jobs";

    public static int Main(string[] args)
    {
        if (args is [JobsVerb, var search] && Searches.TryGetValue(search, out var jobs))
        {
            foreach (var job in jobs())
                Console.WriteLine(job);
            return 0;
        }
        if (args.Length < 1 || !Verbs.TryGetValue(args[0], out var play))
        {
            Console.Error.WriteLine("usage: Pelloro.Content.Tests " + string.Join('|', Verbs.Keys) + " <job> ..., or " + JobsVerb + " "
                + string.Join('|', Searches.Keys));
            return 2;
        }
        Log.WriteToConsole = false;
        foreach (var job in args.Skip(1))
            foreach (var result in play(job))
                Console.WriteLine(result.ToLine());
        return 0;
    }

    /// <summary>
    /// Opens a packaged level as a player who has reached it and plays on their own: the tutorial levels would
    /// otherwise start their hint by themselves. False when the level is not in the packaged content.
    /// </summary>
    public static bool OpenToPlay(HeadlessGame game, int id)
    {
        ContentFolder.Install(game, id);
        game.Db.UnlockLevel(id);
        game.Db.UnlockSolution(id);
        // A minute of play brings up an interstitial that pauses the level until someone closes it; a search that
        // draws hundreds of strokes on one game would draw all but its first dozen on a paused board.
        game.Manager.playerData.no_ads = true;
        return game.Open(id);
    }

    /// <summary>The numbers of a job, written as "1029/8".</summary>
    public static int[] Numbers(string job) => job.Split('/').Select(Id).ToArray();

    private static int Id(string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
}
