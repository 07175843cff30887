namespace Pelloro;

/// <summary>An open cup of a ball's colour whose goal volume counts the ball that drops in.</summary>
public class BasketScript : Behaviour
{
    public Renderer? thisRenderer;
    public AudioSource? audioSource;
    public SceneObject? basketModelObject;
    public Transform? target;

    public BallItem? ballItem;
    public int index;
    public float spinSpeed = 45;
    public bool ballInCup;
    public bool paused;
    public EditorHandleScript? editorHandle;

    public virtual void Setup(BallScript ball, int index)
    {
        ballItem = ball.ballItem;
        this.index = index;
    }

    public virtual void HiliteBasket()
    {
    }

    public virtual void BallEnteredBasket(BallItem basketItem)
    {
    }

    public virtual void BombDidExplode(BombScript bomb)
    {
    }

    public void Pause()
    {
    }

    public void Resume()
    {
    }

    public void EditModeBegan()
    {
    }

    public void EditModeEnded()
    {
    }
}
