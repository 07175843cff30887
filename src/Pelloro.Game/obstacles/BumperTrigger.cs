namespace Pelloro;

/// <summary>The bumper's pad: balls, obstacles and doors that touch it ask for a kick, on touching and while they rest there.</summary>
public class BumperTrigger : Behaviour, IContactHandler2D
{
    public BumperScript? bumper;
    public int ballLayer;
    public int obstacleLayer;
    public int hingeLayer;

    protected override void OnStart()
    {
        ballLayer = Layers.NameToLayer("ball");
        obstacleLayer = Layers.NameToLayer("obstacle");
        hingeLayer = Layers.NameToLayer("hinge");
    }

    public void OnContactEnter2D(Contact2D contact) => Kick(contact);

    public void OnContactStay2D(Contact2D contact) => Kick(contact);

    private void Kick(Contact2D contact)
    {
        int layer = contact.Collider.SceneObject.Layer;
        if (bumper && (layer == ballLayer || layer == obstacleLayer || layer == hingeLayer) && contact.Rigidbody is not null)
            bumper!.Bump(contact);
    }
}
