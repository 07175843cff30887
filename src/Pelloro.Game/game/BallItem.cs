using System.Numerics;

namespace Pelloro;

/// <summary>One ball of a level with its basket.</summary>
public class BallItem
{
    public BallColor ballColor = BallColor.Green;
    public Vector2 startPos;
    public Vector2 basketPos;
    public bool isFull;
    public bool noHole;
}
