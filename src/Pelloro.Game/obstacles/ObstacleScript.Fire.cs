namespace Pelloro;

public partial class ObstacleScript
{
    /// <summary>
    /// One step of a contact between this obstacle and another collider: a burning side heats a burnable other
    /// side by one step, each way.
    /// </summary>
    public void TestFire(Collider other)
    {
        if (!flamableScript || other.GetComponent<FlamablePartScript>()?.flamableScript is not { } owner || !owner)
            return;
        if (flamableScript!.fireState == FireState.burning && owner.fireState is FireState.flamable or FireState.healing)
            owner.Ignite();
        if (flamableScript.fireState is FireState.flamable or FireState.healing && owner.fireState == FireState.burning)
            flamableScript.Ignite();
    }
}
