/*
 * Checks conditions from single comparisons up to whole lists observed through a
 * ConditionsController. TestGame holds the values and raises events; the observer classes
 * subscribe to those events and pass values or deltas on to their base classes, and the controller
 * turns the results into one true or false report per change of the list. The test class registers
 * the observers in its constructor and collects reports in a list, so a test mostly sets game
 * values and compares the sequence of reports. Observers reach the game through the static
 * TestGame.Current, which must therefore be replaced before observing starts and stay the same
 * until it stops.
 */
using Engine.Hosting;
using Vellum.Conditions;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Framework.Tests.Conditions;

/// <summary>A stand-in for the game's state that the observers follow.</summary>
sealed class TestGame
{
    /// <summary>
    /// Read afresh on each access by the observers. Swapping it between a start and a stop would
    /// make the unsubscribe act on the new game and leave the handler on the old one.
    /// </summary>
    public static TestGame Current = new();

    int _level, _gold;
    bool _hasKey;
    public event Action? LevelChanged, GoldChanged, KeyChanged;
    public event Action<int>? EnemiesKilled;

    /// <summary>
    /// The setters raise their event even when the value is unchanged. The test on repeated values
    /// depends on this: dropping the repeat has to happen in the observer, not here.
    /// </summary>
    public int Level { get => _level; set { _level = value; LevelChanged?.Invoke(); } }
    public int Gold { get => _gold; set { _gold = value; GoldChanged?.Invoke(); } }
    public bool HasKey { get => _hasKey; set { _hasKey = value; KeyChanged?.Invoke(); } }
    /// <summary>
    /// Passes on only the number just killed and stores no total, so an observer that subscribes
    /// late cannot learn of earlier kills.
    /// </summary>
    public void Kill(int enemies) => EnemiesKilled?.Invoke(enemies);
    /// <summary>
    /// Covers all four events, so a single forgotten unsubscribe in any observer makes it true.
    /// </summary>
    public bool HasSubscribers => LevelChanged != null || GoldChanged != null || KeyChanged != null || EnemiesKilled != null;
}

public sealed class PlayerLevelCondition : ConditionInt { }
public sealed class GoldCondition : ConditionInt { }
/// <summary>
/// The constructor of the tests registers no observer for this type, which makes it the record for
/// the missing-handler case.
/// </summary>
public sealed class UnboundCondition : ConditionInt { }
public sealed class KillEnemiesCondition : ConditionCount
{
    public string? target;
    /// <summary>
    /// A non-null name appears in quotes after the kind in the label, as in Kill Enemies "Orc"
    /// &gt;= 3; with null the quotes are left out too.
    /// </summary>
    public override string? TargetName => target;
}
public sealed class HasKeyCondition : ConditionBool
{
    public string? gate;
    public override string? TargetName => gate;
}

sealed class PlayerLevelObserver : ConditionIntObserver<PlayerLevelCondition>
{
    protected override int RetrieveCurrentValue() => TestGame.Current.Level;
    protected override void OnStartObserving() => TestGame.Current.LevelChanged += Changed;
    protected override void OnStopObserving() => TestGame.Current.LevelChanged -= Changed;
    /// <summary>
    /// The event carries no value, so the handler reads the level again; the setter stores before
    /// it raises, which makes this the new value.
    /// </summary>
    void Changed() => OnObservingValueChanged(TestGame.Current.Level);
}

sealed class GoldObserver : ConditionIntObserver<GoldCondition>
{
    protected override int RetrieveCurrentValue() => TestGame.Current.Gold;
    protected override void OnStartObserving() => TestGame.Current.GoldChanged += Changed;
    protected override void OnStopObserving() => TestGame.Current.GoldChanged -= Changed;
    void Changed() => OnObservingValueChanged(TestGame.Current.Gold);
}

sealed class KillEnemiesObserver : ConditionCountObserver<KillEnemiesCondition>
{
    /// <summary>
    /// The event's argument is already a delta, so the base method is subscribed directly. Unlike
    /// the other observers, this one supplies no current value, and counting begins with the
    /// subscription.
    /// </summary>
    protected override void OnStartObserving() => TestGame.Current.EnemiesKilled += OnObservingValueDelta;
    protected override void OnStopObserving() => TestGame.Current.EnemiesKilled -= OnObservingValueDelta;
}

sealed class HasKeyObserver : ConditionBoolObserver<HasKeyCondition>
{
    protected override bool RetrieveCurrentValue() => TestGame.Current.HasKey;
    protected override void OnStartObserving() => TestGame.Current.KeyChanged += Changed;
    protected override void OnStopObserving() => TestGame.Current.KeyChanged -= Changed;
    void Changed() => OnObservingValueChanged(TestGame.Current.HasKey);
}

public sealed class ConditionsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ConditionsController _controller = new();
    readonly List<bool> _reports = new();
    /// <summary>
    /// Assigns the field and the static together. xUnit builds a new instance of the class for each
    /// test, so each one starts with zero values and no subscribers left from another.
    /// </summary>
    readonly TestGame _game = TestGame.Current = new TestGame();

    public ConditionsTests()
    {
        _controller.RegisterInt<PlayerLevelObserver>();
        _controller.RegisterInt<GoldObserver>();
        _controller.RegisterCount<KillEnemiesObserver>();
        _controller.RegisterBool<HasKeyObserver>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each report is appended in order, so _reports shows how often the list changed as well as
    /// its last state.
    /// </summary>
    void Observe(Condition[] list) => _controller.StartObserving(list, _reports.Add);

    static PlayerLevelCondition Level(Comparison c, int v) => new() { comparison = c, value = v };
    static GoldCondition Gold(Comparison c, int v) => new() { comparison = c, value = v };

    /// <summary>
    /// The out-of-range comparison 9 shows that an unknown operator is printed as ??? instead of
    /// throwing. The last row shows that inverse does not appear in the label.
    /// </summary>
    public static TheoryData<Condition, string> Labels => new()
    {
        { Level(Comparison.GreaterOrEqual, 5), "Player Level >= 5" },
        { Level(Comparison.NotEqual, -2), "Player Level != -2" },
        { Level((Comparison)9, 5), "Player Level ??? 5" },
        { new KillEnemiesCondition { count = 10 }, "Kill Enemies >= 10" },
        { new KillEnemiesCondition { count = 3, target = "Orc" }, "Kill Enemies \"Orc\" >= 3" },
        { new HasKeyCondition(), "Has Key" },
        { new HasKeyCondition { gate = "North Gate", inverse = true }, "Has Key \"North Gate\"" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Labels_name_the_record_kind_in_words(Condition condition, string label)
    {
        Assert.Equal(label, condition.Label);
        Assert.Equal(label, condition.ToString());
    }

    [Theory]
    [InlineData(Comparison.Equal, 5, 5, true)]
    [InlineData(Comparison.Equal, 4, 5, false)]
    [InlineData(Comparison.GreaterOrEqual, 5, 5, true)]
    [InlineData(Comparison.GreaterOrEqual, 4, 5, false)]
    [InlineData(Comparison.LessOrEqual, 5, 5, true)]
    [InlineData(Comparison.LessOrEqual, 6, 5, false)]
    [InlineData(Comparison.Greater, 5, 5, false)]
    [InlineData(Comparison.Greater, 6, 5, true)]
    [InlineData(Comparison.Less, 4, 5, true)]
    [InlineData(Comparison.Less, 5, 5, false)]
    [InlineData(Comparison.NotEqual, 5, 5, false)]
    [InlineData(Comparison.NotEqual, 4, 5, true)]
    [InlineData((Comparison)(-1), 4, 5, true)] // unknown: met when the values differ
    [InlineData((Comparison)6, 5, 5, false)]
    public void Integer_conditions_compare_the_current_value_with_the_target(Comparison comparison, int current, int target, bool met)
    {
        // Set before observing begins, so the outcome has to come from reading the current value
        // and not from a change event.
        _game.Level = current;
        var list = new Condition[] { Level(comparison, target) };
        Assert.Equal(met, _controller.GetCurrentState(list));

        Observe(list);
        // A list that is met at the start reports true at once, while an unmet one reports
        // nothing; there is no initial false.
        Assert.Equal(met ? [true] : [], _reports);
    }

    [Fact]
    public void An_empty_list_is_met_at_once()
    {
        var list = Array.Empty<Condition>();
        Assert.True(_controller.GetCurrentState(list));
        Observe(list);
        Assert.Equal([true], _reports);
    }

    [Fact]
    public void A_list_reports_only_when_the_whole_list_changes()
    {
        _game.Level = 5;
        // At the start the level is met (5 >= 5) but gold is 0 of 100, so the list as a whole is
        // unmet and stays silent.
        var list = new Condition[] { Level(Comparison.GreaterOrEqual, 5), Gold(Comparison.GreaterOrEqual, 100) };
        Observe(list);
        Assert.Empty(_reports);

        _game.Gold = 50;
        _game.Level = 6; // still met
        Assert.Empty(_reports);
        _game.Gold = 100;
        Assert.Equal([true], _reports);
        _game.Gold = 150;
        Assert.Equal([true], _reports);
        _game.Level = 4;
        Assert.Equal([true, false], _reports);
        _game.Gold = 10; // a second one unmet: the list was unmet already
        // Level 9 meets its condition again, but gold is still 10, so the list remains unmet until
        // gold reaches 100.
        _game.Level = 9;
        Assert.Equal([true, false], _reports);
        _game.Gold = 100;
        Assert.Equal([true, false, true], _reports);
    }

    [Fact]
    public void Value_changes_are_raised_for_progress_views_but_a_repeat_of_the_same_value_is_not()
    {
        // Works on a single observer without a list, because value changes are exposed there and
        // not through the list callback.
        var observer = (PlayerLevelObserver)_controller.CreateObserver(Level(Comparison.GreaterOrEqual, 3))!;
        int changes = 0;
        observer.ValueChangedEvent += () => changes++;
        var states = new List<bool>();
        observer.StartObserving(states.Add);
        Assert.Equal(0, changes); // reading the value at start is no change
        _game.Level = 1;
        _game.Level = 1;
        _game.Level = 3;
        // Three assignments, 1, 1 and 3, give two changes, as the second 1 is dropped. The first
        // leaves the condition unmet, so states receives only the true caused by 3 >= 3.
        Assert.Equal(2, changes);
        Assert.Equal(3, observer.CurrentValue);
        Assert.Equal(3, observer.TargetValue);
        Assert.Equal([true], states);
        Assert.True(observer.IsConditionMet);
    }

    [Fact]
    public void A_count_is_met_after_deltas_adding_up_to_its_target_since_observation_began()
    {
        var kills = new KillEnemiesCondition { count = 10 };
        var list = new Condition[] { kills };
        _game.Kill(50); // before observing: not counted
        Observe(list);
        Assert.Empty(_reports);
        // The running total goes 4, 9, 10, then 7 after the negative delta: it is met on reaching
        // 10 and unmet again below it.
        _game.Kill(4);
        _game.Kill(5);
        Assert.Empty(_reports);
        _game.Kill(1);
        Assert.Equal([true], _reports);
        _game.Kill(-3); // a count may be taken back
        Assert.Equal([true, false], _reports);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(-5, true)]
    public void The_current_state_of_a_count_is_met_only_for_a_target_of_zero_or_less(int count, bool met)
    {
        // Must have no effect: a one-off state query has seen no deltas, so it compares zero with
        // the target, and only targets such as 0 or -5 are met.
        _game.Kill(100);
        Assert.Equal(met, _controller.GetCurrentState([new KillEnemiesCondition { count = count }]));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_yes_no_condition_is_met_while_the_fact_differs_from_inverse(bool inverse, bool fact, bool met)
    {
        _game.HasKey = fact;
        var list = new Condition[] { new HasKeyCondition { inverse = inverse } };
        Assert.Equal(met, _controller.GetCurrentState(list));
        Observe(list);
        // Flipping the fact flips the result. A condition met at first reports true, then false;
        // one unmet at first is silent, then reports true.
        _game.HasKey = !fact;
        Assert.Equal(met ? [true, false] : [true], _reports);
    }

    [Fact]
    public void A_record_without_an_observer_is_left_out_and_the_rest_decide()
    {
        _game.Level = 5;
        // Neither the unbound record nor the null entry may block the list, so Level 5 == 5 alone
        // decides and the list reports true.
        var list = new Condition[] { new UnboundCondition { value = 1 }, Level(Comparison.Equal, 5), null! };
        Observe(list);
        Assert.Equal([true], _reports);
        Assert.Contains("[DataHandlersFactory`2] No bound handler for " + typeof(UnboundCondition), _host.Lines(LogType.Error));
    }

    [Fact]
    public void The_same_list_is_observed_once_and_can_be_observed_again_after_stopping()
    {
        var list = new Condition[] { Level(Comparison.GreaterOrEqual, 2) };
        Observe(list);
        // A separate list for the refused call. If its callback had been attached anyway, second
        // would hold two entries once the twin reports, not one.
        var second = new List<bool>();
        _controller.StartObserving(list, second.Add);
        Assert.Equal(["[ConditionsController] Conditions are already have an observer"], _host.Lines(LogType.Error));

        // Another array with the same content is another requirement.
        var twin = new Condition[] { Level(Comparison.GreaterOrEqual, 2) };
        _controller.StartObserving(twin, second.Add);

        _game.Level = 2;
        Assert.Equal([true], _reports);
        Assert.Equal([true], second);

        // Each array is its own observation and needs its own stop; stopping just one would leave
        // a handler on LevelChanged.
        _controller.StopObserving(list);
        _controller.StopObserving(twin);
        Assert.False(_game.HasSubscribers);
        // Level 0 would make the list unmet, so a false here would reveal an observer still
        // running.
        _game.Level = 0;
        Assert.Equal([true], _reports);

        _reports.Clear();
        _game.Level = 3;
        // Level 3 already meets >= 2, so true arrives during the call, which shows that stopping
        // freed the array for a new start.
        Observe(list);
        Assert.Equal([true], _reports);
    }

    [Fact]
    public void Stopping_a_list_from_its_own_callback_leaves_nothing_observing()
    {
        _game.Level = 5;
        _game.Gold = 5;
        var list = new Condition[] { Level(Comparison.Equal, 5), Gold(Comparison.Equal, 5) };
        // Both conditions hold already, so the callback runs while StartObserving is still on the
        // stack. The stop must take effect from inside that call, with no observer subscribed
        // afterwards.
        _controller.StartObserving(list, met => _controller.StopObserving(list));
        Assert.False(_controller.IsObserving(list));
        Assert.False(_game.HasSubscribers);
    }
}
