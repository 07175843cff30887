namespace Pelloro;

/// <summary>The burnable part of an obstacle, a ball or a basket.</summary>
public class FlamableScript : Behaviour
{
    public FireState fireState;

    // Each change is announced first, so that a recording holds it and a hint repeats it.
    public void FireOn() => GameManager.instance?.TriggerFireOn(this);

    /// <summary>Only a burning object goes out.</summary>
    public void FireOff()
    {
        if (fireState == FireState.burning)
            GameManager.instance?.TriggerFireOff(this);
    }

    public void FireDone() => GameManager.instance?.TriggerFireDone(this);
}
