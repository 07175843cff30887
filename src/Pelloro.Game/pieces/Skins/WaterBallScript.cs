namespace Pelloro;

/// <summary>The water inside a WaterBall: it pours into any fill goal it meets, whatever the goal's colour.</summary>
public sealed class WaterBallScript : Behaviour, ITriggerHandler
{
    public const float PourAmount = 80;

    public BallScript? ball;

    public void OnTriggerEnter(Collider other)
    {
        if (ball is null || other.GetComponent<FillGoalScript>() is not { } goal)
            return;
        if (goal.Fill(ball.rigidBody?.Velocity ?? default, PourAmount, ball.color, true))
            SceneObject.Destroy(SceneObject);
    }
}
