/*
 * Names the screens that UIManager.state is compared with; the numbers are explicit, and 3 is
 * unassigned.
 */
namespace Pelloro;

/// <summary>The screen states.</summary>
public enum GameState
{
    loading = 0,
    mainView = 1,
    stageView = 2,
    settingsView = 4,
    gameView = 5,
    levelCompletedView = 6,
    nextLevel = 7,
    levelEditorMenuView = 8,
    levelEditor = 9,
    insaneView = 10,
}
