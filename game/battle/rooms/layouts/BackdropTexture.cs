using Engine.Rendering;

namespace Game.Scripts.Rooms.Layouts;

/// <summary>
/// The picture of a room's backdrop, made from its pattern and colours: seamless, so it repeats over the plane
/// without a visible edge. The same look is made once and shared by every room that asks for it.
/// </summary>
public static class BackdropTexture
{
    public const int Size = 128;
    static readonly Dictionary<(BackdropPattern, Color, Color), Texture> Made = new();

    public static Texture Get(BackdropLayout backdrop)
    {
        var key = (backdrop.pattern, backdrop.color, backdrop.patternColor);
        lock (Made)
        {
            if (!Made.TryGetValue(key, out var texture)) Made[key] = texture = Build(backdrop);
            return texture;
        }
    }

    static Texture Build(BackdropLayout backdrop)
    {
        var texture = new Texture("Backdrop " + backdrop.pattern, Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                var n = Fbm(u, v);
                float t;
                if (backdrop.pattern == BackdropPattern.Embers)
                {
                    // Thin glowing seams where the noise crosses its middle, and a few loose sparks.
                    var seam = 1f - MathF.Abs(2f * n - 1f);
                    t = MathF.Pow(seam, 7f) + (Hash(x, y, 7) > 0.994f ? 0.8f : 0f);
                }
                else t = Smooth(0.38f, 0.78f, n);
                texture.SetPixel(x, y, Color.Lerp(backdrop.color, backdrop.patternColor, MathF.Min(1f, t)));
            }
        return texture;
    }

    /// <summary>Four octaves of value noise whose lattices wrap at the picture's edge, in 0..1.</summary>
    static float Fbm(float u, float v)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (int octave = 0, period = 4; octave < 4; octave++, period *= 2)
        {
            sum += weight * ValueNoise(u * period, v * period, period, octave);
            total += weight;
            weight *= 0.5f;
        }
        return sum / total;
    }

    static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int xa = x0 % period, xb = (x0 + 1) % period, ya = y0 % period, yb = (y0 + 1) % period;
        var top = Lerp(Hash(xa, ya, seed), Hash(xb, ya, seed), fx);
        var bottom = Lerp(Hash(xa, yb, seed), Hash(xb, yb, seed), fx);
        return Lerp(top, bottom, fy);
    }

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
