namespace Pelloro;

/// <summary>The hint line: the recorded cut drawn on the board while a hint waits for the player.</summary>
public class SolutionScript : Behaviour
{
    public int lastDragIndex = -1;

    public void CleanUp(bool reset)
    {
        lastDragIndex = -1;
    }
}
