namespace Engine.Hosting;

/// <summary>The clock of one loop; the loop writes it at the start of every frame and of every fixed step.</summary>
internal sealed class Clock
{
    public double Time, UnscaledTime, FixedTime, Realtime;
    public float Delta, UnscaledDelta;
    public float Scale = 1f;
    public float FixedDelta = 1f / 60f;
    public int FrameCount;
    public bool InFixedStep;
    public Func<DateTime> UtcNowSource = static () => DateTime.UtcNow;
}

/// <summary>Frame timing of the running loop.</summary>
public static class Time
{
    static Clock C => EngineLoop.Current.Clock;

    /// <summary>Largest raw frame delta accepted; longer stalls are cut so the game never leaps.</summary>
    public const float MaxDelta = 1f / 3f;

    internal static double TimeD => C.Time;
    internal static double UnscaledTimeD => C.UnscaledTime;

    public static float DeltaTime => C.Delta;
    public static float UnscaledDeltaTime => C.UnscaledDelta;
    public static float TimeSinceStart => (float)C.Time;
    public static double TimeAsDouble => C.Time;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static double UnscaledTimeAsDouble => C.UnscaledTime;
    public static float FixedTime => (float)C.FixedTime;
    /// <summary>Seconds since the loop began, by the host's clock (fixed steps in headless runs).</summary>
    public static float RealtimeSinceStartup => (float)C.Realtime;
    public static double RealtimeSinceStartupAsDouble => C.Realtime;
    public static float FixedDeltaTime { get => C.FixedDelta; set => C.FixedDelta = value; }
    public static int FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;

    /// <summary>Game speed; 0 pauses scaled time (and the physics step) while unscaled time runs on.</summary>
    public static float TimeScale
    {
        get => C.Scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            C.Scale = value;
        }
    }

    /// <summary>Wall-clock seam: tests pin UTC now, the game reads it here. Without a running loop it is the machine's clock.</summary>
    public static Func<DateTime> UtcNowSource { get => C.UtcNowSource; set => C.UtcNowSource = value ?? throw new ArgumentNullException(nameof(value)); }
    public static DateTime UtcNow => EngineLoop.HasCurrent ? C.UtcNowSource() : DateTime.UtcNow;
    public static DateTime LocalNow => UtcNow.ToLocalTime();
}
