using System.Numerics;

namespace Pelloro;

/// <summary>A burst of splinters where a cut hit.</summary>
public class SplinterParty : Behaviour
{
    public void Init(Vector3 position) => Transform.Position = position;
}
