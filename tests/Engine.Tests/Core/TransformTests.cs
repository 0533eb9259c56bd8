/*
 * Checks transforms and the angle maths behind them: parenting, cached world matrices, version
 * counters, looking at a point and conversion to and from Euler angles. Make builds a transform
 * from a world position, a yaw in degrees and a uniform scale, and Near compares vectors within a
 * small distance because the results are rounded floats. Conversions near the poles are judged by
 * AngleBetween, which compares the rotations themselves. A host must exist while scene objects are
 * made, so each test class creates one.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The transform has no parent yet, so the values set here are both local and world; tests
    /// attach it afterwards.
    /// </summary>
    static Transform Make(Vector3 pos, float yaw = 0, float scale = 1)
    {
        var t = new SceneObject().Transform;
        t.Position = pos;
        t.Rotation = MathX.Euler(0, yaw, 0);
        t.LocalScale = new Vector3(scale);
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Parenting_keeps_world_placement_only_when_asked(bool stays)
    {
        var parent = Make(new Vector3(10, 0, 0), 90, 2);
        var child = Make(new Vector3(1, 2, 3));
        child.SetParent(parent, stays);
        if (stays)
        {
            Near(new Vector3(1, 2, 3), child.Position);
            // The parent's scale of 2 needs a local scale of 0.5 to keep the child's world scale
            // at 1.
            Near(new Vector3(0.5f), child.LocalScale);
        }
        else
        {
            // The local values stay as they were, so the child moves in the world.
            Assert.Equal(new Vector3(1, 2, 3), child.LocalPosition);
            // yaw 90 turns local +X to world -Z; scale 2 doubles it.
            Near(new Vector3(10, 0, 0) + new Vector3(3 * 2, 2 * 2, -1 * 2), child.Position);
        }
        child.SetParent(null, true);
        Assert.Null(child.Parent);
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_world_matrix_of_children()
    {
        var parent = Make(Vector3.Zero);
        var child = Make(Vector3.Zero);
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Reading the position here fills the cached matrix, so the later check would catch a
        // stale one.
        Near(new Vector3(0, 0, 1), child.Position);
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        // Yaw 90 turns the child's local +Z offset to world +X, so it stands at 5 + 1 = 6.
        Near(new Vector3(6, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
    }

    [Fact]
    public void Every_world_change_grows_the_version_down_the_subtree_and_rewriting_a_value_does_not()
    {
        var root = Make(Vector3.Zero);
        var child = Make(Vector3.Zero);
        var grandchild = Make(Vector3.Zero);
        child.SetParent(root, false);
        grandchild.SetParent(child, false);
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        // This read brings the grandchild's matrix up to date, so the moves below start from a
        // clean cache.
        Near(new Vector3(0, 0, 1), grandchild.Position);

        // Two moves before anyone reads a matrix: watchers (colliders) that read only the version see both.
        var seen = grandchild.Version;
        // Nothing reads a matrix between the two moves. If a change only marked the subtree as
        // stale, the second move would find it marked already and the version would not grow.
        root.Position = new Vector3(1, 0, 0);
        Assert.True(grandchild.Version > seen);
        seen = grandchild.Version;
        root.Position = new Vector3(2, 0, 0);
        Assert.True(grandchild.Version > seen);
        Near(new Vector3(2, 0, 1), grandchild.Position);

        // The middle one read alone, then the root moved again: the grandchild still follows.
        _ = child.WorldMatrix;
        root.Rotation = MathX.Euler(0, 90, 0);
        // The root stands at x = 2, and yaw 90 turns the offset (0, 0, 1) into (1, 0, 0), which
        // gives 3.
        Near(new Vector3(3, 0, 0), grandchild.Position);

        seen = grandchild.Version;
        // Writing back equal values must leave the version alone, or watchers would do work for
        // objects that did not move.
        root.Position = root.Position;
        root.LocalRotation = root.LocalRotation;
        root.LocalScale = root.LocalScale;
        child.LocalPosition = child.LocalPosition;
        Assert.Equal(seen, grandchild.Version);
    }

    [Fact]
    public void Moving_under_a_parent_that_moved_less_still_grows_the_version()
    {
        var busy = Make(Vector3.Zero);
        // Drives this parent's version well above that of quiet. The first pass writes the
        // position it already has, so nine of the ten passes move it.
        for (int i = 0; i < 10; i++) busy.Position = new Vector3(i, 0, 0);
        var quiet = Make(Vector3.Zero);
        var child = Make(Vector3.Zero);
        child.SetParent(busy, false);
        var seen = child.Version;
        // The child keeps its world placement but its parent now has a lower version. If the
        // child's version followed the parent's, it could fall, and a watcher comparing numbers
        // would miss the change.
        child.SetParent(quiet, true);
        Assert.True(child.Version > seen);
        seen = child.Version;
        // Leaving the parent altogether has to raise the version too.
        child.SetParent(null, true);
        Assert.True(child.Version > seen);
    }

    /// <summary>
    /// Targets lie on the four horizontal axes: +X is yaw 90 and -X is 270 rather than -90, so
    /// Euler angles are reported from 0 up to 360.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0)]
    [InlineData(5, 0, 0, 90)]
    [InlineData(0, 0, -5, 180)]
    [InlineData(-5, 0, 0, 270)]
    public void Look_at_points_forward_at_the_target(float x, float y, float z, float expectedYaw)
    {
        var t = Make(Vector3.Zero);
        t.LookAt(new Vector3(x, y, z));
        Near(Vector3.Normalize(new Vector3(x, y, z)), t.Forward);
        Assert.Equal(expectedYaw, t.EulerAngles.Y, 2);
        // Turning towards a level target must not add any roll.
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Inverse_transform_point_undoes_transform_point_through_a_hierarchy()
    {
        // Rotation, scale and offset on the parent, and a rotation about all three axes on the
        // child, so an inverse that applied its steps in the wrong order would miss the point.
        var a = Make(new Vector3(1, 2, 3), 30, 2);
        var b = Make(Vector3.Zero);
        b.SetParent(a, false);
        b.LocalPosition = new Vector3(0, 1, 0);
        b.LocalRotation = MathX.Euler(10, 45, 5);
        var p = new Vector3(0.3f, -2f, 7f);
        Near(p, b.InverseTransformPoint(b.TransformPoint(p)));
        Near(p, b.InverseTransformDirection(b.TransformDirection(p)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    /// <summary>Angle between two rotations in degrees, in doubles: float acos cannot see hundredths of a degree.</summary>
    static double AngleBetween(Quaternion a, Quaternion b)
    {
        double ax = a.X, ay = a.Y, az = a.Z, aw = a.W, bx = b.X, by = b.Y, bz = b.Z, bw = b.W;
        // a times the conjugate of b: its vector part is sin(angle / 2), its scalar part cos(angle / 2).
        var w = aw * bw + ax * bx + ay * by + az * bz;
        var x = ax * bw - aw * bx - ay * bz + az * by;
        var y = ay * bw - aw * by - az * bx + ax * bz;
        var z = az * bw - aw * bz - ax * by + ay * bx;
        // The absolute value is needed because q and -q are the same rotation; without it such a
        // pair would read as 360 degrees apart instead of 0. The result lies from 0 to 180.
        return 2.0 * Math.Atan2(Math.Sqrt(x * x + y * y + z * z), Math.Abs(w)) * 180.0 / Math.PI;
    }

    /// <summary>
    /// At a pitch of 90 degrees yaw and roll turn about the same axis and only their combination is
    /// known. At 89.3 they can still be told apart, so the roll of 45 must not be moved into the
    /// yaw.
    /// </summary>
    [Fact]
    public void Euler_angles_near_the_pole_keep_their_roll()
    {
        var t = new SceneObject().Transform;
        t.LocalEulerAngles = new Vector3(89.3f, 0f, 45f);
        // The same angles by three routes: the bare maths, the local angles and the world angles,
        // which agree because the object has no parent.
        foreach (var e in new[] { MathX.ToEuler(MathX.Euler(89.3f, 0f, 45f)), t.LocalEulerAngles, t.EulerAngles })
        {
            Assert.Equal(89.3f, e.X, 2);
            Assert.Equal(0f, e.Y, 2);
            Assert.Equal(45f, e.Z, 2);
        }
    }

    [Fact]
    public void Euler_angles_convert_back_within_a_hundredth_of_a_degree_up_to_the_pole()
    {
        // A fixed seed gives the same angles on each run, so a failure can be repeated.
        var rng = new Random(5);
        double worst = 0;
        string at = "";
        void Check(float x, float y, float z)
        {
            var q = MathX.Euler(x, y, z);
            // Compares rotations, not angles, since different angle triples can stand for one
            // rotation, above all at the poles.
            var back = MathX.Euler(MathX.ToEuler(q));
            var angle = AngleBetween(q, back);
            if (angle > worst) { worst = angle; at = $"({x}, {y}, {z}) -> {MathX.ToEuler(q)}"; }
        }
        // Pitches closing in on both poles, then the poles themselves, then anywhere.
        for (float p = 80f; p <= 89.99f; p += 0.01f)
        {
            var y = (float)rng.NextDouble() * 360f;
            var z = (float)rng.NextDouble() * 360f;
            Check(p, y, z);
            Check(-p, y, z);
        }
        foreach (var pole in new[] { 90f, -90f, 89.99f, -89.99f })
            for (int i = 0; i < 200; i++)
                Check(pole, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f);
        // Pitch runs from -90 to 90, yaw and roll from -360 to 360, so negative angles and more
        // than a half turn are covered.
        for (int i = 0; i < 2000; i++)
            Check((float)rng.NextDouble() * 180f - 90f, (float)rng.NextDouble() * 720f - 360f, (float)rng.NextDouble() * 720f - 360f);
        Assert.True(worst < 0.01, $"worst {worst:0.####}° at {at}");
    }

    [Fact]
    public void Path_siblings_and_cycles()
    {
        var root = new SceneObject("Root").Transform;
        var a = new SceneObject("A").Transform; a.SetParent(root);
        var b = new SceneObject("B").Transform; b.SetParent(root);
        var c = new SceneObject("C").Transform; c.SetParent(a);
        Assert.Equal("Root/A/C", c.GetPath());
        a.SetAsLastSibling();
        // A was added first, so B before A shows that the move worked.
        Assert.Equal(new[] { "B", "A" }, root.Children.Select(t => t.Name));
        Assert.Same(c, root.Find("A/C"));
        // C lies below A, which lies below the root, so this would make the root its own ancestor
        // and walks up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
    }

    /// <summary>
    /// Angles are measured about +Y. Forward (+Z) to right (+X) is 90, forward to left is -90, and
    /// right to back (-Z) is 90 again.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]
    [InlineData(0, 0, 1, -1, 0, 0, -90)]
    [InlineData(1, 0, 0, 0, 0, -1, 90)]
    public void Signed_angle_is_positive_turning_forward_to_right(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, MathX.SignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.UnitY), 3);
    }
}

public class TransformGuardTests
{
    [Fact]
    public void An_unset_rotation_means_no_rotation()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        // A default quaternion has all four parts zero, which is not a rotation, and normalising
        // it would divide by zero. The setter must store identity instead.
        t.Rotation = default;
        Assert.Equal(System.Numerics.Quaternion.Identity, t.LocalRotation);
        Assert.False(float.IsNaN(t.Forward.X));
    }
}
