/*
 * Measures the bytes allocated while physics steps and rays run, and checks that the same work
 * still gives correct results. The allocation tests share one pattern: build the scene, run it
 * until buffers have grown, read the thread's allocation counter around the measured work, and
 * assert afterwards. StayReader supplies the contact handlers for the 3D and 2D reports, and
 * Wall2D the flat obstacles. The last test measures no memory and checks that a layer change
 * reaches a contact that already exists.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

/// <summary>
/// The reports and rays a level uses every step must make no garbage once warmed up (a stream of air casts
/// hundreds of rays a step), and what the rays skip to save work must never hide a change made since the last one.
/// </summary>
public sealed class PhysicsGarbageTests : HostTest
{
    /// <summary>
    /// The stay counts must rise by exactly this number, one report per step for each reader.
    /// </summary>
    private const int MeasuredSteps = 60;

    /// <summary>Reads every part of each stay report it gets, as a game handler would.</summary>
    private sealed class StayReader : Component, IContactHandler, IContactHandler2D
    {
        public int Stays;
        public int Points;
        /// <summary>
        /// Starts at the largest float so the first normal replaces it. With no points at all it
        /// would stay there and pass a lower-bound check, which is why the test also checks Points.
        /// </summary>
        public float LowestNormalY = float.MaxValue;

        public void OnContactStay(Contact contact)
        {
            Stays++;
            for (int i = 0; i < contact.ContactCount; i++)
            {
                Points++;
                LowestNormalY = MathF.Min(LowestNormalY, contact.GetContact(i).Normal.Y);
            }
            // The results are thrown away: reading them is the purpose, so that a value which
            // allocates when it is first asked for is counted too.
            _ = contact.RelativeVelocity + contact.Impulse;
            _ = contact.SceneObject.Name;
        }

        public void OnContactStay2D(Contact2D contact)
        {
            Stays++;
            for (int i = 0; i < contact.ContactCount; i++)
            {
                Points++;
                LowestNormalY = MathF.Min(LowestNormalY, contact.GetContact(i).Normal.Y);
            }
            _ = contact.RelativeVelocity;
            _ = contact.SceneObject.Name;
        }
    }

    private static SceneObject Wall2D(string name, Vector2 position, Vector2 size)
    {
        var wall = new SceneObject(name);
        wall.Transform.Position = new Vector3(position, 4);
        wall.AddComponent<BoxCollider2D>().Size = size;
        return wall;
    }

    [Fact]
    public void ContactReportsOfABallRollingInThreeDAndACrateRestingInTwoDMakeNoGarbage()
    {
        // The floors' top faces lie at y = 0 and y = -20, so the ball and the crate start in
        // contact and do not have to drop first.
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(400, 1, 4));
        var ball = Fixture.Ball("Ball", new Vector3(0, 0.5f, 4));
        var ballReader = ball.SceneObject.AddComponent<StayReader>();
        Wall2D("Floor2D", new Vector2(0, -20.5f), new Vector2(20, 1));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, -19.5f, 4);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        var crateReader = crate.AddComponent<StayReader>();
        // The warm-up has two parts, at rest and then rolling, so that whatever grows on first use
        // in either state has grown before the counter is read.
        Host.Steps(30);
        ball.Velocity = new Vector3(3, 0, 0);
        Host.Steps(30);
        int ballStays = ballReader.Stays, crateStays = crateReader.Stays;

        // The counter covers the calling thread alone. Its difference is taken before the
        // assertions, because their interpolated messages allocate as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Steps(MeasuredSteps);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(ballStays + MeasuredSteps, ballReader.Stays);
        Assert.Equal(crateStays + MeasuredSteps, crateReader.Stays);
        // Points also includes the warm-up steps. The crate must average more than one point for
        // each measured step, as a box resting on a face touches at more than one place, while the
        // ball needs fewer.
        Assert.True(ballReader.Points > MeasuredSteps / 2 && crateReader.Points > MeasuredSteps, $"the reports carried their points ({ballReader.Points}, {crateReader.Points})");
        Assert.True(ballReader.LowestNormalY > 0.99f && crateReader.LowestNormalY > 0.99f, "the points' normals point up from the floors");
        Assert.True(ball.Velocity.X > 1f, $"the ball kept rolling ({ball.Velocity.X})");
    }

    [Fact]
    public void RaysCastBetweenMovesMakeNoGarbageAndSeeEachMoveAndLayerChangeAtOnce()
    {
        var near = Wall2D("Near", new Vector2(3, 0), new Vector2(1, 4));
        Wall2D("Far", new Vector2(6, 0), new Vector2(1, 4));
        Host.Steps(2);
        // Besides checking the starting order, this first ray does the one-time work of a query
        // before the measurement begins.
        Assert.Equal("Near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Collider!.Name);

        long before = GC.GetAllocatedBytesForCurrentThread();
        float distances = 0;
        int nearHits = 0;
        for (int i = 0; i < 200; i++)
        {
            // The wall moves before each ray with no step in between, so a query that reused
            // positions from the last step or ray would return a wrong distance. Its face stays
            // nearer than the far wall's at 5.5, so it must be hit all 200 times.
            near.Transform.Position = new Vector3(2 + i % 3, 0, 4);
            var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f);
            nearHits += hit.Collider?.SceneObject == near ? 1 : 0;
            distances += hit.Distance;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, nearHits);
        // The near wall's face sat at 1.5, 2.5 and 3.5 in turn: each ray saw the move made just before it.
        Assert.Equal(67 * 1.5f + 67 * 2.5f + 66 * 3.5f, distances, 2);
        // The near wall now has its face at 7.5, behind the far wall's at 5.5, so the order of the
        // hits must swap at once.
        near.Transform.Position = new Vector3(8, 0, 4);
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Collider!.Name);
        near.Transform.Position = new Vector3(3, 0, 4);
        // A layer change must reach the next ray just as a move does. The wall is in front again,
        // yet a mask for layer 0 has to pass through it to the far wall.
        near.Layer = 9;
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 0).Collider!.Name);
        Assert.Equal("Near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 9).Collider!.Name);
    }

    [Fact]
    public void BallsWhoseOnlyColliderGoesOffInOneStepMakeNoGarbageAndFallThroughTheFloor()
    {
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(400, 1, 4));
        // ToArray creates the balls here and now. A lazy sequence would create them when
        // enumerated, inside the measured part. Rows start at x = -100, -50 and 0 with balls 2
        // apart, so neighbouring rows stay separate.
        Rigidbody[] Row(int row) => Enumerable.Range(0, 20).Select(i => Fixture.Ball($"Ball {row}.{i}", new Vector3(row * 50 - 100 + i * 2, 0.5f, 4))).ToArray();
        var rows = Enumerable.Range(0, 3).Select(Row).ToArray();
        var kept = Fixture.Ball("Kept", new Vector3(100, 0.5f, 4));
        Host.Steps(3);
        // Switches off a whole row and then runs one step, so that all of its contacts end
        // together. The bodies stay active and go on falling under gravity.
        void GoOff(Rigidbody[] row)
        {
            foreach (var ball in row)
                ball.GetComponent<SphereCollider>()!.Enabled = false;
            Host.Steps(1);
        }
        // The first two rows bring the worlds' lists to the size of a row.
        GoOff(rows[0]);
        GoOff(rows[1]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        GoOff(rows[2]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Host.Steps(30);
        Assert.All(rows[2], ball => Assert.True(ball.Transform.Position.Y < 0f, $"{ball.Name} fell ({ball.Transform.Position.Y})"));
        // The kept ball guards against a false pass: if the floor itself had stopped working, the
        // row would fall as well, but so would this ball.
        Assert.True(kept.Transform.Position.Y > 0.4f, $"the ball that kept its collider rests ({kept.Transform.Position.Y})");
    }

    [Fact]
    public void ACrateRestingOnAFloorFallsThroughOnceTheFloorTakesALayerItIgnores()
    {
        var floor = Wall2D("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 4);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        // The pair is ignored before the floor is on layer 13, so it has no effect on the first 60
        // steps and the crate comes to rest.
        Physics2D.IgnoreLayerCollision(0, 13);
        Host.Steps(60);
        Assert.True(crate.Transform.Position.Y > 0.4f, $"the crate rests on the floor ({crate.Transform.Position.Y})");

        // Nothing touches the crate here. The change on the floor alone must end the resting
        // contact and let the crate move again.
        floor.Layer = 13;
        Host.Steps(60);

        // The floor reaches down to y = -1, so a crate centred below -2 has passed right through
        // it and is not just sinking in.
        Assert.True(crate.Transform.Position.Y < -2f, $"the crate fell through the floor ({crate.Transform.Position.Y})");
    }
}
