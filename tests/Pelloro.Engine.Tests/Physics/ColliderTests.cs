/*
 * Checks 3D colliders by casting rays at them and by letting bodies fall for a short while. The
 * scenes sit at z = 4, and the sideways rays start at x = 5 and run towards -X, so a hit distance
 * is 5 minus the shape's reach along X. New, switched and destroyed colliders are queried at once,
 * while a change of scale is followed by a step first. Contacts are read from ContactRecorder
 * components, pointer presses from the Pressable below.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

using Physics = Pelloro.Engine.Physics.Physics;

public sealed class ColliderTests : HostTest
{
    /// <summary>
    /// Direction 0 lays the capsule along X, where it reaches half its height, 3 / 2 = 1.5, for a
    /// hit at 3.5. Direction 1 stands it upright, so only the radius of 0.25 faces the ray, for a
    /// hit at 4.75.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(1, 0.25f)]
    public void CapsuleLiesAlongItsDirectionAroundItsCentre(int direction, float reachAlongX)
    {
        var bone = new SceneObject("Bone");
        bone.Transform.Position = new Vector3(0, 0, 4);
        var capsule = bone.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        capsule.Radius = 0.25f;
        capsule.Height = 3f;
        capsule.Center = new Vector3(0, 0, 0);
        Assert.True(Physics.Raycast(new Vector3(5, 0, 4), -Vector3.UnitX, out var hit));
        Assert.Equal(5f - reachAlongX, hit.Distance, 2);
    }

    [Fact]
    public void ChangingTheScaleOfAColliderRebuildsItsShape()
    {
        var block = Fixture.StaticBox("Block", new Vector3(0, 0, 4), Vector3.One);
        Assert.True(Physics.Raycast(new Vector3(5, 0, 4), -Vector3.UnitX, out var before));
        block.Transform.LocalScale = new Vector3(4, 1, 1);
        // The step lets the collider take up the new scale before the second ray is cast.
        Host.Step();
        Assert.True(Physics.Raycast(new Vector3(5, 0, 4), -Vector3.UnitX, out var after));
        // The unit box reaches 0.5 along X, so 5 - 0.5 = 4.5. Scaled by 4 it reaches 2, so 5 - 2 =
        // 3.
        Assert.Equal(4.5f, before.Distance, 3);
        Assert.Equal(3f, after.Distance, 3);
    }

    [Fact]
    public void ContactsOfAChildColliderReachTheBodyObjectAndTheColliderObject()
    {
        // One unit thick and centred at -0.5, the floor has its top at y = 0.
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4));
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0, 2, 4);
        // With rotation frozen the cart cannot tip over, so the wheel stays straight below it and
        // the resting height is known.
        root.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(root.Transform, keepWorld: false);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.3f;
        var rootLog = root.AddComponent<ContactRecorder>();
        var wheelLog = wheel.AddComponent<ContactRecorder>();
        Host.Steps(90);
        Assert.Equal(1, rootLog.Count("enter:Floor"));
        Assert.Equal(1, wheelLog.Count("enter:Floor"));
        // The wheel hangs 0.5 below the root and has a radius of 0.3, so the root comes to rest at
        // 0.5 + 0.3 = 0.8.
        Assert.Equal(0.8f, root.Transform.Position.Y, 1);
        // The wheel has no body of its own, so its collider belongs to the one on its parent.
        Assert.Same(root.GetComponent<Rigidbody>(), wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void PressingThePointerOnAColliderCallsItsHandlers()
    {
        var button = Fixture.StaticBox("Button", new Vector3(0, 0, 4), Vector3.One);
        var pressed = button.AddComponent<Pressable>();
        // At x = 3 the ray passes beside the box, which ends at x = 0.5, so nothing is pressed and
        // the count stays at zero.
        Assert.False(Physics.PressPointer(new Ray(new Vector3(3, 0, -10), Vector3.UnitZ)));
        Assert.True(Physics.PressPointer(new Ray(new Vector3(0.2f, 0, -10), Vector3.UnitZ)));
        Assert.Equal(1, pressed.Presses);
        // The ray starts at z = -10 and meets the near face at 4 - 0.5 = 3.5, a way of 13.5.
        Assert.Equal(13.5f, pressed.Last.Distance, 3);
    }

    [Fact]
    public void AColliderSwitchedOffLeavesTheWorldAndComesBackWhenSwitchedOn()
    {
        var block = Fixture.StaticBox("Block", new Vector3(0, 0, 4), Vector3.One);
        var box = block.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        // No step comes between the switch and the ray, so the change has to take effect at once.
        // The same goes for DestroyNow below.
        Assert.False(Physics.Raycast(new Vector3(5, 0, 4), -Vector3.UnitX, out _));
        box.Enabled = true;
        Assert.True(Physics.Raycast(new Vector3(5, 0, 4), -Vector3.UnitX, out _));
        SceneObject.DestroyNow(block);
        Assert.False(Physics.Raycast(new Vector3(5, 0, 4), -Vector3.UnitX, out _));
    }

    [Fact]
    public void AFlatMeshOnAMovingBodyGetsASliverOfThicknessAndLandsOnTheFloor()
    {
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4));
        var piece = new SceneObject("Shaving");
        piece.Transform.Position = new Vector3(0, 2, 4);
        piece.AddComponent<Rigidbody>();
        // Two triangles in the plane y = 0: a shape without volume, on a body that needs one to
        // move and collide.
        piece.AddComponent<MeshCollider>().SharedMesh = new Pelloro.Engine.Geometry.Mesh("flat")
        {
            Vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        Host.Steps(90);
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        // The piece falls from y = 2 and must end close to the floor's top at 0. A much lower
        // value would mean it fell through.
        Assert.InRange(piece.Transform.Position.Y, -0.02f, 0.05f);
    }

    private sealed class Pressable : Component, IPointerDownHandler3D
    {
        public int Presses;
        public RaycastHit Last;

        public void OnPointerDown3D(RaycastHit hit)
        {
            Presses++;
            Last = hit;
        }
    }
}
