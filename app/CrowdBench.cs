using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;

namespace Game.App;

/// <summary>
/// The crowd bench (<c>--bench-crowds</c>): the fight of one room with N enemies at each quality level, each in a
/// fresh window of its own (multisampling is fixed when a window opens), then one table of the figures. Every level
/// runs with the flushing the driver gets by default; Medium runs a second time without flushes (the path of a
/// hardware driver), so both paths are seen on this machine's driver.
/// </summary>
static class CrowdBench
{
    public static readonly int[] DefaultCounts = [10, 30, 60, 100];
    public const string Room = "Room_1_1";
    /// <summary>Frames the fight runs after the crowd is in before timing starts (spawns, first swings, pools).</summary>
    public const int SettleFrames = 180;
    public const int MeasuredFrames = 300;
    const string ResultPrefix = "Crowd bench result: ";
    static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(8);

    /// <summary>What one run of the bench sets: the enemies, the quality level and the flush path (with its triangles when by work).</summary>
    public readonly record struct Case(int Enemies, int Quality, FlushMode Flush, int FlushTriangles = DrawFlush.DefaultTriangles);

    /// <summary>
    /// The runs, crowd by crowd: each level with the given flushing (the driver's default unless asked), then
    /// Medium without flushes, unless that is what was asked already.
    /// </summary>
    public static List<Case> Cases(IReadOnlyList<int> counts, FlushMode flush = FlushMode.Auto, int triangles = DrawFlush.DefaultTriangles)
    {
        var cases = new List<Case>();
        foreach (var n in counts)
        {
            for (int q = 0; q < QualitySettings.Names.Length; q++) cases.Add(new Case(n, q, flush, triangles));
            if (flush != FlushMode.Never) cases.Add(new Case(n, QualitySettings.DefaultLevel, FlushMode.Never, triangles));
        }
        return cases;
    }

    /// <summary>The game's own graphics setting that draws a renderer level (Low, Med, High), so the run plays as a player who chose it.</summary>
    public static int GraphicsSettingOf(int quality) => quality + 2;

    /// <summary>The arguments of one run in its own process.</summary>
    public static List<string> ChildArguments(Case c, LaunchOptions o, string dataDir)
    {
        var args = new List<string>
        {
            "--room", Room, "--room-phase", "fight", "--crowd", c.Enemies.ToString(CultureInfo.InvariantCulture),
            "--quality", QualitySettings.Names[c.Quality].ToLowerInvariant(), "--uncapped",
            "--measure", MeasuredFrames.ToString(CultureInfo.InvariantCulture),
            // A cap, so a run whose fight never fills still ends.
            "--frames", "20000",
            "--seed", (o.Seed ?? 1).ToString(CultureInfo.InvariantCulture),
            "--window", o.Width.ToString(CultureInfo.InvariantCulture) + "x" + o.Height.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataDir,
        };
        args.Add("--flush");
        args.Add(c.Flush switch
        {
            FlushMode.Never => "off",
            FlushMode.EachDraw => "on",
            FlushMode.ByWork => c.FlushTriangles.ToString(CultureInfo.InvariantCulture),
            _ => "auto",
        });
        return args;
    }

    /// <summary>The line a measured run prints for the bench to read back.</summary>
    public static string ResultLine(int enemies, int liveEnemies, int quality, DrawFlush flush, int triangles, string renderer, in FrameSummary s) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{ResultPrefix}enemies={enemies} live={liveEnemies} quality={QualitySettings.Names[quality]} flush={flush.Describe()} triangles={triangles} {s.ToLine()} renderer={renderer}");

    /// <summary>The key=value pairs of a result line (the renderer's name runs to the end of the line), or null when it is not one.</summary>
    public static Dictionary<string, string>? ParseResult(string line)
    {
        if (!line.StartsWith(ResultPrefix, StringComparison.Ordinal)) return null;
        var values = new Dictionary<string, string>();
        var rest = line[ResultPrefix.Length..];
        var renderer = rest.IndexOf(" renderer=", StringComparison.Ordinal);
        if (renderer >= 0)
        {
            values["renderer"] = rest[(renderer + " renderer=".Length)..];
            rest = rest[..renderer];
        }
        foreach (var pair in rest.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq > 0) values[pair[..eq]] = pair[(eq + 1)..];
        }
        return values;
    }

    /// <summary>Sets up a measured run: once the crowd is in and has settled, times the frames, prints them and quits.</summary>
    public static void TimeOnceFilled(RaylibHost host, int enemies, int frames)
    {
        int settle = -1;
        DeveloperRoom.CrowdFilled += () => settle = SettleFrames;
        host.FrameStarting += () =>
        {
            if (settle < 0 || --settle > 0) return;
            settle = -1;
            _marker = new WindowStartMarker(); // brackets the timed frames for the alloc-stacks listing
            host.TimeFrames(frames, summary =>
            {
                _marker = new WindowEndMarker();
                var r = host.Renderer;
                Console.WriteLine(ResultLine(enemies, Game.Scripts.Battle.BattleController.LiveEnemies.Count, QualitySettings.Level, r.Flush, r.TrianglesDrawn, r.GlRenderer, summary));
                Application.Quit();
            });
        };
    }

    static object? _marker;
    // Allocated around the timed frames: bench alloc-stacks lists what was allocated between them.
    sealed class WindowStartMarker;
    sealed class WindowEndMarker;

    /// <summary>Runs every case and prints the table; returns the exit code.</summary>
    public static int Run(LaunchOptions o)
    {
        if (!RaylibHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"Roomfall: cannot open a window: {why}");
            return RaylibHost.NoDisplayExitCode;
        }
        var counts = o.BenchCrowds ?? DefaultCounts;
        var (exe, prefix) = SelfCommand();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Crowd bench: {Room} at {o.Width}x{o.Height}, {MeasuredFrames} frames timed after {SettleFrames} of settling, each run in a fresh window; {Environment.ProcessorCount} processors, load {LoadAverage()}"));
        // The first run tells the driver's name.
        var cases = Cases(counts, o.Flush, o.FlushTriangles);
        var first = cases[0];
        var firstResult = RunOne(exe, prefix, first, o);
        Console.WriteLine($"GL renderer: {firstResult?.GetValueOrDefault("renderer") ?? "unknown"}");
        Console.WriteLine("enemies quality flush   median    p95  longest |  update   plan   draw     UI   swap |   CPU/frame  B/frame (drawing)  calls  instances triangles scale");
        PrintRow(first, firstResult);
        for (int i = 1; i < cases.Count; i++) PrintRow(cases[i], RunOne(exe, prefix, cases[i], o));
        Console.WriteLine($"Load after the bench: {LoadAverage()}");
        return 0;
    }

    static void PrintRow(Case c, Dictionary<string, string>? r)
    {
        if (r == null)
        {
            Console.WriteLine($"{c.Enemies,7} {QualitySettings.Names[c.Quality],-7} {c.Flush,-6}  (the run gave no figures; see its log)");
            return;
        }
        string V(string key) => r.GetValueOrDefault(key, "?");
        Console.WriteLine($"{V("live"),7} {V("quality"),-7} {V("flush"),-6} {V("median"),7} {V("p95"),6} {V("longest"),8} | {V("update"),7} {V("plan"),6} {V("draw"),6} {V("ui"),6} {V("swap"),6} | {V("cpu"),11} {V("bytes"),8} {"(" + V("drawbytes") + ")",9} {V("calls"),6} {V("instances"),10} {V("triangles"),9} {V("scale"),5}");
    }

    static Dictionary<string, string>? RunOne(string exe, IReadOnlyList<string> prefix, Case c, LaunchOptions o)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // The player's own choice of this level, so no dynamic resolution steps in (Auto's).
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{ \"GraphicsSettings\": " + GraphicsSettingOf(c.Quality).ToString(CultureInfo.InvariantCulture) + " }");
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in prefix) start.ArgumentList.Add(a);
            foreach (var a in ChildArguments(c, o, dataDir)) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            Dictionary<string, string>? result = null;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var reading = Task.Run(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) != null) result ??= ParseResult(line);
            });
            if (!child.WaitForExit(RunTimeout))
            {
                child.Kill(entireProcessTree: true);
                Console.WriteLine($"(the run of {c.Enemies} enemies at {QualitySettings.Names[c.Quality]} took over {RunTimeout.TotalMinutes:0} minutes and was stopped)");
            }
            reading.Wait(TimeSpan.FromSeconds(10));
            return result;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // Run as "dotnet Roomfall.dll" or as the apphost: the same again, with other arguments.
    static (string exe, List<string> prefix) SelfCommand()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var prefix = new List<string>();
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") prefix.Add(typeof(CrowdBench).Assembly.Location);
        return (exe, prefix);
    }

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
