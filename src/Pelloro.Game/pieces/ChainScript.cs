namespace Pelloro;

/// <summary>A chain: link copies over a row of bones; it hangs until what holds it is cut away.</summary>
public class ChainScript : ChainRopeScript
{
    public SceneObject? chainObj;
    public float scale = 0.25f;
    public float radius = 0.25f;
    public List<Transform> bonesT = new();
    public List<Rigidbody> bodies = new();
    public bool paused;

    public override void Setup()
    {
    }
}
