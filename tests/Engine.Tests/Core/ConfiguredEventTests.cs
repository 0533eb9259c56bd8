/*
 * Checks that a ConfiguredEvent call works through the listeners it started with, so edits made by
 * a listener show only in the next Invoke.
 */
using Engine.Scenes;

namespace Engine.Tests.Core;

public class ConfiguredEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_during_a_call_count_from_the_next()
    {
        var e = new ConfiguredEvent<int>();
        var log = new List<string>();
        Action<int>? second = null;
        e.AddListener(v => { log.Add("first " + v); e.RemoveListener(second!); e.AddListener(x => log.Add("late " + x)); });
        second = v => log.Add("second " + v);
        e.AddListener(second);

        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(["first 1", "second 1", "first 2", "late 2"], log);

        // The second call added another late listener. Clearing the list before the third call
        // keeps the log at four lines.
        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Equal(4, log.Count);
    }
}
