using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main scene on a fresh folder, played as a player met the faults of the skip, the logo words and the
/// skins roulette, every press made by the X server. Each scene prints what it saw, one line at a time.
/// </summary>
public static class PlayerTour
{
    /// <summary>Three restarts, the skip icon, the video watched to its end, then the next level's restarts.</summary>
    public const string SkipChain = "Player, skip chain";

    /// <summary>A level, Escape to the menu, its settings at once while the words fall, and closed by Escape.</summary>
    public const string SettingsClosedByEscape = "Player, settings closed by Escape";

    /// <summary>As <see cref="SettingsClosedByEscape"/>, closed by the settings' X.</summary>
    public const string SettingsClosedByX = "Player, settings closed by X";

    /// <summary>The menu with its words at rest, and the window dragged through shapes as a window manager does.</summary>
    public const string Resized = "Player, menu resized";

    /// <summary>The first level solved, the skins with left Alt held, the free skin's roulette and Escape while it spins.</summary>
    public const string Roulette = "Player, roulette";

    public const string Mark = TourGuide.Mark;

    public static void Build(string scene)
    {
        MainScene.Build();
        var holder = new SceneObject("PlayerGuide");
        _ = scene switch
        {
            SkipChain => (TourGuide)holder.AddComponent<SkipGuide>(),
            SettingsClosedByEscape => holder.AddComponent<SettingsGuide>(),
            SettingsClosedByX => holder.AddComponent<SettingsGuide>().WithX(),
            Resized => holder.AddComponent<ResizeGuide>(),
            _ => holder.AddComponent<RouletteGuide>(),
        };
    }

    private static string Yes(bool value) => value ? "yes" : "no";

    private static Button Child(ViewScript view, string name) =>
        view.container!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == name);

    private sealed class SkipGuide : TourGuide
    {
        private static SkipButton Skip => GameView.instance!.skipButton!;

        protected override bool Echoes(string logLine) => logLine.Contains("started?!?", StringComparison.Ordinal);

        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var step in Play())
                yield return step;
            int first = Manager.level!.id;
            // Each level is skipped after three restarts of its own; the second skip is the one that once found no level started.
            for (int skip = 0; skip < 2; skip++)
            {
                foreach (var step in RestartThrice())
                    yield return step;
                foreach (var step in SkipByVideo())
                    yield return step;
            }
            var db = Manager.localDB;
            foreach (int id in new[] { first, first + 1, first + 2, first + 3 })
                Say($"level {id}: open {Yes(db.GetLevelStats(id) is { unlocked: > 0 })}, solved {Yes(db.IsLevelSolved(id))}");
        }

        /// <summary>The skip icon, and the video watched to its end, until the next level plays.</summary>
        private IEnumerable<Func<bool>> SkipByVideo()
        {
            int skipped = Manager.level!.id;
            foreach (var step in Tap(() => Skip.buttonTRN!))
                yield return step;
            yield return () => AdsService.IsAdShowing;
            foreach (var step in TapAt(() => AdPanel.WatchedButton(Screen.Width, Screen.Height)!.Value.Center))
                yield return step;
            yield return () => InLevel && Manager.level!.id != skipped;
            // The skip button slides in over a second: time enough to see whether it comes.
            yield return Wait(120);
            Say($"level {Manager.level!.id} opens; skip offered: {Yes(Skip.isShowing)}");
        }

        /// <summary>The restart button three times; after each the skip is looked at once it could have slid in.</summary>
        private IEnumerable<Func<bool>> RestartThrice()
        {
            for (int i = 1; i <= 3; i++)
            {
                int before = Manager.restarts;
                foreach (var step in Tap(() => Child(GameView.instance!, "RestartButton")))
                    yield return step;
                yield return () => InLevel && Manager.restarts == before + 1;
                // The third restart offers the skip once a rewarded video is ready; the ads service loads one on its own clock.
                int until = Frame + 240;
                yield return () => (i == 3 && Skip.isShowing && !Skip.moving) || Frame >= until;
                int level = Manager.level!.id;
                Say($"level {level} restart {i}: skip offered: {Yes(Skip.isShowing)}");
            }
        }
    }

    /// <summary>Both logo words' bodies, and how far the pair is from lying flat on its shelf under the title.</summary>
    private static class Words
    {
        public static ObstacleScript[] Bodies()
        {
            var parent = Manager.obstaclesParent;
            if (parent == null)
                return [];
            return [.. parent.GetComponentsInChildren<LogoPelScript>(), .. parent.GetComponentsInChildren<LogoOroScript>()];
        }

        private static GameManager Manager => GameManager.instance!;

        /// <summary>The larger of the two words' tilts (degrees) and heights above their resting places (board units).</summary>
        public static (float Tilt, float Height) OffRest()
        {
            var bodies = Bodies();
            if (bodies.Length != 2 || MainView.instance is not { } menu)
                return (float.NaN, float.NaN);
            var title = menu.GetLogoPos();
            var rest = MenuBoard.RestingPlaces(new Vector2(title.X, title.Y));
            float tilt = 0, height = 0;
            foreach (var body in bodies)
            {
                float z = body.Transform.EulerAngles.Z % 360;
                tilt = Math.Max(tilt, Math.Min(Math.Abs(z), 360 - Math.Abs(z)));
                float restY = body is LogoPelScript ? rest.Pel.Y : rest.Oro.Y;
                height = Math.Max(height, Math.Abs(body.Transform.Position.Y - restY));
            }
            return (tilt, height);
        }

        public static bool AtRest => OffRest() is var (tilt, height) && tilt < 1 && height < 0.3f;

        public static string Describe()
        {
            var (tilt, height) = OffRest();
            return string.Create(CultureInfo.InvariantCulture, $"tilt {tilt:0.0}, height {height:0.0}");
        }
    }

    private sealed class SettingsGuide : TourGuide
    {
        private bool _byX;

        protected override bool Echoes(string logLine) => logLine is "Pause Physics" or "Resume Physics";

        public SettingsGuide WithX()
        {
            _byX = true;
            return this;
        }

        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var step in Play())
                yield return step;
            yield return Wait(30);
            foreach (var step in Press(FakeX.EscapeKey, KeyCode.Escape))
                yield return step;
            yield return () => UIManager.state == GameState.mainView && Manager.MenuBoardStands;
            foreach (var step in Tap(() => MainView.instance!.buttons[3]))
                yield return step;
            yield return () => SettingsView.instance is { active: true };
            Say($"settings open while the words fall: {Yes(!Words.AtRest)}");
            yield return Wait(30);
            if (_byX)
            {
                foreach (var step in Tap(() => Child(SettingsView.instance!, "Close")))
                    yield return step;
            }
            else
            {
                foreach (var step in Press(FakeX.EscapeKey, KeyCode.Escape))
                    yield return step;
            }
            yield return () => SettingsView.instance is { active: false };
            int until = Frame + 600;
            yield return () => Words.AtRest || Frame >= until;
            Say($"words at rest: {Yes(Words.AtRest)} ({Words.Describe()}); physics paused: {Yes(Manager.physicsPaused)}");
        }
    }

    private sealed class ResizeGuide : TourGuide
    {
        private bool _watching;
        private float _tilt, _height;

        protected override void Watch()
        {
            if (!_watching || !Manager.MenuBoardStands)
                return;
            // A frame in which the old board's words are not yet gone counts no pair.
            if (Words.OffRest() is var (tilt, height) && !float.IsNaN(tilt))
                (_tilt, _height) = (Math.Max(_tilt, tilt), Math.Max(_height, height));
        }

        protected override IEnumerable<Func<bool>> Steps()
        {
            yield return () => UIManager.state == GameState.mainView && Manager.MenuBoardStands;
            yield return () => Words.AtRest;
            yield return Wait(30);
            Say($"words at rest before: {Yes(Words.AtRest)}");
            _watching = true;
            // A window manager's drag: a new shape every few frames, then the window left alone.
            (int Width, int Height)[] shapes = [(560, 980), (600, 1000), (640, 1000), (700, 980), (760, 940), (720, 900)];
            foreach (var (width, height) in shapes)
            {
                yield return Do(() => Raylib.SetWindowSize(width, height));
                yield return () => Screen.Width == width && Screen.Height == height;
                yield return Wait(3);
            }
            yield return Wait(240);
            _watching = false;
            Say(string.Create(CultureInfo.InvariantCulture,
                $"while and after the drag the words stayed at rest: {Yes(_tilt < 1 && _height < 0.3f)} (tilt {_tilt:0.0}, height {_height:0.0})"));
            Say($"words at rest after: {Yes(Words.AtRest)}");
        }
    }

    private sealed class RouletteGuide : TourGuide
    {
        private int _held;

        protected override void Watch()
        {
            if (Manager.level is { } held && held.id != _held && _held != 0)
                Say($"holds level {held.id}");
            _held = Manager.level?.id ?? 0;
        }

        private static SkinsView Skins => SkinsView.instance!;

        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var step in PlayAndSolveTheFirstLevel())
                yield return step;
            Say($"first level-complete screen: the skins button shows the plain ball: {Yes(ButtonShows(0))}");
            foreach (var step in Press(FakeX.EscapeKey, KeyCode.Escape))
                yield return step;
            yield return () => UIManager.state == GameState.mainView;
            yield return Wait(30);

            // A look won and chosen in the stage picker's skins, while no level-complete screen is up.
            foreach (var step in Tap(() => MainView.instance!.buttons[1]))
                yield return step;
            yield return () => StageView.instance is { active: true };
            yield return Wait(30);
            foreach (var step in OpenTheFreeOffer(() => Child(StageView.instance!, "SkinsButton")))
                yield return step;
            Say($"the offer reads \"{Skins.offerLabel!.Value}\"");
            foreach (var step in Tap(() => Skins.freeButton!))
                yield return step;
            yield return () => Skins.unlocking;
            yield return () => !Skins.unlocking;
            yield return Wait(30);
            var won = Skins.grid!.boxes.First(b => b.id != 0 && Skins.skins.Contains(b.id));
            foreach (var step in Tap(() => won))
                yield return step;
            yield return () => Manager.playerData.skinID == won.id;
            foreach (var step in Tap(() => Skins.picker!.closeButton!))
                yield return step;
            yield return () => !Skins.active;
            foreach (var step in Tap(() => Child(StageView.instance!, "Home")))
                yield return step;
            yield return () => UIManager.state == GameState.mainView;
            yield return Wait(30);

            foreach (var step in Tap(() => MainView.instance!.buttons[0]))
                yield return step;
            foreach (var step in Solve(SecondCut))
                yield return step;
            Say($"next level-complete screen: the balls wear the won skin: {Yes(Manager.playerData.skinID == won.id)}; "
                + $"the skins button shows it: {Yes(ButtonShows(won.id))}");

            foreach (var step in OpenTheFreeOffer(SkinsButtonOfTheLevelCompleteScreen))
                yield return step;
            foreach (var step in Tap(() => Skins.freeButton!))
                yield return step;
            yield return () => Skins.unlocking;
            foreach (var step in Press(FakeX.EscapeKey, KeyCode.Escape))
                yield return step;
            Say($"Escape while it spins; spinning: {Yes(Skins.unlocking)}");
            yield return () => !Skins.unlocking;
            yield return Wait(30);
            Say($"after the roulette: skins up {Yes(Skins.active)}, level complete {Yes(UIManager.state == GameState.levelCompletedView)}");
        }

        private static bool ButtonShows(int skin) =>
            SkinsButtonOfTheLevelCompleteScreen().Transform.GetChild(0).SceneObject.GetComponent<Pelloro.Engine.UI.Image>()!.Sprite == SkinIcon.PictureOf(skin);

        /// <summary>The skins button with left Alt held, which makes the free offer, until the skins have dropped in.</summary>
        private IEnumerable<Func<bool>> OpenTheFreeOffer(Func<Component> skinsButton)
        {
            yield return Do(() => X.Key(FakeX.LeftAltKey, true));
            yield return () => Input.GetKey(KeyCode.LeftAlt);
            foreach (var step in Tap(skinsButton))
                yield return step;
            yield return () => Skins.active;
            yield return Do(() => X.Key(FakeX.LeftAltKey, false));
            yield return Wait(70);
        }
    }
}
