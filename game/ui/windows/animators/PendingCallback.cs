namespace Game.Scripts.Windows.Animators;

/// <summary>
/// The completion callback of the animation that runs now. A new animation replaces it, and a killed tween never
/// completes, so only the latest animation is ever reported, and only once.
/// </summary>
internal struct PendingCallback
{
    Action? _callback;

    public void Set(Action? callback) => _callback = callback;

    public void Report()
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    public void Forget() => _callback = null;
}
