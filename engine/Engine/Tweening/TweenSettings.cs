using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Settings and controls shared by every handle kind; each returns the handle it was called on, so calls chain:
/// <c>t.TweenPosition(p, 0.5f).SetEase(Ease.OutCubic).OnComplete(Done)</c>. On a stale handle they do nothing.
/// </summary>
public static class TweenSettings
{
    static TweenNode? Root<TH>(in TH h) where TH : struct, ITweenHandle
    {
        var n = h.AsTween.Live;
        if (n == null) return null;
        return n.Parent == null ? n : null;
    }

    static TweenNode? Any<TH>(in TH h) where TH : struct, ITweenHandle => h.AsTween.Live;

    public static TH SetDelay<TH>(this TH h, float seconds) where TH : struct, ITweenHandle
    {
        var n = Any(h);
        if (n != null && !n.Started) n.Delay = MathF.Max(0f, seconds);
        return h;
    }

    public static TH SetEase<TH>(this TH h, Ease ease) where TH : struct, ITweenHandle
    {
        var n = Any(h);
        if (n != null) { n.Ease = ease; n.Curve = null; n.Overshoot = EaseFunctions.DefaultOvershoot; }
        return h;
    }

    /// <summary>An ease with a custom overshoot for the Back curves.</summary>
    public static TH SetEase<TH>(this TH h, Ease ease, float overshoot) where TH : struct, ITweenHandle
    {
        var n = Any(h);
        if (n != null) { n.Ease = ease; n.Curve = null; n.Overshoot = overshoot; }
        return h;
    }

    /// <summary>Eases along a curve whose time runs from 0 to its last key and whose value goes from 0 to 1.</summary>
    public static TH SetEase<TH>(this TH h, AnimationCurve curve) where TH : struct, ITweenHandle
    {
        ArgumentNullException.ThrowIfNull(curve);
        var n = Any(h);
        if (n != null) n.Curve = curve;
        return h;
    }

    /// <summary>Loops to play (-1 endless); inside a sequence endless counts as one.</summary>
    public static TH SetLoops<TH>(this TH h, int loops, LoopType type = LoopType.Restart) where TH : struct, ITweenHandle
    {
        var n = Any(h);
        if (n != null && !n.Started)
        {
            n.Loops = loops < 0 ? (n.Parent != null ? 1 : -1) : Math.Max(1, loops);
            n.LoopType = type;
        }
        return h;
    }

    public static TH SetUpdate<TH>(this TH h, TweenUpdate mode) where TH : struct, ITweenHandle
    {
        var n = Any(h);
        if (n != null) n.UpdateMode = mode;
        return h;
    }

    /// <summary>Real time (true) or game time (false).</summary>
    public static TH SetUnscaled<TH>(this TH h, bool unscaled = true) where TH : struct, ITweenHandle =>
        h.SetUpdate(unscaled ? TweenUpdate.Unscaled : TweenUpdate.Scaled);

    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> finds this tween by; shortcuts set it to what they animate.</summary>
    public static TH SetTarget<TH>(this TH h, object? target) where TH : struct, ITweenHandle
    {
        Any(h)?.SetTarget(target);
        return h;
    }

    /// <summary>With auto-kill off a completed tween stays active and can be restarted.</summary>
    public static TH SetAutoKill<TH>(this TH h, bool autoKill) where TH : struct, ITweenHandle
    {
        var n = Any(h);
        if (n != null) n.AutoKill = autoKill;
        return h;
    }

    /// <summary>The end value is an offset from the start value (set before <c>From</c>).</summary>
    public static TH SetRelative<TH>(this TH h, bool relative = true) where TH : struct, ITweenHandle
    {
        var n = Any(h);
        if (n != null && !n.Started) n.Relative = relative;
        return h;
    }

    /// <summary>Once, when the tween first plays past its delay.</summary>
    public static TH OnStart<TH>(this TH h, Action callback) where TH : struct, ITweenHandle { var n = Any(h); if (n != null) n.OnStartCallback = callback; return h; }
    /// <summary>Every time the tween moves.</summary>
    public static TH OnUpdate<TH>(this TH h, Action callback) where TH : struct, ITweenHandle { var n = Any(h); if (n != null) n.OnUpdateCallback = callback; return h; }
    /// <summary>When the last loop ends (also on <c>Complete</c> and <c>Kill(true)</c>).</summary>
    public static TH OnComplete<TH>(this TH h, Action callback) where TH : struct, ITweenHandle { var n = Any(h); if (n != null) n.OnCompleteCallback = callback; return h; }
    /// <summary>When each loop ends.</summary>
    public static TH OnStepComplete<TH>(this TH h, Action callback) where TH : struct, ITweenHandle { var n = Any(h); if (n != null) n.OnStepCompleteCallback = callback; return h; }
    /// <summary>When the tween is killed, whichever way (completion with auto-kill included).</summary>
    public static TH OnKill<TH>(this TH h, Action callback) where TH : struct, ITweenHandle { var n = Any(h); if (n != null) n.OnKillCallback = callback; return h; }

    /// <summary>Stops the tween for good, at its end first when <paramref name="complete"/> (running its completion).</summary>
    public static void Kill<TH>(this TH h, bool complete = false) where TH : struct, ITweenHandle
    {
        var n = h.AsTween.Live;
        if (n == null) return;
        if (n.Parent != null) { EngineLog.Warning("A tween inside a sequence can't be killed on its own; kill the sequence."); return; }
        n.World.KillNode(n, complete);
    }

    /// <summary>Jumps to the end and completes; auto-killed tweens are then gone.</summary>
    public static void Complete<TH>(this TH h) where TH : struct, ITweenHandle
    {
        var n = Root(h);
        if (n != null) n.World.CompleteNode(n);
    }

    public static TH Pause<TH>(this TH h) where TH : struct, ITweenHandle { var n = Root(h); if (n != null) n.Playing = false; return h; }
    public static TH Play<TH>(this TH h) where TH : struct, ITweenHandle { var n = Root(h); if (n != null) n.Playing = true; return h; }
    public static TH TogglePause<TH>(this TH h) where TH : struct, ITweenHandle { var n = Root(h); if (n != null) n.Playing = !n.Playing; return h; }

    /// <summary>Back to the start values and playing again (a completed tween needs auto-kill off to be restarted).</summary>
    public static TH Restart<TH>(this TH h, bool includeDelay = true) where TH : struct, ITweenHandle
    {
        var n = Root(h);
        if (n != null) { n.Rewind(includeDelay); n.Playing = true; }
        return h;
    }

    /// <summary>Back to the start values, paused.</summary>
    public static TH Rewind<TH>(this TH h, bool includeDelay = true) where TH : struct, ITweenHandle
    {
        var n = Root(h);
        if (n != null) { n.Rewind(includeDelay); n.Playing = false; }
        return h;
    }

    /// <summary>Advances a tween by hand (any update mode; meant for <see cref="TweenUpdate.Manual"/>).</summary>
    public static void ManualUpdate<TH>(this TH h, float deltaTime) where TH : struct, ITweenHandle
    {
        var n = Root(h);
        if (n != null) n.World.AdvanceRoot(n, deltaTime);
    }
}
