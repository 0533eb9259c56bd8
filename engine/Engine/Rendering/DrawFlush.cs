namespace Engine.Rendering;

/// <summary>How a renderer hands recorded draws to the GL driver before the frame ends.</summary>
public enum FlushMode
{
    /// <summary>By amount of work on a software renderer, never on a hardware one.</summary>
    Auto,
    Never,
    EachDraw,
    /// <summary>After a set number of triangles (<see cref="DrawFlush.Triangles"/>).</summary>
    ByWork,
}

/// <summary>
/// When to flush: a software renderer (llvmpipe) shades only flushed work, so a flush now and then lets its
/// threads shade while the next draws are recorded; but each flush also ends its binned scene, which costs, so a
/// flush per draw loses on small frames. A hardware driver queues work by itself and a flush is only a cost there.
/// </summary>
public struct DrawFlush
{
    /// <summary>
    /// The triangles recorded between two flushes by default: a fight of 30 enemies at Medium (about 26,000), where
    /// flushes were measured to cost more than they give, is not flushed; one of 60 (about 50,000) is flushed once a
    /// frame, one of 100 (about 80,000) twice.
    /// </summary>
    public const int DefaultTriangles = 30_000;

    int _pending;

    /// <summary>Triangles recorded between flushes; 0 never flushes, 1 flushes after every draw.</summary>
    public int Triangles { get; }

    public DrawFlush(int triangles) => Triangles = Math.Max(0, triangles);

    /// <summary>The policy for a mode on the named GL renderer; <paramref name="triangles"/> sets <see cref="FlushMode.ByWork"/>'s amount.</summary>
    public static DrawFlush For(FlushMode mode, string renderer, int triangles = DefaultTriangles) => mode switch
    {
        FlushMode.Never => new DrawFlush(0),
        FlushMode.EachDraw => new DrawFlush(1),
        FlushMode.ByWork => new DrawFlush(triangles),
        _ => new DrawFlush(IsSoftware(renderer) ? triangles : 0),
    };

    /// <summary>Whether the GL renderer's name is one of the software rasterisers that shade only flushed work.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    /// <summary>Counts a draw just recorded; true when the work since the last flush should go to the driver now.</summary>
    public bool Drew(int triangles)
    {
        if (Triangles == 0) return false;
        _pending += Math.Max(1, triangles);
        if (_pending < Triangles) return false;
        _pending = 0;
        return true;
    }

    /// <summary>The driver took everything so far by itself (a frame or target ended): start counting afresh.</summary>
    public void Flushed() => _pending = 0;

    /// <summary>What the policy does, for the bench's table: "off", "each" or the triangles between flushes.</summary>
    public readonly string Describe() => Triangles switch
    {
        0 => "off",
        1 => "each",
        _ => Triangles.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
