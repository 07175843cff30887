using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// A press on the editor's window belongs to the window in every mode. A level's ball rests on a plank under the
/// window's path; the designer drags the window by its title bar, or by a point of it that is no control, up across
/// the plank and back. The plank is not cut, a recording goes on with no section of that drag and its board running,
/// and a long level in Edit does not scroll under the drag. The designer's next stroke on the board still cuts.
/// </summary>
public sealed class WindowPressTests : EditorFixture
{
    public static TheoryData<string, string> Drags() => new()
    {
        { "Play", "title bar" },
        { "Play", "no control" },
        { "recording", "title bar" },
        { "recording", "no control" },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADragOfTheWindowAcrossTheBoardCutsNothing(string mode, string grip)
    {
        Screen.SetDpi(96);
        CreateLevel();
        BallOnAPlank(longLevel: false);
        if (mode == "Play")
        {
            Press("Play");
        }
        else
        {
            Press("Publish");
            Press("Record Solution");
            Assert.True(Pump(() => Manager.isRecordingSolution), "the recording did not start");
        }
        Settle();
        var start = Editor.ScreenRect();
        var from = Grip(start, grip);
        var plank = GuiPoint(ScreenOf(new Vector3(0, 12, 4)));
        Assert.InRange(Editor.BoardPoint(PointerAt(from)).X, -4, 4);
        var over = new Vector2(from.X, plank.Y - 40);

        bool boardRan = true;
        DragScreen(from, over, eachFrame: () => boardRan &= !Manager.physicsPaused);
        Assert.True(Editor.ScreenRect().Y < start.Y - 100, "the window did not follow the drag: " + Editor.ScreenRect());
        DragScreen(over, from);
        Assert.True(Vector2.Distance(Editor.ScreenRect().Position, start.Position) < 1.5f, "the window did not come back: " + Editor.ScreenRect());
        StepFrames(30);

        Assert.Equal(0, Manager.sliceNum);
        Assert.DoesNotContain(Manager.ballList, ball => ball.inBasket);
        if (mode == "recording")
        {
            Assert.True(Manager.isRecordingSolution, "the recording ended");
            Assert.Single(Manager.solution!.sectionList);
            Assert.True(boardRan, "the board stood still while the window was dragged: the recording lost those steps");
            Assert.Equal((int)LocalDB.LevelState.New, Manager.level!.state);
        }

        // A stroke that starts on the board still cuts the plank, and the ball falls in.
        DragBoard(new Vector3(0.5f, 15, 4), new Vector3(0.5f, 9, 4));
        Assert.Equal(1, Manager.sliceNum);
        if (mode == "recording")
        {
            Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.Ready, 900), "the recording did not finish");
            Assert.True(Pump(() => Shows("Solution (2 sections)    ")), "the panel shows: " + string.Join(" | ", Controls.Select(c => c.Text)));
        }
    }

    [Fact]
    public void ADragOfTheWindowInEditDoesNotScrollALongLevel()
    {
        Screen.SetDpi(96);
        CreateLevel();
        BallOnAPlank(longLevel: true);
        Assert.Equal(LevelEditor.EditorMode.Edit, Editor.editorMode);
        Settle();
        var camera = Camera.Main!.Transform.Position;
        var start = Editor.ScreenRect();
        var from = Grip(start, "title bar");

        DragScreen(from, from + new Vector2(0, -200));

        Assert.True(Editor.ScreenRect().Y < start.Y - 100, "the window did not follow the drag: " + Editor.ScreenRect());
        Assert.Equal(camera, Camera.Main!.Transform.Position);
        Assert.Equal(new Vector2(0, 12), Manager.levelData!.obstacles[0].pos);
    }

    /// <summary>
    /// Where the designer takes the window, half-way across: its title bar, or the lowest point below it that is no
    /// control (the window's bottom margin).
    /// </summary>
    private Vector2 Grip(Rect window, string grip)
    {
        float x = window.X + window.Width / 2;
        if (grip == "title bar")
            return new Vector2(x, window.Y + 6);
        for (float y = window.YMax - 2; y > window.Y + 30; y -= 2)
            if (!Controls.Any(c => c.Rect.Contains(new Vector2(x, y))))
                return new Vector2(x, y);
        throw new InvalidOperationException("the window " + window + " has no point without a control half-way across");
    }

    private static Vector2 GuiPoint(Vector2 pointer) => new(pointer.X, Screen.Height - pointer.Y);
}
