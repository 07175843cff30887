/*
 * Checks that each skin's ball template yields a complete ball with its own picture, special
 * components and, for some skins, its own basket. The theories take their skins from the enum or
 * from the tables in this class, which hold the expected faces, parts and baskets, so a new skin
 * may need an entry there. Most tests build a ball through the fixture, instantiate a basket
 * template where needed, link the two with Setup and step the host before reading the result. The
 * last ones cover hair colour, pouring water, the iron ball and the pink ball's shine.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Character;

public class SkinTests : CharacterFixture
{
    /// <summary>
    /// Checked in both directions: a skin listed here must have a face and one left out must have
    /// none, so a new skin with a face has to be added.
    /// </summary>
    private static readonly Skin[] FaceSkins =
        [Skin.Cat, Skin.Fox, Skin.GrumpyCat, Skin.BallFace, Skin.Panda, Skin.Pig, Skin.Penguin, Skin.Sheep, Skin.LumberJack, Skin.HairFaceBall];

    /// <summary>Every skin but the plain ball, whose template is the pieces' own.</summary>
    public static TheoryData<Skin> AllSkins() => [.. Enum.GetValues<Skin>().Where(s => s != Skin.Ball)];

    [Theory]
    [MemberData(nameof(AllSkins))]
    public void EverySkinBuildsABallOfItsOwnLook(Skin skin)
    {
        var ball = Ball(skin);
        Host.Step();
        Assert.Equal("ball", ball.Tag);
        Assert.NotNull(ball.GetComponent<Rigidbody>());
        Assert.NotNull(ball.GetComponent<SphereCollider>());
        Assert.NotNull(ball.renderer);
        Assert.Equal(3, ball.ballColors.Length);
        Assert.Equal(FaceSkins.Contains(skin), ball.face is not null);
        Assert.NotNull(ball.renderer!.SharedMaterial!.MainTexture);
        var template = Templates.Load("Balls/" + skin)!.GetComponent<BallScript>()!;
        // Sounds are checked on the template, so an empty clip set shows up under the skin whose
        // template lacks it.
        Assert.All(new[] { template.sandClips, template.woodClips, template.wallClips, template.ballClips }, set => Assert.NotEmpty(set));
        Assert.NotNull(template.rollSource!.Clip);
        // The look is scaled to the diameter of the plain ball's collider, whatever the skin: a
        // radius of 1.5 would ask for a scale of 3.
        Assert.Equal(2 * Templates.Load("Balls/Ball")!.GetComponent<SphereCollider>()!.Radius, template.rotateObject!.LocalScale.X, 4);
        // The nesting is fixed: rotateObject holds scaleObject, which holds the model. A squash
        // set on scaleObject therefore reaches the model and leaves the rotation above it alone.
        Assert.Same(ball.rotateObject, ball.scaleObject!.Parent);
        Assert.Same(ball.scaleObject, ball.model!.Parent);
    }

    [Fact]
    public void NoTwoSkinsShareASurfacePicture()
    {
        var pictures = Enum.GetValues<Skin>().Where(s => s != Skin.Ball).Select(s => SkinTextures.For(s)!).ToList();
        // Hashing the pixels compares content, so two separate texture objects with the same
        // picture are still caught.
        var prints = pictures.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(p.Pixels32))).ToList();
        // IndexOf gives the first place of a hash, so a repeat finds an earlier index than its
        // own. With hashes A, B, A the third skin finds 0 instead of 2 and is reported. The filter
        // must match the one used for the pictures, or the indices would point at other skins.
        var shared = Enum.GetValues<Skin>().Where(s => s != Skin.Ball).Where((s, i) => prints.IndexOf(prints[i]) != i);
        Assert.Empty(shared);
    }

    /// <summary>
    /// Pairs a skin with one component it must carry; a skin with several parts has one row for
    /// each.
    /// </summary>
    public static TheoryData<Skin, Type> SpecialParts() => new()
    {
        { Skin.EggBall, typeof(EggBallScript) },
        { Skin.WaterBall, typeof(WaterBallScript) },
        { Skin.WaterBall, typeof(WaterDropScript) },
        { Skin.WaterBall, typeof(WaterCollider) },
        { Skin.IceCream, typeof(IceCreamScript) },
        { Skin.IceCream, typeof(IceCreamRotation) },
        { Skin.MinerBall, typeof(MinerBallScript) },
        { Skin.MinerBall, typeof(MinerSoundScript) },
        { Skin.HairBall, typeof(HairBallScript) },
        { Skin.HairFaceBall, typeof(HairBallScript) },
        { Skin.Cat, typeof(HairBallScript) },
        { Skin.Lemon, typeof(HairBallScript) },
        { Skin.BallFace, typeof(FaceScript) },
    };

    [Theory]
    [MemberData(nameof(SpecialParts))]
    public void SkinsCarryTheirSpecialComponents(Skin skin, Type component)
    {
        var ball = Ball(skin);
        // The type must match exactly, so a subclass would not do. Inactive children are searched
        // as well.
        Assert.Contains(ball.GetComponentsInChildren<Behaviour>(true), c => c.GetType() == component);
    }

    /// <summary>
    /// Serves twice: as the exact set of skins whose template sets customBasket, and as the cases
    /// for the basket test below.
    /// </summary>
    private static readonly Skin[] OwnBaskets = [Skin.Cat, Skin.Fox, Skin.Panda, Skin.Pig, Skin.Penguin, Skin.Sheep, Skin.FireBall, Skin.MinerBall];

    /// <summary>
    /// Both sides are sorted because the sequences are compared place by place. A skin missing on
    /// either side fails, so templates and list must change together.
    /// </summary>
    [Fact]
    public void TheAnimalsTheFireBallAndTheMinerBallAskForTheirOwnBaskets() =>
        Assert.Equal(OwnBaskets.Order(), Enum.GetValues<Skin>().Where(s => s != Skin.Ball && Templates.Load("Balls/" + s)!.GetComponent<BallScript>()!.customBasket).Order());

    public static TheoryData<Skin> SkinsWithBaskets() => [.. OwnBaskets];

    [Theory]
    [MemberData(nameof(SkinsWithBaskets))]
    public void ASkinsOwnBasketIsThePlainCupWithItsPartsLinkedToTheNewBasket(Skin skin)
    {
        var ball = Ball(skin);
        // The path is built from the enum name, so Panda loads Baskets/PandaBasket; renaming a
        // skin breaks the lookup unless its template is renamed too.
        var basket = SceneObject.Instantiate(Templates.Load("Baskets/" + skin + "Basket")!).GetComponent<BasketScript>()!;
        basket.Setup(ball, 0);
        // The animals share the default case, so a new skin with its own basket is expected to use
        // BodyScript unless it gets a case here.
        var kind = skin switch
        {
            Skin.MinerBall => typeof(MinerBallBasketScript),
            Skin.FireBall => typeof(FireBallGlassScript),
            _ => typeof(BodyScript),
        };
        Assert.Equal(kind, basket.GetType());
        Assert.NotEmpty(basket.GetComponentsInChildren<BasketPart>(true));
        // After instantiation the parts must point at the new basket. One still linked to the
        // template would pass its contacts to an object that is not in play.
        Assert.All(basket.GetComponentsInChildren<BasketPart>(true), p => Assert.Same(basket, p.basket));
        Assert.Same(basket, Assert.Single(basket.GetComponentsInChildren<BasketForceScript>(true)).basketScript);
        Assert.NotNull(basket.target);
        Assert.NotNull(basket.thisRenderer);
        Assert.Equal(ball.ballColors[0], basket.thisRenderer!.Material!.Color);
        if (basket is BodyScript body)
            Assert.NotNull(body.animator);
    }

    [Fact]
    public void TheMinerCheersWhenItsOwnBallArrivesInItsCart()
    {
        var ball = Ball(Skin.MinerBall);
        var basket = SceneObject.Instantiate(Templates.Load("Baskets/MinerBallBasket")!).GetComponent<MinerBallBasketScript>()!;
        basket.Setup(ball, 0);
        // The foreign item goes first, while ballInCup is still false; after the right ball the
        // check would prove nothing.
        basket.BallEnteredBasket(new BallItem());
        Assert.False(basket.ballInCup);
        basket.BallEnteredBasket(ball.ballItem);
        Assert.True(basket.ballInCup);
        Assert.Equal(MinerState.winning, ball.GetComponent<MinerBallScript>()!.state);
    }

    [Fact]
    public void AnAnimalCheersHalfASecondAfterItsBallArrives()
    {
        var ball = Ball(Skin.Panda);
        var basket = SceneObject.Instantiate(Templates.Load("Baskets/PandaBasket")!).GetComponent<BodyScript>()!;
        basket.Setup(ball, 0);
        Host.Step();
        basket.BallEnteredBasket(ball.ballItem);
        // The cheer is due after half a second, so 0.6 leaves a tenth to spare. The flag is set
        // first, and the animator needs one more step to enter its Win state.
        RunSeconds(0.6f);
        Assert.True(basket.animator!.GetBool("Winning"));
        Host.Step();
        Assert.Equal("Win", basket.animator.CurrentState);
    }

    [Fact]
    public void HairTakesTheColourOfItsBallOrOfTheMiniBallWearingTheSkin()
    {
        var ball = Ball(Skin.HairBall, BallColor.Yellow);
        // The colour is set on the ball before the frames run, so the hair has to pick it up from
        // there.
        ball.color = Palette.Balls[(int)BallColor.Yellow];
        Host.RunFrames(2);
        var hair = ball.GetComponentInChildren<HairBallScript>()!;
        Assert.Equal(ball.color, hair.color);
        Assert.All(hair.renderers, r => Assert.Equal(ball.color, r.Material!.Color));

        // The same hair on a mini ball must find that one as its owner and take its blue.
        var mini = MiniBall(new Vector3(0, 8, 4), BallColor.Blue, Skin.HairBall);
        Host.RunFrames(2);
        var miniHair = mini.GetComponentInChildren<HairBallScript>()!;
        Assert.Same(mini, miniHair.miniBall);
        Assert.Equal(Palette.Balls[(int)BallColor.Blue], miniHair.color);
    }

    [Fact]
    public void AWaterBallPoursItsWaterIntoAFillGoalOfAnyColourOnceAndRollsOnWithoutIt()
    {
        var ball = Ball(Skin.WaterBall, BallColor.Green, at: new Vector3(0, 5, 4));
        var seen = ball.SceneObject.AddComponent<TriggerCounter>();
        // The reference is kept from the start, because the water is expected to be destroyed by
        // the pour and is checked afterwards.
        var water = ball.GetComponent<WaterBallScript>()!.water!;
        var goal = new SceneObject("Goal");
        var volume = goal.AddComponent<BoxCollider>();
        volume.Size = new Vector3(4, 2, 4);
        volume.IsTrigger = true;
        // The goal's top face is at y = 0 + 2 / 2 = 1, four units below the ball's centre, and the
        // ball starts downwards at 5 units a second, so it gets there within the 60 frames.
        goal.Transform.Position = new Vector3(0, 0, 4);
        var fill = goal.AddComponent<FillGoalScript>();
        // A container that holds a thousand units, so what is poured shows unrounded in its level.
        var content = goal.AddComponent<FillScript>();
        content.maxFill = 1000;
        // The container is blue and the ball green, which shows that the pour does not depend on
        // matching colours.
        content.color = Palette.Balls[(int)BallColor.Blue];
        fill.fill = content;
        ball.rigidBody!.Velocity = new Vector3(0, -5, 0);
        Host.RunFrames(60);
        Assert.True(water.IsDestroyed);
        Assert.False(ball.IsDestroyed);
        // The fill is a fraction of maxFill, so the product gives units: a level of 0.02 would
        // mean 20.
        Assert.Equal(WaterBallScript.PourAmount, content.fill * content.maxFill, 3);
        Assert.Equal(1, seen.entered);
    }

    /// <summary>
    /// Counts every trigger entry on its object without looking at the other collider. The expected
    /// count of one therefore means that the ball entered the goal once and met no other trigger.
    /// </summary>
    private sealed class TriggerCounter : Behaviour, ITriggerHandler
    {
        public int entered;

        public void OnTriggerEnter(Collider other) => entered++;
    }

    /// <summary>
    /// The cup is at y = 3 and the heights are measured from 3.67. At 3.77 the resting ball counts
    /// and at 3.87 it does not, so the limit lies between the two.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, false)]
    public void AnIronBallAtRestInTheCupMarksItFull(float above, bool counts)
    {
        var manager = Create<GameManager>("GameManager");
        var item = new BallItem { basketPos = new Vector2(2, 3) };
        manager.levelData = new LevelData { ballItems = [item] };
        var iron = new SceneObject("Iron");
        iron.Transform.Position = new Vector3(2, 3.67f + above, 4);
        var body = iron.AddComponent<Rigidbody>();
        // Without gravity the ball stays at the height under test.
        body.UseGravity = false;
        var script = iron.AddComponent<IronBallScript>();
        Host.Step();
        body.Velocity = new Vector3(0.5f, 0, 0);
        Host.Step();
        body.Velocity = Vector3.Zero;
        // The step at half a unit a second has moved the ball sideways, so it is put back on the
        // cup's centre before it is watched at rest.
        body.Position = new Vector3(2, 3.67f + above, 4);
        Host.RunFrames(2);
        Assert.Equal(counts, script.inBasket);
        Assert.Equal(counts, item.isFull);
    }

    [Fact]
    public void APinkBallsShineStaysUpright()
    {
        var pink = new SceneObject("Pink");
        var shine = new SceneObject("Shine").Transform;
        shine.SetParent(pink.Transform, false);
        pink.AddComponent<PinkBallScript>().shineObject = shine;
        pink.Transform.EulerAngles = new Vector3(0, 0, 70);
        Host.Step();
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // used: 1 means no rotation in the world, although the parent is turned by 70 degrees.
        Assert.Equal(1, MathF.Abs(Quaternion.Dot(shine.Rotation, Quaternion.Identity)), 3);
    }
}
