using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Weapon;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;
using Vellum.Tools.Triggers;

namespace Game.Scripts.Characters.Effects;

/// <summary>
/// The look of an effect on a character, or of a one-shot effect (a hit spark), taken from its pool under the
/// effect's node. Effects give it back when they end; one-shots with a <see cref="lifetime"/> give themselves back.
/// </summary>
public class EffectView : PoolableBehaviour
{
    /// <summary>Degrees per second the view turns about its up axis (rings, orbiting stars); 0 keeps it still.</summary>
    public float spinSpeed;
    /// <summary>Relative size swing per second (a flicker or a pulse); 0 keeps the size.</summary>
    public float pulse;
    /// <summary>Seconds of game time before a one-shot view goes back to its pool; 0 stays until released.</summary>
    public float lifetime;
    /// <summary>How much a one-shot view grows over its life (a burst spreading out); 0 keeps its size.</summary>
    public float growth;
    float _age;

    public ParticleSystemsController ParticleSystems { get; private set; } = null!;
    public TrailsController Trails { get; private set; } = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        ParticleSystems = Owner.GetOrAddComponent<ParticleSystemsController>();
        Trails = Owner.GetOrAddComponent<TrailsController>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _age = 0f;
        if (growth != 0f) Transform.LocalScale = Vector3.One;
    }

    protected override void OnUpdate()
    {
        if (spinSpeed == 0f && pulse == 0f && lifetime <= 0f) return;
        _age += Time.DeltaTime;
        if (spinSpeed != 0f) Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _age * spinSpeed * MathX.Deg2Rad);
        var scale = 1f;
        if (pulse != 0f) scale += pulse * MathF.Sin(_age * 11f);
        if (lifetime > 0f)
        {
            if (_age >= lifetime)
            {
                Release();
                return;
            }
            scale += growth * (_age / lifetime);
        }
        if (pulse != 0f || growth != 0f) Transform.LocalScale = new Vector3(scale);
    }

    protected override void OnRelease()
    {
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>A projectile whose hits are limited to some layers; a reflection moves it over to the other side.</summary>
public interface IInteractableLayersProjectile
{
    int InteractableLayers { get; set; }
}

/// <summary>
/// An effect view with a volume that turns projectiles back towards whoever threw them; its carrier's own
/// projectiles (and those of anyone else on its ignore list) pass.
/// </summary>
public class ReflectProjectileEffectView : EffectView
{
    public event Action? ReflectedEvent;

    [NotRequiredField] public TriggerEnterListener? triggerEnterListener;
    /// <summary>Object template of the spark at a reflected projectile; empty for none.</summary>
    public string reflectFx = "";
    public int projectileRemoveLayer;
    public int projectileAddLayer;

    readonly List<PoolableBehaviour> _spawnedFxViews = new();
    readonly List<CharacterOperator> _ignoreAttackers = new();
    Action<Collider>? _onTrigger;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onTrigger = OnTriggerEntered;
        if (triggerEnterListener != null) triggerEnterListener.TriggerEvent += _onTrigger;
    }

    protected override void OnDestroy()
    {
        if (triggerEnterListener.IsAlive()) triggerEnterListener!.TriggerEvent -= _onTrigger;
        base.OnDestroy();
    }

    public void AddAttackerToIgnore(CharacterOperator attacker)
    {
        if (!_ignoreAttackers.Contains(attacker)) _ignoreAttackers.Add(attacker);
    }

    public void RemoveAttackerFromIgnore(CharacterOperator attacker) => _ignoreAttackers.Remove(attacker);
    public bool IsIgnored(CharacterOperator? attacker) => attacker != null && _ignoreAttackers.Contains(attacker);

    void OnTriggerEntered(Collider other)
    {
        var projectile = other.Owner.GetComponent<ProjectileController>() ?? other.Owner.GetComponentInParent<ProjectileController>();
        if (projectile != null) TryReflect(projectile);
    }

    /// <summary>Turns the projectile back unless its thrower is ignored; true when it did.</summary>
    public bool TryReflect(ProjectileController projectile)
    {
        var info = projectile.DamageInfo;
        var attacker = info.HasAttackInfo ? info.AttackInfo.Attacker : null;
        if (IsIgnored(attacker)) return false;
        if (projectile is IInteractableLayersProjectile layered)
            layered.InteractableLayers = (layered.InteractableLayers & ~projectileRemoveLayer) | projectileAddLayer;
        Vector3 direction;
        if (info.HasAttackInfo && attacker.IsAlive())
        {
            var towards = attacker!.Transform.Position - Transform.Position;
            direction = towards.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(towards);
        }
        else direction = projectile.Transform.Forward;
        projectile.Velocity = direction * projectile.ProjectileInfo.Speed;
        if (projectile.Velocity.LengthSquared() > 1e-12f)
            projectile.Transform.Rotation = MathX.LookRotation(projectile.Velocity, Vector3.UnitY);
        if (!string.IsNullOrEmpty(reflectFx))
        {
            var spark = Core.Pools?.GetObject<PoolableBehaviour>(reflectFx, RuntimeContainer.Transform);
            if (spark != null)
            {
                spark.Transform.Position = projectile.Transform.Position;
                _spawnedFxViews.Add(spark);
            }
        }
        ReflectedEvent?.Invoke();
        return true;
    }

    /// <summary>Called by a projectile it turned back.</summary>
    public void OnReflected() => ReflectedEvent?.Invoke();

    protected override void OnRelease()
    {
        foreach (var fx in _spawnedFxViews)
            if (fx.IsAlive() && !fx.IsReleased) fx.Release();
        _spawnedFxViews.Clear();
        _ignoreAttackers.Clear();
        base.OnRelease();
    }
}
