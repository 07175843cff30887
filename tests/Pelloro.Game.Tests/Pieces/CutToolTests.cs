/*
 * Checks the cutting tool on its own, made from its template without the game core: the points of
 * its drawn line, its end marker, the stroke of its blade and its choice of sound. Tool creates
 * the tool and runs a frame, and Stretch then poses it as a drag would. A further Step must follow
 * before the line and marker are read, while Released changes the clip at once and the blade's
 * stroke plays out over later frames.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Pieces;

public sealed class CutToolTests : PieceHost
{
    private sealed class Tolerance(float within) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;

        /// <summary>
        /// Nearness in distance has no matching hash, so all vectors share one value and Equals
        /// alone decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private CutToolScript Tool(CutToolType type = CutToolType.line)
    {
        var tool = SceneObject.Instantiate(Templates.Load("CutTools/" + type)!).GetComponent<CutToolScript>()!;
        Step();
        return tool;
    }

    // As the game core stretches it: centred on the line, as long as the line and turned along it.
    private static void Stretch(CutToolScript tool, Vector2 from, Vector2 to)
    {
        Vector2 d = to - from;
        Vector2 mid = (from + to) / 2;
        tool.Transform.Position = new Vector3(mid, tool.Transform.Position.Z);
        tool.box!.LocalScale = new Vector3(d.Length(), tool.box.LocalScale.Y, tool.box.LocalScale.Z);
        tool.box.Rotation = GameMath.FromEuler(new Vector3(0, 0, 90 - VXMath.GetAngle(d.Y, d.X, false)));
        tool.Pressed(false);
    }

    /// <summary>
    /// One point per started tenth, plus the first: length 0 gives 1 and length 1 gives 10 + 1 =
    /// 11. Length 10.05 has 100 whole tenths and a remainder that gets a point of its own, so 102.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 11)]
    [InlineData(10.05f, 102)]
    public void TheDrawnLineHasAPointEveryTenthOfAUnitAndTheEndMarkerOnItsLast(float length, int points)
    {
        var tool = Tool();
        Stretch(tool, new Vector2(-2, 5), new Vector2(-2 + length, 5));
        Step();

        Assert.Equal(points, tool.lineRenderer!.PositionCount);
        Vector3 last = tool.lineRenderer.GetPosition(points - 1);
        // With points exactly 0.1 apart, the 102nd lies at 10.1, which is 0.05 past the end of a
        // 10.05 line; the tolerance admits that but not a whole missing step.
        Assert.Equal(new Vector3(-2 + length, 5, 4), last, new Tolerance(0.06f));
        Assert.Equal(last.X, tool.end!.Position.X, 3);
        Assert.Equal(last.Y, tool.end.Position.Y, 3);
    }

    [Fact]
    public void TheEndMarkerKeepsItsSizeHoweverLongTheLine()
    {
        var tool = Tool();
        Stretch(tool, new Vector2(0, 0), new Vector2(12, 0));
        Step();

        Assert.Equal(1, tool.end!.LossyScale.X, 3);
        Assert.Equal(1, tool.end.LossyScale.Y, 3);
    }

    [Fact]
    public void AReleaseStrokesTheBladeToTheFarEndOfTheLineAndShrinksItAway()
    {
        var tool = Tool(CutToolType.blade);
        Stretch(tool, new Vector2(-6, 0), new Vector2(6, 0));
        Step();
        Assert.Equal(-6, tool.bladeRot!.Position.X, 1);

        tool.Released(true);
        Step(14);
        Assert.Equal(6, tool.bladeRot.Position.X, 1);
        Assert.InRange(tool.bladeRot.Position.Z, 4, tool.cutZ);
        Step(20);
        Assert.Equal(Vector3.Zero, tool.bladeRot.LocalScale);
        Assert.False(tool.box!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ACutSoundIsAnotherClipThanTheLastAndAListOfOneClipStillPlays()
    {
        new SceneObject("Settings").AddComponent<SettingsView>();
        var tool = Tool();
        var source = tool.audioSource!;
        var last = source.Clip;
        for (int i = 0; i < 5; i++)
        {
            tool.Released(true);
            Assert.NotSame(last, source.Clip);
            last = source.Clip;
        }

        // With a single clip there is no different one to pick, so the play count has to show that
        // a sound was still started.
        tool.audioClips = [source.Clip!];
        int played = source.PlayCount;
        tool.Released(true);
        Assert.Equal(played + 1, source.PlayCount);
    }
}
