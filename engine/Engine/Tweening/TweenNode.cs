using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// The pooled state behind a tween or sequence handle. Time is kept as the total since creation (delay included),
/// so a node can be placed at any time — forward by the world, anywhere by an owning sequence.
/// <see cref="Generation"/> changes when the node is killed, which turns every handle to it stale.
/// </summary>
internal abstract class TweenNode
{
    internal TweenWorld World = null!;
    internal int Generation = 1;
    internal bool Alive;
    internal bool InPool;
    internal SequenceNode? Parent;
    internal object? Target;
    internal SceneObject? TargetOwner;

    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? Curve;
    internal float Overshoot = EaseFunctions.DefaultOvershoot;
    internal TweenUpdate UpdateMode;
    internal bool AutoKill = true;
    internal bool Playing = true;
    internal bool Relative;
    internal bool Started;
    internal bool Completed;
    internal double Time;
    internal int LoopIndex;
    internal int FinishedLoops;
    internal Action? OnStartCallback, OnUpdateCallback, OnCompleteCallback, OnKillCallback, OnStepCompleteCallback;

    /// <summary>Loops in effect: an endless loop of nothing would never finish, so it counts as one.</summary>
    internal int EffectiveLoops => Loops < 0 && Duration <= 0f ? 1 : Loops == 0 ? 1 : Loops;
    internal bool IsInfinite => EffectiveLoops < 0;
    internal double TotalDuration => IsInfinite ? double.PositiveInfinity : Delay + (double)Duration * EffectiveLoops;
    internal bool IsPlaying => Alive && Playing && !Completed;

    /// <summary>Captures start values the first time the node plays past its delay.</summary>
    protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float position, int loop, bool silent);

    /// <summary>Called after a rewind to the very start (sequences re-arm their time-0 callbacks).</summary>
    protected virtual void OnRewound() { }

    internal void SetTarget(object? target)
    {
        Target = target;
        TargetOwner = target switch
        {
            Component c => c.Owner,
            Transform t => t.Owner,
            SceneObject o => o,
            _ => null,
        };
    }

    internal bool TargetDestroyed => TargetOwner != null && TargetOwner.IsDestroyed;

    protected float EasedProgress(float position, int loop)
    {
        var norm = Duration > 0f ? position / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) norm = 1f - norm;
        if (Curve != null) return EaseFunctions.Evaluate(Curve, norm);
        return EaseFunctions.Evaluate(Ease == Ease.Unset ? World.DefaultEase : Ease, norm, Overshoot);
    }

    /// <summary>Advances a root node by its clock's delta.</summary>
    internal void Advance(double dt)
    {
        if (!Alive || !Playing || Completed) return;
        if (dt <= 0 && !Started) return;
        Goto(Time + dt, silent: false);
    }

    /// <summary>Puts the node at <paramref name="t"/> seconds since its creation, running callbacks unless silent.</summary>
    internal void Goto(double t, bool silent)
    {
        var gen = Generation;
        var total = TotalDuration;
        if (t > total) t = total;
        if (t < 0) t = 0;
        var prev = Time;
        Time = t;

        if (t < Delay)
        {
            if (Started && prev > t) Apply(0f, 0, true);
            Completed = false;
            LoopIndex = 0;
            FinishedLoops = 0;
            return;
        }

        if (!Started)
        {
            Started = true;
            Startup();
            if (!silent)
            {
                Invoke(OnStartCallback);
                if (gen != Generation) return;
            }
        }

        var active = t - Delay;
        int loop, finished;
        float pos;
        bool complete = false;
        var loops = EffectiveLoops;
        if (Duration <= 0f)
        {
            loop = loops - 1;
            pos = 0f;
            complete = true;
            finished = loops;
        }
        else
        {
            var l = Math.Floor(active / Duration);
            if (loops > 0 && l >= loops)
            {
                loop = loops - 1;
                pos = Duration;
                complete = true;
                finished = loops;
            }
            else
            {
                loop = l > int.MaxValue - 1 ? int.MaxValue - 1 : (int)l;
                pos = (float)(active - l * Duration);
                finished = loop;
            }
        }

        var wasComplete = Completed;
        var prevFinished = FinishedLoops;
        LoopIndex = loop;
        FinishedLoops = finished;
        Completed = complete;
        Apply(pos, loop, silent);
        if (gen != Generation || silent) return;

        Invoke(OnUpdateCallback);
        if (gen != Generation) return;
        if (OnStepCompleteCallback != null)
        {
            // A long frame may pass several short loops; each one reports.
            for (int i = Math.Min(finished - prevFinished, 1000); i > 0; i--)
            {
                Invoke(OnStepCompleteCallback);
                if (gen != Generation) return;
            }
        }
        if (complete && !wasComplete && Completed) Invoke(OnCompleteCallback);
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops) and completes.</summary>
    internal void CompleteNow()
    {
        if (!Alive || Completed) return;
        if (!IsInfinite)
        {
            Goto(TotalDuration, silent: false);
            return;
        }
        var gen = Generation;
        if (!Started)
        {
            Started = true;
            Startup();
            Invoke(OnStartCallback);
            if (gen != Generation) return;
        }
        Time = Delay + (double)Duration * (LoopIndex + 1);
        FinishedLoops = LoopIndex + 1;
        Completed = true;
        Apply(Duration, LoopIndex, false);
        if (gen != Generation) return;
        Invoke(OnUpdateCallback);
        if (gen != Generation) return;
        Invoke(OnStepCompleteCallback);
        if (gen != Generation) return;
        Invoke(OnCompleteCallback);
    }

    /// <summary>Back to the start, values included; the delay plays again when <paramref name="includeDelay"/>.</summary>
    internal void Rewind(bool includeDelay)
    {
        if (Started)
        {
            Goto(Delay, silent: true);
            OnRewound();
        }
        Time = includeDelay ? 0 : Delay;
        Completed = false;
        LoopIndex = 0;
        FinishedLoops = 0;
    }

    /// <summary>Clears everything a recycled node must not carry over.</summary>
    internal virtual void ResetForPool()
    {
        Parent = null;
        Target = null;
        TargetOwner = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        Curve = null;
        Overshoot = EaseFunctions.DefaultOvershoot;
        UpdateMode = TweenUpdate.Scaled;
        AutoKill = true;
        Playing = true;
        Relative = false;
        Started = false;
        Completed = false;
        Time = 0;
        LoopIndex = 0;
        FinishedLoops = 0;
        OnStartCallback = OnUpdateCallback = OnCompleteCallback = OnKillCallback = OnStepCompleteCallback = null;
    }

    /// <summary>Kills owned children (sequences).</summary>
    internal virtual void KillChildren() { }

    /// <summary>Returns owned children to the pool (sequences).</summary>
    internal virtual void ReleaseChildren() { }

    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            if (EngineLoop.HasCurrent) EngineLoop.Current.OnCallbackError(e);
        }
    }
}
