using Engine.Hosting;
using Game.Scripts.StateMachine;
using Vellum.Tools.Components;
using Vellum.Tools.Internet;
using Vellum.Tools.Logger;
using Vellum.Windows;

namespace Game.Scripts.Preloader;

/// <summary>
/// The first scene's behaviour: makes its window manager the game's, then runs the start-up sequence, from
/// showing the preloader window to closing it once the first playable scene has loaded.
/// </summary>
public sealed class Preloader : BaseBehaviour
{
    public const int StepsCount = 12;

    public WindowsManager windowsManager = null!;

    float _progress;

    /// <summary>The start-up progress the preloader window shows, 0 to 1.</summary>
    public float Progress => _progress;

    /// <summary>Raised as each step of the sequence begins, before it runs.</summary>
    public event Action<PreloaderState>? StepEnteredEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (windowsManager == null) Log.Error(this, "Windows manager is not set");
        Core.Windows.Manager = windowsManager!;
    }

    protected override void OnStart()
    {
        base.OnStart();
        Application.TargetFrameRate = 60;
        Application.VSync = false;
        var machine = new SequentialStateMachine<PreloaderState>();
        machine.StateEnterEvent += OnStepEntered;
        machine.Add(CreateStates());
        machine.Start(machine.Destroy);
    }

    internal PreloaderState[] CreateStates() =>
    [
        new LogTimeState("Start"),
        new ShowPreloaderState(() => _progress),
        new UserConsentDialogState(),
        new SimplyActionState(() => _progress = 0.1f, "progress 0.1"),
        new InitFirebaseState(),
        new SetupCrashlyticsState(),
        new SimplyActionState(InternetConnectionChecker.CheckInternet, "start the internet check"),
        new SimplyActionState(GeoIP.Init, "start the geo-location look-up"),
        new LoadInitializerState(p => _progress = p * 0.8f + 0.2f),
        new LogTimeState("Initialized"),
        new WaitNextSceneState(),
        new HidePreloaderState(),
    ];

    void OnStepEntered(PreloaderState state)
    {
        Log.Info(typeof(Preloader), string.Format("Start-up step {0} of {1}: {2}", state.Index + 1, StepsCount, state.Description));
        StepEnteredEvent?.Invoke(state);
    }
}
