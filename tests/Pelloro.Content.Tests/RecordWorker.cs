using Pelloro.SolutionRecorder;

namespace Pelloro.Content.Tests;

/// <summary>
/// Records a level again with the solution recorder, in memory, as its level and play files write it, and compares
/// the recording with the level's packaged solution file: the packaged solutions must be what the game records today.
/// </summary>
public static class RecordWorker
{
    public const string Verb = "record";

    public const string Case = "recording";

    public const string Unchanged = "records its packaged solution unchanged";

    public static PlayResult Record(int id)
    {
        try
        {
            var recorded = Recording.Record(ContentFolder.Path, id);
            return Recording.Difference(ContentFolder.Path, recorded) is { } difference
                ? PlayResult.Failed(id, Case, difference)
                : new PlayResult(id, Case, true, 3, 0, "-", Unchanged);
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, Case, e.GetType().Name + ": " + e.Message);
        }
    }
}
