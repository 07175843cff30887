using System.Numerics;

namespace Pelloro;

public static partial class PieceTemplates
{
    public const float BallRadius = 1.5f;

    // The visual parts nest as the ball expects: rotate object, scale object, model with the renderer.
    // The highlight hangs off a carrier at the centre that never turns, so it stays top-left in front.
    // The ball burns through its body and its coloured model (see MaterialTable).
    private static void BuildBall(SceneObject root)
    {
        root.Layer = Layers.Ball;
        root.Tag = "ball";
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1;
        body.AngularDrag = 0.05f;
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = BallRadius;
        collider.Material = new PhysicMaterial("Ball") { DynamicFriction = 0.5f, Bounciness = 0.25f };

        // The rotate object carries the ball's size, as every skin's does: a mini ball that borrows the
        // look sets that scale to 1 and wears it at its own size.
        var rotate = Child(root, "Rotate", Vector3.Zero);
        rotate.Transform.LocalScale = new Vector3(2 * BallRadius);
        var scaleObject = Child(rotate, "Scale", Vector3.Zero);
        var model = Child(scaleObject, "Model", Vector3.Zero);
        var renderer = Shape(model, Primitives.Sphere, Lit("Ball", Color.White, BallTexture.Texture, Color.Black));
        SecondTone.Add(renderer, BandMesh.Ball);

        var shine = Child(root, "Shine", Vector3.Zero);
        var spot = Child(shine, "Spot", new Vector3(-0.38f, 0.4f, -0.86f) * BallRadius);
        spot.Transform.LocalScale = new Vector3(0.5f, 0.36f, 0.12f) * BallRadius;
        Shape(spot, Primitives.Sphere, Lit("Shine", Color.White, null, new Color(0.75f, 0.75f, 0.75f)));

        var ball = root.AddComponent<BallScript>();
        ball.ballColors = [.. Palette.Balls];
        ball.contrastColors = [.. Palette.Contrast];
        ball.renderer = renderer;
        ball.rotateObject = rotate.Transform;
        ball.scaleObject = scaleObject.Transform;
        ball.model = model.Transform;
        ball.shineObject = shine.Transform;
        ball.rollSource = root.AddComponent<AudioSource>();
        ball.rollSource.Loop = true;
        ball.audioSource = root.AddComponent<AudioSource>();
        BallSounds.Dress(ball);
        MaterialTable.Dress(root, MaterialTable.Ball, model);
    }
}
