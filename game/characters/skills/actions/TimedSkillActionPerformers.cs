using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Operator;
using Game.Scripts.TimeTools;

namespace Game.Scripts.Characters.Skills.Actions;

/// <summary>
/// A performer whose work runs on over later frames. Each perform rents a routine of its own from the performer's
/// pool, so overlapping uses never share state and repeated uses make nothing new.
/// </summary>
public abstract class TimedSkillActionPerformer<T> : SkillActionPerformer<T> where T : SkillAction
{
    protected readonly Stack<PooledSkillActionRoutine> Routines = new();
    public sealed override bool IsReusable => true;

    /// <summary>A character gone back to its pool (or destroyed with its room) is no one to act on any more.</summary>
    protected static bool IsGone(CharacterOperator? character) => character != null && (!character.IsAlive() || character.IsReleased);
}

public sealed class SetTimeScaleSkillActionPerformer : TimedSkillActionPerformer<SetTimeScaleSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        var manager = Core.TimeManager;
        if (!manager.IsAlive()) return;
        var routine = PooledSkillActionRoutine.Rent<SlowDown>(Routines);
        routine.Setup(manager, Action.timeScale, Action.duration);
        routine.Start();
    }

    /// <summary>Applies its own rule and removes it once the rule has been active for the duration in real time.</summary>
    sealed class SlowDown : PooledSkillActionRoutine
    {
        CommonTimeRule? _rule;
        TimeManager? _manager;
        float _duration;
        bool _removed;

        public void Setup(TimeManager manager, float scale, float duration)
        {
            // Each routine keeps one rule with an id of its own, so uses that overlap apply separate rules.
            _rule ??= new CommonTimeRule();
            _rule.timeScale = scale;
            _rule.TimeActive = 0f;
            _manager = manager;
            _duration = duration;
            _removed = false;
            manager.ApplyRule(_rule);
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            if (_removed) return false; // one frame after the removal, so the manager has dropped the rule before it is reused
            if (!_manager.IsAlive()) return false;
            if (_rule!.TimeActive <= _duration) return true;
            _manager!.RemoveRule(_rule);
            _removed = true;
            return true;
        }

        protected override void Clear() => _manager = null;
    }
}

public sealed class MoveForwardSkillActionPerformer : TimedSkillActionPerformer<MoveForwardSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (target == null) return;
        var a = Action;
        var minimum = a.autoMinDistanceToTarget ? GetMinDistance(target) : a.minDistanceToTarget;
        // The hero does not lunge at an enemy it already stands close to; everyone else always lunges.
        if (target.CharacterType == CharacterType.Player && target.nearestTarget.IsExist && minimum > target.nearestTarget.distance) return;
        var routine = PooledSkillActionRoutine.Rent<Lunge>(Routines);
        routine.Setup(target, a);
        routine.Start();
    }

    /// <summary>The smallest warp start distance among the character's melee and dash attacks; infinite without them.</summary>
    public float GetMinDistance(CharacterOperator character)
    {
        var min = float.PositiveInfinity;
        var skills = character.balance?.skills;
        if (skills == null) return min;
        foreach (var skill in skills)
            if (skill != null && WarpOf(skill) is { } warp && warp.fromDistance < min) min = warp.fromDistance;
        return min;
    }

    static AutoWarp? WarpOf(CharacterSkillBalance skill) => skill switch
    {
        MeleeAttackSkillBalance melee => melee.autoWarp,
        DashAttackSkillBalance dash => dash.autoWarp,
        _ => null,
    };

    sealed class Lunge : PooledSkillActionRoutine
    {
        CharacterOperator? _target;
        MoveForwardSkillAction? _action;
        float _timer;

        public void Setup(CharacterOperator target, MoveForwardSkillAction action)
        {
            _target = target;
            _action = action;
            _timer = 0f;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            var t = _target;
            var a = _action!;
            var length = a.duration;
            if (IsGone(t) || t!.IsDead || _timer >= length) return false;
            var step = Time.DeltaTime;
            _timer += step;
            if (_timer > length)
            {
                step -= _timer - length;
                _timer = length;
            }
            var share = a.timeCurve.Evaluate(_timer / length) - a.timeCurve.Evaluate((_timer - step) / length);
            var transform = t.Transform;
            t.MovementController.Warp(transform.Position + transform.Forward * (share * a.distance));
            return _timer < length;
        }

        protected override void Clear()
        {
            _target = null;
            _action = null;
        }
    }
}

public sealed class PerformActionSkillActionPerformer : TimedSkillActionPerformer<PerformActionSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        var a = Action;
        if (a.withChance && Rng.Shared.Value > a.chance) return;
        if (!a.withDelay)
        {
            Core.Actions.Skills.Perform(a.actions, target, source);
            return;
        }
        var routine = PooledSkillActionRoutine.Rent<Delayed>(Routines);
        routine.Setup(a, target, source);
        routine.Start();
    }

    /// <summary>Performs the nested actions after the delay in game time, whatever became of the skill meanwhile.</summary>
    sealed class Delayed : PooledSkillActionRoutine
    {
        PerformActionSkillAction? _action;
        CharacterOperator? _target, _source;
        bool _waited;

        public void Setup(PerformActionSkillAction action, CharacterOperator? target, CharacterOperator? source)
        {
            _action = action;
            _target = target;
            _source = source;
            _waited = false;
        }

        protected override bool Step(out Wait wait)
        {
            if (!_waited)
            {
                _waited = true;
                wait = Wait.Seconds(_action!.delay);
                return true;
            }
            wait = default;
            // A character that went back to its pool meanwhile is someone else's by now.
            if (!IsGone(_target) && !IsGone(_source)) Core.Actions.Skills.Perform(_action!.actions, _target, _source);
            return false;
        }

        protected override void Clear()
        {
            _action = null;
            _target = _source = null;
        }
    }
}
