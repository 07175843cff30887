using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// A designer's account and one level of theirs on the backend double, and runs of the desktop program on a virtual
/// X server of their own at a given window shape, the game's main scene with a director of the test's beside it.
/// </summary>
public abstract class DesignerWindowRun(int levelId) : IAsyncLifetime
{
    /// <summary>The portrait phone's shape and two wide ones.</summary>
    private static readonly (int Width, int Height)[] Shapes = [(540, 960), (960, 540), (1920, 1080)];

    protected BackendDouble Backend { get; private set; } = null!;

    /// <summary>Each page at each window shape.</summary>
    protected static TheoryData<int, int, string> AtEveryShape(params string[] pages)
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (width, height) in Shapes)
            foreach (string page in pages)
                data.Add(width, height, page);
        return data;
    }

    public async Task InitializeAsync()
    {
        Settings.Override(VXPostServer.SecretSetting, BackendFixture.TestSecret);
        Backend = await BackendDouble.StartAsync(BackendFixture.TestSecret);
        var data = new DataBackend(Backend);
        new WizardBackend(data).AddAccount("dana@designers.example", "unused", 501, WizardBackend.Designer, "Dana");
        data.Levels.Add(DataBackend.Level(levelId, 0, 1, "2024-05-30 10:00:00", state: 0, creator: 501));
    }

    public async Task DisposeAsync()
    {
        Settings.Reset();
        await Backend.DisposeAsync();
    }

    /// <summary>
    /// Runs the game <paramref name="frames"/> frames in a window of the shape, the last one written to
    /// <paramref name="picturePath"/>; <paramref name="addDirector"/> adds the director once the scene is built. With
    /// <paramref name="keepXPointerOut"/> the X server's pointer does not reach the game: a director's injected pointer does.
    /// </summary>
    protected int Run(int width, int height, int frames, string picturePath, Action addDirector, bool keepXPointerOut)
    {
        // A drag past the run's end keeps the virtual display's mouse out, and the window's size, which the program
        // reads with the mouse, is then the one set here.
        var never = keepXPointerOut ? new ScriptedDrag(Vector2.Zero, Vector2.Zero, frames * 10) : null;
        using var display = new VirtualDisplay($"{width + 64}x{height + 64}x24");
        using var route = new BackendRoute(Backend);
        return DesktopApp.Run(new DesktopOptions(false, frames, picturePath, Drag: never), ProgramTests.TempFolder(), MainScene.SceneName, () =>
        {
            Raylib.SetWindowSize(width, height);
            Screen.SetSize(width, height);
            Screen.SetDpi(96);
            MainScene.Build();
            addDirector();
        });
    }
}
