using System.Globalization;
using System.Numerics;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main scene with high contrast switched on in an earlier session (and, with <see cref="SkinVariable"/>,
/// a skin worn), opening the run's level as a deep link does. On the run's last frame it prints, for every ball and
/// basket, its colour and where it is drawn: a ball's centre and radius, a basket's cup as a rectangle, all in window
/// pixels from the top left.
/// </summary>
public static class ContrastBoard
{
    public const string SceneName = "Contrast board";

    /// <summary>The skin's number (see <see cref="Skin"/>).</summary>
    public const string SkinVariable = "PELLORO_CONTRAST_SKIN";

    public const string Mark = "contrast:";

    public static void Build(DesktopOptions options)
    {
        Preferences.SetInt("contrastOn", 1);
        if (Environment.GetEnvironmentVariable(SkinVariable) is { } skin)
            Preferences.SetInt("skinID", int.Parse(skin, CultureInfo.InvariantCulture));
        MainScene.Build(options.LevelId);
        new SceneObject("ContrastReporter").AddComponent<Reporter>().lastFrame = (options.Frames ?? 1) - 1;
    }

    private sealed class Reporter : Behaviour
    {
        public int lastFrame;
        private int _frame;

        protected override void OnLateFrame()
        {
            if (_frame++ != lastFrame || GameManager.instance is not { } manager || Camera.Main is not { } camera)
                return;
            Vector2 Pixel(Vector3 world)
            {
                var screen = camera.WorldToScreenPoint(world);
                return new Vector2(screen.X, Screen.Height - screen.Y);
            }
            string N(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);
            foreach (var ball in manager.ballsParent!.GetComponentsInChildren<BallScript>())
            {
                var centre = ball.Transform.Position;
                var rim = Pixel(centre + new Vector3(ball.GetComponent<SphereCollider>()!.Radius * ball.Transform.LossyScale.X, 0, 0));
                var middle = Pixel(centre);
                Console.WriteLine($"{Mark} ball {ball.ballItem.ballColor} {N(middle.X)} {N(middle.Y)} {N(rim.X - middle.X)}");
            }
            foreach (var basket in manager.basketsParent!.GetComponentsInChildren<BasketScript>())
            {
                // The cup's front from its floor to its rim, a little inside its sides.
                var bounds = basket.thisRenderer!.Bounds;
                var low = Pixel(new Vector3(bounds.Min.X + bounds.Size.X * 0.2f, bounds.Min.Y + bounds.Size.Y * 0.1f, bounds.Center.Z));
                var high = Pixel(new Vector3(bounds.Max.X - bounds.Size.X * 0.2f, bounds.Max.Y - bounds.Size.Y * 0.1f, bounds.Center.Z));
                Console.WriteLine($"{Mark} basket {basket.ballItem!.ballColor} {N(low.X)} {N(high.Y)} {N(high.X - low.X)} {N(low.Y - high.Y)}");
            }
        }
    }
}
