using Engine.Hosting;
using Engine.Raylib;
using Engine.Scenes;
using Game.App.Demo;

namespace Game.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Roomfall: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        var dataDir = Path.GetFullPath(options.DataDir ?? Application.DefaultDataPath());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Roomfall: cannot use data folder '{dataDir}': {e.Message}");
            return 2;
        }
        var seed = options.Seed ?? Environment.TickCount;
        return options.Headless ? RunHeadless(options, dataDir, seed) : RunWindow(options, dataDir, seed);
    }

    static void Boot()
    {
        Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        DemoScene.Register();
        SceneManager.LoadScene(DemoScene.Name);
    }

    static int RunHeadless(LaunchOptions o, string dataDir, int seed)
    {
        using var host = new HeadlessHost(seed, dataPath: dataDir, persistentPrefs: true, throwOnCallbackError: false, logToConsole: true,
            width: o.Width, height: o.Height);
        EngineLog.OpenFile(dataDir);
        Boot();
        var frames = o.Frames > 0 ? o.Frames : 600;
        host.Step(frames);
        EngineLog.Info($"Headless run finished after {frames} frames.");
        return host.Loop.LastCallbackError == null ? 0 : 1;
    }

    static int RunWindow(LaunchOptions o, string dataDir, int seed)
    {
        if (!RaylibHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"Roomfall: cannot open a window: {why}");
            return RaylibHost.NoDisplayExitCode;
        }
        using var host = new RaylibHost(new WindowOptions
        {
            Width = o.Width, Height = o.Height, Seed = seed, DataPath = dataDir,
            Frames = o.Frames, Screenshot = o.Screenshot,
        });
        host.Overlays.Add(new UiOverlay());
        Boot();
        return host.Run();
    }
}
