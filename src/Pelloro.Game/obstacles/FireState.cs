namespace Pelloro;

/// <summary>The life of something that can burn.</summary>
public enum FireState
{
    fireproof = 0,
    flamable = 1,
    burning = 2,
    healing = 3,
    dissolving = 4,
    dissolved = 5,
}
