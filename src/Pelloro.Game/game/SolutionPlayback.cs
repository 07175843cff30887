/*
 * Converts vectors to whole numbers for storage and back for playback, through Hundredths. The
 * JSON converter in RecordJson names each field itself, so a field added here stays out of the
 * text until the converter handles it too.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>One recorded entry: an object's position and rotation in hundredths, and what happened.</summary>
public class SolutionPlayback
{
    public PlaybackItem item;
    public int i;
    public int x;
    public int y;
    public int z;
    public int ax;
    public int ay;
    public int az;
    public PlaybackAction action;

    /// <summary>
    /// The JSON converter starts from this empty entry, so a key missing from the text leaves its
    /// field at zero.
    /// </summary>
    public SolutionPlayback()
    {
    }

    public SolutionPlayback(PlaybackItem item, int itemIndex, Vector3 pos, Vector3 angle, PlaybackAction action)
    {
        this.item = item;
        i = itemIndex;
        x = Hundredths.Store(pos.X);
        y = Hundredths.Store(pos.Y);
        z = Hundredths.Store(pos.Z);
        ax = Hundredths.Store(angle.X);
        ay = Hundredths.Store(angle.Y);
        az = Hundredths.Store(angle.Z);
        this.action = action;
    }

    public Vector3 ToVector3() => new(Hundredths.Read(x), Hundredths.Read(y), Hundredths.Read(z));

    /// <summary>
    /// Takes the caller's depth and ignores the recorded z.
    /// </summary>
    public Vector3 ToVector3(float keepz) => new(Hundredths.Read(x), Hundredths.Read(y), keepz);

    public Vector3 ToEulerAngle() => new(Hundredths.Read(ax), Hundredths.Read(ay), Hundredths.Read(az));
}
