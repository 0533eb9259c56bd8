/*
 * Creates skill behaviours from balance records, decides which one may run, and ends it on
 * interruption, death or an animation event. A use request passes the state checks and
 * CanUseSkill, interrupts the current skill, then activates the new one. The behaviour reports
 * back through ActivatedEvent and DeactivatedEvent, and those handlers keep the active reference
 * current. CreateBehaviour and RemoveSkill keep the two lookups and the full list in step, and the
 * index arguments count within one type or one id.
 */
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Skills;
using Vellum.Tools.Events;
using Vellum.Tools.Logger;

namespace Game.Scripts.Characters.Operator;

/// <summary>
/// Owns a character's skills, one behaviour per skill record, indexed by runtime type and by <see cref="SkillId"/>;
/// one skill is active at a time and a higher priority interrupts it. Routes the view's animation events to the
/// active skill. The hero's input and the enemy brain use skills only through here.
/// </summary>
public sealed class CharacterSkillsManager : CharacterOperatorComponent
{
    public const string DeactivateSkillEventName = "DeactivateSkill";

    /// <summary>The object skill behaviours are added to.</summary>
    public SceneObject skillsParent = null!;

    /// <summary>
    /// The same behaviours sit in both dictionaries and in the list, so a change to one must be
    /// made to all three. Each inner list keeps the order of adding, and removing an entry moves
    /// the later ones down by one.
    /// </summary>
    readonly Dictionary<Type, List<SkillBehavior>> _skillBehaviorsByType = new();
    readonly Dictionary<SkillId, List<SkillBehavior>> _skillBehaviorsBySkillId = new();
    readonly List<SkillBehavior> _all = new();
    SkillBehavior? _activeBehavior;
    /// <summary>
    /// Kept from OnInit because the operator may already have swapped its view by the time OnDeinit
    /// has to unsubscribe.
    /// </summary>
    IReadOnlyEventHolder<AnimationEventInfo>? _animationEvents;
    readonly Action<SkillBehavior> _onActivated, _onDeactivated;
    readonly Action<CharacterOperator> _onDied;
    readonly Action<AnimationEventInfo> _onAnimationEvent;

    public event Action<Type>? BehaviorAddedEvent;
    public event Action<Type>? BehaviorRemovedEvent;
    public event Action<Type>? BehaviorReplacedEvent;
    public event Action<SkillBehavior>? BehaviourActivatedEvent;

    public CharacterSkillsManager()
    {
        _onActivated = OnBehaviourActivated;
        _onDeactivated = OnBehaviourDeactivated;
        _onDied = _ => InterruptActiveBehavior();
        _onAnimationEvent = PerformActionsGroupById;
    }

    public SkillBehavior? ActiveBehaviour => _activeBehavior;
    public int SkillsCount => _all.Count;

    protected override void OnInit()
    {
        // Raises BehaviorAddedEvent for each skill created, but OnDeinit cleared the listeners of
        // the previous life, so only those who subscribed after that hear it.
        foreach (var skill in Operator.balance.skills) CreateBehaviour(skill);
        Operator.DiedEvent += _onDied;
        _animationEvents = Operator.View?.AnimationEventHandler.EventHolder;
        if (_animationEvents != null) _animationEvents.Event += _onAnimationEvent;
    }

    protected override void OnDeinit()
    {
        foreach (var b in _all)
        {
            // Handlers come off before the behaviour is destroyed, so nothing it raises while
            // going away can touch the lists or the active reference.
            b.ActivatedEvent -= _onActivated;
            b.DeactivatedEvent -= _onDeactivated;
            SceneObject.Destroy(b);
        }
        _all.Clear();
        _activeBehavior = null;
        _skillBehaviorsByType.Clear();
        _skillBehaviorsBySkillId.Clear();
        // Whoever listened to this life's skills must not hear the next life's (a pooled character comes back).
        BehaviorAddedEvent = null;
        BehaviorRemovedEvent = null;
        BehaviorReplacedEvent = null;
        BehaviourActivatedEvent = null;
        if (_animationEvents != null) _animationEvents.Event -= _onAnimationEvent;
        _animationEvents = null;
        Operator.DiedEvent -= _onDied;
    }

    /// <summary>
    /// Checked by the lookups by type and by id; the overload that takes a behaviour goes by
    /// CanUseSkill alone.
    /// </summary>
    bool CannotAct => Operator.IsStun || Operator.IsFrozen || Operator.IsDazed;

    public bool TryUseSkill<T>(int index = 0) where T : SkillBehavior
    {
        if (Operator.IsDestroyed || Operator.IsReleased || Operator.IsDead || CannotAct) return false;
        return TryGetBehavior<T>(out var b, index) && TryUseSkill(b!);
    }

    public bool TryUseSkill(SkillId id, int index = 0)
    {
        if (CannotAct) return false;
        // The cast turns a negative index into a huge number, -1 into 4294967295, so a single
        // comparison rejects both ends of the range.
        if (!_skillBehaviorsBySkillId.TryGetValue(id, out var list) || (uint)index >= (uint)list.Count) return false;
        return TryUseSkill(list[index]);
    }

    public bool TryUseSkill(SkillBehavior behaviour)
    {
        if (!CanUseSkill(behaviour)) return false;
        // Must come before Activate: the new skill becomes the active one through its
        // ActivatedEvent, and interrupting afterwards would end the skill just started.
        InterruptActiveBehavior();
        behaviour.Activate();
        return true;
    }

    public bool CanUseSkill(SkillBehavior b)
    {
        if (Operator.IsDead || ReferenceEquals(b, _activeBehavior) || b.IsInCooldown || !b.CanActivate) return false;
        if (_activeBehavior == null) return true;
        // Only a strictly higher priority interrupts: against an active skill of priority 5, a 6
        // gets through and another 5 is refused. The active skill itself is refused earlier, so it
        // cannot restart itself.
        return b.Priority > _activeBehavior.Priority;
    }

    public void InterruptActiveBehavior()
    {
        var active = _activeBehavior;
        active?.Deactivate();
        // Deactivate normally clears this through DeactivatedEvent; setting it here as well covers
        // a behaviour that does not raise the event.
        _activeBehavior = null;
    }

    public bool TryGetBehavior<T>(out T? behaviour, int index = 0) where T : SkillBehavior
    {
        behaviour = null;
        // Lists are keyed by the exact runtime type, so asking for a base class finds nothing even
        // when derived skills exist, and the cast below holds for the same reason.
        if (!_skillBehaviorsByType.TryGetValue(typeof(T), out var list) || (uint)index >= (uint)list.Count) return false;
        behaviour = (T)list[index];
        return true;
    }

    /// <summary>The skill at <paramref name="index"/> of those of <paramref name="id"/>, without copying a list.</summary>
    public SkillBehavior? GetBehavior(SkillId id, int index) =>
        _skillBehaviorsBySkillId.TryGetValue(id, out var list) && (uint)index < (uint)list.Count ? list[index] : null;

    public bool TryGetBehaviors(SkillId id, out List<SkillBehavior> behaviours)
    {
        if (_skillBehaviorsBySkillId.TryGetValue(id, out var list))
        {
            // Hands out a copy, so the caller can add or remove skills while going through it. An
            // unknown id gives false and an empty list, not null.
            behaviours = new List<SkillBehavior>(list);
            return true;
        }
        behaviours = new List<SkillBehavior>();
        return false;
    }

    public void AddSkill(CharacterSkillBalance balance)
    {
        Log.Info(this, string.Format("Add Skill {0}", balance.SkillId));
        CreateBehaviour(balance);
    }

    public void RemoveSkill(SkillId id, int index)
    {
        Log.Info(this, string.Format("Remove Skill {0}", id));
        if (!_skillBehaviorsBySkillId.TryGetValue(id, out var idList) || index < 0 || index >= idList.Count)
        {
            Log.Error(this, string.Format("No behavior with SkillId {0} at index {1} on {2}", id, index, Operator));
            return;
        }
        var b = idList[index];
        // Ends the skill while the handlers are still attached, so OnBehaviourDeactivated clears
        // the active reference before the behaviour is destroyed.
        if (ReferenceEquals(b, _activeBehavior)) b.Deactivate();
        b.ActivatedEvent -= _onActivated;
        b.DeactivatedEvent -= _onDeactivated;
        var type = b.GetType();
        var typeList = _skillBehaviorsByType[type];
        typeList.Remove(b);
        // Empty lists are dropped, so a key in either dictionary means at least one such skill;
        // ReplaceSkill relies on this to report a missing id.
        if (typeList.Count == 0) _skillBehaviorsByType.Remove(type);
        idList.RemoveAt(index);
        if (idList.Count == 0) _skillBehaviorsBySkillId.Remove(id);
        _all.Remove(b);
        // Raised once all the collections are up to date, so a listener that looks skills up sees
        // them without the removed one.
        BehaviorRemovedEvent?.Invoke(type);
        SceneObject.Destroy(b);
    }

    public void ReplaceSkill(CharacterSkillBalance balance, int index)
    {
        Log.Info(this, string.Format("Replace Skill {0}", balance.SkillId));
        if (!_skillBehaviorsBySkillId.TryGetValue(balance.SkillId, out var list))
        {
            Log.Error(this, string.Format("No behavior with SkillId {0} on {1}", balance.SkillId, Operator));
            return;
        }
        var b = list[index];
        // A behaviour that accepts the new record stays in place and keeps its index. Otherwise it
        // is removed and a new one is added at the end: with three skills of one id, replacing
        // index 0 puts the new one at 2, and listeners hear a removal and an addition instead of a
        // replacement.
        if (b.TryReplaceBalance(balance))
        {
            BehaviorReplacedEvent?.Invoke(b.GetType());
            return;
        }
        RemoveSkill(balance.SkillId, index);
        AddSkill(balance);
    }

    void CreateBehaviour(CharacterSkillBalance? balance)
    {
        var b = SkillBehaviourKinds.Create(balance, skillsParent);
        // A record for which no behaviour is created is skipped without an event, so SkillsCount
        // can be lower than the number of records.
        if (b == null) return;
        // Init comes before the behaviour's SkillId is used as a key below, and before the
        // handlers are attached, so events raised inside Init do not reach this manager.
        b.Init(balance!, Operator);
        b.ActivatedEvent += _onActivated;
        b.DeactivatedEvent += _onDeactivated;
        var type = b.GetType();
        if (!_skillBehaviorsByType.TryGetValue(type, out var typeList)) _skillBehaviorsByType[type] = typeList = new List<SkillBehavior>();
        typeList.Add(b);
        if (!_skillBehaviorsBySkillId.TryGetValue(b.SkillId, out var idList)) _skillBehaviorsBySkillId[b.SkillId] = idList = new List<SkillBehavior>();
        idList.Add(b);
        _all.Add(b);
        BehaviorAddedEvent?.Invoke(type);
    }

    void OnBehaviourActivated(SkillBehavior b)
    {
        _activeBehavior = b;
        BehaviourActivatedEvent?.Invoke(b);
    }

    void OnBehaviourDeactivated(SkillBehavior b)
    {
        // Compares references so that a skill ending late, after another has taken over, does not
        // clear the new active one.
        if (ReferenceEquals(b, _activeBehavior)) _activeBehavior = null;
    }

    void PerformActionsGroupById(AnimationEventInfo e)
    {
        // Held in a local because the performed actions may change the active skill, while the
        // calls below must stay with the one the event was meant for.
        var active = _activeBehavior;
        // Drops events from an animation state other than the active skill's own, such as a
        // previous animation still sending events after a switch.
        if (active == null || active.GetAnimationStateHashCode() != e.StateHashCode) return;
        if (e.Id == DeactivateSkillEventName)
        {
            // The closing group is performed before Deactivate, while the skill is still active,
            // and with false where other events pass true.
            active.PerformActionsGroupById(e.Id, false);
            active.Deactivate();
        }
        else active.PerformActionsGroupById(e.Id, true);
    }
}
