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
    public List<IOverlay> Overlays { get; } = new();
    /// <summary>Called once the window and GL context exist, before the first frame (load GPU resources here).</summary>
    public event Action? WindowReady;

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
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.Msaa4xHint);
        RL.Raylib.InitWindow(_options.Width, _options.Height, "Roomfall");
        if (!RL.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Roomfall: cannot open a window: the display refused an OpenGL 3.3 context.");
            return NoDisplayExitCode;
        }
        _windowOpen = true;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60);
        _renderer.Load();
        Screen.Width = RL.Raylib.GetScreenWidth();
        Screen.Height = RL.Raylib.GetScreenHeight();
        WindowReady?.Invoke();
        int frame = 0;
        int fps = Application.TargetFrameRate;
        while (!RL.Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            frame++;
            Screen.Width = RL.Raylib.GetScreenWidth();
            Screen.Height = RL.Raylib.GetScreenHeight();
            Loop.SetFocused(RL.Raylib.IsWindowFocused());
            Loop.SetPaused(RL.Raylib.IsWindowMinimized());
            if (Application.TargetFrameRate != fps) { fps = Application.TargetFrameRate; RL.Raylib.SetTargetFPS(fps > 0 ? fps : 60); }
            // The first frames of a fresh window report odd times; a frame budget run uses the target step instead.
            var dt = _options.Frames > 0 ? 1f / 60f : RL.Raylib.GetFrameTime();
            Loop.Frame(dt);
            RL.Raylib.BeginDrawing();
            _renderer.Render(RenderWorld.Current);
            foreach (var o in Overlays) o.Draw();
            var last = _options.Frames > 0 && frame >= _options.Frames;
            if (last && _options.Screenshot != null) SaveScreenshot(_options.Screenshot);
            RL.Raylib.EndDrawing();
            if (last) break;
        }
        return 0;
    }

    static void SaveScreenshot(string path)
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
