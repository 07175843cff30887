namespace Pelloro.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards; radius 0 emits from the centre in every direction.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> around the local z axis, flying along +z within <see cref="ParticleSystem.ShapeAngle"/> degrees.</summary>
    Cone,

    /// <summary>From the surface of <see cref="ParticleSystem.ShapeMesh"/> scaled by <see cref="ParticleSystem.ShapeScale"/>, flying along the face normals.</summary>
    Mesh,
}
