using System.Numerics;
using Engine.Hosting;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Animation;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Characters.Skills.Movers;

/// <summary>
/// Vanishes at the enter clip's event and reappears at a random room spawn point farther than the record's
/// distance, after an optional time out of sight; the exit clip ends the skill.
/// </summary>
public sealed class TeleportSkillBehaviour : SkillBehavior<TeleportSkillBalance>
{
    /// <summary>Out of sight and out of reach while hidden.</summary>
    public const float HiddenHeight = 1000000f;

    int _currentAnimationHash = AnimationHash.TeleportEnter;
    readonly List<Vector3> _candidates = new();
    bool _isHidden;
    float _hideTimeLeft;
    Vector3 _hiddenFrom, _destination;

    public bool IsHidden => _isHidden;

    public override bool CanActivate => !Operator.IsAttack && !Operator.IsDash;
    public override int GetAnimationStateHashCode() => _currentAnimationHash;

    protected override void OnActivate()
    {
        _currentAnimationHash = AnimationHash.TeleportEnter;
        Operator.View?.PlayAnimation(AnimationHash.TeleportEnter, false);
    }

    protected override bool OnAnimationEvent(string id)
    {
        if (id != TypedBalance.teleportEventName) return false;
        if (_currentAnimationHash == AnimationHash.TeleportEnter && !_isHidden) StartTeleport();
        return true;
    }

    void StartTeleport()
    {
        var b = TypedBalance;
        _destination = ChooseDestination();
        if (b.hideTime <= 0f)
        {
            Arrive();
            return;
        }
        _hiddenFrom = Operator.Transform.Position;
        _isHidden = true;
        _hideTimeLeft = b.hideTime;
        MoverSkills.SetAgentEnabled(Operator, false);
        Operator.Transform.Position = new Vector3(_hiddenFrom.X, HiddenHeight, _hiddenFrom.Z);
    }

    protected override void OnUpdate()
    {
        if (!_isHidden) return;
        _hideTimeLeft -= Time.DeltaTime;
        if (_hideTimeLeft > 0f) return;
        ComeBack();
        Arrive();
    }

    /// <summary>Back where it vanished, the agent on again: from there it is placed, or there it stays when cut short.</summary>
    void ComeBack()
    {
        if (!_isHidden) return;
        _isHidden = false;
        Operator.Transform.Position = _hiddenFrom;
        MoverSkills.SetAgentEnabled(Operator, true);
    }

    void Arrive()
    {
        Operator.SetPosition(_destination);
        _currentAnimationHash = AnimationHash.TeleportExit;
        Operator.View?.PlayAnimation(AnimationHash.TeleportExit, false);
    }

    /// <summary>
    /// A uniformly random room spawn point strictly farther than the record's distance, dropped onto the walkable
    /// floor (a point authored in a wall or over a gap lands beside it). With none, the character stays where it is.
    /// </summary>
    Vector3 ChooseDestination()
    {
        var b = TypedBalance;
        var here = Operator.Transform.Position;
        _candidates.Clear();
        var battle = Core.Current.Battle;
        if (battle != null)
        {
            var ids = b.roomSpawnPointIds;
            for (int i = 0; i < ids.Length; i++)
            {
                if ((uint)ids[i] >= (uint)battle.SpawnPointsCount)
                {
                    Log.Error(this, string.Format("No room spawn point {0} (the room has {1})", ids[i], battle.SpawnPointsCount));
                    continue;
                }
                var point = battle.GetSpawnPointPosition(ids[i]);
                if (Vector3.Distance(point, here) > b.minPointDistance) _candidates.Add(point);
            }
        }
        if (!_candidates.TryGetRandom(out var destination)) destination = here;
        return MoverSkills.OnFloor(destination);
    }

    protected override void OnDeactivate()
    {
        // Cut short while hidden (a death, a stun, the room ending): never left out of the world.
        ComeBack();
        MoverSkills.SetAgentEnabled(Operator, true);
    }

    // Torn down while hidden (returned to the pool, a new phase's skills): the body is not left out of the world.
    protected override void OnDisable()
    {
        if (_isHidden && Operator != null && !Operator.IsDestroyed) ComeBack();
        base.OnDisable();
    }
}
