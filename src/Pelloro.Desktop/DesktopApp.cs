using System.Diagnostics;
using Raylib_cs;

namespace Pelloro.Desktop;

/// <summary>Runs the host: in a portrait window drawn with raylib, or headless with no window at all.</summary>
public static class DesktopApp
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    /// <summary>The run's log in the data folder, and the previous run's beside it.</summary>
    public const string LogName = "pelloro.log";
    public const string PreviousLogName = "pelloro.previous.log";

    private const float FixedFrame = 1f / 60f;

    /// <summary>Runs the game's main scene with the player's data kept in <paramref name="dataPath"/>.</summary>
    public static int Run(DesktopOptions options, string dataPath) =>
        Run(options, dataPath, MainScene.SceneName, () => MainScene.Build(options.LevelId));

    /// <summary>Runs the scene that <paramref name="buildScene"/> makes.</summary>
    public static int Run(DesktopOptions options, string dataPath, string sceneName, Action buildScene)
    {
        // The log goes to its file in the data folder; the terminal gets only what a player needs to read there.
        using var logFile = OpenLog(dataPath);
        bool showedInfo = Log.ConsoleShowsInfo;
        Log.File = logFile;
        Log.ConsoleShowsInfo = options.Verbose;
        try
        {
            using var host = new GameHost(new HostOptions { ScreenWidth = WindowWidth, ScreenHeight = WindowHeight, PersistentDataPath = dataPath });
            try
            {
                return options.Headless ? RunHeadless(host, options, sceneName, buildScene) : RunWindow(host, options, sceneName, buildScene);
            }
            finally
            {
                GameManager.instance?.localDB?.Close();
            }
        }
        finally
        {
            Log.File = null;
            Log.ConsoleShowsInfo = showedInfo;
        }
    }

    /// <summary>The run's log file, the previous run's kept beside it; none, said in one line, when it cannot be written.</summary>
    private static LogFile? OpenLog(string dataPath)
    {
        string path = Path.Combine(dataPath, LogName);
        try
        {
            return LogFile.Open(path, Path.Combine(dataPath, PreviousLogName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pelloro: cannot write the log file {path} ({e.Message}); the game runs without it.");
            return null;
        }
    }

    private static int RunHeadless(GameHost host, DesktopOptions options, string sceneName, Action buildScene)
    {
        host.AddService(new UiService());
        host.AddService(new GuiService());
        host.LoadScene(sceneName, buildScene);
        int frames = options.Frames ?? DesktopOptions.DefaultHeadlessFrames;
        var input = InputInjector.For(host);
        var clock = Stopwatch.StartNew();
        int frame = 0;
        for (; frame < frames && !AppInfo.QuitRequested; frame++)
        {
            options.Drag?.Inject(input, frame, WindowHeight);
            host.Step();
            if (frame == 0)
                SayWhenTheLevelIsMissing(options.LevelId);
        }
        Report(frame, clock.Elapsed);
        if (options.ScreenshotPath is { } path)
        {
            // Nothing is drawn headless: the capture is the blank picture of the screen's size.
            File.WriteAllBytes(path, ScreenCapture.ReadScreen().EncodeToPng());
            Console.WriteLine($"Pelloro: headless, blank screenshot written to {path}");
        }
        return 0;
    }

    private static int RunWindow(GameHost host, DesktopOptions options, string sceneName, Action buildScene)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.Frames is null)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Pelloro");
        // Escape is the game's back button; only the window's close button (or the game itself) ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Frames is null)
            Raylib.SetTargetFPS(60);
        // raylib's own warning of a missing sound device reads as a fault; one line of the game's says what it means.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool sound = Raylib.IsAudioDeviceReady();
        if (!sound)
            Log.Warning("no sound device could be opened; the game plays without sound");
        using var input = new RaylibInput(host);
        host.AddService(new UiService());
        var gui = new GuiService();
        host.AddService(gui);
        var picture = new RaylibPicture(gui.Pass.Context);
        host.AddService(picture);
        var audio = new RaylibAudio();
        host.AddService(audio);
        ScreenCapture.FrameSource = picture.ReadGameFrame;
        try
        {
            host.LoadScene(sceneName, buildScene);
            var scripted = InputInjector.For(host);
            var clock = Stopwatch.StartNew();
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !AppInfo.QuitRequested && (options.Frames is not { } limit || frame < limit))
            {
                if (options.Frames is { } last && frame == last - 1)
                {
                    picture.ScreenshotPath = options.ScreenshotPath;
                    picture.CapturePath = options.CapturePath;
                }
                // A counted run steps fixed frames, so that it draws the same picture every time.
                float dt = options.Frames is null ? Math.Clamp(Raylib.GetFrameTime(), 0.001f, 0.1f) : FixedFrame;
                // A scripted drag is the only finger of its run: the real mouse stays out of it.
                if (options.Drag is { } drag)
                    drag.Inject(scripted, frame, Raylib.GetScreenHeight());
                else
                    input.Poll();
                host.Step(dt);
                if (frame == 0)
                    SayWhenTheLevelIsMissing(options.LevelId);
                frame++;
            }
            if ((options.ScreenshotPath ?? options.CapturePath) is not null && options.Frames is null)
            {
                picture.ScreenshotPath = options.ScreenshotPath;
                picture.CapturePath = options.CapturePath;
                host.Step(FixedFrame);
            }
            if (options.Frames is not null)
                Report(frame, clock.Elapsed, picture.DrawingTime);
        }
        finally
        {
            ScreenCapture.FrameSource = null;
            picture.Dispose();
            audio.Dispose();
            if (sound)
                Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// A level the content does not hold opens as a deep link to it does: the player's own level comes up while
    /// the backend is asked for it. The run says so in one line once the scene has started.
    /// </summary>
    private static void SayWhenTheLevelIsMissing(int levelId)
    {
        // A game core whose start failed part way has no database to ask, and its own failure is logged already.
        if (levelId <= 0 || GameManager.instance is not { localDB: { } db, playerData: { } player })
            return;
        switch (db.HoldsLevel(levelId))
        {
            case true:
                return;
            case null:
                Console.Error.WriteLine($"Pelloro: level {levelId} cannot be opened: the game's content cannot be read.");
                return;
        }
        string meanwhile = VXPostServer.IsOffline ? "; the game plays offline, so it cannot be fetched" : " while the backend is asked for it";
        Console.Error.WriteLine($"Pelloro: level {levelId} is not in the content; level {player.level_id} opens instead{meanwhile}.");
    }

    private static void Report(int frames, TimeSpan elapsed, TimeSpan? drawing = null)
    {
        int n = Math.Max(1, frames);
        string drawn = drawing is { } d ? FormattableString.Invariant($" (drawing and showing {d.TotalMilliseconds / n:0.000} ms)") : "";
        Console.WriteLine(FormattableString.Invariant($"Pelloro: {frames} frames, {elapsed.TotalMilliseconds / n:0.000} ms per frame{drawn}"));
    }
}
