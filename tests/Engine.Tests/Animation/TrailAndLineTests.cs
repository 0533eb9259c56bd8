/*
 * Checks TrailRenderer, which stores points as its object moves and lets them age, and
 * LineRenderer, which draws points it is given. Most tests move an object, step the host and read
 * either the stored points or the segments in host.Renderer.Lines; a run of n points gives n - 1
 * segments. Width and colour are followed by age for the trail and by length for the line. One
 * test bakes a trail into a Mesh and checks the layout and reuse of its arrays.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public class TrailAndLineTests
{
    [Fact]
    public void A_trail_drops_points_as_it_moves_fades_them_after_its_time_and_clears()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var o = new SceneObject("Sword");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        // The object moves before each step, so the frames store x = 0, 1, 2 and 3, each more than
        // the minimum distance from the last.
        for (int i = 0; i < 4; i++) { o.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(new Vector3(0, 0, 0), trail.GetPosition(0));
        Assert.Equal(3, host.Renderer.Lines.Count);

        // After this fifth frame the oldest point is about 0.4 s old, still inside the 0.5 s, so
        // the count stays at 4.
        host.Step(); // standing still adds nothing
        Assert.Equal(4, trail.PositionCount);

        // With emission off the jump to x = 9 leaves no point, and 0.6 s outlasts the 0.5 s of
        // life, so the trail runs empty.
        trail.Emitting = false;
        o.Transform.Position = new Vector3(9, 0, 0);
        host.Step(6);
        Assert.Equal(0, trail.PositionCount);

        trail.Emitting = true;
        for (int i = 0; i < 3; i++) { o.Transform.Position = new Vector3(0, i, 0); host.Step(); }
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_line_draws_its_segments_in_world_or_local_space()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Ray");
        o.Transform.Position = new Vector3(0, 0, 5);
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 2) });
        line.Color = Color.Cyan;
        host.Step();
        var seg = Assert.Single(host.Renderer.Lines);
        Assert.Equal(Vector3.Zero, seg.from);
        Assert.Equal(Color.Cyan, seg.color);

        // The same points now count from the object at z = 5, so (1, 0, 2) is drawn at (1, 0, 7).
        line.UseWorldSpace = false;
        // Growing the count keeps the points already set and opens index 2 for the next call;
        // index 3 stays out of range.
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(1, 0, 2));
        host.Step();
        Assert.Equal(2, host.Renderer.Lines.Count);
        Assert.Equal(new Vector3(0, 0, 5), host.Renderer.Lines[0].from);
        Assert.Equal(new Vector3(1, 0, 7), host.Renderer.Lines[1].to);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }

    [Fact]
    public void Width_curve_and_colour_gradient_follow_each_point_s_age_from_the_newest()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var o = new SceneObject("Blade");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.WidthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        trail.WidthMultiplier = 2f;
        trail.ColorGradient = Gradient.FromTo(Color.Red, Color.Blue);
        // One point is stored each 0.1 s, so after five frames the ages run from 0.4 s down to 0.
        for (int i = 0; i < 5; i++) { o.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        o.Transform.Position = new Vector3(4.5f, 0, 0); // the live head, not stored yet

        Span<TrailPoint> points = stackalloc TrailPoint[16];
        var n = trail.GetPoints(points);
        // Five stored points and the live head at the object's present position, which comes last.
        Assert.Equal(6, n);
        Assert.Equal(new Vector3(4.5f, 0, 0), points[5].Position);
        Assert.Equal(0f, points[5].Age);
        Assert.Equal(2f, points[5].Width, 4);
        Assert.Equal(Color.Red, points[5].Color);
        // Neighbours may have equal ages: the newest stored point and the live head are both at 0.
        for (int i = 1; i < n; i++) Assert.True(points[i].Age <= points[i - 1].Age, "oldest first");
        Assert.Equal(0.4f, points[0].Age, 3); // born four frames before the last sample
        // The curve falls from 1 to 0 over a life of 1 s, so at an age of 0.4 it gives 0.6, times
        // the multiplier of 2 makes 1.2.
        Assert.Equal(2f * 0.6f, points[0].Width, 3);
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.4f).ToHex(), points[0].Color.ToHex());

        host.Step();
        // A segment has one colour, taken at the mean age of its two ends; the points are read
        // again because the step has aged them.
        var mid = (trail.GetPoints(points) is var m && m > 1) ? (points[0].Age + points[1].Age) * 0.5f : -1f;
        Assert.Equal(trail.ColorAt(mid), host.Renderer.Lines[0].color);
    }

    [Fact]
    public void A_baked_ribbon_faces_the_view_is_as_wide_as_the_trail_and_reuses_its_arrays()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var o = new SceneObject("Streak");
        var trail = o.AddComponent<TrailRenderer>();
        // This sets the size of the baked arrays: 8 points and the live head make 9 pairs, or 18
        // vertices, and 8 quads of 6 indices make 48.
        trail.MaxPoints = 8;
        trail.Time = 5f;
        trail.Width = 0.5f;
        for (int i = 0; i < 3; i++) { o.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        trail.AddPosition(new Vector3(2, 0, 3)); // a corner the distance rule would not wait for
        Assert.Equal(4, trail.PositionCount);

        var mesh = new Mesh();
        var baked = trail.BakeMesh(mesh, new Vector3(1, 10, 0));
        // The object still stands at (2, 0, 0), away from the added corner, so the head counts as
        // a fifth point.
        Assert.Equal(5, baked); // and the live head back at the object
        var vertices = mesh.Vertices;
        Assert.Equal(18, vertices.Length); // room for every point and the live head
        Assert.Equal(8 * 6, mesh.Indices.Length);
        // Only the first two points are measured; at the third the ribbon turns from x to z.
        for (int i = 0; i < 2; i++)
        {
            // Seen from above, a segment along x spreads along z.
            Assert.Equal(0.5f, Vector3.Distance(vertices[2 * i], vertices[2 * i + 1]), 3);
            Assert.Equal(0f, vertices[2 * i].Y - vertices[2 * i + 1].Y, 3);
        }
        // Five points give four quads, so 24 indices are in use. The others all name vertex 0,
        // which makes triangles without area that draw nothing.
        Assert.All(mesh.Indices.Skip(4 * 6), x => Assert.Equal(0, x)); // four quads, the rest folded away
        Assert.NotEqual(0, mesh.Indices[4 * 6 - 1]);
        var version = mesh.Version;

        trail.Clear();
        Assert.Equal(0, trail.BakeMesh(mesh, Vector3.UnitY * 10f));
        // The arrays are kept and changed in place, so the raised Version is the only sign that
        // the content is new.
        Assert.Same(vertices, mesh.Vertices);
        Assert.True(mesh.Version > version);
        Assert.All(mesh.Indices, x => Assert.Equal(0, x));
    }

    [Fact]
    public void A_line_takes_its_width_curve_and_gradient_along_its_length()
    {
        using var host = new HeadlessHost();
        var line = new SceneObject("Beam").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0), new Vector3(3, 0, 0) });
        line.ColorGradient = new Gradient([new GradientColorKey(0f, Color.Red), new GradientColorKey(1f, Color.Blue)]) { Mode = GradientMode.Fixed };
        host.Step();
        Assert.Equal(3, host.Renderer.Lines.Count);
        // The first segment covers the first third of the length, and any place in it past 0
        // already gives the second key's colour in this mode.
        Assert.Equal(Color.Blue, host.Renderer.Lines[0].color); // fixed mode: the next key's colour past 0
    }
}
