/*
 * Advances a randomly started angle each frame to pulse the object's scale, while contacts
 * separately reach the drop's Squish, which starts the wearer's routine.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>A wobbling collider of a worn water drop; its hits squish the wearer.</summary>
public class WaterCollider : Behaviour, IContactHandler
{
    public WaterDropScript? water;
    public float angle;
    public float speed;
    public float small = 0.75f;
    public float grow = 0.5f;

    protected override void OnStart()
    {
        angle = RandomSource.Value * 360;
        speed = RandomSource.Range(200f, 300f);
    }

    protected override void OnFrame()
    {
        angle += speed * Time.FrameTime;
        // With the default fields each axis stays within 0.25 to 1.25; angle 0 gives (1.25, 0.75,
        // 1.25), Y running a quarter turn behind X and Z.
        Transform.LocalScale = Vector3.One * small + new Vector3(VXMath.Cos(angle), VXMath.Sin(angle), VXMath.Cos(angle)) * grow;
    }

    public void OnContactEnter(Contact contact)
    {
        if (water && contact.ContactCount > 0)
            water!.Squish(contact.GetContact(0).Normal * contact.RelativeVelocity.Length());
    }
}
