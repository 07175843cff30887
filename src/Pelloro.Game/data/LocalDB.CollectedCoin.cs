/*
 * Holds one collected coin as a level id and a coin id, and reads both by column name from a
 * database row.
 */
namespace Pelloro;

public partial class LocalDB
{
    /// <summary>A coin collected in a level.</summary>
    public class CollectedCoin
    {
        public int level_id { get; set; }
        public int coin_id { get; set; }

        public override string ToString() => $"[Coin: Id={level_id}, coin_id={coin_id}]";

        internal static CollectedCoin Read(RowReader r) => new() { level_id = r.Int("level_id"), coin_id = r.Int("coin_id") };
    }
}
