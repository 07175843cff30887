using System.Numerics;

namespace Pelloro;

/// <summary>The star burst over a blast, sized by the blast.</summary>
public class StarParty : Behaviour
{
    public void Show(float size)
    {
        Transform.LocalScale = Vector3.One * size;
        GetComponent<ParticleSystem>()?.Play();
    }
}
