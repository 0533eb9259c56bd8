/*
 * Checks how StatsStorage composes stat values and announces them. A value is the base, or the
 * balance default without one, plus all additions, times the product of all multipliers; each
 * change recomputes every stat and raises the holders' events in balance order. The tests build a
 * storage from a small balance, change it and compare the values, the announcements or the logged
 * errors. Removal goes by object identity, so a test keeps a reference to whatever it wants to
 * take out again.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Characters.Stats;

namespace Game.Tests.Stats;

public sealed class StatsStorageTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each has its own
    /// host and starts with its own log.
    /// </summary>
    readonly HeadlessHost _host = new(seed: 5);
    public void Dispose() => _host.Dispose();

    // Balance order: Health, Damage, Armor, AttackSpeedMod.
    static readonly StatId[] Order = [StatId.Health, StatId.Damage, StatId.Armor, StatId.AttackSpeedMod];

    /// <summary>
    /// Builds a new balance on each call. The defaults 100, 7, 0 and 1 differ, so a value that
    /// lands on the wrong stat shows up.
    /// </summary>
    static StatsBalance Balance() => new()
    {
        Name = "Stats",
        entries =
        [
            new() { id = StatId.Health, defaultValue = 100 },
            new() { id = StatId.Damage, defaultValue = 7 },
            new() { id = StatId.Armor, defaultValue = 0 },
            new() { id = StatId.AttackSpeedMod, defaultValue = 1 },
        ],
    };

    /// <summary>
    /// Each call makes a separate object, which matters for removal: two values with equal content
    /// are not interchangeable there.
    /// </summary>
    static StatValue V(StatId id, float value) => new(id, value);
    /// <summary>
    /// Null stands for a package without additions or without multipliers.
    /// </summary>
    static BonusStats Bonus(StatValue[]? add, StatValue[]? mod) => new(add, mod);

    /// <summary>
    /// Filters the host's log anew at each use, so it includes errors logged since the last look.
    /// </summary>
    List<string> Errors => _host.Log.Where(l => l.type == LogType.Error).Select(l => l.message).ToList();

    [Fact]
    public void A_storage_without_inputs_holds_every_balance_default_in_balance_order()
    {
        var storage = new StatsStorage(Balance(), null);
        Assert.Equal([(StatId.Health, 100f), (StatId.Damage, 7f), (StatId.Armor, 0f), (StatId.AttackSpeedMod, 1f)],
            storage.GetAllStatValues().Select(s => (s.statId, s.value)));
        Assert.Equal(7f, storage.GetStatValue(StatId.Damage));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each case holds a name for the failure message, the changes to make and the resulting
    /// Damage. Cases that set no base count from the default of 7: adding 3 gives 10, doubling
    /// gives 14.
    /// </summary>
    public static TheoryData<string, Action<StatsStorage>, float> DamageCases => new()
    {
        { "a base value replaces the default", s => s.SetBaseStats([V(StatId.Damage, 10)]), 10f },
        { "of two base entries the later counts", s => s.SetBaseStats([V(StatId.Damage, 10), V(StatId.Damage, 12)]), 12f },
        { "bonus add 5, mod 1.5 on base 10", s => { s.SetBaseStats([V(StatId.Damage, 10)]); s.AddBonusStats(Bonus([V(StatId.Damage, 5)], [V(StatId.Damage, 1.5f)])); }, 22.5f },
        { "the same package twice: (10 + 10) x 2.25", s =>
            {
                s.SetBaseStats([V(StatId.Damage, 10)]);
                var p = Bonus([V(StatId.Damage, 5)], [V(StatId.Damage, 1.5f)]);
                // One object added twice counts twice: (10 + 5 + 5) x 1.5 x 1.5 = 45.
                s.AddBonusStats(p); s.AddBonusStats(p);
            }, 45f },
        { "a const addition counts from the base", s => { s.SetBaseStats([V(StatId.Damage, 10)]); s.AddConstStat(V(StatId.Damage, 3)); }, 13f },
        { "a const addition without base counts from the default", s => s.AddConstStat(V(StatId.Damage, 3)), 10f },
        { "a multiplier without base multiplies the default", s => s.AddModStat(V(StatId.Damage, 2)), 14f },
        { "multipliers of packages and mod stats multiply", s =>
            {
                s.SetBaseStats([V(StatId.Damage, 10)]);
                s.AddModStat(V(StatId.Damage, 2));
                // Both sources of multipliers go into one product: 10 x 2 x 1.5 = 30.
                s.AddBonusStats(Bonus(null, [V(StatId.Damage, 1.5f)]));
            }, 30f },
        { "all additions come before every multiplier", s =>
            {
                // The multiplier goes in first on purpose: the order of calls has no effect, and
                // (10 + 3 + 5) x 2 is still 36.
                s.AddModStat(V(StatId.Damage, 2));
                s.SetBaseStats([V(StatId.Damage, 10)]);
                s.AddConstStat(V(StatId.Damage, 3));
                s.AddBonusStats(Bonus([V(StatId.Damage, 5)], null));
            }, 36f },
        { "a package without additions still multiplies", s => { s.SetBaseStats([V(StatId.Damage, 10)]); s.AddBonusStats(Bonus(null, [V(StatId.Damage, 2)])); }, 20f },
        { "add 0 and mod 1 are neutral", s => { s.SetBaseStats([V(StatId.Damage, 10)]); s.AddBonusStats(Bonus([V(StatId.Damage, 0)], [V(StatId.Damage, 1)])); }, 10f },
        { "other stats' changes leave it alone", s => { s.AddModStat(V(StatId.Health, 3)); s.AddConstStat(V(StatId.Armor, 4)); }, 7f },
    };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void Damage_is_composed_from_default_base_additions_and_multipliers(string name, Action<StatsStorage> build, float expected)
    {
        var storage = new StatsStorage(Balance(), null);
        build(storage);
        // Compares exactly, without tolerance; Assert.True is used so that the message can name
        // the case.
        Assert.True(expected == storage.GetStatValue(StatId.Damage), $"{name}: expected {expected}, got {storage.GetStatValue(StatId.Damage)}");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Removing takes out one occurrence of the given object, even if it was added more than once,
    /// and ignores an equal one. This holds for packages, additions and multipliers alike.
    /// </summary>
    [Fact]
    public void Removal_takes_out_exactly_the_object_that_was_added_once()
    {
        var storage = new StatsStorage(Balance(), [V(StatId.Damage, 10)]);
        var package = Bonus([V(StatId.Damage, 5)], [V(StatId.Damage, 1.5f)]);
        var twin = Bonus([V(StatId.Damage, 5)], [V(StatId.Damage, 1.5f)]);
        storage.AddBonusStats(package);
        storage.AddBonusStats(package);

        storage.RemoveBonusStats(twin); // equal content, another object
        // Still (10 + 5 + 5) x 2.25, since the twin was not in the storage. Taking out one real
        // entry leaves 15 x 1.5 = 22.5.
        Assert.Equal(45f, storage.GetStatValue(StatId.Damage));
        storage.RemoveBonusStats(package);
        Assert.Equal(22.5f, storage.GetStatValue(StatId.Damage));

        var plus3 = V(StatId.Armor, 3);
        storage.AddConstStat(plus3);
        storage.AddConstStat(plus3);
        storage.RemoveConstStat(V(StatId.Armor, 3));
        // Armor starts at 0, so two entries of 3 give 6; the equal but separate object removed
        // nothing.
        Assert.Equal(6f, storage.GetStatValue(StatId.Armor));
        storage.RemoveConstStat(plus3);
        Assert.Equal(3f, storage.GetStatValue(StatId.Armor));

        var twice = V(StatId.Health, 2);
        storage.AddModStat(twice);
        storage.RemoveModStat(V(StatId.Health, 2));
        Assert.Equal(200f, storage.GetStatValue(StatId.Health));
        storage.RemoveModStat(twice);
        Assert.Equal(100f, storage.GetStatValue(StatId.Health));
    }

    /// <summary>
    /// Listeners cannot take an event as proof of a change, because a pass also announces the stats
    /// that kept their value.
    /// </summary>
    [Fact]
    public void Every_recalculation_announces_every_stat_in_balance_order_also_unchanged_ones()
    {
        var storage = new StatsStorage(Balance(), [V(StatId.Damage, 10)]);
        var heard = new List<(StatId, float)>();
        foreach (var id in Order) storage.GetStatValueHolder(id).ValueChangedEvent += v => heard.Add((id, v));

        storage.RemoveConstStat(V(StatId.Damage, 1)); // never added: nothing changes, yet a pass runs
        Assert.Equal([(StatId.Health, 100f), (StatId.Damage, 10f), (StatId.Armor, 0f), (StatId.AttackSpeedMod, 1f)], heard);

        heard.Clear();
        var holder = storage.GetStatValueHolder(StatId.Damage);
        storage.AddModStat(V(StatId.Damage, 2));
        // A holder lives through recalculations, so code may keep it and stay subscribed.
        Assert.Same(holder, storage.GetStatValueHolder(StatId.Damage));
        Assert.Equal(4, heard.Count);
        Assert.Equal((StatId.Damage, 20f), heard[1]);
    }

    /// <summary>
    /// A change made by a handler is put off until the running pass has announced every stat, and
    /// then gets a full pass of its own. Listeners therefore hear each pass whole and in order.
    /// </summary>
    [Fact]
    public void A_handler_that_changes_the_storage_causes_exactly_one_more_full_pass_after_the_current_one()
    {
        var storage = new StatsStorage(Balance(), [V(StatId.Damage, 10)]);
        var heard = new List<(StatId, float)>();
        foreach (var id in Order) storage.GetStatValueHolder(id).ValueChangedEvent += v => heard.Add((id, v));
        var extra = Bonus([V(StatId.Armor, 5)], null);
        var added = false;
        storage.GetStatValueHolder(StatId.Damage).ValueChangedEvent += v =>
        {
            // Waits for the doubled Damage of 20 and acts once. Without the flag, the second pass,
            // which announces 20 again, would add the package again and so on.
            if (added || v < 20f) return;
            added = true;
            storage.AddBonusStats(extra);
        };

        storage.AddModStat(V(StatId.Damage, 2));

        // The first pass finishes with the old Armor; the second carries the bonus. No pass runs inside another.
        Assert.Equal(
        [
            (StatId.Health, 100f), (StatId.Damage, 20f), (StatId.Armor, 0f), (StatId.AttackSpeedMod, 1f),
            (StatId.Health, 100f), (StatId.Damage, 20f), (StatId.Armor, 5f), (StatId.AttackSpeedMod, 1f),
        ], heard);
        Assert.Equal(5f, storage.GetStatValue(StatId.Armor));
    }

    /// <summary>
    /// All three storages share one balance, and b's values near 999 would stand out if any of them
    /// leaked into a's pass. Stat values in the making must not be shared between storages in a way
    /// that a nested pass could overwrite.
    /// </summary>
    [Fact]
    public void A_pass_is_not_disturbed_by_other_storages_recalculating_or_destroyed_from_its_handlers()
    {
        var balance = Balance();
        var a = new StatsStorage(balance, [V(StatId.Health, 50), V(StatId.Damage, 10), V(StatId.Armor, 4), V(StatId.AttackSpeedMod, 2)]);
        var b = new StatsStorage(balance, [V(StatId.Health, 999), V(StatId.Damage, 999), V(StatId.Armor, 999)]);
        var c = new StatsStorage(balance, null);
        var heardByA = new List<(StatId, float)>();
        foreach (var id in Order) a.GetStatValueHolder(id).ValueChangedEvent += v => heardByA.Add((id, v));
        a.GetStatValueHolder(StatId.Damage).ValueChangedEvent += _ =>
        {
            b.AddConstStat(V(StatId.Armor, 1)); // another storage's whole pass, in the middle of a's
            c.Destroy();
        };

        a.AddModStat(V(StatId.Damage, 3));

        // Armor and AttackSpeedMod are announced after the handler has run b's pass and destroyed
        // c, yet they keep a's own 4 and 2.
        Assert.Equal([(StatId.Health, 50f), (StatId.Damage, 30f), (StatId.Armor, 4f), (StatId.AttackSpeedMod, 2f)], heardByA);
        Assert.Equal(1000f, b.GetStatValue(StatId.Armor));
        Assert.Equal(999f, b.GetStatValue(StatId.Health));
    }

    /// <summary>
    /// A value written directly lasts only until the next pass. Even a change to Health recomputes
    /// Damage and brings it back to its base of 10.
    /// </summary>
    [Fact]
    public void A_written_value_is_announced_and_replaced_by_the_next_recalculation()
    {
        var storage = new StatsStorage(Balance(), [V(StatId.Damage, 10)]);
        var heard = new List<float>();
        storage.GetStatValueHolder(StatId.Damage).ValueChangedEvent += heard.Add;

        storage.SetStatValue(StatId.Damage, 99);
        Assert.Equal([99f], heard);
        Assert.Equal(99f, storage.GetStatValue(StatId.Damage));

        storage.AddConstStat(V(StatId.Health, 1));
        Assert.Equal(10f, storage.GetStatValue(StatId.Damage));
    }

    /// <summary>
    /// The storage logs an error once for the addition and once more for the read, which returns 0.
    /// The unknown stat stays out of GetAllStatValues and does not stop the others: Damage still
    /// becomes 7 x 2 = 14.
    /// </summary>
    [Fact]
    public void A_stat_without_a_balance_entry_is_logged_counted_from_zero_and_never_published()
    {
        var storage = new StatsStorage(Balance(), null);
        storage.AddBonusStats(Bonus([V(StatId.DodgeChance, 0.25f)], null));
        Assert.Equal(["[StatsStorage] No balance for Stat with Id \"DodgeChance\""], Errors);

        Assert.Equal(0f, storage.GetStatValue(StatId.DodgeChance));
        Assert.Equal(2, Errors.Count);
        Assert.DoesNotContain(storage.GetAllStatValues(), s => s.statId == StatId.DodgeChance);
        // The known stats are composed as usual alongside.
        storage.AddModStat(V(StatId.Damage, 2));
        Assert.Equal(14f, storage.GetStatValue(StatId.Damage));
    }

    /// <summary>
    /// Health is announced first, so the exception cuts the pass short before Damage is reached.
    /// The storage must still leave its "pass running" state, or it would put off later changes for
    /// good.
    /// </summary>
    [Fact]
    public void A_throwing_handler_does_not_leave_the_storage_deaf_to_later_changes()
    {
        var storage = new StatsStorage(Balance(), null);
        var throwOnce = true;
        storage.GetStatValueHolder(StatId.Health).ValueChangedEvent += _ =>
        {
            if (!throwOnce) return;
            throwOnce = false;
            throw new InvalidOperationException("handler failed");
        };
        Assert.Throws<InvalidOperationException>(() => storage.AddConstStat(V(StatId.Damage, 1)));

        storage.AddConstStat(V(StatId.Damage, 2));
        // The addition of 1 was stored before the handler threw, so the result is 7 + 1 + 2 = 10.
        Assert.Equal(10f, storage.GetStatValue(StatId.Damage));
    }

    /// <summary>
    /// After Destroy, changes raise no events, the list of values is empty and a read gives 0
    /// rather than the old 7.
    /// </summary>
    [Fact]
    public void A_destroyed_storage_drops_its_subscribers_and_ignores_later_changes()
    {
        var storage = new StatsStorage(Balance(), null);
        var heard = 0;
        storage.GetStatValueHolder(StatId.Damage).ValueChangedEvent += _ => heard++;
        storage.Destroy();
        storage.AddConstStat(V(StatId.Damage, 1));
        storage.RemoveConstStat(V(StatId.Damage, 1));
        Assert.Equal(0, heard);
        Assert.Empty(storage.GetAllStatValues());
        Assert.Equal(0f, storage.GetStatValue(StatId.Damage));
    }

    /// <summary>
    /// Changes the storage twice per frame, once for the package and once for the constant, so each
    /// frame runs two full passes. The fields are filled in by the test before the first frame.
    /// </summary>
    sealed class EveryFrameStats : Behaviour
    {
        public StatsStorage Storage = null!;
        public BonusStats Package = null!;
        public StatValue Const = null!;
        public float Sum;
        bool _added;

        protected override void OnUpdate()
        {
            // Alternate adding and removing, so every frame runs a full recalculation.
            if (_added) { Storage.RemoveBonusStats(Package); Storage.RemoveConstStat(Const); }
            else { Storage.AddBonusStats(Package); Storage.AddConstStat(Const); }
            _added = !_added;
            // Reading the value back brings the look-up into the measurement as well.
            Sum += Storage.GetStatValue(StatId.Damage);
        }
    }

    /// <summary>
    /// Covers every stat except Unknown, with a listener on each, so that composing and announcing
    /// are both measured.
    /// </summary>
    [Fact]
    public void Recalculating_every_frame_allocates_nothing_in_steady_state()
    {
        var full = new StatsBalance
        {
            Name = "AllStats",
            entries = Enum.GetValues<StatId>().Where(i => i != StatId.Unknown).Select(i => new StatBalance { id = i, defaultValue = 1 }).ToArray(),
        };
        var storage = new StatsStorage(full, [V(StatId.Health, 120), V(StatId.Damage, 12)]);
        var listener = new Listener();
        foreach (var entry in full.entries) storage.GetStatValueHolder(entry.id).ValueChangedEvent += listener.OnChanged;
        // These four packages stay in the storage, so each pass has additions and multipliers to
        // work through.
        for (int i = 0; i < 4; i++)
            storage.AddBonusStats(Bonus([V(StatId.Damage, 1), V(StatId.Armor, 2)], [V(StatId.Damage, 1.1f), V(StatId.MovementSpeed, 1.05f)]));
        var driver = new SceneObject("Stats").AddComponent<EveryFrameStats>();
        driver.Storage = storage;
        // Made once here, because creating the package inside OnUpdate would itself allocate.
        driver.Package = Bonus([V(StatId.CritChance, 0.1f)], [V(StatId.AttackSpeedMod, 1.2f)]);
        driver.Const = V(StatId.Health, 5);

        _host.RenderEachFrame = false;
        // Warm-up frames let one-time allocations, such as growing lists, happen before the
        // measurement.
        _host.Step(120);
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => _host.Step(600)));
        // Guards against a false pass: with no recalculation there would be no allocation either.
        // Two passes a frame over 600 frames give well over 600 announcements per stat.
        Assert.True(listener.Count > 600 * full.entries.Length);
    }

    sealed class Listener
    {
        public int Count;
        public void OnChanged(float _) => Count++;
    }

    /// <summary>
    /// Each bonus adds 1 and every hundredth also multiplies by 1.01, ten in all, so Damage is (7 +
    /// 1000) x 1.01^10, about 1112.35, by either route.
    /// </summary>
    [Fact]
    public void Stored_bonuses_added_together_give_the_sums_of_one_by_one_with_one_pass_not_one_each()
    {
        var bonuses = Enumerable.Range(0, 1000).Select(i => Bonus([V(StatId.Damage, 1)], i % 100 == 0 ? [V(StatId.Damage, 1.01f)] : null)).ToList();
        var single = new StatsStorage(Balance(), null);
        foreach (var b in bonuses) single.AddBonusStats(b);
        var together = new StatsStorage(Balance(), null);
        int passes = 0;
        together.GetStatValueHolder(StatId.Damage).ValueChangedEvent += _ => passes++;
        together.AddBonusStats(bonuses);
        Assert.Equal(single.GetStatValue(StatId.Damage), together.GetStatValue(StatId.Damage), 3);
        // The start of a run with many stored bonuses stays linear: one recomputation for the lot.
        Assert.Equal(1, passes);
        // A null inside the list is refused with an exception, not skipped.
        Assert.Throws<ArgumentNullException>(() => together.AddBonusStats(new BonusStats[] { bonuses[0], null! }));
    }
}
