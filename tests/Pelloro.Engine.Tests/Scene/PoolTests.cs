using System.Numerics;

namespace Pelloro.Engine.Tests;

/// <summary>
/// Copies of a template used again: a copy given back plays on to the end of its frame, and taken again it is
/// placed, started and met in the 2D world as a new copy is, without making anything new once warmed up.
/// </summary>
public sealed class PoolTests : HostTest
{
    private sealed class Puff : Behaviour
    {
        public int Starts;

        protected override void OnStart() => Starts++;
    }

    private static SceneObject Template()
    {
        Templates.Register("Tests/Puff", static root =>
        {
            root.AddComponent<Rigidbody2D>().GravityScale = 0;
            root.AddComponent<CircleCollider2D>().Radius = 0.5f;
            root.AddComponent<MeshRenderer>();
            root.AddComponent<Puff>();
        });
        return Templates.Load("Tests/Puff")!;
    }

    [Fact]
    public void AReturnedCopyPlaysToTheEndOfTheFrameAndComesBackStartedAgainAsTheLastChildTheWorldMeets()
    {
        var pool = new SceneObjectPool(Template());
        var parent = new SceneObject("Fan");
        var copy = pool.Take(parent.Transform);
        new SceneObject("Other").Transform.SetParent(parent.Transform);
        Host.Steps(2);
        Assert.Equal(1, copy.GetComponent<Puff>()!.Starts);

        pool.Return(copy);
        Assert.True(copy.ActiveSelf, "a copy given back plays on to the end of the frame");
        Host.Steps(1);
        Assert.False(copy.ActiveSelf);
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10), "a waiting copy is met by nothing");

        var again = pool.Take(parent.Transform);
        again.Transform.Position = new Vector3(3, 0, 4);
        Assert.Same(copy, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(1, again.Transform.SiblingIndex);
        Host.Steps(1);
        Assert.Equal(2, again.GetComponent<Puff>()!.Starts);
        var hit = Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10);
        Assert.True(hit);
        Assert.Equal(2.5f, hit.Point.X, 3);
    }

    [Fact]
    public void ADestroyAskedForAfterAReturnDestroysAndAWaitingCopyGoesWithItsParent()
    {
        var pool = new SceneObjectPool(Template());
        var parent = new SceneObject("Fan");
        var first = pool.Take(parent.Transform);
        var second = pool.Take(parent.Transform);
        Host.Steps(1);
        pool.Return(first);
        SceneObject.Destroy(first);
        pool.Return(second);
        Host.Steps(1);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);

        SceneObject.Destroy(parent);
        Host.Steps(1);
        Assert.True(second.IsDestroyed);
        Assert.NotSame(second, pool.Take(new SceneObject("Fan 2").Transform));
        Host.Steps(1);
        Assert.Equal(1, PhysicsScene.Current.World2D.ColliderCount);
    }

    [Fact]
    public void CopiesUsedAgainMakeNoGarbageWhileTheyAreDrawnAndFlyAlongAWall()
    {
        var pool = new SceneObjectPool(Template());
        var parent = new SceneObject("Fan");
        // Close enough below their path that the 2D world pairs every copy with it in every step.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, -0.7f, 4);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(40, 0.2f);
        var live = new Queue<SceneObject>();
        void Cycle()
        {
            var copy = pool.Take(parent.Transform);
            copy.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1, 0);
            live.Enqueue(copy);
            if (live.Count > 4)
                pool.Return(live.Dequeue());
            Host.Steps(1);
        }
        for (int i = 0; i < 40; i++)
            Cycle();

        // Long enough for the renderers' list, which nothing reads headless, to have grown had it kept its holes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++)
            Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5, parent.Transform.ChildCount);
    }
}
