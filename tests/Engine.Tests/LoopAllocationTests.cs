/*
 * Steps a headless host 60 frames to warm up, then requires 600 more to allocate zero bytes on
 * this thread.
 */
using Engine.Hosting;

namespace Engine.Tests;

public class LoopAllocationTests
{
    [Fact]
    public void An_idle_frame_with_scripted_input_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.RenderEachFrame = false;
        host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
