using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>
/// Runs the loop without a window or sound: fixed frame time, seeded randomness, scripted input and a recording
/// renderer. Tests step it by frames; waits are frame counts, never wall-clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly string? _tempDir;
    readonly SynchronizationContext? _previousContext;
    readonly bool _ownsData;

    public HeadlessHost(int seed = 1, float deltaTime = 1f / 60f, string? dataPath = null, bool persistentPrefs = false,
        bool throwOnCallbackError = true, bool logToConsole = false, int width = 1280, int height = 720,
        PlatformKind platform = PlatformKind.Desktop, IFileLayer? files = null)
    {
        DeltaTime = deltaTime;
        if (dataPath == null)
        {
            _tempDir = Path.Combine(Path.GetTempPath(), "roomfall-test-" + Guid.NewGuid().ToString("N")[..12]);
            dataPath = _tempDir;
            _ownsData = true;
        }
        // A folder that cannot be made is the data-folder check's to report, not a crash here.
        try { Directory.CreateDirectory(dataPath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        DataPath = dataPath;
        Input = new ScriptedInputSource();
        Loop = new EngineLoop(new EngineOptions
        {
            Seed = seed,
            Input = Input,
            DataPath = dataPath,
            Prefs = persistentPrefs ? new FilePrefsStore(dataPath, files) : new MemoryPrefsStore(),
            ThrowOnCallbackError = throwOnCallbackError,
            LogToConsole = logToConsole,
            Platform = platform,
        });
        Screen.Width = width;
        Screen.Height = height;
        if (files != null) DataFolder.UseFiles(files);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Loop.SyncContext);
        EngineLog.MessageLogged += (m, _, t, _) => Log.Add((t, m));
    }

    public EngineLoop Loop { get; }
    public ScriptedInputSource Input { get; }
    public RecordingRenderer Renderer { get; } = new();
    public float DeltaTime { get; set; }
    public string DataPath { get; }
    /// <summary>Every log line since the host started.</summary>
    public List<(LogType type, string message)> Log { get; } = new();
    public bool RenderEachFrame { get; set; } = true;

    /// <summary>How long a frame waits for file work still running before it goes on without it.</summary>
    public TimeSpan FileWaitLimit { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs <paramref name="frames"/> frames. Each waits first for file work in flight, so its result arrives
    /// at the same frame however slow the disk is.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (!Loop.SyncContext.WaitForOperations(FileWaitLimit))
                EngineLog.Warning($"File work was still running after {FileWaitLimit.TotalSeconds:0} s; the frame goes on without it.");
            Loop.Frame(DeltaTime);
            if (RenderEachFrame) Renderer.Render(RenderWorld.Current);
        }
    }

    /// <summary>Steps until the condition holds (checked after each frame) or the frame budget runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Loop.Shutdown();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_ownsData && _tempDir != null)
        {
            try { Directory.Delete(_tempDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
