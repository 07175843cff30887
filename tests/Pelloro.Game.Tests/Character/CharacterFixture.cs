using System.Numerics;
using Pelloro.Engine;
using Pelloro.Engine.Audio;
using Pelloro.Engine.Physics;
using Pelloro.Game.Tests.Framework;

namespace Pelloro.Game.Tests.Character;

/// <summary>
/// A headless host with the game's templates and the skins registered, the player's settings, and small
/// scenes of balls, baskets and surfaces made the way the level build makes them.
/// </summary>
public abstract class CharacterFixture : HostFixture
{
    protected CharacterFixture()
    {
        GameTemplates.RegisterAll();
        SkinTemplates.Register();
        Settings = Create<SettingsView>("Settings");
        // Squishes are spaced from game time 0 on: start the scenes later than that.
        Host.RunFrames(30);
    }

    protected SettingsView Settings { get; }

    /// <summary>A silent clip of two seconds, long enough to be still playing at the next hit.</summary>
    protected static AudioClip Clip(string name) => new(name, new float[2 * AudioClip.DefaultFrequency]);

    /// <summary>A ball of the skin, bound to a fresh record of that colour, with named clips in every set and no gravity.</summary>
    protected BallScript Ball(Skin skin = Skin.BallFace, BallColor color = BallColor.Green, Vector3? at = null)
    {
        var template = Templates.Load("Balls/" + skin) ?? throw new InvalidOperationException("no template for " + skin);
        var ball = SceneObject.Instantiate(template).GetComponent<BallScript>()!;
        ball.Transform.Position = at ?? new Vector3(0, 5, 4);
        ball.Transform.LocalScale = Vector3.One;
        ball.sandClips = [Clip("sand 1"), Clip("sand 2")];
        ball.woodClips = [Clip("wood 1"), Clip("wood 2")];
        ball.wallClips = [Clip("wall 1"), Clip("wall 2")];
        ball.ballClips = [Clip("ball 1"), Clip("ball 2")];
        ball.sandLoop = Clip("sand loop");
        ball.wallLoop = Clip("wall loop");
        ball.woodLoop = Clip("wood loop");
        ball.Setup(new BallItem { ballColor = color, startPos = new Vector2(0, 5) }, 0);
        ball.rigidBody ??= ball.GetComponent<Rigidbody>();
        var body = ball.rigidBody!;
        body.Mass = 1;
        body.UseGravity = false;
        return ball;
    }

    protected static SceneObject Floor(string tag, int layer = Layers.Obstacle, float top = 0)
    {
        var floor = new SceneObject("Floor " + tag) { Tag = tag, Layer = layer };
        floor.Transform.Position = new Vector3(0, top - 0.5f, 4);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 6);
        return floor;
    }

    /// <summary>Sends the ball straight down onto a surface whose top is at y = 0, touching it within the next step.</summary>
    protected void Drop(BallScript ball, float speed)
    {
        var body = ball.rigidBody!;
        body.Position = new Vector3(0, 0.501f, 4);
        body.Velocity = new Vector3(0, -speed, 0);
        body.AngularVelocity = Vector3.Zero;
        Host.RunFrames(2);
    }

    /// <summary>Lifts the ball clear of everything, so its contacts end.</summary>
    protected void Lift(BallScript ball)
    {
        var body = ball.rigidBody!;
        body.Velocity = Vector3.Zero;
        body.Position = new Vector3(0, 10, 4);
        Host.RunFrames(2);
    }

    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60));

    /// <summary>A mini ball object as the obstacle template makes it, wearing the skin, without gravity.</summary>
    protected MiniBallScript MiniBall(Vector3 at, BallColor color, Skin skin = Skin.BallFace, float size = 0.6f, Transform? parent = null)
    {
        var root = new SceneObject("MiniBall");
        root.Transform.SetParent(parent, false);
        root.Transform.Position = at;
        root.Transform.LocalScale = Vector3.One * size;
        var obstacle = root.AddComponent<ObstacleScript>();
        obstacle.obstacle = new Obstacle { type = ObstacleType.MiniBall, skinType = skin, ballColor = color };
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        root.AddComponent<SphereCollider>().Radius = 0.5f;
        var mini = root.AddComponent<MiniBallScript>();
        mini.thisRigidbody = body;
        mini.audioSource = root.AddComponent<AudioSource>();
        mini.rollSource = root.AddComponent<AudioSource>();
        mini.Setup();
        return mini;
    }
}
