using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Watches every physics step of a play for how far off its basket's centre each ball comes down past the top of the
/// basket's walls, and keeps that distance for each ball that then goes in: a ball that comes down far off the centre
/// meets the wall's top edge and goes in or bounces out by a hair.
/// </summary>
public sealed class RimWatch : IHostService
{
    /// <summary>The height of a basket's wall tops above the basket's position.</summary>
    public const float RimHeight = 1.2f;

    /// <summary>How far either side of a basket's centre a ball coming down counts as coming down on that basket.</summary>
    private const float Reach = 4;

    private readonly Dictionary<BallScript, (Vector3 Last, float Offset)> _seen = [];

    /// <summary>The offset each ball that went in came down at, by ball; NaN for one never seen coming down.</summary>
    public Dictionary<BallScript, float> Entries { get; } = [];

    public void OnPhysicsStep(float dt)
    {
        if (GameManager.instance is not { } manager)
            return;
        foreach (var ball in manager.ballList)
        {
            if (!ball || Entries.ContainsKey(ball))
                continue;
            var now = ball.Transform.Position;
            var basket = ball.ballItem.basketPos;
            float rim = basket.Y + RimHeight;
            bool known = _seen.TryGetValue(ball, out var seen);
            float offset = known ? seen.Offset : float.NaN;
            if (known && seen.Last.Y > rim && now.Y <= rim)
            {
                float t = (seen.Last.Y - rim) / (seen.Last.Y - now.Y);
                float x = seen.Last.X + (now.X - seen.Last.X) * t;
                if (MathF.Abs(x - basket.X) < Reach)
                    offset = MathF.Abs(x - basket.X);
            }
            if (ball.inBasket)
                Entries[ball] = offset;
            else
                _seen[ball] = (now, offset);
        }
    }

    /// <summary>The largest offset a ball went in at; 0 when none went in.</summary>
    public float Widest => Entries.Values.Select(v => float.IsNaN(v) ? float.PositiveInfinity : v).DefaultIfEmpty(0).Max();
}
