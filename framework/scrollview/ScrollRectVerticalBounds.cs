using System.Numerics;
using Engine.UI;
using Vellum.Tools.Components;

namespace Vellum.Tools.ScrollView;

/// <summary>
/// Fades in the top and bottom edge decorations of a vertical list once there is more to scroll that way:
/// hidden at the list's end, fully shown once it has scrolled the "full hide" distance past the offset.
/// </summary>
public class ScrollRectVerticalBounds : BaseBehaviour
{
    public CanvasGroup? topBound;
    public CanvasGroup? botBound;
    public float topOffset;
    public float botOffset;
    public float topFullhideDiff = 10f;
    public float botFullhideDiff = 10f;

    Action<Vector2>? _onScroll;

    public ScrollRect? ScrollRect { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        ScrollRect = Owner.GetComponent<ScrollRect>();
        _onScroll = OnScrollChanged;
        ScrollRect?.OnValueChanged.AddListener(_onScroll);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (topBound != null) topBound.Alpha = 0f;
        if (botBound != null) botBound.Alpha = 0f;
    }

    void OnScrollChanged(Vector2 _)
    {
        var content = ScrollRect?.Content;
        var viewport = ScrollRect?.Viewport ?? ScrollRect?.Transform as RectTransform;
        if (content == null || viewport == null) return;
        var y = content.AnchoredPosition.Y;
        if (topBound != null) topBound.Alpha = Math.Clamp((y - topOffset) / topFullhideDiff, 0f, 1f);
        if (botBound != null)
            botBound.Alpha = Math.Clamp((content.Size.Y - y - viewport.Size.Y - botOffset) / botFullhideDiff, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        if (ScrollRect != null && _onScroll != null) ScrollRect.OnValueChanged.RemoveListener(_onScroll);
        base.OnDestroy();
    }
}
