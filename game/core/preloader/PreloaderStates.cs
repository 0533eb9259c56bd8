using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Analytics;
using Game.Scripts.Scenes;
using Game.Scripts.StateMachine;
using Game.Scripts.Windows.Loading;
using Vellum.Cloud;
using Vellum.Consent;
using Vellum.Tools.Logger;
using Vellum.Windows;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Preloader;

/// <summary>A step of the start-up sequence. No step can be skipped.</summary>
public abstract class PreloaderState : SequentialState
{
    public override bool CanSkip => false;

    /// <summary>What the step does, for the start-up log.</summary>
    public abstract string Description { get; }

    protected override void OnExit() { }
}

/// <summary>Writes how long the start-up has taken since the previous such entry.</summary>
public sealed class LogTimeState(string message) : PreloaderState
{
    readonly string _message = message;

    public string Message => _message;
    public override string Description => "log time \"" + _message + "\"";

    protected override void OnEnter()
    {
        StartupLogger.LogTime(_message);
        Exit();
    }
}

/// <summary>Opens the preloader window and waits until it is shown.</summary>
public sealed class ShowPreloaderState(Func<float> getProgressDelegate) : PreloaderState
{
    readonly Func<float> _getProgressDelegate = getProgressDelegate;
    WindowStateChangedDelegate? _onWindowStateChanged;
    IWindowsManager? _manager;

    public override string Description => "show the preloader window";

    protected override void OnEnter()
    {
        var setup = new PreloaderWindow.Setup { GetProgress = _getProgressDelegate };
        _manager = Core.Windows.Manager;
        _onWindowStateChanged ??= OnWindowStateChanged;
        _manager.WindowStateChangedEvent += _onWindowStateChanged;
        _manager.Open<PreloaderWindow, PreloaderWindow.Setup>(setup);
    }

    void OnWindowStateChanged(Type windowType, WindowState state)
    {
        if (windowType == typeof(PreloaderWindow) && state == WindowState.Opened) Exit();
    }

    protected override void OnExit()
    {
        if (_manager != null) _manager.WindowStateChangedEvent -= _onWindowStateChanged;
    }
}

/// <summary>Waits for the player's consent.</summary>
public sealed class UserConsentDialogState : PreloaderState
{
    public override string Description => "user consent";

    protected override void OnEnter() => UserConsentManager.Instance.HandleGdpr(Exit);
}

/// <summary>Runs an action and goes on.</summary>
public sealed class SimplyActionState(Action action, string description = "action") : PreloaderState
{
    readonly Action _action = action;

    public override string Description { get; } = description;

    protected override void OnEnter()
    {
        _action();
        Exit();
    }
}

/// <summary>
/// Has the cloud backend check and fix its dependencies. A failed or silent check is logged and start-up goes
/// on without the backend: a preloader that never ends helps nobody.
/// </summary>
public sealed class InitFirebaseState : PreloaderState
{
    /// <summary>Real seconds the check may take.</summary>
    public const float TimeoutSeconds = 10f;

    bool _isDone;
    RoutineHandle _timeout;

    public override string Description => "cloud backend";

    protected override void OnEnter()
    {
        _isDone = false;
        Task<DependencyStatus> check;
        try { check = FirebaseApp.CheckAndFixDependenciesAsync(); }
        catch (Exception e)
        {
            Fail(e.Message);
            return;
        }
        _timeout = VRoutines.WaitForSecondsRealtime(TimeoutSeconds, OnTimeout);
        // The answer comes back on the main thread, whatever thread the backend finishes on.
        var scheduler = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Current;
        check.ContinueWith(OnChecked, scheduler);
    }

    void OnChecked(Task<DependencyStatus> task)
    {
        if (_isDone) return;
        if (!task.IsCompletedSuccessfully)
        {
            Fail(task.Exception?.GetBaseException().Message ?? "the check was cancelled");
            return;
        }
        var status = task.Result;
        if (status != DependencyStatus.Available)
        {
            Fail(status.ToString());
            return;
        }
        _ = FirebaseApp.DefaultInstance;
        FirebaseApp.LogLevel = CloudLogLevel.Warning;
        Finish();
    }

    void OnTimeout()
    {
        if (_isDone) return;
        Log.Warning(this, string.Format("Cloud backend gave no answer in {0} s; going on without it", TimeoutSeconds));
        Finish();
    }

    void Fail(string reason)
    {
        Log.Error(this, string.Format("Could not resolve all Firebase dependencies: {0}", reason));
        Finish();
    }

    void Finish()
    {
        if (_isDone) return;
        _isDone = true;
        VRoutines.Stop(_timeout);
        Exit();
    }
}

/// <summary>Connects the crash reporter: the user id, and every later log entry (warnings and errors as non-fatal reports).</summary>
public sealed class SetupCrashlyticsState : PreloaderState
{
    // One handler, however often the step runs; it stays subscribed for the rest of the run.
    static readonly Action<string, string, LogType, object?> LogHandler = OnLogMessage;

    public override string Description => "crash reporting";

    protected override void OnEnter()
    {
        Crashlytics.SetUserId(UserId.Get());
        EngineLog.MessageLogged -= LogHandler;
        EngineLog.MessageLogged += LogHandler;
        Exit();
    }

    static void OnLogMessage(string message, string stackTrace, LogType type, object? context)
    {
        if (type == LogType.Info) Crashlytics.Log(message);
        else Crashlytics.LogException(new NonFatalLogException(message + "\n" + stackTrace));
    }

    sealed class NonFatalLogException(string message) : Exception(message);
}

/// <summary>Loads the scene "Initializer" on top of the first one, reporting its progress, and goes on one frame after it is loaded.</summary>
public sealed class LoadInitializerState(Action<float> progressCallback) : PreloaderState
{
    readonly Action<float> _progressCallback = progressCallback;

    public override string Description => "load the scene " + SceneName.Initializer;

    protected override void OnEnter() => VRoutines.Instance.StartRoutine(Load());

    IEnumerator<Wait> Load()
    {
        SceneLoadOperation? operation = SceneManager.IsRegistered(SceneName.Initializer)
            ? SceneManager.LoadSceneAsync(SceneName.Initializer, LoadMode.Additive)
            : null;
        if (operation == null)
        {
            const string error = "No async operation for loading scene " + SceneName.Initializer;
            Log.Error(this, error);
            StartupFailure.Report(error);
            yield break;
        }
        while (!operation.IsDone)
        {
            if (operation.Error != null)
            {
                // A scene that broke while building never finishes loading: say so instead of waiting for ever.
                var error = "Loading scene " + SceneName.Initializer + " failed: " + operation.Error.Message;
                Log.Error(this, error);
                StartupFailure.Report(error);
                yield break;
            }
            _progressCallback(operation.Progress);
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
        Exit();
    }
}

/// <summary>Waits for the next scene that finishes loading after the step began.</summary>
public sealed class WaitNextSceneState : PreloaderState
{
    Action<Scene, LoadMode>? _onSceneLoaded;

    public override string Description => "wait for the next scene";

    protected override void OnEnter()
    {
        _onSceneLoaded ??= OnSceneLoaded;
        SceneManager.SceneLoaded += _onSceneLoaded;
    }

    void OnSceneLoaded(Scene scene, LoadMode mode) => Exit();

    protected override void OnExit()
    {
        if (_onSceneLoaded != null) SceneManager.SceneLoaded -= _onSceneLoaded;
    }
}

/// <summary>Closes the preloader window: the last act of the start-up.</summary>
public sealed class HidePreloaderState : PreloaderState
{
    public override string Description => "hide the preloader window";

    protected override void OnEnter() => Core.Windows.Manager.Close<PreloaderWindow>();
}
