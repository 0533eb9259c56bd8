/*
 * Checks how DrawFlush picks its threshold from the mode and the renderer's name, and when it then
 * asks for a flush. For chooses the number of triangles, where 0 stands for never, and Drew adds
 * up draws against it and answers true once it is reached.
 */
using Engine.Rendering;

namespace Engine.Tests.Render;

public class DrawFlushTests
{
    [Theory]
    [InlineData(FlushMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", 5000)]
    [InlineData(FlushMode.Auto, "softpipe", 5000)]
    [InlineData(FlushMode.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 0)]
    [InlineData(FlushMode.Auto, "", 0)]
    [InlineData(FlushMode.Never, "llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData(FlushMode.EachDraw, "AMD Radeon RX 6600", 1)]
    [InlineData(FlushMode.ByWork, "AMD Radeon RX 6600", 5000)]
    public void Only_a_software_renderer_flushes_unless_told(FlushMode mode, string renderer, int triangles) =>
        Assert.Equal(triangles, DrawFlush.For(mode, renderer, 5000).Triangles);

    [Fact]
    public void Flushes_come_once_the_recorded_work_reaches_the_amount_and_counting_starts_afresh()
    {
        var f = new DrawFlush(1000);
        // With a limit of 1000 the sums run 400, 900, 1000 and flush, then 999, 1000 and flush,
        // then 5000 and flush. Reaching the limit exactly is enough.
        Assert.Equal([false, false, true, false, true, true], new[] { 400, 500, 100, 999, 1, 5000 }.Select(t => f.Drew(t)));
        // A target or frame that ended flushed it all: the work before does not count towards the next flush.
        f.Drew(900);
        f.Flushed();
        Assert.False(f.Drew(900));
        Assert.True(f.Drew(100));
    }

    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(1, new[] { true, true, true })]
    public void Never_and_each_draw_hold_for_draws_of_any_size_even_empty_ones(int triangles, bool[] flushes)
    {
        var f = new DrawFlush(triangles);
        // A limit of 1 flushes even after a draw of 0 triangles, which a plain comparison of the
        // sum would not.
        Assert.Equal(flushes, new[] { 0, 1, 100_000 }.Select(t => f.Drew(t)));
    }
}
