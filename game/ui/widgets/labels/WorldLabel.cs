using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.Scripts.UI.Widgets.Labels;

/// <summary>
/// A card standing in the room (over a portal, on a trader's stand, over a reward) that must stay readable: each
/// frame it goes back to its own place and, when that place shows partly outside the <see cref="ScreenSafeArea"/>,
/// under the hero's bars or over a card placed before it this frame, it slides across the view by as little as
/// takes it clear. A card partly behind the camera stays where it is.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    sealed class State
    {
        public RectTransform? KeepOut;
        public Func<Vector3?>? Hero = static () => Core.Current.Room?.Player?.Transform.Position;
        /// <summary>Where the cards placed this frame show, so the next ones keep off them.</summary>
        public readonly List<(Vector2 Min, Vector2 Max)> Placed = new(16);
        public int Frame = -1;
    }

    const int Passes = 4;

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The screen area labels keep out of: the hero's bars and numbers (set by the hero's state view).</summary>
    public static RectTransform? KeepOut { get => Local.Value.KeepOut; set => Local.Value.KeepOut = value; }

    RectTransform? _rect;
    Vector3 _home, _written, _homeScale, _writtenScale;
    bool _placed;

    /// <summary>How far the card was moved from its own place this frame, in world units.</summary>
    public Vector3 Shift { get; private set; }

    /// <summary>
    /// Where the hero stands. Cards keep off his body under his bars too; and since the scene hides world cards
    /// behind what stands before them, a card slid off its place comes forward to his distance when it stood
    /// farther (shrunk to keep its size on screen).
    /// </summary>
    public static Func<Vector3?>? HeroPosition { get => Local.Value.Hero; set => Local.Value.Hero = value; }

    protected override void OnEnable() => _placed = false;

    protected override void OnLateUpdate()
    {
        var t = Transform;
        // Whoever placed the card (its view, a layout) may move it again: that becomes its own place.
        if (!_placed || t.LocalPosition != _written) _home = t.LocalPosition;
        if (!_placed || t.LocalScale != _writtenScale) _homeScale = t.LocalScale;
        t.LocalPosition = _home;
        t.LocalScale = _homeScale;
        Shift = Vector3.Zero;
        var camera = Camera.Main;
        _rect ??= t as RectTransform;
        if (camera != null && _rect != null && ViewportRect(camera, out var min, out var max, out var depth))
        {
            var state = Local.Value;
            if (state.Frame != Time.FrameCount)
            {
                state.Frame = Time.FrameCount;
                state.Placed.Clear();
            }
            var move = ViewportShift(min, max, ScreenSafeArea.Min, ScreenSafeArea.Max, null);
            // The hero's bars first, then the cards already placed: a few passes settle a card between two others.
            bool hasBars = KeepOutRect(out var barsMin, out var barsMax);
            if (hasBars && HeroPosition?.Invoke() is { } hero && camera.WorldToViewportPoint(hero) is { Z: > 0f } feet)
                barsMax.Y = MathF.Max(barsMax.Y, feet.Y);
            for (int pass = 0; pass < Passes; pass++)
            {
                var step = Vector2.Zero;
                if (hasBars) step = ViewportShift(min + move, max + move, ScreenSafeArea.Min, ScreenSafeArea.Max, (barsMin, barsMax));
                for (int i = 0; i < state.Placed.Count && step == Vector2.Zero; i++)
                    step = ViewportShift(min + move, max + move, ScreenSafeArea.Min, ScreenSafeArea.Max, state.Placed[i]);
                if (step == Vector2.Zero) break;
                move += step;
            }
            state.Placed.Add((min + move, max + move));
            if (move != Vector2.Zero) MoveOnScreen(camera, (min + max) * 0.5f + move, depth);
        }
        _written = t.LocalPosition;
        _writtenScale = t.LocalScale;
        _placed = true;
    }

    /// <summary>Puts the card's middle at a viewport point, brought forward to the hero's distance when that is nearer.</summary>
    void MoveOnScreen(Camera camera, Vector2 centre, float depth)
    {
        var t = Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        _rect!.GetWorldCorners(corners);
        var middle = (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
        var target = depth;
        if (HeroPosition?.Invoke() is { } near)
        {
            var nearDepth = camera.WorldToViewportPoint(near).Z;
            if (nearDepth > 0.5f && nearDepth < depth) target = nearDepth;
        }
        var k = target / depth;
        var world = camera.ViewportToWorldPoint(new Vector3(centre.X, centre.Y, target)) + (t.Position - middle) * k;
        Shift = world - t.Position;
        t.Position = world;
        if (k < 1f) t.LocalScale = _homeScale * k;
    }

    bool ViewportRect(Camera camera, out Vector2 min, out Vector2 max, out float depth)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        _rect!.GetWorldCorners(corners);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        depth = 0f;
        foreach (var c in corners)
        {
            var v = camera.WorldToViewportPoint(c);
            if (v.Z <= 0.01f) return false;
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
            depth += v.Z * 0.25f;
        }
        return true;
    }

    static bool KeepOutRect(out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        var area = KeepOut;
        if (area == null || !area.Owner.ActiveInHierarchy || Screen.Width <= 0 || Screen.Height <= 0) return false;
        var canvas = area.Canvas;
        Span<Vector3> corners = stackalloc Vector3[4];
        area.GetWorldCorners(corners);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var screen = new Vector2(Screen.Width, Screen.Height);
        foreach (var c in corners)
        {
            var s = Canvas.WorldToScreen(canvas, c) / screen;
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        // Shrunk to nothing (the state views hide so while a window is up): nothing to keep out of.
        return max.X - min.X > 1e-4f && max.Y - min.Y > 1e-4f;
    }

    /// <summary>
    /// The least move (viewport units, y down) that brings a rectangle inside the safe area and then off the
    /// keep-out rectangle: up, down, left or right, whichever is shortest and stays inside (up first among equals);
    /// a rectangle larger than the safe area keeps its top left inside.
    /// </summary>
    public static Vector2 ViewportShift(Vector2 min, Vector2 max, Vector2 safeMin, Vector2 safeMax, (Vector2 Min, Vector2 Max)? keepOut)
    {
        var move = new Vector2(Inside(min.X, max.X, safeMin.X, safeMax.X), Inside(min.Y, max.Y, safeMin.Y, safeMax.Y));
        if (keepOut is not { } k) return move;
        min += move;
        max += move;
        bool overlaps = min.X < k.Max.X && max.X > k.Min.X && min.Y < k.Max.Y && max.Y > k.Min.Y;
        if (!overlaps) return move;
        var best = Vector2.Zero;
        var bestLength = float.MaxValue;
        Consider(new Vector2(0f, k.Min.Y - max.Y), min, max, safeMin, safeMax, ref best, ref bestLength);
        Consider(new Vector2(0f, k.Max.Y - min.Y), min, max, safeMin, safeMax, ref best, ref bestLength);
        Consider(new Vector2(k.Min.X - max.X, 0f), min, max, safeMin, safeMax, ref best, ref bestLength);
        Consider(new Vector2(k.Max.X - min.X, 0f), min, max, safeMin, safeMax, ref best, ref bestLength);
        return move + best;
    }

    static void Consider(Vector2 step, Vector2 min, Vector2 max, Vector2 safeMin, Vector2 safeMax, ref Vector2 best, ref float bestLength)
    {
        var length = MathF.Abs(step.X) + MathF.Abs(step.Y);
        if (length >= bestLength) return;
        if (min.X + step.X < safeMin.X || max.X + step.X > safeMax.X || min.Y + step.Y < safeMin.Y || max.Y + step.Y > safeMax.Y) return;
        best = step;
        bestLength = length;
    }

    static float Inside(float min, float max, float safeMin, float safeMax)
    {
        if (min < safeMin || max - min > safeMax - safeMin) return safeMin - min;
        return max > safeMax ? safeMax - max : 0f;
    }
}
