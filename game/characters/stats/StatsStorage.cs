using Vellum.Tools.Logger;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Characters.Stats;

public interface IReadOnlyStatsStorage
{
    float GetStatValue(StatId statId);
}

/// <summary>
/// The stats of one combat actor. Each stat is (base value, else the balance default) + bonus additions + const
/// additions, times every multiplier for it; every mutation recomputes all stats at once and every holder
/// announces its value, also an unchanged one.
/// </summary>
public sealed class StatsStorage : IReadOnlyStatsStorage
{
    readonly Dictionary<StatId, ValueHolder<float>> _valueHoldersByStatId = new();
    readonly List<BonusStats> _bonusStatsList = new();
    readonly List<StatValue> _addStatsList = new();
    readonly List<StatValue> _modStatsList = new();
    StatValue[]? _baseStats;
    bool _isCalculating;
    bool _isRequiredRecalculate;
    bool _isDestroyed;

    // The stats in balance order, their holders and defaults, and the index of each id in them.
    readonly StatId[] _statIds;
    readonly ValueHolder<float>[] _holders;
    readonly float[] _defaults;
    readonly Dictionary<StatId, int> _indexByStatId = new();

    // Scratch tables of a pass, kept per storage: a pass of another storage started from a change handler, or
    // another storage destroyed meanwhile, must not touch the tables this pass is walking.
    readonly float[] _finalValues;
    readonly bool[] _hasFinal;
    readonly float[] _modValues;
    readonly bool[] _hasMod;
    // Ids without a balance entry: counted as the rules say but never published (they have no holder).
    Dictionary<StatId, float>? _unknownFinal;
    Dictionary<StatId, float>? _unknownMod;

    public StatsStorage(StatsBalance statsBalance, StatValue[]? baseStats)
    {
        ArgumentNullException.ThrowIfNull(statsBalance);
        var entries = statsBalance.Entries;
        var ids = new List<StatId>(entries.Length);
        var defaults = new List<float>(entries.Length);
        foreach (var entry in entries)
        {
            if (entry == null) continue;
            if (_indexByStatId.TryGetValue(entry.id, out var known))
            {
                defaults[known] = entry.defaultValue; // a repeated entry: the later one counts, as in a look-up
                continue;
            }
            _indexByStatId[entry.id] = ids.Count;
            ids.Add(entry.id);
            defaults.Add(entry.defaultValue);
        }
        _statIds = ids.ToArray();
        _defaults = defaults.ToArray();
        _holders = new ValueHolder<float>[_statIds.Length];
        _finalValues = new float[_statIds.Length];
        _hasFinal = new bool[_statIds.Length];
        _modValues = new float[_statIds.Length];
        _hasMod = new bool[_statIds.Length];
        SetDefaultStats();
        _baseStats = baseStats;
        CalculateFinalStats();
    }

    public void SetBaseStats(StatValue[]? baseStats)
    {
        _baseStats = baseStats;
        CalculateFinalStats();
    }

    public void AddBonusStats(BonusStats bonusStats)
    {
        ArgumentNullException.ThrowIfNull(bonusStats);
        _bonusStatsList.Add(bonusStats);
        CalculateFinalStats();
    }

    /// <summary>Adds many bonuses with one pass: a run's stored bonuses must not cost a pass each.</summary>
    public void AddBonusStats(IReadOnlyList<BonusStats> bonuses)
    {
        ArgumentNullException.ThrowIfNull(bonuses);
        for (int i = 0; i < bonuses.Count; i++) ArgumentNullException.ThrowIfNull(bonuses[i], nameof(bonuses));
        if (bonuses.Count == 0) return;
        for (int i = 0; i < bonuses.Count; i++) _bonusStatsList.Add(bonuses[i]);
        CalculateFinalStats();
    }

    public void RemoveBonusStats(BonusStats bonusStats)
    {
        RemoveFirst(_bonusStatsList, bonusStats);
        CalculateFinalStats();
    }

    public void AddConstStat(StatValue statValue)
    {
        ArgumentNullException.ThrowIfNull(statValue);
        _addStatsList.Add(statValue);
        CalculateFinalStats();
    }

    public void RemoveConstStat(StatValue statValue)
    {
        RemoveFirst(_addStatsList, statValue);
        CalculateFinalStats();
    }

    public void AddModStat(StatValue statValue)
    {
        ArgumentNullException.ThrowIfNull(statValue);
        _modStatsList.Add(statValue);
        CalculateFinalStats();
    }

    public void RemoveModStat(StatValue statValue)
    {
        RemoveFirst(_modStatsList, statValue);
        CalculateFinalStats();
    }

    /// <summary>The stat's holder; the same object for the storage's whole life, so subscriptions survive recalculations.</summary>
    public IReadonlyValueHolder<float> GetStatValueHolder(StatId statId)
    {
        if (_valueHoldersByStatId.TryGetValue(statId, out var holder)) return holder;
        LogNoBalance(statId);
        // A detached holder keeps the caller working; it never changes.
        return new ValueHolder<float>(0f);
    }

    public float GetStatValue(StatId statId)
    {
        if (_valueHoldersByStatId.TryGetValue(statId, out var holder)) return holder.Value;
        LogNoBalance(statId);
        return 0f;
    }

    /// <summary>Writes the value straight into the holder; the next recalculation replaces it.</summary>
    public void SetStatValue(StatId statId, float value)
    {
        if (_valueHoldersByStatId.TryGetValue(statId, out var holder)) holder.Value = value;
        else LogNoBalance(statId);
    }

    /// <summary>A snapshot of every stat in balance order, for inspection tools.</summary>
    public List<StatValue> GetAllStatValues()
    {
        var list = new List<StatValue>(_valueHoldersByStatId.Count);
        if (_isDestroyed) return list;
        for (int i = 0; i < _statIds.Length; i++) list.Add(new StatValue(_statIds[i], _holders[i].Value));
        return list;
    }

    public void Destroy()
    {
        foreach (var holder in _valueHoldersByStatId.Values) holder.Destroy();
        _isDestroyed = true;
        Clear();
    }

    // ---- recalculation ----

    void CalculateFinalStats()
    {
        // A change handler reacted to a value by changing this storage: serve it with one more full pass.
        if (_isCalculating)
        {
            _isRequiredRecalculate = true;
            return;
        }
        if (_isDestroyed) return;
        _isCalculating = true;
        try
        {
            do
            {
                _isRequiredRecalculate = false;
                Array.Clear(_hasFinal);
                _unknownFinal?.Clear();
                PrepareDefaultStats();
                PrepareAddStatValues();
                PrepareModStatValues();
                ApplyFinalStatValues();
            } while (_isRequiredRecalculate && !_isDestroyed);
        }
        finally
        {
            // A throwing handler must not leave the storage deaf to every later change.
            _isCalculating = false;
            _isRequiredRecalculate = false;
        }
    }

    void PrepareDefaultStats()
    {
        Array.Copy(_defaults, _finalValues, _defaults.Length);
        Array.Fill(_hasFinal, true);
        var baseStats = _baseStats;
        if (baseStats == null) return;
        foreach (var stat in baseStats)
            if (stat != null) SetFinal(stat.statId, stat.value);
    }

    void PrepareAddStatValues()
    {
        for (int i = 0; i < _bonusStatsList.Count; i++)
        {
            var addStats = _bonusStatsList[i].addStats;
            if (addStats == null) continue;
            foreach (var stat in addStats)
                if (stat != null) SetFinal(stat.statId, stat.value + GetFinalOr(stat.statId, useDefault: true));
        }
        for (int i = 0; i < _addStatsList.Count; i++)
        {
            var stat = _addStatsList[i];
            SetFinal(stat.statId, stat.value + GetFinalOr(stat.statId, useDefault: false));
        }
    }

    void PrepareModStatValues()
    {
        Array.Clear(_hasMod);
        _unknownMod?.Clear();
        for (int i = 0; i < _bonusStatsList.Count; i++)
        {
            var modStats = _bonusStatsList[i].modStats;
            if (modStats == null) continue;
            foreach (var stat in modStats)
                if (stat != null) MultiplyMod(stat.statId, stat.value);
        }
        for (int i = 0; i < _modStatsList.Count; i++) MultiplyMod(_modStatsList[i].statId, _modStatsList[i].value);

        for (int i = 0; i < _hasMod.Length; i++)
            if (_hasMod[i]) _finalValues[i] *= _modValues[i]; // every known stat has a final value by now
        if (_unknownMod is { Count: > 0 })
        {
            foreach (var (statId, mod) in _unknownMod)
                SetFinal(statId, mod * GetFinalOr(statId, useDefault: true));
        }
    }

    void ApplyFinalStatValues()
    {
        for (int i = 0; i < _holders.Length; i++)
        {
            if (_isDestroyed) return;
            _holders[i].Value = _finalValues[i];
        }
    }

    float GetFinalOr(StatId statId, bool useDefault)
    {
        if (_indexByStatId.TryGetValue(statId, out var index) && _hasFinal[index]) return _finalValues[index];
        if (_unknownFinal != null && _unknownFinal.TryGetValue(statId, out var value)) return value;
        return useDefault ? GetDefaultStatValue(statId) : 0f;
    }

    void SetFinal(StatId statId, float value)
    {
        if (_indexByStatId.TryGetValue(statId, out var index))
        {
            _finalValues[index] = value;
            _hasFinal[index] = true;
        }
        else
        {
            (_unknownFinal ??= new Dictionary<StatId, float>())[statId] = value;
        }
    }

    void MultiplyMod(StatId statId, float value)
    {
        if (_indexByStatId.TryGetValue(statId, out var index))
        {
            _modValues[index] = _hasMod[index] ? value * _modValues[index] : value;
            _hasMod[index] = true;
        }
        else
        {
            _unknownMod ??= new Dictionary<StatId, float>();
            _unknownMod[statId] = _unknownMod.TryGetValue(statId, out var current) ? value * current : value;
        }
    }

    float GetDefaultStatValue(StatId statId)
    {
        if (_indexByStatId.TryGetValue(statId, out var index)) return _defaults[index];
        LogNoBalance(statId);
        return 0f;
    }

    void LogNoBalance(StatId statId) => Log.Error(this, string.Format("No balance for Stat with Id \"{0}\"", statId));

    void SetDefaultStats()
    {
        for (int i = 0; i < _statIds.Length; i++)
        {
            var holder = new ValueHolder<float>(_defaults[i]);
            _holders[i] = holder;
            _valueHoldersByStatId[_statIds[i]] = holder;
        }
    }

    void Clear()
    {
        Array.Clear(_hasFinal);
        Array.Clear(_hasMod);
        _unknownFinal?.Clear();
        _unknownMod?.Clear();
        _valueHoldersByStatId.Clear();
        _bonusStatsList.Clear();
        _addStatsList.Clear();
        _modStatsList.Clear();
        _baseStats = null;
    }

    static void RemoveFirst<T>(List<T> list, T item) where T : class
    {
        // By identity: callers pass the very object they added.
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }
}
