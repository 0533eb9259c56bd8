using System.Numerics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Templates;
using Game.Scripts.Characters.Weapon;
using Vellum.Tools.Components;

namespace GameTestSupport;

/// <summary>
/// A shooting range in the arena: a row of standing enemies at one end and a line the hero's bolts leave from at
/// the other, thrown every frame so that <see cref="LiveProjectiles"/> are in the air and several hit each frame. The load of a projectile-heavy battle, for the projectiles' benchmark and their allocation test.
/// </summary>
public sealed class ProjectileRange : BaseBehaviour
{
    const float Speed = 12f, StartZ = -8f, TargetZ = 7f;
    const int TargetsCount = 10;

    public int LiveProjectiles = 300;
    readonly List<CharacterOperator> _targets = new();
    readonly AttackBalance _attack = new() { damageType = DamageType.Instant | DamageType.Hit, damageMod = 1f };
    readonly HashSet<ProjectileController> _known = new();
    readonly Action<Vellum.Tools.Pool.IPoolableObject> _onReleased;
    ProjectileInfo _info;
    int _alive;

    public ProjectileRange() => _onReleased = _ => _alive--;

    public int Alive => _alive;

    public IReadOnlyList<CharacterOperator> Targets => _targets;
    public int Thrown { get; private set; }

    public static ProjectileRange Build(CharacterArena arena, int liveProjectiles)
    {
        var range = new SceneObject("Projectile Range").AddComponent<ProjectileRange>();
        range.LiveProjectiles = liveProjectiles;
        for (int i = 0; i < TargetsCount; i++)
        {
            var x = -9f + i * 2f;
            var e = arena.Spawn("Enemy_Melee", new Vector3(x, 0f, TargetZ), 180f);
            e.BrainTasksManager.Enabled = false;
            range._targets.Add(e);
        }
        range._info = new ProjectileInfo(Speed, 0, false, [], []);
        Core.Pools.WarmupPool(ProjectileTemplates.Bolt, liveProjectiles + 40);
        return range;
    }

    protected override void OnUpdate()
    {
        foreach (var t in _targets)
        {
            var stats = t.StatsController;
            stats.SetCurrentHealth(stats.GetStatValue(StatId.Health));
        }
        // a flight lasts about (TargetZ - StartZ) / Speed seconds: the ramp up spreads the first volley over it
        var ramp = Math.Max(1, (int)(LiveProjectiles / ((TargetZ - StartZ) / Speed * 60f)) + 1);
        for (int i = 0; i < ramp && _alive < LiveProjectiles; i++) ThrowOne();
    }

    void ThrowOne()
    {
        var p = Core.Pools.GetObject<ProjectileController>(ProjectileTemplates.Bolt, null);
        if (p == null) return;
        if (_known.Add(p)) p.ReleasedEvent += _onReleased;
        _alive++;
        var x = Engine.Scenes.Rng.Shared.Range(-9.5f, 9.5f);
        p.Transform.Position = new Vector3(x, 1f, StartZ);
        p.SetDamageInfo(new DamageInfo(p, _attack, 1f));
        p.SetProjectileInfo(_info);
        p.SetLifeTime(3f);
        p.Throw(new Vector3(x, 1f, TargetZ), true);
        Thrown++;
    }
}
