using System.Collections.Concurrent;

namespace Pelloro.Engine.Hosting;

/// <summary>
/// Runs the game's frame loop, headless or under the desktop program. Creating a host makes it
/// <see cref="Current"/> with a fresh scene and clocks; disposing it destroys the scene. Each
/// <see cref="Step(float)"/> runs one frame in this order: 0 input; 1 work posted from other threads;
/// 2 fixed physics steps (pending starts, components' step handlers, services' steps); 3 pending starts,
/// per-frame handlers; 4 routines and scheduled calls; 5 pending starts, late handlers; 6 draw;
/// 7 end-of-frame routines and services; 8 deferred destroys. Handlers that throw are logged and the frame goes on.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static volatile GameHost? _current;

    private readonly List<IHostService> _services = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Dictionary<string, Action> _scenes = new(StringComparer.Ordinal);
    private double _accumulator;
    private bool _inFrame;
    private (string Name, Action Build)? _pendingScene;
    private bool _disposed;

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        _current?.Dispose();
        World = new SceneWorld();
        Time.Reset();
        AppInfo.Configure(Options);
        CreatePersistentDataFolder(Options.PersistentDataPath);
        Preferences.Reload();
        _current = this;
    }

    /// <summary>The running host, or null.</summary>
    public static GameHost? Current => _current;

    public HostOptions Options { get; }

    /// <summary>The name of the scene last loaded ("" before any).</summary>
    public string SceneName { get; private set; } = "";

    public bool IsAppPaused { get; private set; }

    internal SceneWorld World { get; }

    /// <summary>Hooks an engine service into the frame; services run in the order added.</summary>
    public void AddService(IHostService service)
    {
        if (!_services.Contains(service))
            _services.Add(service);
    }

    /// <summary>The first service of that type, or null.</summary>
    public T? GetService<T>() where T : class
    {
        foreach (var service in _services)
            if (service is T match)
                return match;
        return null;
    }

    /// <summary>Runs one frame of the options' frame time.</summary>
    public void Step() => Step(Options.FrameTime);

    /// <summary>Runs one frame that lasted <paramref name="frameSeconds"/> of real time.</summary>
    public void Step(float frameSeconds)
    {
        if (_disposed || _inFrame)
            return;
        _inFrame = true;
        try
        {
            RunFrame(frameSeconds);
        }
        finally
        {
            _inFrame = false;
        }
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            BuildScene(scene.Name, scene.Build);
        }
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (checked before each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            Step();
        }
        return done();
    }

    /// <summary>Runs <paramref name="action"/> in phase 1 of the next frame; safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Sends the app-background (true) or app-return (false) handler to every active component that has one.</summary>
    public void SetAppPaused(bool paused)
    {
        if (IsAppPaused == paused)
            return;
        IsAppPaused = paused;
        World.SendAppPause(paused);
    }

    public void RegisterScene(string name, Action build) => _scenes[name] = build;

    /// <summary>Loads a registered scene (see <see cref="LoadScene(string, Action)"/>).</summary>
    public void LoadScene(string name)
    {
        if (_scenes.TryGetValue(name, out var build))
            LoadScene(name, build);
        else
            Log.Error($"Scene \"{name}\" is not registered");
    }

    /// <summary>
    /// Replaces the scene: everything not kept across loads is destroyed, <paramref name="build"/> makes the
    /// new scene whole, then its objects are created and enabled in scene order; starts run before its first
    /// frame. Asked for during a frame, the load happens when the frame ends.
    /// </summary>
    public void LoadScene(string name, Action build)
    {
        _scenes[name] = build;
        if (_inFrame)
            _pendingScene = (name, build);
        else
            BuildScene(name, build);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        World.DestroyEverything();
        World.ClearRoutines();
        foreach (var service in _services)
        {
            try
            {
                service.OnHostDisposed();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _services.Clear();
        if (_current == this)
            _current = null;
        if (Options.HasMadeUpFolder)
            RemoveMadeUpFolder(Options.PersistentDataPath);
    }

    private static void RemoveMadeUpFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Could not remove the temporary data folder " + path + ": " + e.Message);
        }
    }

    private void RunFrame(float frameSeconds)
    {
        float gameSeconds = Time.BeginFrame(frameSeconds);

        for (int i = 0; i < _services.Count; i++)
            Guard(_services[i], static s => s.OnInput());

        int posted = _posted.Count;
        for (int i = 0; i < posted && _posted.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        _accumulator += gameSeconds;
        double step = Time.FixedStep;
        int steps = 0;
        while (_accumulator + 1e-5 >= step && steps < Options.MaxPhysicsStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            World.RunPendingStarts();
            World.VisitPhysicsStep();
            for (int i = 0; i < _services.Count; i++)
            {
                try
                {
                    _services[i].OnPhysicsStep(Time.FixedStep);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        if (_accumulator >= step)
            _accumulator = 0;

        World.RunPendingStarts();
        World.VisitFrame();

        World.RunRoutinesAndScheduled();

        World.RunPendingStarts();
        World.VisitLateFrame();

        for (int i = 0; i < _services.Count; i++)
            Guard(_services[i], static s => s.OnDraw());

        World.RunEndOfFrame();
        for (int i = 0; i < _services.Count; i++)
            Guard(_services[i], static s => s.OnEndOfFrame());

        World.RunDestroys();
    }

    private void BuildScene(string name, Action build)
    {
        World.DestroyAllExceptKept();
        SceneName = name;
        World.BeginBatch();
        try
        {
            build();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            World.EndBatch(null);
        }
    }

    // On a fresh machine nothing has made the folder yet, and whatever installs files there first
    // (the databases, the preferences) must find it.
    private static void CreatePersistentDataFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not create the persistent data folder " + path + ": " + e.Message);
        }
    }

    private static void Guard(IHostService service, Action<IHostService> phase)
    {
        try
        {
            phase(service);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
