namespace Pelloro.Engine.Hosting;

/// <summary>
/// The clocks. Game time is the sum of frame times; frame time is the frame's real length (capped at 1/3 s)
/// times <see cref="TimeScale"/>; real time is the uncapped sum of the frames' real lengths. The host
/// advances them at the start of each frame.
/// </summary>
public static class Time
{
    public const float MaxFrameTime = 1f / 3f;

    private static float _timeScale = 1f;

    /// <summary>Seconds of game time since the host started.</summary>
    public static float GameTime => (float)GameTimeExact;

    public static float FrameTime { get; internal set; }

    public static float UnscaledFrameTime { get; internal set; }

    /// <summary>Game seconds per physics step.</summary>
    public static float FixedStep => 1f / EngineInfo.PhysicsStepsPerSecond;

    /// <summary>Real seconds per physics step (the step divided by the time scale).</summary>
    public static float UnscaledFixedStep => _timeScale > 0f ? FixedStep / _timeScale : FixedStep;

    /// <summary>Seconds of real time since start-up; never goes back.</summary>
    public static float RealTime => (float)RealTimeExact;

    /// <summary>Frames begun since the host started (the first frame is 1).</summary>
    public static int FrameCount { get; internal set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = MathF.Max(0f, value);
    }

    /// <summary>The frame rate the desktop program aims for; -1 for the platform default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>When set, <see cref="Now"/> and <see cref="UtcNow"/> answer this instead of the wall clock (tests).</summary>
    public static DateTime? NowOverride { get; set; }

    public static DateTime Now => NowOverride is { } value ? (value.Kind == DateTimeKind.Utc ? value.ToLocalTime() : value) : DateTime.Now;

    /// <summary>An override of unspecified kind counts as local time.</summary>
    public static DateTime UtcNow => NowOverride is { } value ? value.ToUniversalTime() : DateTime.UtcNow;

    internal static double GameTimeExact { get; private set; }

    internal static double RealTimeExact { get; private set; }

    internal static void Reset()
    {
        GameTimeExact = 0;
        RealTimeExact = 0;
        FrameTime = 0;
        UnscaledFrameTime = 0;
        FrameCount = 0;
        _timeScale = 1f;
        TargetFrameRate = -1;
        NowOverride = null;
    }

    /// <summary>
    /// Starts a frame that lasted <paramref name="realSeconds"/>; answers the game seconds it adds. A length that is
    /// not a number of seconds at or above zero (a clock read under load can give one) counts as none: added once,
    /// a NaN or an infinity would stay in every clock, and in the physics steps that count game time, for good.
    /// </summary>
    internal static float BeginFrame(float realSeconds)
    {
        if (!(realSeconds > 0f) || !float.IsFinite(realSeconds))
            realSeconds = 0f;
        RealTimeExact += realSeconds;
        UnscaledFrameTime = MathF.Min(realSeconds, MaxFrameTime);
        FrameTime = UnscaledFrameTime * _timeScale;
        GameTimeExact += FrameTime;
        FrameCount++;
        return FrameTime;
    }
}
