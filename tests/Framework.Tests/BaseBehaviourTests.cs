/*
 * Exercises how BaseBehaviour announces its destruction and how Validate reports unset references,
 * each test inside its own HeadlessHost. A test spawns one of the nested behaviours, changes its
 * fields or destroys an object, then compares what was raised or logged with exact expectations.
 * The nested types exist for the fields they declare: required, excused by attribute, inherited,
 * or not references at all.
 */
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;

namespace Framework.Tests;

public class BaseBehaviourTests
{
    sealed class Plain : BaseBehaviour;

    [Fact]
    public void Destruction_raises_DestroyedEvent_once_with_IsDestroyed_already_true()
    {
        using var host = new HeadlessHost();
        var b = host.Spawn<Plain>();
        var calls = new List<(BaseBehaviour who, bool destroyed)>();
        var late = 0;
        b.DestroyedEvent += x =>
        {
            calls.Add((x, x.IsDestroyed));
            x.DestroyedEvent += _ => late++; // added during the step: never called
        };

        SceneObject.Destroy(b.Owner);
        // Two frames are run rather than one so that a second raise of the event would also land
        // in calls and fail the comparison.
        host.Step(2);

        Assert.Equal([(b, true)], calls);
        Assert.Equal(0, late);
    }

    public sealed class Wired : BaseBehaviour
    {
        public SceneObject? target;
        [NotRequiredField] public Transform? optional;
        [NotRequiredField(OnlyInAsset = true)] public Engine.Rendering.Camera? onlyInTemplate;
        /// <summary>
        /// The empty string and the zero speed stay at their defaults in the test and yield no
        /// line, so only unset references count as missing.
        /// </summary>
        public string label = "";
        public float speed;
    }

    public sealed class WiredChild : BaseBehaviourSub
    {
        public Component? extra;
    }

    public class BaseBehaviourSub : BaseBehaviour
    {
        public SceneObject? inherited;
    }

    [Fact]
    public void Validate_logs_each_missing_required_reference_once()
    {
        using var host = new HeadlessHost();
        var w = host.Spawn<Wired>("Gate");
        w.Validate();
        // In a scene, a field that may be empty only in a template is required too.
        Assert.Equal(
            ["[Wired] Field \"target\" is not set\nat Scenes/Untitled/Gate", "[Wired] Field \"onlyInTemplate\" is not set\nat Scenes/Untitled/Gate"],
            host.Lines(LogType.Error));

        // The log accumulates, so without this the two earlier errors would fail the Assert.Empty
        // below.
        host.Log.Clear();
        w.target = new SceneObject("T");
        w.onlyInTemplate = new SceneObject("C").AddComponent<Engine.Rendering.Camera>();
        w.Validate();
        Assert.Empty(host.Log);

        var child = host.Spawn<WiredChild>("Sub");
        child.Validate();
        Assert.Equal(2, host.Lines(LogType.Error).Count); // "extra" and "inherited", one line each
    }

    [Fact]
    public void A_destroyed_reference_counts_as_missing()
    {
        using var host = new HeadlessHost();
        var w = host.Spawn<Wired>();
        var cam = new SceneObject("C").AddComponent<Engine.Rendering.Camera>();
        w.target = new SceneObject("T");
        w.onlyInTemplate = cam;
        // The field still holds the object, so a plain null test would not catch it. No frame is
        // stepped before Validate, so the reference must count as missing straight after Destroy.
        SceneObject.Destroy(w.target);
        w.Validate();
        Assert.Single(host.Lines(LogType.Error));
    }
}
