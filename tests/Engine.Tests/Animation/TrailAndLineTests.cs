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
        for (int i = 0; i < 4; i++) { o.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(new Vector3(0, 0, 0), trail.GetPosition(0));
        Assert.Equal(3, host.Renderer.Lines.Count);

        host.Step(); // standing still adds nothing
        Assert.Equal(4, trail.PositionCount);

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

        line.UseWorldSpace = false;
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(1, 0, 2));
        host.Step();
        Assert.Equal(2, host.Renderer.Lines.Count);
        Assert.Equal(new Vector3(0, 0, 5), host.Renderer.Lines[0].from);
        Assert.Equal(new Vector3(1, 0, 7), host.Renderer.Lines[1].to);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }
}
