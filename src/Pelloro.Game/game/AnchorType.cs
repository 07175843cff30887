namespace Pelloro;

/// <summary>Which ends of a rope or chain are fixed.</summary>
public enum AnchorType
{
    both = 0,
    first = 1,
    last = 2,
    none = 3,
}
