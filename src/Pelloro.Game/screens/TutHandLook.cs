using System.Numerics;

namespace Pelloro;

/// <summary>
/// Where the tutorial hand is drawn. The hand stands on the board (its point is the fingertip's); its look is
/// drawn on the camera's ray through that point, nearer the camera than any piece of the board and shrunk by the
/// same share, so it covers the board's pieces and still points exactly where it stands. The look is turned so
/// that the glove hangs to the side of the hint's cut away from the balls.
/// </summary>
public class TutHandLook : Behaviour
{
    /// <summary>The plane the look is drawn in, in front of everything a level puts on or before the board (stars at -0.2, bombs at 2).</summary>
    public const float LookZ = -20f;

    /// <summary>The turns tried, about the board's normal, in degrees: hanging below the point, above it, to its right, to its left.</summary>
    public static readonly float[] Turns = [0, 180, 90, -90];

    private const int SlideSamples = 12;

    /// <summary>The object that carries the hand's parts.</summary>
    public Transform? look;

    /// <summary>The look's turn in degrees; 0 hangs the glove below and right of its fingertip.</summary>
    public float turn;

    protected override void OnLateFrame() => Place();

    public void Place()
    {
        if (look == null)
            return;
        var point = Transform.Position;
        float share = 1;
        var offset = Vector3.Zero;
        if (Camera.Main is { } camera)
        {
            var eye = camera.Transform.Position;
            float depth = point.Z - eye.Z;
            if (depth > 0 && LookZ > eye.Z)
            {
                share = (LookZ - eye.Z) / depth;
                offset = (eye - point) * (1 - share);
            }
        }
        look.LocalPosition = offset;
        look.LocalScale = new Vector3(share);
        look.LocalRotation = GameMath.FromEuler(new Vector3(0, 0, turn));
    }

    /// <summary>
    /// The turn at which the glove, pressing at <paramref name="start"/> and sliding to <paramref name="end"/>, reaches
    /// least into the balls (centres and radii on the board); the first of <see cref="Turns"/> among equals.
    /// </summary>
    public static float TurnAwayFrom(Vector2 start, Vector2 end, IReadOnlyList<(Vector2 Centre, float Radius)> balls)
    {
        float best = Turns[0], least = float.MaxValue;
        foreach (float candidate in Turns)
        {
            float reach = Reach(candidate, start, end, balls);
            if (reach < least - 1e-3f)
            {
                best = candidate;
                least = reach;
            }
        }
        return best;
    }

    /// <summary>How far the glove at that turn reaches into a ball anywhere on its slide: the ball's radius less its centre's distance from the glove, at most the radius.</summary>
    public static float Reach(float turn, Vector2 start, Vector2 end, IReadOnlyList<(Vector2 Centre, float Radius)> balls)
    {
        float worst = 0;
        for (int i = 0; i <= SlideSamples; i++)
        {
            var tip = Vector2.Lerp(start, end, i / (float)SlideSamples);
            foreach (var (centre, radius) in balls)
                worst = MathF.Max(worst, MathF.Min(radius, radius - HintTemplates.GloveDistance(centre - tip, turn)));
        }
        return worst;
    }
}
