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
    public static bool TryWrite(TimeFormatType formatType, TimeSpan time, Span<char> destination, out int written)
    {
        // Piece by piece with the numbers' own TryFormat: an interpolated write boxes its numbers until the JIT
        // has optimised it, and a countdown calls it only once a second.
        var w = new Writer(destination);
        switch (formatType)
        {
            case TimeFormatType.Short when time.TotalHours >= 1:
                w.Clock(WholeHours(time), null, time.Minutes, time.Seconds);
                break;
            case TimeFormatType.Short when time.TotalMinutes >= 1:
                w.Number(time.Minutes); w.Text(":"); w.Number(time.Seconds, "D2");
                break;
            case TimeFormatType.Short:
                w.Number(time.Seconds);
                break;
            case TimeFormatType.HhMmSs:
                w.Clock(WholeHours(time), "D2", time.Minutes, time.Seconds);
                break;
            default:
                if (time.TotalDays >= 1) w.Units(time.Days, GetLocalizationForDays(), time.Hours, GetLocalizationForHours());
                else if (time.TotalHours >= 1) w.Units(time.Hours, GetLocalizationForHours(), time.Minutes, GetLocalizationForMinutes());
                else if (time.TotalMinutes >= 1) w.Units(time.Minutes, GetLocalizationForMinutes(), time.Seconds, GetLocalizationForSeconds());
                else { w.Number(time.Seconds); w.Text(GetLocalizationForSeconds()); }
                break;
        }
        written = w.Ok ? w.Length : 0;
        return w.Ok;
    }

    ref struct Writer(Span<char> destination)
    {
        readonly Span<char> _destination = destination;
        public int Length;
        public bool Ok = true;

        public void Number(long value, string? format = null)
        {
            if (Ok && value.TryFormat(_destination[Length..], out var n, format, Invariant)) Length += n;
            else Ok = false;
        }

        public void Text(string text)
        {
            if (Ok && text.TryCopyTo(_destination[Length..])) Length += text.Length;
            else Ok = false;
        }

        public void Clock(long hours, string? hoursFormat, int minutes, int seconds)
        {
            Number(hours, hoursFormat); Text(":"); Number(minutes, "D2"); Text(":"); Number(seconds, "D2");
        }

        public void Units(int big, string bigSuffix, int small, string smallSuffix)
        {
            Number(big); Text(bigSuffix); Text(" "); Number(small); Text(smallSuffix);
        }
    }

    static readonly Func<TimeSpan, string> LongFunc = FormatLongTime, ShortFunc = FormatShortTime, HhMmSsFunc = FormatHhMmSs;

    public static Func<TimeSpan, string> GetFormatFunc(TimeFormatType formatType) => formatType switch
    {
        TimeFormatType.Short => ShortFunc,
        TimeFormatType.HhMmSs => HhMmSsFunc,
        _ => LongFunc,
    };

    static long WholeHours(TimeSpan time) => (long)time.Days * 24 + time.Hours;
}
