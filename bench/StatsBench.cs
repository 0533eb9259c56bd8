/*
 * Measures what adding and then removing one bonus package costs while each stat has a listener.
 * Setup runs once per Packages value and leaves that many packages in the storage for good, so the
 * two results show how the cost depends on them. The benchmark takes back its own change, so each
 * call starts from the same set of packages.
 */
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.Scripts.Characters.Stats;

namespace Game.Bench;

/// <summary>One stats recalculation of a character with every stat, a few bonus packages and a listener per stat.</summary>
[MemoryDiagnoser]
public class StatsBench
{
    HeadlessHost _host = null!;
    StatsStorage _storage = null!;
    BonusStats _toggled = null!;
    int _heard;

    [Params(0, 8)]
    public int Packages;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1) { RenderEachFrame = false };
        var balance = new StatsBalance
        {
            entries = Enum.GetValues<StatId>().Where(i => i != StatId.Unknown).Select(i => new StatBalance { id = i, defaultValue = 1 }).ToArray(),
        };
        _storage = new StatsStorage(balance, [new StatValue(StatId.Health, 120), new StatValue(StatId.Damage, 12)]);
        foreach (var entry in balance.entries) _storage.GetStatValueHolder(entry.id).ValueChangedEvent += OnChanged;
        for (int i = 0; i < Packages; i++)
            _storage.AddBonusStats(new BonusStats([new StatValue(StatId.Damage, 1), new StatValue(StatId.Armor, 2)], [new StatValue(StatId.Damage, 1.1f)]));
        // Kept in a field because removal is handed the very object that was added.
        _toggled = new BonusStats([new StatValue(StatId.CritChance, 0.1f)], [new StatValue(StatId.AttackSpeedMod, 1.2f)]);
    }

    void OnChanged(float _) => _heard++;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Two recalculations: the package added, then removed.</summary>
    [Benchmark]
    public float AddAndRemoveBonus()
    {
        _storage.AddBonusStats(_toggled);
        _storage.RemoveBonusStats(_toggled);
        // Returning a value gives BenchmarkDotNet a result to consume.
        return _storage.GetStatValue(StatId.Damage);
    }
}
