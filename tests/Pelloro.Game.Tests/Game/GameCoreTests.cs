/*
 * Checks rules of the game core against a headless game whose first level is already in play. The
 * star and camera box tests call static functions with plain numbers, while the others drive the
 * live camera rig, template cache or manager. Screen size and registered templates are set through
 * static members, so a test sets the size it needs before asking for a fit. BoardView turns the
 * camera's fit back into world units, and EndTheTutorialHint gives the pause tests an unpaused
 * start.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Game;

/// <summary>Rules of the game core that hold whatever the level holds: stars, the camera box and fit, the template cache, pause.</summary>
public sealed class GameCoreTests : IDisposable
{
    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Cuts up to the target earn three stars, one more earns two, anything beyond earns one. A
    /// target of 0 counts as 1, so (0, 2) gives 2 stars just as (1, 2) does.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(0, 2, 2)]
    [InlineData(0, 3, 1)]
    [InlineData(1, 0, 3)]
    [InlineData(1, 1, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(1, 5, 1)]
    [InlineData(2, 2, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(2, 4, 1)]
    public void StarsComeFromTheCutsAgainstTheThreeStarTarget(int star3, int cuts, int stars) =>
        Assert.Equal(stars, GameManager.StarsFor(cuts, star3));

    [Fact]
    public void TheCameraBoxGrowsTheLevelBoundsByTheZoom()
    {
        // The 40 by 80 level grows by 2 across and 8 upwards, half on each side: x runs 20 ± 21,
        // from -1 to 41, and y runs 50 ± 44, from 6 to 94.
        var bounds = new Bounds();
        bounds.SetMinMax(new Vector3(0, 10, 4), new Vector3(40, 90, 4));

        var box = GameManager.CameraBoundsFor(bounds, 40);

        Assert.Equal(new Vector3(20, 50, 4), box.Center);
        Assert.Equal(new Vector3(42, 88, 0), box.Size);
        Assert.Equal(-1, box.Min.X, 4);
        Assert.Equal(41, box.Max.X, 4);
        Assert.Equal(6, box.Min.Y, 4);
        Assert.Equal(94, box.Max.Y, 4);
    }

    /// <summary>
    /// At 9:16 and narrower the width stays 40 and the height follows, as in 40 * 1170 / 540 =
    /// 86.667. The wider 768 by 1024 keeps the height 71.111 and shows 71.111 * 768 / 1024 = 53.333
    /// across.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 40, 71.111f)]
    [InlineData(540, 1170, 40, 86.667f)]
    [InlineData(768, 1024, 53.333f, 71.111f)]
    public void ScreensNarrowerThanNineBySixteenShowTheFittedWidthWiderOnesItsHeight(int width, int height, float worldWidth, float worldHeight)
    {
        Screen.SetSize(width, height);
        CameraScript.instance!.UpdateCameraAspect(40, true);
        _game.Step();

        var (seenWidth, seenHeight) = BoardView();
        Assert.Equal(worldWidth, seenWidth, 1);
        Assert.Equal(worldHeight, seenHeight, 1);
    }

    [Fact]
    public void AMinimisedWindowKeepsTheLastFit()
    {
        var rig = CameraScript.instance!;
        rig.UpdateCameraAspect(40, true);
        var camera = rig.cam!.Transform.LocalPosition;
        float aspect = rig.aspect;

        Screen.SetSize(540, 0);
        rig.UpdateCameraAspect(30, true);

        Assert.Equal(camera, rig.cam.Transform.LocalPosition);
        Assert.Equal(aspect, rig.aspect);
        Assert.Contains(Log.Lines, l => l.Text.Contains("the window has no size", StringComparison.Ordinal));
        Screen.SetSize(540, 960);
        // The width of 30 asked for while the window had no height was remembered, not applied.
        // Passing 0 asks for no new width, so the view now comes out 30 wide.
        rig.UpdateCameraAspect(0, true);
        _game.Step();
        Assert.Equal(30, BoardView().Width, 1);
    }

    [Fact]
    public void ATemplateIsLoadedOnceAndAMissingOneIsAskedForAgain()
    {
        int builds = 0;
        Templates.Register("Tests/Counted", _ => builds++);
        var cache = PrefabManager.instance!;
        int cached = cache.CachedCount;

        Assert.Same(cache.getPrefab("Tests/Counted"), cache.getPrefab("Tests/Counted"));
        Assert.Equal(1, builds);
        Assert.Null(cache.getPrefab("Tests/Missing"));
        // Only the found template was cached. A remembered miss would raise the count here and
        // also hide the template registered next.
        Assert.Equal(cached + 1, cache.CachedCount);
        Templates.Register("Tests/Missing", _ => { });
        Assert.NotNull(cache.getPrefab("Tests/Missing"));
        // Unloading a path that was never loaded must leave the count alone.
        cache.unloadPrefabs(["Tests/Never"]);
        Assert.Equal(cached + 2, cache.CachedCount);
    }

    [Fact]
    public void PauseIsSentOnceAndResumeOnlyAfterAPause()
    {
        // The hint's pause has to end first, or the first PausePhysics would be a repeat and the
        // probe would hear no Pause.
        EndTheTutorialHint();
        var manager = _game.Manager;
        var probe = Probe.Under(manager.obstaclesParent!);
        manager.PausePhysics();
        manager.PausePhysics();
        manager.ResumePhysics();
        manager.ResumePhysics();

        Assert.Equal(["Pause", "Resume"], probe.Heard);
    }

    [Fact]
    public void APauseBeforeAnyLevelDoesNothing()
    {
        EndTheTutorialHint();
        var manager = _game.Manager;
        manager.obstaclesParent = null;

        manager.PausePhysics();

        Assert.False(manager.physicsPaused);
    }

    // A fresh player's first level plays its tutorial hint, which holds the level paused; opening it again ends it.
    private void EndTheTutorialHint() => _game.Open(_game.Manager.playerData.level_id);

    /// <summary>The board rectangle the camera shows at z = 4, in world units.</summary>
    private static (float Width, float Height) BoardView()
    {
        var camera = Camera.Main!;
        // ScreenToWorldPoint takes the distance from the camera as z, so this puts both screen
        // corners on the z = 4 plane. A camera at z = -60 would need 64.
        float depth = 4 - camera.Transform.Position.Z;
        var low = camera.ScreenToWorldPoint(new Vector3(0, 0, depth));
        var high = camera.ScreenToWorldPoint(new Vector3(Screen.Width, Screen.Height, depth));
        return (high.X - low.X, high.Y - low.Y);
    }
}
