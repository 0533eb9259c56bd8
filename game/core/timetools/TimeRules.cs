using Engine.Hosting;
using Engine.Tweening;
using Vellum.Tools.Components;

namespace Game.Scripts.TimeTools;

/// <summary>
/// One wish about the speed of game time. Rules made without an id get one of their own from a counter, so two
/// such rules never share a key in the manager.
/// </summary>
public abstract class TimeRule
{
    sealed class IdCounter { public long Next; }
    static readonly LoopLocal<IdCounter> Ids = new(static _ => new IdCounter());

    public float timeScale = 1f;

    protected TimeRule() => Id = "TimeRule#" + (++Ids.Value.Next).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected TimeRule(string id) => Id = id;

    public string Id { get; }

    /// <summary>Real seconds during which the rule was applied and the game not paused.</summary>
    public float TimeActive { get; internal set; }

    public virtual void OnUpdate() { }
}

/// <summary>A fixed scale.</summary>
public sealed class CommonTimeRule : TimeRule
{
    public CommonTimeRule() { }
    public CommonTimeRule(float scale) => timeScale = scale;
    public CommonTimeRule(string id, float scale) : base(id) => timeScale = scale;
}

/// <summary>A scale that eases to a target in real time while the rule is applied.</summary>
public sealed class AnimatedTimeRule : TimeRule, IDisposable
{
    Tween<float> _tween;

    public AnimatedTimeRule() { }
    public AnimatedTimeRule(string id) : base(id) { }

    public void Animate(float targetScale, float duration, float delay, Ease ease, Action? onComplete = null)
    {
        _tween.Kill();
        _tween = Tweens.Value(timeScale, targetScale, duration, v => timeScale = v)
            .SetDelay(delay).SetEase(ease).SetUpdate(TweenUpdate.Manual);
        if (onComplete != null) _tween.OnComplete(onComplete);
    }

    public bool IsAnimating => _tween.IsActive;

    public override void OnUpdate()
    {
        if (_tween.IsActive) _tween.ManualUpdate(Time.UnscaledDeltaTime);
    }

    public void Dispose() => _tween.Kill();
}

/// <summary>A scale driven by a tween handed in from outside, advanced with the manager's frames.</summary>
public sealed class TweenTimeRule : TimeRule, IDisposable
{
    Tween _tween;

    public TweenTimeRule() { }
    public TweenTimeRule(string id) : base(id) { }

    public void SetTween(Tween tween)
    {
        _tween.Kill();
        _tween = tween;
    }

    public override void OnUpdate()
    {
        if (_tween.IsActive) _tween.ManualUpdate(Time.UnscaledDeltaTime);
    }

    public void Dispose() => _tween.Kill();
}

/// <summary>
/// The only writer of the game's time scale: each frame the lowest scale any applied rule asks for (never above 1),
/// or 0 while paused; the physics step scales with it. The pause is held by its holders (a window, a cheat): the
/// game stays paused until the last of them lets go, so one closing never resumes what another still holds.
/// </summary>
public sealed class TimeManager : BaseBehaviour
{
    readonly Dictionary<string, TimeRule> _timeRulesByNames = new(StringComparer.Ordinal);
    readonly List<string> _removeRuleIdsList = new();
    readonly List<TimeRule> _iteration = new();
    readonly List<object> _pauseHolders = new();
    readonly object _anonymousHolder = new();
    float _defaultfixedDeltaTime;

    public bool IsPause => _pauseHolders.Count > 0;

    /// <summary>Whether this holder is among those keeping the game paused.</summary>
    public bool IsPausedBy(object holder) => _pauseHolders.Contains(holder);

    public float TimeScale => Time.TimeScale;

    public float DefaultFixedDeltaTime => _defaultfixedDeltaTime;

    protected override void OnCreate()
    {
        base.OnCreate();
        _defaultfixedDeltaTime = Time.FixedDeltaTime;
    }

    public void ApplyRule(TimeRule rule) => _timeRulesByNames[rule.Id] = rule;

    public void RemoveRule(TimeRule rule)
    {
        if (_timeRulesByNames.ContainsKey(rule.Id)) _removeRuleIdsList.Add(rule.Id);
    }

    public void RemoveAllRules()
    {
        _timeRulesByNames.Clear();
        _removeRuleIdsList.Clear();
    }

    public bool IsApplied(TimeRule rule) => _timeRulesByNames.TryGetValue(rule.Id, out var applied) && ReferenceEquals(applied, rule);

    /// <summary>Pauses or lets go for callers that hold the pause alone; those that may overlap name themselves.</summary>
    public void SetPause(bool pause) => SetPause(_anonymousHolder, pause);

    /// <summary>Adds or removes one holder of the pause; holding twice or letting go of what is not held changes nothing.</summary>
    public void SetPause(object holder, bool pause)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!pause) _pauseHolders.Remove(holder);
        else if (!_pauseHolders.Contains(holder)) _pauseHolders.Add(holder);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Evaluate(Time.UnscaledDeltaTime);
    }

    internal void Evaluate(float unscaledDelta)
    {
        if (IsPause)
        {
            Time.TimeScale = 0f;
            return;
        }
        var scale = 1f;
        // Rules may be applied from a rule's own update: walk a copy.
        _iteration.Clear();
        foreach (var rule in _timeRulesByNames.Values) _iteration.Add(rule);
        foreach (var rule in _iteration)
        {
            rule.TimeActive += unscaledDelta;
            rule.OnUpdate();
            var asked = rule.timeScale;
            if (float.IsNaN(asked) || asked < 0f) asked = 0f;
            scale = Math.Min(scale, asked);
        }
        _iteration.Clear();
        foreach (var id in _removeRuleIdsList) _timeRulesByNames.Remove(id);
        _removeRuleIdsList.Clear();
        Time.TimeScale = scale;
        Time.FixedDeltaTime = scale * _defaultfixedDeltaTime;
    }
}
