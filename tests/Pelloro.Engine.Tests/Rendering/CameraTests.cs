/*
 * Checks the camera's conversions between screen, viewport and world, the choice of Camera.Main,
 * and how aspect follows the screen size. Most tests build a tagged camera with MakeCamera and
 * convert points on the plane z = 4, where the expected numbers can be worked out by hand.
 * HostTest supplies the running host, whose screen is taken to be 1080 by 1920. Screen and
 * Camera.Main are static, so the tests that change them depend on that host.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Rendering;

public class CameraTests : HostTest
{
    /// <summary>
    /// Points on the plane satisfy z - 4 = 0, so the board lies at z = 4 and faces along the z
    /// axis.
    /// </summary>
    private static readonly Plane Board = new(Vector3.UnitZ, -4f);

    /// <summary>
    /// The field of view is vertical and in degrees. The main camera tag lets Camera.Main find the
    /// result.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 40f)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    /// <summary>
    /// Position, Euler angles in degrees, then screen x and y. The rows cover the centre, two
    /// opposite corners and tilted cameras, where an error in rotation order would show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float> Points => new()
    {
        { new Vector3(0, 0, -60), Vector3.Zero, 540, 960 },
        { new Vector3(0, 0, -60), Vector3.Zero, 0, 0 },
        { new Vector3(3, 12.74f, -45), Vector3.Zero, 1080, 1920 },
        { new Vector3(3, 12.74f, -45), new Vector3(-20, 0, 0), 200, 1500 },
        { new Vector3(-5, 2, -30), new Vector3(10, 15, 5), 900, 300 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void AScreenPointLandsOnTheBoardAndMapsBackToItself(Vector3 position, Vector3 euler, float x, float y)
    {
        Camera camera = MakeCamera(position, euler);

        Ray ray = camera.ScreenPointToRay(new Vector2(x, y));
        Assert.True(Board.Raycast(ray, out float distance));
        Vector3 onBoard = ray.GetPoint(distance);
        Assert.Equal(4f, onBoard.Z, 3);

        // The result's Z is the depth in front of the camera, which ScreenToWorldPoint needs below
        // to find the same point again.
        Vector3 back = camera.WorldToScreenPoint(onBoard);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);

        Vector3 again = camera.ScreenToWorldPoint(back);
        Assert.True(Vector3.Distance(onBoard, again) < 1e-3f, $"{onBoard} vs {again}");
    }

    [Fact]
    public void TheFieldOfViewSpansTheScreenHeightAtADistance()
    {
        // At distance d a vertical field of view of 2 * atan(h / 2d) shows h world units from bottom to top.
        Camera camera = MakeCamera(new Vector3(0, 0, -50), Vector3.Zero, fov: 2 * MathF.Atan(20f / 54f) * GameMath.Rad2Deg);

        // 1080 / 1920 = 0.5625.
        Assert.Equal(0.5625f, camera.Aspect, 4);
        // From z = -50 the plane z = 4 is 54 away. Half the angle is atan(20 / 54), so the top
        // edge lies at 54 * 20 / 54 = 20.
        Vector3 top = camera.ScreenToWorldPoint(new Vector3(540, 1920, 54));
        Vector3 right = camera.ScreenToWorldPoint(new Vector3(1080, 960, 54));
        Assert.Equal(new Vector3(0, 20, 4), top, new VectorTolerance(1e-3f));
        Assert.Equal(new Vector3(20 * 0.5625f, 0, 4), right, new VectorTolerance(1e-3f));
        // Viewport x and y run from 0 to 1 across the screen, while Z stays a depth in world
        // units.
        Assert.Equal(new Vector3(0.5f, 1f, 54f), camera.WorldToViewportPoint(new Vector3(0, 20, 4)), new VectorTolerance(1e-4f));
    }

    [Fact]
    public void TheWorldsXIsToTheRightAndYIsUpOnScreen()
    {
        Camera camera = MakeCamera(new Vector3(0, 0, -40), Vector3.Zero);
        Vector3 centre = camera.WorldToScreenPoint(new Vector3(0, 0, 4));
        Vector3 right = camera.WorldToScreenPoint(new Vector3(1, 0, 4));
        Vector3 up = camera.WorldToScreenPoint(new Vector3(0, 1, 4));
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
        // The depth runs from the camera at z = -40 to the point at z = 4.
        Assert.Equal(44f, centre.Z, 4);
    }

    [Fact]
    public void MainIsTheTaggedCameraAndFollowsTheScreenSize()
    {
        // Created first and left untagged, so Main must go by the tag and not by the order of
        // creation.
        var other = new SceneObject("Other").AddComponent<Camera>();
        Camera main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);

        // With the tagged camera inactive, Main falls back to another active camera.
        main.SceneObject.SetActive(false);
        Assert.Same(other, Camera.Main);

        Screen.SetSize(1536, 2048);
        Assert.Equal(0.75f, other.Aspect, 4);
        // A set aspect overrides the screen's 1536 / 2048 = 0.75 until ResetAspect gives it back.
        other.Aspect = 0.5f;
        Assert.Equal(0.5f, other.Aspect);
        other.ResetAspect();
        Assert.Equal(0.75f, other.Aspect, 4);
    }

    [Fact]
    public void ANewHostStartsFromItsOptionsScreen()
    {
        Screen.SetSize(100, 100);
        // The base class's host must end before another starts; the 100 by 100 size set on it must
        // not carry over.
        Host.Dispose();
        using var host = new GameHost(new HostOptions { ScreenWidth = 1080, ScreenHeight = 2340 });
        Assert.Equal((1080, 2340), (Screen.Width, Screen.Height));
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void ARayParallelToThePlaneMissesIt()
    {
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);
        Assert.False(Board.Raycast(ray, out float distance));
        Assert.Equal(0f, distance);
        // Starts at z = 10 and moves away, so the plane lies behind it. This miss gives a negative
        // distance, unlike the parallel ray's 0.
        Assert.False(Board.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), out distance));
        Assert.True(distance < 0);
    }
}
