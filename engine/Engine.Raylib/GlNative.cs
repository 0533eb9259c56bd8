using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The few GL calls rlgl does not wrap (a depth-only clear, polygon offset and depth compare for the shadow map), taken from the
/// system's GL library. Without it the calls fall back: a full clear, no offset.
/// </summary>
internal static unsafe class GlNative
{
    public const uint DepthBufferBit = 0x100, ColorBufferBit = 0x4000;
    const uint PolygonOffsetFill = 0x8037;
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<float, float, void> _polygonOffset;
    static delegate* unmanaged<uint, void> _enable, _disable;
    static delegate* unmanaged<void> _flush;
    static delegate* unmanaged<uint, byte*> _getString;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, uint, int, void> _texParameteri;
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
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var b)) _bindTexture = (delegate* unmanaged<uint, uint, void>)b;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tp)) _texParameteri = (delegate* unmanaged<uint, uint, int, void>)tp;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) _flush = (delegate* unmanaged<void>)f;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) _getString = (delegate* unmanaged<uint, byte*>)gs;
            if (_clear != null) return;
        }
    }

    /// <summary>Clears only the depth buffer (the current viewport's scissor applies).</summary>
    public static void ClearDepth()
    {
        if (_clear != null) _clear(DepthBufferBit);
        else Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Makes a depth texture compare on lookup and filter the results: one lookup through a shadow sampler then
    /// gives a 2×2 filtered shadow. False when the calls are missing (the texture stays as it was).
    /// </summary>
    public static bool MakeShadowCompare(uint texture)
    {
        if (_bindTexture == null || _texParameteri == null) return false;
        const uint Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, CompareMode = 0x884C, CompareFunc = 0x884D;
        const int Linear = 0x2601, CompareRefToTexture = 0x884E, Lequal = 0x0203;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, MinFilter, Linear);
        _texParameteri(Texture2D, MagFilter, Linear);
        _texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, Lequal);
        _bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>The driver's name for the renderer of the current context ("" when it cannot be asked).</summary>
    public static string RendererName()
    {
        const uint Renderer = 0x1F01;
        if (_getString == null) return "";
        var p = _getString(Renderer);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>Hands the commands so far to the driver to draw while we go on issuing more.</summary>
    public static void Flush()
    {
        if (_flush != null) _flush();
    }

    public static void PolygonOffset(bool on, float factor = 1.5f, float units = 4f)
    {
        if (_polygonOffset == null || _enable == null || _disable == null) return;
        if (on) { _enable(PolygonOffsetFill); _polygonOffset(factor, units); }
        else _disable(PolygonOffsetFill);
    }
}
