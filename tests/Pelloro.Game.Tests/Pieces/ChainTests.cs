/*
 * Checks how a chain is divided into bones, fastened and rebuilt. Built makes a chain between two
 * points and steps once, after which the tests read its bones, joints, mesh and log lines. The
 * lengths are chosen around the rule that gaps are at most 2.5 long and equal, with a lower limit
 * of two bones and an upper limit of MaxBones.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Pieces;

public sealed class ChainTests : PieceHost
{
    /// <summary>
    /// The step after hanging lets the chain build itself; before it the bones cannot be relied on.
    /// </summary>
    private ChainScript Built(Vector2 from, Vector2 to, AnchorType anchors = AnchorType.both, float offset = 0.5f)
    {
        var chain = Hanging<ChainScript>(RopeRecord(ObstacleType.Chain, from, to, anchors, offset), "Chain_0");
        Step();
        return chain;
    }

    [Fact]
    public void AStraightChainWithEnds10ApartHas5BonesAbout25ApartFromEndToEnd()
    {
        var chain = Built(new Vector2(0, 20), new Vector2(10, 20));

        Assert.Equal(9.99f, chain.ropeLength, 2);
        Assert.Equal(5, chain.boneCount);
        // Five bones leave four gaps, so each is about 9.99 / 4 = 2.5 long.
        Assert.Equal(chain.ropeLength / 4, chain.boneLength, 5);
        Assert.All(chain.bonesT, t => Assert.Equal("Chain", t.Tag));
        for (int i = 0; i < 5; i++)
            Assert.Equal(2.5f * i, chain.bonesT[i].Position.X, 1);
        Assert.All(chain.bonesT, t => Assert.Same(chain.chainObj!.Transform, t.Parent));
        // Three links per gap between bones, each a copy of the link model.
        Assert.Equal(4 * 3 * ChainLinkMesh.Mesh.VertexCount, chain.mesh!.VertexCount);
    }

    // Links at most 2.5 apart share the curve evenly, so the last one lies on the far end and its joint pulls at
    // nothing; links a fixed 2.5 apart would lay it up to a link beyond it.
    [Theory]
    [InlineData(11, 0.5f, 6)]
    [InlineData(12, 0.5f, 6)]
    [InlineData(12.6f, 0.5f, 7)]
    [InlineData(12, 0.2f, 9)]
    public void TheLastLinkOfAChainLiesOnItsFarEnd(float apart, float offset, int bones)
    {
        var chain = Built(new Vector2(-6, 20), new Vector2(apart - 6, 20), offset: offset);

        Assert.Equal(bones, chain.boneCount);
        Assert.InRange(chain.boneLength, 2, 2.5f);
        Assert.True(Vector3.Distance(chain.bonesT[^1].Position, chain.endBody!.Transform.Position) < 0.1f, $"the last link lies at {chain.bonesT[^1].Position}");
        for (int i = 1; i < bones; i++)
            Assert.InRange(Vector3.Distance(chain.bonesT[i].Position, chain.bonesT[i - 1].Position), chain.boneLength - 0.05f, chain.boneLength + 0.05f);
    }

    /// <summary>
    /// Rounding up the number of gaps gives 3.75 / 2.5 = 1.5, so two gaps and three bones, and 6.25
    /// / 2.5 = 2.5, so three gaps and four bones. One unit still gets a single gap.
    /// </summary>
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

    /// <summary>
    /// Gaps of 2.5 would take about 400 links here, twice the cap.
    /// </summary>
    [Fact]
    public void AChainWhoseEndsLieFarApartIsCappedAt200BonesAndLogged()
    {
        var chain = Built(new Vector2(0, 20), new Vector2(1000, 20));

        Assert.Equal(ChainRopeScript.MaxBones, chain.boneCount);
        Assert.Contains(Log.Lines, l => l.Text.Contains("built with 200", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no length to divide, both bones must lie exactly on the shared point; a division by
    /// zero would show up as NaN positions.
    /// </summary>
    [Fact]
    public void AChainWithBothEndsOnOnePointBuildsWithoutDividingByZero()
    {
        var chain = Built(new Vector2(0, 20), new Vector2(0, 20));

        Assert.Equal(2, chain.boneCount);
        Assert.All(chain.bonesT, t => Assert.Equal(new Vector3(0, 20, 4), t.Position));
    }

    /// <summary>
    /// The start lies at the centre of the block, so the chain finds it as its startObject and
    /// enters itself in the block's chainRopes. Anchoring the first end alone leaves the end body
    /// inactive.
    /// </summary>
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
        // Copied to an array, so the old bones can still be checked if the rebuild changes the
        // list.
        var oldBones = chain.bonesT.ToArray();

        // A rebuild must replace the bones but keep the joint and the single entry in the block.
        // The child count shows that no old bones are left under the chain object.
        chain.Setup();
        Step();

        Assert.Same(joint, chain.anchorJoint1);
        Assert.Single(block.chainRopes);
        Assert.All(oldBones, b => Assert.True(b.IsDestroyed));
        Assert.Equal(chain.boneCount, chain.chainObj!.Transform.ChildCount);
    }
}
