using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Everything the canvases draw this frame, in screen pixels (top-left origin) and in order, with a clip rectangle
/// per piece. Hosts turn it into draw calls; tests read it headless. Buffers are reused, so building it each
/// frame allocates nothing once it has grown to the scene.
/// </summary>
public sealed class UiDrawList
{
    UiPrim[] _prims = new UiPrim[256];
    int[] _clipOf = new int[256];
    Rect[] _clips = new Rect[16];
    int[] _maskClip = new int[16];
    Vector4[] _depth = new Vector4[256];
    UiSegment[] _segments = new UiSegment[8];

    public int Count { get; private set; }
    public int ClipCount { get; private set; }
    public ReadOnlySpan<UiPrim> Prims => _prims.AsSpan(0, Count);
    public ref readonly UiPrim this[int index] => ref _prims[index];
    /// <summary>Index of the clip rectangle of a piece, -1 when unclipped.</summary>
    public int ClipOf(int index) => _clipOf[index];
    /// <summary>A clip rectangle in screen pixels: X, Y from the top-left, width, height.</summary>
    public Rect GetClip(int clip) => _clips[clip];

    /// <summary>Runs of pieces from one canvas: overlays, camera canvases and world canvases draw at different times.</summary>
    public ReadOnlySpan<UiSegment> Segments => _segments.AsSpan(0, SegmentCount);
    public int SegmentCount { get; private set; }
    /// <summary>Depth-buffer values (0 near, 1 far) of a world-canvas piece's corners P0..P3 (a glyph uses X).</summary>
    public Vector4 DepthOf(int index) => _depth[index];

    public void Clear() { Count = 0; ClipCount = 0; SegmentCount = 0; }

    /// <summary>Builds the list from the UI system's batches (layout must be current: the frame's UI phase does it).</summary>
    public void Build(UiSystem ui)
    {
        Clear();
        var batches = ui.Batches;
        for (int b = 0; b < batches.Count; b++) AddBatch(batches[b]);
    }

    void AddBatch(CanvasBatch batch)
    {
        var canvas = batch.Canvas;
        var mode = canvas.EffectiveRenderMode;
        bool overlay = mode != CanvasRenderMode.WorldSpace;
        var drawCam = canvas.DrawCamera;
        var cam = overlay ? null : drawCam;
        if (mode != CanvasRenderMode.ScreenSpaceOverlay && drawCam == null) return;
        var viewProj = cam?.ViewProjectionMatrix ?? Matrix4x4.Identity;
        if (SegmentCount == _segments.Length) Array.Resize(ref _segments, SegmentCount * 2);
        ref var segment = ref _segments[SegmentCount++];
        segment = new UiSegment { Start = Count, Canvas = canvas, Camera = drawCam, Mode = mode };
        float hw = Screen.Width * 0.5f, hh = Screen.Height * 0.5f;

        if (_maskClip.Length < batch.Masks.Count) Array.Resize(ref _maskClip, Math.Max(batch.Masks.Count, _maskClip.Length * 2));
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int m = 0; m < batch.Masks.Count; m++)
        {
            var mask = batch.Masks[m];
            mask.Mask.RectTransform.GetWorldCorners(corners);
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var s = ToScreen(corners[i], overlay, cam, hw, hh, out _);
                min = Vector2.Min(min, s); max = Vector2.Max(max, s);
            }
            var r = Rect.FromMinMax(min, max);
            if (mask.Parent >= 0) r = Rect.Intersect(r, _clips[_maskClip[mask.Parent]]);
            if (ClipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
            _clips[ClipCount] = r;
            _maskClip[m] = ClipCount++;
        }

        var nodes = batch.Nodes;
        for (int n = 0; n < nodes.Count; n++)
        {
            var node = nodes[n];
            if (node.Alpha <= 0f) continue;
            int clip = node.Mask >= 0 ? _maskClip[node.Mask] : -1;
            if (clip >= 0 && (_clips[clip].Width <= 0 || _clips[clip].Height <= 0)) continue;
            var g = node.Graphic;
            var mesh = g.GetMesh();
            if (mesh.Count == 0) continue;
            var m = g.Transform.WorldMatrix;
            var prims = mesh.Prims;
            for (int i = 0; i < prims.Length; i++)
            {
                ref readonly var src = ref prims[i];
                var p = src;
                bool behind;
                if (p.Kind == UiPrimKind.Quad)
                {
                    p.P0 = ToScreen(Vector3.Transform(new Vector3(src.P0, 0), m), overlay, cam, hw, hh, out behind);
                    if (behind) continue;
                    p.P1 = ToScreen(Vector3.Transform(new Vector3(src.P1, 0), m), overlay, cam, hw, hh, out _);
                    p.P2 = ToScreen(Vector3.Transform(new Vector3(src.P2, 0), m), overlay, cam, hw, hh, out _);
                    p.P3 = ToScreen(Vector3.Transform(new Vector3(src.P3, 0), m), overlay, cam, hw, hh, out _);
                }
                else
                {
                    var o = ToScreen(Vector3.Transform(new Vector3(src.P0, 0), m), overlay, cam, hw, hh, out behind);
                    if (behind) continue;
                    var rx = ToScreen(Vector3.Transform(new Vector3(src.P0.X + 1, src.P0.Y, 0), m), overlay, cam, hw, hh, out _);
                    var dy = ToScreen(Vector3.Transform(new Vector3(src.P0.X, src.P0.Y - 1, 0), m), overlay, cam, hw, hh, out _);
                    p.P0 = o; p.P1 = rx - o; p.P2 = dy - o;
                }
                var a = node.Alpha;
                if (a < 1f) { p.C0.A *= a; p.C1.A *= a; p.C2.A *= a; p.C3.A *= a; }
                if (p.C0.A <= 0 && p.C1.A <= 0 && p.C2.A <= 0 && p.C3.A <= 0) continue;
                var depth = Vector4.Zero;
                if (!overlay)
                {
                    if (p.Kind == UiPrimKind.Quad)
                        depth = new Vector4(Depth(new Vector3(src.P0, 0), m, viewProj), Depth(new Vector3(src.P1, 0), m, viewProj),
                            Depth(new Vector3(src.P2, 0), m, viewProj), Depth(new Vector3(src.P3, 0), m, viewProj));
                    else depth = new Vector4(Depth(new Vector3(src.P0, 0), m, viewProj));
                }
                Add(in p, clip, depth);
            }
        }
        _segments[SegmentCount - 1].Count = Count - _segments[SegmentCount - 1].Start;
    }

    static float Depth(Vector3 local, in Matrix4x4 m, in Matrix4x4 viewProj)
    {
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(local, m), 1f), viewProj);
        return MathF.Abs(clip.W) < 1e-9f ? 0f : clip.Z / clip.W * 0.5f + 0.5f;
    }

    static Vector2 ToScreen(Vector3 world, bool overlay, Camera? cam, float hw, float hh, out bool behind)
    {
        if (overlay) { behind = false; return new Vector2(world.X + hw, hh - world.Y); }
        var s = cam!.WorldToScreenPoint(world);
        behind = s.Z <= 0;
        return new Vector2(s.X, s.Y);
    }

    void Add(in UiPrim p, int clip, Vector4 depth)
    {
        if (Count == _prims.Length)
        {
            Array.Resize(ref _prims, _prims.Length * 2);
            Array.Resize(ref _clipOf, _prims.Length);
            Array.Resize(ref _depth, _prims.Length);
        }
        _prims[Count] = p;
        _clipOf[Count] = clip;
        _depth[Count] = depth;
        Count++;
    }
}

/// <summary>A run of draw-list pieces from one canvas batch.</summary>
public struct UiSegment
{
    public int Start, Count;
    public Canvas Canvas;
    /// <summary>The camera a world or camera canvas draws with (null for overlays).</summary>
    public Camera? Camera;
    public CanvasRenderMode Mode;
}
