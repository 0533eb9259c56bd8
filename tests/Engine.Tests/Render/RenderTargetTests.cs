/*
 * Checks how the render target cache ties backend targets to render textures: when one is made,
 * reused, swapped with its pair or freed. The cache tests run a RenderTargetCache over the
 * in-memory FakeBackend, pass frame numbers by hand instead of running a loop, and compare the
 * sizes left in Live with what should still exist. The last test needs no cache and covers the
 * size check of RenderTexture itself.
 */
using Engine.Rendering;

namespace Engine.Tests.Render;

public class RenderTargetTests
{
    /// <summary>
    /// Handles count up from 1. Destroy looks the handle up in _made, so an unknown or already
    /// destroyed one fails the test. Live has one entry per undestroyed target, so two targets of
    /// equal size appear twice.
    /// </summary>
    sealed class FakeBackend : IRenderTargetBackend<int>
    {
        public readonly List<(int w, int h)> Live = new();
        readonly Dictionary<int, (int, int)> _made = new();
        int _next;
        public int Create(int width, int height, bool depth) { _made[++_next] = (width, height); Live.Add((width, height)); return _next; }
        public void Destroy(int handle) { Assert.True(Live.Remove(_made[handle]), "freed twice"); _made.Remove(handle); }
    }

    [Fact]
    public void A_resized_texture_frees_its_old_target_and_makes_one_of_the_new_size()
    {
        var backend = new FakeBackend();
        var cache = new RenderTargetCache<int>(backend);
        using var rt = new RenderTexture(320, 200);
        var first = cache.Get(rt, 1);
        Assert.Equal(first, cache.Get(rt, 2));
        // The first pass asks for 320x200 again; the next four go through 330, 340, 350 and 360,
        // so a target left behind would show as an extra size in Live.
        for (int i = 0; i < 5; i++) { rt.Resize(320 + i * 10, 200); cache.Get(rt, 3 + i); }
        Assert.Equal(new[] { (360, 200) }, backend.Live);
        rt.Resize(360, 200); // same size: nothing to do
        cache.Get(rt, 9);
        Assert.Single(backend.Live);
    }

    [Fact]
    public void Released_and_dropped_textures_are_freed_by_the_sweep()
    {
        var backend = new FakeBackend();
        var cache = new RenderTargetCache<int>(backend);
        var released = new RenderTexture(64, 64);
        var dropped = new RenderTexture(32, 32);
        var kept = new RenderTexture(16, 16);
        cache.Get(released, 1); cache.Get(dropped, 1); cache.Get(kept, 1);
        released.Release();
        // Release makes an entry due at the next sweep whatever its age; the other two were used
        // one frame ago and stay.
        cache.Sweep(2);
        Assert.Equal(2, cache.Count);
        // Age counts from the last Get: kept is refreshed in the sweep's own frame, while dropped
        // was last asked for in frame 1, StaleFrames + 4 frames earlier.
        cache.Get(kept, RenderTargetCache<int>.StaleFrames + 5);
        cache.Sweep(RenderTargetCache<int>.StaleFrames + 5);
        Assert.Equal(new[] { (16, 16) }, backend.Live);
        cache.Get(released, 400); // drawn into again: made again
        Assert.Equal(2, backend.Live.Count);
        cache.Clear();
        Assert.Empty(backend.Live);
    }

    [Fact]
    public void Paired_targets_are_drawn_in_turn_and_show_the_one_finished_a_frame_before()
    {
        var backend = new FakeBackend();
        var cache = new RenderTargetCache<int>(backend, pairs: true);
        using var rt = new RenderTexture(64, 32);
        Assert.False(cache.TryPeek(rt, 1, out _));
        var a = cache.Get(rt, 1);
        Assert.True(cache.TryPeek(rt, 1, out var shown));
        Assert.Equal(a, shown); // nothing earlier to show yet
        Assert.Equal(a, cache.Get(rt, 1)); // a second camera in the same frame draws into the same one
        var b = cache.Get(rt, 2);
        Assert.NotEqual(a, b);
        cache.TryPeek(rt, 2, out shown);
        Assert.Equal(a, shown);
        Assert.Equal(a, cache.Get(rt, 3));
        cache.TryPeek(rt, 3, out shown);
        Assert.Equal(b, shown);
        cache.TryPeek(rt, 5, out shown); // not drawn since: the last one drawn
        Assert.Equal(a, shown);
        Assert.Equal(2, backend.Live.Count);
        rt.Resize(80, 32);
        Assert.False(cache.TryPeek(rt, 6, out _));
        // The second target of a pair is made only when a later frame draws, so one 80x32 is live
        // here, not two.
        cache.Get(rt, 6);
        Assert.Equal(new[] { (80, 32) }, backend.Live); // both old ones freed
        rt.Release();
        cache.Sweep(7);
        Assert.Empty(backend.Live);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(9000, 10)]
    public void A_render_texture_refuses_a_size_it_cannot_have(int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(w, h));
        using var rt = new RenderTexture(8, 8);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Resize(w, h));
        // With 10 by -1 the width alone would pass, so a width still at 8 shows that both sides
        // are checked before either is stored.
        Assert.Equal(8, rt.Width);
    }
}
