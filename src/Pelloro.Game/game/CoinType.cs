namespace Pelloro;

/// <summary>The coin values.</summary>
public enum CoinType
{
    c1 = 0,
    c5 = 1,
    c10 = 2,
    c25 = 3,
}
