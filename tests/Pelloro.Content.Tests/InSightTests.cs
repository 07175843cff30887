using System.Globalization;
using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Every level's baskets, and its balls where they start, lie where the player sees them in each window shape the
/// desktop program is played in: inside the window, above the banner's bar and clear of the in-game buttons (home,
/// settings and restart along the top, the skip offer slid in between them, the hint bulb standing on the banner).
/// Each is seen through the game's own camera, as its meshes are drawn, and the buttons and the banner are the
/// in-game view's own, laid out headless for a window of that shape at a desktop monitor's density.
/// </summary>
public sealed class InSightTests(InSightTests.Sights sights) : IClassFixture<InSightTests.Sights>
{
    /// <summary>
    /// The portrait window the program opens, a landscape one, one maximised on a 1080p screen and one maximised
    /// there under a title bar and a panel.
    /// </summary>
    public static readonly (int Width, int Height)[] Windows = [(540, 960), (960, 540), (1920, 1080), (1920, 1017)];

    /// <summary>
    /// What every level hides from the player, found in one headless game per window shape. A long level is left
    /// out: its camera scrolls after the ball, so its basket may lie beyond the first view.
    /// </summary>
    public sealed class Sights
    {
        public Sights()
        {
            var ids = ContentFolder.LevelIds();
            foreach (int id in ids)
                Hidden[id] = [];
            foreach (var (width, height) in Windows)
            {
                using var window = new SightWindow(width, height);
                foreach (int id in ids.Where(id => !ContentFolder.Level(id).longLevel))
                    Hidden[id].AddRange(window.OutOfSight(id));
            }
        }

        public Dictionary<int, List<string>> Hidden { get; } = [];
    }

    public static TheoryData<int> Levels() => new(ContentFolder.LevelIds());

    [Theory]
    [MemberData(nameof(Levels))]
    public void ItsBasketsAndBallsLieInSightInEveryWindow(int levelId)
    {
        var hidden = sights.Hidden[levelId];
        Assert.True(hidden.Count == 0, "level " + levelId + ": " + string.Join("; ", hidden));
    }

    /// <summary>Where a small level's basket and ball stand, and what each window shape finds hidden of them.</summary>
    public static TheoryData<Vector2, Vector2, string, string> Boards() => new()
    {
        { new Vector2(0, -14), new Vector2(0, 11.5f), "", "" },
        { new Vector2(9, -26), new Vector2(0, 11.5f), "Basket0 reaches under the banner's bar", "Basket0 reaches under the banner's bar" },
        { new Vector2(16, -20), new Vector2(0, 11.5f), "Basket0 lies under HintButton", "Basket0 lies under HintButton" },
        { new Vector2(11, -14), new Vector2(0, 11.5f), "", "Basket0 lies under HintButton" },
        { new Vector2(0, -14), new Vector2(-16, 36), "Ball0 at its start lies under BackButton", "Ball0 at its start lies under BackButton" },
        { new Vector2(0, -14), new Vector2(-21, 11.5f), "Ball0 at its start leaves the window", "" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void ABasketOrBallOutOfSightIsFound(Vector2 basket, Vector2 ball, string inPortrait, string inLandscape)
    {
        foreach (var (width, height, expected) in new[] { (540, 960, inPortrait), (960, 540, inLandscape) })
        {
            using var window = new SightWindow(width, height);
            var hidden = window.OutOfSight(8802, Board(basket, ball));
            if (expected == "")
                Assert.True(hidden.Count == 0, string.Join("; ", hidden));
            else
                Assert.True(hidden.Any(h => h.Contains(expected, StringComparison.Ordinal)), width + " x " + height + ": " + string.Join("; ", hidden));
        }
    }

    // The ball on a wall, and its basket where the case puts it.
    private static LevelData Board(Vector2 basket, Vector2 ball)
    {
        var level = new LevelData { star3 = 1 };
        level.ballItems.Add(new BallItem { startPos = ball, basketPos = basket });
        level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(ball.X, ball.Y - 2), length = 6 });
        return level;
    }

    /// <summary>
    /// A headless game in a window of one shape, with the banner up and the skip offer slid in: where the banner's
    /// bar and the in-game buttons lie, and which baskets and balls of a level they or the window's edges hide.
    /// </summary>
    private sealed class SightWindow : IDisposable
    {
        /// <summary>A desktop monitor's density at a scale of 1, as the program sets it.</summary>
        private const float DesktopDpi = 96;

        private readonly HeadlessGame _game;
        private readonly string _shape;
        private readonly int _width;
        private readonly int _height;

        /// <summary>The banner's top edge, in pixels from the window's bottom.</summary>
        private readonly float _bannerTop;

        /// <summary>What each in-game button draws (its icon and counter too), in pixels from the bottom left.</summary>
        private readonly List<Drawing> _buttons;

        public SightWindow(int width, int height)
        {
            _game = new HeadlessGame();
            (_width, _height) = (width, height);
            _shape = width + " x " + height;
            Screen.SetSize(width, height);
            Screen.SetDpi(DesktopDpi);
            if (!_game.StepUntil(() => VXAdsManager.instance?.VisibleBannerHeight > 0, 120))
                throw new InvalidOperationException("the banner did not show in the " + _shape + " window");
            var skip = GameView.instance!.skipButton!;
            skip.Show();
            if (!_game.StepUntil(() => skip is { isShowing: true, moving: false }, 120))
                throw new InvalidOperationException("the skip offer did not slide in in the " + _shape + " window");
            Canvas.ForceUpdateCanvases();
            _bannerTop = VXAdsManager.instance!.VisibleBannerHeight;
            _buttons = Buttons();
            // The levels are looked at with the layout found here: no interstitial comes between them.
            _game.Manager.playerData.no_ads = true;
        }

        /// <summary>
        /// What of the level (the content's, or <paramref name="level"/> under the id) lies out of the player's
        /// sight in this window, one phrase each.
        /// </summary>
        public List<string> OutOfSight(int id, LevelData? level = null)
        {
            if (level != null)
                _game.AddLevel(id, level);
            else
                ContentFolder.Install(_game, id);
            _game.Db.UnlockLevel(id);
            _game.Db.UnlockSolution(id);
            if (!_game.Open(id))
                throw new InvalidOperationException("level " + id + " did not open");
            var manager = _game.Manager;
            var seen = manager.ballList.Select(b => (b.Name + " at its start", b.SceneObject))
                .Concat(manager.basketList.Select(b => (b.Name, b.SceneObject)));
            var hidden = new List<string>();
            foreach (var (name, obj) in seen)
                hidden.AddRange(Hides(name, Triangles(obj)));
            return hidden;
        }

        private IEnumerable<string> Hides(string name, List<Vector2[]> triangles)
        {
            var drawn = Around(triangles.SelectMany(t => t));
            string Where(Rect r) => string.Create(CultureInfo.InvariantCulture,
                $"(x {r.XMin:0} to {r.XMax:0}, window y {_height - r.YMax:0} to {_height - r.YMin:0})");
            string at = "in the " + _shape + " window " + name;
            if (drawn.XMin < 0 || drawn.XMax > _width || drawn.YMax > _height)
                yield return at + " leaves the window " + Where(drawn);
            if (drawn.YMin < _bannerTop)
                yield return at + " reaches under the banner's bar " + Where(drawn) + ", the bar from window y "
                    + (_height - _bannerTop).ToString("0", CultureInfo.InvariantCulture);
            foreach (var button in _buttons.Where(b => triangles.Any(b.Meets)).DistinctBy(b => b.Name))
                yield return at + " lies under " + button.Name + " " + Where(drawn) + ", the button at " + Where(button.Rect);
        }

        /// <summary>Every triangle of the object's meshes as the camera draws it, in pixels from the bottom left.</summary>
        private static List<Vector2[]> Triangles(SceneObject obj)
        {
            var camera = Camera.Main!;
            var triangles = new List<Vector2[]>();
            foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled))
            {
                if (renderer.Filter?.SharedMesh is not { } mesh)
                    continue;
                var points = mesh.Vertices.Select(v => camera.WorldToScreenPoint(renderer.Transform.TransformPoint(v)))
                    .Select(p => new Vector2(p.X, p.Y)).ToArray();
                var corners = mesh.Triangles;
                for (int i = 0; i + 2 < corners.Length; i += 3)
                    triangles.Add([points[corners[i]], points[corners[i + 1]], points[corners[i + 2]]]);
            }
            return triangles.Count > 0 ? triangles : throw new InvalidOperationException(obj.Name + " draws nothing");
        }

        /// <summary>The graphics of the in-game view's buttons that are drawn and take the pointer, with their icons and counters.</summary>
        private static List<Drawing> Buttons()
        {
            var buttons = GameView.instance!.GetComponentsInChildren<Button>().ToHashSet();
            var found = new List<Drawing>();
            foreach (var canvas in Canvas.ActiveCanvases)
                foreach (var item in canvas.Items)
                {
                    var obj = item.Graphic.SceneObject;
                    if (item.Color.a <= 0 || obj.GetComponentInParent<Button>() is not { } button || !buttons.Contains(button) || !button.IsInteractable())
                        continue;
                    var rect = item.Clip is { } clip ? Intersect(item.Rect, clip) : item.Rect;
                    var low = canvas.CanvasToScreenPoint(new Vector2(rect.XMin, rect.YMin));
                    var high = canvas.CanvasToScreenPoint(new Vector2(rect.XMax, rect.YMax));
                    bool round = item.Graphic is Image { Sprite: var sprite } && sprite == UiSprites.Circle && item.Clip == null;
                    found.Add(new Drawing(button.SceneObject.Name, new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y), round));
                }
            return found;
        }

        private static Rect Around(IEnumerable<Vector2> points)
        {
            var low = new Vector2(float.MaxValue);
            var high = new Vector2(float.MinValue);
            foreach (var p in points)
                (low, high) = (Vector2.Min(low, p), Vector2.Max(high, p));
            return new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
        }

        private static Rect Intersect(Rect a, Rect b)
        {
            float x = MathF.Max(a.XMin, b.XMin), y = MathF.Max(a.YMin, b.YMin);
            return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
        }

        public void Dispose() => _game.Dispose();
    }

    /// <summary>
    /// One graphic of a button in window pixels: the disc a round picture fills, or else its whole rectangle. A
    /// triangle drawn where it meets it lies under the button.
    /// </summary>
    private sealed record Drawing(string Name, Rect Rect, bool Round)
    {
        public bool Meets(Vector2[] triangle)
        {
            var box = Rect;
            if (triangle.All(p => p.X <= box.XMin) || triangle.All(p => p.X >= box.XMax) || triangle.All(p => p.Y <= box.YMin) || triangle.All(p => p.Y >= box.YMax))
                return false;
            return Round ? MeetsDisc(triangle, box.Center, box.Width / 2) : MeetsRect(triangle, box);
        }

        private static bool MeetsDisc(Vector2[] t, Vector2 centre, float radius) =>
            Inside(t, centre) || Enumerable.Range(0, 3).Any(i => Distance(centre, t[i], t[(i + 1) % 3]) < radius);

        // Apart only along an axis that separates them: the box's own two (tested above) or an edge's normal.
        private static bool MeetsRect(Vector2[] t, Rect box)
        {
            Vector2[] corners = [new(box.XMin, box.YMin), new(box.XMax, box.YMin), new(box.XMax, box.YMax), new(box.XMin, box.YMax)];
            for (int i = 0; i < 3; i++)
            {
                var edge = t[(i + 1) % 3] - t[i];
                var normal = new Vector2(-edge.Y, edge.X);
                float own = Vector2.Dot(normal, t[(i + 2) % 3] - t[i]);
                if (corners.All(c => Vector2.Dot(normal, c - t[i]) * MathF.Sign(own) <= 0))
                    return false;
            }
            return true;
        }

        private static bool Inside(Vector2[] t, Vector2 p)
        {
            float Side(Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            float d0 = Side(t[0], t[1]), d1 = Side(t[1], t[2]), d2 = Side(t[2], t[0]);
            return (d0 >= 0 && d1 >= 0 && d2 >= 0) || (d0 <= 0 && d1 <= 0 && d2 <= 0);
        }

        private static float Distance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float along = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            return Vector2.Distance(p, a + along * ab);
        }
    }
}
