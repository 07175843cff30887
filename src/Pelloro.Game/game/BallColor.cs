namespace Pelloro;

/// <summary>The colour that pairs a ball with its basket.</summary>
public enum BallColor
{
    Green = 0,
    Yellow = 1,
    Blue = 2,
}
