/*
 * Shared helpers for the animation tests: components that record what an animator reports, and
 * factories for small controllers and animated objects. A test usually creates a host, spawns an
 * animator with a recorder, steps the host and then reads the recorded list. WarnedAbout searches
 * that host's log instead.
 */
using Engine.Animation;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Animation;

/// <summary>Records every clip event its object's animator reports.</summary>
public sealed class EventRecorder : Component, IAnimationEventReceiver
{
    public readonly List<(string id, int stateHash, int intParameter, bool inTransition, float stateTime)> Events = new();

    /// <summary>
    /// Copies the values out at the moment of the event, so a test can later see whether a
    /// transition was running then.
    /// </summary>
    public void OnAnimationEvent(in AnimationEventArgs e) =>
        Events.Add((e.StringParameter, e.StateHash, e.IntParameter, e.Animator.IsInTransition(e.Layer), e.State.NormalizedTime));

    public int Count(string id) => Events.Count(x => x.id == id);
}

/// <summary>Logs state callbacks as "enter X", "update X", "exit X" into a shared list.</summary>
public sealed class LoggingBehaviour : StateBehaviour
{
    /// <summary>
    /// Replace this with a list shared by several behaviours to see the order of their callbacks.
    /// </summary>
    public List<string> Log = new();
    public string Label = "";
    public float LastTime;

    public override void OnStateEnter(Animator animator, in AnimatorStateInfo state, int layerIndex) => Log.Add("enter " + Label);
    public override void OnStateUpdate(Animator animator, in AnimatorStateInfo state, int layerIndex)
    {
        LastTime = state.NormalizedTime;
        Log.Add("update " + Label);
    }
    public override void OnStateExit(Animator animator, in AnimatorStateInfo state, int layerIndex) => Log.Add("exit " + Label);
}

public static class AnimationTestKit
{
    public static Animator SpawnAnimator(RuntimeAnimatorController controller, string name = "Actor")
    {
        var o = new SceneObject(name);
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    public static (Animator animator, EventRecorder events) SpawnWithEvents(RuntimeAnimatorController controller, string name = "Actor")
    {
        var a = SpawnAnimator(controller, name);
        // The recorder goes on the animator's own object, because that is where events are
        // delivered.
        return (a, a.Owner.AddComponent<EventRecorder>());
    }

    /// <summary>One layer, one state "Clip" of the given length with events named by their time ("e0.5").</summary>
    public static AnimatorController SingleClip(float length, bool loop, params float[] eventTimes)
    {
        // Event times are fractions of the clip's length, so 0.5 in a 0.2 second clip falls at 0.1
        // seconds. SpeedParameter ties the state's speed to a float named "Clip Speed".
        return new AnimatorControllerBuilder("Single")
            .Layer("Base Layer", l =>
            {
                var s = l.State("Clip", length, loop).SpeedParameter();
                // The invariant culture keeps names such as "e0.25" the same on machines that
                // write decimals with a comma.
                foreach (var t in eventTimes) s.Event(t, "e" + t.ToString(System.Globalization.CultureInfo.InvariantCulture));
            })
            .Build();
    }

    public static bool WarnedAbout(this HeadlessHost host, string text) =>
        host.Log.Any(l => l.type == LogType.Warning && l.message.Contains(text));
}
