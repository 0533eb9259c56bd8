/*
 * Runs an obstacle's activation cycle and lets sibling behaviours react to it. A request from the
 * trigger, the timer or enabling passes the battle and blocker checks, waits out a delay and then
 * switches the obstacle on; a second countdown or a disable switches it off. The activator raises
 * an event at each of these points, and followers that subscribed in OnStart answer with
 * configured callbacks or skill actions. The effect behaviour works apart from this cycle, on
 * trigger enter and exit alone.
 */
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Counters;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle.Obstacles;

/// <summary>
/// Gives an obstacle its activation cycle: by trigger, by timer or by enabling; an activation starts, comes after
/// a delay, and ends by a timer or when the obstacle is disabled. Blockers hold a request back until they let go.
/// </summary>
public sealed class ActivatorObstacleBehaviour : ObstacleBehaviour
{
    public bool activateByTrigger;
    public bool activateByTimer;
    public bool activateByEnable;
    public bool onlyInBattle;
    public float activationTimerValue;
    public bool deactivateByTimer;
    public float activeStateDuration;
    public float activationDelay;
    public string activationFx = "";

    public event Action? ActivationStartedEvent, ActivatedEvent, DeactivatedEvent;

    readonly ObjectsCounter _blockers = new();
    /// <summary>
    /// One countdown serves two phases: the wait before an activation and the length of the active
    /// state. _isDeactivating tells OnUpdate which of them has run out.
    /// </summary>
    float _timer;
    bool _isTimerActive, _isActivating, _isDeactivating, _activationRequested, _isActive;
    int _activationGeneration;
    Action<Collider> _onTriggerEnter = null!;
    Action<bool> _onBattleActiveChanged = null!;
    Action _activate = null!;

    public bool IsActivating => _isActivating;
    public bool IsActive => _isActive;
    /// <summary>
    /// True for the whole timed active state, from activation until its countdown ends, and not
    /// just at the moment of switching off.
    /// </summary>
    public bool IsDeactivating => _isDeactivating;
    public bool IsTimerActive => _isTimerActive;
    public float TimerLeft => _timer;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onTriggerEnter = _ => RequestActivation();
        _onBattleActiveChanged = OnBattleActiveChanged;
        _activate = OnActivationDelayOver;
        if (activateByTrigger) obstacle.AddTriggerEnterListener(_onTriggerEnter);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BattleController.BattleActiveChangedEvent += _onBattleActiveChanged;
        if (activateByEnable) RequestActivation();
        if (activateByTimer) StartTimer(activationTimerValue);
    }

    protected override void OnDisable()
    {
        if (activateByEnable) Deactivate();
        // Comes after Deactivate, which restarts the interval when activateByTimer is set. In the
        // other order a disabled obstacle would be left with its timer running.
        if (activateByTimer) StopTimer();
        BattleController.BattleActiveChangedEvent -= _onBattleActiveChanged;
        base.OnDisable();
    }

    /// <summary>
    /// Outside battle RequestActivation drops requests and a timer that ran out stays stopped, so
    /// the start of a battle asks again and restarts the interval from its full value. With an
    /// interval of 2 s and a delay of 0.6 s, the first activation comes 2.6 s into the battle.
    /// </summary>
    void OnBattleActiveChanged(bool isBattleActive)
    {
        if (!onlyInBattle || !isBattleActive) return;
        if (activateByEnable) RequestActivation();
        if (activateByTimer) StartTimer(activationTimerValue);
    }

    protected override void OnUpdate()
    {
        if (!_isTimerActive) return;
        _timer -= Time.DeltaTime;
        if (_timer > 0f) return;
        _timer = 0f;
        // Cleared before the calls below because Deactivate may start the timer again; clearing it
        // afterwards would stop the new countdown.
        _isTimerActive = false;
        if (_isDeactivating) Deactivate();
        else RequestActivation();
    }

    /// <summary>
    /// Requests made outside battle (when onlyInBattle is set), during the delay or during a timed
    /// active state are dropped. A blocked request is kept as a single flag, so several of them
    /// give one activation. An obstacle that is active without a countdown accepts a new request,
    /// which lets it fire repeatedly without ever switching off.
    /// </summary>
    public void RequestActivation()
    {
        if (onlyInBattle && Core.Current.Battle is not { IsBattleActive: true }) return;
        if (_isActivating || _isDeactivating) return;
        if (_blockers.Any) _activationRequested = true;
        else BeginActivation();
    }

    public void BlockActivation(object requester) => _blockers.Add(requester);

    public void UnblockActivation(object requester)
    {
        _blockers.Remove(requester);
        // A waiting request goes ahead only when the last blocker has let go.
        if (_activationRequested && !_blockers.Any) BeginActivation();
    }

    void BeginActivation()
    {
        // UnblockActivation gets here without the check made in RequestActivation, so this keeps a
        // second delay from starting beside the first.
        if (_isActivating) return;
        _isActivating = true;
        _activationRequested = false;
        // The interval stands still during the delay; Activate or Deactivate starts it again.
        if (activateByTimer) StopTimer();
        ActivationStartedEvent?.Invoke();
        _activationGeneration = obstacle.SpawnGeneration;
        VRoutines.WaitForSeconds(activationDelay, _activate);
        SpawnFx(activationFx, obstacle.Transform);
    }

    void OnActivationDelayOver()
    {
        // The delay outlives a return to the pool: a pooled obstacle is not switched on again.
        if (!IsSameUse(_activationGeneration)) return;
        Activate();
    }

    /// <summary>
    /// The flags change before the event, so handlers already read the obstacle as active. With
    /// deactivateByTimer the active countdown runs first and Deactivate restarts the interval
    /// later. Otherwise the interval starts here and IsActive stays true.
    /// </summary>
    void Activate()
    {
        _isActivating = false;
        _isActive = true;
        ActivatedEvent?.Invoke();
        if (deactivateByTimer)
        {
            _isDeactivating = true;
            StartTimer(activeStateDuration);
        }
        else if (activateByTimer) StartTimer(activationTimerValue);
    }

    void Deactivate()
    {
        _isDeactivating = false;
        _isActive = false;
        StopTimer();
        DeactivatedEvent?.Invoke();
        if (activateByTimer) StartTimer(activationTimerValue);
    }

    /// <summary>
    /// Does not switch off at once: it starts the activeStateDuration countdown, and OnUpdate calls
    /// Deactivate when that ends.
    /// </summary>
    public void BeginDeactivation()
    {
        _isDeactivating = true;
        StartTimer(activeStateDuration);
    }

    /// <summary>
    /// Replaces a countdown that is already running. A value of zero runs out at the next update.
    /// </summary>
    public void StartTimer(float value)
    {
        _timer = value;
        _isTimerActive = true;
    }

    /// <summary>
    /// Leaves _timer as it was, so TimerLeft can be above zero while no timer runs.
    /// </summary>
    public void StopTimer() => _isTimerActive = false;

    protected override void OnRelease()
    {
        // A release cuts a pending activation short; the next use starts its cycle from idle.
        _isActivating = false;
        _activationRequested = false;
    }

    protected override void OnDestroy()
    {
        // The event belongs to the class and outlives the obstacle, so a handler left on it would
        // keep the obstacle reachable. Removing it a second time after OnDisable does nothing.
        BattleController.BattleActiveChangedEvent -= _onBattleActiveChanged;
        ActivationStartedEvent = ActivatedEvent = DeactivatedEvent = null;
        base.OnDestroy();
    }
}

/// <summary>Base of the behaviours that follow the activator's three events.</summary>
public abstract class ActivatorFollowerObstacleBehaviour : ObstacleBehaviour
{
    protected ActivatorObstacleBehaviour? _activator;
    /// <summary>
    /// Assigned only when an activator is found, which is also the only case in which OnDestroy
    /// uses them.
    /// </summary>
    Action _started = null!, _activated = null!, _deactivated = null!;

    protected override void OnStart()
    {
        base.OnStart();
        _activator = FindActivator();
        if (_activator == null) return;
        _started = OnActivationStarted;
        _activated = OnActivated;
        _deactivated = OnDeactivated;
        _activator.ActivationStartedEvent += _started;
        _activator.ActivatedEvent += _activated;
        _activator.DeactivatedEvent += _deactivated;
    }

    protected virtual void OnActivationStarted() { }
    protected virtual void OnActivated() { }
    protected virtual void OnDeactivated() { }

    /// <summary>
    /// Nothing to put back: the subscriptions carry over to the next use, since the activator
    /// clears its events only when it is destroyed.
    /// </summary>
    protected override void OnRelease() { }

    protected override void OnDestroy()
    {
        if (_activator.IsAlive())
        {
            _activator!.ActivationStartedEvent -= _started;
            _activator.ActivatedEvent -= _activated;
            _activator.DeactivatedEvent -= _deactivated;
        }
        base.OnDestroy();
    }
}

/// <summary>Plays the configured callbacks on the activation cycle.</summary>
public sealed class ActivationEventsObstacleBehaviour : ActivatorFollowerObstacleBehaviour
{
    /// <summary>
    /// Listeners are added from outside; the rockfall template shows and hides its dust this way.
    /// </summary>
    public readonly ConfiguredEvent activationStarted = new(), activated = new(), deactivated = new();

    protected override void OnActivationStarted() => activationStarted.Invoke();
    protected override void OnActivated() => activated.Invoke();
    protected override void OnDeactivated() => deactivated.Invoke();
}

/// <summary>Performs skill actions on the activation cycle, with no target and no source.</summary>
public sealed class SkillActionObstacleBehaviour : ActivatorFollowerObstacleBehaviour
{
    public SkillAction[] activationStartedActions = Array.Empty<SkillAction>();
    public SkillAction[] activatedActions = Array.Empty<SkillAction>();
    public SkillAction[] deactivatedActions = Array.Empty<SkillAction>();

    protected override void OnActivationStarted() => Core.Actions.Skills.Perform(activationStartedActions, null, null);
    protected override void OnActivated() => Core.Actions.Skills.Perform(activatedActions, null, null);
    protected override void OnDeactivated() => Core.Actions.Skills.Perform(deactivatedActions, null, null);
}

/// <summary>Gives an effect to the characters standing in the obstacle and takes it back when they leave.</summary>
public sealed class EffectObstacleBehaviour : ObstacleBehaviour
{
    public EffectBalance effectBalance = null!;
    public StatValue[] defaultStats = Array.Empty<StatValue>();

    /// <summary>
    /// Kept across releases. Colliders without a character are not stored and are searched again at
    /// each report.
    /// </summary>
    readonly Dictionary<Collider, CharacterOperator> _cachedCharacters = new();
    readonly List<CharacterOperator> _charactersInside = new();
    StatsStorage? _statsStorage;

    public IReadOnlyList<CharacterOperator> CharactersInside => _charactersInside;

    protected override void OnCreate()
    {
        base.OnCreate();
        // One storage serves all the effects this obstacle gives, and it lives until OnDestroy.
        _statsStorage = new StatsStorage(Core.Balance.stats, defaultStats);
        obstacle.AddTriggerEnterListener(OnEnter);
        obstacle.AddTriggerExitListener(OnExit);
    }

    CharacterOperator? Find(Collider collider)
    {
        if (_cachedCharacters.TryGetValue(collider, out var cached)) return cached;
        var found = collider.Owner.GetComponent<CharacterOperator>();
        if (found != null) _cachedCharacters[collider] = found;
        return found;
    }

    void OnEnter(Collider collider)
    {
        var character = Find(collider);
        if (character == null) return;
        // OnExit and OnRelease take the effect back by this same effectBalance, so replacing it
        // while someone stands inside could leave the old effect on him.
        character.EffectsManager.AddEffect(effectBalance, _statsStorage, null);
        _charactersInside.Add(character);
    }

    void OnExit(Collider collider)
    {
        var character = Find(collider);
        if (character == null) return;
        character.EffectsManager.RemoveEffect(effectBalance);
        _charactersInside.Remove(character);
    }

    protected override void OnRelease()
    {
        // Characters still inside would otherwise keep the effect after the obstacle has gone back
        // to its pool. Destroyed ones are skipped.
        foreach (var c in _charactersInside)
            if (c.IsAlive()) c.EffectsManager.RemoveEffect(effectBalance);
        _charactersInside.Clear();
    }

    protected override void OnDestroy()
    {
        _statsStorage?.Destroy();
        base.OnDestroy();
    }
}
