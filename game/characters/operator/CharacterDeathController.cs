/*
 * Plays a character's death through, from DiedEvent to the return to the pool. Die looks up a
 * record for the death context and plays either that custom death or the plain animation; when the
 * Death state exits, the body sinks or a non-player operator is released. Events fired by the
 * animation on the way run the action group with the matching id. The record chosen in Die is kept
 * in a field because the state exit, which comes later, decides by it; OnDeinit clears it together
 * with the subscriptions.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Characters.Animation;
using Vellum.Tools.Events;
using Vellum.Tools.Pool;

namespace Game.Scripts.Characters.Operator;

/// <summary>
/// Turns a death into its presentation: the death animation or a custom death chosen by the context (an effect,
/// a replaced clip, a changed material, an immediate disappearance, a sinking lift), actions on the death
/// animation's events, and an enemy's return to its pool. The hero leaves only through a hiding or sinking death.
/// </summary>
public sealed class CharacterDeathController : CharacterOperatorComponent
{
    /// <summary>
    /// Both handlers are remembered from OnInit so that OnDeinit unsubscribes from the very objects
    /// it subscribed to; they stay null for a character without a view.
    /// </summary>
    IReadOnlyEventHolder<AnimationEventInfo>? _animationHandler;
    AnimationStateEnterExitHandler? _deathAnimationStateHandler;
    DeathBalance? _deathBalance;
    readonly Action<CharacterOperator> _die;
    readonly Action<AnimationEventInfo> _performActionsGroupById;
    readonly Action<int> _onDeathAnimationStateExit;
    readonly Action _releaseOperator, _onLiftStep;
    /// <summary>
    /// Set when the lift starts and read at each step of the tween to work out how far the body has
    /// sunk.
    /// </summary>
    float _liftStartY, _liftEndY;

    public CharacterDeathController()
    {
        _die = Die;
        _performActionsGroupById = PerformActionsGroupById;
        _onDeathAnimationStateExit = OnDeathAnimationStateExit;
        _releaseOperator = ReleaseOperator;
        _onLiftStep = OnLiftStep;
    }

    /// <summary>The custom death chosen at the last death, or none.</summary>
    public DeathBalance? DeathBalance => _deathBalance;

    protected override void OnInit()
    {
        // Subscribed before the view check, so Die runs for a character without a view too.
        Operator.DiedEvent += _die;
        var view = Operator.View;
        if (view == null) return;
        _animationHandler = view.AnimationEventHandler.EventHolder;
        _animationHandler.Event += _performActionsGroupById;
        _deathAnimationStateHandler = view.AnimationStateEnterExitHandlers.GetHandler(AnimationType.Death);
        _deathAnimationStateHandler.StateExitEventHolder.Event += _onDeathAnimationStateExit;
    }

    protected override void OnDeinit()
    {
        Operator.DiedEvent -= _die;
        if (_animationHandler != null) _animationHandler.Event -= _performActionsGroupById;
        if (_deathAnimationStateHandler != null) _deathAnimationStateHandler.StateExitEventHolder.Event -= _onDeathAnimationStateExit;
        _animationHandler = null;
        _deathAnimationStateHandler = null;
        _deathBalance = null;
    }

    /// <summary>
    /// Another handler of the death may have released or destroyed the operator first; Die and the
    /// lift do nothing then.
    /// </summary>
    bool IsGone => Operator.IsReleased || Operator.IsDestroyed;

    void Die(CharacterOperator op)
    {
        if (IsGone) return;
        // An inactive object plays no animation, so no state exit would come to release it; a
        // non-player goes back to the pool at once instead.
        if (Owner.ActiveInHierarchy)
        {
            _deathBalance = FindDeath(op.DeathContextId);
            if (_deathBalance != null) PlayCustomDeath(_deathBalance);
            else PlayDeathAnimation();
        }
        else if (op.CharacterType != CharacterType.Player) op.Release();
    }

    /// <summary>
    /// The first record with the context wins; null means the plain death animation.
    /// </summary>
    DeathBalance? FindDeath(DeathContextId context)
    {
        var deaths = Operator.balance.deaths;
        for (int i = 0; i < deaths.Length; i++)
            if (deaths[i].contextId == context) return deaths[i];
        return null;
    }

    void PlayCustomDeath(DeathBalance death)
    {
        if (death.playFX)
        {
            // Parented to the runtime container and not to the operator, so the effect outlives
            // the release that may follow right below.
            var fx = Core.Pools.GetObject<PoolableBehaviour>(death.fx, RuntimeContainer.Transform);
            if (fx != null) fx.Transform.Position = Operator.Transform.Position;
        }
        // Releases a character of any type, the player included, and skips the animation because
        // nothing is left to show it.
        if (death.hideView)
        {
            Operator.Release();
            return;
        }
        var view = Operator.View;
        if (view != null)
        {
            // With no clips listed, or a name that finds no clip, the usual death clip stays.
            if (death.replaceAnimation && death.randomClips.Length > 0)
            {
                var name = death.randomClips[Rng.Shared.Range(0, death.randomClips.Length)];
                var clip = CharacterClips.Find(name);
                if (clip != null) view.ReplaceAnimation(CharacterAnimationName.Death, clip, 1f);
            }
            if (death.changeMaterial)
            {
                var material = CharacterMaterials.Find(death.material);
                if (material != null) view.ChangeMaterial(material);
            }
        }
        // Started after the swaps above, so the animation begins with the new clip and material in
        // place.
        PlayDeathAnimation();
    }

    void PlayDeathAnimation() => Operator.View?.PlayAnimation(AnimationHash.Death, false);

    void OnDeathAnimationStateExit(int _)
    {
        if (_deathBalance != null && _deathBalance.hasLift) PlayDeathLift();
        else if (Operator.CharacterType != CharacterType.Player) Operator.Release();
    }

    /// <summary>
    /// Sinks the body to the configured local height after a delay, fading it at each step, and
    /// releases the operator at the end, whatever its type.
    /// </summary>
    void PlayDeathLift()
    {
        if (IsGone) return;
        var lift = Core.Balance.battle.deathLift;
        _liftStartY = Operator.Transform.LocalPosition.Y;
        _liftEndY = lift.moveY;
        Operator.Transform.TweenLocalPositionY(lift.moveY, lift.duration)
            .SetDelay(lift.delay)
            .SetEase(Ease.InQuad)
            .OnUpdate(_onLiftStep)
            .OnComplete(_releaseOperator);
    }

    // The body dissolves as it sinks, so it is gone before it would show under the floor.
    void OnLiftStep()
    {
        var view = Operator.View;
        // Equal heights would make the division below 0 by 0, so there is nothing to fade.
        if (view == null || _liftStartY == _liftEndY) return;
        // The share of the way already covered: from 0 down to -2, a height of -0.5 gives 0.5 / 2
        // = 0.25.
        var t = (_liftStartY - Operator.Transform.LocalPosition.Y) / (_liftStartY - _liftEndY);
        view.DamageShaderController.SetDeadValue(Math.Clamp(t, 0f, 1f));
    }

    void ReleaseOperator() => Operator.Release();

    void PerformActionsGroupById(AnimationEventInfo info)
    {
        // The holder passes on events of other animation states too; those are not part of a
        // death.
        if (info.StateHashCode != AnimationHash.Death) return;
        var death = FindDeath(Operator.DeathContextId);
        if (death == null) return;
        var groups = death.animationEventActionsGroups;
        for (int i = 0; i < groups.Length; i++)
        {
            // The first group with the event's id runs, with the operator as both parties of the
            // actions.
            if (groups[i].id != info.Id) continue;
            Core.Actions.Skills.Perform(groups[i].actions, Operator, Operator);
            return;
        }
    }
}
