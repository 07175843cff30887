using System.Numerics;

namespace Pelloro;

/// <summary>One point of a recorded cut gesture on the board, in hundredths.</summary>
public class DragPos
{
    public int x;
    public int y;

    public DragPos()
    {
    }

    public DragPos(Vector2 pos)
    {
        x = Hundredths.Store(pos.X);
        y = Hundredths.Store(pos.Y);
    }

    public Vector2 ToVector2() => new(Hundredths.Read(x), Hundredths.Read(y));
}
