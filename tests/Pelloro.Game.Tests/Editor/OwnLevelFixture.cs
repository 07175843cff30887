using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>The designer logged in with a level of their own open in Edit, holding a ball and the given obstacles.</summary>
public abstract class OwnLevelFixture : EditorFixture
{
    protected const int LevelId = 64001;

    protected LevelData Open(params Obstacle[] obstacles)
    {
        LogIn(DesignerEmail, DesignerPassword);
        var data = new LevelData { level_id = LevelId };
        data.ballItems.Add(new BallItem { startPos = new Vector2(-14, 24), basketPos = new Vector2(-14, -14) });
        data.obstacles.AddRange(obstacles);
        Db.UpdateLevel(LevelId, 0, 1, DesignerId, "2024-05-30 10:00:00", 0, RecordJson.ToJson(data), 0, 1);
        Menu.OpenLevel(LevelId);
        StepFrames(4);
        Assert.Equal(LevelEditor.EditorMode.Edit, Editor.editorMode);
        return Manager.levelData!;
    }

    /// <summary>A tap on the board: on an item's position knob it makes the item the selection.</summary>
    protected void Tap(Vector3 at)
    {
        Input.MovePointer(ScreenOf(at));
        StepFrames(2);
        Input.PressButton();
        StepFrames(1);
        Input.ReleaseButton();
        StepFrames(3);
    }

    protected void Select(Obstacle o)
    {
        Tap(At(HandleOf(o).positionHandle));
        Assert.Same(o, Editor.selectedObstacle);
    }
}
