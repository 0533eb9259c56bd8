using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills.Actions;
using Game.Scripts.Characters.Stats;

namespace Game.Scripts.Characters.Skills;

/// <summary>Turning a character to its nearest target and pulling it there along the walkable area, for the skills.</summary>
public static class CharacterSkillsHelper
{
    sealed class State
    {
        public readonly Stack<PooledSkillActionRoutine> MovePool = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Direction from a point to another, or none when they (nearly) coincide.</summary>
    public static Vector3 DirectionTo(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length <= 0.00001f ? Vector3.Zero : d / length;
    }

    /// <summary>Turns towards the nearest target over the record's duration when it lies within the record's yaw; true when it turns.</summary>
    public static bool TryRotateToNearestTarget(CharacterOperator character, AutoRotate autoRotate)
    {
        var transform = character.Transform;
        var aim = character.nearestTarget.aimingPosition;
        var direction = DirectionTo(transform.Position, aim);
        var wanted = direction == Vector3.Zero ? transform.Rotation : MathX.LookRotation(direction, Vector3.UnitY);
        var m = MathX.ToEuler(Quaternion.Inverse(transform.Rotation) * wanted).Y;
        m = ((m % 360f) + 360f) % 360f;
        if (m > autoRotate.maxAngle && m < 360f - autoRotate.maxAngle) return false;
        transform.TweenLookAt(new Vector3(aim.X, transform.Position.Y, aim.Z), autoRotate.duration);
        return true;
    }

    /// <summary>Pulls the character towards its nearest target by the record's rules; true when it moves.</summary>
    public static bool TryWarpToNearestTarget(CharacterOperator character, AutoWarp autoWarp)
    {
        var target = character.nearestTarget;
        var radius = target.character != null ? target.character.MovementController.NavMeshAgent.Radius : 0f;
        var gap = target.distance - radius;
        if (gap < autoWarp.toDistance) return false;
        float distance, time;
        if (gap > autoWarp.fromDistance)
        {
            if (gap > autoWarp.shiftRange) return false;
            distance = autoWarp.shiftDistance;
            time = autoWarp.shiftDuration;
        }
        else
        {
            distance = gap - autoWarp.toDistance;
            time = autoWarp.duration;
        }
        distance *= character.StatsController.GetStatValue(StatId.MeleeAttackMotionWarpMod);
        var direction = DirectionTo(character.Transform.Position, target.aimingPosition);
        DOMoveOnNavMesh(character, character.Transform.Position + direction * distance, time);
        return true;
    }

    /// <summary>Moves the character to the point over the duration, one step a frame added to wherever it is; it outlives the calling skill.</summary>
    public static void DOMoveOnNavMesh(CharacterOperator character, Vector3 endValue, float duration)
    {
        var move = PooledSkillActionRoutine.Rent<NavMeshMove>(Local.Value.MovePool);
        move.Setup(character, endValue - character.Transform.Position, duration);
        move.Start();
    }

    /// <summary>Puts by that many moves, one for each character that may dash or leap at once.</summary>
    public static void ReserveMoves(int count)
    {
        var pool = Local.Value.MovePool;
        while (pool.Count < count) pool.Push(new NavMeshMove());
    }

    sealed class NavMeshMove : PooledSkillActionRoutine
    {
        CharacterOperator? _character;
        Vector3 _total;
        float _duration, _timer;

        public void Setup(CharacterOperator character, Vector3 total, float duration)
        {
            _character = character;
            _total = total;
            _duration = duration;
            _timer = 0f;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            var c = _character;
            // The character went back to its pool or died meanwhile: the pull is over.
            if (!c.IsAlive() || c!.IsReleased || c.IsDead || _timer >= _duration) return false;
            var step = Time.DeltaTime;
            _timer += step;
            if (_timer > _duration)
            {
                step -= _timer - _duration;
                _timer = _duration;
            }
            c.MovementController.Warp(c.Transform.Position + _total * (step / _duration));
            return _timer < _duration;
        }

        protected override void Clear() => _character = null;
    }
}
