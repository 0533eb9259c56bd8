/*
 * Starts tweens of UI components and renderer properties, and supplies the accessors that read and
 * write those values. A shortcut passes its component and a shared accessor to Tweens.To, which
 * stores both in a ValueNode; the node calls Get for its start value and Set for each new value.
 * Accessors hold no per-target state, so one instance serves any number of tweens at once. Those
 * for renderer properties are made on demand and cached by property id.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// Ready-made tweens of UI values: a canvas group's alpha, a rect's anchored position and size, a graphic's colour
/// and alpha, an image's fill, a gradient's colours, a renderer's material property. Each targets the component
/// it animates, so <c>Tweens.Kill(group)</c> stops it; scale tweens go through the transform
/// (<see cref="TweenShortcuts.TweenScale(Scenes.Transform, Vector3, float)"/>).
/// </summary>
public static class UiTweenShortcuts
{
    /// <summary>
    /// The target is the group, so killing the tweens of a graphic inside it doesn't stop this
    /// fade.
    /// </summary>
    public static Tween<float> TweenAlpha(this CanvasGroup g, float end, float duration) => Tweens.To(g, UiAccessors.GroupAlpha, end, duration);

    public static Tween<Vector2> TweenAnchoredPosition(this RectTransform rt, Vector2 end, float duration) => Tweens.To(rt, UiAccessors.AnchoredPosition, end, duration);
    /// <summary>
    /// Can run beside TweenAnchoredPositionY with another ease or duration, because the accessor
    /// rewrites only its own axis.
    /// </summary>
    public static Tween<float> TweenAnchoredPositionX(this RectTransform rt, float end, float duration) => Tweens.To(rt, UiAccessors.AnchoredX, end, duration);
    public static Tween<float> TweenAnchoredPositionY(this RectTransform rt, float end, float duration) => Tweens.To(rt, UiAccessors.AnchoredY, end, duration);
    public static Tween<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) => Tweens.To(rt, UiAccessors.SizeDelta, end, duration);
    /// <summary>
    /// The Vector3 matters: it selects the Transform overload in TweenShortcuts. Passing the float
    /// on would pick this same method again and recurse without end.
    /// </summary>
    public static Tween<Vector3> TweenScale(this RectTransform rt, float end, float duration) => rt.TweenScale(new Vector3(end), duration);

    public static Tween<Color> TweenColor(this Graphic g, Color end, float duration) => Tweens.To(g, UiAccessors.GraphicColor, end, duration);
    public static Tween<float> TweenAlpha(this Graphic g, float end, float duration) => Tweens.To(g, UiAccessors.GraphicAlpha, end, duration);
    public static Tween<float> TweenFillAmount(this Image image, float end, float duration) => Tweens.To(image, UiAccessors.FillAmount, end, duration);
    /// <summary>
    /// Both ends of a gradient share one target, so Tweens.Kill(g) stops this tween and TweenTo
    /// together.
    /// </summary>
    public static Tween<Color> TweenFrom(this GradientGraphic g, Color end, float duration) => Tweens.To(g, UiAccessors.GradientFrom, end, duration);
    public static Tween<Color> TweenTo(this GradientGraphic g, Color end, float duration) => Tweens.To(g, UiAccessors.GradientTo, end, duration);

    /// <summary>A renderer's own float property ("_DeadValue" for a dissolve), leaving its shared material alone.</summary>
    public static Tween<float> TweenFloat(this MeshRenderer r, int propertyId, float end, float duration) =>
        Tweens.To(r, UiAccessors.RendererFloat(propertyId), end, duration);
}

/// <summary>The accessors behind <see cref="UiTweenShortcuts"/>.</summary>
public static class UiAccessors
{
    public static readonly ITweenAccessor<float> GroupAlpha = new GroupAlphaAccessor();
    public static readonly ITweenAccessor<Vector2> AnchoredPosition = new AnchoredAccessor();
    /// <summary>
    /// Axis 0 is X; the accessor treats any other number as Y.
    /// </summary>
    public static readonly ITweenAccessor<float> AnchoredX = new AnchoredAxisAccessor(0);
    public static readonly ITweenAccessor<float> AnchoredY = new AnchoredAxisAccessor(1);
    public static readonly ITweenAccessor<Vector2> SizeDelta = new SizeAccessor();
    public static readonly ITweenAccessor<Color> GraphicColor = new GraphicColorAccessor();
    public static readonly ITweenAccessor<float> GraphicAlpha = new GraphicAlphaAccessor();
    public static readonly ITweenAccessor<float> FillAmount = new FillAccessor();
    public static readonly ITweenAccessor<Color> GradientFrom = new GradientAccessor(false);
    public static readonly ITweenAccessor<Color> GradientTo = new GradientAccessor(true);

    /// <summary>
    /// Holds one entry per property id, however many renderers use it. Entries are not removed.
    /// </summary>
    static readonly Dictionary<int, ITweenAccessor<float>> RendererFloats = new();

    public static ITweenAccessor<float> RendererFloat(int propertyId)
    {
        // The dictionary is static while tween worlds belong to loops, so the lock guards against
        // two threads adding at once. Callers asking for the same id get the same instance.
        lock (RendererFloats)
        {
            if (!RendererFloats.TryGetValue(propertyId, out var a)) RendererFloats[propertyId] = a = new RendererFloatAccessor(propertyId);
            return a;
        }
    }

    /// <summary>
    /// The accessors take a plain object and cast it, so a wrong target type throws
    /// InvalidCastException. If that happens while the tween advances, TweenWorld logs it and kills
    /// the tween.
    /// </summary>
    sealed class GroupAlphaAccessor : ITweenAccessor<float>
    {
        public float Get(object t) => ((CanvasGroup)t).Alpha;
        public void Set(object t, float v) => ((CanvasGroup)t).Alpha = v;
    }

    sealed class AnchoredAccessor : ITweenAccessor<Vector2>
    {
        public Vector2 Get(object t) => ((RectTransform)t).AnchoredPosition;
        public void Set(object t, Vector2 v) => ((RectTransform)t).AnchoredPosition = v;
    }

    sealed class AnchoredAxisAccessor(int axis) : ITweenAccessor<float>
    {
        public float Get(object t) { var p = ((RectTransform)t).AnchoredPosition; return axis == 0 ? p.X : p.Y; }
        public void Set(object t, float v)
        {
            var rt = (RectTransform)t;
            // Reads the position afresh before each write to keep the other axis: at (10, 20),
            // axis 0 with v = 15 gives (15, 20). A remembered Y would undo a Y tween running
            // alongside.
            var p = rt.AnchoredPosition;
            rt.AnchoredPosition = axis == 0 ? new Vector2(v, p.Y) : new Vector2(p.X, v);
        }
    }

    sealed class SizeAccessor : ITweenAccessor<Vector2>
    {
        public Vector2 Get(object t) => ((RectTransform)t).SizeDelta;
        public void Set(object t, Vector2 v) => ((RectTransform)t).SizeDelta = v;
    }

    sealed class GraphicColorAccessor : ITweenAccessor<Color>
    {
        public Color Get(object t) => ((Graphic)t).Color;
        public void Set(object t, Color v) => ((Graphic)t).Color = v;
    }

    sealed class GraphicAlphaAccessor : ITweenAccessor<float>
    {
        public float Get(object t) => ((Graphic)t).Alpha;
        public void Set(object t, float v) => ((Graphic)t).Alpha = v;
    }

    sealed class FillAccessor : ITweenAccessor<float>
    {
        public float Get(object t) => ((Image)t).FillAmount;
        /// <summary>
        /// The value is passed on unclamped, so an ease that overshoots can hand over a number past
        /// the end value.
        /// </summary>
        public void Set(object t, float v) => ((Image)t).FillAmount = v;
    }

    /// <summary>
    /// One class serves both colours; the flag picks the property for reading and writing alike, so
    /// a tween can't read one end and write the other.
    /// </summary>
    sealed class GradientAccessor(bool to) : ITweenAccessor<Color>
    {
        public Color Get(object t) => to ? ((GradientGraphic)t).To : ((GradientGraphic)t).From;
        public void Set(object t, Color v) { if (to) ((GradientGraphic)t).To = v; else ((GradientGraphic)t).From = v; }
    }

    /// <summary>
    /// Get and Set receive only the target and the value, so the property id has to live in the
    /// accessor.
    /// </summary>
    sealed class RendererFloatAccessor(int id) : ITweenAccessor<float>
    {
        public float Get(object t) => ((MeshRenderer)t).GetFloat(id);
        public void Set(object t, float v) => ((MeshRenderer)t).SetFloat(id, v);
    }
}
