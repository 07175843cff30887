namespace Pelloro;

/// <summary>
/// A timed power on a ball, counting physics steps until it ends. Steps are not counted while a hint is shown,
/// nor while a recording holds the ball paused; a ball that reaches its basket loses its power.
/// </summary>
public class PowerScript : Behaviour
{
    public BallScript? ball;
    public int totalSteps;
    public int step;
    public bool powerOn;

    /// <summary>Takes the ball and the length; a length below one step is raised to one (it is a divisor of the fuse's burn).</summary>
    protected void Begin(BallScript ball, int totalSteps)
    {
        this.ball = ball;
        if (totalSteps < 1)
        {
            Log.Error($"A power of {totalSteps} steps lasts one step");
            totalSteps = 1;
        }
        this.totalSteps = totalSteps;
        powerOn = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!ball)
            return;
        if (ball!.inBasket && powerOn)
            RemovePower();
        var game = GameManager.instance;
        if ((game is { isRecordingSolution: true } && ball.paused) || game is { isShowingSolution: true })
            return;
        step = Math.Min(step + 1, totalSteps);
        if (step == totalSteps && powerOn)
        {
            powerOn = false;
            EndPower();
        }
    }

    public virtual void EndPower()
    {
        ball?.RemovePower(this);
        SceneObject.Destroy(SceneObject);
    }

    public virtual void RemovePower()
    {
        powerOn = false;
        ball?.RemovePower(this);
    }
}
