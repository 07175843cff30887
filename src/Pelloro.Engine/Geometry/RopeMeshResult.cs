namespace Pelloro.Engine.Geometry;

/// <summary>What a rope or chain mesh generator built: the skinned mesh along local x and the materials to draw it with.</summary>
public sealed record RopeMeshResult(Mesh Mesh, Material?[] Materials);
