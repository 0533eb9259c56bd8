/*
 * Holds a colour as four floats that are stored as given; the constructor and the multiply
 * operators do not clamp, so products may leave [0, 1]. Clamping to that range happens on
 * conversion to bytes, which the hex output goes through. Hex parsing takes the reverse path,
 * packing the digits into one integer and dividing each byte by 255.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Linear RGBA colour with components in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0),
        Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 0.92f, 0.016f),
        Gray = new(0.5f, 0.5f, 0.5f), Cyan = new(0, 1, 1), Magenta = new(1, 0, 1);

    public readonly byte R8 => ToByte(R);
    public readonly byte G8 => ToByte(G);
    public readonly byte B8 => ToByte(B);
    public readonly byte A8 => ToByte(A);
    /// <summary>
    /// Clamps before scaling, so 1.5 gives 255 instead of overflowing the byte; 0.5 becomes 127.5
    /// and rounds to 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);
    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Limits t so the result stays between a and b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Hex text RRGGBBAA (upper case), e.g. FF0000FF for opaque red.</summary>
    public readonly string ToHex() => $"{R8:X2}{G8:X2}{B8:X2}{A8:X2}";

    /// <summary>Parses RRGGBB or RRGGBBAA, with or without a leading '#'.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length != 6 && text.Length != 8) return false;
        if (!uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and gain an opaque one: FF0000
        // becomes FF0000FF.
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour (RRGGBB or RRGGBBAA).");

    public static Color FromHsv(float h, float s, float v)
    {
        // Hue is in turns and wraps, negatives included: -0.25 becomes 0.75, then 4.5, which is
        // sector 4 with f = 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h; float f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch { 0 => new(v, t, p), 1 => new(q, v, p), 2 => new(p, v, t), 3 => new(p, q, v), 4 => new(t, p, v), _ => new(v, p, q) };
    }

    /// <summary>
    /// Compares exact floats, so two colours with the same hex text can still differ.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() => ToHex();
}
