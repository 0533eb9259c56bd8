using EngineTime = Engine.Hosting.Time;

namespace Vellum.Tools.Pool;

/// <summary>A pooled object that goes back to its pool after <see cref="lifetime"/> seconds of game time.</summary>
public class TimeLimitedObject : PoolableBehaviour
{
    public event Action? LifeEndedEvent;

    public float lifetime;

    bool _isAlive;
    float _time;

    public bool IsAlive => _isAlive;

    protected override void OnEnable()
    {
        base.OnEnable();
        _isAlive = true;
        _time = 0f;
    }

    protected override void OnUpdate()
    {
        if (!_isAlive) return;
        _time += EngineTime.DeltaTime;
        if (_time >= lifetime) Die();
    }

    /// <summary>Ends the life now, whether or not it was still running.</summary>
    public void Die()
    {
        _isAlive = false;
        LifeEndedEvent?.Invoke();
        OnDeactivate();
    }

    protected virtual void OnDeactivate() => Release();

    protected override void OnRelease() { }
}
