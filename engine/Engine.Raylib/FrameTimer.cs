using System.Diagnostics;
using System.Globalization;

namespace Engine.Raylib;

/// <summary>What a timed stretch of frames cost, phase by phase (milliseconds per frame).</summary>
public readonly record struct FrameSummary(
    int Frames, double Median, double P95, double Longest,
    double Update, double Plan, double Draw, double Ui, double Swap,
    double Cpu, long BytesPerFrame, long DrawBytesPerFrame, int DrawCalls, int Instances, float ResolutionScale)
{
    public double Fps => Median > 0 ? 1000.0 / Median : 0;

    /// <summary>The longest frame's phases: where a one-off spike went.</summary>
    public FramePhases LongestPhases { get; init; }

    /// <summary>One line of key=value pairs, for a bench that reads the figures back.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"frames={Frames} median={Median:0.00} p95={P95:0.00} longest={Longest:0.00} update={Update:0.00} plan={Plan:0.00} draw={Draw:0.00} ui={Ui:0.00} swap={Swap:0.00} cpu={Cpu:0.0} bytes={BytesPerFrame} drawbytes={DrawBytesPerFrame} calls={DrawCalls} instances={Instances} scale={ResolutionScale:0.00}");
}

/// <summary>One frame's phases in milliseconds.</summary>
public readonly record struct FramePhases(double Update, double Plan, double Draw, double Ui, double Swap)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"update {Update:0.0}, plan {Plan:0.0}, draw {Draw:0.0}, UI {Ui:0.0}, swap {Swap:0.0}");
}

/// <summary>
/// Times frames one phase at a time into arrays sized up front, so timing a frame allocates nothing. A frame is
/// the wall time from one frame's start to the next's.
/// </summary>
public sealed class FrameTimer
{
    readonly long[] _frame, _update, _plan, _draw, _ui, _swap;
    readonly float[] _scale;
    long _lastStart, _drawBytes;
    int _count;
    double _cpuAtStart;
    long _bytesAtStart;

    public FrameTimer(int frames)
    {
        if (frames < 2) throw new ArgumentOutOfRangeException(nameof(frames), frames, "a frame timer needs at least 2 frames");
        _frame = new long[frames]; _update = new long[frames]; _plan = new long[frames];
        _draw = new long[frames]; _ui = new long[frames]; _swap = new long[frames];
        _scale = new float[frames];
    }

    public int Capacity => _frame.Length;
    public int Count => _count;
    public bool Full => _count == _frame.Length;

    /// <summary>Takes the first frame's start: frames are counted from here.</summary>
    public void Begin(long start)
    {
        _lastStart = start;
        _count = 0;
        _drawBytes = 0;
        _cpuAtStart = CpuMilliseconds();
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Adds one frame, told at the start of the next: its phases in timestamp ticks, and the bytes this thread
    /// allocated drawing it (the plan, the draws and the UI: the rest is the update's).
    /// </summary>
    public void Add(long nextStart, long update, long plan, long draw, long ui, long swap, float resolutionScale, long drawBytes = 0)
    {
        if (Full) return;
        _drawBytes += drawBytes;
        int i = _count++;
        _frame[i] = nextStart - _lastStart;
        _update[i] = update; _plan[i] = plan; _draw[i] = draw; _ui[i] = ui; _swap[i] = swap;
        _scale[i] = resolutionScale;
        _lastStart = nextStart;
    }

    public FrameSummary Summarise(int drawCalls, int instances)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        double cpu = CpuMilliseconds() - _cpuAtStart;
        int n = Math.Max(1, _count);
        var sorted = new long[_count];
        Array.Copy(_frame, sorted, _count);
        Array.Sort(sorted);
        double scale = 0;
        for (int i = 0; i < _count; i++) scale += _scale[i];
        return new FrameSummary(_count,
            Ms(Percentile(sorted, 0.5)), Ms(Percentile(sorted, 0.95)), Ms(_count == 0 ? 0 : sorted[^1]),
            Mean(_update), Mean(_plan), Mean(_draw), Mean(_ui), Mean(_swap),
            cpu / n, bytes / n, _drawBytes / n, drawCalls, instances, (float)(scale / n))
        {
            LongestPhases = PhasesOf(LongestIndex()),
        };
    }

    int LongestIndex()
    {
        int at = 0;
        for (int i = 1; i < _count; i++) if (_frame[i] > _frame[at]) at = i;
        return at;
    }

    FramePhases PhasesOf(int i) => _count == 0 ? default
        : new FramePhases(Ms(_update[i]), Ms(_plan[i]), Ms(_draw[i]), Ms(_ui[i]), Ms(_swap[i]));

    /// <summary>The value at a share of the way up a sorted list (nearest rank).</summary>
    public static long Percentile(long[] sorted, double share)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    double Mean(long[] ticks)
    {
        long sum = 0;
        for (int i = 0; i < _count; i++) sum += ticks[i];
        return Ms(_count == 0 ? 0 : (double)sum / _count);
    }

    static double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double CpuMilliseconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }
}
