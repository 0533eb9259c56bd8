using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle;

/// <summary>Brings one enemy into the room: from its pool, with the run's and the wave's modifiers, at once or after its spawn effect.</summary>
public sealed class EnemySpawner
{
    Vector3 _position;
    CharacterOperator? _enemyOperator;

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
            PlayFx(spawning.preparingFx);
            VRoutines.WaitForSeconds(spawning.activationDelay, OnPreparingCompleted);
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

    void PlayFx(string template)
    {
        if (string.IsNullOrEmpty(template)) return;
        var fx = Core.Pools.GetObject<PoolableBehaviour>(template, Core.Current.Room?.RuntimeContainer);
        if (fx != null) fx.Transform.Position = _position;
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
        PlayFx(spawning.preparingFx);
        VRoutines.WaitForSeconds(spawning.activationDelay, OnObstaclePreparingCompleted);
        return obstacle;
    }

    void OnObstaclePreparingCompleted()
    {
        if (IsObstacleGone) return;
        PlayFx(Core.Balance.battle.obstacleSpawning.spawnFx);
        _obstacleController!.Owner.SetActive(true);
    }

    // Released (battle won, room left) while it was coming: switched on now it would live on inside its pool.
    bool IsObstacleGone => !_obstacleController.IsAlive() || _obstacleController!.IsReleased || _obstacleController.SpawnGeneration != _obstacleGeneration;

    bool IsGone => !_enemyOperator.IsAlive() || _enemyOperator!.Owner.IsDestroyed || _enemyOperator.IsDead;

    void OnPreparingCompleted()
    {
        // Killed (by an area hit, the battle's end) while it was coming: it never shows.
        if (IsGone) return;
        PlayFx(Core.Balance.battle.enemySpawning.spawnFx);
        ActivateEnemy();
    }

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
