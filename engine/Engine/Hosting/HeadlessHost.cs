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
        PlatformKind platform = PlatformKind.Desktop)
    {
        DeltaTime = deltaTime;
        if (dataPath == null)
        {
            _tempDir = Path.Combine(Path.GetTempPath(), "roomfall-test-" + Guid.NewGuid().ToString("N")[..12]);
            dataPath = _tempDir;
            _ownsData = true;
        }
        Directory.CreateDirectory(dataPath);
        DataPath = dataPath;
        Input = new ScriptedInputSource();
        Loop = new EngineLoop(new EngineOptions
        {
            Seed = seed,
            Input = Input,
            DataPath = dataPath,
            Prefs = persistentPrefs ? new FilePrefsStore(dataPath) : new MemoryPrefsStore(),
            ThrowOnCallbackError = throwOnCallbackError,
            LogToConsole = logToConsole,
            Platform = platform,
        });
        Screen.Width = width;
        Screen.Height = height;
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

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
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
