namespace Pelloro.Engine.UI;

/// <summary>Room a layout group leaves inside its edges, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);
