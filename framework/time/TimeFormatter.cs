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
    public static string FormatLongTime(TimeSpan time)
    {
        if (time.TotalDays >= 1)
            return string.Format(Invariant, "{0}{1} {2}{3}", time.Days, GetLocalizationForDays(), time.Hours, GetLocalizationForHours());
        if (time.TotalHours >= 1)
            return string.Format(Invariant, "{0}{1} {2}{3}", time.Hours, GetLocalizationForHours(), time.Minutes, GetLocalizationForMinutes());
        if (time.TotalMinutes >= 1)
            return string.Format(Invariant, "{0}{1} {2}{3}", time.Minutes, GetLocalizationForMinutes(), time.Seconds, GetLocalizationForSeconds());
        return string.Format(Invariant, "{0}{1}", time.Seconds, GetLocalizationForSeconds());
    }

    /// <summary>"26:03:07", "5:03:07", "3:07", "7".</summary>
    public static string FormatShortTime(TimeSpan time)
    {
        if (time.TotalHours >= 1)
            return string.Format(Invariant, "{0}:{1:D2}:{2:D2}", WholeHours(time), time.Minutes, time.Seconds);
        if (time.TotalMinutes >= 1)
            return string.Format(Invariant, "{0}:{1:D2}", time.Minutes, time.Seconds);
        return time.Seconds.ToString(Invariant);
    }

    /// <summary>"05:03:07"; a span of a day or more keeps its days in the hours ("26:03:04").</summary>
    public static string FormatHhMmSs(TimeSpan time) =>
        string.Format(Invariant, "{0:D2}:{1:D2}:{2:D2}", WholeHours(time), time.Minutes, time.Seconds);

    static readonly Func<TimeSpan, string> LongFunc = FormatLongTime, ShortFunc = FormatShortTime, HhMmSsFunc = FormatHhMmSs;

    public static Func<TimeSpan, string> GetFormatFunc(TimeFormatType formatType) => formatType switch
    {
        TimeFormatType.Short => ShortFunc,
        TimeFormatType.HhMmSs => HhMmSsFunc,
        _ => LongFunc,
    };

    static long WholeHours(TimeSpan time) => (long)time.Days * 24 + time.Hours;
}
