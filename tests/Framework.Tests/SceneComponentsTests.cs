/*
 * Checks the small scene components: the pointer that follows a hero and aims at an exit, a plain
 * follower, a fixed world direction and an object that removes itself. The nested Indicator builds
 * the pointer hierarchy, then a test moves the hero or exit and steps a frame so the components
 * can react. Distance switches the child arrow, while InteractiveBlockers switches the whole
 * pointer object. A HeadlessHost has to exist before scene objects are made, and blockers added to
 * the shared counter are removed again in the same test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;

namespace Framework.Tests;

public class SceneComponentsTests
{
    sealed class Indicator
    {
        public readonly FollowingDirectionIndicator Root;
        public readonly SceneObject Arrow;
        public readonly SceneObject Hero = new("Hero");
        public readonly SceneObject Exit = new("Exit");

        /// <summary>
        /// Builds a root carrying the follower and the controller, with the arrow as its child. The
        /// references and the minimum distance are set before Init, which receives the object to
        /// follow first and the one to point at second.
        /// </summary>
        public Indicator(float minDistance)
        {
            var root = new SceneObject("Pointer");
            var follow = root.AddComponent<FollowTarget>();
            follow.offset = new Vector3(0, 2, 0);
            Arrow = new SceneObject("Arrow");
            Arrow.Transform.SetParent(root.Transform);
            var dir = Arrow.AddComponent<DirectionIndicator>();
            Root = root.AddComponent<FollowingDirectionIndicator>();
            Root.followTarget = follow;
            Root.directionIndicator = dir;
            Root.minDistance = minDistance;
            Root.Init(Hero.Transform, Exit.Transform);
        }
    }

    /// <summary>
    /// The limit itself counts as far enough: 5 shows the arrow, 4.99 does not. The hero stays at
    /// the origin, so the exit's x is the distance.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(4.99f, false)]
    [InlineData(20f, true)]
    public void Pointer_shows_from_the_minimum_distance_on(float distance, bool shown)
    {
        using var host = new HeadlessHost();
        var ind = new Indicator(minDistance: 5f);
        // Starts from the hidden state, so in the shown rows it must be the step that switches the
        // arrow on.
        ind.Arrow.SetActive(false);
        ind.Exit.Transform.Position = new Vector3(distance, 0, 0);
        host.Step();
        Assert.Equal(shown, ind.Arrow.ActiveSelf);
    }

    [Fact]
    public void Pointer_follows_and_points_when_switched_on_and_hides_while_input_is_blocked()
    {
        using var host = new HeadlessHost();
        var ind = new Indicator(minDistance: 5f);
        ind.Exit.Transform.Position = new Vector3(1, 0, 0);
        host.Step();
        Assert.False(ind.Arrow.ActiveSelf);

        // The two are now about 21.2 apart, the root of 20² + 7², well over 5. The root lands at
        // the hero's position plus the (0, 2, 0) offset, and dropping the height difference of 7
        // leaves a direction straight along Z.
        ind.Hero.Transform.Position = new Vector3(0, 0, -10);
        ind.Exit.Transform.Position = new Vector3(0, 7, 10);
        host.Step();
        Assert.True(ind.Arrow.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, -10), ind.Root.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, ind.Arrow.Transform.Forward) < 1e-4f); // level: turns about the vertical only

        var blocker = new object();
        // No frame is stepped around the blocker: adding and removing it must switch the object at
        // once.
        InteractiveBlockers.Counter.Add(blocker);
        Assert.False(ind.Root.Owner.ActiveSelf);
        InteractiveBlockers.Counter.Remove(blocker);
        Assert.True(ind.Root.Owner.ActiveSelf);
    }

    [Fact]
    public void An_indicator_made_while_input_is_blocked_starts_hidden()
    {
        using var host = new HeadlessHost();
        // Added before the pointer exists, so the pointer cannot learn of it from a change; it has
        // to look at the current state when set up.
        InteractiveBlockers.Counter.Add("cutscene");
        var ind = new Indicator(1f);
        Assert.False(ind.Root.Owner.ActiveSelf);
        InteractiveBlockers.Counter.Remove("cutscene");
        Assert.True(ind.Root.Owner.ActiveSelf);
    }

    [Fact]
    public void Follower_world_direction_and_development_objects()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("Target");
        var follower = host.Spawn<FollowTarget>();
        follower.target = target.Transform;
        follower.offset = Vector3.UnitY;
        target.Transform.Position = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(3, 1, 0), follower.Transform.Position);

        var parent = new SceneObject("Spinner");
        // The turned parent tells world from local space: an X direction applied locally would be
        // turned a further 90 degrees and miss X.
        parent.Transform.Rotation = Engine.Scenes.MathX.Euler(0, 90, 0);
        var fixedDir = new SceneObject("Flag");
        fixedDir.Transform.SetParent(parent.Transform);
        fixedDir.AddComponent<LookAtWorldDirection>().worldDirection = Vector3.UnitX;
        host.Step();
        Assert.True(Vector3.Distance(Vector3.UnitX, fixedDir.Transform.Forward) < 1e-4f);

        var dev = host.Spawn<DevelopmentFeature>("Debug panel");
        host.Step();
        Assert.True(dev.Owner.IsDestroyed);
    }
}
