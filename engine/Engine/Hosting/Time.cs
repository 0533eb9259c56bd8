namespace Engine.Hosting;

/// <summary>Frame timing. Set by the loop at the start of every frame (and of every fixed step).</summary>
public static class Time
{
    internal static double TimeD, UnscaledTimeD, FixedTimeD, RealtimeD;
    internal static float Delta, UnscaledDelta;
    internal static float Scale = 1f;

    /// <summary>Largest raw frame delta accepted; longer stalls are cut so the game never leaps.</summary>
    public const float MaxDelta = 1f / 3f;

    public static float DeltaTime => Delta;
    public static float UnscaledDeltaTime => UnscaledDelta;
    public static float TimeSinceStart => (float)TimeD;
    public static double TimeAsDouble => TimeD;
    public static float UnscaledTime => (float)UnscaledTimeD;
    public static double UnscaledTimeAsDouble => UnscaledTimeD;
    public static float FixedTime => (float)FixedTimeD;
    /// <summary>Seconds since the loop began, by the host's clock (fixed steps in headless runs).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeD;
    public static double RealtimeSinceStartupAsDouble => RealtimeD;
    public static float FixedDeltaTime { get; set; } = 1f / 60f;
    public static int FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    /// <summary>Game speed; 0 pauses scaled time (and the physics step) while unscaled time runs on.</summary>
    public static float TimeScale
    {
        get => Scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            Scale = value;
        }
    }

    /// <summary>Wall-clock seam: tests pin UTC now, the game reads it here.</summary>
    public static Func<DateTime> UtcNowSource { get; set; } = static () => DateTime.UtcNow;
    public static DateTime UtcNow => UtcNowSource();
    public static DateTime LocalNow => UtcNowSource().ToLocalTime();

    internal static void Reset()
    {
        TimeD = UnscaledTimeD = FixedTimeD = RealtimeD = 0;
        Delta = UnscaledDelta = 0;
        Scale = 1f;
        FixedDeltaTime = 1f / 60f;
        FrameCount = 0;
        InFixedStep = false;
        UtcNowSource = static () => DateTime.UtcNow;
    }
}
