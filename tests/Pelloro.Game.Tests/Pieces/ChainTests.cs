using System.Numerics;

namespace Pelloro.Game.Tests.Pieces;

public sealed class ChainTests : PieceHost
{
    private ChainScript Built(Vector2 from, Vector2 to, AnchorType anchors = AnchorType.both)
    {
        var chain = Hanging<ChainScript>(RopeRecord(ObstacleType.Chain, from, to, anchors), "Chain_0");
        Step();
        return chain;
    }

    [Fact]
    public void AStraightChainWithEnds10ApartHas5Bones25ApartFromEndToEnd()
    {
        var chain = Built(new Vector2(0, 20), new Vector2(10, 20));

        Assert.Equal(9.99f, chain.ropeLength, 2);
        Assert.Equal(5, chain.boneCount);
        Assert.Equal(2.5f, chain.boneLength);
        Assert.All(chain.bonesT, t => Assert.Equal("Chain", t.Tag));
        for (int i = 0; i < 5; i++)
            Assert.Equal(2.5f * i, chain.bonesT[i].Position.X, 1);
        Assert.All(chain.bonesT, t => Assert.Same(chain.chainObj!.Transform, t.Parent));
        // Three links per gap between bones, each a copy of the link model.
        Assert.Equal(4 * 3 * ChainLinkMesh.Mesh.VertexCount, chain.mesh!.VertexCount);
    }

    [Theory]
    [InlineData(3.75f, 3)]
    [InlineData(6.25f, 4)]
    [InlineData(1f, 2)]
    public void ShortChainsStillBuildWithAtLeastTwoBones(float length, int bones)
    {
        var chain = Built(new Vector2(0, 20), new Vector2(length, 20));

        Assert.Equal(bones, chain.boneCount);
        Assert.All(chain.bonesT, t => Assert.True(float.IsFinite(t.Position.X)));
    }

    [Fact]
    public void AChainTooShortForTwoFittingPointsIsLogged()
    {
        Built(new Vector2(0, 20), new Vector2(1, 20));

        Assert.Contains(Log.Lines, l => l.Text.Contains("give 0 points; built with 2", StringComparison.Ordinal));
    }

    [Fact]
    public void AChainWhoseEndsLieFarApartIsCappedAt200BonesAndLogged()
    {
        var chain = Built(new Vector2(0, 20), new Vector2(1000, 20));

        Assert.Equal(ChainRopeScript.MaxBones, chain.boneCount);
        Assert.Contains(Log.Lines, l => l.Text.Contains("built with 200", StringComparison.Ordinal));
    }

    [Fact]
    public void AChainWithBothEndsOnOnePointBuildsWithoutDividingByZero()
    {
        var chain = Built(new Vector2(0, 20), new Vector2(0, 20));

        Assert.Equal(2, chain.boneCount);
        Assert.All(chain.bonesT, t => Assert.Equal(new Vector3(0, 20, 4), t.Position));
    }

    [Fact]
    public void AChainHungFromABlockIsFastenedToItAndARebuildReusesTheJoint()
    {
        var block = Block(new Vector2(0, 21), new Vector2(4, 2));
        var chain = Built(new Vector2(0, 21), new Vector2(0, 11), AnchorType.first);
        var joint = chain.anchorJoint1;

        Assert.Same(block.SceneObject, chain.startObject);
        Assert.Contains(chain, block.chainRopes);
        Assert.NotNull(joint);
        Assert.False(chain.endBody!.SceneObject.ActiveSelf);
        var oldBones = chain.bonesT.ToArray();

        chain.Setup();
        Step();

        Assert.Same(joint, chain.anchorJoint1);
        Assert.Single(block.chainRopes);
        Assert.All(oldBones, b => Assert.True(b.IsDestroyed));
        Assert.Equal(chain.boneCount, chain.chainObj!.Transform.ChildCount);
    }
}
