namespace Pelloro;

public partial class LocalDB
{
    /// <summary>The life of a level; stages use the same numbers.</summary>
    public enum LevelState
    {
        New = 0,
        InReview = 1,
        Live = 2,
        Removed = 3,
        Ready = 4,
    }
}
