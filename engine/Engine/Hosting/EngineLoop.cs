using Engine.Input;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>Everything the host sets up for a loop.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    public IInputSource? Input { get; init; }
    public IPrefsStore? Prefs { get; init; }
    public string? DataPath { get; init; }
    public string Version { get; init; } = "0.10.0";
    /// <summary>Where the shipped content is found; next to the program when not given.</summary>
    public string? ContentPath { get; init; }
    /// <summary>The store build the run stands for (tests pick a mobile one).</summary>
    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;
    /// <summary>Rethrow exceptions from callbacks and routines instead of logging them (tests).</summary>
    public bool ThrowOnCallbackError { get; init; }
    public bool LogToConsole { get; init; } = true;
}

/// <summary>
/// The frame loop shared by both hosts, and the owner of everything that lives for one run of the game: the
/// static facades (Time, InputDevices, Application, EngineLog, Prefs, SceneManager, Routines, …) read the current
/// loop, so a new loop is a clean game. One loop is current at a time.
/// </summary>
public sealed class EngineLoop
{
    static EngineLoop? _current;

    public static EngineLoop Current => _current ?? throw new InvalidOperationException("No engine loop is running; create a host first.");
    public static bool HasCurrent => _current != null;

    // A frame step as this loop runs it: the system once the loop has made it, and systems added by hand after it.
    sealed class Slot(FrameStep step)
    {
        public readonly FrameStep Step = step;
        public IFrameSystem? System;
        public readonly List<(int order, IFrameSystem system)> Extra = new();
    }

    internal readonly EngineOptions Options;
    internal readonly Clock Clock = new();
    internal readonly ComponentRegistry Registry;
    internal readonly RoutineScheduler RoutineScheduler;
    internal readonly SceneState Scenes;
    internal readonly Dictionary<string, Func<SceneObject>> Templates = new();
    readonly Dictionary<Type, object> _services = new();
    readonly Slot[] _fixedStep, _frame, _shutdown;
    double _fixedAccumulator;
    float _rawDelta;
    readonly bool _throw;

    /// <summary>Told the name of each frame step as it runs (tests record the frame with it).</summary>
    internal Action<string>? Trace;

    public EngineLoop(EngineOptions? options = null)
    {
        Options = options ??= new EngineOptions();
        _throw = options.ThrowOnCallbackError;
        _fixedStep = Slots(FrameOrder.FixedStep);
        _frame = Slots(FrameOrder.Frame);
        _shutdown = Slots(FrameOrder.Shutdown);
        _current = this;
        Random = new Rng(options.Seed);
        InputSource = options.Input ?? new ScriptedInputSource();
        SyncContext = new MainThreadContext();
        Registry = new ComponentRegistry(this);
        RoutineScheduler = new RoutineScheduler(this);
        Scenes = new SceneState(this);
        foreach (var step in FrameOrder.Frame) step.MakeAtStart?.Invoke();
    }

    static Slot[] Slots(FrameStep[] steps)
    {
        var slots = new Slot[steps.Length];
        for (int i = 0; i < steps.Length; i++) slots[i] = new Slot(steps[i]);
        return slots;
    }

    public Rng Random { get; }
    public IInputSource InputSource { get; set; }
    public MainThreadContext SyncContext { get; }
    public int FixedStepCount { get; private set; }
    /// <summary>Set when a callback threw; the window host shows it, tests assert on it.</summary>
    public Exception? LastCallbackError { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>A per-loop service, made on first use; modules keep their state here. A frame system starts running in its declared steps.</summary>
    public T GetService<T>(Func<EngineLoop, T> create) where T : class
    {
        // Locked: start-up loads content on a worker while the window opens. Callers cache what they get.
        lock (_services)
        {
            if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = create(this);
            _services[typeof(T)] = made;
            if (made is IFrameSystem system) Bind(system);
            return made;
        }
    }

    /// <summary>
    /// Makes room for that many more components with per-frame calls (what a wave's enemies make as they come), so
    /// making them in the middle of play grows none of the loop's lists.
    /// </summary>
    public void ReserveComponents(int components)
    {
        if (components > 0) Registry.Reserve(components);
    }

    public T? FindService<T>() where T : class
    {
        lock (_services) return _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    void Bind(IFrameSystem system)
    {
        var type = system.GetType();
        foreach (var slots in (Slot[][])[_fixedStep, _frame, _shutdown])
            foreach (var slot in slots)
                if (slot.Step.System == type) slot.System = system;
    }

    /// <summary>
    /// Runs a system that is not part of the engine's frame in a phase, after the engine's systems of that phase
    /// (by <paramref name="order"/>, then by when it was added).
    /// </summary>
    public void AddSystem(FramePhase phase, IFrameSystem system, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(system);
        var slot = LastSlotOf(phase) ?? throw new ArgumentOutOfRangeException(nameof(phase), phase, "No frame step runs in this phase.");
        int i = slot.Extra.Count;
        while (i > 0 && slot.Extra[i - 1].order > order) i--;
        slot.Extra.Insert(i, (order, system));
    }

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var slots in (Slot[][])[_fixedStep, _frame, _shutdown])
            foreach (var slot in slots) slot.Extra.RemoveAll(x => x.system == system);
    }

    Slot? LastSlotOf(FramePhase phase)
    {
        foreach (var slots in (Slot[][])[_fixedStep, _frame, _shutdown])
            for (int i = slots.Length - 1; i >= 0; i--)
                if (slots[i].Step.System != null && slots[i].Step.Phase == phase) return slots[i];
        return null;
    }

    void Run(Slot[] slots)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var step = slot.Step;
            if (step.Run != null)
            {
                Trace?.Invoke(step.Name);
                step.Run(this);
                continue;
            }
            if (slot.System != null)
            {
                Trace?.Invoke(step.Name);
                Tick(slot.System, step.Phase);
            }
            for (int j = 0; j < slot.Extra.Count; j++) Tick(slot.Extra[j].system, step.Phase);
        }
    }

    void Tick(IFrameSystem system, FramePhase phase)
    {
        try { system.Tick(phase); }
        catch (Exception e) { EngineLog.Exception(e, null); OnCallbackError(e); }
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

    /// <summary>Runs one frame (<see cref="FrameOrder"/>). <paramref name="rawDelta"/> is the host's measured frame time in seconds.</summary>
    public void Frame(float rawDelta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(EngineLoop));
        _current = this;
        _rawDelta = rawDelta;
        Run(_frame);
    }

    /// <summary>Clamps the raw delta (a stall, NaN or a clock going back counts as no more than <see cref="Time.MaxDelta"/> or 0) and scales it.</summary>
    internal void AdvanceClock()
    {
        var c = Clock;
        var raw = Math.Clamp(float.IsFinite(_rawDelta) ? _rawDelta : 0f, 0f, Time.MaxDelta);
        c.FrameCount++;
        c.UnscaledDelta = raw;
        c.Delta = raw * c.Scale;
        c.UnscaledTime += raw;
        c.Time += c.Delta;
        c.Realtime += raw;
    }

    /// <summary>Runs the fixed steps this frame's scaled time has made due: at most five; after a stall the rest is dropped.</summary>
    internal void RunFixedSteps()
    {
        const int MaxSteps = 5;
        var c = Clock;
        Registry.FlushRegistrations();
        _fixedAccumulator += c.Delta;
        var step = c.FixedDelta;
        if (step <= 0f) return;
        int steps = 0;
        var frameDelta = c.Delta;
        while (Due(step) && steps < MaxSteps)
        {
            _fixedAccumulator -= step;
            steps++;
            FixedStepCount++;
            c.InFixedStep = true;
            c.Delta = step;
            c.FixedTime += step;
            try { Run(_fixedStep); }
            finally
            {
                c.InFixedStep = false;
                c.Delta = frameDelta;
            }
        }
        if (steps == MaxSteps && Due(step)) _fixedAccumulator = 0;
    }

    // A hair of float error must not leave a whole step for the next frame.
    bool Due(float step) => _fixedAccumulator >= step - 1e-7;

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

    /// <summary>The application is closing: quit hooks run, every scene is torn down, storage is written (<see cref="FrameOrder.Shutdown"/>).</summary>
    public void Shutdown()
    {
        if (IsDisposed) return;
        _current = this;
        try { Run(_shutdown); }
        finally
        {
            IsDisposed = true;
            if (_current == this) _current = null;
        }
    }

    internal void RunQuitHooks()
    {
        Application.IsQuitting = true;
        Registry.ForEachApp(static c => c.OnApplicationQuit());
        Application.RaiseQuitting();
    }

    internal void TearDownScenes()
    {
        foreach (var s in Scenes.LoadedScenes.ToArray())
        {
            foreach (var r in s.Roots.ToArray()) SceneObject.DestroyImmediate(r);
        }
    }
}

/// <summary>Wraps an exception a callback threw, when the loop is set to rethrow them.</summary>
public sealed class CallbackException(Exception inner) : Exception($"A callback threw: {inner.Message}", inner);
