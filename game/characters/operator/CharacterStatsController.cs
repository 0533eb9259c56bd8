/*
 * Holds one character's stat storage and publishes current health, current armour and the armour
 * ceiling through value holders that others can watch. OnInit builds the storage and must run
 * before a stat is read; calls that add or remove stats are ignored while the component is not
 * inited. A hit enters through TakeDamage, which lets ApplyDamage split it between the two pools
 * and then decides the stun from the outcome. OnDeinit drops the storage, while the value holders
 * stay with their last numbers.
 */
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Characters.Operator;

/// <summary>
/// A character's stats and its two depleting pools, health and armour. Hits drain armour first at the hit's
/// armour rate; what armour cannot soak reaches health at face value, and only a hit that reaches health stuns.
/// </summary>
public sealed class CharacterStatsController : CharacterOperatorComponent
{
    /// <summary>
    /// Null before OnInit and after OnDeinit; reading a stat, healing or taking damage throws in
    /// that state.
    /// </summary>
    StatsStorage? _storage;
    readonly ValueHolder<float> _currentHealthValueHolder = new(0f);
    readonly ValueHolder<float> _currentArmorValueHolder = new(0f);
    readonly ValueHolder<float> _maxArmorValueHolder = new(0f);
    float _currentHealth, _currentArmor, _maxArmor;
    readonly List<StatValue> _statValues = new();
    readonly Action<float> _onHealth, _onArmor, _onMaxArmor, _tryIncreaseMaxArmorToValue;

    public CharacterStatsController()
    {
        // The handlers are lambdas, so OnDeinit can only unsubscribe them through the very
        // instances kept in these fields.
        _onHealth = v => _currentHealth = v;
        _onArmor = v => _currentArmor = v;
        _onMaxArmor = v => _maxArmor = v;
        _tryIncreaseMaxArmorToValue = TryIncreaseMaxArmorToValue;
    }

    public IReadOnlyStatsStorage StatsStorage => _storage!;
    public IReadonlyValueHolder<float> CurrentHealthValueHolder => _currentHealthValueHolder;
    public IReadonlyValueHolder<float> CurrentArmorValueHolder => _currentArmorValueHolder;
    public IReadonlyValueHolder<float> MaxArmorValueHolder => _maxArmorValueHolder;
    public float CurrentHealth => _currentHealthValueHolder.Value;
    public float CurrentArmor => _currentArmorValueHolder.Value;
    public float MaxArmor => _maxArmorValueHolder.Value;
    /// <summary>The final stat values at the last <see cref="ShowCurrentStatValuesInInspector"/>.</summary>
    public IReadOnlyList<StatValue> StatValues => _statValues;

    protected override void OnInit()
    {
        _storage = new StatsStorage(Core.Balance.stats, Operator.balance.baseStats);
        _currentHealthValueHolder.ValueChangedEvent += _onHealth;
        _currentArmorValueHolder.ValueChangedEvent += _onArmor;
        _maxArmorValueHolder.ValueChangedEvent += _onMaxArmor;
        _storage.GetStatValueHolder(StatId.Health).ValueChangedEvent += _tryIncreaseMaxArmorToValue;
        _storage.GetStatValueHolder(StatId.Armor).ValueChangedEvent += _tryIncreaseMaxArmorToValue;
        // The ceiling starts at the larger of the two stats: health 100 and armour 50 give 100.
        // Plain assignment also discards a higher ceiling left from an earlier init.
        _maxArmorValueHolder.Value = MathF.Max(_storage.GetStatValue(StatId.Health), _storage.GetStatValue(StatId.Armor));
    }

    protected override void OnDeinit()
    {
        _currentHealthValueHolder.ValueChangedEvent -= _onHealth;
        _currentArmorValueHolder.ValueChangedEvent -= _onArmor;
        _maxArmorValueHolder.ValueChangedEvent -= _onMaxArmor;
        _storage?.Destroy();
        _storage = null;
        _statValues.Clear();
    }

    /// <summary>
    /// The ceiling only grows between inits. From 100, a stat rising to 150 lifts it to 150, and a
    /// fall back to 120 leaves it there.
    /// </summary>
    void TryIncreaseMaxArmorToValue(float value) => _maxArmorValueHolder.Value = MathF.Max(_maxArmorValueHolder.Value, value);

    public float GetStatValue(StatId statId) => _storage!.GetStatValue(statId);
    public IReadonlyValueHolder<float> GetStatValueHolder(StatId statId) => _storage!.GetStatValueHolder(statId);

    public void AddBonus(BonusStats bonus) { if (IsInited) _storage!.AddBonusStats(bonus); }
    public void RemoveBonus(BonusStats bonus) { if (IsInited) _storage!.RemoveBonusStats(bonus); }

    public void AddBonuses(IReadOnlyList<BonusStats> bonuses)
    {
        if (!IsInited) return;
        _storage!.AddBonusStats(bonuses);
    }

    public void AddConstStat(StatValue value) { if (IsInited) _storage!.AddConstStat(value); }
    public void RemoveConstStat(StatValue value) { if (IsInited) _storage!.RemoveConstStat(value); }
    public void AddModStat(StatValue value) { if (IsInited) _storage!.AddModStat(value); }
    public void RemoveModStat(StatValue value) { if (IsInited) _storage!.RemoveModStat(value); }

    /// <summary>
    /// Neither setter clamps, so a caller must keep the value between zero and the maximum itself.
    /// </summary>
    public void SetCurrentHealth(float value) => _currentHealthValueHolder.Value = value;
    public void SetCurrentArmor(float value) => _currentArmorValueHolder.Value = value;

    public void RecoverHealth(float maxHealthFactor)
    {
        var maxHealth = GetStatValue(StatId.Health);
        // The factor is a share of maximum health, not of what is missing: at 150 of 200 with
        // factor 0.5 the sum is 250, cut to 200.
        SetCurrentHealth(MathF.Min(maxHealth, _currentHealthValueHolder.Value + maxHealth * maxHealthFactor));
    }

    public void ShowCurrentStatValuesInInspector()
    {
        _statValues.Clear();
        if (_storage != null) _statValues.AddRange(_storage.GetAllStatValues());
    }

    public void TakeDamage(DamageInfo info, out bool isDied, out bool isStunned, out float takenDamage)
    {
        ApplyDamage(info.Damage, info.ArmorDamageMod, out isDied, out var isArmored, out takenDamage);
        isStunned = false;
        // A stun needs a survivor, health reached and attack power strictly above Fortitude; equal
        // values do not stun.
        if (!isDied && !isArmored && info.AttackBalance != null)
            isStunned = GetStatValue(StatId.Fortitude) < info.AttackBalance.power;
    }

    void ApplyDamage(float d, float m, out bool isDied, out bool isArmored, out float takenDamage)
    {
        var r = GetStatValue(StatId.DamageReduction);
        // Reduction is capped at 1, so damage cannot turn negative and heal; a negative stat is
        // ignored rather than adding damage.
        if (r > 0f) d *= 1f - MathF.Min(r, 1f);
        var armor = _currentArmorValueHolder.Value;
        // Armour pays damage times the rate. With 40 damage at rate 0.5 the price is 20, so armour
        // 30 drops to 10 and health is untouched. A hit of zero damage also ends here, even with
        // no armour, and so cannot stun.
        if (armor >= d * m)
        {
            SetCurrentArmor(armor - d * m);
            isDied = false;
            isArmored = true;
            takenDamage = d * m;
            return;
        }
        isArmored = false;
        if (armor > 0f)
        {
            SetCurrentArmor(0f);
            // Converts the spent armour back into damage: 10 armour at rate 0.5 soaks 20 of 40,
            // leaving 20 for health. The rate is not zero here, because a zero price would have
            // taken the branch above.
            d -= armor / m;
        }
        // Adds armour points lost to the damage sent to health, 10 + 20 = 30 in that case. It is
        // not cut to the health left, so overkill counts.
        takenDamage = armor + d;
        // The killing blow leaves 0, not a debt that bars and revives would read.
        var health = MathF.Max(0f, _currentHealthValueHolder.Value - d);
        SetCurrentHealth(health);
        isDied = health <= 0f;
    }
}
