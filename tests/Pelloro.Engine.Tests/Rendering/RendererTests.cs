/*
 * Pins down how rendering components behave when driven from code: trails, lines, skinned
 * vertices, world bounds, mesh filters and the copying of their settings. Each test builds its
 * scene objects by hand, sets up the component and reads the result from it. The trail test
 * advances frames through Host.Step, because points are recorded and dropped as time passes; the
 * other tests step no frame and see their results at once. Positions and sizes that scaling,
 * rotation or blending may leave slightly off are compared with a tolerance.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Rendering;

public class RendererTests : HostTest
{
    [Fact]
    public void ATrailRecordsWhereTheObjectWentAndForgetsOldPoints()
    {
        var trail = new SceneObject("air").AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        for (int frame = 0; frame < 30; frame++)
        {
            trail.Transform.Position = new Vector3(frame, 0, 0);
            Host.Step();
        }
        // Points of the last 0.1 s: the current frame and the six before it.
        Assert.Equal(7, trail.Points.Count);
        Assert.Equal(new Vector3(29, 0, 0), trail.Points[^1].Position);

        // With an endless lifetime no point expires and with Emitting off none is added, so the 7
        // points outlast 100 frames.
        trail.Time = float.PositiveInfinity;
        trail.Emitting = false;
        Host.RunFrames(100);
        Assert.Equal(7, trail.Points.Count);

        // Emission is on again, but the object is just 0.05 away from the last point at x = 29,
        // too short a move to add another.
        trail.Emitting = true;
        trail.Transform.Position = new Vector3(29.05f, 0, 0);
        Host.Step();
        Assert.Equal(7, trail.Points.Count);

        trail.Clear();
        Assert.Empty(trail.Points);
    }

    [Fact]
    public void ALineKeepsItsPointsAndRejectsIndicesOutsideIt()
    {
        var line = new SceneObject("cut").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(1, 2, 4));
        line.SetPosition(1, new Vector3(5, 2, 4));
        // Valid indices are 0 and 1 here, so this call logs an error instead of throwing and
        // leaves the bounds alone: their centre is still at x = (1 + 5) / 2 = 3.
        line.SetPosition(2, Vector3.One);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("position index 2"));
        Assert.Equal(new Vector3(3, 2, 4), line.Bounds.Center);

        // The points now count as local to the object, so its offset is added on reading: (5, 2,
        // 4) + (0, 10, 0) = (5, 12, 4).
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 10, 0);
        Assert.Equal(new Vector3(5, 12, 4), line.WorldPosition(1));

        // Shrinking the count keeps the leading points, and reading past the end yields zero.
        line.PositionCount = 1;
        Assert.Equal(new Vector3(1, 2, 4), line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
    }

    [Fact]
    public void ASkinnedVertexFollowsItsBones()
    {
        // Two vertices on the x axis, each bound to its own bone at the vertex's rest position.
        var mesh = new Mesh("rope")
        {
            Vertices = [new(0, 0, 0), new(2, 0, 0)],
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Blend(0, 1, 0.5f)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-2, 0, 0)],
        };
        var root = new SceneObject("rope");
        var bone0 = new SceneObject("Bone_0");
        var bone1 = new SceneObject("Bone_1");
        bone0.Transform.SetParent(root.Transform);
        bone1.Transform.SetParent(root.Transform);
        bone1.Transform.LocalPosition = new Vector3(2, 0, 0);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [bone0.Transform, bone1.Transform];

        var positions = new Vector3[2];
        // At rest both bones agree on vertex 1: the bind pose of bone 1 takes it from x = 2 to 0
        // and the bone moves it back to 2, while bone 0 leaves it at 2.
        skin.BakeWorld(positions);
        Assert.Equal(new Vector3(2, 0, 0), positions[1], new VectorTolerance(1e-5f));

        // Bone 1 now carries vertex 1 to (2, 4, 0) and bone 0 leaves it at (2, 0, 0); half of each
        // gives (2, 2, 0). Vertex 0 hangs on bone 0 alone and stays put.
        bone1.Transform.LocalPosition = new Vector3(2, 4, 0);
        skin.BakeWorld(positions);
        Assert.Equal(new Vector3(2, 2, 0), positions[1], new VectorTolerance(1e-5f));
        Assert.Equal(Vector3.Zero, positions[0], new VectorTolerance(1e-5f));
    }

    [Fact]
    public void RendererBoundsAreInWorldSpace()
    {
        var texture = new Texture2D(200, 100);
        var sprite = new SceneObject("face").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromTexture(texture);
        sprite.Transform.Position = new Vector3(1, 1, 4);
        sprite.Transform.LocalScale = new Vector3(2, 2, 1);
        // The 200 by 100 pixels make 2 by 1 units, which the scale of 2 doubles.
        Assert.Equal(new Vector3(4, 2, 0), sprite.Bounds.Size, new VectorTolerance(1e-5f));

        var mesh = new Mesh("box") { Bounds = new Bounds(Vector3.Zero, new Vector3(2, 2, 2)) };
        var boxObject = new SceneObject("box");
        boxObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = boxObject.AddComponent<MeshRenderer>();
        boxObject.Transform.Position = new Vector3(0, 0, 4);
        boxObject.Transform.EulerAngles = new Vector3(0, 0, 45);
        // Turned by 45 degrees, a box with half sides of 1 reaches cos 45 + sin 45 = 1.414 along
        // x, so the axis-aligned box around it is 2.828 wide.
        Assert.Equal(2 * MathF.Sqrt(2), renderer.Bounds.Size.X, 4);
        Assert.Equal(new Vector3(0, 0, 4), renderer.Bounds.Center, new VectorTolerance(1e-5f));
    }

    [Fact]
    public void AFilterCopiesASharedMeshOnlyWhenAskedForItsOwn()
    {
        var mesh = new Mesh("shared");
        var filter = new SceneObject("f").AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        // Reading Mesh makes the filter's own copy and also stores it as SharedMesh, so later
        // reads give that same copy.
        Mesh own = filter.Mesh!;
        Assert.NotSame(mesh, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);
    }

    [Fact]
    public void ACopyOfAnObjectKeepsTheSettingsOfItsRenderingAudioAndAnimationParts()
    {
        var original = new SceneObject("effect");
        var line = original.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One]);
        line.StartColor = Color.Red;
        var particles = original.AddComponent<ParticleSystem>();
        particles.Bursts.Add(new ParticleBurst(0.1f, 7));
        particles.StartColor = Color.Yellow;
        var source = original.AddComponent<AudioSource>();
        source.Volume = 0.3f;
        source.Loop = true;
        var camera = original.AddComponent<Camera>();
        camera.Aspect = 0.5f;
        camera.FieldOfView = 35;
        var block = new MaterialPropertyBlock();
        block.SetColor("_TopColor", Color.Red);
        line.SetPropertyBlock(block);

        SceneObject copy = SceneObject.Instantiate(original);
        var copiedLine = copy.GetComponent<LineRenderer>()!;
        Assert.Equal(2, copiedLine.PositionCount);
        Assert.True(copiedLine.StartColor == Color.Red);
        copiedLine.SetPosition(0, new Vector3(9, 9, 9));
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal([new ParticleBurst(0.1f, 7)], copy.GetComponent<ParticleSystem>()!.Bursts);
        Assert.True(copy.GetComponent<ParticleSystem>()!.StartColor == Color.Yellow);
        Assert.Equal((0.3f, true), (copy.GetComponent<AudioSource>()!.Volume, copy.GetComponent<AudioSource>()!.Loop));
        Assert.Equal((0.5f, 35f), (copy.GetComponent<Camera>()!.Aspect, copy.GetComponent<Camera>()!.FieldOfView));

        // Reusing the block shows that SetPropertyBlock keeps the values, not the reference:
        // turning it blue leaves the first line red.
        block.SetColor("_TopColor", Color.Blue);
        copiedLine.SetPropertyBlock(block);
        Assert.True(line.PropertyBlock!.GetColor("_TopColor") == Color.Red);
    }
}
