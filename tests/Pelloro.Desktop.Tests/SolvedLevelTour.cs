using System.Numerics;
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

    public const string Mark = "Pelloro test: ";

    /// <summary>The first level's cut through the plank under its ball, on the board.</summary>
    private static readonly (Vector3 From, Vector3 To) FirstCut = (new(0.5f, 15, 4), new(0.5f, 9, 4));

    private const int Patience = 900;

    /// <summary>The window's size as "WIDTHxHEIGHT", when not the portrait window's.</summary>
    public const string SizeVariable = "PELLORO_TOUR_SIZE";

    public static void Build(bool skins)
    {
        if (Environment.GetEnvironmentVariable(SizeVariable) is { } size && size.Split('x') is [var w, var h])
            Raylib.SetWindowSize(int.Parse(w, System.Globalization.CultureInfo.InvariantCulture), int.Parse(h, System.Globalization.CultureInfo.InvariantCulture));
        MainScene.Build();
        new SceneObject("SolvedLevelGuide").AddComponent<Guide>().skins = skins;
    }

    private static GameManager Manager => GameManager.instance!;

    private sealed class Guide : Component
    {
        public bool skins;
        private readonly FakeX _x = new();
        private IEnumerator<Func<bool>>? _steps;
        private int _frame, _waited, _built = -1, _held;
        private string _screen = "";

        protected override void OnDestroy() => _x.Dispose();

        protected override void OnFrame()
        {
            _frame++;
            NoteChanges();
            if (_frame < 10)
                return;
            _steps ??= Steps().GetEnumerator();
            if (_steps.Current is { } step && !step())
            {
                if (++_waited > Patience)
                    Finish("gave up waiting");
                return;
            }
            _waited = 0;
            if (!_steps.MoveNext())
                Finish("done");
        }

        private void NoteChanges()
        {
            string screen = SkinsView.instance is { active: true } ? "skins over " + UIManager.state : UIManager.state.ToString();
            if (screen != _screen)
                Console.WriteLine($"{Mark}screen {_screen = screen}");
            // The level the game holds, built or not: one that changes behind a screen shows here too.
            if (Manager.level is { } held && held.id != _held)
                Console.WriteLine($"{Mark}holds level {_held = held.id}");
            if (UIManager.state == GameState.gameView && Manager.levelGeneration != _built && Manager.levelObjects != null && Manager.level is { } level)
            {
                _built = Manager.levelGeneration;
                Console.WriteLine($"{Mark}level {level.id} built");
            }
        }

        private IEnumerable<Func<bool>> Steps()
        {
            var window = Raylib.GetWindowPosition();
            _x.MovePointer((int)window.X + Screen.Width / 2, (int)window.Y + Screen.Height / 2);
            _x.FocusUnderPointer();
            foreach (var step in Tap(() => MainView.instance!.buttons[0]))
                yield return step;
            yield return () => UIManager.state == GameState.gameView && Manager.levelObjects != null;
            // The free hint shows its cut; the player traces it.
            yield return Wait(60);
            yield return Do(() => Move(OnWindow(FirstCut.From)));
            yield return Do(() => _x.Button(FakeX.LeftButton, true));
            for (int i = 1; i <= 10; i++)
            {
                float t = i / 10f;
                yield return Do(() => Move(OnWindow(Vector3.Lerp(FirstCut.From, FirstCut.To, t))));
            }
            yield return Do(() => _x.Button(FakeX.LeftButton, false));
            yield return () => LevelCompleteView.instance is { active: true };
            yield return Wait(30);
            if (skins)
            {
                foreach (var step in Tap(FindSkinsButton))
                    yield return step;
                yield return () => SkinsView.instance is { active: true };
                yield return Wait(60);
                foreach (var step in Tap(() => SkinsView.instance!.picker!.closeButton!))
                    yield return step;
                yield return Wait(60);
            }
            else
            {
                yield return Do(() => _x.Key(FakeX.EscapeKey, true));
                yield return Do(() => _x.Key(FakeX.EscapeKey, false));
                yield return () => UIManager.state == GameState.mainView;
                yield return Wait(30);
                foreach (var step in Tap(() => MainView.instance!.buttons[0]))
                    yield return step;
                yield return () => UIManager.state == GameState.gameView && Manager.levelObjects != null;
                yield return Wait(10);
            }
        }

        private static Button FindSkinsButton() =>
            LevelCompleteView.instance!.container!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "SkinsButton");

        /// <summary>The pointer onto a control's middle, and once the game sees it there a tap: the press and release in one go.</summary>
        private IEnumerable<Func<bool>> Tap(Func<Component> control)
        {
            Vector2 at = default;
            yield return Do(() =>
            {
                // The scene runs in the program's process, where the test support assembly does not load.
                Canvas.ForceUpdateCanvases();
                var rect = RectTransform.Of(control().SceneObject);
                var r = rect.Rect;
                var screen = rect.LocalToScreenPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
                at = new Vector2(screen.X, Screen.Height - screen.Y);
                Move(at);
            });
            yield return () => Vector2.Distance(new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y), at) < 1.5f;
            yield return Do(() => _x.Click(FakeX.LeftButton));
        }

        /// <summary>A point of the board in window pixels from the top left.</summary>
        private static Vector2 OnWindow(Vector3 board)
        {
            var screen = Camera.Main!.WorldToScreenPoint(board);
            return new Vector2(screen.X, Screen.Height - screen.Y);
        }

        private void Move(Vector2 windowPoint)
        {
            var window = Raylib.GetWindowPosition();
            _x.MovePointer((int)(window.X + windowPoint.X), (int)(window.Y + windowPoint.Y));
        }

        private static Func<bool> Do(Action action) => () =>
        {
            action();
            return true;
        };

        private Func<bool> Wait(int frames)
        {
            int until = -1;
            return () =>
            {
                if (until < 0)
                    until = _frame + frames;
                return _frame >= until;
            };
        }

        private void Finish(string how)
        {
            Console.WriteLine($"{Mark}{how}; the preferences name level {Preferences.GetInt("level_id", 0)}");
            _steps = Enumerable.Empty<Func<bool>>().GetEnumerator();
            AppInfo.Quit();
        }
    }
}
