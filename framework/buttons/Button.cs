using Engine.Hosting;
using Engine.UI;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;
using Engine.Input;

namespace Vellum.Tools.Buttons;

/// <summary>
/// A tappable control: turns the UI's pointer notifications into a normal, down or disabled look and into
/// pressed, released and clicked events. It refuses input while anything holds the global interaction blocker.
/// Needs a graphic that takes pointer hits on its object or below it.
/// </summary>
public class Button : BaseBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler,
    ISubmitHandler
{
    public enum State { Normal = 0, Down = 1, Disabled = 2 }

    public event Action<State>? StateChangedEvent;
    public event Action? PressedEvent;
    public event Action? ReleasedEvent;
    public event Action? ClickedEvent;

    public bool isInteractable = true;
    public bool isAllowMultitouch;

    bool _isPointerDown;
    bool _isPointerInside;
    Selectable? _selectable;

    sealed class Touches
    {
        public Func<int> Source = static () => InputDevices.TouchCount;
    }

    static readonly LoopLocal<Touches> TouchesLocal = new(static _ => new Touches());

    // Only one pointer exists on desktop; tests put more fingers on the screen through this, for their run.
    internal static Func<int> TouchCountSource { get => TouchesLocal.Value.Source; set => TouchesLocal.Value.Source = value; }

    public State CurrentState { get; private set; } = State.Normal;

    public bool IsInteractable
    {
        get => isInteractable;
        set
        {
            isInteractable = value;
            if (_selectable != null) _selectable.Interactable = value;
            if (!value)
            {
                _isPointerDown = false;
                _isPointerInside = false;
            }
            UpdateState();
        }
    }

    /// <summary>Only the primary (left or touch) pointer button works buttons.</summary>
    public static bool CanProceed(PointerEventData eventData) => eventData != null && eventData.IsPrimary;

    public bool CanInteract =>
        isInteractable && (isAllowMultitouch || TouchCountSource() <= 1) && !InteractiveBlockers.Counter.Any;

    /// <summary>Shows a state until the next input or interactability change recomputes it.</summary>
    public void SetState(State newState)
    {
        if (newState == CurrentState) return;
        CurrentState = newState;
        StateChangedEvent?.Invoke(newState);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // A selectable beside the button lets keyboard and gamepad navigation reach it and shows the focus.
        _selectable = Owner.GetComponent<Selectable>() ?? Owner.AddComponent<Selectable>();
        _selectable.Interactable = isInteractable;
        if (Owner.GetComponent<ButtonFocusLook>() == null) Owner.AddComponent<ButtonFocusLook>();
        // Built buttons have no editor pass, so the look starts from the flags they were built with.
        UpdateState();
    }

    public override void Validate()
    {
        base.Validate();
        UpdateState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!CanProceed(eventData) || !CanInteract) return;
        _isPointerDown = true;
        UpdateState();
        PressedEvent?.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!CanProceed(eventData)) return;
        _isPointerDown = false;
        UpdateState();
        ReleasedEvent?.Invoke();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (!CanProceed(eventData) || !CanInteract) return;
        _isPointerInside = true;
        UpdateState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (!CanProceed(eventData)) return;
        _isPointerInside = false;
        UpdateState();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!CanProceed(eventData) || !CanInteract) return;
        ClickedEvent?.Invoke();
    }

    /// <summary>Enter, Space or the gamepad's confirm on the selected button: a press, a release and a click.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => Click();

    /// <summary>A press, a release and a click, as a tap would give; nothing when the button may not act.</summary>
    public void Click()
    {
        if (!CanInteract) return;
        PressedEvent?.Invoke();
        ReleasedEvent?.Invoke();
        ClickedEvent?.Invoke();
    }

    void UpdateState()
    {
        if (!isInteractable) SetState(State.Disabled);
        else if (_isPointerDown && _isPointerInside) SetState(State.Down);
        else SetState(State.Normal);
    }

    protected override void OnDestroy()
    {
        // Press and release listeners are kept: holders of those clean up themselves.
        StateChangedEvent = null;
        ClickedEvent = null;
        base.OnDestroy();
    }
}
