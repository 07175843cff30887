using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>Boards fed to the still watch frame by frame: what counts as standing still and what does not.</summary>
public sealed class StillWatchTests
{
    // A ball at the origin, moved as each case moves it at the frame.
    public static TheoryData<string, Func<int, Vector3[]>, Func<int, bool>, bool> Boards => new()
    {
        { "a ball that does not move", _ => [Vector3.Zero], _ => true, true },
        { "a ball trembling by some hundredths", f => [new Vector3(0.04f * MathF.Sin(f * 1.3f), 0, 0)], _ => true, true },
        // Its two ends of every second meet, so a look at the ends alone calls it at rest.
        { "a ball bouncing 0.5 high once a second", f => [new Vector3(0, 0.5f * MathF.Abs(MathF.Sin(f * MathF.PI / StillWatch.Frames)), 0)], _ => true, false },
        { "a ball creeping 0.12 a second", f => [new Vector3(0.12f * f / StillWatch.Frames, 0, 0)], _ => true, false },
        // Never 0.1 from where any second began, so nearness alone calls it at rest.
        { "a ball creeping 0.09 a second", f => [new Vector3(0.09f * f / StillWatch.Frames, 0, 0)], _ => true, false },
        { "a ball creeping 0.03 a second, the second ball still", f => [Vector3.One, new Vector3(0, -0.03f * f / StillWatch.Frames, 0)], _ => true, false },
        { "a ball swaying by some hundredths every second and a half", f => [new Vector3(0.03f * MathF.Sin(f * 2 * MathF.PI / 90), 0, 0)], _ => true, true },
        { "a ball that does not move on a board never calm for a second", _ => [Vector3.Zero], f => f % 50 != 0, false },
        { "a ball leaving the watch, the second ball still", f => f % 40 < 20 ? [Vector3.Zero, Vector3.One] : [Vector3.Zero], _ => true, false },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void ABoardIsStillOnlyWhenNothingStraysOrCreepsWithinTheSecond(string board, Func<int, Vector3[]> where, Func<int, bool> calm, bool still)
    {
        var watch = new StillWatch();
        var stillAt = new List<int>();
        for (int frame = 0; frame < 10 * StillWatch.Frames; frame++)
            if (watch.Step(() => where(frame), calm(frame)))
                stillAt.Add(frame);

        Assert.True(still ? stillAt.Count > 0 && stillAt[0] <= StillWatch.Frames + StillWatch.Look : stillAt.Count == 0,
            board + ": still at frames " + string.Join(" ", stillAt.Take(10)));
    }
}
