using Engine.Input;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>Where a frame system runs inside <see cref="EngineLoop.Frame"/>.</summary>
public enum FramePhase
{
    /// <summary>Inside each fixed step, after the physics-step callbacks: physics and triggers.</summary>
    FixedStep,
    /// <summary>After routines: animators and other per-frame simulations.</summary>
    Animation,
    /// <summary>After animation: tweens.</summary>
    Tweens,
    /// <summary>After the after-frame callbacks: camera rigs and followers.</summary>
    AfterFrame,
    /// <summary>UI layout, pointer routing and widget callbacks.</summary>
    Ui,
    /// <summary>Audio update.</summary>
    Audio,
    /// <summary>Last, after deferred destroys and scene loads.</summary>
    EndOfFrame,
}

/// <summary>An engine module that runs at a phase of every frame.</summary>
public interface IFrameSystem
{
    void Tick(FramePhase phase);
}

/// <summary>Everything the host sets up for a loop.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    public IInputSource? Input { get; init; }
    public IPrefsStore? Prefs { get; init; }
    public string? DataPath { get; init; }
    public string Version { get; init; } = "0.10.0";
    /// <summary>Rethrow exceptions from callbacks and routines instead of logging them (tests).</summary>
    public bool ThrowOnCallbackError { get; init; }
    public bool LogToConsole { get; init; } = true;
}

/// <summary>
/// The frame loop shared by both hosts. One loop is current at a time; the static facades (Time, Input,
/// SceneManager, Routines, Prefs) read it.
/// </summary>
public sealed class EngineLoop
{
    static EngineLoop? _current;

    public static EngineLoop Current => _current ?? throw new InvalidOperationException("No engine loop is running; create a host first.");
    public static bool HasCurrent => _current != null;

    internal readonly ComponentRegistry Registry;
    internal readonly RoutineScheduler RoutineScheduler;
    internal readonly SceneState Scenes;
    internal readonly Dictionary<string, Func<SceneObject>> Templates = new();
    readonly Dictionary<Type, object> _services = new();
    readonly List<(FramePhase phase, int order, IFrameSystem system)> _systems = new();
    readonly IFrameSystem[][] _byPhase = new IFrameSystem[Enum.GetValues<FramePhase>().Length][];
    double _fixedAccumulator;
    readonly bool _throw;

    public EngineLoop(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _throw = options.ThrowOnCallbackError;
        for (int i = 0; i < _byPhase.Length; i++) _byPhase[i] = Array.Empty<IFrameSystem>();
        _current = this;
        Time.Reset();
        EngineLog.Reset(options.LogToConsole);
        Random = new Rng(options.Seed);
        InputSource = options.Input ?? new ScriptedInputSource();
        Engine.Input.InputDevices.Reset();
        Application.Reset(options.DataPath, options.Version);
        Engine.Storage.Prefs.Store = options.Prefs ?? new MemoryPrefsStore();
        SyncContext = new MainThreadContext();
        Registry = new ComponentRegistry(this);
        RoutineScheduler = new RoutineScheduler(this);
        Scenes = new SceneState(this);
    }

    public Rng Random { get; }
    public IInputSource InputSource { get; set; }
    public MainThreadContext SyncContext { get; }
    public int FixedStepCount { get; private set; }
    /// <summary>Set when a callback threw; the window host shows it, tests assert on it.</summary>
    public Exception? LastCallbackError { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>A per-loop service, made on first use; modules keep their state here.</summary>
    public T GetService<T>(Func<EngineLoop, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(FramePhase phase, IFrameSystem system, int order = 0)
    {
        _systems.Add((phase, order, system));
        var list = new List<IFrameSystem>();
        foreach (var (p, _, sys) in _systems.Where(x => x.phase == phase).OrderBy(x => x.order)) list.Add(sys);
        _byPhase[(int)phase] = list.ToArray();
    }

    public void RemoveSystem(IFrameSystem system)
    {
        _systems.RemoveAll(x => x.system == system);
        for (int i = 0; i < _byPhase.Length; i++)
            _byPhase[i] = _systems.Where(x => (int)x.phase == i).OrderBy(x => x.order).Select(x => x.system).ToArray();
    }

    void RunSystems(FramePhase phase)
    {
        var arr = _byPhase[(int)phase];
        for (int i = 0; i < arr.Length; i++)
        {
            try { arr[i].Tick(phase); }
            catch (Exception e) { EngineLog.Exception(e, null); OnCallbackError(e); }
        }
    }

    /// <summary>Calls a component hook, logging (or, in tests, rethrowing) what it throws.</summary>
    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            EngineLog.Exception(e, c);
            OnCallbackError(e);
        }
    }

    internal void OnCallbackError(Exception e)
    {
        LastCallbackError = e;
        if (_throw) throw new CallbackException(e);
    }

    /// <summary>Runs one frame. <paramref name="rawDelta"/> is the host's measured frame time in seconds.</summary>
    public void Frame(float rawDelta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(EngineLoop));
        _current = this;
        // 1. time
        var raw = Math.Clamp(float.IsFinite(rawDelta) ? rawDelta : 0f, 0f, Time.MaxDelta);
        Time.FrameCount++;
        Time.UnscaledDelta = raw;
        Time.Delta = raw * Time.Scale;
        Time.UnscaledTimeD += raw;
        Time.TimeD += Time.Delta;
        Time.RealtimeD += raw;

        // 2. input
        Engine.Input.InputDevices.BeginFrame(InputSource);

        // 3. fixed steps
        Registry.FlushRegistrations();
        _fixedAccumulator += Time.Delta;
        var step = Time.FixedDeltaTime;
        if (step > 0f)
        {
            int steps = 0;
            var frameDelta = Time.Delta;
            while (_fixedAccumulator >= step - 1e-7 && steps < 5)
            {
                _fixedAccumulator -= step;
                steps++;
                FixedStepCount++;
                Time.InFixedStep = true;
                Time.Delta = step;
                Time.FixedTimeD += step;
                Registry.RunFixedUpdate();
                RunSystems(FramePhase.FixedStep);
                RoutineScheduler.TickFixed();
                Time.InFixedStep = false;
                Time.Delta = frameDelta;
            }
            if (steps == 5 && _fixedAccumulator >= step) _fixedAccumulator = 0; // drop the rest after a stall
        }

        // 4. starts and per-frame callbacks
        SyncContext.Pump();
        Registry.FlushRegistrations();
        Registry.RunStarts();
        Registry.FlushRegistrations();
        Registry.RunUpdate();

        // 5. routines
        RoutineScheduler.Tick();

        // 6. animation and tweens
        RunSystems(FramePhase.Animation);
        RunSystems(FramePhase.Tweens);

        // 7. after-frame callbacks
        Registry.RunLateUpdate();
        RunSystems(FramePhase.AfterFrame);

        // 8–9. UI and audio
        RunSystems(FramePhase.Ui);
        RunSystems(FramePhase.Audio);

        // 10. end of frame
        RoutineScheduler.TickEndOfFrame();
        Registry.RunDestroys();
        Scenes.EndOfFrame();
        // A crash must not lose the player's settings: changes reach the file shortly after they are made.
        if (Engine.Storage.Prefs.Store is FilePrefsStore filePrefs) filePrefs.SaveIfSettled(Time.UnscaledTimeD);
        RunSystems(FramePhase.EndOfFrame);
        Engine.Input.InputDevices.EndFrame();
    }

    /// <summary>Tells every component the application paused or resumed (window minimised, focus lost on desktop).</summary>
    public void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        Registry.ForEachApp(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false));
        Application.RaisePause(paused);
    }

    public void SetFocused(bool focused)
    {
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        Registry.ForEachApp(focused ? static c => c.OnApplicationFocus(true) : static c => c.OnApplicationFocus(false));
        Application.RaiseFocus(focused);
    }

    /// <summary>The application is closing: quit hooks run, then every scene is torn down.</summary>
    public void Shutdown()
    {
        if (IsDisposed) return;
        _current = this;
        Application.IsQuitting = true;
        Registry.ForEachApp(static c => c.OnApplicationQuit());
        Application.RaiseQuitting();
        foreach (var s in Scenes.LoadedScenes.ToArray())
        {
            foreach (var r in s.Roots.ToArray()) SceneObject.DestroyImmediate(r);
        }
        // After the teardown, so what disable and destroy hooks store is kept too.
        if (Engine.Storage.Prefs.Store is FilePrefsStore { Dirty: true } prefs) prefs.Save();
        EngineLog.Close();
        IsDisposed = true;
        if (_current == this) _current = null;
    }
}

/// <summary>Wraps an exception a callback threw, when the loop is set to rethrow them.</summary>
public sealed class CallbackException(Exception inner) : Exception($"A callback threw: {inner.Message}", inner);
