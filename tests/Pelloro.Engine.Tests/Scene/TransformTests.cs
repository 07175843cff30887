/*
 * Checks how transforms combine placement along the parent chain, and how children, versions,
 * rotation and component lookups behave. The tests build small hierarchies by hand and compare
 * world values with ones worked out from position, rotation and scale. Most need no frame, because
 * results are read straight after the writes.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

public class TransformTests : HostTest
{
    /// <summary>
    /// Largest distance between two vectors that still counts as equal, to allow for float rounding
    /// in the rotations.
    /// </summary>
    private const float Eps = 1e-4f;

    [Fact]
    public void WorldPlacementFollowsTheParentChain()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // The local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to (0, 2, 0)
        // and then moved by the parent's (10, 0, 0).
        AssertNear(new Vector3(10, 2, 0), child.Position);
        AssertNear(new Vector3(0, 1, 0), child.Right);
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
        // A transform's own position is the origin in its local space, so only the added (1, 0, 0)
        // is left.
        AssertNear(new Vector3(1, 0, 0), child.InverseTransformPoint(child.Position) + new Vector3(1, 0, 0));
        AssertNear(child.Position, parent.TransformPoint(child.LocalPosition));
        // A vector takes the parent's scale and rotation, giving length 2, while a direction takes
        // the rotation only and keeps length 1. Neither is moved by the position.
        AssertNear(new Vector3(0, 2, 0), parent.TransformVector(Vector3.UnitX));
        AssertNear(new Vector3(0, 1, 0), parent.TransformDirection(Vector3.UnitX));
        AssertNear(Vector3.UnitX, parent.InverseTransformDirection(new Vector3(0, 1, 0)));
    }

    [Fact]
    public void ReparentingKeepsOrDropsWorldPlacement()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 5, 0);
        var kept = new SceneObject("k").Transform;
        kept.Position = new Vector3(1, 1, 4);
        // World placement is kept unless asked otherwise, so the local position becomes (1, 1, 4)
        // - (5, 5, 0) = (-4, -4, 4).
        kept.SetParent(parent);
        AssertNear(new Vector3(1, 1, 4), kept.Position);
        AssertNear(new Vector3(-4, -4, 4), kept.LocalPosition);

        var dropped = new SceneObject("d").Transform;
        dropped.Position = new Vector3(1, 1, 4);
        // Here the old values (1, 1, 4) are taken as local ones, and the parent's (5, 5, 0) is
        // added to them.
        dropped.SetParent(parent, keepWorld: false);
        AssertNear(new Vector3(6, 6, 4), dropped.Position);

        parent.DetachChildren();
        Assert.Equal(0, parent.ChildCount);
        AssertNear(new Vector3(1, 1, 4), kept.Position);
    }

    [Fact]
    public void VersionGrowsOnWritesToTheTransformOrAnAncestor()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        int before = child.Version;
        // Reading may work out cached values but must not raise the version, or code that compares
        // versions would see changes that never happened.
        _ = child.Position;
        Assert.Equal(before, child.Version);
        parent.Position = Vector3.One;
        Assert.True(child.Version > before);
    }

    [Fact]
    public void ChildrenByIndexPathAndSiblingOrder()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var inner = new SceneObject("inner");
        a.SetParent(root);
        b.SetParent(root);
        inner.Transform.SetParent(a);
        // Inactive on purpose: lookups by path must find it all the same.
        inner.SetActive(false);

        Assert.Same(b, root.GetChild(1));
        Assert.Same(inner.Transform, root.Find("a/inner"));
        Assert.Null(root.Find("a/missing"));
        // Empty segments are skipped; a name is matched whole, never by its beginning.
        Assert.Same(inner.Transform, root.Find("/a//inner/"));
        Assert.Same(root, root.Find(""));
        Assert.Null(root.Find("a/inn"));
        Assert.Null(root.Find("a/inner2"));
        // Moving b to the front pushes a from index 0 to index 1.
        b.SiblingIndex = 0;
        Assert.Equal([b, a], root.Children);
        Assert.Equal(1, a.SiblingIndex);
    }

    [Fact]
    public void ParentingUnderAnOwnDescendantIsRefused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // This would close a loop in the parent chain. It is refused with a logged error, not an
        // exception, and a keeps having no parent.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error);
    }

    [Fact]
    public void RotateTurnsAboutALocalOrWorldAxis()
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(90, 0, 0);
        t.Rotate(Vector3.UnitZ, 90);
        var local = t.Rotation;
        // Sets the start rotation again, so that both turns begin from the same pose and differ
        // only in the axis used.
        t.EulerAngles = new Vector3(90, 0, 0);
        t.Rotate(Vector3.UnitZ, 90, worldSpace: true);
        Assert.NotEqual(local, t.Rotation);
        // The expected up vector is tilted by the start rotation first and turned about the
        // world's Z axis after that. The reverse order would describe the local turn.
        AssertNear(Vector3.Transform(Vector3.Transform(Vector3.UnitY, GameMath.FromEuler(new Vector3(90, 0, 0))),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), t.Up);
    }

    [Fact]
    public void ComponentLookupsInChildrenAndParents()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var hidden = new SceneObject("hidden");
        child.Transform.SetParent(root.Transform);
        hidden.Transform.SetParent(child.Transform);
        var onChild = child.AddComponent<Marker>();
        var onHidden = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Same(onChild, root.GetComponentInChildren<Marker>());
        // Inactive objects are left out unless asked for, so the marker on the hidden object shows
        // up only in the next call.
        Assert.Equal([onChild], root.GetComponentsInChildren<Marker>());
        Assert.Equal([onChild, onHidden], root.GetComponentsInChildren<Marker>(includeInactive: true));
        // The search upwards begins at the object itself, even an inactive one. If it found
        // anything but the object's own marker, the null would fail the comparison.
        Assert.Same(onChild, hidden.GetComponentInParent<Marker>() == onHidden ? onChild : null);
        Assert.Same(onChild, child.GetComponentInParent<Marker>());
        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(root.Transform, root.GetComponent<Transform>());

        SceneObject.DestroyNow(onChild);
        Assert.Null(child.GetComponent<Marker>());
        // The variable still holds a reference, so this is true only because the engine's
        // comparison treats a destroyed component as null.
        Assert.True(onChild == null);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    private sealed class Marker : Behaviour
    {
    }
}
