/*
 * Checks the ice-cream scoop, which drops blobs on contact, and the life of a single blob after it
 * falls. Scoop tests call its methods or trigger handlers directly, so their counts do not depend
 * on collisions; blob tests let the physics run and measure time in steps. The helpers at the end
 * build a ready scoop, a loose blob or a floor, and Blobs counts what the scoop has left under the
 * obstacles parent.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Materials;

/// <summary>The ice-cream scoop's blobs: how many fall and when, where they stick, and that every blob goes.</summary>
public sealed class IceCreamTests : MaterialFixture
{
    /// <summary>
    /// The interval runs from 60 steps at rest to 10 at full roll, but not in a straight line: a
    /// quarter of the way it is 54, where a line would give 47.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 60)]
    [InlineData(0.5f, 35)]
    [InlineData(1f, 10)]
    [InlineData(0.25f, 54)]
    public void BlobsFallMoreOftenTheFasterTheBallRolls(float progress, int interval) =>
        Assert.Equal(interval, Scoop().Interval(progress));

    /// <summary>
    /// The sums read as entry, stay and exit: five blobs on touch, two over the 60 stay calls and
    /// three on leaving. Clearing dropWhenStill removes just the two; a scoop in its basket, or a
    /// touch by a ball, drops nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, "wall", 5 + 2 + 3)]
    [InlineData(false, false, "wall", 5 + 3)]
    [InlineData(true, true, "wall", 0)]
    [InlineData(true, false, "ball", 0)]
    public void ATouchDropsFiveBlobsTwoAMinuteAtRestAndThreeWhenItEnds(bool dropWhenStill, bool inBasket, string tag, int blobs)
    {
        var scoop = Scoop();
        scoop.dropWhenStill = dropWhenStill;
        scoop.GetComponent<BallScript>()!.inBasket = inBasket;
        var other = new SceneObject("other") { Tag = tag }.AddComponent<BoxCollider>();

        scoop.OnTriggerEnter(other);
        for (int i = 0; i < 60; i++)
            scoop.OnTriggerStay(other);
        scoop.OnTriggerExit(other);

        Assert.Equal(blobs, Blobs().Length);
        Assert.All(Blobs(), b => Assert.Equal(Game.obstaclesParent!.Transform, b.Transform.Parent));
    }

    [Fact]
    public void ABlobSticksOnAFloorSpreadsFadesAndIsGoneAfterSevenAndAHalfSeconds()
    {
        Floor("wall", new Vector3(0, 0, 4));
        var blob = Blob(new Vector3(0, 1.5f, 4));
        int landed = StepsUntil(() => blob.shrinking, 120);
        Assert.InRange(landed, 1, 120);
        Assert.Equal("Floor", blob.parent!.SceneObject.Name);

        // Counting starts anew at the landing, so about 450 steps at 60 a second are the seven and
        // a half seconds after it.
        int gone = StepsUntil(() => blob.IsDestroyed, 600);
        Assert.InRange(gone, 445, 455);
    }

    [Fact]
    public void ABlobThatNeverLandsGoesBelowTheLevelOrWhenItsTimeIsUp()
    {
        var falling = Blob(new Vector3(0, -15, 4));
        // StepsUntil gives -1 when it runs out, so the lower bound of 1 turns a timeout into a
        // failure.
        Assert.InRange(StepsUntil(() => falling.IsDestroyed, 200), 1, 200);

        var floating = Blob(new Vector3(0, 5, 4));
        // Without gravity the blob hangs at height 5 and cannot fall out of the level, which
        // leaves its lifetime as the thing that ends it, within two steps.
        floating.thisRigidbody!.UseGravity = false;
        floating.raycast = true;
        int gone = StepsUntil(() => floating.IsDestroyed, 1000);
        Assert.InRange(gone, (int)(IceCreamDropScript.MaxLifetime * 60) - 2, (int)(IceCreamDropScript.MaxLifetime * 60) + 2);
    }

    [Fact]
    public void ABlobDoesNotStickOnAWallFacingSideways()
    {
        var wall = Floor("wall", new Vector3(0, 0, 4));
        // The tag is the same one that holds a blob in the floor test. Scaled thin and tall, the
        // block meets the blob with its side, so the direction of the surface has to decide.
        wall.Transform.LocalScale = new Vector3(0.5f, 6, 4);
        var blob = Blob(new Vector3(-0.6f, 1, 4));
        blob.thisRigidbody!.Velocity = new Vector3(4, 0, 0);
        Steps(40);
        Assert.False(blob.shrinking);
    }

    private IceCreamScript Scoop()
    {
        var ball = new SceneObject("IceCream");
        ball.AddComponent<Rigidbody>().UseGravity = false;
        ball.AddComponent<BallScript>();
        var scoop = ball.AddComponent<IceCreamScript>();
        scoop.dropPrefab = PrefabManager.instance!.getPrefab("IceCreamDrop")!.GetComponent<IceCreamDropScript>();
        scoop.thisRigidbody = ball.GetComponent<Rigidbody>();
        // The references are set before this step, so the scoop has them when it first runs.
        Steps(1);
        return scoop;
    }

    private static IceCreamDropScript Blob(Vector3 at)
    {
        // The blob is returned before any step, so a test can still change its body or place
        // before it starts to move.
        var blob = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("IceCreamDrop")!).GetComponent<IceCreamDropScript>()!;
        blob.Transform.Position = at;
        return blob;
    }

    private static SceneObject Floor(string tag, Vector3 at)
    {
        var floor = new SceneObject("Floor") { Tag = tag, Layer = Layers.Obstacle };
        floor.Transform.Position = at;
        floor.Transform.LocalScale = new Vector3(8, 1, 4);
        floor.AddComponent<BoxCollider>();
        return floor;
    }

    /// <summary>
    /// Inactive blobs count too, while destroyed ones are filtered out.
    /// </summary>
    private IceCreamDropScript[] Blobs() =>
        Game.obstaclesParent!.GetComponentsInChildren<IceCreamDropScript>(true).Where(b => !b.IsDestroyed).ToArray();
}
