/*
 * Checks how agents walk over baked grids: following paths, warping, stopping, being pushed,
 * replanning and parting from one another. Each test opens a headless host, registers a grid with
 * the static NavMesh, puts an agent on a scene object, then steps frames and reads the transform
 * and the path state. Nested behaviours set destinations from inside a frame, so the order of
 * updates, agent movement and late updates matters there. Frame limits count 60 steps to the
 * second, and positions are in metres on 10 × 10 grids.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;

namespace Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The grid and the position are set before the component is added, because tests ask for
    /// IsOnNavMesh or set a destination straight afterwards, with no step in between.
    /// </summary>
    static NavAgent Agent(Vector3 at, NavGrid? grid = null)
    {
        if (grid != null) NavMesh.AddGrid(grid);
        var o = new SceneObject("Agent");
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    [Fact]
    public void Walks_round_the_wall_to_its_destination_and_arrives()
    {
        using var host = new HeadlessHost();
        var grid = Grids.Wall();
        var agent = Agent(Grids.P(1.5f, 1.5f), grid);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(Grids.P(1.5f, 8.5f)));
        Assert.True(agent.HasPath);
        // The path is ready when SetDestination returns, so its status and length can be read
        // before any frame runs.
        Assert.False(agent.PathPending);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.InRange(agent.RemainingDistance, 13.5f, 13.8f);

        int frames = 0;
        float topSpeed = 0f;
        var facedAlong = false;
        // The frame limit ends the loop if the agent never arrives; the position check below then
        // fails with a message instead of the test hanging.
        while (agent.HasPath && frames < 600)
        {
            host.Step();
            frames++;
            var p = agent.Transform.Position;
            // Tested on every frame, since an agent that cut through the wall could still end at
            // the right place.
            Assert.True(grid.TryGetCell(p, out var x, out var z) && grid.IsWalkable(x, z), $"frame {frames}: {p} is off the walkable area");
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            // Facing is judged only above 1 m/s: at rest the velocity has no direction and
            // normalizing it would give NaN. One well-aligned frame is enough, which leaves time
            // for turning.
            if (agent.Velocity.LengthSquared() > 1f)
                facedAlong |= Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(agent.Velocity)) > 0.99f;
        }
        Assert.True(Vector3.Distance(Grids.P(1.5f, 8.5f), agent.Transform.Position) < 0.01f, $"ended at {agent.Transform.Position}");
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(topSpeed, 3.4f, 3.51f);
        // 13.6 m at 3.5 m/s is about 3.89 s, or 233 frames, so arrival must fall between frames
        // 233 and 293.
        Assert.InRange(frames, (int)(13.6f / 3.5f * 60f), (int)(13.6f / 3.5f * 60f) + 60); // speed, plus speeding up and braking
        Assert.True(facedAlong);
    }

    [Fact]
    public void Destinations_need_the_agent_on_the_mesh_and_warp_puts_it_there()
    {
        using var host = new HeadlessHost();
        var agent = Agent(Grids.P(50f, 50f), Grids.Wall());
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Grids.P(2.5f, 2.5f)));

        // The third argument of P is the height, so this warps to 0.3 m above the floor; the
        // position read back must have dropped to y = 0.
        Assert.True(agent.Warp(Grids.P(2.5f, 2.5f, 0.3f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(Grids.P(2.5f, 2.5f), agent.Transform.Position);
        Assert.True(agent.SetDestination(Grids.P(8.5f, 2.5f)));
        host.Step(10);

        Assert.False(agent.Warp(new Vector3(2.5f, 1_000_000f, 2.5f))); // far above: off the mesh, but moved there
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(1_000_000f, agent.Transform.Position.Y);
        // Stepping must not pull an agent that is off the mesh back down to the floor.
        host.Step(5);
        Assert.Equal(1_000_000f, agent.Transform.Position.Y);

        Assert.True(agent.Warp(Grids.P(3.5f, 4.5f))); // inside the wall: the nearest floor
        // The wall fills z 4 to 5 and the target lies in its middle, 0.5 m from either side, so
        // both sides are accepted.
        Assert.True(agent.Transform.Position.Z < 4f || agent.Transform.Position.Z > 5f);

        // Disabling takes the agent off the mesh and makes SetDestination fail; enabling finds the
        // floor under it again without a warp.
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Grids.P(2.5f, 2.5f)));
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void A_destination_across_a_gap_gives_a_partial_path_to_the_edge()
    {
        using var host = new HeadlessHost();
        var agent = Agent(Grids.P(2.5f, 5f), Grids.Gap());
        Assert.True(agent.SetDestination(Grids.P(8.5f, 5f)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // Reaching the end of a partial path also clears HasPath, although the destination itself
        // was never reached.
        Assert.True(host.RunUntil(() => !agent.HasPath, 300));
        // The gap covers x 5 to 6, so the west island ends at x = 5 and the agent must halt just
        // inside it.
        Assert.InRange(agent.Transform.Position.X, 4.9f, 5f);
    }

    [Fact]
    public void Stopping_holding_and_stopping_distance()
    {
        using var host = new HeadlessHost();
        var agent = Agent(Grids.P(1.5f, 1.5f), Grids.Wall());
        agent.StoppingDistance = 2f;
        Assert.True(agent.SetDestination(Grids.P(8.5f, 1.5f)));
        // Half a second is too short to cover the 5 m before the stopping point, so the agent is
        // held in mid-walk.
        host.Step(30);
        agent.IsStopped = true;
        var held = agent.Transform.Position;
        host.Step(30);
        // Holding takes effect at once, with no braking distance: the position must be exactly the
        // one read before the steps.
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        host.Step(240);
        Assert.True(agent.HasPath); // it stopped short, as asked, and keeps the path
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(agent.RemainingDistance, 1.9f, 2f);
        // The straight path runs from x 1.5 to 8.5, so stopping 2 m short means x = 6.5, give or
        // take the 0.1 m allowed.
        Assert.InRange(agent.Transform.Position.X, 6.5f, 6.6f);
    }

    [Fact]
    public void Move_slides_along_edges_and_keeps_the_path_going()
    {
        using var host = new HeadlessHost();
        var agent = Agent(Grids.P(1.5f, 3.5f), Grids.Wall());
        // Unhindered, this would end at z = 5.5 beyond the wall; it has to halt just short of the
        // wall's south face at z = 4.
        agent.Move(new Vector3(0f, 5f, 2f)); // into the wall; the vertical part is dropped
        var p = agent.Transform.Position;
        Assert.InRange(p.Z, 3.99f, 4f);
        Assert.Equal(0f, p.Y);
        agent.Move(new Vector3(1f, 0f, 1f));
        // Only the part of the move that runs into the wall is lost: x still gains its full metre,
        // from 1.5 to 2.5, while z stays put.
        Assert.Equal(2.5f, agent.Transform.Position.X, 3);
        Assert.InRange(agent.Transform.Position.Z, 3.99f, 4f);

        Assert.True(agent.SetDestination(Grids.P(8.5f, 8.5f)));
        host.Step(20);
        agent.Move(new Vector3(-2f, 0f, -2f)); // knocked back
        // The destination is not set again after the knock, so arriving shows that the agent finds
        // its way from the new spot by itself.
        Assert.True(host.RunUntil(() => !agent.HasPath, 600));
        Assert.True(Vector3.Distance(Grids.P(8.5f, 8.5f), agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void With_update_position_off_the_game_moves_the_transform_from_next_position()
    {
        using var host = new HeadlessHost();
        var agent = Agent(Grids.P(1.5f, 1.5f), Grids.Wall());
        // With this off the agent goes on walking in NextPosition only, and the transform stays
        // where the game left it.
        agent.UpdatePosition = false;
        agent.SetDestination(Grids.P(8.5f, 1.5f));
        host.Step(30);
        Assert.Equal(Grids.P(1.5f, 1.5f), agent.Transform.Position);
        var next = agent.NextPosition;
        Assert.True(next.X > 2f);

        // The game turns slowly and moves the object itself, then tells the agent where it really is.
        agent.Transform.Position = Vector3.Lerp(agent.Transform.Position, next, 0.5f);
        // Writing NextPosition tells the agent where the body really is; a point it can reach is
        // taken over exactly.
        agent.NextPosition = agent.Transform.Position;
        Assert.Equal(agent.Transform.Position, agent.NextPosition);
        // A written position is also bound to the mesh: the way to z = 6 meets the wall, so the
        // agent is left at its south face near z = 4.
        agent.NextPosition = Grids.P(3f, 6f); // across the wall: stops at it
        Assert.InRange(agent.NextPosition.Z, 3.99f, 4f);

        // Switching back on brings the transform to NextPosition at once, before the next frame.
        agent.UpdatePosition = true;
        Assert.Equal(agent.NextPosition, agent.Transform.Position);
        Assert.True(host.RunUntil(() => !agent.HasPath, 600));
        Assert.True(Vector3.Distance(Grids.P(8.5f, 1.5f), agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Moving_the_transform_from_outside_is_picked_up()
    {
        using var host = new HeadlessHost();
        var agent = Agent(Grids.P(1.5f, 1.5f), Grids.Wall());
        host.Step();
        agent.Transform.Position = Grids.P(8.5f, 8.5f);
        Assert.True(agent.SetDestination(Grids.P(8.5f, 6.5f)));
        // From the new spot the way is 8.5 − 6.5 = 2 m. Planned from the old spot at (1.5, 1.5) it
        // would be more than 8 m, so this range proves that the moved transform was read.
        Assert.InRange(agent.RemainingDistance, 1.99f, 2.01f);
        Assert.True(host.RunUntil(() => !agent.HasPath, 120));
        Assert.True(Vector3.Distance(Grids.P(8.5f, 6.5f), agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Agents_move_after_updates_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var agent = Agent(Grids.P(1.5f, 1.5f), Grids.Wall());
        var chaser = agent.Owner.AddComponent<Chase>();
        // A single step has to run OnUpdate, then the agent's movement, then OnLateUpdate. If
        // agents moved before updates, x would still be 1.5; if they moved after late updates, the
        // chaser would have recorded an older position.
        host.Step();
        // Destination set in this frame's update; the agent already moved by one frame's worth.
        Assert.True(agent.HasPath);
        Assert.True(agent.Transform.Position.X > 1.5f);
        Assert.Equal(agent.Transform.Position, chaser.SeenInLateUpdate);
    }

    /// <summary>
    /// Sets the destination in its update and records the position in its late update, which
    /// brackets the agent's movement within one frame.
    /// </summary>
    sealed class Chase : Behaviour
    {
        public Vector3 SeenInLateUpdate;
        protected internal override void OnUpdate() => GetComponent<NavAgent>()!.SetDestination(Grids.P(8.5f, 1.5f));
        protected internal override void OnLateUpdate() => SeenInLateUpdate = Transform.Position;
    }

    /// <summary>Sets the destination every update, as the brains do; after half a second it glides to another point.</summary>
    sealed class AskEveryFrame : Behaviour
    {
        /// <summary>
        /// Set both before the first step. With equal ends the destination never changes.
        /// </summary>
        public Vector3 From, To;
        /// <summary>
        /// Number of frames the glide takes. At 1 the factor is only ever 0 or 1, so the
        /// destination jumps from one end to the other in a single frame.
        /// </summary>
        public int GlideFrames = 1;
        int _frames;
        protected internal override void OnUpdate() =>
            GetComponent<NavAgent>()!.SetDestination(Vector3.Lerp(From, To, Math.Clamp((_frames++ - 30) / (float)GlideFrames, 0f, 1f)));
    }

    /// <summary>
    /// Walks the same route with the destination set once or on every update, and returns the
    /// position after each frame. Each call has its own host and grid, so the search count covers
    /// this walk alone.
    /// </summary>
    static List<Vector3> WalkRoundTheWall(bool askEveryFrame, out int searches)
    {
        using var host = new HeadlessHost();
        var grid = Grids.Wall();
        var agent = Agent(Grids.P(1.5f, 1.5f), grid);
        var goal = Grids.P(1.5f, 8.5f);
        if (askEveryFrame)
        {
            var asker = agent.Owner.AddComponent<AskEveryFrame>();
            asker.From = asker.To = goal;
        }
        else agent.SetDestination(goal);
        var walked = new List<Vector3>();
        // A fixed number of frames, above the 293 allowed for this route elsewhere, makes both
        // lists equally long and includes frames spent standing at the goal.
        for (int i = 0; i < 330; i++)
        {
            host.Step();
            walked.Add(agent.Transform.Position);
        }
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 0.01f, $"ended at {agent.Transform.Position}");
        searches = grid.SearchCount;
        return walked;
    }

    [Fact]
    public void Asked_every_frame_for_the_same_destination_it_plans_once_and_walks_as_if_asked_once()
    {
        var once = WalkRoundTheWall(askEveryFrame: false, out _);
        var everyFrame = WalkRoundTheWall(askEveryFrame: true, out var searches);
        // The lists are compared frame by frame and exactly, so repeated requests may not restart
        // the speed or shift the path even slightly.
        Assert.Equal(once, everyFrame);
        Assert.Equal(1, searches); // also none once arrived and still asked
    }

    /// <summary>
    /// The first glide covers 0.6 m, under the 1 m limit, so one search does. The second covers 1.8
    /// m: it passes 1 m once and has 0.8 m left after that replan, hence two. The third moves only
    /// 2 m against a limit of 5 m, but the wall cell (6, 4) lies between its ends and forces the
    /// second search.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 8.5f, 2.1f, 8.5f, 60, 1f, 1)] // creeps less than the repath distance: the path's end follows it
    [InlineData(1.5f, 8.5f, 3.3f, 8.5f, 60, 1f, 2)] // creeps past it: planned once more
    [InlineData(6.5f, 3.5f, 6.5f, 5.5f, 1, 5f, 2)]  // slips behind the wall: the last leg is blocked, so planned again
    public void A_moving_destination_is_followed_to_its_end_planning_only_when_the_path_no_longer_fits(
        float fromX, float fromZ, float toX, float toZ, int glideFrames, float repathDistance, int expectedSearches)
    {
        using var host = new HeadlessHost();
        var grid = Grids.Wall();
        var agent = Agent(Grids.P(1.5f, 1.5f), grid);
        agent.RepathDistance = repathDistance;
        var asker = agent.Owner.AddComponent<AskEveryFrame>();
        asker.From = Grids.P(fromX, fromZ);
        asker.To = Grids.P(toX, toZ);
        asker.GlideFrames = glideFrames;
        // The longest glide is over by about frame 90, which leaves some 300 frames to reach the
        // final point.
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            var p = agent.Transform.Position;
            Assert.True(grid.TryGetCell(p, out var x, out var z) && grid.IsWalkable(x, z), $"frame {i}: {p} is off the walkable area");
        }
        Assert.True(Vector3.Distance(asker.To, agent.Transform.Position) < 0.01f, $"ended at {agent.Transform.Position}");
        Assert.Equal(expectedSearches, grid.SearchCount);
    }
}

/// <summary>
/// Covers agents that push each other apart, with and without paths.
/// </summary>
public class NavSeparationTests
{
    /// <summary>
    /// Two such bodies touch when their centres are 0.4 + 0.4 = 0.8 m apart, the distance the tests
    /// look for. A lower priority number weighs more.
    /// </summary>
    static NavAgent Body(Vector3 at, bool separates, int priority = 50)
    {
        var o = new SceneObject("Body");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Radius = 0.4f;
        a.Separates = separates;
        a.AvoidancePriority = priority;
        return a;
    }

    /// <summary>
    /// Measured on the ground plane; height is left out.
    /// </summary>
    static float Apart(NavAgent a, NavAgent b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>
    /// The bodies start 0.2 m apart and must gain 0.6 m: equals move about 0.3 m each, while at 10
    /// against 50 the second moves the whole 0.6 m.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 0.5f, 0.5f)]   // equals share the push
    [InlineData(10, 50, 0f, 1f)]       // the weightier one (the hero) stands, the other gives way
    public void Overlapping_bodies_part_until_they_touch_and_the_weightier_one_stands(int priorityA, int priorityB, float shareA, float shareB)
    {
        using var host = new HeadlessHost();
        NavMesh.AddGrid(Grids.Wall());
        var start = Grids.P(2.5f, 2.5f);
        var a = Body(start, true, priorityA);
        var b = Body(start + new Vector3(0.2f, 0f, 0f), true, priorityB);
        var bStart = b.Transform.Position;
        host.Step(30);
        Assert.InRange(Apart(a, b), 0.79f, 0.801f);
        var movedA = Vector3.Distance(start, a.Transform.Position);
        var movedB = Vector3.Distance(bStart, b.Transform.Position);
        // Shares are fractions of the total movement, compared to two decimals, so the small
        // tolerance on the final distance does not matter.
        Assert.Equal(shareA, movedA / (movedA + movedB), 2);
        Assert.Equal(shareB, movedB / (movedA + movedB), 2);
        Assert.True(b.Transform.Position.X > a.Transform.Position.X, "each went its own side");
    }

    [Fact]
    public void Bodies_meeting_head_on_slide_past_each_other_and_both_arrive()
    {
        using var host = new HeadlessHost();
        NavMesh.AddGrid(Grids.Wall());
        // Both walk the same line x = 8.5 in opposite directions, through the 3 m wide opening
        // between the wall's end at x = 7 and the grid's edge.
        var a = Body(Grids.P(8.5f, 1.5f), true, 10);
        var b = Body(Grids.P(8.5f, 8.5f), true, 50);
        Assert.True(a.SetDestination(Grids.P(8.5f, 8.5f)));
        Assert.True(b.SetDestination(Grids.P(8.5f, 1.5f)));
        for (int i = 0; i < 400 && (a.HasPath || b.HasPath); i++) host.Step();
        // Within a metre of the goal counts as arrived, which leaves room for a last push.
        Assert.True(a.Transform.Position.Z > 7.5f, $"a at {a.Transform.Position}");
        Assert.True(b.Transform.Position.Z < 2.5f, $"b at {b.Transform.Position}");
    }

    [Fact]
    public void Bodies_that_do_not_separate_pass_through_and_one_on_the_same_spot_still_parts()
    {
        using var host = new HeadlessHost();
        NavMesh.AddGrid(Grids.Wall());
        var at = Grids.P(2.5f, 2.5f);
        // The ghost must neither be moved nor move the others, so its position is compared
        // exactly.
        var ghost = Body(at, false);
        // With both bodies on one point the offset between them is zero and gives no direction to
        // push in, yet they must still end up 0.8 m apart.
        var a = Body(at, true);
        var b = Body(at, true);
        host.Step(30);
        Assert.Equal(at, ghost.Transform.Position);
        Assert.InRange(Apart(a, b), 0.79f, 0.801f);
    }
}
