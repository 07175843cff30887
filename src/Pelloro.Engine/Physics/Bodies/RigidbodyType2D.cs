namespace Pelloro.Engine.Physics.Bodies;

/// <summary>How a 2D body moves: by forces, only when told to, or never.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
