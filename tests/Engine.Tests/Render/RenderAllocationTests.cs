/*
 * Guards the rule that stepping and planning a settled frame allocates no managed memory on its
 * thread. It fills a scene with many kinds of render work, lets it warm up, and then measures the
 * bytes allocated over long runs of frames.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Render;

public class RenderAllocationTests
{
    sealed class Mover : Behaviour
    {
        /// <summary>
        /// Turning a third of the objects keeps their transforms changing, so the measured frames
        /// have real work to do.
        /// </summary>
        protected internal override void OnUpdate() => Transform.Rotation = MathX.Euler(0, Time.FrameCount * 3f, 0);
    }

    [Fact]
    public void Planning_a_busy_frame_allocates_nothing_in_steady_state()
    {
        using var host = new HeadlessHost();
        var before = QualitySettings.Level;
        QualitySettings.SetLevel(1);
        try
        {
            var main = new SceneObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
            main.Transform.Position = new Vector3(0, 10, -20);
            main.Transform.LookAt(Vector3.Zero);
            var second = new SceneObject("Second").AddComponent<Camera>();
            second.Depth = 1; second.ClearFlags = CameraClearFlags.DepthOnly; second.CullingMask = 1 << 8;
            new SceneObject("Sun").AddComponent<Light>();
            var glass = new Material(new Color(1, 1, 1, 0.4f)) { RenderMode = RenderMode.Transparent };
            // Twenty rows of thirty. The different divisors spread glass, motion, damage, outlines
            // and the second camera's layer over the objects in many mixtures.
            for (int i = 0; i < 600; i++)
            {
                var o = new SceneObject("R" + i);
                o.Transform.Position = new Vector3(i % 30 - 15, 0, i / 30 - 10);
                var r = o.AddComponent<MeshRenderer>();
                r.Kind = (PrimitiveKind)(i % 5);
                if (i % 7 == 0) r.Material = glass;
                if (i % 3 == 0) o.AddComponent<Mover>();
                if (i % 11 == 0) r.SetFloat(Material.DamageId, 0.5f);
                if (i % 50 == 0) o.AddComponent<Highlight>();
                if (i % 40 == 0) o.Layer = 8;
            }
            // Growth of buffers and other first-time costs belong in these frames, before the
            // measuring starts.
            host.Step(30);
            var frame = host.Renderer.Frame;
            Assert.True(frame.HasShadow);
            // Makes sure the scene is busy; an empty frame would pass the check below for nothing.
            Assert.True(frame.GetView(0).InstanceCount > 300);

            long best = long.MaxValue;
            for (int w = 0; w < 3 && best > 0; w++)
            {
                var start = GC.GetAllocatedBytesForCurrentThread();
                host.Step(120);
                // The lowest of up to three runs counts, so a single stray allocation does not
                // fail the test, while one made on every frame shows up in all of them.
                best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - start);
            }
            Assert.Equal(0, best);
        }
        finally { QualitySettings.SetLevel(before); }
    }
}
