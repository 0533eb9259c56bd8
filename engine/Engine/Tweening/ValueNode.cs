/*
 * Computes and writes one tweened value. Startup fixes Start and End unless ValuesFixed is set,
 * Apply then blends between them by eased progress, and Write passes the result to the accessor or
 * setter. The node is pooled, so ResetForPool must clear each field added here.
 */
namespace Engine.Tweening;

/// <summary>A tween of one typed value, read and written through an accessor or a getter/setter pair.</summary>
internal sealed class ValueNode<T> : TweenNode where T : struct
{
    internal ITweenAccessor<T>? Accessor;
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal ITweenMath<T> Math = null!;
    internal T Start, End, EndParam, Current;
    /// <summary>Start and end were fixed at creation (from-tweens, plain value tweens): startup keeps them.</summary>
    internal bool ValuesFixed;

    internal T Read() => Accessor != null ? Accessor.Get(Target!) : Getter != null ? Getter() : Current;

    void Write(T value)
    {
        Current = value;
        // Current is still updated, but a destroyed target is not touched.
        if (TargetDestroyed) return;
        if (Accessor != null) Accessor.Set(Target!, value);
        else Setter?.Invoke(value);
    }

    protected override void Startup()
    {
        if (ValuesFixed) return;
        Start = Read();
        End = Relative ? Math.Add(Start, EndParam) : EndParam;
    }

    protected override void Apply(float position, int loop, bool silent)
    {
        var e = EasedProgress(position, loop);
        var v = Math.Lerp(Start, End, e);
        // Each finished loop shifts the value by the whole distance: from 0 to 10, halfway through
        // loop 2, gives 5 + 20 = 25.
        if (LoopType == LoopType.Incremental && loop > 0) v = Math.Add(v, Math.Scale(Math.Subtract(End, Start), loop));
        Write(v);
    }

    /// <summary>Makes this a from-tween: the target jumps to the from value now and tweens back to where it was.</summary>
    internal void MakeFrom(bool hasValue, T fromValue)
    {
        // Must be read before the write below, which overwrites the value to return to.
        var current = Read();
        T from = hasValue ? fromValue : EndParam;
        if (Relative) from = Math.Add(current, from);
        Start = from;
        End = current;
        ValuesFixed = true;
        Write(Start);
    }

    internal void ChangeEnd(T end, float newDuration, bool restartFromCurrent)
    {
        EndParam = end;
        if (newDuration > 0f) Duration = newDuration;
        if (!Started)
        {
            if (ValuesFixed) End = Relative ? Math.Add(Start, end) : end;
            return;
        }
        if (restartFromCurrent)
        {
            Start = Read();
            // Resumes just past the delay, so a restart doesn't wait again.
            Time = Delay;
            LoopIndex = 0;
            FinishedLoops = 0;
            Completed = false;
        }
        End = Relative ? Math.Add(Start, end) : end;
        // A completed tween gets no further step, so the new end is written here.
        if (Completed) Apply(Duration, LoopIndex, true);
    }

    internal void ChangeStart(T start)
    {
        if (Relative) End = Math.Add(start, EndParam);
        else if (!Started && !ValuesFixed) End = EndParam;
        Start = start;
        ValuesFixed = true;
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Accessor = null;
        Getter = null;
        Setter = null;
        Start = End = EndParam = Current = default;
        ValuesFixed = false;
    }
}
