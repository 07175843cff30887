namespace Pelloro;

/// <summary>The burnable part of an obstacle, a ball or a basket.</summary>
public class FlamableScript : Behaviour
{
    public FireState fireState;

    public void FireOn()
    {
    }

    public void FireOff()
    {
    }

    public void FireDone()
    {
    }
}
