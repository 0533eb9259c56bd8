using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Input;
using Game.App;
using Game.Scripts;
using Game.Scripts.Battle;
using GameTestSupport;

namespace Game.Bench;

/// <summary>
/// The whole game played headless from a fresh profile by the whole-game player: the intro, the first stage, the
/// hub spent in between, the map and the runs after it until the second stage falls (or three runs after the
/// first win). One op is one such game. <c>whole-game</c> plays it once outside BenchmarkDotNet and also reports
/// the longest frame and the bytes per frame in steady state in a room's fight, the hub and an open window.
/// </summary>
[MemoryDiagnoser]
public class WholeGameBench
{
    const int LaterRuns = 3;
    const int MaxFrames = 400_000;

    [Benchmark]
    public int WholeGame() => Play(1, probe: false, out _).Frames;

    /// <summary>A play host that times each frame the player runs and, once per kind of screen, holds still to weigh it.</summary>
    sealed class MeasuredHost(HeadlessHost host, bool probe) : IPlayHost
    {
        readonly Stopwatch _clock = new();
        public ScriptedInputSource Input => host.Input;
        public float DeltaTime => host.DeltaTime;
        public double LongestMs;
        public string LongestWhere = "";
        public readonly Dictionary<string, long> SteadyBytes = new(StringComparer.Ordinal);
        int _frames;

        public void Step()
        {
            _clock.Restart();
            host.Step();
            var ms = _clock.Elapsed.TotalMilliseconds;
            // The first frames of a scene load its content: a loading frame, counted apart.
            if (++_frames > 60 && ms > LongestMs && Core.ScenesChanger is { IsSceneLoading: false })
            {
                LongestMs = ms;
                LongestWhere = Kind() ?? WholeGamePlayer.Screen();
            }
            if (probe && Kind() is { } kind && !SteadyBytes.ContainsKey(kind)) SteadyBytes[kind] = Weigh();
        }

        /// <summary>The screens weighed: a fight in a room, the hub with nothing over it, a window open over the hub.</summary>
        static string? Kind()
        {
            if (Core.ScenesChanger is not { IsSceneLoading: false }) return null;
            var windows = Core.Windows.Manager;
            if (WholeGamePlayer.InHub())
            {
                if (!windows.HasAnyCurrentWindow) return "hub";
                return windows.IsOpened<Game.Scripts.Windows.Equipment.EquipmentWindow>() ? "hub, equipment window open" : null;
            }
            if (windows.HasAnyCurrentWindow || Core.Models.Sessions.IsIntro) return null;
            return Core.Current.Battle is { IsBattleActive: true } && BattleController.LiveEnemies.Count >= 2 ? "room, fight" : null;
        }

        /// <summary>Lets the game run untouched (no input) and returns the fewest bytes a frame allocated over a few stretches.</summary>
        long Weigh()
        {
            host.Step(30);
            const int frames = 120;
            return TestSupport.AllocationProbe.MinOver(() => host.Step(frames), 3) / frames;
        }
    }

    public sealed record Figures(int Frames, double Seconds, long AllocatedBytes, double LongestFrameMs, string LongestFrameWhere,
        IReadOnlyDictionary<string, long> SteadyBytesPerFrame, string Play);

    static WholeGamePlayer Play(int seed, bool probe, out Figures figures)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-wholebench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(seed: seed, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            var allocated = GC.GetTotalAllocatedBytes(true);
            var clock = Stopwatch.StartNew();
            var error = Game.App.Program.Boot(new LaunchOptions { Headless = true }, dataDir);
            if (error != null) throw new InvalidOperationException(error);
            var measured = new MeasuredHost(host, probe);
            var player = new WholeGamePlayer(measured, seed);
            if (!player.PlayUntil(() => player.IsGameDone(LaterRuns), MaxFrames))
                throw new InvalidOperationException((player.Failure ?? "out of frames: " + WholeGamePlayer.Screen()) + "\n" + player);
            clock.Stop();
            figures = new Figures(player.Frames, clock.Elapsed.TotalSeconds, GC.GetTotalAllocatedBytes(true) - allocated,
                measured.LongestMs, measured.LongestWhere, measured.SteadyBytes,
                player + string.Concat(player.Hub.Stats.Journal.Select(line => "\n  " + line)));
            return player;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary><c>whole-game [--seed N] [--runs N]</c>: plays the game N times (after one warm-up) and prints the figures.</summary>
    public static int Run(string[] args)
    {
        int seed = 1, runs = 3;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"whole-game: unknown option {args[i]} (known: --seed N, --runs N)");
                return 2;
            }
        }
        Play(seed, probe: false, out _); // warm-up: the JIT and the content caches
        var times = new List<double>();
        Figures? last = null;
        for (int i = 0; i < runs; i++)
        {
            Play(seed, probe: false, out var f);
            times.Add(f.Seconds);
            last = f;
            Console.WriteLine(FormattableString.Invariant($"game {i + 1}: {f.Seconds:0.00} s, {f.Frames} frames, {f.AllocatedBytes / 1048576.0:0.0} MB allocated, longest frame {f.LongestFrameMs:0.0} ms ({f.LongestFrameWhere})"));
        }
        Play(seed, probe: true, out var probed);
        times.Sort();
        Console.WriteLine(FormattableString.Invariant($"whole game, seed {seed}: median {times[times.Count / 2]:0.00} s over {runs}, {last!.AllocatedBytes / (double)last.Frames:0} B per frame on average"));
        foreach (var (kind, bytes) in probed.SteadyBytesPerFrame) Console.WriteLine($"steady state, {kind}: {bytes} B per frame");
        Console.WriteLine(last.Play);
        return 0;
    }
}
