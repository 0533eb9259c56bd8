using System.Globalization;
using Engine.Hosting;

namespace Vellum.Tools.Time;

public enum TimeFormatType
{
    Long = 0,
    Short = 1,
    HhMmSs = 2,
}

/// <summary>
/// Texts of time spans for timers and counters. The unit suffixes are replaceable (the game puts localised
/// ones in); they are asked at each call. Spans of a day or more show their full hours in the clock formats.
/// </summary>
public static class TimeFormatter
{
    public delegate string GetLocalizationDelegate();

    sealed class Suffixes
    {
        public GetLocalizationDelegate Days = static () => "d";
        public GetLocalizationDelegate Hours = static () => "h";
        public GetLocalizationDelegate Minutes = static () => "m";
        public GetLocalizationDelegate Seconds = static () => "s";
    }

    // Each run starts with the plain suffixes until the game puts its own in; without a loop the plain ones apply.
    static readonly LoopLocal<Suffixes> Local = new(static _ => new Suffixes());
    static readonly Suffixes Plain = new();
    static Suffixes Read => EngineLoop.HasCurrent ? Local.Value : Plain;

    public static GetLocalizationDelegate GetLocalizationForDays { get => Read.Days; set => Local.Value.Days = value ?? throw new ArgumentNullException(nameof(value)); }
    public static GetLocalizationDelegate GetLocalizationForHours { get => Read.Hours; set => Local.Value.Hours = value ?? throw new ArgumentNullException(nameof(value)); }
    public static GetLocalizationDelegate GetLocalizationForMinutes { get => Read.Minutes; set => Local.Value.Minutes = value ?? throw new ArgumentNullException(nameof(value)); }
    public static GetLocalizationDelegate GetLocalizationForSeconds { get => Read.Seconds; set => Local.Value.Seconds = value ?? throw new ArgumentNullException(nameof(value)); }

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The two largest units present: "2d 5h", "5h 0m", "3m 7s", "7s".</summary>
    public static string FormatLongTime(TimeSpan time) => Format(TimeFormatType.Long, time);

    /// <summary>"26:03:07", "5:03:07", "3:07", "7".</summary>
    public static string FormatShortTime(TimeSpan time) => Format(TimeFormatType.Short, time);

    /// <summary>"05:03:07"; a span of a day or more keeps its days in the hours ("26:03:04").</summary>
    public static string FormatHhMmSs(TimeSpan time) => Format(TimeFormatType.HhMmSs, time);

    static string Format(TimeFormatType formatType, TimeSpan time)
    {
        Span<char> buffer = stackalloc char[64];
        if (TryWrite(formatType, time, buffer, out var written)) return new string(buffer[..written]);
        // Long localised suffixes.
        for (var heap = new char[256]; ; heap = new char[heap.Length * 2])
            if (TryWrite(formatType, time, heap, out written)) return new string(heap, 0, written);
    }

    /// <summary>
    /// Writes the time in the format into <paramref name="destination"/>: the same text as the Format methods,
    /// without making a string. False when it does not fit.
    /// </summary>
    public static bool TryWrite(TimeFormatType formatType, TimeSpan time, Span<char> destination, out int written) =>
        formatType switch
        {
            TimeFormatType.Short => time.TotalHours >= 1
                ? destination.TryWrite(Invariant, $"{WholeHours(time)}:{time.Minutes:D2}:{time.Seconds:D2}", out written)
                : time.TotalMinutes >= 1
                    ? destination.TryWrite(Invariant, $"{time.Minutes}:{time.Seconds:D2}", out written)
                    : destination.TryWrite(Invariant, $"{time.Seconds}", out written),
            TimeFormatType.HhMmSs => destination.TryWrite(Invariant, $"{WholeHours(time):D2}:{time.Minutes:D2}:{time.Seconds:D2}", out written),
            _ => time.TotalDays >= 1
                ? destination.TryWrite(Invariant, $"{time.Days}{GetLocalizationForDays()} {time.Hours}{GetLocalizationForHours()}", out written)
                : time.TotalHours >= 1
                    ? destination.TryWrite(Invariant, $"{time.Hours}{GetLocalizationForHours()} {time.Minutes}{GetLocalizationForMinutes()}", out written)
                    : time.TotalMinutes >= 1
                        ? destination.TryWrite(Invariant, $"{time.Minutes}{GetLocalizationForMinutes()} {time.Seconds}{GetLocalizationForSeconds()}", out written)
                        : destination.TryWrite(Invariant, $"{time.Seconds}{GetLocalizationForSeconds()}", out written),
        };

    static readonly Func<TimeSpan, string> LongFunc = FormatLongTime, ShortFunc = FormatShortTime, HhMmSsFunc = FormatHhMmSs;

    public static Func<TimeSpan, string> GetFormatFunc(TimeFormatType formatType) => formatType switch
    {
        TimeFormatType.Short => ShortFunc,
        TimeFormatType.HhMmSs => HhMmSsFunc,
        _ => LongFunc,
    };

    static long WholeHours(TimeSpan time) => (long)time.Days * 24 + time.Hours;
}
