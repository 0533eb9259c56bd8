/*
 * Shows and hides animated HUD panels, one at a time or as a group under a controller.
 * HudController collects the managed panels below it when created, passes its Show and Hide on to
 * them with shared timings, and listens to their IsActiveChangedEvent to work out whether the
 * whole group is active. A panel records the requested state at once, but becomes active and
 * interactable only when the subclass's show animation calls back. Panel and controller both
 * ignore a request for the state they are already in.
 */
using System.Numerics;
using Engine.UI;
using Vellum.Tools.Components;

namespace Vellum.Tools.Hud;

public enum HudState { Unknown = 0, Hidden = 1, Shown = 2 }

public enum HudDirection { Up = 0, Right = 1, Down = 2, Left = 3, UpLeft = 4, UpRight = 5, DownLeft = 6, DownRight = 7 }

/// <summary>
/// Y grows upwards, so Down gives (0, -1). Up, and a number outside the enum, reach the default arm
/// and give (0, 1).
/// </summary>
public static class HudDirectionExtensions
{
    /// <summary>A unit step for slide animations; diagonals are not normalised.</summary>
    public static Vector2 ToVector(this HudDirection direction) => direction switch
    {
        HudDirection.Right => new Vector2(1, 0),
        HudDirection.Down => new Vector2(0, -1),
        HudDirection.Left => new Vector2(-1, 0),
        HudDirection.UpLeft => new Vector2(-1, 1),
        HudDirection.UpRight => new Vector2(1, 1),
        HudDirection.DownLeft => new Vector2(-1, -1),
        HudDirection.DownRight => new Vector2(1, -1),
        _ => new Vector2(0, 1),
    };
}

/// <summary>
/// A HUD panel that is shown or hidden with an animation of its subclass. It takes input only once fully shown,
/// and reports <see cref="IsActive"/>: true when a show has finished, false as soon as a hide starts.
/// </summary>
public abstract class BaseHudElement : BaseBehaviour
{
    public const float DefaultShowDuration = 0.5f;
    public const float DefaultHideDuration = 0.3f;

    public event Action? ShownEvent;
    public event Action? HiddenEvent;
    public event Action<bool>? IsActiveChangedEvent;

    /// <summary>
    /// HudController reads this only while collecting panels in OnCreate, so a later change neither
    /// attaches nor detaches the panel.
    /// </summary>
    public bool managedByController = true;

    /// <summary>
    /// The last requested state, set before an animation starts, while _isActive follows the
    /// finished show. Unknown matches neither request, so the first Show or Hide gets through.
    /// </summary>
    HudState _currentState = HudState.Unknown;
    /// <summary>
    /// Timings of the last accepted Show, kept so that OnStart can play a show requested before the
    /// panel was able to animate.
    /// </summary>
    float _showDuration;
    float _showDelay;
    bool _isActive;
    Action? _onShown;
    Action? _onHidden;

    public bool ManagedByController => managedByController;
    public bool IsActive => _isActive;
    public HudState CurrentState => _currentState;
    /// <summary>
    /// Null until OnCreate has run, as is CanvasGroup.
    /// </summary>
    public RectTransform RectTransform { get; private set; } = null!;
    public CanvasGroup CanvasGroup { get; private set; } = null!;

    protected abstract void Init();
    protected abstract void ImmediateHide();
    /// <summary>
    /// Implementations must call completeCallback when the animation ends. Without that call the
    /// panel never becomes interactable or active, and ShownEvent is not raised.
    /// </summary>
    protected abstract void AnimateShow(float duration, float delay, Action completeCallback);
    protected abstract void AnimateHide(float duration, float delay, Action completeCallback);

    protected override void OnCreate()
    {
        base.OnCreate();
        RectTransform = Transform as RectTransform
            ?? throw new InvalidOperationException($"HUD element '{Owner.Name}' needs a UI object.");
        CanvasGroup = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        // Input stays off until OnShown turns it on.
        CanvasGroup.Interactable = false;
        // Completion steps made once, so showing and hiding allocate nothing.
        _onShown = OnShown;
        _onHidden = OnHidden;
        // Init comes after RectTransform and CanvasGroup are set, so subclasses can use both
        // there, and before ImmediateHide, which may need what Init prepared. _currentState is
        // left alone, so a Show made earlier is still waiting for OnStart.
        Init();
        ImmediateHide();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (_currentState == HudState.Shown) AnimateShow(_showDuration, _showDelay, _onShown!);
    }

    public void Show(float duration, float delay)
    {
        if (_currentState == HudState.Shown) return;
        _currentState = HudState.Shown;
        _showDuration = duration;
        _showDelay = delay;
        // Before OnCreate there is no callback, and an inactive owner does not animate; in both
        // cases only the state and timings are recorded.
        if (Owner.ActiveInHierarchy && _onShown != null) AnimateShow(duration, delay, _onShown);
    }

    public void Hide(float duration, float delay)
    {
        if (_currentState == HudState.Hidden) return;
        _currentState = HudState.Hidden;
        // Cleared before the early return below, so IsActive also drops for a panel that cannot
        // animate. Listeners hear of it when the hide starts, not when it ends.
        SetActive(false);
        // The _onHidden check also protects the next line, because CanvasGroup does not exist
        // before OnCreate. HiddenEvent is not raised on this path.
        if (!Owner.ActiveInHierarchy || _onHidden == null) return;
        CanvasGroup.Interactable = false;
        AnimateHide(duration, delay, _onHidden);
    }

    void OnShown()
    {
        CanvasGroup.Interactable = true;
        SetActive(true);
        ShownEvent?.Invoke();
    }

    void OnHidden() => HiddenEvent?.Invoke();

    void SetActive(bool value)
    {
        // Only real changes are announced: hiding a panel whose show never finished raises no
        // IsActiveChangedEvent.
        if (_isActive == value) return;
        _isActive = value;
        IsActiveChangedEvent?.Invoke(value);
    }
}

public interface IHudController
{
    float ShowDuration { get; }
    float HideDuration { get; }
    void Show();
    void Hide();
}

/// <summary>Shows and hides every managed HUD element below it with common timings, and tells when all are active.</summary>
public class HudController : BaseBehaviour, IHudController
{
    public sealed class AnimationTiming
    {
        public float duration;
        public float delay;
    }

    public event Action<bool>? IsAllElementsActiveChangedEvent;

    public bool autoShowAtAwake;
    public AnimationTiming showTiming = new() { duration = BaseHudElement.DefaultShowDuration };
    public AnimationTiming hideTiming = new() { duration = BaseHudElement.DefaultHideDuration };

    readonly List<BaseHudElement> _hudElements = new();
    HudState _currentState = HudState.Unknown;
    bool _isAllElementsActive;
    Action<bool>? _onElementActiveChanged;

    public bool IsAllElementsActive => _isAllElementsActive;
    public HudState CurrentState => _currentState;
    public IReadOnlyList<BaseHudElement> Elements => _hudElements;

    /// <summary>
    /// Time from the call to the end of the animation: a delay of 0.2 and a duration of 0.5 give
    /// 0.7.
    /// </summary>
    public float ShowDuration => showTiming.delay + showTiming.duration;
    public float HideDuration => hideTiming.delay + hideTiming.duration;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onElementActiveChanged = OnElementActiveChanged;
        var found = new List<BaseHudElement>();
        // Inactive panels are collected too, so they are already subscribed if they are enabled
        // later.
        Owner.GetComponentsInChildren(found, includeInactive: true);
        foreach (var element in found)
        {
            if (!element.ManagedByController) continue;
            _hudElements.Add(element);
            element.IsActiveChangedEvent += _onElementActiveChanged;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        // An explicit Show or Hide made before the start wins over autoShowAtAwake.
        if (_currentState == HudState.Unknown && autoShowAtAwake) Show();
    }

    public void Show()
    {
        if (_currentState == HudState.Shown) return;
        _currentState = HudState.Shown;
        for (int i = 0; i < _hudElements.Count; i++) _hudElements[i].Show(showTiming.duration, showTiming.delay);
    }

    public void Hide()
    {
        if (_currentState == HudState.Hidden) return;
        _currentState = HudState.Hidden;
        for (int i = 0; i < _hudElements.Count; i++)
        {
            var e = _hudElements[i];
            if (e.Owner.ActiveInHierarchy) e.Hide(hideTiming.duration, hideTiming.delay);
        }
    }

    /// <summary>
    /// Takes the panel whatever its ManagedByController says, and uses the default durations
    /// without delay instead of showTiming and hideTiming.
    /// </summary>
    public void AddElement(BaseHudElement hudElement)
    {
        ArgumentNullException.ThrowIfNull(hudElement);
        _hudElements.Add(hudElement);
        hudElement.IsActiveChangedEvent += _onElementActiveChanged;
        if (_isAllElementsActive) hudElement.Show(BaseHudElement.DefaultShowDuration, 0f);
        else hudElement.Hide(BaseHudElement.DefaultHideDuration, 0f);
    }

    void OnElementActiveChanged(bool isActive)
    {
        // A panel turning active cannot alter a group that is already active, nor one turning
        // inactive a group that is already not, so the scan is skipped.
        if (isActive == _isAllElementsActive) return;
        var all = true;
        for (int i = 0; i < _hudElements.Count; i++)
        {
            var e = _hudElements[i];
            // Panels inactive in the hierarchy do not count. With three active panels, the first
            // two to finish leave all false and the third makes it true, raising the event once;
            // the first to hide then raises it with false.
            if (e.Owner.ActiveInHierarchy) all &= e.IsActive;
        }
        // Still needed after the scan: a panel hidden while its object is inactive reports false
        // but is not counted, so the group may remain active.
        if (all == _isAllElementsActive) return;
        _isAllElementsActive = all;
        IsAllElementsActiveChangedEvent?.Invoke(all);
    }

    protected override void OnDestroy()
    {
        // Panels can outlive the controller, and their events would otherwise keep calling it and
        // keep it in memory.
        for (int i = 0; i < _hudElements.Count; i++) _hudElements[i].IsActiveChangedEvent -= _onElementActiveChanged;
        base.OnDestroy();
    }
}
