using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main scene on a fresh folder, played as a player met the faults of a window given a new shape, of the
/// level's title plate behind an ad and of the menu's logo under the settings, every press made by the X server.
/// Each scene prints what it saw, one line at a time.
/// </summary>
public static class WindowShapeTour
{
    /// <summary>A level played, the window made tall and narrow, then given back its first shape.</summary>
    public const string LevelResized = "Player, level resized";

    /// <summary>The menu's settings open, the window made taller, then the settings closed by Escape.</summary>
    public const string SettingsResized = "Player, settings resized";

    /// <summary>A level restarted when an interstitial is due, the ad held on screen a while and closed by Escape.</summary>
    public const string PlateAfterAd = "Player, plate after an ad";

    /// <summary>The narrow shape the level is resized to, then the portrait window's own.</summary>
    public static readonly (int Width, int Height)[] LevelShapes = [(420, 1000), (DesktopApp.WindowWidth, DesktopApp.WindowHeight)];

    /// <summary>The tall shape the menu is resized to under its settings.</summary>
    public static readonly (int Width, int Height) TallShape = (540, 1150);

    public static void Build(string scene)
    {
        MainScene.Build();
        var holder = new SceneObject("WindowShapeGuide");
        _ = scene switch
        {
            LevelResized => (TourGuide)holder.AddComponent<LevelResizeGuide>(),
            SettingsResized => holder.AddComponent<SettingsResizeGuide>(),
            _ => holder.AddComponent<PlateGuide>(),
        };
    }

    private static string Yes(bool value) => value ? "yes" : "no";

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private sealed class LevelResizeGuide : TourGuide
    {
        protected override bool Echoes(string logLine) => logLine.StartsWith("camera fitted", StringComparison.Ordinal);

        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var step in Play())
                yield return step;
            yield return Wait(30);
            foreach (var (width, height) in LevelShapes)
            {
                yield return Do(() =>
                {
                    Say(Invariant($"window to {width} x {height}"));
                    Raylib.SetWindowSize(width, height);
                });
                yield return () => Screen.Width == width && Screen.Height == height;
                // The frame after the one that first had the new shape: what the player sees from then on.
                yield return Wait(1);
                Say(Invariant($"at {width} x {height}: {Fit()}"));
            }
        }

        /// <summary>Whether the fitted width of the board fills the window's width, and where its sides are drawn.</summary>
        private static string Fit()
        {
            var rig = CameraScript.instance!;
            var camera = Camera.Main!;
            float x = camera.Transform.Position.X, y = rig.Transform.Position.Y;
            float left = camera.WorldToScreenPoint(new Vector3(x - rig.fWidth / 2, y, 4)).X;
            float right = camera.WorldToScreenPoint(new Vector3(x + rig.fWidth / 2, y, 4)).X;
            bool fits = MathF.Abs(left) < 2 && MathF.Abs(right - Screen.Width) < 2;
            return Invariant($"the board fits: {Yes(fits)} (its sides at {left:0} and {right:0})");
        }
    }

    private sealed class SettingsResizeGuide : TourGuide
    {
        protected override IEnumerable<Func<bool>> Steps()
        {
            yield return () => UIManager.state == GameState.mainView && Manager.MenuBoardStands;
            int until = Frame + 600;
            yield return () => Words.Off().Tilt < 1 && Words.Off().Place < 0.3f || Frame >= until;
            Say($"before: {Words.Describe()}");
            foreach (var step in FocusTheWindow())
                yield return step;
            foreach (var step in Tap(() => MainView.instance!.buttons[3]))
                yield return step;
            yield return () => SettingsView.instance is { active: true };
            yield return Wait(10);
            var (width, height) = TallShape;
            yield return Do(() => Raylib.SetWindowSize(width, height));
            yield return () => Screen.Width == width && Screen.Height == height;
            yield return Wait(5);
            Say($"settings open: {Words.Describe()}");
            foreach (var step in Press(FakeX.EscapeKey, KeyCode.Escape))
                yield return step;
            yield return () => SettingsView.instance is { active: false };
            yield return Wait(5);
            Say($"settings closed: {Words.Describe()}");
        }
    }

    /// <summary>The logo words' bodies and how far they lie from their places on the shelf under the title.</summary>
    private static class Words
    {
        /// <summary>The larger of the words' tilts (degrees) and distances from their resting places (board units).</summary>
        public static (float Tilt, float Place) Off()
        {
            var parent = GameManager.instance?.obstaclesParent;
            if (parent == null || MainView.instance is not { } menu)
                return (float.NaN, float.NaN);
            ObstacleScript[] bodies = [.. parent.GetComponentsInChildren<LogoPelScript>(), .. parent.GetComponentsInChildren<LogoOroScript>()];
            if (bodies.Length != 2)
                return (float.NaN, float.NaN);
            var title = menu.GetLogoPos();
            var rest = MenuBoard.RestingPlaces(new Vector2(title.X, title.Y));
            float tilt = 0, place = 0;
            foreach (var body in bodies)
            {
                float z = body.Transform.EulerAngles.Z % 360;
                tilt = Math.Max(tilt, Math.Min(Math.Abs(z), 360 - Math.Abs(z)));
                var at = new Vector2(body.Transform.Position.X, body.Transform.Position.Y);
                place = Math.Max(place, Vector2.Distance(at, body is LogoPelScript ? rest.Pel : rest.Oro));
            }
            return (tilt, place);
        }

        public static string Describe()
        {
            var (tilt, place) = Off();
            bool inPlace = tilt < 1 && place < 0.3f;
            return Invariant($"the words lie in their places: {Yes(inPlace)} (tilt {tilt:0.0}, off by {place:0.00})");
        }
    }

    private sealed class PlateGuide : TourGuide
    {
        private bool _watching;
        private float _brightest;

        protected override void Watch()
        {
            if (_watching && GameView.instance?.levelPlate is { } plate)
                _brightest = Math.Max(_brightest, plate.alpha);
        }

        protected override IEnumerable<Func<bool>> Steps()
        {
            foreach (var step in Play())
                yield return step;
            yield return () => VXAdsManager.instance is { interstitialLoaded: true };
            yield return Wait(30);
            // The first ad is due: the game has run as long as the ads want before one.
            yield return Do(() => VXAdsManager.instance!.nextAdTime = 0);
            foreach (var step in Tap(() => GameView.instance!.container!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "RestartButton")))
                yield return step;
            yield return () => AdPanel.IsShowing;
            Say("the interstitial shows");
            // Held well past the plate's own showing, and past the time after which a closed ad restarts the level.
            yield return Wait(240);
            // Escape is the ad's close button; the ad keeps the key to itself.
            yield return Do(() => X.Key(FakeX.EscapeKey, true));
            yield return () => !AdPanel.IsShowing;
            yield return Do(() => X.Key(FakeX.EscapeKey, false));
            _watching = true;
            yield return Wait(180);
            _watching = false;
            Say(Invariant($"after the ad the plate showed: {Yes(_brightest > 0.99f)} (brightest {_brightest:0.00})"));
        }
    }
}
