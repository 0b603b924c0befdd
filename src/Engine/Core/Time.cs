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
    /// <summary>Scaled seconds since start.</summary>
    public static float Now => EngineHost.Current.Clock.Time;
    public static float UnscaledNow => EngineHost.Current.Clock.UnscaledTime;
    public static float TimeSinceLevelLoad => EngineHost.Current.Clock.Time - EngineHost.Current.Clock.LevelLoadTime;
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
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float LevelLoadTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal float fixedAccumulator;
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime => frameUnscaled;
}
