using Game.Scripts.Cutscenes;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;

namespace Game.Scripts.Hub.Clickable;

/// <summary>
/// A clickable collider in the 3D scene. It drops clicks while anything holds the interaction blockers (windows
/// opening or closing, cutscenes), and raises <see cref="ClickedEvent"/> otherwise.
/// </summary>
public sealed class ColliderButton : BaseBehaviour, IClickable
{
    public event Action<ColliderButton>? ClickedEvent;

    bool _isActive = true;
    Action? _onBlockersFilled, _onBlockersEmpty;

    /// <summary>False while interaction is blocked.</summary>
    public bool IsActive => _isActive;

    protected override void OnCreate()
    {
        base.OnCreate();
        var counter = InteractiveBlockers.Counter;
        // A button made while a window already blocks must not answer through it until the blockers let go.
        _isActive = !counter.Any;
        _onBlockersFilled = OnBlockersFilled;
        _onBlockersEmpty = OnBlockersEmpty;
        counter.BecameFilledEvent += _onBlockersFilled;
        counter.BecameEmptyEvent += _onBlockersEmpty;
    }

    void OnBlockersFilled() => _isActive = false;
    void OnBlockersEmpty() => _isActive = true;

    public void Click()
    {
        if (_isActive) ClickedEvent?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        var counter = InteractiveBlockers.Counter;
        counter.BecameFilledEvent -= _onBlockersFilled;
        counter.BecameEmptyEvent -= _onBlockersEmpty;
        ClickedEvent = null;
        base.OnDestroy();
    }
}
