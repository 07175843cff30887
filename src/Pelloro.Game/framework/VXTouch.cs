/*
 * Holds one touch's id with its current and last positions.
 */
using System.Numerics;

namespace Pelloro;

public sealed class VXTouch
{
    public int touchID;
    public Vector2 touchPos;
    public Vector2 lastTouchPos;
}
