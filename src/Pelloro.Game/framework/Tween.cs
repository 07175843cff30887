namespace Pelloro;

/// <summary>
/// The clock of an ease stepped by a routine, one step a frame:
/// <c>for (var ease = new Tween(d); ease.Next(out float t);) { step(t); yield return ...; }</c>. The step gets
/// 0 first, then the time grows by each frame's step up to the length and never past it; the loop ends in the
/// frame the length is reached, so the caller sets the end value itself (not every ease ends on its curve's
/// last value). A struct, so an ease in a routine makes no garbage.
/// </summary>
public struct Tween(float duration)
{
    private float _elapsed;
    private bool _started;

    /// <summary>The next step's time on the host's scaled frame time; false once the length is reached.</summary>
    public bool Next(out float elapsed) => Next(Time.FrameTime, out elapsed);

    /// <summary>The next step's time, each frame adding <paramref name="step"/>; false once the length is reached.</summary>
    public bool Next(float step, out float elapsed)
    {
        if (_started)
            _elapsed = Math.Min(duration, _elapsed + step);
        _started = true;
        elapsed = _elapsed;
        return _elapsed < duration;
    }
}
