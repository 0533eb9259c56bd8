using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Components;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms;
using Vellum.Tools.Pool;
using Vellum.Tools.Triggers;
using Vellum.Tools.Utils;

namespace Game.Scripts.Loot;

/// <summary>A skill that refills from collected projectile charges (the hero's projectile attack).</summary>
public interface IProjectileChargeCollector
{
    void CollectCharge();
}

/// <summary>
/// Rolls and places the loot of the room: what dead enemies drop (and whatever else asks) jumps out in an arc to
/// a walkable spot near the drop point and is given when the hero collects it.
/// </summary>
public sealed class LootSpawner : BaseBehaviour, Game.Scripts.Battle.Obstacles.IObstacleLootSpawner
{
    public float dropRadius = 2f;

    LootsBalanceSection? _lootsBalance;
    Action<CharacterOperator>? _onEnemyDied;
    Action<LootView>? _collect;

    protected override void OnStart()
    {
        base.OnStart();
        _lootsBalance = Core.Balance?.loots;
        _onEnemyDied = OnEnemyDied;
        BattleController.EnemyDiedEvent += _onEnemyDied;
        BattleController.BossDiedEvent += _onEnemyDied;
    }

    protected override void OnDestroy()
    {
        if (_onEnemyDied != null)
        {
            BattleController.EnemyDiedEvent -= _onEnemyDied;
            BattleController.BossDiedEvent -= _onEnemyDied;
        }
        base.OnDestroy();
    }

    // The boss drops the loot of the phase it died in.
    void OnEnemyDied(CharacterOperator enemy)
    {
        if (enemy.balance?.loot is { Length: > 0 } loot) Spawn(loot, enemy.Transform.Position);
    }

    public void Spawn(LootVariant[]? variants, Vector3 position)
    {
        var variant = GetRandom(variants);
        if (variant != null && variant.lootId != LootId.Nothing) Spawn(variant, position);
    }

    public void Spawn(LootVariant variant, Vector3 position)
    {
        var balance = (_lootsBalance ??= Core.Balance?.loots)?.GetEntryById(variant.lootId);
        if (balance == null) return;
        var count = Engine.Scenes.Rng.Shared.RangeInclusive(variant.amount.min, variant.amount.max);
        if (count <= 0) return;
        for (int i = 0; i < count; i++) Spawn(balance, position);
        var fx = Core.Pools.GetObject<PoolableBehaviour>(NullIfEmpty(balance.spawnFx), Core.Current.Room?.RuntimeContainer);
        if (fx != null) fx.Transform.SetPositionAndRotation(position, Quaternion.Identity);
    }

    /// <summary>One piece of <paramref name="balance"/>'s loot, jumping out of <paramref name="position"/>.</summary>
    public LootView? Spawn(LootBalance balance, Vector3 position)
    {
        var drop = GetDropPosition(position);
        var view = Core.Pools.GetObject<LootView>(balance.template, Core.Current.Room?.RuntimeContainer);
        if (view == null) return null;
        view.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        _collect ??= Collect;
        view.Spawn(drop, balance, _collect);
        return view;
    }

    // One cached callback for every piece: the hero's shots drop a pick-up each, all fight long.
    static void Collect(LootView view)
    {
        var balance = view.Loot!;
        var hero = Core.Current.Room?.Player?.GetComponent<CharacterOperator>();
        if (hero != null && !string.IsNullOrEmpty(balance.collectFx)) hero.FxManager?.Play(balance.collectFx);
        view.Release();
        Give(balance, hero);
    }

    const int DropTries = 3;
    readonly NavPath _path = new(32);

    /// <summary>
    /// A walkable spot about <see cref="dropRadius"/> from the drop point that the hero can walk to: the nearest
    /// walkable point to a random one can lie in a nook cut off by props, where the piece would wait for ever.
    /// </summary>
    public Vector3 GetDropPosition(Vector3 position)
    {
        var hero = Core.Current.Room?.Player;
        Vector3 first = position;
        for (int i = 0; i < DropTries; i++)
        {
            var d = Engine.Scenes.Rng.Shared.InsideUnitCircle;
            d = d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
            var candidate = position + new Vector3(d.X * dropRadius, 0f, d.Y * dropRadius);
            if (NavMesh.SamplePosition(candidate, 5f, NavMesh.AllAreas, out var hit)) candidate = hit.Position;
            if (i == 0) first = candidate;
            if (hero == null || Reachable(hero.Transform.Position, candidate)) return candidate;
        }
        // Nothing reachable around: where it fell, if the hero can get there.
        return NavMesh.SamplePosition(position, 1f, NavMesh.AllAreas, out var at) && Reachable(hero!.Transform.Position, at.Position)
            ? at.Position : first;
    }

    bool Reachable(Vector3 from, Vector3 to) =>
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, _path) && _path.Status == NavPathStatus.Complete;

    /// <summary>A weighted draw; none for no variants or when none has a weight.</summary>
    public static LootVariant? GetRandom(LootVariant[]? variants) =>
        variants == null ? null : WeightedPick.Pick(variants, static v => v.weight, Engine.Scenes.Rng.Shared);

    static void Give(LootBalance balance, CharacterOperator? hero)
    {
        switch (balance.Id)
        {
            case LootId.Silver:
                var amount = (int)Math.Round(balance.quantityPerLootUnit, MidpointRounding.ToEven);
                Core.RewardsController.Give(new CurrencyReward { currencyId = CurrencyId.Silver, amount = amount }, RewardSource.Loot);
                break;
            case LootId.HealingItem:
                if (hero == null) return;
                // The quantity is health points; the stats controller restores a share of maximum health.
                var max = hero.StatsController.GetStatValue(Characters.Stats.StatId.Health);
                if (max > 0f) hero.StatsController.RecoverHealth(balance.quantityPerLootUnit / max);
                break;
            case LootId.ProjectileCharge:
                if (hero != null && hero.SkillsManager.TryGetBehaviors(Balance.Characters.Skills.SkillId.ProjectileAttack, out var skills))
                    foreach (var skill in skills)
                        if (skill is IProjectileChargeCollector collector)
                        {
                            collector.CollectCharge();
                            break;
                        }
                break;
        }
    }

    static string? NullIfEmpty(string s) => string.IsNullOrEmpty(s) ? null : s;
}

/// <summary>
/// One piece of loot: jumps along its arc to the drop point, lies there with its pick-up volume on, flies to the
/// hero once he touches it, faster the closer it gets, and is collected within half a unit of him.
/// </summary>
public sealed class LootView : PoolableBehaviour
{
    public Collider? pickUpCollider;
    public TriggerEnterListener? triggerListener;
    public AnimationCurve spawnDistanceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve spawnHeightCurve = AnimationCurve.Smooth(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 0f));
    public float heightFactor = 1.6f;
    public float spawnDuration = 0.6f;
    public float attractionForce = 50f;
    public float attractionAcceleration = 10f;

    Action<LootView>? _onCollected;
    Action<Collider>? _onTouched;
    Vector3 _spawnPosition, _dropPosition, _deltaPosition;
    Transform? _playerTransform;
    bool _isSpawning, _isFlyingToPlayer;
    float _spawningTime;

    public bool IsSpawning => _isSpawning;
    public bool IsFlyingToPlayer => _isFlyingToPlayer;
    public bool IsLying => !_isSpawning && !_isFlyingToPlayer && pickUpCollider is { Enabled: true };
    public Vector3 DropPosition => _dropPosition;
    /// <summary>What the piece gives when collected; none while it lies in its pool.</summary>
    public LootBalance? Loot { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (pickUpCollider != null) pickUpCollider.Enabled = false;
        _onTouched = _ => StartFlying();
        if (triggerListener != null) triggerListener.TriggerEvent += _onTouched;
    }

    public void Spawn(Vector3 dropPosition, LootBalance loot, Action<LootView> onCollected)
    {
        Loot = loot;
        _onCollected = onCollected;
        _dropPosition = dropPosition;
        _playerTransform = Core.Current.Room?.Player?.Transform;
        _spawnPosition = Transform.Position;
        _deltaPosition = dropPosition - _spawnPosition;
        _spawningTime = 0f;
        _isSpawning = true;
        _isFlyingToPlayer = false;
        if (pickUpCollider != null) pickUpCollider.Enabled = false;
    }

    /// <summary>The hero touched the piece: it flies to him. Ignored while it is still in the air.</summary>
    public void StartFlying()
    {
        if (pickUpCollider is not { Enabled: true }) return;
        pickUpCollider.Enabled = false;
        _isFlyingToPlayer = true;
    }

    protected override void OnUpdate()
    {
        var dt = Engine.Hosting.Time.DeltaTime;
        if (_isSpawning) MoveAlongArc(dt);
        else if (_isFlyingToPlayer) FlyToPlayer(dt);
    }

    void MoveAlongArc(float dt)
    {
        _spawningTime += dt;
        if (_spawningTime < spawnDuration)
        {
            var u = _spawningTime / spawnDuration;
            var k = spawnDistanceCurve.Evaluate(u);
            Transform.Position = new Vector3(_spawnPosition.X + _deltaPosition.X * k, _spawnPosition.Y + spawnHeightCurve.Evaluate(u) * heightFactor, _spawnPosition.Z + _deltaPosition.Z * k);
            return;
        }
        Transform.Position = _dropPosition;
        if (pickUpCollider != null) pickUpCollider.Enabled = true;
        _isSpawning = false;
    }

    void FlyToPlayer(float dt)
    {
        if (_playerTransform == null) return;
        var v = _playerTransform.Position + Vector3.UnitY - Transform.Position;
        var s = v.LengthSquared();
        if (s <= 0.25f)
        {
            _isFlyingToPlayer = false;
            var collected = _onCollected;
            _onCollected = null;
            collected?.Invoke(this);
            return;
        }
        var length = MathF.Sqrt(s);
        var direction = length > 0.00001f ? v / length : Vector3.Zero;
        // Never past the hero in one step: a long frame would carry the piece beyond him.
        var step = MathF.Min(dt * MathF.Sqrt(attractionForce / s * 2f * attractionAcceleration), length);
        Transform.Position += direction * step;
    }

    protected override void OnRelease()
    {
        if (pickUpCollider != null) pickUpCollider.Enabled = false;
        _playerTransform = null;
        _isSpawning = false;
        _isFlyingToPlayer = false;
        _onCollected = null;
        Loot = null;
    }

    protected override void OnDestroy()
    {
        if (triggerListener != null && _onTouched != null) triggerListener.TriggerEvent -= _onTouched;
        base.OnDestroy();
    }
}

/// <summary>A short flash where loot appears or is collected; gives itself back to its pool.</summary>
public sealed class LootFx : PoolableBehaviour
{
    public float lifetime = 0.35f;
    float _age;

    protected override void OnEnable()
    {
        base.OnEnable();
        _age = 0f;
    }

    protected override void OnUpdate()
    {
        _age += Engine.Hosting.Time.DeltaTime;
        Transform.LocalScale = new Vector3(0.3f + _age * 3f);
        if (_age >= lifetime && !IsReleased) Release();
    }

    protected override void OnRelease() => _age = 0f;
}

/// <summary>The loot pieces (a coin, a heart, a charge) and their flashes, and the room's loot spawner.</summary>
public static class LootTemplates
{
    public const string Spawner = "LootSpawner";

    public static void Register()
    {
        Templates.Register(Spawner, static () =>
        {
            var o = new SceneObject(Spawner);
            o.AddComponent<LootSpawner>();
            return o;
        });
        Templates.Register("Loot_Silver", static () => Piece("Loot_Silver", PrimitiveKind.Cylinder, new Vector3(0.36f, 0.05f, 0.36f), new Color(0.86f, 0.89f, 0.93f)));
        Templates.Register("Loot_Heal", static () => Piece("Loot_Heal", PrimitiveKind.Sphere, new Vector3(0.34f), new Color(1f, 0.3f, 0.38f)));
        Templates.Register("Loot_ProjectileCharge", static () => Piece("Loot_ProjectileCharge", PrimitiveKind.Cube, new Vector3(0.26f), new Color(0.4f, 0.8f, 1f)));
        foreach (var (name, color) in new[] { ("Fx_LootSpawn", new Color(1f, 0.95f, 0.7f)), ("Fx_LootCollect", new Color(0.9f, 0.95f, 1f)), ("Fx_HealCollect", new Color(0.4f, 1f, 0.5f)), ("Fx_ChargeCollect", new Color(0.4f, 0.8f, 1f)) })
            Templates.Register(name, () => Flash(name, color));
    }

    static SceneObject Piece(string name, PrimitiveKind kind, Vector3 size, Color color)
    {
        var root = new SceneObject(name) { Layer = RoomLayers.Environment };
        root.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f + 0.05f, 0f);
        body.Transform.LocalScale = size;
        var r = body.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.Material = new Material(color, name) { Emission = color * 0.35f };
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.6f;
        collider.IsTrigger = true;
        var listener = root.AddComponent<TriggerEnterListener>();
        listener.layerMask = RoomLayers.PlayerMask;
        var view = root.AddComponent<LootView>();
        view.pickUpCollider = collider;
        view.triggerListener = listener;
        root.SetActive(true);
        return root;
    }

    static SceneObject Flash(string name, Color color)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var r = root.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Sphere;
        r.CastShadows = false;
        r.Material = new Material(color, name) { Emission = color, Unlit = true };
        root.AddComponent<LootFx>();
        root.SetActive(true);
        return root;
    }
}
