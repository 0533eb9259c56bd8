/*
 * Checks that stopping a routine by its enumerator ends that routine alone, and that a behaviour
 * cannot stop a routine another behaviour owns.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class RoutineStopTests
{
    sealed class Host : Behaviour;

    static IEnumerator<Wait> Ticker(List<string> log, string name)
    {
        while (true) { log.Add(name); yield return Wait.NextFrame; }
    }

    [Fact]
    public void Stopping_by_enumerator_ends_only_the_routine_started_with_it()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = Ticker(log, "a");
        var b = Ticker(log, "b");
        Routines.Start(a);
        Routines.Start(b);
        Routines.Stop(a);
        host.Step(2);
        // Starting runs each routine to its first wait, which logs a and b; the two steps then add
        // only b.
        Assert.Equal(["a", "b", "b", "b"], log);
    }

    [Fact]
    public void A_behaviour_stops_its_own_routine_by_enumerator_but_not_another_owners()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var mine = host.Spawn<Host>();
        var other = host.Spawn<Host>();
        var shared = Ticker(log, "x");
        other.StartRoutine(shared);
        // Asked of the wrong owner, so the routine must go on and log a second x in the step.
        mine.StopRoutine(shared);
        host.Step();
        Assert.Equal(["x", "x"], log);
        other.StopRoutine(shared);
        host.Step();
        Assert.Equal(2, log.Count);
    }
}
