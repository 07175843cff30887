namespace Pelloro.Engine.Physics.Colliders;

/// <summary>How the values of two touching surfaces are combined.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
