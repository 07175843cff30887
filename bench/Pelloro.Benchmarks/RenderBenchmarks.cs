using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>The headless cost of what the drawing side keeps up to date: animators, particles, trails; and the level screenshot.</summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private GameHost _host = null!;
    private Camera _camera = null!;
    private Texture2D _strip = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new GameHost();
        _camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 12.74f, -55);
        var spin = new AnimationClip("spin", loop: true).AddRotation("", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 360)));
        var controller = new AnimatorController("spinner");
        controller.AddState("Spin", spin);
        for (int i = 0; i < 300; i++)
        {
            var obj = new SceneObject("obstacle " + i);
            obj.Transform.Position = new Vector3(i % 20 - 10, i / 20 - 7, 4);
            obj.AddComponent<MeshRenderer>().SharedMaterial = new Material();
            obj.AddComponent<Animator>().Controller = controller;
            if (i % 15 == 0)
            {
                var particles = obj.AddComponent<ParticleSystem>();
                particles.Looping = true;
                particles.RateOverTime = 60;
                particles.StartLifetime = 1;
                particles.GravityModifier = 1;
                particles.Play();
                obj.AddComponent<TrailRenderer>();
            }
        }
        _strip = new Texture2D(1080, 1920);
        _host.RunFrames(90);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A headless frame: 300 animated objects, 20 particle systems of about 60 live particles, 20 trails.</summary>
    [Benchmark]
    public void FrameOf300AnimatedObjects() => _host.Step();

    /// <summary>1,000 screen points mapped onto the board plane and back.</summary>
    [Benchmark]
    public float ScreenToBoardAndBack()
    {
        var board = new Plane(Vector3.UnitZ, -4f);
        float sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            Ray ray = _camera.ScreenPointToRay(new Vector2(i, 2 * i));
            board.Raycast(ray, out float distance);
            sum += _camera.WorldToScreenPoint(ray.GetPoint(distance)).X;
        }
        return sum;
    }

    /// <summary>The level screenshot: a 1080 × 1920 strip scaled to 372 × 660 and encoded as JPEG quality 99.</summary>
    [Benchmark]
    public int ScreenshotScaledAndEncoded() => JpegEncoder.Encode(ImageScaler.ScaleBilinear(_strip, 372, 660), 99).Length;
}
