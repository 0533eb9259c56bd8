/*
 * Checks the time formatter, the real-time ticker and the once-a-second pulse. Formatter tests
 * mostly compare plain strings and need a host only where they replace the static minute suffix,
 * since the default is back once that host is gone. Ticker and pulse tests step a HeadlessHost at
 * 60 frames a second and collect the calls. The pulse depends on the routines host, so it cannot
 * run after that object is destroyed.
 */
using Engine.Hosting;
using Vellum.Tools.Time;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Framework.Tests;

public class TimeToolsTests
{
    static TimeSpan T(int d, int h, int m, int s) => new(d, h, m, s);

    /// <summary>
    /// Shows the largest unit that is not zero and the one below it, even when that is 0, as in 1h
    /// 0m. Smaller units are cut off, not rounded: 2 days, 5 hours and 30 minutes give 2d 5h. Under
    /// a minute only the seconds remain.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, "1h 0m")]
    [InlineData(0, 0, 59, 59, "59m 59s")]
    [InlineData(1, 0, 0, 0, "1d 0h")]
    [InlineData(2, 5, 30, 0, "2d 5h")]
    [InlineData(0, 0, 3, 7, "3m 7s")]
    [InlineData(0, 0, 0, 7, "7s")]
    [InlineData(0, 0, 0, 0, "0s")]
    public void Long_format(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, TimeFormatter.FormatLongTime(T(d, h, m, s)));

    /// <summary>
    /// The leading unit is not padded and the ones after it take two digits. One day and two hours
    /// become 24 + 2 = 26 hours.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 5, "1:05")]
    [InlineData(0, 0, 0, 9, "9")]
    [InlineData(0, 5, 3, 7, "5:03:07")]
    [InlineData(1, 2, 0, 0, "26:00:00")] // days stay in the hours
    public void Short_format(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, TimeFormatter.FormatShortTime(T(d, h, m, s)));

    /// <summary>
    /// Unlike the short format, this one keeps all three fields, padded to two digits, even for 4
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 3, 7, "05:03:07")]
    [InlineData(0, 0, 0, 4, "00:00:04")]
    [InlineData(1, 2, 3, 4, "26:03:04")]
    public void Clock_format(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, TimeFormatter.FormatHhMmSs(T(d, h, m, s)));

    [Fact]
    public void A_time_written_into_characters_matches_the_string_and_one_that_does_not_fit_is_refused()
    {
        var span = T(1, 2, 3, 4);
        Span<char> buffer = stackalloc char[16];
        foreach (var type in new[] { TimeFormatType.Long, TimeFormatType.Short, TimeFormatType.HhMmSs })
        {
            Assert.True(TimeFormatter.TryWrite(type, span, buffer, out var n));
            Assert.Equal(TimeFormatter.GetFormatFunc(type)(span), buffer[..n].ToString());
        }
        // 26:03:04 needs eight characters and gets room for seven. The refusal must also report a
        // length of 0, so a caller cannot use half a text.
        Assert.False(TimeFormatter.TryWrite(TimeFormatType.HhMmSs, span, buffer[..7], out var none));
        Assert.Equal(0, none);
        using (new HeadlessHost())
        {
            // The text comes to 304 characters, so the string version must cope with suffixes of a
            // length it cannot know beforehand.
            var longSuffix = new string('m', 300);
            TimeFormatter.GetLocalizationForMinutes = () => longSuffix;
            Assert.Equal("3" + longSuffix + " 7s", TimeFormatter.FormatLongTime(T(0, 0, 3, 7)));
        }
    }

    [Fact]
    public void Replaced_suffixes_apply_at_once_and_format_types_pick_their_function()
    {
        using (new HeadlessHost())
        {
            TimeFormatter.GetLocalizationForMinutes = () => " min";
            Assert.Equal("3 min 7s", TimeFormatter.FormatLongTime(T(0, 0, 3, 7)));
        }
        var span = T(0, 0, 3, 7);
        Assert.Equal("3:07", TimeFormatter.GetFormatFunc(TimeFormatType.Short)(span));
        Assert.Equal("00:03:07", TimeFormatter.GetFormatFunc(TimeFormatType.HhMmSs)(span));
        // A value outside the enum falls back to the long format. The plain m also shows that the
        // suffix replaced above is gone.
        Assert.Equal("3m 7s", TimeFormatter.GetFormatFunc((TimeFormatType)99)(span));
    }

    [Fact]
    public void Ticker_hands_out_real_time_while_game_time_stands_still()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0f;
        var total = 0f;
        // Kept in a variable so that adding and removing refer to the same delegate.
        RealTimeTicker.TickDelegate listener = dt => total += dt;
        RealTimeTicker.AddListener(listener);
        RealTimeTicker.AddListener(listener); // twice: no effect
        host.Step(60);
        // 60 frames of 1/60 second add up to 1, give or take float rounding. A listener registered
        // twice would bring the total to 2.
        Assert.InRange(total, 0.999f, 1.001f);

        RealTimeTicker.RemoveListener(listener);
        host.Step(60);
        Assert.InRange(total, 0.999f, 1.001f);
        Assert.Empty(RealTimeTicker.TickListeners);
    }

    [Fact]
    public void Ticker_listeners_changed_during_a_tick_count_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        RealTimeTicker.TickDelegate? late = null;
        late = _ => calls.Add("late");
        // Adds the other listener in the middle of a tick. Frame 1 calls only first; frame 2 calls
        // both, which makes three calls, and adding late again there changes nothing.
        RealTimeTicker.TickDelegate first = _ => { calls.Add("first"); RealTimeTicker.AddListener(late); };
        RealTimeTicker.AddListener(first);
        host.Step();
        Assert.Equal(["first"], calls);
        host.Step();
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Pulse_runs_on_real_time_and_restarts_a_full_second_after_re_registering()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0f; // a pause window is open: timers keep counting
        var pulses = new List<int>();
        Action tick = () => pulses.Add(Time.FrameCount);
        SecondsPulse.RegisterRepeatCallback(tick);
        host.Step(150);
        Assert.Equal([60, 120], pulses);

        SecondsPulse.UnregisterRepeatCallback(tick);
        Assert.False(SecondsPulse.IsRunning);
        host.Step(30);
        // Registered again at frame 150 + 30 = 180, so the next pulse is due at 240. The half
        // second that had passed since frame 120 is not carried over.
        SecondsPulse.RegisterRepeatCallback(tick);
        host.Step(90);
        Assert.Equal([60, 120, 240], pulses);
    }

    [Fact]
    public void Pulse_does_not_start_once_the_routines_host_is_gone()
    {
        using var host = new HeadlessHost();
        Engine.Scenes.SceneObject.Destroy(VRoutines.Instance.Owner);
        host.Step();
        SecondsPulse.RegisterRepeatCallback(() => { });
        Assert.False(SecondsPulse.IsRunning);
    }
}
