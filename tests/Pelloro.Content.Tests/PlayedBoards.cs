using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// The boards each cut was played on, so that a search plays a cut once on a board like one it met before: a ball
/// swaying on its rope or a board rocking on its prop brings the same board back moment after moment, while a ball
/// swinging through its arc is somewhere else at each.
/// </summary>
public sealed class PlayedBoards
{
    // Two boards are alike when every ball and loose piece lies within this of where it lay on the other, in board
    // units, and moves and turns within this of how it moved (units and radians a second).
    private const float LikeWithin = 0.5f;

    private readonly Dictionary<string, List<float[]>> _playedOn = new(StringComparer.Ordinal);

    /// <summary>Whether the cut has not yet been played on a board like this one, and if so takes it as played there.</summary>
    public bool TakeIfNew(string cut, float[] board)
    {
        if (!_playedOn.TryGetValue(cut, out var boards))
            _playedOn[cut] = boards = [];
        if (boards.Any(b => Like(b, board)))
            return false;
        boards.Add(board);
        return true;
    }

    private static bool Like(float[] a, float[] b) => a.Length == b.Length && a.Zip(b).All(p => MathF.Abs(p.First - p.Second) < LikeWithin);

    /// <summary>Where each ball and every loose piece of the board (but a rope's bones) lies, how it moves and turns.</summary>
    public static float[] Of(GameManager manager)
    {
        var values = new List<float>();
        void Add(Vector3 position, Vector3 velocity, float turn) =>
            values.AddRange([position.X, position.Y, velocity.X, velocity.Y, turn]);
        foreach (var ball in manager.ballList)
            if (ball)
                Add(ball.Transform.Position, ball.rigidBody?.Velocity ?? Vector3.Zero, ball.rigidBody?.AngularVelocity.Z ?? 0);
        if (manager.obstaclesParent is not { } obstacles)
            return [.. values];
        var ropes = obstacles.GetComponentsInChildren<ChainRopeScript>().SelectMany(r => r.GetComponentsInChildren<Rigidbody>()).ToHashSet();
        foreach (var body in obstacles.GetComponentsInChildren<Rigidbody>())
            if (!body.IsKinematic && !ropes.Contains(body))
                Add(body.Transform.Position, body.Velocity, body.AngularVelocity.Z);
        foreach (var body in obstacles.GetComponentsInChildren<Rigidbody2D>())
            if (!body.IsKinematic)
                Add(body.Transform.Position, new Vector3(body.Velocity, 0), body.AngularVelocity * MathF.PI / 180);
        return [.. values];
    }
}
