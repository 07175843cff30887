using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main scene on a fresh folder, played the way a new player plays it, every press made by the X server:
/// PLAY, the first level's cut drawn with the pointer, and on its level-complete screen either Escape then PLAY again
/// (<see cref="EscapeThenPlay"/>) or the skins button, a wait, and the skins' close button (<see cref="Skins"/>). It
/// prints one line for each thing it sees: the screens as they change, the level the game holds as it changes, each
/// level built in play, and at the end the level the preferences name.
/// </summary>
public static class SolvedLevelTour
{
    public const string EscapeThenPlay = "Solved level, Escape then play";
    public const string Skins = "Solved level, skins";

    public const string Mark = TourGuide.Mark;

    /// <summary>The window's size as "WIDTHxHEIGHT", when not the portrait window's.</summary>
    public const string SizeVariable = "PELLORO_TOUR_SIZE";

    public static void Build(bool skins)
    {
        if (Environment.GetEnvironmentVariable(SizeVariable) is { } size && size.Split('x') is [var w, var h])
            Raylib.SetWindowSize(int.Parse(w, System.Globalization.CultureInfo.InvariantCulture), int.Parse(h, System.Globalization.CultureInfo.InvariantCulture));
        MainScene.Build();
        new SceneObject("SolvedLevelGuide").AddComponent<Guide>().skins = skins;
    }

    private sealed class Guide : TourGuide
    {
        public bool skins;
        private int _built = -1, _held;
        private string _screen = "";

        protected override void Watch()
        {
            string screen = SkinsView.instance is { active: true } ? "skins over " + UIManager.state : UIManager.state.ToString();
            if (screen != _screen)
                Say($"screen {_screen = screen}");
            // The level the game holds, built or not: one that changes behind a screen shows here too.
            if (Manager.level is { } held && held.id != _held)
                Say($"holds level {_held = held.id}");
            if (UIManager.state == GameState.gameView && Manager.levelGeneration != _built && Manager.levelObjects != null && Manager.level is { } level)
            {
                _built = Manager.levelGeneration;
                Say($"level {level.id} built");
            }
        }

        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var step in PlayAndSolveTheFirstLevel())
                yield return step;
            if (skins)
            {
                foreach (var step in Tap(SkinsButtonOfTheLevelCompleteScreen))
                    yield return step;
                yield return () => SkinsView.instance is { active: true };
                yield return Wait(60);
                foreach (var step in Tap(() => SkinsView.instance!.picker!.closeButton!))
                    yield return step;
                yield return Wait(60);
            }
            else
            {
                yield return Do(() => X.Key(FakeX.EscapeKey, true));
                yield return Do(() => X.Key(FakeX.EscapeKey, false));
                yield return () => UIManager.state == GameState.mainView;
                yield return Wait(30);
                foreach (var step in Tap(() => MainView.instance!.buttons[0]))
                    yield return step;
                yield return () => InLevel;
                yield return Wait(10);
            }
        }

        protected override void Finish(string how) => base.Finish($"{how}; the preferences name level {Preferences.GetInt("level_id", 0)}");
    }
}
