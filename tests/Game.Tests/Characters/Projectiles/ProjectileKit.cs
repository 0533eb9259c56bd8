/*
 * Sets up the arena in which projectile tests run and hands out ready-made shots, enemies and
 * counters. The constructor binds the skill actions and registers one template per projectile
 * kind; Shot then draws from the pools by template name and arms the projectile, leaving Throw to
 * the caller. Watch counts hits per character, and Marks finds the effects that actions have left
 * behind. Stepping and disposal pass to the inner CharacterKit, so a test holds one kit and
 * disposes it at the end.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;
using Game.Scripts.Characters;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Skills.ProjectileActions;
using Game.Scripts.Characters.Templates;
using Game.Scripts.Characters.Weapon;
using Vellum.Tools.Pool;

namespace Game.Tests.Characters.Projectiles;

/// <summary>A marker taken from the pools by actions under test: where it was put and whether it is still out.</summary>
sealed class TestMark : PoolableBehaviour
{
    protected override void OnRelease() { }
}

/// <summary>The characters' arena with the projectile family bound and small templates of every projectile kind.</summary>
sealed class ProjectileKit : IDisposable
{
    /// <summary>
    /// These names are the keys shared by registration and Shot, so a template can be drawn only
    /// under the name it was registered with.
    /// </summary>
    public const string Fx = "Test_Fx", Area = Game.Scripts.Battle.Entities.SkillFxTemplates.AreaBlast, Straight = "Test_Straight", Cartoon = "Test_Cartoon",
        Parabolic = "Test_Parabolic", Aiming = "Test_Aiming", Multi = "Test_Multi", Orbit = "Test_Orbit";
    /// <summary>
    /// Turns the layer number into a mask with that single bit set, the form that the layer fields
    /// expect.
    /// </summary>
    public const int EnemyMask = 1 << CharacterLayers.Enemy;

    /// <summary>
    /// As a property initializer this runs before the constructor body, so the arena exists when
    /// actions are bound and templates registered.
    /// </summary>
    public CharacterKit Kit { get; } = new();

    public ProjectileKit()
    {
        GameSkills.Bind(Core.Actions.Skills);
        Templates.Register(Fx, static () => { var o = new SceneObject(Fx); o.AddComponent<TestMark>(); return o; });
        Register<ProjectileController>(Straight);
        Register<CartoonParabolicProjectileController>(Cartoon);
        Register<ParabolicProjectileController>(Parabolic);
        Register<TargetAimingProjectileController>(Aiming);
        // The extra shots of a multi-shot are drawn from the straight template, which therefore
        // has to be registered too.
        Register<MultiShotProjectileController>(Multi, m => m.additionalProjectileTemplate = Straight);
        // Built by hand because its collider is not on the root: the root carries the controller,
        // a child the rotator, and a grandchild the orb with the collider.
        Templates.Register(Orbit, () => CharacterTemplates.Built(o =>
        {
            o.Name = Orbit;
            o.AddComponent<Body>();
            var p = o.AddComponent<RotatingProjectileController>();
            p.followTarget = o.AddComponent<Vellum.Tools.Components.FollowTarget>();
            var spin = new SceneObject("Rotator");
            spin.Transform.SetParent(o.Transform, false);
            p.rotator = spin.AddComponent<ProjectileRotator>();
            p.rotator.radius = 2f;
            p.rotator.rotationSpeed = 0.5f;
            var orb = new SceneObject("Orb");
            orb.Transform.SetParent(spin.Transform, false);
            var hit = orb.AddComponent<SphereCollider>();
            hit.IsTrigger = true;
            hit.Radius = 0.3f;
            p.weaponCollider = hit;
            p.interactableLayers = EnemyMask;
            return o;
        }));
    }

    /// <summary>
    /// Stores a factory that builds a root with the controller and a trigger sphere. The setup runs
    /// last, so it can override what was set before it.
    /// </summary>
    static void Register<T>(string name, Action<T>? setup = null) where T : ProjectileController, new() =>
        Templates.Register(name, () => CharacterTemplates.Built(o =>
        {
            o.Name = name;
            var p = o.AddComponent<T>();
            var hit = o.AddComponent<SphereCollider>();
            hit.IsTrigger = true;
            hit.Radius = 0.3f;
            p.weaponCollider = hit;
            setup?.Invoke(p);
            return o;
        }));

    /// <summary>
    /// Missing action lists become empty arrays, so the projectile does not receive null.
    /// </summary>
    public static ProjectileInfo Info(float speed, int penetration = 0, ProjectileAction[]? onHit = null, ProjectileAction[]? onTimeout = null) =>
        new(speed, penetration, false, onHit ?? [], onTimeout ?? []);

    /// <summary>
    /// Builds a new object on each access, so a test that changes one does not affect another. The
    /// modifier of 1 leaves the damage as given.
    /// </summary>
    public static AttackBalance Attack => new() { damageType = DamageType.Instant | DamageType.Hit, damageMod = 1f, stunAnimationName = "Stun 1" };

    /// <summary>A projectile of the template at the point, armed with a plain hit of 5 (no character behind it).</summary>
    public T Shot<T>(string template, Vector3 at, ProjectileInfo info, Func<CharacterOperator.Target?>? target = null) where T : ProjectileController
    {
        // A pooled object may have been used before, so position, damage, flight data and target
        // getter are all set anew. A null getter stands for a thrower without targets.
        var p = Core.Pools.GetObject<T>(template, null)!;
        p.Transform.Position = at;
        p.SetDamageInfo(new DamageInfo(p, Attack, 5f));
        p.SetProjectileInfo(info);
        p.SetTargetGetter(target);
        return p;
    }

    public ProjectileController Shot(Vector3 at, ProjectileInfo info) => Shot<ProjectileController>(Straight, at, info);

    /// <summary>An enemy standing still at the point (its brain switched off).</summary>
    public CharacterOperator Dummy(float x, float z = 0f)
    {
        var e = Kit.Spawn("Enemy_Melee", x, z);
        e.BrainTasksManager.Enabled = false;
        return Watch(e);
    }

    readonly Dictionary<CharacterOperator, int> _hits = new();

    /// <summary>Counts the hits the character takes from now on.</summary>
    public CharacterOperator Watch(CharacterOperator c)
    {
        // Call this once per character: a second call would reset the count and add another
        // handler, so each later hit would count twice.
        _hits[c] = 0;
        c.DamageController.DamageTakenEvent += (_, _, _) => _hits[c]++;
        return c;
    }

    /// <summary>
    /// Throws for a character that was never passed to Watch.
    /// </summary>
    public int Hits(CharacterOperator c) => _hits[c];
    public bool IsHurt(CharacterOperator c) => _hits[c] > 0;

    /// <summary>
    /// Returns a fresh list of the marks active at this moment; it does not follow later changes.
    /// </summary>
    public IReadOnlyList<TestMark> Marks()
    {
        var found = new List<TestMark>();
        RuntimeContainer.Transform.Owner.GetComponentsInChildren(found, includeInactive: false);
        return found;
    }

    /// <summary>
    /// The aiming position is copied when called, so a getter has to call this again to follow a
    /// moving character. The distance is a fixed 1, not measured.
    /// </summary>
    public static CharacterOperator.Target TargetOf(CharacterOperator c) => new() { character = c, aimingPosition = c.Transform.Position, distance = 1f };

    public void Step(int frames = 1) => Kit.Step(frames);
    public void Seconds(float s) => Kit.Seconds(s);
    public void Dispose() => Kit.Dispose();
}
