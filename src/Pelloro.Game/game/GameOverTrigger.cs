namespace Pelloro;

/// <summary>The lost-ball volume below the level: a ball that falls into it is lost.</summary>
public class GameOverTrigger : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<BallScript>() != null)
            GameManager.instance?.BallIsLost(true);
    }
}
