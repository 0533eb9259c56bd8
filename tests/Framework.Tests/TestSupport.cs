using Engine.Hosting;

namespace Framework.Tests;

static class Support
{
    /// <summary>Log lines of the given level written since the host started.</summary>
    public static List<string> Lines(this HeadlessHost host, LogType type) =>
        host.Log.Where(l => l.type == type).Select(l => l.message).ToList();

    /// <summary>Bytes allocated on this thread while <paramref name="frames"/> frames run after a warm-up.</summary>
    public static long AllocatedOver(HeadlessHost host, int frames, Action? perFrame = null)
    {
        host.RenderEachFrame = false;
        for (int i = 0; i < 120; i++) { perFrame?.Invoke(); host.Step(); }
        return TestSupport.AllocationProbe.MinOver(() =>
        {
            for (int i = 0; i < frames; i++) { perFrame?.Invoke(); host.Step(); }
        });
    }
}

