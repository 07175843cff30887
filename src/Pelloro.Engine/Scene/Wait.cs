namespace Pelloro.Engine.Scene;

/// <summary>
/// What a routine yields to pause. Besides these, a routine may yield <c>null</c> (resume next frame),
/// another <see cref="Routine"/> or an <see cref="System.Collections.IEnumerator"/> (run it and resume when it ends).
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    private sealed class EndOfFrameWait : Wait
    {
    }
}

/// <summary>Resume at the first routine pass at or after this many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the first routine pass at or after this many seconds of real time.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the first routine pass in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
