namespace Pelloro;

/// <summary>Keeps a child of a turning object upright (a label, a face): its world rotation is reset after every frame.</summary>
public class NeverRotateScript : Behaviour
{
    protected override void OnLateFrame() => Transform.Rotation = System.Numerics.Quaternion.Identity;
}
