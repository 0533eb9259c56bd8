using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using System.Numerics;
using Vellum.Tools.Buttons;
using Button = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Input;

/// <summary>
/// A button that taps below <see cref="holdForCharge"/> seconds and charges from <see cref="chargeDuration"/>
/// seconds held; a hold in between does nothing. The hold clock runs on unscaled time and stops while the game is blocked.
/// </summary>
public class ChargeActionButton : InstantActionButton, IChargeActionInput
{
    public Image chargeIndicator = null!;
    public float holdForCharge = 0.3f;
    public RectTransform thornsTransform = null!;
    public float chargeDuration = 1f;

    bool _isHold;
    float _heldTime;
    float _progress;
    Action? _hold, _releaseHold;
    Action<Button.State>? _checkInteractable;

    public event Action? ChargeActionEvent;

    public bool IsHold => _isHold;
    /// <summary>Seconds the current hold has lasted.</summary>
    public float HeldTime => _heldTime;
    /// <summary>Charge progress of the current hold, 0 to 1.</summary>
    public float Progress => _progress;

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateIndicator();
        _hold = Hold;
        _releaseHold = ReleaseHold;
        _checkInteractable = CheckInteractable;
        button.PressedEvent += _hold;
        button.ReleasedEvent += _releaseHold;
        button.StateChangedEvent += _checkInteractable;
    }

    protected override void OnDestroy()
    {
        if (button != null)
        {
            button.PressedEvent -= _hold;
            button.ReleasedEvent -= _releaseHold;
            button.StateChangedEvent -= _checkInteractable;
        }
        base.OnDestroy();
    }

    // A tap is decided when the hold is released.
    protected override void OnButtonClicked() { }

    protected override void OnRelease()
    {
        base.OnRelease();
        ChargeActionEvent = null;
        DropHold();
    }

    void Hold() => _isHold = true;

    protected override void OnFrame()
    {
        if (!button.IsInteractable || !CanInteract()) return;
        if (_isHold)
        {
            if (IsKeyReleased)
            {
                if (button.CurrentState == Button.State.Down) button.SetState(Button.State.Normal);
                ReleaseHold();
                return;
            }
            _heldTime += Time.UnscaledDeltaTime;
            _progress = Math.Clamp((_heldTime - holdForCharge) / (chargeDuration - holdForCharge), 0f, 1f);
            UpdateIndicator();
        }
        else if (IsKeyPressed)
        {
            button.SetState(Button.State.Down);
            _isHold = true;
        }
    }

    void ReleaseHold()
    {
        // A release without a hold (the press was refused while blocked) is no tap.
        if (!_isHold) return;
        _isHold = false;
        if (_heldTime < holdForCharge) DoInstantAction();
        else if (_heldTime >= chargeDuration) ChargeActionEvent?.Invoke();
        _heldTime = 0f;
        _progress = 0f;
        UpdateIndicator();
    }

    void CheckInteractable(Button.State state)
    {
        if (state == Button.State.Disabled) DropHold();
    }

    void DropHold()
    {
        _isHold = false;
        _heldTime = 0f;
        _progress = 0f;
        UpdateIndicator();
    }

    void UpdateIndicator()
    {
        bool shown = _isHold && _progress > 0.01f;
        float s = shown ? 1f + 0.5f * MathF.Min(_progress, 1f) : 1f;
        var scale = new Vector3(s, s, s);
        if (thornsTransform != null) thornsTransform.LocalScale = scale;
        if (chargeIndicator == null) return;
        chargeIndicator.Transform.LocalScale = scale;
        var c = chargeIndicator.Color;
        chargeIndicator.Color = new Color(c.R, c.G, c.B, shown ? Math.Clamp(2f * _progress, 0f, 1f) : 0f);
        chargeIndicator.Enabled = shown;
    }
}
