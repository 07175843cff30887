using System.Numerics;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main scene with the level the run names opened as --level opens it, and a watcher: once the solved
/// level's screen shows it says whether Continue is there and clicks it, then says which level opens after it, and
/// ends the run. A run whose frames end before that says where it stands at its last frame.
/// </summary>
public static class LevelLinkContinue
{
    public const string SceneName = "Level link continue";

    public const string ContinueShown = "Pelloro test: solved, Continue shown";
    public const string ContinueHidden = "Pelloro test: solved, no Continue";

    /// <summary>The line of the level that opened after the solved one, followed by its id.</summary>
    public const string OpenedPrefix = "Pelloro test: opened level ";

    /// <summary>The line of a run whose frames ended before the next level opened.</summary>
    public const string EndedPrefix = "Pelloro test: frames ended ";

    public static void Build(DesktopOptions options)
    {
        MainScene.Build(options.LevelId);
        var watcher = new SceneObject("ContinueWatcher").AddComponent<Watcher>();
        watcher.levelId = options.LevelId;
        watcher.lastFrame = options.Frames ?? DesktopOptions.DefaultHeadlessFrames;
    }

    private sealed class Watcher : Component
    {
        public int levelId;
        public int lastFrame;
        private int _clickFrames = -1;
        private bool _done;

        protected override void OnFrame()
        {
            if (!_done && Time.FrameCount == lastFrame)
                Console.WriteLine(EndedPrefix + $"on level {GameManager.instance?.level?.id} in {UIManager.state}, "
                    + (_clickFrames < 0 ? "Continue not clicked" : $"Continue clicked {_clickFrames} frames before"));
            if (_done || LevelCompleteView.instance is not { } complete || GameManager.instance is not { } manager)
                return;
            if (_clickFrames < 0)
            {
                if (!complete.active)
                    return;
                bool shown = complete.continueButton is { } button && button.SceneObject.ActiveInHierarchy;
                Console.WriteLine(shown ? ContinueShown : ContinueHidden);
                if (!shown)
                {
                    _done = true;
                    return;
                }
                Canvas.ForceUpdateCanvases();
                var rect = RectTransform.Of(complete.continueButton!.SceneObject);
                var r = rect.Rect;
                var input = InputInjector.For(GameHost.Current!);
                input.MovePointer(rect.LocalToScreenPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
                input.PressButton();
                _clickFrames = 0;
                return;
            }
            if (++_clickFrames == 1)
                InputInjector.For(GameHost.Current!).ReleaseButton();
            if (UIManager.state == GameState.gameView && manager.level is { } level && level.id != levelId && manager.levelObjects != null)
            {
                Console.WriteLine(OpenedPrefix + level.id);
                _done = true;
                AppInfo.Quit();
            }
        }
    }
}
