using Engine.Hosting;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    struct TimedIgnore
    {
        public Collider A, B;
        public double RestoreAt;
    }

    readonly List<TimedIgnore> _timedIgnores = new();

    /// <summary>Pairs waiting to be restored by <see cref="IgnoreCollisionFor"/>.</summary>
    public int TimedIgnoreCount => _timedIgnores.Count;

    /// <summary>
    /// Ignores the pair now and restores it after <paramref name="seconds"/> of game time, at the first physics step
    /// due (a projectile leaving the turret that fired it). Asking again for the pair restarts the wait; setting the
    /// pair with <see cref="IgnoreCollision"/> meanwhile cancels the restore; a destroyed collider drops it.
    /// </summary>
    public void IgnoreCollisionFor(Collider a, Collider b, float seconds)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The restore delay must be a finite number of seconds, 0 or more.");
        if (ReferenceEquals(a, b)) return;
        CancelTimedIgnore(a, b);
        SetIgnore(a, b, true);
        _timedIgnores.Add(new TimedIgnore { A = a, B = b, RestoreAt = Time.TimeAsDouble + seconds });
    }

    void CancelTimedIgnore(Collider a, Collider b)
    {
        for (int i = _timedIgnores.Count - 1; i >= 0; i--)
        {
            var t = _timedIgnores[i];
            if ((ReferenceEquals(t.A, a) && ReferenceEquals(t.B, b)) || (ReferenceEquals(t.A, b) && ReferenceEquals(t.B, a))) _timedIgnores.RemoveAt(i);
        }
    }

    void RestoreDueIgnores()
    {
        if (_timedIgnores.Count == 0) return;
        var now = Time.TimeAsDouble;
        for (int i = _timedIgnores.Count - 1; i >= 0; i--)
        {
            var t = _timedIgnores[i];
            if (t.A.IsDestroyed || t.B.IsDestroyed) { _timedIgnores.RemoveAt(i); continue; }
            if (t.RestoreAt > now) continue;
            _timedIgnores.RemoveAt(i);
            SetIgnore(t.A, t.B, false);
        }
    }
}
