using Engine.UI;

namespace Vellum.Tools.Buttons;

/// <summary>
/// A button that can also be pressed and held: progress while held, completion after <see cref="holdTime"/>
/// seconds, cancel on an early release. A completed hold swallows the click that ends it.
/// </summary>
public class HoldableButton : Button
{
    public event Action? HoldStartedEvent;
    public event Action? HoldCompletedEvent;
    public event Action? HoldCanceledEvent;
    public event Action<float>? HoldProgressEvent;

    public bool isHoldAllowed;
    public float holdTime = 0.5f;

    float _currentHoldingTime;
    bool _isHolding;
    bool _isHolded;

    public float HoldProgress => _currentHoldingTime / holdTime;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!CanProceed(eventData) || !CanInteract) return;
        if (isHoldAllowed)
        {
            _isHolding = true;
            _isHolded = false;
            HoldStartedEvent?.Invoke();
        }
        _currentHoldingTime = 0f;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!CanProceed(eventData)) return;
        if (!_isHolded) HoldCanceledEvent?.Invoke();
        _isHolding = false;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!_isHolded) base.OnPointerClick(eventData);
    }

    protected override void OnUpdate()
    {
        if (_isHolded || !_isHolding) return;
        // Real time: a hold must complete in pause windows, where the game's time stands still.
        _currentHoldingTime += Engine.Hosting.Time.UnscaledDeltaTime;
        if (_currentHoldingTime < holdTime)
        {
            HoldProgressEvent?.Invoke(_currentHoldingTime / holdTime);
            return;
        }
        _isHolding = false;
        _isHolded = true;
        HoldCompletedEvent?.Invoke();
    }

    protected override void OnDestroy()
    {
        HoldCompletedEvent = null;
        base.OnDestroy();
    }
}
