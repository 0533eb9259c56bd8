using Game.Scripts.Windows.Loading;
using Vellum.Tools.Components;
using Vellum.Tools.Hud;
using Vellum.Tools.Interactive;
using Vellum.Windows;

namespace Game.Scripts.UI.Hud;

/// <summary>
/// Hides the HUD while a window is shown or anything blocks interaction, and shows it again once every window has
/// closed and no blocker remains. Windows block while they open and close, so the HUD leaves as a window starts
/// to open and returns only after the last one has gone.
/// </summary>
public sealed class HudShowHideController : BaseBehaviour
{
    /// <summary>Windows whose own state changes never hide the HUD (their blocker still does).</summary>
    public static readonly IReadOnlyList<Type> ExcludedWindows = Array.AsReadOnly(new[]
    {
        typeof(SplashScreenWindow),
        // The quest information window joins here when the quests board brings it.
    });

    public HudController hudController = null!;

    IWindowsManager? _windowsManager;
    WindowStateChangedDelegate? _onWindowStateChanged;
    Action? _onAllWindowsClosed;
    Action? _onCounterFilled;
    Action? _onCounterEmpty;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (hudController == null) throw new InvalidOperationException($"{nameof(HudShowHideController)} on '{Owner.Name}' has no HUD controller.");
        _windowsManager = Core.Windows.Manager;
        _onWindowStateChanged = OnWindowStateChanged;
        _onAllWindowsClosed = OnAllWindowsClosed;
        _onCounterFilled = OnInteractiveCounterBecameFilled;
        _onCounterEmpty = OnInteractiveCounterBecameEmpty;
        if (_windowsManager != null)
        {
            _windowsManager.WindowStateChangedEvent += _onWindowStateChanged;
            _windowsManager.AllWindowsClosedEvent += _onAllWindowsClosed;
        }
        InteractiveBlockers.Counter.BecameFilledEvent += _onCounterFilled;
        InteractiveBlockers.Counter.BecameEmptyEvent += _onCounterEmpty;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!hudController.autoShowAtAwake) ShowIfPossible();
    }

    public void ShowIfPossible()
    {
        if (_windowsManager is { HasAnyCurrentWindow: true }) return;
        if (InteractiveBlockers.Counter.Any) return;
        hudController.Show();
    }

    void OnWindowStateChanged(Type windowType, WindowState state)
    {
        // A closed window has already left the manager, so the last close never hides the HUD.
        if (_windowsManager is { HasAnyCurrentWindow: true } && !IsExcluded(windowType)) hudController.Hide();
    }

    static bool IsExcluded(Type windowType)
    {
        for (int i = 0; i < ExcludedWindows.Count; i++)
            if (ExcludedWindows[i] == windowType) return true;
        return false;
    }

    void OnAllWindowsClosed() => ShowIfPossible();

    void OnInteractiveCounterBecameFilled() => hudController.Hide();

    void OnInteractiveCounterBecameEmpty() => ShowIfPossible();

    protected override void OnDestroy()
    {
        if (_windowsManager != null)
        {
            _windowsManager.WindowStateChangedEvent -= _onWindowStateChanged;
            _windowsManager.AllWindowsClosedEvent -= _onAllWindowsClosed;
        }
        InteractiveBlockers.Counter.BecameFilledEvent -= _onCounterFilled;
        InteractiveBlockers.Counter.BecameEmptyEvent -= _onCounterEmpty;
        base.OnDestroy();
    }
}
