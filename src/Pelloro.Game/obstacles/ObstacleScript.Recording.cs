using System.Numerics;

namespace Pelloro;

public partial class ObstacleScript
{
    /// <summary>Below the level's lowest point by more than this, an object has fallen out and is no longer recorded.</summary>
    private const float FallenBelow = 70f;

    /// <summary>Moves and turns smaller than this (units, degrees) since the last entry are not recorded.</summary>
    private const float RecordThreshold = 0.01f;

    /// <summary>Writes this object's move of the recorded physics step into the frame.</summary>
    public virtual void RecordChanges(SolutionPlaybackFrame frame)
    {
        if (obstacle.type == ObstacleType.Trapdoor)
            return;
        var position = Transform.Position;
        var angles = Transform.EulerAngles;
        if ((position - lastPos).Length() < RecordThreshold && (angles - lastAngles).Length() < RecordThreshold)
            return;
        if (GameManager.instance is { } game && position.Y < game.levelBounds.Min.Y - FallenBelow)
            return;
        frame.pList.Add(new SolutionPlayback(PlaybackItem.obstacle, index, position, angles, PlaybackAction.Default));
        lastPos = position;
        lastAngles = angles;
    }

    /// <summary>Follows one recorded entry of a played frame; entries of other objects are ignored.</summary>
    public virtual void Playback(SolutionPlayback playback)
    {
        if (obstacle.type == ObstacleType.Trapdoor || playback.item != PlaybackItem.obstacle || playback.i != index)
            return;
        var before = Transform.Position;
        Transform.Position = playback.ToVector3();
        Transform.EulerAngles = playback.ToEulerAngle();
        // Resume hands this to the body, so the object leaves a hint moving as it moved in the last recorded step.
        savedVelocity = (Transform.Position - before) / Time.FixedStep;
    }
}
