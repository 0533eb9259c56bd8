/*
 * Checks a dolly track as a curve through waypoints, then the cart and the camera body that ride
 * on it. The curve tests make a track with Track and ask it for positions, units, length or the
 * closest point without stepping the host. The cart and camera tests step it in quarter-second
 * frames, because movement and tweens advance with frame time. In each test the host is created
 * before any scene object.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.CameraRig;

public class DollyTests
{
    /// <summary>
    /// Four corners of a 10 unit square on the ground, listed around its edge, so a looped track
    /// closes it with a fourth leg from the last corner to the first.
    /// </summary>
    static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>
    /// Changes both the points and the loop flag after the component is added, so the track has to
    /// follow later edits to either.
    /// </summary>
    static DollyTrack Track(bool looped, params Vector3[] points)
    {
        var t = new SceneObject("Track").AddComponent<DollyTrack>();
        t.SetWaypoints(points);
        t.Looped = looped;
        return t;
    }

    /// <summary>
    /// Compares by distance with a strict bound, so a tolerance of zero would reject even equal
    /// points.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Whole numbers name waypoints. An open track clamps, so -1 gives corner 0 and 7 gives corner
    /// 3. A looped track wraps over four legs, so 4 gives 0, 6 gives 2 and -1 gives 3.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0)]
    [InlineData(false, 1f, 1)]
    [InlineData(false, 2f, 2)]
    [InlineData(false, 3f, 3)]
    [InlineData(false, -1f, 0)]
    [InlineData(false, 7f, 3)]
    [InlineData(true, 3f, 3)]
    [InlineData(true, 4f, 0)]
    [InlineData(true, 6f, 2)]
    [InlineData(true, -1f, 3)]
    public void Waypoint_units_pass_through_each_waypoint(bool looped, float position, int waypoint)
    {
        using var host = new HeadlessHost();
        var track = Track(looped, Square);
        Near(Square[waypoint], track.EvaluatePosition(position));
    }

    [Fact]
    public void The_curve_is_smooth_between_waypoints()
    {
        using var host = new HeadlessHost();
        var track = Track(false, Square);
        var mid = track.EvaluatePosition(1.5f);
        // The neighbours at x = 0 push the curve out: the usual Catmull-Rom midpoint weights give
        // (9 * 10 + 9 * 10 - 0 - 0) / 16 = 11.25. By symmetry z stays at 5.
        Assert.True(mid.X > 10f, "a Catmull-Rom corner bulges outwards"); // not the straight chord (10, 0, 5)
        Assert.Equal(5f, mid.Z, 3);
        // Tangents agree on both sides of a waypoint.
        Near(track.EvaluateTangent(0.999f), track.EvaluateTangent(1.001f), 0.01f);
        // Four points make three legs when open; looping adds the closing leg, so the range grows
        // to 4.
        Assert.Equal(3f, track.MaxPosition());
        Assert.Equal(4f, Track(true, Square).MaxPosition());
    }

    /// <summary>
    /// On a straight track of length 10 all three units can be worked out by hand: normalised 0.25
    /// is 2.5 units along, and waypoint 1.5 is halfway through the second 5 unit leg, at 7.5. A
    /// distance of 12 clamps to the end.
    /// </summary>
    [Theory]
    [InlineData(PathUnits.Distance, 0f, 0f)]
    [InlineData(PathUnits.Distance, 2.5f, 2.5f)]
    [InlineData(PathUnits.Distance, 7f, 7f)]
    [InlineData(PathUnits.Distance, 10f, 10f)]
    [InlineData(PathUnits.Distance, 12f, 10f)]
    [InlineData(PathUnits.Normalized, 0.5f, 5f)]
    [InlineData(PathUnits.Normalized, 0.25f, 2.5f)]
    [InlineData(PathUnits.Waypoints, 1.5f, 7.5f)]
    public void Positions_in_distance_and_normalised_units(PathUnits units, float position, float expectedX)
    {
        using var host = new HeadlessHost();
        // Evenly spaced points on a line: the curve is the line, so distance is x.
        var track = Track(false, new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(10, 0, 0));
        Assert.Equal(10f, track.Length, 3);
        Near(new Vector3(expectedX, 0, 0), track.EvaluatePosition(position, units));
    }

    /// <summary>
    /// The bent square makes distance and waypoint units unevenly related, so the round trip
    /// exercises a real conversion and not a plain scale factor.
    /// </summary>
    [Fact]
    public void Units_convert_both_ways_and_follow_the_track_transform()
    {
        using var host = new HeadlessHost();
        var track = Track(false, Square);
        foreach (var wp in new[] { 0f, 0.7f, 1.5f, 2.2f, 3f })
        {
            var d = track.FromWaypointUnits(wp, PathUnits.Distance);
            Assert.Equal(wp, track.ToWaypointUnits(d, PathUnits.Distance), 3);
        }
        var before = track.Length;
        track.Transform.LocalScale = new Vector3(2f);
        track.Transform.Position = new Vector3(0, 5, 0);
        // Length was read before the scaling, so a value kept from that first read would fail
        // here. It is measured in world units.
        Assert.Equal(before * 2f, track.Length, 2);
        // Corner 1 at (10, 0, 0) is scaled to 20 and then lifted by 5.
        Near(new Vector3(20, 5, 0), track.EvaluatePosition(1f));
    }

    [Fact]
    public void The_closest_position_to_a_point()
    {
        using var host = new HeadlessHost();
        var track = Track(false, new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(10, 0, 0));
        // The point projects onto x = 6, one unit into the second 5 unit leg: 1 + 1/5 = 1.2. The
        // point at x = 40 lies past the end and gives the last waypoint.
        Assert.Equal(1.2f, track.FindClosestPosition(new Vector3(6, 3, 0)), 3);
        Assert.Equal(6f, track.FindClosestPosition(new Vector3(6, 3, 0), PathUnits.Distance), 2);
        Assert.Equal(2f, track.FindClosestPosition(new Vector3(40, 0, 0)), 3);
    }

    [Fact]
    public void A_cart_rides_the_track_at_its_speed()
    {
        using var host = new HeadlessHost(deltaTime: 0.25f);
        var track = Track(false, new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(10, 0, 0));
        var cart = new SceneObject("Cart").AddComponent<DollyCart>();
        cart.Track = track;
        cart.Speed = 2f;
        cart.AlignToPath = true;
        // Four frames are one second, so a speed of 2 moves the cart 2 units along the track.
        host.Step(4);
        Near(new Vector3(2, 0, 0), cart.Transform.Position);
        Near(Vector3.UnitX, cart.Transform.Forward);
        // Ten more seconds would carry it 20 units further, but an open track holds it at its end.
        host.Step(40);
        Near(new Vector3(10, 0, 0), cart.Transform.Position); // stops at the end

        track.Looped = true;
        track.SetWaypoints(Square);
        // Length is read after the loop and the new points are set, so it includes the closing
        // leg. One second then adds 2: Length - 1 + 2 wraps to 1.
        cart.Position = track.Length - 1f;
        host.Step(4);
        Assert.Equal(1f, cart.Position, 3); // wrapped past the start
    }

    /// <summary>
    /// The dolly component takes over the position of the virtual camera it shares an owner with,
    /// and the brain carries the result to the real camera.
    /// </summary>
    [Fact]
    public void A_dolly_body_places_the_virtual_camera_on_the_track()
    {
        using var host = new HeadlessHost(deltaTime: 0.25f);
        var camObj = new SceneObject("Main Camera");
        camObj.AddComponent<Engine.Rendering.Camera>();
        camObj.AddComponent<CameraBrain>();
        var track = Track(false, Square);
        var vcam = new SceneObject("Hub").AddComponent<VirtualCamera>();
        var dolly = vcam.Owner.AddComponent<TrackedDolly>();
        dolly.Track = track;
        dolly.Offset = new Vector3(0, 3, 0);
        dolly.PathPosition = 1f;
        host.Step();
        Near(new Vector3(10, 3, 0), camObj.Transform.Position);

        dolly.TweenPathPosition(3f, 1f).SetEase(Ease.Linear);
        // Half of the tween from 1 to 3 is waypoint 2; the offset is added on top of the track
        // point.
        host.Step(2);
        Near(track.EvaluatePosition(2f) + new Vector3(0, 3, 0), camObj.Transform.Position);

        dolly.Rotation = DollyRotation.PathDirection;
        // Completes the tween, so the camera stands at the open end and takes its direction from
        // the last leg.
        host.Step(2);
        Near(-Vector3.UnitX, camObj.Transform.Forward, 0.01f); // the last leg runs back along -X

        var hero = new SceneObject("Hero").Transform;
        // Two units below a flat track, so the closest track point is still the one at 1.6.
        hero.Position = track.EvaluatePosition(1.6f) + new Vector3(0, -2, 0);
        vcam.Follow = hero;
        dolly.AutoDolly = true;
        // One frame is enough: the path position jumps to the closest point instead of easing
        // there.
        host.Step();
        Assert.Equal(1.6f, dolly.PathPosition, 2);
        Near(track.EvaluatePosition(1.6f) + new Vector3(0, 3, 0), camObj.Transform.Position, 0.01f);
    }
}
