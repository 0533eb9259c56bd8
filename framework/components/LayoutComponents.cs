using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Vellum.Tools.Components;

/// <summary>Lays out a UI subtree at once when the scene starts, so the first frame already shows it placed.</summary>
public class ForceRebuildLayoutAtStart : BaseBehaviour
{
    public RectTransform? rectTransform;

    protected override void OnStart()
    {
        base.OnStart();
        if (rectTransform != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rectTransform);
    }
}

/// <summary>
/// Fits its rect to the screen's safe area (notches, rounded corners, system bars), optionally keeping the full
/// width or the full height. Checked each frame, and again when the application comes back.
/// </summary>
public class SafeArea : BaseBehaviour
{
    public enum Constraint { None = 0, Horizontal = 1, Vertical = 2 }

    public Canvas? canvas;
    public Constraint constraint;

    RectTransform? _rectTransform;
    Rect _safeArea;
    Rect _canvasPixelRect;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rectTransform = Transform as RectTransform;
    }

    protected override void OnUpdate()
    {
        if (ScreenSafeArea() != _safeArea || CanvasPixelRect() != _canvasPixelRect) ApplySafeArea();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) ApplySafeArea();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ApplySafeArea();
    }

    public void SetConstraint(Constraint newConstraint)
    {
        constraint = newConstraint;
        ApplySafeArea();
    }

    public void ApplySafeArea()
    {
        _safeArea = ScreenSafeArea();
        _canvasPixelRect = CanvasPixelRect();
        if (_rectTransform == null || _canvasPixelRect.Width <= 0 || _canvasPixelRect.Height <= 0) return;
        var s = _safeArea;
        var c = _canvasPixelRect;
        float xMin = 0, xMax = 1, yMin = 0, yMax = 1;
        if (constraint != Constraint.Horizontal)
        {
            xMin = s.X / c.Width;
            xMax = (s.X + s.Width) / c.Width;
        }
        if (constraint != Constraint.Vertical)
        {
            yMin = s.Y / c.Height;
            yMax = (s.Y + s.Height) / c.Height;
        }
        _rectTransform.AnchorMin = new Vector2(xMin, yMin);
        _rectTransform.AnchorMax = new Vector2(xMax, yMax);
    }

    // The screen reports the safe area from the top-left; anchors count from the bottom.
    static Rect ScreenSafeArea()
    {
        var sa = Screen.SafeArea;
        return new Rect(sa.X, Screen.Height - sa.Y - sa.W, sa.Z, sa.W);
    }

    Rect CanvasPixelRect() => canvas != null ? canvas.PixelRect : new Rect(0, 0, Screen.Width, Screen.Height);
}
