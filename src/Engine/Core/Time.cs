namespace Engine;

/// <summary>Frame clock of the running engine.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame (the fixed step inside fixed-step calls).</summary>
    public static float DeltaTime => EngineHost.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => EngineHost.Current.Clock.UnscaledDeltaTime;
    public static float TimeScale
    {
        get => EngineHost.Current.Clock.TimeScale;
        set => EngineHost.Current.Clock.TimeScale = value < 0 ? 0 : value;
    }
    /// <summary>Scaled seconds since start (kept in double precision; this is its nearest float).</summary>
    public static float Now => (float)EngineHost.Current.Clock.TimeDouble;
    public static float UnscaledNow => (float)EngineHost.Current.Clock.UnscaledTimeDouble;
    /// <summary>Scaled seconds since the active scene was loaded, taken from the double-precision clock.</summary>
    public static float TimeSinceLevelLoad => (float)TimeSinceLevelLoadDouble;
    /// <summary>Scaled seconds since start, exact however long the run: for times kept and compared later.</summary>
    public static double NowDouble => EngineHost.Current.Clock.TimeDouble;
    public static double UnscaledNowDouble => EngineHost.Current.Clock.UnscaledTimeDouble;
    public static double TimeSinceLevelLoadDouble => EngineHost.Current.Clock.TimeDouble - EngineHost.Current.Clock.LevelLoadTimeDouble;
    public static float FixedDeltaTime
    {
        get => EngineHost.Current.Clock.FixedDeltaTime;
        set => EngineHost.Current.Clock.FixedDeltaTime = value;
    }
    public static int FrameCount => EngineHost.Current.Clock.FrameCount;
    public static bool InFixedStep => EngineHost.Current.Clock.InFixedStep;
}

/// <summary>Per-engine clock state.</summary>
public sealed class Clock
{
    internal float frameDelta, frameUnscaled;
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game sees; longer gaps are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Most fixed steps run in one frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    // A float sum of frame times stops growing past 2^19 s (a frame no longer moves it) and runs
    // fast well before; the sums are doubles, the float views are for callers that want floats.
    public double TimeDouble { get; internal set; }
    public double UnscaledTimeDouble { get; internal set; }
    public double LevelLoadTimeDouble { get; internal set; }
    public float Time => (float)TimeDouble;
    public float UnscaledTime => (float)UnscaledTimeDouble;
    public float LevelLoadTime => (float)LevelLoadTimeDouble;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal float fixedAccumulator;
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime => frameUnscaled;
}
