/*
 * Checks that ClipDraw.Different returns a clip unlike the current one where the set has one, and
 * how much of the seeded random sequence that costs.
 */
using Pelloro.Engine.Audio;

namespace Pelloro.Game.Tests.Character;

public class ClipDrawTests
{
    private static readonly AudioClip A = new("a", new float[4]), B = new("b", new float[4]);

    public static TheoryData<AudioClip?[]?, AudioClip?, AudioClip?> Draws() => new()
    {
        { null, A, null },
        { [], A, null },
        { [A], A, A },
        { [A, A, A], A, A },
        { [A], null, A },
        { [A, B], A, B },
        { [B, A, A, A], A, B },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void ADrawThatMustDifferEndsEvenWhenTheSetOffersNothingElse(AudioClip?[]? set, AudioClip? current, AudioClip? expected)
    {
        // Many seeds are tried because [B, A, A, A] often offers A first, while a set of nothing
        // but A must still end and return A.
        for (uint seed = 1; seed < 40; seed++)
        {
            VXRandom.SetSeed(seed);
            Assert.Same(expected, ClipDraw.Different(set, current));
        }
    }

    /// <summary>
    /// With no current clip the first draw already differs, so the seed must end where a single
    /// Range call leaves it.
    /// </summary>
    [Fact]
    public void ADrawThatDiffersAtOnceTakesOneValueOfTheLevelsSequence()
    {
        VXRandom.SetSeed(7);
        int index = VXRandom.Range(0, 2, false);
        uint after = VXRandom.GetSeed();

        VXRandom.SetSeed(7);
        Assert.Same(index == 0 ? A : B, ClipDraw.Different([A, B], null));
        Assert.Equal(after, VXRandom.GetSeed());
    }
}
