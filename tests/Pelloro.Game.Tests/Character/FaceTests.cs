/*
 * Drives the face of a real ball through bounces, moods and pointer input, and checks the eye
 * sprites, mouth texture and iris positions that result. Moods are set by direct calls, while the
 * timed parts, the eyes reopening and the irises moving, need host frames to pass.
 */
using System.Numerics;
using Pelloro.Engine;
using Pelloro.Engine.Input;

namespace Pelloro.Game.Tests.Character;

public class FaceTests : CharacterFixture
{
    /// <summary>
    /// The step after creation lets the components start before a test touches the face.
    /// </summary>
    private FaceScript Face()
    {
        var ball = Ball(Skin.BallFace);
        Host.Step();
        return ball.face!;
    }

    [Fact]
    public void ABounceSqueezesTheEyesAndTheyOpenAgainAfterFourTenths()
    {
        var face = Face();
        Assert.Equal(3, face.frames.Length);
        face.Bounce();
        Assert.Equal(FaceState.bounce, face.state);
        Assert.Equal(2, face.frame);
        Assert.Same(face.bounceEye, face.leftEye!.Sprite);
        Assert.Same(face.bounceEye, face.rightEye!.Sprite);
        // Checks both sides of 0.4 seconds: about 21 frames in the eyes are still shut, and some 6
        // frames later they are open.
        RunSeconds(0.35f);
        Assert.Same(face.bounceEye, face.leftEye.Sprite);
        RunSeconds(0.1f);
        Assert.Equal(0, face.frame);
        Assert.Same(face.frames[0], face.leftEye.Sprite);
    }

    [Fact]
    public void TheMoodPicksTheMouthAndTheHappyFaceIsFinal()
    {
        var face = Face();
        face.Move();
        Assert.Same(face.faces[(int)FaceState.moved], face.face!.Materials[^1]!.MainTexture);
        face.Happy();
        Assert.Same(face.faces[(int)FaceState.happy], face.face.Materials[^1]!.MainTexture);
        // None of these four calls may replace happy once it is set.
        face.Bounce();
        face.Move();
        face.StopMove();
        face.Fall();
        Assert.Equal(FaceState.happy, face.state);
    }

    [Fact]
    public void AfterAFallTheEyesStayOpenUntilTheNextBounce()
    {
        var face = Face();
        face.Fall();
        // Watches eight seconds frame by frame, because a brief change of the eyes would escape a
        // single check at the end.
        for (int i = 0; i < 8 * 60; i++)
        {
            Host.Step();
            Assert.Equal(0, face.frame);
        }
        face.Bounce();
        Assert.Equal(2, face.frame);
    }

    [Fact]
    public void TheIrisesWatchTheCutLinesEndWhileTheFingerIsDownAndDriftBackAfter()
    {
        var manager = Create<GameManager>("GameManager");
        var tool = Create<CutToolScript>("Cut tool");
        tool.endTRN = new SceneObject("End").Transform;
        // The end lies 30 units to the side of the ball at x = 0, and the irises are expected at
        // their full eyeRadius from the centre.
        tool.endTRN.Position = new Vector3(30, 5, 4);
        manager.cutTool = tool;
        var face = Face();
        var input = InputInjector.For(Host);
        input.PointerDown(new Vector2(100, 100));
        Host.RunFrames(3);
        foreach (var iris in new[] { face.leftIris!, face.rightIris! })
            Assert.Equal(face.eyeRadius, new Vector2(iris.LocalPosition.X, iris.LocalPosition.Y).Length(), 4);
        Assert.Equal(-0.01f, face.leftIris!.LocalPosition.Z);

        input.PointerUp();
        Host.RunFrames(16);
        foreach (var iris in new[] { face.leftIris, face.rightIris! })
            Assert.True(new Vector2(iris.LocalPosition.X, iris.LocalPosition.Y).Length() < 0.001f);
    }
}
