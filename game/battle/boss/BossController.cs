/*
 * Runs a boss fight on one pooled operator whose phases draw on a single summed health pool.
 * SpawnAtRoom works out each phase's share, sets the operator up and binds the health bar; after
 * that the health change event drives the fight. OnCurrentHealthChanged books each change against
 * the current phase, LeavePhase shuts the boss down once that share is overdrawn, and a timed
 * callback runs EnterNextPhase. _currentHealth and _phasesHealths carry the damage across phases
 * while ReInit swaps the character underneath.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Logger;
using Vellum.Tools.Events;
using Vellum.Tools.Utils;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle.Boss;

/// <summary>The boss's health bar with its name; the view side binds it to the boss operator.</summary>
public interface IBossStateView
{
    void Init(CharacterOperator boss);
    void Deinit();
    void SetName(string text);
}

/// <summary>
/// One boss played through its phases: each phase is its own character balance on one operator, and all share
/// one health pool. When a phase's share is used up the boss is untouchable, performs its exit actions, waits,
/// and comes back as the next phase with the overflow carried over.
/// </summary>
public sealed class BossController
{
    public delegate void PhaseHandler(CharacterOperator boss, BossPhaseBalance phase);

    /// <summary>
    /// PhaseEnterEvent is also raised for the first phase, inside SpawnAtRoom, so a listener must
    /// subscribe before that call to hear it.
    /// </summary>
    public event PhaseHandler? PhaseExitEvent, PhaseEnterEvent;

    public CharacterOperator? Operator { get; private set; }
    public BossBalance? Balance { get; private set; }
    /// <summary>
    /// Zero-based index into Balance.phases. It moves on only in EnterNextPhase, so during the wait
    /// it still points at the phase just left.
    /// </summary>
    public int CurrentPhaseNumber { get; private set; }
    public int MaxPhases => Balance?.phases.Length ?? 0;
    public bool IsBetweenPhases { get; private set; }
    public float MaxHealth => _maxHealth;
    public float CurrentHealth => _currentHealth;
    /// <summary>
    /// What is left of a phase's share. A used-up phase keeps its overshoot and reads below zero.
    /// </summary>
    public float PhaseHealth(int phase) => _phasesHealths[phase];
    /// <summary>A phase's share of the health pool as spawned (the health bar marks where each phase ends).</summary>
    public float PhaseMaxHealth(int phase) => _phasesMaxHealths[phase];

    BossPhaseBalance? _currentPhaseBalance;
    float _maxHealth, _currentHealth;
    float[] _phasesHealths = Array.Empty<float>(), _phasesMaxHealths = Array.Empty<float>();
    readonly BonusStats _bonusStats = new();
    BonusStats? _fakeHealthBonus;
    CharacterStatsController? _statsController;
    Vellum.Tools.Pool.PoolableBehaviour? _stateViewObject;
    IBossStateView? _stateView;
    /// <summary>
    /// The holder subscribed to, kept because a new view may bring another one and the handler must
    /// come off the old.
    /// </summary>
    IReadOnlyEventHolder<AnimationEventInfo>? _animationEvents;
    readonly Action<float> _onHealthChanged;
    readonly Action<AnimationEventInfo> _onAnimationEvent;
    readonly Action _enterNextPhase;
    bool _isDestroyed;

    public BossController()
    {
        _onHealthChanged = OnCurrentHealthChanged;
        _onAnimationEvent = OnAnimationEvent;
        _enterNextPhase = EnterNextPhase;
    }

    /// <summary>
    /// Returns null when the balance has no phases or the pool yields no operator; in the second
    /// case Balance and the health shares are already set.
    /// </summary>
    public CharacterOperator? SpawnAtRoom(BossBalance balance, Transform? spawnPoint)
    {
        if (balance.phases.Length == 0)
        {
            Log.Error(this, "No Phases on Boss " + balance.Id);
            return null;
        }
        Balance = balance;
        CurrentPhaseNumber = 0;
        _currentPhaseBalance = balance.phases[0];
        PrepareBonusStats();
        _phasesHealths = new float[balance.phases.Length];
        _maxHealth = 0f;
        for (int i = 0; i < balance.phases.Length; i++)
        {
            // A throwaway storage gives each phase's health before there is an operator, so the
            // total is known up front: phases of 100 and 150 make _maxHealth 250.
            var storage = new StatsStorage(Core.Balance.stats, balance.phases[i].character.baseStats);
            storage.AddBonusStats(_bonusStats);
            _phasesHealths[i] = storage.GetStatValue(StatId.Health);
            _maxHealth += _phasesHealths[i];
            storage.Destroy();
        }
        _phasesMaxHealths = (float[])_phasesHealths.Clone();
        _currentHealth = _maxHealth;

        var character = _currentPhaseBalance.character;
        var boss = Core.Pools.GetObject<CharacterOperator>(character.operatorTemplate, Core.Current.Room?.CharactersContainer);
        if (boss == null) return null;
        Operator = boss;
        var position = spawnPoint?.Position ?? Vector3.Zero;
        boss.SetPosition(position);
        boss.Init(character);
        boss.Owner.Name = "Enemy_Boss_" + character.Id;
        var hero = Core.Current.Room?.Player;
        if (_currentPhaseBalance.lookAtPlayerOnSpawn && hero != null)
        {
            var to = MathX.Flat(hero.Transform.Position - position);
            if (to.LengthSquared() > 1e-6f) boss.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to));
        }
        else if (spawnPoint != null) boss.Transform.Rotation = spawnPoint.Rotation;

        _statsController = boss.StatsController;
        ApplyHealth();
        _statsController.SetCurrentArmor(_statsController.GetStatValue(StatId.Armor));
        // Subscribed after ApplyHealth, so filling the pool is not booked as a change.
        _statsController.CurrentHealthValueHolder.ValueChangedEvent += _onHealthChanged;

        _stateViewObject = Core.Pools.GetObject<Vellum.Tools.Pool.PoolableBehaviour>(Core.Balance.bosses.bossStateTemplate, Core.Current.Room?.UiRoot?.RuntimeContainer);
        _stateView = _stateViewObject?.Owner.GetComponent<IBossStateView>();
        // The view recognises this controller by its Operator and reads the phase shares for its
        // marks, so both must be set before this call.
        _stateView?.Init(boss);
        _stateView?.SetName(balance.bossNameKey.GetTranslation());
        EnemySpawner.AddChallengeEffects(boss);
        Core.Actions.Skills.Perform(_currentPhaseBalance.enterActions, boss, boss);
        SubscribeAnimationEvents();
        PhaseEnterEvent?.Invoke(boss, _currentPhaseBalance);
        return boss;
    }

    void PrepareBonusStats()
    {
        var session = Core.Models.Sessions?.Current;
        if (session is not { IsActive: true }) return;
        Gather(session.DifficultyBalance?.enemyBonusStats);
        Gather(session.CurrentLevelBalance?.enemyBonusStats);
    }

    /// <summary>
    /// Health entries are left out, so difficulty and level do not change the size of the pool. The
    /// rest is appended, so both sources add up in _bonusStats.
    /// </summary>
    void Gather(BonusStats? source)
    {
        if (source == null) return;
        if (source.addStats != null)
            foreach (var s in source.addStats) if (s.statId != StatId.Health) _bonusStats.addStats = [.. _bonusStats.addStats ?? [], s];
        if (source.modStats != null)
            foreach (var s in source.modStats) if (s.statId != StatId.Health) _bonusStats.modStats = [.. _bonusStats.modStats ?? [], s];
    }

    // The phase's own health plus this makes every phase's maximum the sum of all phases.
    void ApplyHealth()
    {
        var stats = _statsController!;
        // Both bonuses come off before measuring, or the last top-up would count as the phase's
        // own health. With a pool of 250 and a phase of 150 the new bonus is 100.
        if (_fakeHealthBonus != null) stats.RemoveBonus(_fakeHealthBonus);
        stats.RemoveBonus(_bonusStats);
        _fakeHealthBonus = new BonusStats { addStats = [new StatValue(StatId.Health, _maxHealth - stats.GetStatValue(StatId.Health))] };
        stats.AddBonus(_fakeHealthBonus);
        stats.AddBonus(_bonusStats);
        stats.SetCurrentHealth(_currentHealth);
    }

    void OnCurrentHealthChanged(float health)
    {
        // Take shares of 100 and 150 and a hit for 120: health goes from 250 to 130, delta is -120
        // and the first share ends at -20. LeavePhase passes that -20 on, which leaves the second
        // share at 130, equal to the health left.
        var delta = health - _currentHealth;
        _currentHealth = health;
        var current = CurrentPhaseNumber;
        _phasesHealths[current] += delta;
        // A change during the wait also belongs to the phase to come, so its share follows.
        if (IsBetweenPhases && current + 1 < _phasesHealths.Length) _phasesHealths[current + 1] += delta;
        // A share of exactly zero does not end the phase yet, and a boss whose whole pool is gone
        // dies instead of changing phase.
        if (health > 0f && _phasesHealths[current] < 0f) LeavePhase(_phasesHealths[current]);
    }

    void LeavePhase(float overflow)
    {
        if (IsBetweenPhases || CurrentPhaseNumber + 1 >= _phasesHealths.Length) return;
        // Set before the exit actions, so health changes they cause cannot start a second exit.
        IsBetweenPhases = true;
        _phasesHealths[CurrentPhaseNumber + 1] += overflow;
        var boss = Operator!;
        boss.DamageController.Enabled = false;
        boss.BrainTasksManager.DisableBrain();
        Core.Actions.Skills.Perform(_currentPhaseBalance!.exitActions, boss, boss);
        PhaseExitEvent?.Invoke(boss, _currentPhaseBalance);
        VRoutines.WaitForSeconds(_currentPhaseBalance.newPhaseStartDelay, _enterNextPhase);
    }

    void EnterNextPhase()
    {
        // The wait outlives the boss: killed off or put away meanwhile, it does not come back.
        if (_isDestroyed || !Operator.IsAlive() || Operator!.IsDead || Operator.IsReleased) return;
        var boss = Operator;
        var previous = _currentPhaseBalance!;
        CurrentPhaseNumber++;
        _currentPhaseBalance = Balance!.phases[CurrentPhaseNumber];
        var character = _currentPhaseBalance.character;
        if (character.viewTemplate != previous.character.viewTemplate)
        {
            // Done before ReInit replaces the view; afterwards the handler goes on the new view's
            // holder.
            UnsubscribeAnimationEvents();
            boss.ReInit(character, true);
            SubscribeAnimationEvents();
        }
        else boss.ReInit(character, false);
        boss.DamageController.Enabled = true;
        // Detached while bonuses and health are set again, so changes raised there are not booked
        // as damage.
        _statsController!.CurrentHealthValueHolder.ValueChangedEvent -= _onHealthChanged;
        ApplyHealth();
        _statsController.CurrentHealthValueHolder.ValueChangedEvent += _onHealthChanged;
        // Init subscribes to the health, so without Deinit first the view would listen twice.
        _stateView?.Deinit();
        _stateView?.Init(boss);
        Core.Actions.Skills.Perform(_currentPhaseBalance.enterActions, boss, boss);
        // The new phase's character came without them.
        EnemySpawner.AddChallengeEffects(boss);
        // Cleared after the enter actions, so they cannot set off another exit, and before the
        // event, so listeners see the boss in its new phase.
        IsBetweenPhases = false;
        PhaseEnterEvent?.Invoke(boss, _currentPhaseBalance);
    }

    void SubscribeAnimationEvents()
    {
        _animationEvents = Operator?.View?.AnimationEventHandler.EventHolder;
        if (_animationEvents != null) _animationEvents.Event += _onAnimationEvent;
    }

    void UnsubscribeAnimationEvents()
    {
        if (_animationEvents != null) _animationEvents.Event -= _onAnimationEvent;
        _animationEvents = null;
    }

    void OnAnimationEvent(AnimationEventInfo info)
    {
        // Animation events matter only in a transition. During the wait _currentPhaseBalance is
        // still the phase just left, and only the first group with a matching id is performed.
        if (!IsBetweenPhases || _currentPhaseBalance == null) return;
        foreach (var group in _currentPhaseBalance.transitionAnimationEventActions)
        {
            if (group.id != info.Id) continue;
            Core.Actions.Skills.Perform(group.actions, Operator);
            return;
        }
    }

    public void Destroy()
    {
        // The phase wait is not cancelled here; EnterNextPhase checks this flag and returns.
        _isDestroyed = true;
        if (_statsController.IsAlive()) _statsController!.CurrentHealthValueHolder.ValueChangedEvent -= _onHealthChanged;
        UnsubscribeAnimationEvents();
        _stateView?.Deinit();
        if (_stateViewObject.IsAlive()) _stateViewObject!.Release();
        if (Operator.IsAlive()) Operator!.Release();
    }
}
