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
            Near(new Vector3(0.5f), child.LocalScale);
        }
        else
        {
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
        Near(new Vector3(0, 0, 1), child.Position);
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        Near(new Vector3(6, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
    }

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
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Inverse_transform_point_undoes_transform_point_through_a_hierarchy()
    {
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

    [Fact]
    public void Path_siblings_and_cycles()
    {
        var root = new SceneObject("Root").Transform;
        var a = new SceneObject("A").Transform; a.SetParent(root);
        var b = new SceneObject("B").Transform; b.SetParent(root);
        var c = new SceneObject("C").Transform; c.SetParent(a);
        Assert.Equal("Root/A/C", c.GetPath());
        a.SetAsLastSibling();
        Assert.Equal(new[] { "B", "A" }, root.Children.Select(t => t.Name));
        Assert.Same(c, root.Find("A/C"));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
    }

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
        t.Rotation = default;
        Assert.Equal(System.Numerics.Quaternion.Identity, t.LocalRotation);
        Assert.False(float.IsNaN(t.Forward.X));
    }
}
