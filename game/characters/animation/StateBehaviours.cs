/*
 * Turns the animator's state callbacks into calls on a handlers component found on the same
 * animator. One family reports two moments of a state's normalised time, the other its entry and
 * exit. Entry must come first, as it finds the handlers and clears the dispatch flags; updates and
 * the exit then test those flags, so a moment is reported at most once per entry.
 */
using Engine.Animation;

namespace Game.Scripts.Characters.Animation;

/// <summary>A state script of the characters' controllers: its class of state and the handlers behaviour it reports to.</summary>
public abstract class BaseStatemachineBehaviour<T> : StateBehaviour where T : class
{
    public AnimationType Type;
    protected T? Handlers;

    public override void OnStateEnter(Animator animator, in AnimatorStateInfo state, int layerIndex)
    {
        // The lookup result is kept, so an instance stays tied to the first animator that supplied
        // a component. While none is found, the next entry looks again.
        Handlers ??= animator.GetComponent<T>();
    }
}

/// <summary>Two timing points of a state (normalised begin and end), each dispatched once per entry.</summary>
public abstract class TimeBehavior<T> : BaseStatemachineBehaviour<T> where T : AnimationHandlers
{
    public float Begin = 0.1f, End = 0.9f;
    bool _isBeginDispatched, _isEndDispatched;

    public override void OnStateEnter(Animator animator, in AnimatorStateInfo state, int layerIndex)
    {
        base.OnStateEnter(animator, in state, layerIndex);
        // Flags are cleared before the check, so a Begin of 0, or an entry partway through the
        // clip, is reported at once.
        _isBeginDispatched = _isEndDispatched = false;
        Check(in state);
    }

    public override void OnStateUpdate(Animator animator, in AnimatorStateInfo state, int layerIndex) => Check(in state);
    /// <summary>
    /// This last check catches a point passed since the previous update. A state left at 0.6 with
    /// End at 0.9 sends no OnEnd.
    /// </summary>
    public override void OnStateExit(Animator animator, in AnimatorStateInfo state, int layerIndex) => Check(in state);

    void Check(in AnimatorStateInfo state)
    {
        if (Handlers == null) return;
        var t = state.NormalizedTime;
        if (!_isBeginDispatched && t >= Begin)
        {
            // Set before the call, so a handler that leads back here cannot cause a second
            // dispatch.
            _isBeginDispatched = true;
            Handlers.OnBegin(Type, state.ShortNameHash);
        }
        // Not an else: a long frame from 0.05 to 0.95 sends begin and then end in one check.
        if (!_isEndDispatched && t >= End)
        {
            _isEndDispatched = true;
            Handlers.OnEnd(Type, state.ShortNameHash);
        }
    }
}

public sealed class AnimationTimeBehavior : TimeBehavior<AnimationTimeHandlers>
{
    public AnimationTimeBehavior(AnimationType type, float begin = 0.1f, float end = 0.9f) { Type = type; Begin = begin; End = end; }
}

public sealed class WeaponColliderTimeBehavior : TimeBehavior<WeaponColliderTimeHandlers>
{
    public WeaponColliderTimeBehavior(AnimationType type, float begin = 0.2f, float end = 0.5f) { Type = type; Begin = begin; End = end; }
}

/// <summary>
/// Reports a state's entry and exit by class. With <see cref="exitAtEnd"/> the exit is reported once, when the
/// clip ends, even when the animator stays in the state.
/// </summary>
public sealed class StateEnterExitBehaviour : StateBehaviour
{
    public AnimationType type;
    public bool exitAtEnd;
    AnimationStateEnterExitHandlers? _handlers;
    bool _isExitDispatched;

    public StateEnterExitBehaviour(AnimationType type, bool exitAtEnd = false)
    {
        this.type = type;
        this.exitAtEnd = exitAtEnd;
    }

    public override void OnStateEnter(Animator animator, in AnimatorStateInfo state, int layerIndex)
    {
        _handlers ??= animator.GetComponent<AnimationStateEnterExitHandlers>();
        _isExitDispatched = false;
        _handlers?.OnStart(type, state.ShortNameHash);
    }

    public override void OnStateUpdate(Animator animator, in AnimatorStateInfo state, int layerIndex)
    {
        // The limit just under 1 accepts a clip that stops marginally short of its end. In a
        // looping state, time stays past it and the flag blocks repeats.
        if (exitAtEnd && state.NormalizedTime > 0.999f) DispatchExit(in state);
    }

    public override void OnStateExit(Animator animator, in AnimatorStateInfo state, int layerIndex) => DispatchExit(in state);

    void DispatchExit(in AnimatorStateInfo state)
    {
        // The clip's end and the real exit both arrive here; whichever is first reports.
        if (_isExitDispatched) return;
        _isExitDispatched = true;
        _handlers?.OnEnd(type, state.ShortNameHash);
    }
}
