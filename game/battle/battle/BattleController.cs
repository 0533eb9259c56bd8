/*
 * Drives a combat room from its trigger to a win or a loss. Setup, SetPlayer and Activate prepare
 * it, after OnCreate has stored the handlers they subscribe; the activator then calls StartBattle,
 * which spawns the boss and the first wave. From there OnUpdate refreshes targets and runs the
 * wave timer, while the deaths of enemies, boss and hero arrive as events and lead to the next
 * wave, Win or the hero's death sequence. If the hero falls in a running battle, a wave end or win
 * reached meanwhile is remembered until OnResurrectionShown resumes from it. Live enemies,
 * obstacles and battle-wide events are static, so other code can use them without holding the
 * controller.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Player;
using Game.Scripts.Rooms;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle;

/// <summary>
/// Runs the battle of one combat room: spawns its waves, keeps the live enemies, picks the hero's target each
/// frame, advances the waves and decides when the battle is won or lost.
/// </summary>
public sealed class BattleController : BaseBehaviour, IRoomBattle
{
    /// <summary>
    /// Backs the static members of the controller: the sets it fills and the delegate fields that
    /// its static events add to and remove from.
    /// </summary>
    sealed class State
    {
        public readonly HashSet<CharacterOperator> LiveEnemies = new();
        public readonly HashSet<Obstacles.ObstacleController> SpawnedObstacles = new();
        public Action<CharacterOperator>? EnemySpawned, EnemyDied, BossDied;
        public Action<Boss.BossController>? BossSpawned;
        public Action<int>? BossPhaseEntered;
        public Action<int>? CurrentWaveOver;
        public Action<bool>? BattleActiveChanged;
        public Action? BattleWon, BattleLost, PlayerDied;
    }

    /// <summary>
    /// OnDestroy empties the two sets held here but leaves the event fields alone, so a subscriber
    /// to a static event stays attached after a room's controller is gone and has to unsubscribe
    /// itself.
    /// </summary>
    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Every spawned enemy from its spawn until its death.</summary>
    public static HashSet<CharacterOperator> LiveEnemies => Local.Value.LiveEnemies;

    /// <summary>Obstacles spawned by the waves, released when the battle is won.</summary>
    public static HashSet<Obstacles.ObstacleController> SpawnedObstacles => Local.Value.SpawnedObstacles;

    public static event Action<Boss.BossController>? BossSpawnedEvent { add => Local.Value.BossSpawned += value; remove => Local.Value.BossSpawned -= value; }
    public static event Action<CharacterOperator>? BossDiedEvent { add => Local.Value.BossDied += value; remove => Local.Value.BossDied -= value; }
    public static event Action<int>? BossPhaseEnteredEvent { add => Local.Value.BossPhaseEntered += value; remove => Local.Value.BossPhaseEntered -= value; }
    public static event Action<CharacterOperator>? EnemySpawnedEvent { add => Local.Value.EnemySpawned += value; remove => Local.Value.EnemySpawned -= value; }
    public static event Action<CharacterOperator>? EnemyDiedEvent { add => Local.Value.EnemyDied += value; remove => Local.Value.EnemyDied -= value; }
    public static event Action<int>? CurrentWaveOverEvent { add => Local.Value.CurrentWaveOver += value; remove => Local.Value.CurrentWaveOver -= value; }
    public static event Action<bool>? BattleActiveChangedEvent { add => Local.Value.BattleActiveChanged += value; remove => Local.Value.BattleActiveChanged -= value; }
    public static event Action? BattleWonEvent { add => Local.Value.BattleWon += value; remove => Local.Value.BattleWon -= value; }
    public static event Action? BattleLostEvent { add => Local.Value.BattleLost += value; remove => Local.Value.BattleLost -= value; }
    public static event Action? PlayerDiedEvent { add => Local.Value.PlayerDied += value; remove => Local.Value.PlayerDied -= value; }

    /// <summary>Survival: after the last wave the waves start again from the first.</summary>
    public bool IsSurvival;
    /// <summary>Template of the marker over the enemy the hero aims at.</summary>
    public string nearestEnemyIndicatorTemplate = BattleTemplates.TargetMarker;
    FollowTarget? _indicator;

    BattleBalanceSection _battleBalance = null!;
    PlayerController? _playerController;
    CharacterOperator? _playerOperator;
    IReadOnlyList<Transform?> _spawnPoints = Array.Empty<Transform?>();
    BattleActivator? _activator;
    RoomBalance? _roomBalance;
    /// <summary>
    /// Zero-based, and moved on before a wave spawns. It also scales the enemy stat modifiers, so a
    /// survival restart at 0 brings those back to their starting level.
    /// </summary>
    int _currentWaveIndex;
    /// <summary>
    /// True while the current wave has a countdown to the next one. Without it, the next wave comes
    /// only when LiveEnemies runs empty.
    /// </summary>
    bool _hasTimeToNextWave;
    float _timeToNextWave;
    /// <summary>
    /// Held while the pause after the death presentation is running, so that OnDestroy can stop it.
    /// </summary>
    RoutineHandle? _deathDelay;
    /// <summary>
    /// Set during KillAllEnemies, so that OnEnemyDied does not take the emptied room for a cleared
    /// wave and spawn another.
    /// </summary>
    bool _isKillingAll;
    // The hero fell while the battle ran: enemies still die meanwhile (burning, a bolt in flight), and what their
    // deaths decide, the next wave or the win, waits for the revive.
    bool _hasPlayerFallenInBattle, _isWaveOverPending, _isWinPending;
    /// <summary>
    /// Copy of the live enemies for loops whose body changes LiveEnemies; KillAllEnemies and
    /// OnDestroy share it and leave it empty.
    /// </summary>
    readonly List<CharacterOperator> _scratch = new();
    Action _startBattle = null!;
    Action<CharacterOperator> _onEnemyDied = null!, _onPlayerDied = null!, _onBossDied = null!;
    Boss.BossController.PhaseHandler _onBossPhaseEnter = null!;
    Boss.BossController? _bossController;
    readonly List<Obstacles.ObstacleController> _obstaclesScratch = new();

    public bool IsBattleActive { get; private set; }
    /// <summary>
    /// StartBattle resets this flag, whereas IsBattleLost and IsBattleSurrendered stay set once
    /// raised.
    /// </summary>
    public bool IsBattleWon { get; private set; }
    public bool IsBattleLost { get; private set; }
    public bool IsBattleSurrendered { get; private set; }
    /// <summary>
    /// The room's enemy modifiers scaled for the current wave. Setup fills them with a neutral 1
    /// and SpawnCurrentWave rewrites the values.
    /// </summary>
    public StatValue[] WaveEnemiesModStats { get; private set; } = Array.Empty<StatValue>();
    public CharacterOperator? LastKilledEnemy { get; private set; }
    public int SpawnPointsCount => _spawnPoints.Count;
    public int CurrentWaveIndex => _currentWaveIndex;
    public CharacterOperator? PlayerOperator => _playerOperator;
    /// <summary>
    /// Also true before the boss has spawned, because the room's balance type already tells.
    /// BossBalance works the same way: the spawned boss's balance first, then the one the room
    /// plans.
    /// </summary>
    public bool IsBossBattle => _bossController != null || _roomBalance is BossRoomBalance;
    public Balance.Characters.BossBalance? BossBalance => _bossController?.Balance ?? (_roomBalance as BossRoomBalance)?.bossSpawnData.bossBalance;
    public Boss.BossController? BossController => _bossController;

    /// <summary>Raised after the hero's death presentation; the battle manager decides what follows.</summary>
    public event Action? PlayerDeathAnimationCompletedEvent;

    PlayerDeathAnimator? _deathAnimator;
    Action? _onDeathShown, _onResurrectionShown, _onReturnShown;

    /// <summary>The hero's combo of this battle; started with the battle, finished when it is won.</summary>
    public Combo.ComboSystemController ComboSystem { get; private set; } = null!;

    /// <summary>
    /// Must run before SetPlayer and Activate: they subscribe the delegates stored here, and
    /// subscribing a null delegate silently adds nothing, so the hero's death or the activator
    /// would go unnoticed.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        Core.Current.Battle = this;
        // The brain's "live enemies" modifier reads the battles' count (a fixture may have set its own).
        Characters.Brain.BrainServices.LiveEnemiesCountSource ??= static () => LiveEnemies.Count;
        _battleBalance = Core.Balance.battle;
        _startBattle = StartBattle;
        _onEnemyDied = OnEnemyDied;
        _onPlayerDied = OnPlayerDied;
        ComboSystem = Owner.AddComponent<Combo.ComboSystemController>();
        _onBossDied = OnBossDied;
        _onBossPhaseEnter = OnBossPhaseEnter;
        if (!string.IsNullOrEmpty(nearestEnemyIndicatorTemplate) && Templates.Exists(nearestEnemyIndicatorTemplate))
            _indicator = Templates.Instantiate(nearestEnemyIndicatorTemplate, Transform).GetComponent<FollowTarget>();
        // Comes last because it hides the marker created just above and tells listeners that no
        // battle is running yet.
        SetBattleActive(false);
    }

    /// <summary>
    /// Clears the marker in both directions; after a switch to active it returns with the next
    /// CalculateTargets. The flag is set before the event, so handlers read the new state.
    /// </summary>
    void SetBattleActive(bool isActive)
    {
        IsBattleActive = isActive;
        SetIndicatorTarget(null);
        Local.Value.BattleActiveChanged?.Invoke(isActive);
    }

    public void Setup(IReadOnlyList<Transform?> spawnPoints, RoomBalance room, BattleActivator? activator)
    {
        _spawnPoints = spawnPoints;
        _roomBalance = room;
        _activator = activator;
        // The modifiers get entries of their own, because SpawnCurrentWave writes scaled values
        // into them and the room's balance has to keep its base values. A room without modifiers
        // gives an empty array.
        var mods = room.waveEnemiesModStats ?? Array.Empty<StatValue>();
        WaveEnemiesModStats = new StatValue[mods.Length];
        for (int i = 0; i < mods.Length; i++) WaveEnemiesModStats[i] = new StatValue(mods[i].statId, 1f);
    }

    public void SetPlayer(PlayerController playerController)
    {
        // The first player stays for the controller's life; a repeated call is ignored, which also
        // keeps the death handler from being subscribed twice.
        if (_playerController != null) return;
        _playerController = playerController;
        _playerOperator = playerController.Operator;
        if (_playerOperator != null) _playerOperator.DiedEvent += _onPlayerDied;
        _deathAnimator = Owner.GetComponent<PlayerDeathAnimator>() ?? Owner.AddComponent<PlayerDeathAnimator>();
        _deathAnimator.Init();
        LastEnemyDeathAnimator = Owner.GetComponent<LastEnemyDeathAnimator>() ?? Owner.AddComponent<LastEnemyDeathAnimator>();
        LastEnemyDeathAnimator.Init();
    }

    /// <summary>Stages an enemy's death for whoever asks for it (the battle's own flow does not).</summary>
    public LastEnemyDeathAnimator? LastEnemyDeathAnimator { get; private set; }

    /// <summary>Arms the activator; an arena room whose activator fired before starts at once.</summary>
    public void Activate()
    {
        if (_activator == null) return;
        // Removing before adding keeps a single subscription when Activate is called again; two
        // would start the battle twice from one trigger.
        _activator.ActivatedEvent -= _startBattle;
        _activator.ActivatedEvent += _startBattle;
        // Has to follow the subscription, since firing the activator again is what reaches
        // StartBattle.
        if (_roomBalance is { isArena: true } && _activator.WasActive) _activator.Activate();
    }

    void StartBattle()
    {
        // Dropped first, so a later firing of the activator cannot restart a battle that has
        // begun.
        if (_activator != null) _activator.ActivatedEvent -= _startBattle;
        IsBattleWon = false;
        if (_roomBalance == null) return;
        ComboSystem.Init();
        Core.Current.Room?.UiRoot?.DisableProgressView();
        // The boss spawns before the first wave and so is already among the live enemies when the
        // wave's members are added and numbered.
        if (_roomBalance is BossRoomBalance boss) SpawnBoss(boss.bossSpawnData);
        _currentWaveIndex = 0;
        // With waves the first one spawns here. A room with neither waves nor a boss leaves the
        // method without becoming active, so OnUpdate stays idle.
        if (_roomBalance.enemyWaves.Length > 0) SpawnCurrentWave();
        else if (_bossController == null) return;
        // Targets are chosen before the battle turns active, so handlers of
        // BattleActiveChangedEvent already find the hero's target set.
        CalculateTargets();
        SetBattleActive(true);
    }

    void SpawnCurrentWave()
    {
        Log.Info(this, string.Format("Spawn wave index {0}", _currentWaveIndex));
        // Modifiers grow linearly with the wave index: a base of 1.2 gives 1 in the first wave,
        // 1.2 in the second and 1.4 in the third. They are set before the spawns, so code that
        // reads them while an enemy is created sees this wave's values.
        var mods = _roomBalance!.waveEnemiesModStats ?? Array.Empty<StatValue>();
        for (int i = 0; i < WaveEnemiesModStats.Length && i < mods.Length; i++)
            WaveEnemiesModStats[i].value = (mods[i].value - 1f) * _currentWaveIndex + 1f;
        var wave = _roomBalance.enemyWaves[_currentWaveIndex];
        foreach (var data in wave.enemies) SpawnEnemy(data);
        if (wave.spawnObstacles)
            foreach (var data in wave.obstacles) SpawnObstacle(data);
        // Replaces whatever countdown was left, so a wave cleared early does not pass its
        // remaining time on to the next.
        _hasTimeToNextWave = wave.hasTimeToNextWave;
        _timeToNextWave = wave.timeToNextWave;
    }

    public void SpawnEnemy(RoomBalance.EnemySpawnData data) => SpawnEnemy(data.characterBalance, GetSpawnPointPosition(data.spawnPointId), data.immediately);

    /// <summary>
    /// Returns null when the spawner yields no enemy, and then nothing is registered. Otherwise the
    /// enemy is in LiveEnemies, with its death handler attached, before EnemySpawnedEvent is
    /// raised, so handlers see it counted.
    /// </summary>
    public CharacterOperator? SpawnEnemy(Balance.Characters.CharacterBalance balance, Vector3 position, bool immediately)
    {
        var enemy = new EnemySpawner().Spawn(balance, position, immediately);
        if (enemy == null) return null;
        var live = LiveEnemies;
        // The count is taken before the enemy is added: in the first wave with three others alive
        // the name starts with Enemy_1_4. Numbers can repeat once enemies have died.
        enemy.Owner.Name = string.Format("Enemy_{0}_{1}_{2}", _currentWaveIndex + 1, live.Count + 1, balance.Id);
        enemy.DiedEvent += _onEnemyDied;
        live.Add(enemy);
        Characters.StateViews.CharacterStateTemplates.Show(enemy, Core.Balance.characters.enemyStateTemplate);
        Local.Value.EnemySpawned?.Invoke(enemy);
        return enemy;
    }

    public void SpawnObstacle(RoomBalance.ObstacleSpawnData data)
    {
        // An id past the end of the list, or an empty entry, puts the obstacle at the origin
        // without rotation.
        var point = data.spawnPointId < _spawnPoints.Count ? _spawnPoints[data.spawnPointId] : null;
        var obstacle = new EnemySpawner().SpawnObstacle(data.obstacleTemplate, point?.Position ?? Vector3.Zero,
            point?.Rotation ?? Quaternion.Identity, data.immediately);
        if (obstacle != null) SpawnedObstacles.Add(obstacle);
    }

    /// <summary>
    /// The boss gets OnBossDied in place of OnEnemyDied, so its death raises BossDiedEvent and
    /// leads to the win directly. Being in LiveEnemies, it also keeps the set from running empty
    /// while it lives, so in a boss battle further waves come from the timer.
    /// </summary>
    public void SpawnBoss(BossRoomBalance.BossSpawnData data)
    {
        var boss = new Boss.BossController();
        // Assigned before the spawn, so BossController and BossBalance already answer for this
        // boss while it is being placed in the room.
        _bossController = boss;
        var point = data.spawnPointId < _spawnPoints.Count ? _spawnPoints[data.spawnPointId] : null;
        var op = boss.SpawnAtRoom(data.bossBalance, point);
        boss.PhaseEnterEvent += _onBossPhaseEnter;
        if (op == null) return;
        op.DiedEvent += _onBossDied;
        LiveEnemies.Add(op);
        Local.Value.BossSpawned?.Invoke(boss);
    }

    /// <summary>
    /// Returns the boss only while it is alive and was built from this very balance; null
    /// otherwise.
    /// </summary>
    public CharacterOperator? GetLiveBoss(Balance.Characters.BossBalance balance)
    {
        var boss = _bossController;
        if (boss == null || boss.Balance != balance || !boss.Operator.IsAlive() || boss.Operator!.IsDead) return null;
        return boss.Operator;
    }

    void OnBossPhaseEnter(CharacterOperator boss, Balance.Characters.BossPhaseBalance phase) =>
        Local.Value.BossPhaseEntered?.Invoke(_bossController?.CurrentPhaseNumber ?? 0);

    /// <summary>
    /// The boss leaves LiveEnemies before KillAllEnemies copies the set, so it is not killed a
    /// second time.
    /// </summary>
    void OnBossDied(CharacterOperator boss)
    {
        boss.DiedEvent -= _onBossDied;
        if (_bossController != null) _bossController.PhaseEnterEvent -= _onBossPhaseEnter;
        LiveEnemies.Remove(boss);
        Local.Value.BossDied?.Invoke(boss);
        // The remaining enemies die with the boss; their deaths bring no next wave into the won battle.
        KillAllEnemies();
        // Set after the mass kill, because OnEnemyDied writes each of those enemies into the same
        // property and the boss should remain the last one.
        LastKilledEnemy = boss;
        if (_hasPlayerFallenInBattle) _isWinPending = true;
        else Win();
    }

    /// <summary>
    /// The id must lie within SpawnPointsCount, or the indexer throws; an empty entry gives the
    /// origin.
    /// </summary>
    public Vector3 GetSpawnPointPosition(int id) => _spawnPoints[id]?.Position ?? Vector3.Zero;

    protected override void OnUpdate()
    {
        // The wave countdown also stops here, so it stands still while the hero lies dead.
        if (!IsBattleActive) return;
        CalculateTargets();
        if (!_hasTimeToNextWave) return;
        _timeToNextWave -= Time.DeltaTime;
        if (_timeToNextWave > 0f) return;
        // Cleared before the spawn, because the new wave sets its own countdown; clearing it
        // afterwards would wipe that out.
        _hasTimeToNextWave = false;
        TrySpawnNextWave();
    }

    /// <summary>
    /// Returns false when no wave is left, and the index then stays past the end. In survival it
    /// wraps instead: after index 2 of three waves comes 0 again.
    /// </summary>
    bool TrySpawnNextWave()
    {
        _currentWaveIndex++;
        if (_currentWaveIndex >= _roomBalance!.enemyWaves.Length)
        {
            if (!IsSurvival) return false;
            _currentWaveIndex = 0;
        }
        SpawnCurrentWave();
        return true;
    }

    void CalculateTargets()
    {
        var hero = _playerOperator;
        if (hero == null) return;
        // Reset for every pass, since CheckNearestEnemy only ever improves on the values it finds
        // here.
        _bestVisible = _bestReal = float.MaxValue;
        _best = null;
        foreach (var enemy in LiveEnemies)
            if (enemy.IsAlive() && enemy.Owner.ActiveInHierarchy) CheckNearestEnemy(hero, enemy);
        // The boss counts also while its object is hidden (between its phases).
        if (_bossController?.Operator is { } boss && boss.IsAlive()) CheckNearestEnemy(hero, boss);
        var best = _best;
        var target = hero.nearestTarget;
        // The hero's target object is updated in place. With no enemy in reach the character
        // becomes null and the distance 0, so read the distance only together with the character.
        target.character = best;
        target.distance = best == null ? 0f : _bestReal;
        if (best == null)
        {
            SetIndicatorTarget(null);
            return;
        }
        var p = hero.Transform.Position;
        target.aimingPosition = best.Transform.Position;
        // A big body is aimed at the part of it nearest to the hero.
        if (best.View?.AdditionalDamageReceivers is { Length: > 0 } receivers)
        {
            // Starts from the body's own squared distance, so a part wins only if it is closer.
            // With the body 5 away and parts at 4 and 6, the limit goes from 25 to 16, the first
            // part is aimed at and the distance becomes 4; if no part is closer, the body's
            // position and distance stand.
            var nearest = _bestReal * _bestReal;
            foreach (var receiver in receivers)
            {
                if (receiver == null) continue;
                var at = receiver.Transform.Position;
                var d = Vector3.DistanceSquared(p, at);
                if (d >= nearest) continue;
                target.aimingPosition = at;
                nearest = d;
            }
            target.distance = MathF.Sqrt(nearest);
        }
        SetIndicatorTarget(best);
    }

    /// <summary>
    /// Two distances of the same best enemy: the visible one is weighted by the view cone and
    /// decides the choice, the real one is what the hero's target reports.
    /// </summary>
    float _bestVisible, _bestReal;
    CharacterOperator? _best;

    /// <summary>
    /// Compares one enemy with the best so far and, on the way, points that enemy's own target at
    /// the hero.
    /// </summary>
    void CheckNearestEnemy(CharacterOperator hero, CharacterOperator enemy)
    {
        var targeting = _battleBalance.targeting;
        var p = hero.Transform.Position;
        var d = hero.runDirection;
        var to = enemy.Transform.Position - p;
        var real = to.Length();
        // Written before the range check, so an enemy too far away to be aimed at still receives
        // the hero's position and distance.
        enemy.nearestTarget.character = hero;
        enemy.nearestTarget.aimingPosition = p;
        enemy.nearestTarget.distance = real;
        if (real > targeting.maxDistance) return;
        var lengths = d.Length() * real;
        // A standing hero or an enemy on the same spot gives a zero length, and the division is
        // skipped: the angle counts as 0, inside any cone of positive width. The clamp keeps
        // rounding from pushing the cosine past 1, where Acos returns NaN; the factor converts
        // radians to degrees.
        var angle = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(d, to) / lengths, -1f, 1f)) * 57.29578f;
        // The cone is fov wide: its edge lies at half the angle either side of the run direction.
        var visible = angle < targeting.fov * 0.5f ? real * targeting.visibleDistanceMod : real;
        // The lower weighted distance wins and a tie keeps the earlier enemy. With a modifier of
        // 0.5, an enemy 6 away inside the cone counts as 3 and beats one 4 away behind the hero; a
        // standing hero weighs everyone alike, so plain distance decides.
        if (visible >= _bestVisible) return;
        _bestVisible = visible;
        _bestReal = real;
        _best = enemy;
    }

    /// <summary>The marker over the hero's current target; hidden with none.</summary>
    public FollowTarget? NearestEnemyIndicator => _indicator;

    /// <summary>
    /// Runs every frame of a battle, so the object is switched only when its active state has to
    /// change. Without a marker template it does nothing.
    /// </summary>
    void SetIndicatorTarget(CharacterOperator? enemy)
    {
        var indicator = _indicator;
        if (indicator == null) return;
        indicator.target = enemy?.Transform;
        if (enemy == null)
        {
            if (indicator.Owner.ActiveSelf) indicator.Owner.SetActive(false);
            return;
        }
        if (!indicator.Owner.ActiveSelf) indicator.Owner.SetActive(true);
        indicator.UpdatePosition();
    }

    void OnEnemyDied(CharacterOperator enemy)
    {
        // Unsubscribed and removed before EnemyDiedEvent, so handlers see LiveEnemies without the
        // dead one.
        enemy.DiedEvent -= _onEnemyDied;
        LastKilledEnemy = enemy;
        var live = LiveEnemies;
        live.Remove(enemy);
        Local.Value.EnemyDied?.Invoke(enemy);
        // The wave is over when nobody is left and the battle either runs or was interrupted by
        // the hero's fall. Deaths outside a battle advance nothing.
        if (live.Count != 0 || !(IsBattleActive || _hasPlayerFallenInBattle)) return;
        Local.Value.CurrentWaveOver?.Invoke(_currentWaveIndex);
        // Enemies killed together to end the battle bring no next wave: it would live on in a won battle.
        if (_isKillingAll) return;
        // With the hero down, the wave's end is only noted, and OnResurrectionShown continues from
        // it.
        if (_hasPlayerFallenInBattle) _isWaveOverPending = true;
        else GoOnAfterWave();
    }

    void GoOnAfterWave()
    {
        // With a boss controller present, running out of waves does not win; that is left to
        // OnBossDied.
        if (!TrySpawnNextWave() && _bossController == null) Win();
    }

    /// <summary>Kills every live enemy; the waves do not go on from these deaths.</summary>
    public void KillAllEnemies()
    {
        _isKillingAll = true;
        _scratch.Clear();
        // Each death removes its enemy from LiveEnemies through OnEnemyDied, so the loop walks a
        // copy.
        _scratch.AddRange(LiveEnemies);
        // The flag is lowered even if a death handler throws; left set, it would keep later
        // cleared waves from leading anywhere.
        try
        {
            foreach (var e in _scratch) e.Die(DeathContextId.Default);
        }
        finally
        {
            _scratch.Clear();
            _isKillingAll = false;
        }
    }

    void Win()
    {
        Log.Info(this, "Win");
        // Deactivating first stops OnUpdate from choosing targets, so the hero's target cleared
        // below stays empty.
        SetBattleActive(false);
        if (ComboSystem.IsActive) ComboSystem.Finish();
        if (_playerOperator != null)
        {
            _playerOperator.nearestTarget.character = null;
            _playerOperator.nearestTarget.distance = 0f;
        }
        OnBattleWon();
    }

    /// <summary>
    /// Also reached straight from ForceWin when no battle is running. The flag is set before the
    /// event, and obstacles are released after its handlers have run.
    /// </summary>
    void OnBattleWon()
    {
        IsBattleWon = true;
        _hasPlayerFallenInBattle = _isWaveOverPending = _isWinPending = false;
        Local.Value.BattleWon?.Invoke();
        ReleaseSpawnedObstacles();
    }

    void ReleaseSpawnedObstacles()
    {
        // The shared set is emptied before the first release, so code that runs during a release
        // no longer finds obstacles on their way out.
        _obstaclesScratch.Clear();
        _obstaclesScratch.AddRange(SpawnedObstacles);
        SpawnedObstacles.Clear();
        foreach (var o in _obstaclesScratch)
            if (o.IsAlive()) o.Release();
        _obstaclesScratch.Clear();
    }

    /// <summary>Wins at once: before the battle started nothing spawns; while it runs every enemy dies.</summary>
    public void ForceWin()
    {
        if (!IsBattleActive)
        {
            // Without this, the hero walking into the volume later would start a battle already
            // counted as won.
            if (_activator != null) _activator.ActivatedEvent -= _startBattle;
            OnBattleWon();
            return;
        }
        if (LiveEnemies.Count == 0) return;
        // Killing the boss is enough: OnBossDied takes the remaining enemies along and calls Win.
        if (_bossController?.Operator is { IsDead: false } boss && LiveEnemies.Contains(boss))
        {
            boss.Die(DeathContextId.Default);
            return;
        }
        KillAllEnemies();
        // Deaths from KillAllEnemies do not win by themselves, so the win is called here, unless a
        // handler has already ended the battle.
        if (IsBattleActive) Win();
    }

    public void Surrender()
    {
        // The check avoids announcing an inactive battle twice. The surrender flag is set before
        // BattleLostEvent, so its handlers can tell a surrender from a defeat.
        if (IsBattleActive) SetBattleActive(false);
        IsBattleSurrendered = true;
        OnBattleLost();
    }

    void OnBattleLost()
    {
        IsBattleLost = true;
        // Drops any wave end or win still waiting for a revive, so it cannot surface after the
        // loss.
        _hasPlayerFallenInBattle = _isWaveOverPending = _isWinPending = false;
        Local.Value.BattleLost?.Invoke();
    }

    void OnPlayerDied(CharacterOperator hero)
    {
        Log.Info(this, "Player died");
        // Read before the next line clears IsBattleActive; in the other order the fall would never
        // count as one during battle. The death subscription stays, as a revived hero can die
        // again.
        _hasPlayerFallenInBattle = IsBattleActive;
        SetBattleActive(false);
        Local.Value.PlayerDied?.Invoke();
        // Input stays blocked until OnDeathShown, which takes the entry out again, with or without
        // an animator.
        InteractiveBlockers.Counter.Add(this);
        if (_deathAnimator != null) _deathAnimator.ShowPlayerDeath(_onDeathShown ??= OnDeathShown);
        else OnDeathShown();
    }

    void OnDeathShown()
    {
        InteractiveBlockers.Counter.Remove(this);
        // With nobody listening there is no one to decide on a revive or a return, so the sequence
        // ends here with a log entry.
        if (PlayerDeathAnimationCompletedEvent == null)
        {
            Log.Error(this, "No subscribers for PlayerDeathAnimationCompletedEvent");
            return;
        }
        _deathDelay = VRoutines.WaitForSecondsRealtime(_battleBalance.resurrection.checkResurrectionDelay, OnDeathPresented);
    }

    void OnDeathPresented()
    {
        // The pause has run out, so the handle is dropped and OnDestroy has nothing to stop.
        _deathDelay = null;
        PlayerDeathAnimationCompletedEvent?.Invoke();
    }

    /// <summary>Brings the hero back after a paid resurrection; the battle goes on while enemies remain.</summary>
    public void Resurrect()
    {
        InteractiveBlockers.Counter.Add(this);
        if (_deathAnimator != null) _deathAnimator.ShowResurrection(_onResurrectionShown ??= OnResurrectionShown);
        else OnResurrectionShown();
    }

    void OnResurrectionShown()
    {
        var resurrection = _battleBalance.resurrection;
        // The shield is added before the hero is revived, so he does not stand among the enemies
        // unprotected; its duration is then replaced by the resurrection's own.
        if (_playerOperator != null && resurrection.invulnerabilityEffect is { } shield)
        {
            _playerOperator.EffectsManager.AddEffect(shield, _playerOperator.StatsController.StatsStorage, null);
            _playerOperator.EffectsManager.OverrideDuration(shield, resurrection.invulnerabilityTime);
        }
        _playerController?.Resurrect();
        InteractiveBlockers.Counter.Remove(this);
        // Kept aside because the flag has to be down before the battle resumes: while it is up,
        // OnEnemyDied only notes a cleared wave and does not go on.
        var wasFallen = _hasPlayerFallenInBattle;
        _hasPlayerFallenInBattle = false;
        // Resumes the battle if enemies survived. If the last one burned to death meanwhile, the
        // set is empty and the pending flags below decide.
        if (LiveEnemies.Count > 0) SetBattleActive(true);
        if (!wasFallen || IsBattleWon || IsBattleLost) return;
        // The last enemies died while the hero lay dead: the battle goes on from there.
        if (_isWinPending) Win();
        else if (_isWaveOverPending && LiveEnemies.Count == 0)
        {
            // Either spawns the next wave, and the battle must then be activated here because the
            // check above saw no enemies, or wins and leaves it inactive.
            GoOnAfterWave();
            if (LiveEnemies.Count > 0) SetBattleActive(true);
        }
        _isWinPending = _isWaveOverPending = false;
    }

    /// <summary>Gives the battle up after the hero's death: the battle is lost.</summary>
    public void ReturnToHub()
    {
        InteractiveBlockers.Counter.Add(this);
        if (_deathAnimator != null) _deathAnimator.ShowReturningToHub(_onReturnShown ??= OnReturnShown);
        else OnReturnShown();
    }

    /// <summary>
    /// Ends in a plain loss: unlike Surrender, it leaves IsBattleSurrendered untouched.
    /// </summary>
    void OnReturnShown()
    {
        InteractiveBlockers.Counter.Remove(this);
        OnBattleLost();
    }

    /// <summary>
    /// Returns any one match, since the set keeps no order, or null if none lives.
    /// </summary>
    public CharacterOperator? GetLiveEnemy(Balance.Characters.CharacterBalance balance)
    {
        foreach (var e in LiveEnemies) if (e.balance == balance) return e;
        return null;
    }

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so a controller that has already taken over is not
        // unregistered.
        if (Core.Current.Battle == this) Core.Current.Battle = null;
        // Covers a room torn down during a death or return presentation, whose callback would
        // otherwise have removed the entry.
        InteractiveBlockers.Counter.Remove(this);
        if (_deathDelay is { } h) VRoutines.Stop(h);
        if (_activator.IsAlive()) _activator!.ActivatedEvent -= _startBattle;
        if (_playerOperator.IsAlive()) _playerOperator!.DiedEvent -= _onPlayerDied;
        if (_bossController != null)
        {
            _bossController.PhaseEnterEvent -= _onBossPhaseEnter;
            if (_bossController.Operator.IsAlive()) _bossController.Operator!.DiedEvent -= _onBossDied;
            // Taken out before the loop below, since the boss is disposed of through its
            // controller's Destroy and not released as an ordinary enemy.
            LiveEnemies.Remove(_bossController.Operator!);
            _bossController.Destroy();
            _bossController = null;
        }
        SpawnedObstacles.Clear();
        var live = LiveEnemies;
        _scratch.Clear();
        _scratch.AddRange(live);
        live.Clear();
        foreach (var e in _scratch)
        {
            // Unsubscribed before the release, so nothing raised while the enemy goes away can
            // count as a death and advance the waves.
            e.DiedEvent -= _onEnemyDied;
            if (e.IsAlive()) e.Release();
        }
        _scratch.Clear();
        PlayerDeathAnimationCompletedEvent = null;
        base.OnDestroy();
    }
}
