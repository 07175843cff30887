using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Whether a board has stood still over the last second, fed once a frame with where its watched bodies are and
/// whether it was calm: it was calm the whole second and, looked at every <see cref="Look"/> frames, every body
/// stayed within <see cref="Within"/> of where it was at the second's start. Comparing the second's two ends alone
/// takes a ball that bounces once a second for one at rest.
/// </summary>
public sealed class StillWatch
{
    /// <summary>The frames of the second watched.</summary>
    public const int Frames = 60;

    /// <summary>How many frames apart the bodies are looked at.</summary>
    public const int Look = 5;

    /// <summary>
    /// How far a body may stray within the second: a ball on a rope or a piece on a prop trembles by some hundredths
    /// as the bodies settle against each other, which changes no cut, while one that bounces or sways moves tenths.
    /// </summary>
    public const float Within = 0.1f;

    private readonly Queue<Vector3[]> _looks = new();
    private int _calm;
    private int _frame;

    /// <summary>
    /// Takes a frame; where the bodies are is read only on the frames looked at. A body that leaves the watch (into
    /// its basket, below the level) changes the count, so the board is not still across that frame.
    /// </summary>
    public bool Step(Func<Vector3[]> where, bool calm)
    {
        _calm = calm ? _calm + 1 : 0;
        if (_frame++ % Look != 0)
            return false;
        _looks.Enqueue(where());
        if (_looks.Count > Frames / Look + 1)
            _looks.Dequeue();
        if (_calm <= Frames || _looks.Count <= Frames / Look)
            return false;
        var start = _looks.Peek();
        return _looks.All(look => look.Length == start.Length && look.Zip(start).All(p => Vector3.Distance(p.First, p.Second) < Within));
    }
}
