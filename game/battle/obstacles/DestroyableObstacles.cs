using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Damage;

namespace Game.Scripts.Battle.Obstacles;

/// <summary>What drops a destroyable's loot: the room's loot spawner answers it.</summary>
public interface IObstacleLootSpawner
{
    void Spawn(LootVariant[] loot, Vector3 position);
}

/// <summary>
/// A breakable prop: takes hits like a character, switches from its intact to its broken look when its health
/// is gone, and drops its loot.
/// </summary>
public class DestroyableObstacleBehaviour : ObstacleBehaviour
{
    [Vellum.Tools.Attributes.NotRequiredField] public SceneObject? aliveObject;
    [Vellum.Tools.Attributes.NotRequiredField] public SceneObject? deadObject;
    public float maxHealth = 1f;
    public string hitFx = "";
    public LootVariant[] loot = Array.Empty<LootVariant>();

    public event Action? DiedEvent;

    DamageReceiver _damageReceiver = null!;
    Action<DamageInfo> _onDamage = null!;

    public float Health { get; protected set; }
    public bool IsAlive { get; private set; }
    public DamageReceiver Receiver => _damageReceiver;

    protected override void OnCreate()
    {
        base.OnCreate();
        _damageReceiver = obstacle.Collider.Owner.AddComponent<DamageReceiver>();
        _onDamage = TakeDamage;
        _damageReceiver.DamageReceivedEvent += _onDamage;
        Health = maxHealth;
        SetAliveState(true);
    }

    public void TakeDamage(DamageInfo damageInfo)
    {
        if (Health <= 0f) return;
        ReduceHealth(damageInfo.Damage);
    }

    public void ReduceHealth(float value)
    {
        Health -= value;
        SpawnFx(hitFx, obstacle.Transform);
        if (Health <= 0f) OnHealthLost();
    }

    protected virtual void OnHealthLost() => Die();

    public void Die()
    {
        if (!IsAlive) return;
        SetAliveState(false);
        if (loot.Length > 0 && Core.Current.Room?.LootSpawner?.GetComponent<IObstacleLootSpawner>() is { } spawner)
            spawner.Spawn(loot, obstacle.Transform.Position);
        DiedEvent?.Invoke();
    }

    public void Resurrect()
    {
        Health = maxHealth;
        SetAliveState(true);
    }

    public void SetAliveState(bool isAlive)
    {
        IsAlive = isAlive;
        aliveObject?.SetActive(isAlive);
        deadObject?.SetActive(!isAlive);
        _damageReceiver.Enabled = isAlive;
    }

    protected override void OnRelease()
    {
        // Put away intact, it is not broken: no loot, no death (a barrel would blow up after the battle), and
        // nothing is taken from the pools while they take their objects back.
        Health = maxHealth;
        SetAliveState(true);
        DiedEvent = null;
    }

    protected override void OnDestroy()
    {
        if (_damageReceiver.IsAlive()) _damageReceiver.DamageReceivedEvent -= _onDamage;
        DiedEvent = null;
        base.OnDestroy();
    }
}

/// <summary>A destroyable that first shows it is about to break and breaks after a delay: a barrel flashes, then blows.</summary>
public sealed class DelayedDestroyableObstacleBehaviour : DestroyableObstacleBehaviour
{
    public float delayAfterHealthLost = 1f;
    public string healthLostFx = "";

    public event Action? DyingStartedEvent;

    float _dieTimer;

    public bool IsDying => _dieTimer > 0f;
    public float DieTimeLeft => _dieTimer;

    protected override void OnHealthLost() => StartDying();

    public void StartDying()
    {
        if (!IsAlive) return;
        _dieTimer = delayAfterHealthLost;
        SpawnFx(healthLostFx, obstacle.Transform);
        DyingStartedEvent?.Invoke();
        if (_dieTimer <= 0f) Die();
    }

    protected override void OnUpdate()
    {
        if (_dieTimer <= 0f) return;
        _dieTimer -= Time.DeltaTime;
        if (_dieTimer <= 0f) Die();
    }

    protected override void OnRelease()
    {
        _dieTimer = 0f;
        base.OnRelease();
        DyingStartedEvent = null;
    }

    protected override void OnDestroy()
    {
        DyingStartedEvent = null;
        base.OnDestroy();
    }
}
