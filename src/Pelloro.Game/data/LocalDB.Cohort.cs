namespace Pelloro;

public partial class LocalDB
{
    /// <summary>Where a cohort experiment would adjust the content at start; no cohort needs that yet.</summary>
    public void UpdateForCohortAtStart()
    {
    }

    /// <summary>Where a cohort experiment would adjust the content once a sync has brought it; no cohort needs that yet.</summary>
    public void UpdateForCohortAfterSync()
    {
    }
}
