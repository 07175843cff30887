using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// A level whose one cut solves it, cut by a stroke of the X server's pointer quicker than a frame: the press, the
/// moves and the release all reach the game between two of its frames (<see cref="OneFrame"/>), or the release a
/// frame after the rest (<see cref="TwoFrames"/>). The scene prints the cuts counted and whether the level was solved.
/// </summary>
public static class QuickStrokeTour
{
    public const string OneFrame = "Player, quick stroke in one frame";
    public const string TwoFrames = "Player, quick stroke in two frames";

    /// <summary>The level, whose one cut through the plank beside the ledge solves it.</summary>
    public const int LevelId = 1010;

    public static void Build(DesktopOptions options, string scene)
    {
        MainScene.Build(options.LevelId);
        new SceneObject("QuickStrokeGuide").AddComponent<StrokeGuide>().releaseLater = scene == TwoFrames;
    }

    private sealed class StrokeGuide : TourGuide
    {
        public bool releaseLater;

        protected override IEnumerable<Func<bool>> Steps()
        {
            yield return () => InLevel;
            yield return Wait(60);
            var (from, to) = SecondCut;
            yield return Do(() => Move(OnWindow(from)));
            yield return () => Vector2.Distance(new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y), OnWindow(from)) < 1.5f;
            yield return Do(() =>
            {
                var window = Raylib.GetWindowPosition();
                var points = Enumerable.Range(1, 4).Select(i => OnWindow(Vector3.Lerp(from, to, i / 4f)))
                    .Select(p => ((int)(window.X + p.X), (int)(window.Y + p.Y)));
                // Three milliseconds between events: the stroke takes about fifteen, far less than a frame.
                X.Stroke(FakeX.LeftButton, points, 3, release: !releaseLater);
            });
            if (releaseLater)
                yield return Do(() => X.Button(FakeX.LeftButton, false));
            int until = Frame + 850;
            yield return () => LevelCompleteView.instance is { active: true } || Frame >= until;
            Say($"cuts {Manager.sliceNum}; solved: {(LevelCompleteView.instance is { active: true } ? "yes" : "no")}");
        }
    }
}
