/*
 * Plays child tweens and callbacks from one list of timed entries by moving a playhead over them.
 * The base class's Goto turns time into a loop and a position and calls Apply, which splits the
 * jump into passes; Segment mirrors odd yoyo passes, and Move updates the entries. The last loop
 * and position are kept between calls, so each Apply continues where the previous one stopped. A
 * callback may kill the sequence, so the generation is compared along the way and the walk stops
 * once it has changed.
 */
namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Children are placed by the sequence's own playhead, so they never tick on
/// their own; a child captures its start value when the playhead first reaches it.
/// Callbacks fire when the playhead passes them while playing (either direction in a yoyo); rewinds and restart
/// jumps move silently.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    internal struct Entry
    {
        public TweenNode? Node;
        public Action? Callback;
        public float Start;
    }

    internal readonly List<Entry> Entries = new();
    /// <summary>Where the last appended or inserted item starts: joins go there.</summary>
    float _lastStart;
    /// <summary>End of the appended timeline (intervals included), where the next append goes.</summary>
    float _cursor;
    int _loop;
    float _pos;
    /// <summary>
    /// Lets the next audible forward move fire callbacks placed exactly at its starting point,
    /// which the "after from" test would otherwise miss at time 0.
    /// </summary>
    bool _armStart;

    internal void AddTween(TweenNode child, float at)
    {
        if (child.Loops < 0) child.Loops = 1; // an endless child would hide everything after it
        Entries.Add(new Entry { Node = child, Start = at });
        _lastStart = at;
        // Max keeps an insert before the end from pulling the cursor back: with the cursor at 2, a
        // 0.5 s child at 1 leaves it at 2.
        _cursor = MathF.Max(_cursor, at + (float)child.TotalDuration);
        RecomputeDuration();
    }

    internal void AddCallback(Action callback, float at)
    {
        Entries.Add(new Entry { Callback = callback, Start = at });
        _cursor = MathF.Max(_cursor, at);
        RecomputeDuration();
    }

    internal float Cursor => _cursor;
    internal float LastStart => _lastStart;

    internal void AppendInterval(float seconds)
    {
        // Taken before the cursor advances, so a join after an interval lands on the interval's
        // beginning.
        _lastStart = _cursor;
        _cursor += MathF.Max(0f, seconds);
        RecomputeDuration();
    }

    /// <summary>
    /// Startup runs this again because a child's delay and loops can still be changed through its
    /// handle until that child starts.
    /// </summary>
    void RecomputeDuration()
    {
        var d = _cursor;
        foreach (var e in Entries)
            if (e.Node != null) d = MathF.Max(d, e.Start + (float)e.Node.TotalDuration);
            else d = MathF.Max(d, e.Start);
        Duration = d;
    }

    protected override void Startup()
    {
        RecomputeDuration();
        _loop = 0;
        _pos = 0f;
        _armStart = true;
    }

    protected override void OnRewound() => _armStart = true;

    bool Reverses(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    protected override void Apply(float position, int loop, bool silent)
    {
        var gen = Generation;
        if (loop > _loop || (loop == _loop && position >= _pos))
        {
            // Finishes each pass before entering the next. With Duration 2, going from 1.5 in loop
            // 0 to 0.5 in loop 1 plays 1.5 to 2, then 0 to 0.5.
            while (_loop < loop)
            {
                Segment(_pos, Duration, _loop, silent);
                // After a kill the fields may belong to a recycled node, so leave before writing
                // _loop or _pos.
                if (gen != Generation) return;
                if (LoopType != LoopType.Yoyo)
                {
                    // Restarting puts the children back at their beginnings silently; a yoyo pass
                    // needs no jump because it turns round where it stands.
                    Move(Duration, 0f, true);
                    _armStart = true;
                }
                _loop++;
                _pos = 0f;
            }
        }
        else
        {
            while (_loop > loop)
            {
                Segment(_pos, 0f, _loop, silent);
                if (gen != Generation) return;
                // Entering an earlier pass from its end needs the children in their end state
                // first.
                if (LoopType != LoopType.Yoyo) Move(0f, Duration, true);
                _loop--;
                _pos = Duration;
            }
        }
        Segment(_pos, position, loop, silent);
        if (gen != Generation) return;
        _pos = position;
    }

    void Segment(float from, float to, int loop, bool silent)
    {
        // With Duration 2, going from 0.5 to 1.5 in an odd yoyo loop moves the playhead from 1.5
        // to 0.5.
        if (Reverses(loop)) Move(Duration - from, Duration - to, silent);
        else Move(from, to, silent);
    }

    /// <summary>Moves the playhead inside one pass of the timeline.</summary>
    void Move(float from, float to, bool silent)
    {
        var gen = Generation;
        // Entries added by a callback during this walk wait for the next move.
        var count = Entries.Count;
        if (to >= from)
        {
            var inclusive = _armStart && !silent;
            if (!silent) _armStart = false;
            for (int i = 0; i < count && i < Entries.Count; i++)
            {
                var e = Entries[i];
                if (e.Node == null)
                {
                    // The range excludes from and includes to, so a callback at 1 fires on 0.5 to
                    // 1 but not again on 1 to 1.5.
                    if (!silent && e.Callback != null && e.Start <= to && (e.Start > from || (inclusive && e.Start == from)))
                    {
                        Invoke(e.Callback);
                        if (gen != Generation) return;
                    }
                    continue;
                }
                var child = e.Node;
                var ct = (double)to - e.Start;
                if (ct < 0) continue;
                // Going to the end again would repeat the child's update callback on each later
                // move.
                if (child.Completed && ct >= child.TotalDuration) continue;
                child.Goto(ct, silent);
                if (gen != Generation) return;
            }
        }
        else
        {
            // Last to first, so where children share a target the earliest one writes last and its
            // start value stands.
            for (int i = Math.Min(count, Entries.Count) - 1; i >= 0; i--)
            {
                var e = Entries[i];
                if (e.Node == null)
                {
                    if (!silent && e.Callback != null && e.Start >= to && e.Start < from)
                    {
                        Invoke(e.Callback);
                        if (gen != Generation) return;
                    }
                    continue;
                }
                var child = e.Node;
                if (!child.Started) continue;
                var ct = Math.Max(0.0, (double)to - e.Start);
                // The playhead is still beyond this child's shown time: a 1 s child at 0 is
                // untouched by a move from 3 to 2.
                if (ct >= child.Time) continue;
                child.Goto(ct, silent);
                if (gen != Generation) return;
            }
        }
    }

    internal override void KillChildren()
    {
        foreach (var e in Entries)
            if (e.Node != null) World.KillNode(e.Node, false, fromParent: true);
    }

    /// <summary>
    /// Needs the entries intact, so it has to run before ResetForPool clears them.
    /// </summary>
    internal override void ReleaseChildren()
    {
        foreach (var e in Entries)
            if (e.Node != null) World.Release(e.Node);
    }

    /// <summary>True when this sequence, or one nested in it, animates the target.</summary>
    internal bool Animates(object target)
    {
        foreach (var e in Entries)
        {
            var n = e.Node;
            if (n == null) continue;
            if (ReferenceEquals(n.Target, target)) return true;
            if (n is SequenceNode s && s.Animates(target)) return true;
        }
        return false;
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Entries.Clear();
        _lastStart = _cursor = 0f;
        _loop = 0;
        _pos = 0f;
        _armStart = false;
    }
}
