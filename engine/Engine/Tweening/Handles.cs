using Engine.Hosting;

namespace Engine.Tweening;

/// <summary>Anything that refers to a tween: <see cref="Tween"/>, <see cref="Tween{T}"/>, <see cref="Sequence"/>.</summary>
public interface ITweenHandle
{
    Tween AsTween { get; }
}

/// <summary>
/// A handle to a running tween or sequence. Handles are small values; once the tween is killed (or completes and
/// auto-kills) the handle goes stale and every call on it does nothing, even after its storage is reused.
/// The default handle is stale.
/// </summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    internal readonly TweenNode? Node;
    internal readonly int Generation;

    internal Tween(TweenNode node) { Node = node; Generation = node.Generation; }

    Tween ITweenHandle.AsTween => this;

    internal TweenNode? Live => Node != null && Node.Alive && Node.Generation == Generation ? Node : null;

    /// <summary>Not killed yet (a completed tween stays active only with auto-kill off).</summary>
    public bool IsActive => Live != null;
    public bool IsPlaying => Live?.IsPlaying ?? false;
    public bool IsComplete => Live?.Completed ?? false;
    /// <summary>Seconds played after the delay, over all loops so far.</summary>
    public float Elapsed { get { var n = Live; return n == null ? 0f : (float)Math.Max(0, n.Time - n.Delay); } }
    /// <summary>Length of one loop in seconds (a sequence's whole timeline).</summary>
    public float Duration => Live?.Duration ?? 0f;
    public float Delay => Live?.Delay ?? 0f;
    /// <summary>Loops to play; -1 is endless.</summary>
    public int Loops => Live?.Loops ?? 0;
    public int CompletedLoops => Live?.FinishedLoops ?? 0;
    public object? Target => Live?.Target;
    /// <summary>True while the tween is a part of a sequence (the sequence drives it).</summary>
    public bool IsNested => Live?.Parent != null;

    public bool Equals(Tween other) => ReferenceEquals(Node, other.Node) && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Node, Generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>A handle to a tween of one typed value; converts to <see cref="Tween"/>.</summary>
public readonly struct Tween<T> : ITweenHandle, IEquatable<Tween<T>> where T : struct
{
    readonly Tween _handle;

    internal Tween(ValueNode<T> node) { _handle = new Tween(node); }

    public Tween AsTween => _handle;
    ValueNode<T>? Live => _handle.Live as ValueNode<T>;

    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;
    public bool IsComplete => _handle.IsComplete;
    public float Elapsed => _handle.Elapsed;
    public float Duration => _handle.Duration;
    public float Delay => _handle.Delay;
    public int Loops => _handle.Loops;
    public int CompletedLoops => _handle.CompletedLoops;
    public object? Target => _handle.Target;

    /// <summary>The value the tween started from (known once it has started, or for from-tweens).</summary>
    public T StartValue => Live?.Start ?? default;
    /// <summary>The value the tween heads to (relative tweens: known once started).</summary>
    public T EndValue { get { var n = Live; return n == null ? default : n.Started || n.ValuesFixed ? n.End : n.EndParam; } }

    /// <summary>
    /// Retargets the tween. With <paramref name="restartFromCurrent"/> it starts over (delay skipped) from the value the
    /// target has now; otherwise it keeps its progress and only the destination moves.
    /// </summary>
    public Tween<T> ChangeEndValue(T end, bool restartFromCurrent = true) => ChangeEndValue(end, 0f, restartFromCurrent);

    /// <summary>As <see cref="ChangeEndValue(T, bool)"/>; a <paramref name="newDuration"/> above 0 also replaces the duration.</summary>
    public Tween<T> ChangeEndValue(T end, float newDuration, bool restartFromCurrent = true)
    {
        var n = Live;
        if (n != null && !Warned(n)) n.ChangeEnd(end, newDuration, restartFromCurrent);
        return this;
    }

    public Tween<T> ChangeStartValue(T start)
    {
        var n = Live;
        if (n != null && !Warned(n)) n.ChangeStart(start);
        return this;
    }

    /// <summary>Plays from the given end value back to the current one; the target jumps there at once.</summary>
    public Tween<T> From()
    {
        var n = Live;
        if (n != null && !n.Started) n.MakeFrom(false, default);
        return this;
    }

    /// <summary>Plays from <paramref name="from"/> to the end value; the target jumps there at once.</summary>
    public Tween<T> From(T from)
    {
        var n = Live;
        if (n != null && !n.Started)
        {
            n.MakeFrom(true, from);
            n.End = n.Relative ? n.Math.Add(n.End, n.EndParam) : n.EndParam;
        }
        return this;
    }

    static bool Warned(TweenNode n)
    {
        if (n.Parent == null) return false;
        EngineLog.Warning("A tween inside a sequence can't be retargeted; change the sequence instead.");
        return true;
    }

    public static implicit operator Tween(Tween<T> t) => t._handle;

    public bool Equals(Tween<T> other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Tween<T> t && Equals(t);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Tween<T> a, Tween<T> b) => a.Equals(b);
    public static bool operator !=(Tween<T> a, Tween<T> b) => !a.Equals(b);
}

/// <summary>
/// A handle to a sequence: tweens and callbacks placed on one timeline. Build it in the frame it is made; tweens
/// added to it stop ticking on their own and can no longer be controlled separately.
/// </summary>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    readonly Tween _handle;

    internal Sequence(SequenceNode node) { _handle = new Tween(node); }

    public Tween AsTween => _handle;
    SequenceNode? Live => _handle.Live as SequenceNode;

    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;
    public bool IsComplete => _handle.IsComplete;
    public float Elapsed => _handle.Elapsed;
    public float Duration => _handle.Duration;
    public float Delay => _handle.Delay;
    public int Loops => _handle.Loops;
    public int CompletedLoops => _handle.CompletedLoops;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) { var s = Live; if (s != null && Adopt(s, tween, out var n)) s.AddTween(n, s.Cursor); return this; }

    /// <summary>Adds a tween that starts with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) { var s = Live; if (s != null && Adopt(s, tween, out var n)) s.AddTween(n, s.LastStart); return this; }

    /// <summary>Adds a tween at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween) { var s = Live; if (s != null && Adopt(s, tween, out var n)) s.AddTween(n, MathF.Max(0f, time)); return this; }

    public Sequence AppendInterval(float seconds) { Live?.AppendInterval(seconds); return this; }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Live;
        s?.AddCallback(callback, s.Cursor);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Live?.AddCallback(callback, MathF.Max(0f, time));
        return this;
    }

    static bool Adopt(SequenceNode seq, Tween tween, out TweenNode node)
    {
        node = tween.Live!;
        if (node == null) return false; // a killed tween adds nothing
        if (node.Parent != null) throw new InvalidOperationException("This tween already belongs to a sequence.");
        if (node.Started) throw new InvalidOperationException("A tween that has started playing can't be added to a sequence.");
        for (TweenNode? p = seq; p != null; p = p.Parent)
            if (ReferenceEquals(p, node)) throw new InvalidOperationException("A sequence can't contain itself.");
        node.Parent = seq;
        return true;
    }

    public static implicit operator Tween(Sequence s) => s._handle;

    public bool Equals(Sequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
