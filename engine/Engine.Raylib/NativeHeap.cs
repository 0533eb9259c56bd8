using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The software GL driver takes its per-draw scratch memory from the top of the C heap; glibc's default
/// thresholds give it back and fetch it again every frame (hundreds of brk calls and fresh page faults). Raising
/// the trim and mmap thresholds keeps that memory, which steadies the frame time. Linux with glibc only.
/// </summary>
internal static partial class NativeHeap
{
    const int TrimThreshold = -1, MmapThreshold = -3;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    public static bool Applied { get; private set; }

    /// <summary>Call before the window opens.</summary>
    public static void KeepScratchMemory()
    {
        if (!OperatingSystem.IsLinux() || Applied) return;
        try
        {
            // Keep up to 256 MB of freed memory; blocks under 32 MB (the glibc maximum) come from the heap.
            Applied = MallOpt(TrimThreshold, 256 << 20) == 1 & MallOpt(MmapThreshold, 32 << 20) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Applied = false; // not glibc (musl, say): nothing to tune
        }
    }
}
