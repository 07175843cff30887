using System.Numerics;

namespace Pelloro;

/// <summary>The flash of a blast, sized by the blast; it goes after 3 s.</summary>
public class Explosion : Behaviour
{
    public const float Lifetime = 3;

    public void Show(float size)
    {
        Transform.LocalScale = Vector3.One * size;
        SceneObject.Destroy(SceneObject, Lifetime);
    }
}
