/*
 * Checks generated geometry and pictures directly, without a scene or a host. Closed meshes are
 * tested triangle by triangle against their middle and their stored normals, the noise by
 * comparing points one period apart, and the letter picture by sampling single pixels.
 * ClosedShapes supplies names that Shape turns into meshes, so the two have to be kept in step.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles;

/// <summary>The shapes and pictures the obstacles are made of: closed shapes face outwards, pictures tile without seams.</summary>
public sealed class ObstacleLooksTests
{
    public static TheoryData<string> ClosedShapes() => ["box", "deep box", "sphere", "cylinder", "star", "cone"];

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void EveryTriangleOfAClosedShapeFacesOutwardsAndAgreesWithItsNormals(string name)
    {
        var mesh = Shape(name);
        // The middle of the bounds stands for a point inside. That works for shapes whose faces
        // can all be seen from there, which a new shape must also satisfy.
        var centre = mesh.Bounds.Center;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle collapsed to a line or point has no direction to test.
            if (face.LengthSquared() < 1e-12f)
                continue;
            var middle = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(face, middle - centre) > 0, $"{name}: triangle {i / 3} faces inwards");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[t[i + k]]) > 0, $"{name}: a normal of triangle {i / 3} disagrees with it");
        }
    }

    [Theory]
    [InlineData(0.3f, 0.7f, 4)]
    [InlineData(2.5f, 1.25f, 8)]
    public void TextureNoiseRepeatsWithItsPeriod(float x, float y, int period)
    {
        var noise = new TextureNoise(5);
        // For x = 0.3 and period 4 the values at 0.3 and 4.3 must agree; the next check goes down
        // to y = 0.7 - 4 = -3.3, so negative places repeat too.
        Assert.Equal(noise.At(x, y, period), noise.At(x + period, y, period), 5);
        Assert.Equal(noise.At(x, y, period), noise.At(x, y - period, period), 5);
        Assert.Equal(noise.Fractal(x, y, period), noise.Fractal(x + period, y + period, period), 5);
    }

    [Fact]
    public void AUnitShapeIsStretchedWithItsNormalsKeptAtUnitLength()
    {
        var box = UnitBoxMesh.Build(new Vector3(1, 1, 4));
        Assert.Equal(new Vector3(1, 1, 4), box.Bounds.Size);
        // Stretching by 4 would also lengthen or shorten normals that were scaled along with the
        // vertices.
        Assert.All(box.Normals, n => Assert.Equal(1f, n.Length(), 5));
    }

    [Fact]
    public void APowerUpLetterIsDrawnUprightInTheMiddleOfItsFace()
    {
        var picture = LetterTexture.Build('L', new Color(0, 0, 1));
        // The L's stem is at the left of the glyph, its foot along the bottom; texture rows count from the bottom.
        Assert.Equal(Color.White, picture.GetPixel(18, 40));
        Assert.Equal(Color.White, picture.GetPixel(40, 14));
        // This point lies right of the stem and above the foot. Together with the other two it
        // tells an upright L from a mirrored or upturned one.
        Assert.NotEqual(Color.White, picture.GetPixel(40, 48));
    }

    /// <summary>
    /// A name without its own arm falls through to the cone, so a misspelt shape would test the
    /// cone again without failing.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "box" => UnitBoxMesh.Shared,
        "deep box" => UnitBoxMesh.Build(new Vector3(1, 1, 8)),
        "sphere" => SphereMesh.Shared,
        "cylinder" => CylinderMesh.Shared,
        "star" => StarMesh.Shared,
        _ => ConeMesh.Shared,
    };
}
