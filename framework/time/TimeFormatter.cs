using System.Globalization;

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

    public static GetLocalizationDelegate GetLocalizationForDays = static () => "d";
    public static GetLocalizationDelegate GetLocalizationForHours = static () => "h";
    public static GetLocalizationDelegate GetLocalizationForMinutes = static () => "m";
    public static GetLocalizationDelegate GetLocalizationForSeconds = static () => "s";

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
