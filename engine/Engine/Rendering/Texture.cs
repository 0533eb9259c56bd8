namespace Engine.Rendering;

/// <summary>
/// A picture a material lays over its colour, repeated across the mesh's texture coordinates (so an offset slides
/// it and a scale tiles it). Pixels are rows from the top, 4 bytes each (R, G, B, A); bump <see cref="Version"/>
/// (<see cref="MarkChanged"/>) after editing them so renderers upload it again.
/// </summary>
public class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture \"{name}\" needs a size between 1x1 and 8192x8192, not {width}x{height}.");
        Name = name; Width = width; Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture \"{name}\": {Pixels.Length} bytes do not make {width}x{height} pixels.", nameof(pixels));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows from the top, 4 bytes per pixel (R, G, B, A), straight alpha.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    /// <summary>The colour at a pixel (x right, y down), for tests and alpha hit checks.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
