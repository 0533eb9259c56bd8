using System.Globalization;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Windows;
using Vellum.Windows;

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
        object? _marker;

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
                After(AfterClose, () => new SceneChanges(_host, () =>
                {
                    Console.WriteLine($"Load after the bench: {LoadAverage()}");
                    Application.Quit();
                }).Start());
                return;
            }
            // Timing starts with the next frame, so the open two frames on falls inside the timed frames.
            _host.TimeFrames(OpenFrames, s =>
            {
                _open = s;
                After(SteadySettle, () =>
                {
                    _marker = new WindowStartMarker(); // brackets the steady frames for the alloc-stacks listing
                    _host.TimeFrames(SteadyFrames, steady => Steady(id, steady));
                });
            });
            After(2, () =>
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                Core.Windows.Opener.OpenDefaultWindow(id);
                _openCall = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            });
        }

        void Steady(WindowId id, FrameSummary steady)
        {
            _marker = new WindowEndMarker();
            var state = Core.Windows.Opener.GetState(id);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{id,-28} {_open.Longest,12:0.00} {steady.Median,8:0.00} {steady.P95,6:0.00} {steady.Longest,8:0.00} {steady.BytesPerFrame,9}  {state}; open call {_openCall:0.0}, longest frame: {_open.LongestPhases}"));
            Core.Windows.Manager.CloseAll();
            _marker = null;
            After(AfterClose, NextWindow);
        }
    }

    /// <summary>
    /// Hub to a room, room to room and room to the hub: from the splash showing to the next scene playable (its
    /// splash gone, input unblocked, a hero to steer in a room), with the scene's load in between.
    /// </summary>
    sealed class SceneChanges
    {
        const int SettleFrames = 60;
        readonly RaylibHost _host;
        readonly Action _done;
        readonly Queue<Action> _steps = new();
        long _splashShown, _loaded, _frameStart, _longest;
        int _splashFrame;
        string _from = "";

        public SceneChanges(RaylibHost host, Action done)
        {
            _host = host;
            _done = done;
        }

        public void Start()
        {
            var stage = Core.Balance.stages.entries.FirstOrDefault(s => s.Id == "Stage_1");
            var levels = stage?.difficulties.FirstOrDefault(d => d.difficultyId == StageDifficultyId.Normal)?.levels;
            // A new run of the stage starts in its first level's first room.
            var first = levels?.FirstOrDefault()?.entries.FirstOrDefault(r => r != null);
            var second = levels?.Skip(1).FirstOrDefault()?.entries.FirstOrDefault(r => r != null);
            if (first == null || second == null)
            {
                Console.WriteLine("Scene changes: the first stage has no two rooms to go through");
                _done();
                return;
            }
            _steps.Enqueue(() => Core.Models.Sessions.StartNewSessionAtStage(stage!, StageDifficultyId.Normal));
            _steps.Enqueue(() => Core.Models.Sessions.Current.StartRoom(second));
            _steps.Enqueue(Game.Scripts.Rooms.RoomsChanger.GotoHub);
            Console.WriteLine("scene change                 splash -> loaded   -> playable   frames  longest frame");
            var windows = Core.Windows.Manager;
            windows.WindowStateChangedEvent += (type, state) =>
            {
                if (type != typeof(Game.Scripts.Windows.Loading.SplashScreenWindow) || state != WindowState.Opened) return;
                _splashShown = System.Diagnostics.Stopwatch.GetTimestamp();
                _splashFrame = Engine.Hosting.Time.FrameCount;
            };
            Core.ScenesChanger.SceneLoadedEvent += _ => _loaded = System.Diagnostics.Stopwatch.GetTimestamp();
            Core.ScenesChanger.SceneChangeFinishedEvent += Finished;
            _host.FrameStarting += TimeFrame;
            Next();
        }

        void Next()
        {
            if (!_steps.TryDequeue(out var step))
            {
                Core.ScenesChanger.SceneChangeFinishedEvent -= Finished;
                _host.FrameStarting -= TimeFrame;
                _done();
                return;
            }
            _from = Core.ScenesChanger.LoadedSceneName;
            _splashShown = _loaded = _longest = 0;
            step();
        }

        // The longest frame from the splash showing on.
        void TimeFrame()
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (_splashShown != 0 && _frameStart != 0) _longest = Math.Max(_longest, now - _frameStart);
            _frameStart = now;
        }

        void Finished(string scene)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            bool playable = !Vellum.Tools.Interactive.InteractiveBlockers.Counter.Any
                && (scene == Game.Scripts.Scenes.SceneName.Hub || Core.Current.Room?.Player != null);
            double Ms(long from, long to) => to == 0 || _splashShown == 0 ? double.NaN : (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{_from + " -> " + scene,-28} {Ms(_splashShown, _loaded),10:0} ms {Ms(_splashShown, now),8:0} ms {Engine.Hosting.Time.FrameCount - _splashFrame,8} {Ms(0, _longest),8:0} ms{(playable ? "" : "  not playable yet")}"));
            int wait = SettleFrames;
            void Tick()
            {
                if (--wait > 0) return;
                _host.FrameStarting -= Tick;
                Next();
            }
            _host.FrameStarting += Tick;
        }
    }

    // Allocated around each window's steady frames: bench alloc-stacks lists what was allocated between them.
    sealed class WindowStartMarker;
    sealed class WindowEndMarker;

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
