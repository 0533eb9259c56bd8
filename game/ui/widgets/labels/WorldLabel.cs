using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.Scripts.UI.Widgets.Labels;

/// <summary>
/// A card standing in the room (over a portal, on a trader's stand, over a reward) that must stay readable: each
/// frame it goes back to its own place, grows (down from its top) when its text would show too small, and, when
/// it then shows partly outside the <see cref="ScreenSafeArea"/>, under the hero's bars or over a card placed before
/// it this frame, it slides across the view by as little as takes it clear; slid well away from what it labels (the
/// object it stands over), a caret on its side points there. Its shown parts hanging outside its rectangle (stats, a price tag) are kept clear too.
/// A card partly behind the camera stays where it is.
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
    /// <summary>Screen lines the card's least size is reckoned for: its text reads on the smallest window.</summary>
    public const float ReferenceLines = 720f;
    /// <summary>How far (viewport units) the card may be slid, and what it labels lie outside it, before a pointer shows the way.</summary>
    public const float PointerMargin = 0.03f;
    const float PointerSize = 96f;

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The screen area labels keep out of: the hero's bars and numbers (set by the hero's state view).</summary>
    public static RectTransform? KeepOut { get => Local.Value.KeepOut; set => Local.Value.KeepOut = value; }

    /// <summary>The card's main text (its name): seen smaller than <see cref="minTextPixels"/>, the card grows down from its top. A hidden text leaves the card its size.</summary>
    public Label? text;
    public float minTextPixels = 15f;
    public Color pointerColor = new(1f, 0.86f, 0.4f);

    RectTransform? _rect;
    UiObject? _pointer;
    Vector3 _home, _written, _homeScale, _writtenScale;
    bool _placed;

    /// <summary>How far the card was moved from its own place this frame, in world units.</summary>
    public Vector3 Shift { get; private set; }

    /// <summary>The caret on the card's side toward what it labels, shown while the card stands well away from it.</summary>
    public RectTransform? Pointer => _pointer?.Rect;
    public bool PointerShown => _pointer != null && _pointer.ActiveSelf;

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
        bool pointing = false;
        if (camera != null && _rect != null && ViewportRect(camera, out var min, out var max, out _))
        {
            // What the card labels: the object it stands over (a portal, a stand), else its own place.
            var anchor = camera.WorldToViewportPoint(t.Parent?.Position ?? t.Position);
            if (GrowToRead(camera)) ViewportRect(camera, out min, out max, out _);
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
            var shownMin = min + move - new Vector2(PointerMargin);
            var shownMax = max + move + new Vector2(PointerMargin);
            // A card at its own place is where it belongs, however high over its object that stands.
            pointing = move.LengthSquared() > PointerMargin * PointerMargin
                && (anchor.X < shownMin.X || anchor.X > shownMax.X || anchor.Y < shownMin.Y || anchor.Y > shownMax.Y);
            if (move != Vector2.Zero) MoveOnScreen(camera, move);
            if (pointing) PointAt(camera, new Vector2(anchor.X, anchor.Y));
        }
        if (!pointing && _pointer != null && _pointer.ActiveSelf) _pointer.SetActive(false);
        _written = t.LocalPosition;
        _writtenScale = t.LocalScale;
        _placed = true;
    }

    /// <summary>Scales the card up about its top edge until its text reads; true when it grew.</summary>
    bool GrowToRead(Camera camera)
    {
        if (text == null || minTextPixels <= 0f || !text.Owner.ActiveInHierarchy) return false;
        var tt = text.Transform;
        var a = camera.WorldToViewportPoint(tt.Position);
        var b = camera.WorldToViewportPoint(tt.TransformPoint(new Vector3(0f, text.FontSize, 0f)));
        var pixels = MathF.Abs(b.Y - a.Y) * ReferenceLines;
        if (pixels <= 1e-3f || pixels >= minTextPixels) return false;
        var t = Transform;
        var r = _rect!.Rect;
        var top = new Vector3((r.X + r.XMax) * 0.5f, r.YMax, 0f);
        var before = t.TransformPoint(top);
        t.LocalScale *= minTextPixels / pixels;
        t.Position += before - t.TransformPoint(top);
        return true;
    }

    /// <summary>Moves the card on screen, brought forward to the hero's distance when that is nearer (shrunk to look the same).</summary>
    void MoveOnScreen(Camera camera, Vector2 move)
    {
        var t = Transform;
        var from = camera.WorldToViewportPoint(t.Position);
        var depth = from.Z;
        var target = depth;
        if (HeroPosition?.Invoke() is { } near)
        {
            var nearDepth = camera.WorldToViewportPoint(near).Z;
            if (nearDepth > 0.5f && nearDepth < depth) target = nearDepth;
        }
        var world = camera.ViewportToWorldPoint(new Vector3(from.X + move.X, from.Y + move.Y, target));
        Shift = world - t.Position;
        t.Position = world;
        if (target < depth) t.LocalScale *= target / depth;
    }

    /// <summary>Shows the caret on the side of the card's extent that faces what it labels (a viewport point).</summary>
    void PointAt(Camera camera, Vector2 anchor)
    {
        var pointer = _pointer ??= BuildPointer(_rect!, pointerColor);
        var here = camera.WorldToViewportPoint(Transform.Position);
        // Screen pixels, y up: the card faces the camera, so its own axes run along the screen's.
        var d = new Vector2((anchor.X - here.X) * Screen.Width, (here.Y - anchor.Y) * Screen.Height);
        if (d.LengthSquared() < 1e-6f) d = Vector2.UnitY;
        d = Vector2.Normalize(d);
        var e = LocalExtent();
        var reach = ScreenSafeArea.ReachToEdge(Vector2.Zero, d, new Vector2(e.X, e.Y), new Vector2(e.XMax, e.YMax));
        var at = d * (MathF.Max(0f, reach) + PointerSize * 0.4f);
        pointer.Transform.LocalPosition = new Vector3(at, 0f);
        // The caret points down unturned.
        pointer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X) + MathF.PI * 0.5f);
        if (!pointer.ActiveSelf) pointer.SetActive(true);
    }

    static UiObject BuildPointer(RectTransform card, Color color)
    {
        var o = UiObject.Create("Pointer", card, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(PointerSize));
        SpriteAtlas.Default.TryGet("Caret", out var caret);
        var back = UiFactory.Image("Back", o.Rect, caret, new Color(0.08f, 0.07f, 0.1f, 0.9f));
        back.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -4), new Vector2(PointerSize * 1.4f));
        back.RaycastTarget = false;
        var front = UiFactory.Image("Caret", o.Rect, caret, color);
        front.RectTransform.Stretch();
        front.RaycastTarget = false;
        o.SetActive(false);
        return o;
    }

    /// <summary>The card's rectangle and its shown parts hanging outside it (stats, a price tag), in its own units.</summary>
    Rect LocalExtent()
    {
        var r = _rect!.Rect;
        var min = r.Min;
        var max = r.Max;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || child == _pointer?.Transform || !child.Owner.ActiveSelf) continue;
            var m = child.LocalMatrix;
            var cr = child.Rect;
            var a = Vector3.Transform(new Vector3(cr.Min, 0f), m);
            var b = Vector3.Transform(new Vector3(cr.Max, 0f), m);
            min = Vector2.Min(min, Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            max = Vector2.Max(max, Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Where the card's extent shows (viewport units, y down) and its depth; false when partly behind the camera.</summary>
    bool ViewportRect(Camera camera, out Vector2 min, out Vector2 max, out float depth)
    {
        var e = LocalExtent();
        var m = Transform.WorldMatrix;
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = Vector3.Transform(new Vector3(e.X, e.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(e.X, e.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(e.XMax, e.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(e.XMax, e.Y, 0f), m);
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
