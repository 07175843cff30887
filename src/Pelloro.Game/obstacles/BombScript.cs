namespace Pelloro;

/// <summary>A bomb of the level; its size scales its push.</summary>
public class BombScript : Behaviour
{
    public float scale = 1;

    /// <summary>Announces the blast to the game core (which pushes the level and records it), then leaves play.</summary>
    public void ExplodeNow()
    {
        if (GameManager.instance?.TriggerBombExplosion(this) == false)
            return;
        SceneObject.Layer = Layers.NameToLayer("hidden");
    }
}
