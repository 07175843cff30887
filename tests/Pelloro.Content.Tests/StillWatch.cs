using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Whether a board has stood still over the last second, fed once a frame with where its watched bodies are and
/// whether it was calm: it was calm the whole second and, looked at every <see cref="Look"/> frames, every body
/// stayed within <see cref="Within"/> of where it was at the second's start, and none crept (see <see cref="Creep"/>).
/// Comparing the second's two ends alone takes a ball that bounces once a second for one at rest; staying near its
/// place alone takes a ball that creeps just slower than that a second for one at rest.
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

    /// <summary>
    /// How far a body may end the second from where it began it, when it went there mostly one way (its looks add up
    /// to less than twice that): a trembling body comes back and forth and ends anywhere within its tremble, but one
    /// that creeps on is going somewhere, however slowly.
    /// </summary>
    public const float Creep = 0.02f;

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
        if (!_looks.All(look => look.Length == start.Length && look.Zip(start).All(p => Vector3.Distance(p.First, p.Second) < Within)))
            return false;
        var looks = _looks.ToArray();
        return Enumerable.Range(0, start.Length).All(body => !Creeps(looks, body));
    }

    private static bool Creeps(Vector3[][] looks, int body)
    {
        float went = 0;
        for (int i = 1; i < looks.Length; i++)
            went += Vector3.Distance(looks[i][body], looks[i - 1][body]);
        float ended = Vector3.Distance(looks[^1][body], looks[0][body]);
        return ended > Creep && 2 * ended > went;
    }
}
