namespace Pelloro;

/// <summary>A bumper's kick, announced to the game core so that recordings and hints repeat it.</summary>
public class BumperScript : Behaviour
{
    public void BumpNow() => GameManager.instance?.TriggerBumper(this);
}
