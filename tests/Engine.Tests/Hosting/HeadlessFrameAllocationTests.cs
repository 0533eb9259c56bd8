/*
 * Checks that after 60 warm-up frames, 600 more idle frames allocate no managed memory on the
 * calling thread.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class HeadlessFrameAllocationTests
{
    [Fact]
    public void An_idle_headless_frame_with_scripted_input_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
