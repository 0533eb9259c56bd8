using System.Globalization;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Game.Scripts;
using Game.Scripts.Windows;

namespace Game.App;

/// <summary>
/// The window bench (<c>--bench-windows</c>): in the hub, first the hub alone, then every window the game can
/// open by id, one after another: the longest frame of its opening, then its steady frames and the bytes they
/// allocate, then it is closed. One table at the end; the run quits by itself.
/// </summary>
static class WindowBench
{
    const int SettleFrames = 120, HubFrames = 300, OpenFrames = 30, SteadySettle = 60, SteadyFrames = 120, AfterClose = 45;

    public static void Install(RaylibHost host) => DeveloperRoom.OnceShown(afterRoom: true, new Runner(host).Start);

    sealed class Runner
    {
        readonly RaylibHost _host;
        readonly Queue<WindowId> _ids = new();
        int _wait = -1;
        Action? _next;
        FrameSummary _open;
        double _openCall;

        public Runner(RaylibHost host)
        {
            _host = host;
            host.FrameStarting += Tick;
        }

        // Runs the next step at the start of the frame `frames` from now.
        void After(int frames, Action step)
        {
            _wait = frames;
            _next = step;
        }

        void Tick()
        {
            if (_wait < 0 || --_wait > 0) return;
            _wait = -1;
            var step = _next!;
            _next = null;
            step();
        }

        public void Start()
        {
            foreach (var id in Core.Windows.Opener.RegisteredIds.Order()) _ids.Enqueue(id);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Window bench: the hub at {_host.Renderer.GlRenderer}, quality {QualitySettings.Names[QualitySettings.Level]}; {Environment.ProcessorCount} processors, load {LoadAverage()}"));
            Console.WriteLine("what                         open longest   median    p95  longest   B/frame  state");
            After(SettleFrames, () => _host.TimeFrames(HubFrames, s =>
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"hub, no window",-28} {"",12} {s.Median,8:0.00} {s.P95,6:0.00} {s.Longest,8:0.00} {s.BytesPerFrame,9}"));
                NextWindow();
            }));
        }

        void NextWindow()
        {
            if (!_ids.TryDequeue(out var id))
            {
                Console.WriteLine($"Load after the bench: {LoadAverage()}");
                Application.Quit();
                return;
            }
            // Timing starts with the next frame, so the open two frames on falls inside the timed frames.
            _host.TimeFrames(OpenFrames, s =>
            {
                _open = s;
                After(SteadySettle, () => _host.TimeFrames(SteadyFrames, steady =>
                {
                    var state = Core.Windows.Opener.GetState(id);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{id,-28} {_open.Longest,12:0.00} {steady.Median,8:0.00} {steady.P95,6:0.00} {steady.Longest,8:0.00} {steady.BytesPerFrame,9}  {state}; open call {_openCall:0.0}, longest frame: {_open.LongestPhases}"));
                    Core.Windows.Manager.CloseAll();
                    After(AfterClose, NextWindow);
                }));
            });
            After(2, () =>
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                Core.Windows.Opener.OpenDefaultWindow(id);
                _openCall = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            });
        }
    }

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
