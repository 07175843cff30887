using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    /// <summary>The level generation and the screen the menu's board was built for; a level build or a new window shape outdates it.</summary>
    private (int Generation, int Width, int Height)? _menuBoard;

    /// <summary>The menu's board stands, built for this window's shape, and no level has been built since.</summary>
    public bool MenuBoardStands => _menuBoard == (levelGeneration, Screen.Width, Screen.Height) && levelObjects is { Count: > 0 };

    /// <summary>
    /// Builds the board behind the main menu (<see cref="MenuBoard"/>) in place of whatever level the player left:
    /// play builds a level afresh, so nothing of it is lost. The camera takes the board's fit first, because the
    /// title's place on the board is read through it.
    /// </summary>
    public void BuildMenuBoard()
    {
        if (MainView.instance is not { } menu)
            return;
        // The fall greets the menu's arrival; a board that stood until the window took a new shape is laid out
        // again with its words already resting, else every step of a window manager's drag would drop them anew.
        bool arriving = _menuBoard is not { } stood || stood.Generation != levelGeneration || levelObjects is not { Count: > 0 };
        obstaclesParent ??= SceneObject.FindByPath("GameLevel/Obstacles");
        ballsParent ??= SceneObject.FindByPath("GameLevel/Balls");
        basketsParent ??= SceneObject.FindByPath("GameLevel/Baskets");
        CleanupLevel();
        if (CameraScript.instance is { } rig)
        {
            rig.SetupScroll(false);
            rig.UpdateCameraAspect(40, true);
        }
        var title = menu.GetLogoPos();
        var data = MenuBoard.Record(new Vector2(title.X, title.Y), arriving);
        levelGeneration++;
        levelObjects = [];
        levelBounds = new Bounds(new Vector3(title.X, title.Y, 4), Vector3.Zero);
        for (int i = 0; i < data.obstacles.Count; i++)
            SetupObstacle(i, data.obstacles[i], 0, 0.1f, 0);
        _menuBoard = (levelGeneration, Screen.Width, Screen.Height);
        Log.Info("menu board built, title at " + GameMath.VectorText(title));
    }
}
