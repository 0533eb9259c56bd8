using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The few GL 1.1 calls rlgl does not wrap (a depth-only clear, polygon offset for the shadow map), taken from the
/// system's GL library. Without it the calls fall back: a full clear, no offset.
/// </summary>
internal static unsafe class GlNative
{
    public const uint DepthBufferBit = 0x100, ColorBufferBit = 0x4000;
    const uint PolygonOffsetFill = 0x8037;
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<float, float, void> _polygonOffset;
    static delegate* unmanaged<uint, void> _enable, _disable;
    static bool _loaded;

    public static bool Available => _clear != null;

    public static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var c)) _clear = (delegate* unmanaged<uint, void>)c;
            if (NativeLibrary.TryGetExport(lib, "glPolygonOffset", out var p)) _polygonOffset = (delegate* unmanaged<float, float, void>)p;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e)) _enable = (delegate* unmanaged<uint, void>)e;
            if (NativeLibrary.TryGetExport(lib, "glDisable", out var d)) _disable = (delegate* unmanaged<uint, void>)d;
            if (_clear != null) return;
        }
    }

    /// <summary>Clears only the depth buffer (the current viewport's scissor applies).</summary>
    public static void ClearDepth()
    {
        if (_clear != null) _clear(DepthBufferBit);
        else Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    public static void PolygonOffset(bool on, float factor = 1.5f, float units = 4f)
    {
        if (_polygonOffset == null || _enable == null || _disable == null) return;
        if (on) { _enable(PolygonOffsetFill); _polygonOffset(factor, units); }
        else _disable(PolygonOffsetFill);
    }
}
