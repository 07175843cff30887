/*
 * Checks fire in two ways: by letting pieces rest on a burning board, and by comparing templates
 * with MaterialTable. The contact tests place a fixed fire board, put one piece just above it and
 * step until heat or water has had its effect, then read fireState, ice size or destruction. The
 * template tests look at the registered prefabs themselves without making copies, so they show
 * what every season and kind pairing carries before play.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Materials;

/// <summary>What fire does to what it touches, and which templates burn, hold water, are ice or take a fill.</summary>
public sealed class MaterialInteractionTests : MaterialFixture
{
    public enum Touching { Wood, Ball, Basket, Ice, Water }

    [Theory]
    [InlineData(Touching.Wood)]
    [InlineData(Touching.Ball)]
    [InlineData(Touching.Basket)]
    [InlineData(Touching.Ice)]
    [InlineData(Touching.Water)]
    public void FireMeetsWhatRestsOnIt(Touching what)
    {
        var board = Make(ObstacleType.FireBoard, new Vector3(0, 0, 4));
        board.Transform.LocalScale = new Vector3(8, 1, 1);
        // Kinematic, the board stays put under the weight of what lands on it.
        board.GetComponent<Rigidbody>()!.IsKinematic = true;
        var fire = board.GetComponent<FlamableScript>()!;
        // The heights put the pieces close above the board, whose top is at 0.5, so contact starts
        // almost at once.
        SceneObject other = what switch
        {
            Touching.Wood => Make(ObstacleType.WoodBall, new Vector3(0, 1.05f, 4)),
            Touching.Ball => Ball(new Vector3(0, 1.6f, 4)),
            Touching.Basket => Piece("Baskets/Basket", new Vector3(0, 0.6f, 4)),
            Touching.Ice => Make(ObstacleType.StoneBox, new Vector3(0, 1.55f, 4), Season.Food),
            _ => Drop(new Vector3(0, 1.2f, 4)),
        };
        // At double size the ice reaches one unit down from its centre at 1.55, to 0.55, just
        // clear of the board.
        if (what == Touching.Ice)
            other.Transform.LocalScale = new Vector3(2, 2, 2);

        // A ball has no obstacle contact test of its own: only the board's reports heat it, one a step.
        Steps(70);

        switch (what)
        {
            case Touching.Wood or Touching.Ball:
                Assert.Equal(FireState.burning, other.GetComponent<FlamableScript>()!.fireState);
                break;
            case Touching.Basket:
                // The basket does not catch fire because it has no flammable script at all, and it
                // must survive the contact.
                Assert.Null(other.GetComponent<FlamableScript>());
                Assert.False(other.IsDestroyed);
                break;
            case Touching.Ice:
                var ice = other.GetComponent<IceBoxScript>()!;
                Assert.True(ice.size < ice.startSize, "the ice did not melt");
                break;
            case Touching.Water:
                Assert.True(other.IsDestroyed);
                // The drop is used up and puts the board out: it goes back to flamable, a state
                // from which it could be lit again, rather than to dissolved.
                Assert.Equal(FireState.flamable, fire.fireState);
                break;
        }
        // In the other cases the board must still be burning, so touching a piece does not use up
        // the fire.
        if (what != Touching.Water)
            Assert.Equal(FireState.burning, fire.fireState);
    }

    [Fact]
    public void ABurningBallBurnsOutAndLosesTheLevelOnce()
    {
        var board = Make(ObstacleType.FireBoard, new Vector3(0, 0, 4));
        board.Transform.LocalScale = new Vector3(8, 1, 1);
        board.GetComponent<Rigidbody>()!.IsKinematic = true;
        var ball = Ball(new Vector3(0, 1.6f, 4)).GetComponent<FlamableScript>()!;
        // The lower limit of 200 steps guards against a ball that burns out too soon, and it also
        // catches the -1 of a timeout.
        Assert.InRange(StepsUntil(() => ball.fireState == FireState.dissolved, 400), 200, 400);
        // The extra second gives a second loss time to show itself, since Assert.Single fails on
        // two matching log lines as well as on none.
        Steps(60);
        Assert.Single(Log.Lines, l => l.Text == "Animate Restart Button");
        Assert.Null(ball.GetComponent<Rigidbody>());
        // Once the body is gone, the ball script's own reference must be null as well, or later
        // code would use a removed body.
        Assert.Null(ball.GetComponent<BallScript>()!.rigidBody);
    }

    public static TheoryData<Season, ObstacleType> Kinds()
    {
        // Pairs every season with every kind, so a value added to either enum is tested without
        // touching this method.
        var data = new TheoryData<Season, ObstacleType>();
        foreach (var season in Enum.GetValues<Season>())
            foreach (var kind in Enum.GetValues<ObstacleType>())
                data.Add(season, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachTemplateCarriesTheMaterialsTheTableGivesItsKind(Season season, ObstacleType kind)
    {
        var template = PrefabManager.instance!.getPrefab(ObstacleTemplates.PathOf(season, kind))!;
        var flamable = template.GetComponent<FlamableScript>();
        // A null from FireOf means the kind does not burn, and then the template must not carry
        // the script at all.
        if (MaterialTable.FireOf(season, kind) is { } fire)
        {
            Assert.NotNull(flamable);
            Assert.Equal((fire.State, fire.Combustible, fire.Essential), (flamable.fireState, flamable.combustible, flamable.essential));
            // The part that takes the contact must point to the script on the same template, or
            // heat would reach the wrong object.
            Assert.Same(flamable, template.GetComponent<FlamablePartScript>()!.flamableScript);
        }
        else
            Assert.Null(flamable);
        Assert.Equal(MaterialTable.IsIce(season, kind), template.GetComponent<IceBoxScript>() is not null);
        Assert.Equal(MaterialTable.IsWaterHole(kind), template.GetComponent<WaterHoleScript>() is not null);
        // A missing goal script and a goal without a fill both count as no fill; inactive children
        // are searched too.
        Assert.Equal(kind is ObstacleType.Glass or ObstacleType.FlowerPot, template.GetComponentInChildren<FillGoalScript>(true)?.fill is not null);
        Assert.Equal(kind == ObstacleType.FireBall, template.GetComponent<FireBallScript>() is not null);
        Assert.Equal(kind == ObstacleType.FireBoard, template.GetComponent<FireBoardScript>() is not null);
        // Templates without an obstacle script pass here, because the fallback compares the kind
        // with itself.
        Assert.Equal(kind, template.GetComponent<ObstacleScript>()?.obstacle.type ?? kind);
    }

    [Fact]
    public void TheEffectsOfFireAndWaterAreTemplatesOfTheirOwn()
    {
        Assert.NotNull(PrefabManager.instance!.getPrefab("FireParty")!.GetComponent<FireParty>()!.disolveMaterial);
        Assert.NotEmpty(PrefabManager.instance.getPrefab("FirePart")!.GetComponent<FirePart>()!.ps);
        Assert.NotEmpty(PrefabManager.instance.getPrefab("VaporParty")!.GetComponent<VaporParty>()!.audioClips);
        var drop = PrefabManager.instance.getPrefab("WaterDrop")!;
        Assert.Equal("water", drop.Tag);
        // A drop needs two spheres: a trigger to notice what it touches and a solid one to collide
        // with.
        Assert.Contains(drop.GetComponents<SphereCollider>(), c => c.IsTrigger);
        Assert.Contains(drop.GetComponents<SphereCollider>(), c => !c.IsTrigger);
        Assert.NotNull(PrefabManager.instance.getPrefab("IceCreamDrop")!.GetComponent<IceCreamDropScript>()!.model);
    }

    private SceneObject Ball(Vector3 at)
    {
        var ball = Piece("Balls/Ball", at);
        ball.Transform.LocalScale = new Vector3(1.2f);
        return ball;
    }

    private SceneObject Piece(string path, Vector3 at)
    {
        // Balls and baskets alike go under the balls parent here; the piece is not set up or
        // stepped.
        var piece = SceneObject.Instantiate(PrefabManager.instance!.getPrefab(path)!, Game.ballsParent!.Transform);
        piece.Transform.Position = at;
        return piece;
    }

    private static SceneObject Drop(Vector3 at)
    {
        var drop = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("WaterDrop")!);
        drop.Transform.Position = at;
        return drop;
    }
}
