using System.Diagnostics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Storage;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>Settings for the window host.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int Seed { get; init; } = Environment.TickCount;
    public string DataPath { get; init; } = Application.DefaultDataPath();
    public string Version { get; init; } = "0.10.0";
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Save the last frame here as PNG.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Draw as fast as possible and print frame times at the end (measuring, not playing).</summary>
    public bool Uncapped { get; init; }
    /// <summary>When draws go to the GL driver before the frame ends (see <see cref="RaylibRenderer.Load"/>).</summary>
    public FlushMode Flush { get; init; }
    /// <summary>The triangles between two flushes by amount of work.</summary>
    public int FlushTriangles { get; init; } = DrawFlush.DefaultTriangles;
}

/// <summary>Something drawn over the 3D scene each frame (the UI, debug overlays).</summary>
public interface IOverlay
{
    void Draw();
}

/// <summary>The desktop host: a resizable window, the lit renderer, keyboard/mouse/gamepad, optional screenshot.</summary>
public sealed class RaylibHost : IDisposable
{
    public const int NoDisplayExitCode = 3;
    readonly WindowOptions _options;
    readonly RaylibRenderer _renderer = new();
    readonly IAudioBackend _audio;
    bool _windowOpen;

    public RaylibHost(WindowOptions options)
    {
        _options = options;
        Loop = new EngineLoop(new EngineOptions
        {
            Seed = options.Seed,
            Input = new RaylibInput(),
            DataPath = options.DataPath,
            Prefs = new FilePrefsStore(options.DataPath),
            Version = options.Version,
        });
        EngineLog.OpenFile(options.DataPath);
        Application.UrlOpener = Application.OpenInBrowser;
        SynchronizationContext.SetSynchronizationContext(Loop.SyncContext);
        _audio = RaylibAudio.CreateBackend(); // silent when no sound device is ready
        AudioWorld.Current.SetBackend(_audio);
    }

    public EngineLoop Loop { get; }
    public RaylibRenderer Renderer => _renderer;
    public List<IOverlay> Overlays { get; } = new();
    /// <summary>Called once the window and GL context exist, before the first frame (load GPU resources here).</summary>
    public event Action? WindowReady;
    /// <summary>Called at the start of each frame, before the game's update: a driver schedules its input here.</summary>
    public event Action? FrameStarting;
    /// <summary>Called once a frame is drawn, before it is shown: a driver may save it here with <see cref="SaveScreenshot"/>.</summary>
    public event Action? FrameDrawn;

    FrameTimer? _timer;
    Action<FrameSummary>? _timed;
    bool _timing;

    /// <summary>Times the next <paramref name="frames"/> frames phase by phase and hands the figures over once done.</summary>
    public void TimeFrames(int frames, Action<FrameSummary> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _timer = new FrameTimer(frames);
        _timed = done;
        _timing = false;
    }

    /// <summary>True when a window can be opened here. Raylib aborts the process without a display, so ask first.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display found (DISPLAY and WAYLAND_DISPLAY are unset). Run it on a desktop, under xvfb-run, or with --headless.";
        return false;
    }

    /// <summary>Opens the window and runs until it is closed, Application.Quit() is called or the frame budget ends. Returns the exit code.</summary>
    public int Run()
    {
        if (!DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"Roomfall: cannot open a window: {why}");
            return NoDisplayExitCode;
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        NativeHeap.KeepScratchMemory();
        var flags = RL.ConfigFlags.ResizableWindow;
        // Multisampling is fixed when the context is made; a quality change applies from the next start.
        if (QualitySettings.Current.AntiAliasing >= 4) flags |= RL.ConfigFlags.Msaa4xHint;
        bool vsync = Application.VSync && !_options.Uncapped;
        if (vsync) flags |= RL.ConfigFlags.VSyncHint;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(_options.Width, _options.Height, "Roomfall");
        if (!RL.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Roomfall: cannot open a window: the display refused an OpenGL 3.3 context.");
            return NoDisplayExitCode;
        }
        _windowOpen = true;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(_options.Uncapped ? 0 : Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60);
        _renderer.Load(_options.Flush, _options.FlushTriangles);
        foreach (var o in Overlays) if (o is ICameraOverlay co) _renderer.CameraOverlays.Add(co);
        Screen.Width = RL.Raylib.GetScreenWidth();
        Screen.Height = RL.Raylib.GetScreenHeight();
        WindowReady?.Invoke();
        int frame = 0;
        int fps = Application.TargetFrameRate;
        // Sized up front: growing it would show as bytes in the frames being timed (a run with no frame budget
        // gets room for about ten minutes).
        var times = new List<double>(!_options.Uncapped ? 0 : _options.Frames > 0 ? _options.Frames + 1 : 36_000);
        double cpuAtWarmUp = 0;
        long bytesAtWarmUp = 0;
        // Where the measured frames go: the loop's update, handing the scene and the UI to GL, and the wait in the
        // swap (a software GL rasterises there).
        long updateTicks = 0, sceneTicks = 0, uiTicks = 0, swapTicks = 0;
        long lastUpdate = 0, lastPlan = 0, lastDraw = 0, lastUi = 0, lastSwap = 0, lastDrawBytes = 0;
        while (!RL.Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            frame++;
            Screen.Width = RL.Raylib.GetScreenWidth();
            Screen.Height = RL.Raylib.GetScreenHeight();
            Loop.SetFocused(RL.Raylib.IsWindowFocused());
            Loop.SetPaused(RL.Raylib.IsWindowMinimized());
            if (Application.TargetFrameRate != fps && !_options.Uncapped) { fps = Application.TargetFrameRate; RL.Raylib.SetTargetFPS(fps > 0 ? fps : 60); }
            if (Application.VSync != vsync && !_options.Uncapped)
            {
                vsync = Application.VSync;
                if (vsync) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint); else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
            }
            // The first frames of a fresh window report odd times; a frame budget run uses the target step instead.
            var dt = _options.Frames > 0 ? 1f / 60f : RL.Raylib.GetFrameTime();
            FrameStarting?.Invoke();
            long t0 = Stopwatch.GetTimestamp();
            if (_timer != null) TakeFrameTime(t0, lastUpdate, lastPlan, lastDraw, lastUi, lastSwap, lastDrawBytes);
            Loop.Frame(dt);
            RL.Raylib.BeginDrawing();
            long t1 = Stopwatch.GetTimestamp(), drawBytes = GC.GetAllocatedBytesForCurrentThread();
            _renderer.Render(RenderWorld.Current);
            long t2 = Stopwatch.GetTimestamp();
            foreach (var o in Overlays) o.Draw();
            lastDrawBytes = GC.GetAllocatedBytesForCurrentThread() - drawBytes;
            FrameDrawn?.Invoke();
            var last = _options.Frames > 0 && frame >= _options.Frames;
            if (last && _options.Screenshot != null) SaveScreenshot(_options.Screenshot);
            long t3 = Stopwatch.GetTimestamp();
            RL.Raylib.EndDrawing();
            long t4 = Stopwatch.GetTimestamp();
            lastUpdate = t1 - t0; lastPlan = _renderer.LastPlanTicks; lastDraw = t2 - t1 - lastPlan; lastUi = t3 - t2; lastSwap = t4 - t3;
            if (_options.Uncapped)
            {
                if (times.Count > FrameTimesWarmUp)
                {
                    updateTicks += t1 - t0; sceneTicks += t2 - t1; uiTicks += t3 - t2; swapTicks += t4 - t3;
                }
                times.Add(RL.Raylib.GetTime());
                if (times.Count == FrameTimesWarmUp + 1)
                {
                    cpuAtWarmUp = CpuMilliseconds();
                    bytesAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                }
            }
            if (last) break;
        }
        if (_options.Uncapped)
        {
            ReportFrameTimes(times, CpuMilliseconds() - cpuAtWarmUp, GC.GetAllocatedBytesForCurrentThread() - bytesAtWarmUp);
            int measured = Math.Max(1, times.Count - FrameTimesWarmUp - 1);
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / measured;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Frame phases: update {Ms(updateTicks):0.00} ms, scene {Ms(sceneTicks):0.00} ms, UI {Ms(uiTicks):0.00} ms, swap {Ms(swapTicks):0.00} ms; {_renderer.DrawCalls} draw calls, {_renderer.InstancesDrawn} instances in the last frame"));
        }
        return 0;
    }

    void TakeFrameTime(long start, long update, long plan, long draw, long ui, long swap, long drawBytes)
    {
        var timer = _timer!;
        if (!_timing) { timer.Begin(start); _timing = true; return; }
        timer.Add(start, update, plan, draw, ui, swap, RenderWorld.Current.ResolutionScale, drawBytes);
        if (!timer.Full) return;
        var done = _timed!;
        _timer = null;
        _timed = null;
        done(timer.Summarise(_renderer.DrawCalls, _renderer.InstancesDrawn));
    }

    // Skip the first frames: shaders, atlases and the first scene load are start-up, not drawing.
    const int FrameTimesWarmUp = 30;

    static double CpuMilliseconds()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    static void ReportFrameTimes(List<double> stamps, double cpuMs, long bytes)
    {
        const int warmUp = FrameTimesWarmUp;
        if (stamps.Count < warmUp + 10) { Console.WriteLine("Frame times: too few frames to measure (needs 40 or more)."); return; }
        var d = new List<double>(stamps.Count);
        for (int i = warmUp + 1; i < stamps.Count; i++) d.Add((stamps[i] - stamps[i - 1]) * 1000.0);
        d.Sort();
        double mean = 0;
        foreach (var x in d) mean += x;
        mean /= d.Count;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Frame times over {d.Count} frames: median {d[d.Count / 2]:0.00} ms, mean {mean:0.00} ms ({1000.0 / mean:0.0} FPS), 95th percentile {d[(int)(d.Count * 0.95)]:0.00} ms, longest {d[^1]:0.00} ms; CPU of all threads {cpuMs / d.Count:0.00} ms per frame; {bytes / d.Count} B allocated per frame"));
    }

    /// <summary>Saves the frame drawn so far as PNG; call it between drawing and showing the frame.</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.Raylib.LoadImageFromScreen();
        RL.Raylib.ExportImage(image, full);
        var colours = CountColours(image);
        RL.Raylib.UnloadImage(image);
        // The colour count lets scripts tell a drawn scene from a blank window without an image tool.
        Console.WriteLine($"Screenshot saved to {full} ({colours} colours)");
    }

    static unsafe int CountColours(RL.Image image)
    {
        var pixels = RL.Raylib.LoadImageColors(image);
        var seen = new HashSet<int>();
        var n = image.Width * image.Height;
        for (int i = 0; i < n; i++)
        {
            var c = pixels[i];
            seen.Add(c.R | c.G << 8 | c.B << 16);
        }
        RL.Raylib.UnloadImageColors(pixels);
        return seen.Count;
    }

    public void Dispose()
    {
        Loop.Shutdown();
        _audio.Dispose(); // after the loop: tearing the scenes down still stops voices
        if (_windowOpen)
        {
            _renderer.Dispose();
            RL.Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
