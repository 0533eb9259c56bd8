/*
 * Covers the crowd benchmark from its options to its figures. CrowdBench.Cases expands enemy
 * counts into runs, ChildArguments turns a run into a command line that CommandLine.Parse must
 * read back, and ResultLine and ParseResult carry the figures as one line of text. FrameTimer
 * supplies such figures: it collects frame times up to a fixed capacity and reduces them to a
 * FrameSummary. The tests use made-up clock values, so they do not depend on the speed of the
 * machine.
 */
using System.Diagnostics;
using Engine.Raylib;
using Engine.Rendering;
using Game.App;

namespace App.Tests;

public class CrowdBenchTests
{
    /// <summary>
    /// A bare --bench-crowds gives the four default counts, also when another option follows it.
    /// --flush takes "on", "off" or a triangle count: 25000 selects ByWork and sets the threshold,
    /// while the other modes leave the default threshold in place.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench-crowds" }, new[] { 10, 30, 60, 100 }, FlushMode.Auto, DrawFlush.DefaultTriangles)]
    [InlineData(new[] { "--bench-crowds", "30,100", "--flush", "off" }, new[] { 30, 100 }, FlushMode.Never, DrawFlush.DefaultTriangles)]
    [InlineData(new[] { "--bench-crowds", "--flush", "on" }, new[] { 10, 30, 60, 100 }, FlushMode.EachDraw, DrawFlush.DefaultTriangles)]
    [InlineData(new[] { "--bench-crowds", "60", "--flush", "25000" }, new[] { 60 }, FlushMode.ByWork, 25000)]
    public void Bench_counts_and_the_flush_path_parse(string[] args, int[] counts, FlushMode flush, int triangles)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(counts, o!.BenchCrowds);
        Assert.Equal((flush, triangles), (o.Flush, o.FlushTriangles));
    }

    [Fact]
    public void Each_crowd_runs_every_level_as_asked_and_medium_without_flushes_too()
    {
        const FlushMode A = FlushMode.Auto, N = FlushMode.Never, W = FlushMode.ByWork;
        // Two crowds give eight runs: levels 0, 1 and 2 in the asked mode, then level 1 again with
        // Never, all for one crowd before the next. The order matters because the lists are
        // compared item by item.
        Assert.Equal([new(10, 0, A), new(10, 1, A), new(10, 2, A), new(10, 1, N), new(100, 0, A), new(100, 1, A), new(100, 2, A), new(100, 1, N)],
            CrowdBench.Cases([10, 100]));
        Assert.Equal([new(30, 0, W, 9000), new(30, 1, W, 9000), new(30, 2, W, 9000), new(30, 1, N, 9000)], CrowdBench.Cases([30], W, 9000));
        // Asked for no flushes, no run twice.
        Assert.Equal([new(30, 0, N), new(30, 1, N), new(30, 2, N)], CrowdBench.Cases([30], N));
    }

    [Theory]
    [InlineData(FlushMode.Auto)]
    [InlineData(FlushMode.Never)]
    [InlineData(FlushMode.EachDraw)]
    [InlineData(FlushMode.ByWork)]
    public void A_run_plays_as_a_player_who_chose_its_level_and_pins_what_it_asks(FlushMode flush)
    {
        // The arguments go through the real parser, so an option renamed on one side only, or a
        // combination that Parse refuses, fails here.
        var args = CrowdBench.ChildArguments(new CrowdBench.Case(60, 2, flush, 12345), new LaunchOptions { Seed = 7 }, "/tmp/d");
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((60, 2, flush, "Room_1_1", "fight", 7, "/tmp/d"), (o!.Crowd!.Value, o.Quality!.Value, o.Flush, o.Room, o.RoomPhase, o.Seed!.Value, o.DataDir));
        // The triangle count is compared only for ByWork, the mode that is written as a number on
        // the command line.
        if (flush == FlushMode.ByWork) Assert.Equal(12345, o.FlushTriangles);
        Assert.Equal(CrowdBench.MeasuredFrames, o.Measure);
        Assert.True(o.Uncapped);
        // The game's own settings name Low, Med and High after Auto: none of them scales the resolution on its own.
        Assert.Equal([2, 3, 4], new[] { 0, 1, 2 }.Select(CrowdBench.GraphicsSettingOf));
    }

    [Fact]
    public void A_result_line_reads_back_with_the_renderer_name_whole()
    {
        var s = new FrameSummary(300, 14.25, 18.5, 30, 1.5, 0.4, 9.1, 0.7, 2.5, 120.5, 0, 0, 21, 1400, 1f);
        // The crowd asked for (30) and the enemies alive (29) differ on purpose, so swapped fields
        // would show.
        var line = CrowdBench.ResultLine(30, 29, 1, new DrawFlush(1), 41000, "llvmpipe (LLVM 15.0.6, 256 bits)", s);
        var r = CrowdBench.ParseResult("[log] " + line);
        Assert.Null(r); // only a line of its own
        r = CrowdBench.ParseResult(line)!;
        // The fields come back as text: 18.5 is written "18.50", level 1 "Medium" and the flush
        // mode "each". The renderer name has spaces and a comma in it, so neither may cut it
        // short.
        Assert.Equal(("30", "29", "Medium", "each", "14.25", "18.50", "0.40", "9.10", "0", "llvmpipe (LLVM 15.0.6, 256 bits)"),
            (r["enemies"], r["live"], r["quality"], r["flush"], r["median"], r["p95"], r["plan"], r["draw"], r["bytes"], r["renderer"]));
    }

    [Fact]
    public void The_frame_timer_takes_frames_from_start_to_start_and_stops_when_full()
    {
        var t = new FrameTimer(20);
        // Times are Stopwatch ticks, and ms is the number of ticks in a millisecond. The clock
        // starts well above zero, so a timer that ignored Begin would report a far too long first
        // frame.
        long ms = Stopwatch.Frequency / 1000, at = 1000 * ms;
        t.Begin(at);
        // Frames of 1..20 ms, then one more that no longer counts.
        for (int i = 1; i <= 21; i++)
        {
            at += i * ms;
            // The phases are update 2 ms, plan 1 ms, draw 3 ms, UI 0 and swap i ms. The frame's
            // length is not passed in; it comes from the distance between this start and the
            // previous one.
            t.Add(at, 2 * ms, ms, 3 * ms, 0, i * ms, 0.5f, drawBytes: 40);
        }
        Assert.True(t.Full);
        var s = t.Summarise(7, 70);
        // For lengths of 1 to 20 ms the median is the tenth value, 10, not the 10.5 between the
        // middle two, and P95 is the nineteenth. A counted extra frame would make the longest 21.
        Assert.Equal((20, 10.0, 19.0, 20.0), (s.Frames, Math.Round(s.Median, 3), Math.Round(s.P95, 3), Math.Round(s.Longest, 3)));
        // The mean swap is 210 / 20 = 10.5 ms; with the extra frame it would be 11.
        Assert.Equal((2.0, 1.0, 3.0, 10.5, 0.5f), (Math.Round(s.Update, 3), Math.Round(s.Plan, 3), Math.Round(s.Draw, 3), Math.Round(s.Swap, 3), s.ResolutionScale));
        Assert.Equal((7, 70, 40L), (s.DrawCalls, s.Instances, s.DrawBytesPerFrame));
        // A spike is told by its own phases, not the means: the 20 ms frame spent 20 ms in the swap.
        var l = s.LongestPhases;
        Assert.Equal((2.0, 1.0, 3.0, 0.0, 20.0), (Math.Round(l.Update, 3), Math.Round(l.Plan, 3), Math.Round(l.Draw, 3), Math.Round(l.Ui, 3), Math.Round(l.Swap, 3)));
    }

    [Fact]
    public void Timing_a_frame_allocates_nothing()
    {
        var t = new FrameTimer(1000);
        t.Begin(0);
        // One frame is added before the counter is read, which keeps first-call costs out of the
        // measurement. With the 998 in the loop that makes 999, below the capacity of 1000, so the
        // timer still records every frame.
        t.Add(10, 1, 1, 1, 1, 1, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 1000; i++) t.Add(i * 10, 1, 1, 1, 1, 1, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
