/*
 * Compares the engine's drawing with raw Raylib on identical cubes, for each count both still and
 * turning. Each case builds the same layout for both sides, has MeasurePair alternate their frames
 * in one window, then times the engine's frame plan and loop apart from drawing. The engine's
 * cubes are destroyed before the next case, while the camera, the sun and the materials stay for
 * the whole run. Place, the camera constants and the palette feed both sides, so a change there
 * keeps the comparison even.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using EColor = Engine.Rendering.Color;

namespace Game.Bench;

/// <summary>
/// Draws N lit cubes through the engine and the same cubes through raw Raylib (instanced, culled on the CPU, one
/// call per colour), in one window, and prints the time per frame of each and their ratio. Run it under a
/// display: <c>xvfb-run -a dotnet run -c Release --project bench -- render</c>.
/// </summary>
public static class RenderBench
{
    static readonly int[] Counts = { 100, 500, 2000 };
    static readonly EColor[] Palette = { new(0.8f, 0.35f, 0.3f), new(0.3f, 0.6f, 0.85f), new(0.4f, 0.75f, 0.4f), new(0.85f, 0.75f, 0.35f) };

    public static int Run(string[] args)
    {
        int frames = 240;
        // Stops one short of the end so that a value always follows the flag. Only plain digits
        // above zero count: "--frames -5" leaves 240.
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0) frames = f;
        if (!RaylibHost.DisplayAvailable(out var why)) { Console.Error.WriteLine("render bench: " + why); return 3; }

        using var host = new HeadlessHost(width: 1280, height: 720) { RenderEachFrame = false };
        QualitySettings.SetLevel(0); // no shadow map: raw Raylib has none either
        BenchWindow.Open(1280, 720, "Roomfall render bench");
        var renderer = new RaylibRenderer();
        renderer.Load();
        var raw = new ReferenceCubes(Palette, CameraPosition, CameraTarget, 60f, SunRotation, 1280f / 720f);

        Console.WriteLine($"Render bench, 1280x720, {frames} frames each after 60 of warm-up; engine and raw frames alternate in runs of {Block},");
        Console.WriteLine("so both see the same load on a shared machine. Wall: median ms per frame. CPU: process CPU ms per frame (all threads).");
        Console.WriteLine("cubes  motion   engine      raw    ratio  |  CPU engine     raw    ratio  | calls  (frame plan, engine loop)");
        foreach (var n in Counts)
            foreach (var moving in new[] { false, true })
            {
                var cubes = BuildEngineScene(n);
                // Arguments are evaluated left to right, so RawPlaces has filled yaws by the time
                // it is passed as the second one.
                raw.Build(RawPlaces(n, out var yaws), yaws);
                // The host doesn't render on its own here, so the engine's side steps the loop and
                // then renders explicitly; presenting is left to MeasurePair for both.
                var (engine, rawTimes) = MeasurePair(frames,
                    t => { if (moving) MoveEngine(cubes, t); host.Step(); renderer.Render(RenderWorld.Current); },
                    t => { if (moving) raw.Move(t); raw.Draw(); });
                var calls = renderer.DrawCalls;
                // Averages 100 builds of the frame plan alone, with nothing drawn; the loop below
                // gets the same treatment, including the cubes' motion when they move.
                var plan = Stopwatch.StartNew();
                for (int k = 0; k < 100; k++) renderer.Frame.Build(RenderWorld.Current);
                var planMs = plan.Elapsed.TotalMilliseconds / 100;
                var step = Stopwatch.StartNew();
                for (int k = 0; k < 100; k++) { if (moving) MoveEngine(cubes, k / 60f); host.Step(); }
                var stepMs = step.Elapsed.TotalMilliseconds / 100;
                // The step after the destroy calls runs a frame before the next case is built, so
                // that the old cubes don't burden it.
                foreach (var c in cubes) SceneObject.Destroy(c.Owner);
                host.Step();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{n,5}  {(moving ? "moving" : "static"),-6}  {engine.wall,7:0.00}  {rawTimes.wall,7:0.00}   {engine.wall / rawTimes.wall,5:0.00}x |  {engine.cpu,10:0.00} {rawTimes.cpu,7:0.00}   {engine.cpu / rawTimes.cpu,5:0.00}x | {calls,5}  plan {planMs:0.00} ms, loop {stepMs:0.00} ms"));
            }
        // Both drawers are released while the window they draw in is still open.
        raw.Dispose();
        renderer.Dispose();
        BenchWindow.Close();
        return 0;
    }

    /// <summary>
    /// Frames one side runs before the other takes over. CPU time is read once per block, so this
    /// is also the unit in which it is counted.
    /// </summary>
    const int Block = 8;

    /// <summary>Runs a and b in alternating blocks of frames; returns each one's median wall time and mean CPU time per frame.</summary>
    static ((double wall, double cpu) a, (double wall, double cpu) b) MeasurePair(int frames, Action<float> a, Action<float> b)
    {
        // Index 0 is a and index 1 is b throughout. Each side has its own tick count, so both play
        // the same motion from time 0 at 1/60 s per frame.
        var wall = new[] { new double[frames], new double[frames] };
        var cpu = new double[2];
        var done = new int[2];
        var cpuFrames = new int[2];
        var ticks = new int[2];
        var sw = new Stopwatch();
        var self = Process.GetCurrentProcess();
        // Shared by both sides: blocks of 8 use up 60 frames in the eighth round, after its fourth
        // frame.
        int warm = 60;
        for (int round = 0; done[0] < frames || done[1] < frames; round++)
        {
            int which = round & 1;
            var run = which == 0 ? a : b;
            self.Refresh();
            var cpuStart = self.TotalProcessorTime;
            int counted = 0;
            for (int k = 0; k < Block; k++)
            {
                int i = done[which];
                sw.Restart();
                run(ticks[which]++ / 60f);
                BenchWindow.Present();
                if (warm > 0) { warm--; continue; }
                // A side that has all its samples keeps running in its turns until the other is
                // done, but its extra frames are not stored, which would overrun the array.
                if (i < frames) { wall[which][i] = sw.Elapsed.TotalMilliseconds; done[which]++; counted++; }
            }
            self.Refresh();
            // The CPU reading covers the whole block, so a block with warm-up or surplus frames is
            // left out. With 240 frames, b's first and last blocks count only 4 each, and its mean
            // rests on 232.
            if (counted == Block) { cpu[which] += (self.TotalProcessorTime - cpuStart).TotalMilliseconds; cpuFrames[which] += Block; }
        }
        return ((Median(wall[0]), cpu[0] / Math.Max(1, cpuFrames[0])), (Median(wall[1]), cpu[1] / Math.Max(1, cpuFrames[1])));
    }

    /// <summary>
    /// Sorts the caller's array in place; for an even count it takes the upper middle, index 120 of
    /// 240.
    /// </summary>
    static double Median(double[] times)
    {
        Array.Sort(times);
        return times[times.Length / 2];
    }

    // The cubes stand on a grid in front of the camera, a quarter of them behind it (culled).
    static Vector3 Place(int i, int n, out float yaw)
    {
        // Three quarters of the cubes share a square grid 30 wide. For 100 cubes, the root of 75
        // rounds up to 9 a side, about 3.33 apart.
        int side = (int)MathF.Ceiling(MathF.Sqrt(n * 0.75f));
        yaw = i * 37f % 360f;
        if (i % 4 == 3) return new Vector3((i % 20) - 10f, 0.5f, -25f - (i % 7)); // behind the camera
        // Closes the holes left by the cubes sent behind the camera: i of 0, 1, 2, 4, 5 become k
        // of 0, 1, 2, 3, 4.
        int k = i - i / 4;
        float spacing = 30f / side;
        // k / side is a whole-number division giving the row. With 9 a side, k = 10 is column 1 of
        // row 1: x about -11.67, z about 7.33.
        return new Vector3((k % side - side * 0.5f) * spacing, 0.5f, 4f + k / side * spacing);
    }

    static readonly Vector3 CameraPosition = new(0, 14f, -12f), CameraTarget = new(0, 0, 14f);
    static readonly Quaternion SunRotation = MathX.Euler(50f, -30f, 0f);

    static Vector3[] RawPlaces(int n, out float[] yaws)
    {
        var places = new Vector3[n];
        yaws = new float[n];
        for (int i = 0; i < n; i++) places[i] = Place(i, n, out yaws[i]);
        return places;
    }

    static List<MeshRenderer> BuildEngineScene(int n)
    {
        var world = RenderWorld.Current;
        world.FogDensity = 0.01f;
        // True only for the first case; later ones find the camera already there and reuse it with
        // the sun.
        if (world.Cameras.Count == 0)
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = CameraPosition;
            cam.Transform.LookAt(CameraTarget);
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Transform.Rotation = SunRotation;
        }
        var list = new List<MeshRenderer>(n);
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("Cube");
            o.Transform.Position = Place(i, n, out var yaw);
            o.Transform.Rotation = MathX.Euler(0, yaw, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Material = Materials[i % Palette.Length];
            list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// Static fields initialise in the order written, so this must stay below Palette. Cubes of one
    /// colour share one material.
    /// </summary>
    static readonly Material[] Materials = Array.ConvertAll(Palette, c => new Material(c));

    static void MoveEngine(List<MeshRenderer> cubes, float t)
    {
        // Starts from the yaw that Place gives, at t = 0, and turns 90 degrees a second.
        for (int i = 0; i < cubes.Count; i++) cubes[i].Transform.Rotation = MathX.Euler(0, i * 37f + t * 90f, 0);
    }
}
