using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle;

/// <summary>
/// Brings one enemy or wave obstacle into the room: from its pool, with the run's and the wave's modifiers, at once or
/// after its preparing effect has played out, then its spawn effect and a short delay.
/// </summary>
public sealed class EnemySpawner
{
    enum Preparing { Playing, Ended, Cancelled }

    Vector3 _position;
    CharacterOperator? _enemyOperator;
    TimeLimitedObject? _preparingFx;
    Preparing _preparing;
    Action? _onPreparingFxEnded;
    Action<IPoolableObject>? _onPreparingFxReleased;

    public CharacterOperator? Spawn(CharacterBalance balance, Vector3 position, bool immediately)
    {
        _position = position;
        var room = Core.Current.Room;
        var op = Core.Pools.GetObject<CharacterOperator>(balance.operatorTemplate, room?.CharactersContainer);
        if (op == null) return null;
        _enemyOperator = op;
        op.SetPosition(position);
        op.Init(balance);
        InitEnemyStats(op);
        AddChallengeEffects(op);
        if (immediately) ActivateEnemy();
        else
        {
            op.Owner.SetActive(false);
            var spawning = Core.Balance.battle.enemySpawning;
            PlayPreparingFx(spawning.preparingFx);
            VRoutines.Start(Arrive(spawning, isObstacle: false));
        }
        return op;
    }

    static void InitEnemyStats(CharacterOperator op)
    {
        var stats = op.StatsController;
        var session = Core.Models.Sessions?.Current;
        if (session is { IsActive: true })
        {
            if (session.DifficultyBalance?.enemyBonusStats is { } difficulty) stats.AddBonus(difficulty);
            if (session.CurrentLevelBalance?.enemyBonusStats is { } level) stats.AddBonus(level);
        }
        var battle = Core.Current.Battle;
        if (battle != null)
            foreach (var mod in battle.WaveEnemiesModStats) stats.AddModStat(mod);
        stats.SetCurrentHealth(stats.GetStatValue(StatId.Health));
        stats.SetCurrentArmor(stats.GetStatValue(StatId.Armor));
    }

    /// <summary>The current challenge's effects on an enemy or a boss, each with the character's own stats as source.</summary>
    public static void AddChallengeEffects(CharacterOperator op)
    {
        if (Core.Models.Challenges?.CurrentChallenge?.enemiesSetup?.effects is not { Length: > 0 } effects) return;
        var source = op.StatsController.StatsStorage;
        foreach (var effect in effects)
            if (effect != null) op.EffectsManager.AddEffect(effect, source, null);
    }

    PoolableBehaviour? PlayFx(string template)
    {
        if (string.IsNullOrEmpty(template)) return null;
        var fx = Core.Pools.GetObject<PoolableBehaviour>(template, Core.Current.Room?.RuntimeContainer);
        if (fx == null) return null;
        fx.Transform.SetPositionAndRotation(_position, System.Numerics.Quaternion.Identity);
        return fx;
    }

    /// <summary>The effect whose life's end lets the arrival go on; an effect without a lifetime (or none) is over at once.</summary>
    void PlayPreparingFx(string template)
    {
        _preparing = Preparing.Ended;
        if (PlayFx(template) is not TimeLimitedObject fx) return;
        _preparing = Preparing.Playing;
        _preparingFx = fx;
        fx.LifeEndedEvent += _onPreparingFxEnded ??= OnPreparingFxEnded;
        fx.ReleasedEvent += _onPreparingFxReleased ??= OnPreparingFxReleased;
    }

    void OnPreparingFxEnded() => StopWatchingPreparingFx(Preparing.Ended);

    // Put back by the room's end before its life was over: whatever it prepared never comes.
    void OnPreparingFxReleased(IPoolableObject _)
    {
        if (_preparing == Preparing.Playing) StopWatchingPreparingFx(Preparing.Cancelled);
    }

    void StopWatchingPreparingFx(Preparing outcome)
    {
        _preparing = outcome;
        if (_preparingFx == null) return;
        _preparingFx.LifeEndedEvent -= _onPreparingFxEnded;
        _preparingFx.ReleasedEvent -= _onPreparingFxReleased;
        _preparingFx = null;
    }

    /// <summary>
    /// Preparing effect, then spawn effect, then the delay, then the arrival. Made whole at the spawn, so that
    /// nothing is allocated while the fight runs.
    /// </summary>
    IEnumerator<Wait> Arrive(Balance.BattleBalanceSection.EnemySpawning spawning, bool isObstacle)
    {
        while (_preparing == Preparing.Playing) yield return Wait.NextFrame;
        // Killed (by an area hit, the battle's end) or released while it was coming: it never shows.
        if (_preparing == Preparing.Cancelled || (isObstacle ? IsObstacleGone : IsGone)) yield break;
        PlayFx(spawning.spawnFx);
        if (spawning.activationDelay > 0f) yield return Wait.Seconds(spawning.activationDelay);
        if (isObstacle) ActivateObstacle();
        else ActivateEnemy();
    }

    Obstacles.ObstacleController? _obstacleController;
    int _obstacleGeneration;

    public Obstacles.ObstacleController? SpawnObstacle(string template, Vector3 position, System.Numerics.Quaternion rotation, bool immediately)
    {
        _position = position;
        var obstacle = Core.Pools.GetObject<Obstacles.ObstacleController>(template, Core.Current.Room?.RuntimeContainer);
        if (obstacle == null) return null;
        _obstacleController = obstacle;
        _obstacleGeneration = obstacle.SpawnGeneration;
        obstacle.Transform.SetPositionAndRotation(position, rotation);
        if (immediately) return obstacle;
        obstacle.Owner.SetActive(false);
        var spawning = Core.Balance.battle.obstacleSpawning;
        PlayPreparingFx(spawning.preparingFx);
        VRoutines.Start(Arrive(spawning, isObstacle: true));
        return obstacle;
    }

    void ActivateObstacle()
    {
        if (!IsObstacleGone) _obstacleController!.Owner.SetActive(true);
    }

    // Released (battle won, room left) while it was coming: switched on now it would live on inside its pool.
    bool IsObstacleGone => !_obstacleController.IsAlive() || _obstacleController!.IsReleased || _obstacleController.SpawnGeneration != _obstacleGeneration;

    bool IsGone => !_enemyOperator.IsAlive() || _enemyOperator!.Owner.IsDestroyed || _enemyOperator.IsReleased || _enemyOperator.IsDead;


    void ActivateEnemy()
    {
        if (IsGone) return;
        var op = _enemyOperator!;
        op.Owner.SetActive(true);
        op.SetPosition(_position);
        var hero = Core.Current.Room?.Player;
        if (hero != null)
        {
            var to = hero.Transform.Position - _position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f) op.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }
    }
}
