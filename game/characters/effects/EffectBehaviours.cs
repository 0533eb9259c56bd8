/*
 * Turns effect records into changes on their carrier: damage over time, freeze, daze, stat
 * bonuses, projectile reflection and blocking, invulnerability, fragility, healing and an aura.
 * The base class drives them. Activation spawns the view and sets one stack, which raises the
 * stack event, before OnActivated runs. OnUpdateEffect then runs each frame before the stack times
 * are lowered, and at the end the view is released and the stacks are zeroed before OnDeactivated.
 * Most of them act through OwnOperator, and OnDeactivated takes back the flags, handlers and
 * processors that OnActivated set.
 */
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;

namespace Game.Scripts.Characters.Effects;

/// <summary>
/// Hurts its carrier once a second (the first hit on the first frame) for the source's damage times the record's
/// factor, per stack. Without a source there is no damage to scale, so a sourceless burning hurts nothing.
/// </summary>
public sealed class BurningEffectBehavior : EffectBehavior<BurningEffectBalance>, IDamager
{
    /// <summary>
    /// Hit clock, in seconds: a hit falls due once it rises above zero, and each hit sets it back
    /// by one.
    /// </summary>
    float _time;

    public float Dps { get; private set; }
    public DamagerType DamagerType => Balance.damagerType;

    protected override void OnActivated()
    {
        var source = SourceStatsStorage;
        // Read once here, so later changes to the source's stats don't alter a burning already
        // running.
        Dps = source == null ? 0f : source.GetStatValue(StatId.Damage) * Balance.dpsMod;
        // Raises MaxStacks for this activation. Halves round to the even number: 2.5 gives 2 extra
        // stacks, 3.5 gives 4.
        ExtraStacks = source == null ? 0 : (int)MathF.Round(source.GetStatValue(StatId.BurningExtraStacks), MidpointRounding.ToEven);
        _time = 0f;
    }

    protected override void OnUpdateEffect(float deltaTime)
    {
        _time += deltaTime;
        if (_time <= 0f) return;
        // Subtracting a second instead of zeroing keeps the surplus, so the rate doesn't drift
        // with frame length. With frames of 0.25 s the first frame hits and leaves -0.75; the
        // clock is back at 0 on the fourth and hits again on the fifth.
        _time -= 1f;
        // Built without attack info, so CheckCritAttack returns such a hit unchanged.
        OwnOperator.DamageController.TakeDamage(new DamageInfo(this, Balance.damageType, Dps * CurrentStacks));
    }
}

/// <summary>
/// Stacks gained or lost in between call neither hook, so the flag holds from activation until the
/// last stack is gone.
/// </summary>
public sealed class FreezeEffectBehavior : EffectBehavior<FreezeEffectBalance>
{
    protected override void OnActivated() => OwnOperator.IsFrozen = true;
    protected override void OnDeactivated(int stacksBefore) => OwnOperator.IsFrozen = false;
}

public sealed class DazeEffectBehavior : EffectBehavior<DazeEffectBalance>
{
    protected override void OnActivated() => OwnOperator.SetDaze(true);
    protected override void OnDeactivated(int stacksBefore) => OwnOperator.SetDaze(false);
}

/// <summary>Gives the carrier one <see cref="BonusStatEffectBalance.bonusStatPerStack"/> per current stack.</summary>
public sealed class BonusStatsEffectBehavior : EffectBehavior<BonusStatEffectBalance>
{
    /// <summary>
    /// Stacks already paid out as bonuses; the next change is measured against it.
    /// </summary>
    int _stacksBefore;
    Action<EffectBehavior>? _onStacksChanged;

    protected override void OnInit()
    {
        _onStacksChanged = OnStacksChanged;
        // Subscribed at init because Activate sets the first stack before OnActivated, and a later
        // subscription would miss that bonus.
        CurrentStacksChangedEvent += _onStacksChanged;
    }

    void OnStacksChanged(EffectBehavior _)
    {
        var stats = OwnOperator.StatsController;
        // Only one of the two loops runs. Going from 1 stack to 2 adds one bonus; ending with 3
        // stacks gives -3 and removes three.
        var d = CurrentStacks - _stacksBefore;
        for (int i = 0; i < d; i++) stats.AddBonus(Balance.bonusStatPerStack);
        for (int i = 0; i < -d; i++) stats.RemoveBonus(Balance.bonusStatPerStack);
        _stacksBefore = CurrentStacks;
    }

    protected override void OnDestroy()
    {
        if (_onStacksChanged != null) CurrentStacksChangedEvent -= _onStacksChanged;
        base.OnDestroy();
    }
}

/// <summary>Lets the carrier's view reflect projectiles; each reflection is reported by the carrier's damage controller.</summary>
public sealed class ReflectProjectilesEffectBehavior : EffectBehavior<ReflectProjectilesEffectBalance>
{
    /// <summary>
    /// Own reference to the view, needed because the base has already cleared SpawnedEffectView
    /// when OnDeactivated runs.
    /// </summary>
    ReflectProjectileEffectView? _effectView;
    Action? _onReflected;

    protected override void OnActivated()
    {
        if (SpawnedEffectView is ReflectProjectileEffectView view)
        {
            _effectView = view;
            _onReflected ??= OnReflected;
            view.ReflectedEvent += _onReflected;
            view.AddAttackerToIgnore(OwnOperator);
        }
        else Log.Error(this, "type of EffectView is not accepted. Expected: ReflectProjectileEffectView");
    }

    void OnReflected()
    {
        if (OwnOperator.IsAlive()) OwnOperator.DamageController.ReflectDamage();
    }

    protected override void OnDeactivated(int stacksBefore)
    {
        if (_effectView == null) return;
        // The view goes back to the pool, so a handler left on it would report later reflections
        // to this carrier.
        _effectView.ReflectedEvent -= _onReflected;
        _effectView.RemoveAttackerFromIgnore(OwnOperator);
        _effectView = null;
    }
}

/// <summary>Blocks projectile hits: damage 0, marked blocked, with a block effect where the projectile was.</summary>
public sealed class ProjectileDefenceEffectBehavior : EffectBehavior<ProjectileDefenceEffectBalance>
{
    readonly List<PoolableBehaviour> _spawnedFxViews = new();
    DamageProcessorDelegate? _processor;

    protected override void OnActivated()
    {
        // Kept in a field so that the delegate registered here is the one unregistered at the end.
        _processor ??= Process;
        OwnOperator.DamageController.RegisterTakeDamageProcessor(_processor);
    }

    DamageInfo Process(CharacterOperator character, DamageInfo info)
    {
        // Damage without attack info has type Unknown and passes through untouched.
        if (info.AttackInfo.AttackType != AttackType.Projectile) return info;
        info.SetIsBlocked(true);
        info.ModDamage(0f);
        if (Balance.blockFx.Length > 0)
        {
            var fx = Core.Pools.GetObject<PoolableBehaviour>(Balance.blockFx, RuntimeContainer.Transform);
            if (fx != null)
            {
                if (info.Damager != null) fx.Transform.Position = info.Damager.Owner.Transform.Position;
                _spawnedFxViews.Add(fx);
            }
        }
        // DamageInfo is a struct, so the changes above reach the caller only through this return.
        return info;
    }

    protected override void OnDeactivated(int stacksBefore)
    {
        if (_processor != null) OwnOperator.DamageController.UnregisterTakeDamageProcessor(_processor);
        foreach (var fx in _spawnedFxViews) if (fx.IsAlive()) fx.Release();
        _spawnedFxViews.Clear();
    }
}

/// <summary>No hit lands while it lasts; a carrier that died meanwhile keeps its damage controller off.</summary>
public sealed class InvulnerabilityEffectBehavior : EffectBehavior<InvulnerabilityEffectBalance>
{
    protected override void OnActivated()
    {
        OwnOperator.IsInvulnerable = true;
        OwnOperator.DamageController.Enabled = false;
    }

    protected override void OnDeactivated(int stacksBefore)
    {
        OwnOperator.IsInvulnerable = false;
        if (!OwnOperator.IsDead) OwnOperator.DamageController.Enabled = true;
    }
}

/// <summary>
/// Multiplies the carrier's incoming damage by the record's factor while active, whatever the stack
/// count: a factor of 1.5 turns a hit of 10 into 15.
/// </summary>
public sealed class FragilityEffectBehaviour : EffectBehavior<FragilityEffectBalance>
{
    DamageProcessorDelegate? _processor;

    protected override void OnActivated()
    {
        _processor ??= (_, info) => { info.ModDamage(Balance.incomingDamageMod); return info; };
        OwnOperator.DamageController.RegisterTakeDamageProcessor(_processor);
    }

    protected override void OnDeactivated(int stacksBefore)
    {
        if (_processor != null) OwnOperator.DamageController.UnregisterTakeDamageProcessor(_processor);
    }
}

/// <summary>
/// Heals per stack once a second, and at its end the share of the second it had begun. A carrier that died is
/// not healed at the end: the effect ends because of the death.
/// </summary>
public sealed class HealEffectBehaviour : EffectBehavior<HealEffectBalance>
{
    float _timeSinceLastHeal;

    protected override void OnUpdateEffect(float deltaTime)
    {
        _timeSinceLastHeal += deltaTime;
        // Unlike burning, the first heal waits a full second; the remainder carries over.
        if (_timeSinceLastHeal < 1f) return;
        _timeSinceLastHeal -= 1f;
        Heal(Balance.healPerSecond * CurrentStacks);
    }

    protected override void OnDeactivated(int stacksBefore)
    {
        if (OwnOperator.IsDead) return;
        // CurrentStacks is already zero here, hence stacksBefore. With 0.4 s begun, 5 health per
        // second and 2 stacks, this heals 4.
        Heal(_timeSinceLastHeal * Balance.healPerSecond * stacksBefore);
    }

    void Heal(float amount)
    {
        var stats = OwnOperator.StatsController;
        if (!stats.IsInited) return;
        // Capped at the current maximum health.
        stats.SetCurrentHealth(MathF.Min(stats.CurrentHealth + amount, stats.GetStatValue(StatId.Health)));
    }
}

/// <summary>Spreads its inner effect to the characters within its radius, every frame.</summary>
public sealed class EffectAuraEffectBehaviour : EffectBehavior<EffectAuraEffectBalance>
{
    public const int OverlapSlots = 100;

    readonly Collider[] _overlapArray = new Collider[OverlapSlots];
    /// <summary>
    /// Also holds null for colliders without a manager, so the component lookup runs once per
    /// collider.
    /// </summary>
    readonly Dictionary<Collider, CharacterEffectsManager?> _cachedEffectManagers = new();
    readonly List<CharacterEffectsManager> _charactersInside = new();
    /// <summary>
    /// Starts each frame as everyone inside on the previous frame; whoever is found again is struck
    /// off, leaving those who left.
    /// </summary>
    readonly List<CharacterEffectsManager> _lastFrameRemovedCharacters = new();

    public IReadOnlyList<CharacterEffectsManager> CharactersInside => _charactersInside;

    protected override void OnUpdateEffect(float deltaTime)
    {
        var count = Physics3D.OverlapSphere(Transform.Position, Balance.radius, _overlapArray, Balance.layerMask);
        _lastFrameRemovedCharacters.Clear();
        _lastFrameRemovedCharacters.AddRange(_charactersInside);
        _charactersInside.Clear();
        var inner = Balance.effect;
        for (int i = 0; i < count; i++)
        {
            var c = _overlapArray[i];
            _overlapArray[i] = null!;
            if (c.Owner == OwnOperator.Owner) continue;
            if (!_cachedEffectManagers.TryGetValue(c, out var manager))
                _cachedEffectManagers[c] = manager = c.Owner.GetComponent<CharacterEffectsManager>();
            // A character may have several colliders. The Contains test must come before the
            // Remove below, which would fail the second time and add a permanent effect twice.
            if (manager == null || !manager.IsInited || _charactersInside.Contains(manager)) continue;
            _charactersInside.Add(manager);
            // A failed Remove means the character has just entered, so a permanent effect is added
            // once per entry.
            if (!_lastFrameRemovedCharacters.Remove(manager) && inner.isPermanent)
                manager.AddEffect(inner, OwnOperator.StatsController.StatsStorage, null);
            // A timed effect is given again only after it has run out, so staying inside renews it
            // without stacking it.
            if (!inner.isPermanent && !manager.HasEffect(inner))
                manager.AddEffect(inner, OwnOperator.StatsController.StatsStorage, null);
        }
        // Timed effects are left to run out on those who walked away.
        if (inner.isPermanent)
            foreach (var gone in _lastFrameRemovedCharacters) gone.RemoveEffect(inner);
        _lastFrameRemovedCharacters.Clear();
    }

    protected override void OnDeactivated(int stacksBefore)
    {
        // A permanent effect has no timer to end it, so it must be taken from those still inside
        // when the aura ends.
        if (Balance.effect.isPermanent)
            foreach (var m in _charactersInside) if (m.IsAlive() && m.IsInited) m.RemoveEffect(Balance.effect);
        _charactersInside.Clear();
        _lastFrameRemovedCharacters.Clear();
    }
}
