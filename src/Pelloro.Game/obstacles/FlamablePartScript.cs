namespace Pelloro;

/// <summary>
/// One burnable collider or renderer of a flammable object. A part marked <see cref="inflamable"/> is what is left
/// when the object has burnt: its collider stays off until then. Water that touches a part puts its object out.
/// </summary>
public class FlamablePartScript : Behaviour, ITriggerHandler, IContactHandler
{
    public FlamableScript? flamableScript;
    public bool inflamable;

    protected override void OnCreate() => Join();

    // Parts made in code get their owner after they were created.
    protected override void OnStart() => Join();

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "water")
            TestWater(other);
    }

    public void OnContactEnter(Contact contact)
    {
        if (contact.Collider.SceneObject.Tag == "water")
            TestWater(contact.Collider);
    }

    /// <summary>Water on a burning or healing object turns to steam; a burning one goes out.</summary>
    public void TestWater(Collider water)
    {
        // A drop meets a part with its body and its trigger in the same step; it turns to steam once.
        if (!flamableScript || flamableScript!.fireState is not (FireState.burning or FireState.healing) || !water.SceneObject.ActiveInHierarchy)
            return;
        if (PrefabManager.instance?.getPrefab("VaporParty") is { } puff)
            SceneObject.Instantiate(puff, water.Transform.Position, System.Numerics.Quaternion.Identity);
        water.SceneObject.SetActive(false);
        SceneObject.Destroy(water.SceneObject);
        flamableScript.FireOff();
    }

    private void Join()
    {
        if (!flamableScript)
            return;
        if (!flamableScript!.flamables.Contains(this))
            flamableScript.flamables.Add(this);
        if (inflamable && GetComponent<Collider>() is { } collider)
            collider.Enabled = false;
    }
}
