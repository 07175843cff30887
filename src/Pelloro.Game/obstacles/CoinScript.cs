namespace Pelloro;

/// <summary>A coin that a ball picks up: counted by the game core, then out of play.</summary>
public class CoinScript : Behaviour
{
    public void Pickup()
    {
        GameManager.instance?.TriggerCoin(this);
        SceneObject.Layer = Layers.NameToLayer("hidden");
    }
}
