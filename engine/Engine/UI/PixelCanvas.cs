/*
 * Rasterises small anti-aliased shapes into a float RGBA buffer and copies the result into a
 * texture as bytes. Curves, strokes and rounded rectangles describe themselves as a signed
 * distance that FillByDistance turns into coverage, while polygons and stars gather coverage by
 * scanline. Both routes end in Blend, which lays the colour over what is already there, so the
 * order of calls is the stacking order. Drawing calls return the canvas for chaining, and CopyTo
 * comes last. Polygon fills share one scratch row, so one canvas must not be drawn on from two
 * threads at once.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A small anti-aliased rasteriser for drawing icons into RGBA pixels: circles, rings, polygons, strokes and
/// rounded rectangles, composed "over" in straight alpha. Coordinates are pixels, x right, y down.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Rows run top to bottom, four floats per pixel, so pixel (x, y) starts at (y * Width + x) *
    /// 4. A new array is zeroed, which makes a fresh canvas fully transparent.
    /// </summary>
    readonly float[] _px; // premultiplied RGBA
    /// <summary>
    /// Coverage of the single pixel row Polygon is working on; AddSpan adds to it and Polygon
    /// clears it before each row.
    /// </summary>
    readonly float[] _cov;

    public PixelCanvas(int width, int height)
    {
        Width = width; Height = height;
        _px = new float[width * height * 4];
        _cov = new float[width];
    }

    public int Width { get; }
    public int Height { get; }

    void Blend(int x, int y, Color c, float coverage)
    {
        // The unsigned casts turn negative coordinates into huge values, so one comparison per
        // axis rejects both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0) return;
        // Polygon sums coverage in floats and may land a hair above 1, hence the cap. White at
        // coverage 0.5 over an empty pixel stores 0.5 in all four channels, which CopyTo later
        // divides back to full white at half alpha.
        var a = Math.Clamp(c.A * MathF.Min(coverage, 1f), 0f, 1f);
        var i = (y * Width + x) * 4;
        var k = 1f - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    /// <summary>Fills pixels whose coverage a distance function gives (negative inside, in pixels).</summary>
    void FillByDistance(float x0, float y0, float x1, float y1, Color c, Func<float, float, float> distance)
    {
        // The box grows by a pixel on each side because the soft rim reaches half a pixel past the
        // shape, then is cut to the canvas.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - 1)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - 1));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1 + 1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1 + 1));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                var d = distance(x + 0.5f, y + 0.5f);
                // Distance is measured at the pixel centre: -0.5 or less gives full coverage, 0
                // gives half, 0.5 or more gives none.
                Blend(x, y, c, Math.Clamp(0.5f - d, 0f, 1f));
            }
    }

    /// <summary>
    /// Overwrites every pixel instead of blending, and multiplies by alpha itself because it
    /// bypasses Blend.
    /// </summary>
    public PixelCanvas Clear(Color c)
    {
        for (int i = 0; i < Width * Height; i++)
        {
            _px[i * 4] = c.R * c.A; _px[i * 4 + 1] = c.G * c.A; _px[i * 4 + 2] = c.B * c.A; _px[i * 4 + 3] = c.A;
        }
        return this;
    }

    public PixelCanvas Circle(float cx, float cy, float r, Color c)
    {
        FillByDistance(cx - r, cy - r, cx + r, cy + r, c, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r);
        return this;
    }

    public PixelCanvas Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        // Distance is approximated by scaling the normalised radius by the smaller radius. It is
        // exact for a circle; with radii 20 and 10, a point one pixel beyond the long end reads
        // 0.5, so the rim there is softer. Both radii divide, so they must be above zero.
        var r = MathF.Min(rx, ry);
        FillByDistance(cx - rx, cy - ry, cx + rx, cy + ry, c, (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * r;
        });
        return this;
    }

    public PixelCanvas Ring(float cx, float cy, float r, float thickness, Color c)
    {
        // The radius runs along the middle of the band: radius 10 with thickness 4 covers 8 to 12.
        var h = thickness * 0.5f;
        FillByDistance(cx - r - h, cy - r - h, cx + r + h, cy + r + h, c,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - h);
        return this;
    }

    /// <summary>A line with round ends.</summary>
    public PixelCanvas Line(Vector2 a, Vector2 b, float width, Color c)
    {
        var h = width * 0.5f;
        var ab = b - a;
        // The floor keeps the division below finite when both ends coincide; the line then becomes
        // a dot.
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        FillByDistance(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h, c, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Clamping to the segment makes points past an end measure to that end, which produces
            // the round caps.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - h;
        });
        return this;
    }

    public PixelCanvas Polyline(ReadOnlySpan<Vector2> points, float width, Color c, bool closed = false)
    {
        for (int i = 0; i + 1 < points.Length; i++) Line(points[i], points[i + 1], width, c);
        // Two points are not closed, since that would draw the same segment again.
        if (closed && points.Length > 2) Line(points[^1], points[0], width, c);
        return this;
    }

    /// <summary>An arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 = right, clockwise on screen).</summary>
    public PixelCanvas Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width, Color c)
    {
        // One segment per 8 degrees, at least 4: a 90 degree sweep gets 11.
        int n = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 8f));
        Span<Vector2> pts = stackalloc Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polyline(pts, width, c);
    }

    public PixelCanvas RoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        // Limiting the radius to half the shorter side keeps the inner half extents from going
        // negative.
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hx = w * 0.5f - radius, hy = h * 0.5f - radius;
        FillByDistance(x, y, x + w, y + h, c, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // The root measures outside the inner box and the Min term inside it. For a 20 by 20
            // rectangle with radius 4, the centre gives -6 - 4 = -10, its true depth.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        });
        return this;
    }

    public PixelCanvas RoundedRectOutline(float x, float y, float w, float h, float radius, float thickness, Color c)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hx = w * 0.5f - radius, hy = h * 0.5f - radius, t = thickness * 0.5f;
        FillByDistance(x, y, x + w, y + h, c, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            var d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            // Shifting by half the thickness keeps the stroke inside the rectangle: thickness 2
            // covers depths 0 to 2.
            return MathF.Abs(d + t) - t;
        });
        return this;
    }

    /// <summary>Fills a polygon (non-zero winding) with 4 sub-rows per pixel and exact horizontal coverage.</summary>
    public PixelCanvas Polygon(ReadOnlySpan<Vector2> pts, Color c)
    {
        if (pts.Length < 3) return this;
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        const int sub = 4;
        var xs = new List<(float x, int dir)>(pts.Length);
        for (int py = y0; py <= y1; py++)
        {
            Array.Clear(_cov);
            for (int s = 0; s < sub; s++)
            {
                var sy = py + (s + 0.5f) / sub;
                xs.Clear();
                for (int i = 0; i < pts.Length; i++)
                {
                    var a = pts[i]; var b = pts[(i + 1) % pts.Length];
                    // A horizontal edge crosses no sample row and would divide by zero below.
                    if (a.Y == b.Y) continue;
                    bool up = a.Y < b.Y;
                    var lo = up ? a : b; var hi = up ? b : a;
                    // The half-open range counts a vertex shared by two edges once, so the winding
                    // returns to zero at the end of the row.
                    if (sy < lo.Y || sy >= hi.Y) continue;
                    var x = lo.X + (sy - lo.Y) / (hi.Y - lo.Y) * (hi.X - lo.X);
                    xs.Add((x, up ? 1 : -1));
                }
                // The winding walk below needs crossings from left to right.
                xs.Sort(static (p, q) => p.x.CompareTo(q.x));
                int winding = 0; float start = 0;
                for (int i = 0; i < xs.Count; i++)
                {
                    var before = winding;
                    winding += xs[i].dir;
                    if (before == 0 && winding != 0) start = xs[i].x;
                    else if (before != 0 && winding == 0) AddSpan(start, xs[i].x, 1f / sub);
                }
            }
            // Blending waits until all sub-rows are summed, so each pixel is composited once.
            for (int x = x0; x <= x1; x++) Blend(x, py, c, _cov[x]);
        }
        return this;
    }

    void AddSpan(float xa, float xb, float weight)
    {
        xa = Math.Clamp(xa, 0, Width); xb = Math.Clamp(xb, 0, Width);
        if (xb <= xa) return;
        int pa = (int)xa, pb = Math.Min(Width - 1, (int)xb);
        for (int p = pa; p <= pb; p++)
        {
            // Overlap of the span with this pixel. A span from 2.25 to 4.5 at weight 0.25 adds
            // 0.1875, 0.25 and 0.125 to pixels 2, 3 and 4.
            var o = MathF.Min(xb, p + 1) - MathF.Max(xa, p);
            if (o > 0) _cov[p] += o * weight;
        }
    }

    /// <summary>A regular polygon or star (inner radius set) centred on a point, first vertex at <paramref name="startDeg"/>.</summary>
    public PixelCanvas Star(float cx, float cy, float outer, float inner, int points, float startDeg, Color c)
    {
        // An inner radius doubles the vertices, with odd ones on the inner circle: 5 points give
        // 10 vertices, 36 degrees apart. As y points down, a start of -90 puts the first one at
        // the top.
        var n = inner > 0 ? points * 2 : points;
        Span<Vector2> p = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var r = inner > 0 && (i & 1) == 1 ? inner : outer;
            var a = (startDeg + 360f * i / n) * MathF.PI / 180f;
            p[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(p, c);
    }

    /// <summary>Writes the pixels into a texture at a place (straight alpha bytes).</summary>
    public void CopyTo(UiTexture texture, int dx, int dy)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int tx = dx + x, ty = dy + y;
                // Pixels falling outside the texture are skipped; the rest replace its contents,
                // transparent ones included.
                if ((uint)tx >= (uint)texture.Width || (uint)ty >= (uint)texture.Height) continue;
                var i = (y * Width + x) * 4;
                var a = _px[i + 3];
                var o = (ty * texture.Width + tx) * 4;
                // Undoes the premultiplication; near-zero alpha writes black rather than dividing
                // by almost nothing.
                float inv = a > 1e-6f ? 1f / a : 0f;
                texture.Pixels[o] = ToByte(_px[i] * inv);
                texture.Pixels[o + 1] = ToByte(_px[i + 1] * inv);
                texture.Pixels[o + 2] = ToByte(_px[i + 2] * inv);
                texture.Pixels[o + 3] = ToByte(a);
            }
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>Alpha at a pixel, for tests.</summary>
    public float AlphaAt(int x, int y) => _px[(y * Width + x) * 4 + 3];
}
