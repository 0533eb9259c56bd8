using Engine.Animation;
using Vellum.Tools.Components;
using Vellum.Tools.Events;

namespace Game.Scripts.Characters.Animation;

/// <summary>The begin and end of a timing window of an animation state.</summary>
public interface IAnimationHandler
{
    event Action? BeginEvent;
    event Action? EndEvent;
}

public sealed class AnimationHandler : IAnimationHandler
{
    public event Action? BeginEvent;
    public event Action? EndEvent;

    public void InvokeBeginEvent() => BeginEvent?.Invoke();
    public void InvokeEndEvent() => EndEvent?.Invoke();
}

/// <summary>Timing-window handlers by state class and by state hash; a handler asked for before its state plays stays in force.</summary>
public abstract class AnimationHandlers : BaseBehaviour
{
    readonly Dictionary<AnimationType, AnimationHandler> _animationHandlersByType = new();
    readonly Dictionary<int, AnimationHandler> _animationHandlersByHash = new();

    public IAnimationHandler GetHandler(AnimationType type)
    {
        if (!_animationHandlersByType.TryGetValue(type, out var h)) _animationHandlersByType[type] = h = new AnimationHandler();
        return h;
    }

    public IAnimationHandler GetHandler(int stateHash)
    {
        if (!_animationHandlersByHash.TryGetValue(stateHash, out var h)) _animationHandlersByHash[stateHash] = h = new AnimationHandler();
        return h;
    }

    public void OnBegin(AnimationType type, int stateHash)
    {
        if (_animationHandlersByType.TryGetValue(type, out var t)) t.InvokeBeginEvent();
        if (_animationHandlersByHash.TryGetValue(stateHash, out var h)) h.InvokeBeginEvent();
    }

    public void OnEnd(AnimationType type, int stateHash)
    {
        if (_animationHandlersByType.TryGetValue(type, out var t)) t.InvokeEndEvent();
        if (_animationHandlersByHash.TryGetValue(stateHash, out var h)) h.InvokeEndEvent();
    }
}

/// <summary>Timing points of animations (skills).</summary>
public sealed class AnimationTimeHandlers : AnimationHandlers { }

/// <summary>Windows in which a weapon's hit collider is on.</summary>
public sealed class WeaponColliderTimeHandlers : AnimationHandlers { }

public sealed class AnimationStateEnterExitHandler
{
    public readonly EventHolder<int> StateEnterEventHolder = new();
    public readonly EventHolder<int> StateExitEventHolder = new();

    public void Destroy()
    {
        StateEnterEventHolder.Destroy();
        StateExitEventHolder.Destroy();
    }
}

/// <summary>Entry and exit of animation states by state class (the operator listens to Stun's exit, the death controller to Death's).</summary>
public sealed class AnimationStateEnterExitHandlers : BaseBehaviour
{
    readonly Dictionary<AnimationType, AnimationStateEnterExitHandler> _animationHandlersByType = new();

    public AnimationStateEnterExitHandler GetHandler(AnimationType type)
    {
        if (!_animationHandlersByType.TryGetValue(type, out var h)) _animationHandlersByType[type] = h = new AnimationStateEnterExitHandler();
        return h;
    }

    public void OnStart(AnimationType type, int stateHash)
    {
        if (_animationHandlersByType.TryGetValue(type, out var h)) h.StateEnterEventHolder.Invoke(stateHash);
    }

    public void OnEnd(AnimationType type, int stateHash)
    {
        if (_animationHandlersByType.TryGetValue(type, out var h)) h.StateExitEventHolder.Invoke(stateHash);
    }

    protected override void OnDestroy()
    {
        foreach (var h in _animationHandlersByType.Values) h.Destroy();
        _animationHandlersByType.Clear();
        base.OnDestroy();
    }
}

/// <summary>
/// Turns the clip events named "PerformSkillActionsById" into <see cref="AnimationEventInfo"/>s: the event's
/// string is the id, the playing state's short-name hash goes with it.
/// </summary>
public sealed class AnimationEventHandler : BaseBehaviour, IAnimationEventReceiver
{
    public const string FunctionName = nameof(PerformSkillActionsById);

    readonly EventHolder<AnimationEventInfo> _eventHolder = new();

    public IReadOnlyEventHolder<AnimationEventInfo> EventHolder => _eventHolder;

    public void OnAnimationEvent(in AnimationEventArgs e)
    {
        if (e.Function == FunctionName) PerformSkillActionsById(e.StringParameter, e.StateHash);
    }

    public void PerformSkillActionsById(string id, int stateHash) => _eventHolder.Invoke(new AnimationEventInfo(id, stateHash));

    protected override void OnDestroy()
    {
        _eventHolder.Destroy();
        base.OnDestroy();
    }
}
