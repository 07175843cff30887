using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// A player's hand inside a desktop run: it walks a list of steps, one a frame, each waiting until it holds, and
/// presses through the X server as a person's mouse and keyboard would. A step that waits longer than
/// <see cref="Patience"/> frames ends the run with "gave up waiting". Every line it prints starts with <see cref="Mark"/>.
/// </summary>
internal abstract class TourGuide : Component
{
    public const string Mark = "Pelloro test: ";

    protected const int Patience = 900;

    protected readonly FakeX X = new();
    private IEnumerator<Func<bool>>? _steps;
    private int _waited;

    protected int Frame { get; private set; }

    protected static GameManager Manager => GameManager.instance!;

    protected static bool InLevel => UIManager.state == GameState.gameView && Manager.levelObjects != null && Manager.level != null;

    protected abstract IEnumerable<Func<bool>> Steps();

    /// <summary>What the guide looks at every frame, before its step.</summary>
    protected virtual void Watch()
    {
    }

    /// <summary>Whether a line of the game's log is printed as the guide's own, "log: " and the line.</summary>
    protected virtual bool Echoes(string logLine) => false;

    protected override void OnStart() => Log.MessageReceived += Echo;

    protected override void OnDestroy()
    {
        Log.MessageReceived -= Echo;
        X.Dispose();
    }

    private void Echo(string text, string stack, LogType type)
    {
        if (Echoes(text))
            Say("log: " + text);
    }

    protected override void OnFrame()
    {
        Frame++;
        Watch();
        if (Frame < 10)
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

    protected static void Say(string line) => Console.WriteLine(Mark + line);

    /// <summary>The keyboard goes to the window under the pointer: the game's, with the pointer in its middle.</summary>
    protected IEnumerable<Func<bool>> FocusTheWindow()
    {
        yield return Do(() =>
        {
            var window = Raylib.GetWindowPosition();
            X.MovePointer((int)window.X + Screen.Width / 2, (int)window.Y + Screen.Height / 2);
            X.FocusUnderPointer();
        });
    }

    /// <summary>The pointer onto a control's middle, and once the game sees it there a tap: the press and release in one go.</summary>
    protected IEnumerable<Func<bool>> Tap(Func<Component> control)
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
        foreach (var step in TapAt(() => at))
            yield return step;
    }

    /// <summary>A tap at a point of the window (pixels from the top left) once the game sees the pointer there.</summary>
    protected IEnumerable<Func<bool>> TapAt(Func<Vector2> point)
    {
        yield return Do(() => Move(point()));
        yield return () => Vector2.Distance(new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y), point()) < 1.5f;
        yield return Do(() => X.Click(FakeX.LeftButton));
    }

    /// <summary>A key pressed, held until the game sees it down, and let go until the game sees it up.</summary>
    protected IEnumerable<Func<bool>> Press(nint keysym, KeyCode code)
    {
        yield return Do(() => X.Key(keysym, true));
        yield return () => Input.GetKey(code);
        yield return Do(() => X.Key(keysym, false));
        yield return () => !Input.GetKey(code);
    }

    /// <summary>The first level's cut through the plank under its ball, on the board.</summary>
    protected static readonly (Vector3 From, Vector3 To) FirstCut = (new(0.5f, 15, 4), new(0.5f, 9, 4));

    /// <summary>The second level's cut through the plank beside the ledge.</summary>
    protected static readonly (Vector3 From, Vector3 To) SecondCut = (new(-2, 17.18f, 4), new(-2, 14.18f, 4));

    /// <summary>PLAY on the main menu, until the level plays.</summary>
    protected IEnumerable<Func<bool>> Play()
    {
        foreach (var step in FocusTheWindow())
            yield return step;
        foreach (var step in Tap(() => MainView.instance!.buttons[0]))
            yield return step;
        yield return () => InLevel;
    }

    /// <summary>PLAY on the main menu of a fresh folder, and the first level's cut drawn with the pointer until its level-complete screen shows.</summary>
    protected IEnumerable<Func<bool>> PlayAndSolveTheFirstLevel()
    {
        foreach (var step in Play())
            yield return step;
        foreach (var step in Solve(FirstCut))
            yield return step;
    }

    /// <summary>Once the level plays, the cut drawn with the pointer, until the level-complete screen shows.</summary>
    protected IEnumerable<Func<bool>> Solve((Vector3 From, Vector3 To) cut)
    {
        yield return () => InLevel;
        // The free hint shows its cut; the player traces it.
        yield return Wait(60);
        yield return Do(() => Move(OnWindow(cut.From)));
        yield return Do(() => X.Button(FakeX.LeftButton, true));
        for (int i = 1; i <= 10; i++)
        {
            float t = i / 10f;
            yield return Do(() => Move(OnWindow(Vector3.Lerp(cut.From, cut.To, t))));
        }
        yield return Do(() => X.Button(FakeX.LeftButton, false));
        yield return () => LevelCompleteView.instance is { active: true };
        yield return Wait(30);
    }

    protected static Button SkinsButtonOfTheLevelCompleteScreen() =>
        LevelCompleteView.instance!.container!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "SkinsButton");

    /// <summary>A point of the board in window pixels from the top left.</summary>
    protected static Vector2 OnWindow(Vector3 board)
    {
        var screen = Camera.Main!.WorldToScreenPoint(board);
        return new Vector2(screen.X, Screen.Height - screen.Y);
    }

    protected void Move(Vector2 windowPoint)
    {
        var window = Raylib.GetWindowPosition();
        X.MovePointer((int)(window.X + windowPoint.X), (int)(window.Y + windowPoint.Y));
    }

    protected static Func<bool> Do(Action action) => () =>
    {
        action();
        return true;
    };

    protected Func<bool> Wait(int frames)
    {
        int until = -1;
        return () =>
        {
            if (until < 0)
                until = Frame + frames;
            return Frame >= until;
        };
    }

    protected virtual void Finish(string how)
    {
        Say(how);
        _steps = Enumerable.Empty<Func<bool>>().GetEnumerator();
        AppInfo.Quit();
    }
}
