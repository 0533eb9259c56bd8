/*
 * Builds one busy canvas and checks that a settled frame, meaning a host step plus a draw list
 * build, allocates no managed memory and triggers no layout rebuild. The test warms the UI up,
 * records the layout rebuild count and the thread's allocation counter, runs 600 more frames, and
 * compares. Two sources of per-frame work keep those frames from being idle: a Spinner that
 * changes a radial image, and a mouse parked over the list.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiAllocationTests
{
    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Null between AddComponent and the assignment that follows it in BuildDemoCanvas, hence
        /// the check in OnUpdate.
        /// </summary>
        public Image? Fill;
        /// <summary>
        /// Runs from 0 to 59/60 and wraps, so the image differs from one frame to the next; frame
        /// 90 gives 30 / 60 = 0.5.
        /// </summary>
        protected internal override void OnUpdate() { if (Fill != null) Fill.FillAmount = (Time.FrameCount % 60) / 60f; }
    }

    /// <summary>The demo's kind of canvas: panel with layout, title, button, toggle, slider, rich text, a 30-row list, a radial timer.</summary>
    static void BuildDemoCanvas()
    {
        var canvas = UiFactory.Canvas("Demo");
        var root = canvas.RectTransform;
        var panel = UiFactory.Panel("Panel", root);
        panel.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(660, 1000));
        panel.Owner.AddComponent<Shadow>();
        var v = panel.Owner.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(30); v.Spacing = 16;
        v.ChildControlWidth = v.ChildControlHeight = true; v.ChildForceExpandHeight = false;
        var title = UiFactory.Label("Title", panel.Transform, "Roomfall <color=#9CCBFFFF>UI</color>", 46);
        title.Owner.AddComponent<Outline>();
        UiFactory.Button("Button", panel.Transform, "Click me");
        UiFactory.Toggle("Toggle", panel.Transform, "Sound", true);
        UiFactory.Slider("Slider", panel.Transform, 0, 100, 70, true);
        UiFactory.Label("Rich", panel.Transform, "Earn <b>250</b> <sprite name=\"Gold\"> and 3 <sprite name=\"Gem\"> with wrapping words here", 26);
        var scroll = UiFactory.ScrollView("List", panel.Transform, out var content);
        scroll.Owner.AddComponent<LayoutElement>().PreferredHeight = 400;
        for (int i = 0; i < 30; i++)
        {
            var row = UiObject.Create($"Row {i}", content);
            row.AddComponent<Image>().Color = new Engine.Rendering.Color(1, 1, 1, 0.05f);
            row.AddComponent<LayoutElement>().PreferredHeight = 56;
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.ChildControlWidth = h.ChildControlHeight = true; h.ChildForceExpandWidth = false;
            // The modulo wraps round the icon names, so the row count may exceed the number of
            // icons.
            UiFactory.Image("Icon", row.Rect, SpriteAtlas.Default.Get(BuiltinIcons.IconNames[i % BuiltinIcons.IconNames.Length]));
            UiFactory.Label("Name", row.Rect, $"Row {i + 1}", 24);
        }
        var timer = UiFactory.Image("Timer", root, SpriteAtlas.Default.Get("Circle"));
        timer.Type = ImageType.Filled; timer.FillMethod = FillMethod.Radial360;
        timer.Owner.AddComponent<Spinner>().Fill = timer;
        UiFactory.Joystick("Stick", root);
    }

    [Fact]
    public void Layout_events_and_draw_list_allocate_nothing_per_frame_in_steady_state()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        BuildDemoCanvas();
        // One list serves all frames; a new one per frame would itself count as an allocation.
        var list = new UiDrawList();
        host.Input.MoveMouse(new Vector2(200, 300)); // over the list: hit tests run every frame
        // Warm-up: one-time costs such as JIT compilation and first buffer growth must fall before
        // the measurement starts.
        for (int i = 0; i < 120; i++) { host.Step(); list.Build(UiSystem.Current); }
        // An empty canvas would also allocate nothing, so this proves there was real work. The
        // interpolated message allocates, which is harmless here because the counter is read
        // later.
        Assert.True(list.Count > 100, $"the canvas should draw plenty, drew {list.Count}");
        var rebuilds = UiSystem.Current.LayoutRebuildCount;

        // The counter covers the current thread, so tests running in parallel on other threads do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { host.Step(); list.Build(UiSystem.Current); }
        // Taken before the asserts, whose own allocations would otherwise be included.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The spinning fill must redraw without dirtying the layout.
        Assert.Equal(rebuilds, UiSystem.Current.LayoutRebuildCount);
    }
}
