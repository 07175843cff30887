using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// The Edit panel's rows of numbers, driven through the GUI pass: unsnapped values, as a drag without the grid leaves
/// them, stand on one line, never broken inside a number.
/// </summary>
public sealed class NumberRowTests : EditorFixture
{
    public static TheoryData<float, float, float> Values() => new()
    {
        { -8.428571f, 1.711712f, 0 },
        { -13.28571f, -11.71171f, -123.4567f },
        { 19.99999f, -0.0001234f, 33.33333f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void APositionOrAnArcOfUnsnappedValuesStandsOnOneLine(float x, float y, float rotation)
    {
        CreateLevel();
        Press("Add obstacle");
        Press("ArcWall");
        var arc = Manager.levelData!.obstacles.Single();
        (arc.pos, arc.rotation, arc.length, arc.radius) = (new Vector2(x, y), rotation, 87.65432f, 7.654321f);
        Editor.UpdateScene(true);
        Settle();

        float line = Control("1. ArcWall").Rect.Height;
        var position = Control("Position x:" + Num(x) + " y:" + Num(y));
        Assert.True(position.Rect.Height < 1.5f * line, $"\"{position.Text}\" is {position.Rect.Height} px high, a line {line} px");
        var arcRow = Controls.Single(c => c.Text.StartsWith("Rot:", StringComparison.Ordinal));
        Assert.True(arcRow.Rect.Height < 1.5f * line, $"\"{arcRow.Text}\" is {arcRow.Rect.Height} px high, a line {line} px");
        Assert.True(arcRow.Rect.XMax <= Editor.ScreenRect().XMax, $"\"{arcRow.Text}\" reaches past the window");
    }

    private static string Num(float value) => value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
}
