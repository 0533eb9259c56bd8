using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Components;

namespace Game.Scripts.Windows.Common;

/// <summary>
/// Keeps the keyboard and gamepad focus in sight in a scrolled list: when the focus moves to a control of the
/// list that lies partly outside the viewport, the list scrolls just enough to show it whole.
/// </summary>
public sealed class ScrollToFocus : BaseBehaviour
{
    public ScrollRect scrollRect = null!;

    SceneObject? _last;

    protected override void OnLateUpdate()
    {
        var selected = UiEventSystem.Current.CurrentSelected;
        if (selected == _last) return;
        _last = selected;
        if (selected != null) Reveal(selected);
    }

    /// <summary>Scrolls so the object shows whole, when it is in the list; false when it is not.</summary>
    public bool Reveal(SceneObject target)
    {
        var content = scrollRect.Content;
        var viewport = scrollRect.Viewport;
        if (content == null || viewport == null || target.Transform is not RectTransform rt || !IsUnder(rt, content)) return false;
        var r = rt.Rect;
        if (!viewport.ScreenPointToLocalPoint(rt.LocalPointToScreenPoint(r.Min), out var a)
            || !viewport.ScreenPointToLocalPoint(rt.LocalPointToScreenPoint(r.Max), out var b)) return false;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var view = viewport.Rect;
        var shift = Vector2.Zero;
        if (scrollRect.Vertical) shift.Y = Overflow(min.Y, max.Y, view.Min.Y, view.Max.Y);
        if (scrollRect.Horizontal) shift.X = Overflow(min.X, max.X, view.Min.X, view.Max.X);
        if (shift == Vector2.Zero) return true;
        scrollRect.StopMovement();
        content.AnchoredPosition += shift;
        return true;
    }

    // How far the content moves so [low, high] lies within [viewLow, viewHigh]; the near end wins when it cannot.
    static float Overflow(float low, float high, float viewLow, float viewHigh)
    {
        if (high > viewHigh) return viewHigh - high;
        if (low < viewLow) return viewLow - low;
        return 0f;
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
