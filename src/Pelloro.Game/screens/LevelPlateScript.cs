namespace Pelloro;

/// <summary>The level-number plate shown when a level opens.</summary>
public class LevelPlateScript : Behaviour
{
    public bool showing;

    public void Hide(float duration) => showing = false;
}
