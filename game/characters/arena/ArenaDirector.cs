/*
 * Drives a crowd from one per-frame update, after Bind has supplied the characters and the seed.
 * Each frame steers the hero, then gives new destinations to enemies that have arrived or lost
 * their path, then counts down to the next scripted hit. Enemies and their destinations share an
 * index across two collections, so both are rebuilt together in Bind.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;

namespace Game.Scripts.Characters.Arena;

/// <summary>
/// Keeps an arena busy without a battle: the hero runs a circle, enemies walk to random walkable points, and a
/// scripted source hits one enemy after another; an enemy brought low is healed so the crowd lasts. Nothing it
/// does allocates once running.
/// </summary>
public sealed class ArenaDirector : BaseBehaviour
{
    public float hitInterval = 0.25f;
    public float hitDamage = 4f;
    public float heroRadius = 3f;
    public bool keepAlive = true;

    readonly List<CharacterOperator> _enemies = new();
    CharacterOperator? _hero;
    /// <summary>
    /// Null until Bind runs, which is how OnUpdate knows to do nothing yet.
    /// </summary>
    Rng _rng = null!;
    float _nextHit, _angle;
    int _next;
    Vector3[] _targets = Array.Empty<Vector3>();

    public void Bind(CharacterOperator? hero, IReadOnlyList<CharacterOperator> enemies, int seed)
    {
        _hero = hero;
        _enemies.Clear();
        _enemies.AddRange(enemies);
        _rng = new Rng(seed);
        _targets = new Vector3[_enemies.Count];
        for (int i = 0; i < _targets.Length; i++) _targets[i] = RandomPoint();
    }

    Vector3 RandomPoint()
    {
        // Half the arena less a margin: 22 * 0.5 - 1.5 gives coordinates from -9.5 to 9.5.
        var h = CharacterArena.Size * 0.5f - 1.5f;
        return new Vector3(_rng.Range(-h, h), 0f, _rng.Range(-h, h));
    }

    protected override void OnUpdate()
    {
        if (_rng == null) return;
        var dt = Time.DeltaTime;
        if (_hero != null && _hero.IsAlive() && !_hero.IsDead)
        {
            // Turning the heading at 1.2 radians per second under a steady speed traces a circle,
            // closed in about 5.2 seconds.
            _angle += dt * 1.2f;
            _hero.runDirection = new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle));
            _hero.Run(_hero.StatsController.GetStatValue(StatId.MovementSpeed));
        }
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e.IsReleased || e.IsDead || e.IsStun || e.IsFrozen) continue;
            var flat = e.Transform.Position - _targets[i];
            flat.Y = 0f;
            // Within one unit on the ground counts as arrived. An agent without a path also gets a
            // new point, which is what starts enemies moving after Bind.
            if (flat.LengthSquared() < 1f || !e.MovementController.NavMeshAgent.HasPath)
            {
                _targets[i] = RandomPoint();
                e.RunToTarget(_targets[i], e.StatsController.GetStatValue(StatId.MovementSpeed));
            }
        }
        _nextHit -= dt;
        if (_nextHit > 0f || _enemies.Count == 0) return;
        // Adding keeps the overshoot: at -0.05 with an interval of 0.25 the next wait is 0.2, so
        // the average rate holds.
        _nextHit += hitInterval;
        // Takes enemies in turn; a dead or released one still uses up its turn.
        var target = _enemies[_next++ % _enemies.Count];
        if (target.IsReleased || target.IsDead) return;
        CharacterArena.Hit(target, hitDamage, DamageType.Instant | DamageType.Hit);
        if (!keepAlive) return;
        var stats = target.StatsController;
        // Only the enemy just hit is checked: with a maximum of 100, falling below 40 restores
        // 100.
        if (stats.CurrentHealth < stats.GetStatValue(StatId.Health) * 0.4f) stats.SetCurrentHealth(stats.GetStatValue(StatId.Health));
    }
}
