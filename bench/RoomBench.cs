using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.App;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Operator;

namespace Game.Bench;

/// <summary>
/// One frame of the real game headless in the first combat room mid-fight, filled up to 30 or 100 enemies (as
/// <c>--crowd</c> fills it): their brains, navigation, skills, the battle and its manager, the room and its HUD.
/// The hero stands and takes its hits; <c>--crowd</c> spares it the blow that would fell it.
/// </summary>
[MemoryDiagnoser]
public class RoomBench
{
    HeadlessHost _host = null!;
    string _dataDir = null!;

    [Params(30, 100)]
    public int Enemies { get; set; } = 30;

    /// <summary>The game's randomness (blows, crits, dodges), fixed so that every run plays the same fight.</summary>
    public int Seed { get; set; } = 1;

    [GlobalSetup]
    public void Setup() => Boot(600);

    /// <summary>Boots into the fight as <c>--room Room_1_1 --room-phase fight --crowd N</c> does, then plays the frames of warm-up.</summary>
    void Boot(int warmFrames)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "roomfall-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_dataDir);
        _host = new HeadlessHost(seed: 1, dataPath: _dataDir) { RenderEachFrame = false };
        var error = Game.App.Program.Boot(new LaunchOptions { Headless = true, Room = "Room_1_1", RoomPhase = "fight", Crowd = Enemies, Seed = Seed }, _dataDir);
        if (error != null) throw new InvalidOperationException(error);
        var enemies = Enemies;
        if (!_host.RunUntil(() => Core.Current.Battle is { IsBattleActive: true } && BattleController.LiveEnemies.Count >= enemies, 30_000))
            throw new InvalidOperationException("the room's fight never filled up");
        for (int i = 0; i < warmFrames; i++) Frame();
    }

    // Through the host, so the boot's file writes land at the same frame every run rather than when the disk is done.
    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// <c>room [ENEMIES] [FRAMES] [SEED]</c>: the same fight in this process, for a profiler to attach to and for a quick
    /// figure: the bytes of the fight's first 60 and 1,200 frames, then the median and 95th-percentile time per frame
    /// and the bytes per frame over the frames after them.
    /// </summary>
    public static int Run(string[] args)
    {
        var bench = new RoomBench { Enemies = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100 };
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        if (args.Length > 2) bench.Seed = int.Parse(args[2], CultureInfo.InvariantCulture);
        bench.Boot(0);
        GC.KeepAlive(new WindowStartMarker());
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) bench.Frame();
        long first60 = GC.GetAllocatedBytesForCurrentThread() - start;
        GC.KeepAlive(new WindowEndMarker());
        GC.KeepAlive(new WindowStartMarker());
        long later = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 60; i < 1200; i++) bench.Frame();
        long first1200 = first60 + GC.GetAllocatedBytesForCurrentThread() - later;
        GC.KeepAlive(new WindowEndMarker());
        var times = new double[frames];
        int searches = -Searches();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bench.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        searches += Searches();
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"room bench: {bench.Enemies} enemies; first 60 frames {first60} B, first 1200 frames {first1200} B; then {frames} frames: median {times[frames / 2]:0.000} ms, p95 {times[frames * 95 / 100]:0.000} ms, {(double)bytes / frames:0.0} B per frame, {(double)searches / frames:0.0} path searches per frame, {BattleController.LiveEnemies.Count} live at the end"));
        bench.Cleanup();
        return 0;
    }

    static int Searches()
    {
        int n = 0;
        foreach (var grid in Engine.Navigation.NavMesh.Grids) n += grid.SearchCount;
        return n;
    }
}
