using Engine.Hosting;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Preloader;
using Game.Scripts.Utils;
using Game.Scripts.Windows.Loading;
using Vellum.Tools.Interactive;
using Vellum.Tools.Scenes;
using Vellum.Windows;

namespace Game.Scripts.Scenes;

/// <summary>
/// Covers every scene change with a window: the preloader window while start-up still shows it, otherwise the
/// splash screen with the stage's picture and title. Buttons are blocked from the start of a change until its
/// cover has gone again. Tells of the loaded scene twice: when it has loaded (<see cref="SceneLoadedEvent"/>) and
/// when its cover has closed (<see cref="ScenesChanger.SceneChangeFinishedEvent"/>).
/// </summary>
public sealed class GameScenesChanger : ScenesChanger, ISceneLoadedNotifier
{
    readonly IWindowsManager _windowsManager;
    readonly WindowStateChangedDelegate _onWindowStateChanged;

    /// <summary>Takes the window manager from <see cref="Core.Windows"/>: make it after the preloader has set it.</summary>
    public GameScenesChanger()
    {
        _windowsManager = Core.Windows.Manager ?? throw new InvalidOperationException("The window manager must be set before the scenes changer is made.");
        _onWindowStateChanged = OnWindowStateChanged;
    }

    public event SceneChangeDelegate? SceneLoadedEvent;

    /// <summary>
    /// The stage of the current run, whose splash picture and title cover a change to a room; the initializer
    /// sets it to the sessions model's.
    /// </summary>
    public Func<StageBalance?>? CurrentStage { get; set; }

    protected override IEnumerator<Wait> PrepareForSceneChange()
    {
        yield return Wait.NextFrame;
    }

    protected override void OnChangeStarted()
    {
        InteractiveBlockers.Counter.Add(this);
        _windowsManager.WindowStateChangedEvent -= _onWindowStateChanged;
        _windowsManager.WindowStateChangedEvent += _onWindowStateChanged;
        if (_windowsManager.IsOpened<PreloaderWindow>())
        {
            // The preloader already covers the screen.
            base.OnChangeStarted();
            return;
        }
        _windowsManager.CloseAll();
        _windowsManager.Open<SplashScreenWindow, SplashScreenWindow.Setup>(CreateSplashSetup(LoadingSceneName));
    }

    protected override void OnChangeFinished()
    {
        SceneLoadedEvent?.Invoke(LoadingSceneName);
        _windowsManager.Close<SplashScreenWindow>();
    }

    protected override void OnChangeFailed(string sceneName, Exception error)
    {
        _windowsManager.WindowStateChangedEvent -= _onWindowStateChanged;
        InteractiveBlockers.Counter.Remove(this);
        // Under the preloader this is the start-up itself: the player is told rather than left at the loading screen.
        if (_windowsManager.IsOpened<PreloaderWindow>()) StartupFailure.Report("Loading scene " + sceneName + " failed: " + error.Message);
        else _windowsManager.Close<SplashScreenWindow>();
    }

    void OnWindowStateChanged(Type windowType, WindowState state)
    {
        if (windowType != typeof(SplashScreenWindow) && windowType != typeof(PreloaderWindow)) return;
        // The preloader fades out over a scene that is already running: the player may start as it begins to go.
        var gone = windowType == typeof(PreloaderWindow) ? WindowState.Closing : WindowState.Closed;
        if (state == gone)
        {
            _windowsManager.WindowStateChangedEvent -= _onWindowStateChanged;
            InteractiveBlockers.Counter.Remove(this);
            base.OnChangeFinished();
        }
        else if (state == WindowState.Opened) base.OnChangeStarted();
    }

    SplashScreenWindow.Setup CreateSplashSetup(string sceneName)
    {
        var setup = new SplashScreenWindow.Setup();
        if (sceneName == SceneName.Hub) return setup;
        var currentStage = CurrentStage;
        if (currentStage == null) GameHooks.ReportUnset(GameHooks.CurrentStage);
        var stage = currentStage?.Invoke();
        if (stage == null) return setup;
        if (stage.splash.Length > 0 && SpriteAtlas.Default.TryGet(stage.splash, out var sprite)) setup.BgSpriteOverride = sprite;
        setup.TitleTextOverride = stage.titleKey.GetTranslation();
        return setup;
    }
}
