namespace Pelloro;

/// <summary>
/// The WaterBall's water: the ball pours it into any fill goal it meets, whatever the goal's colour, and
/// rolls on without it. It sits on the ball, so the ball's own collider is the one that meets the goal;
/// a collider of its own on the water would make every trigger reach the ball twice.
/// </summary>
public sealed class WaterBallScript : Behaviour, ITriggerHandler
{
    public const float PourAmount = 80;

    public BallScript? ball;

    /// <summary>The water part inside the ball, removed once poured.</summary>
    public SceneObject? water;

    public void OnTriggerEnter(Collider other)
    {
        if (ball is null || other.GetComponent<FillGoalScript>() is not { } goal)
            return;
        if (!goal.Fill(ball.rigidBody?.Velocity ?? default, PourAmount, ball.color, true))
            return;
        SceneObject.Destroy(water);
        SceneObject.Destroy(this);
    }
}
