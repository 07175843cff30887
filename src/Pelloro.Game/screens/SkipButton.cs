namespace Pelloro;

/// <summary>The in-game skip button.</summary>
public class SkipButton : Behaviour
{
    public bool isShowing;
    public bool isShrunk;

    public void Shrink()
    {
        if (isShowing)
            isShrunk = true;
    }
}
