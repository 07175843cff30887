using System.Numerics;

namespace Pelloro;

/// <summary>
/// The funnel volume of a basket template: a trigger ball around the cup whose centre sits inside the cup,
/// so that the pull aims one unit above it, at the cup's mouth.
/// </summary>
public static class BasketFunnelTemplate
{
    public const float Radius = 6;

    public static readonly Vector3 Centre = new(0, -1.4f, 0);

    public static BasketForceScript Add(SceneObject basketRoot, BasketScript basket)
    {
        var volume = new SceneObject("Funnel");
        volume.Transform.SetParent(basketRoot.Transform, keepWorld: false);
        volume.Transform.LocalPosition = Centre;
        var trigger = volume.AddComponent<SphereCollider>();
        trigger.Radius = Radius;
        trigger.IsTrigger = true;
        var funnel = volume.AddComponent<BasketForceScript>();
        funnel.basketScript = basket;
        return funnel;
    }
}
