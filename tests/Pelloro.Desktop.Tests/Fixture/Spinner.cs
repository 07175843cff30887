using System.Numerics;

namespace Pelloro.Desktop.Fixture;

/// <summary>Turns its object about z every frame: the work a frame of the fixture scene does per extra object.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 90;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Time.FrameTime);
}
