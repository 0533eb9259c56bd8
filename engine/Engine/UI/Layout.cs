/*
 * Computes and applies sizes and positions for a tree of UI rects. Components report minimum,
 * preferred and flexible sizes through ILayoutElement, and LayoutUtility merges them into one
 * figure per object. LayoutRebuilder.Rebuild measures widths from the leaves up, applies them from
 * the root down, then repeats both walks for heights, so a height may depend on a final width.
 * Groups keep their child list and totals between the walks, so the calculate step must run before
 * the set step of the same axis. Setters such as Spacing or Padding only mark the rect dirty
 * through UiSystem.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Reports the sizes a layout should give an element. Negative values mean "no opinion".</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Called before the three width properties are read in a pass, after the children have done
    /// the same. The vertical twin runs once widths have been applied.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object the highest priority wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rect sizes and positions during a layout pass: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rect (runs before groups on the same object).</summary>
public interface ILayoutSelfController : ILayoutController { }

public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, Axis axis) => axis == Axis.Horizontal ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, Axis axis) => axis == Axis.Horizontal ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, Axis axis) => axis == Axis.Horizontal ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, 0, 0f);
    /// <summary>
    /// Taking the larger of minimum and preferred keeps preferred from falling below minimum, which
    /// the group code relies on when it blends between the two. A minimum of 80 with a preferred of
    /// 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(Get(rt, 0, 0f), Get(rt, 1, 0f));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, 2, 0f);
    public static float GetMinHeight(RectTransform rt) => Get(rt, 3, 0f);
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(Get(rt, 3, 0f), Get(rt, 4, 0f));
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, 5, 0f);

    /// <summary>
    /// The codes 0 to 2 are the width figures and 3 to 5 the height figures, matching the numbers
    /// passed to Get by the methods above.
    /// </summary>
    static float Value(ILayoutElement e, int which) => which switch
    {
        0 => e.MinWidth, 1 => e.PreferredWidth, 2 => e.FlexibleWidth,
        3 => e.MinHeight, 4 => e.PreferredHeight, _ => e.FlexibleHeight,
    };

    /// <summary>
    /// Scans the object's components for the winning value. Disabled components and a LayoutElement
    /// that ignores layout do not take part, and the fallback is returned when no component has an
    /// opinion.
    /// </summary>
    static float Get(RectTransform rt, int which, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        var list = rt.Owner.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || !list[i].IsActiveAndEnabled) continue;
            if (list[i] is LayoutElement le && le.IgnoreLayout) continue;
            var v = Value(e, which);
            // Skipping before the priority test lets a high-priority element override one figure
            // only: a LayoutElement with just MinWidth set still leaves the preferred width to a
            // lower-priority group on the same object.
            if (v < 0) continue;
            var p = e.LayoutPriority;
            // A higher priority replaces the result even with a smaller value, while equal
            // priorities keep the larger. With 50 at priority 1 and 90 at priority 0 the result is
            // 50; with both at 0 it is 90.
            if (p > priority) { priority = p; result = v; }
            else if (p == priority && v > result) result = v;
        }
        return result;
    }

    /// <summary>
    /// Only an active and enabled LayoutElement can take its object out of layout, so disabling the
    /// component puts the object back among its parent's laid-out children.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rt)
    {
        var le = rt.Owner.GetComponent<LayoutElement>();
        return le != null && le.IsActiveAndEnabled && le.IgnoreLayout;
    }

    internal static bool HasComponent<T>(RectTransform rt) where T : class
    {
        var list = rt.Owner.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }
}

/// <summary>Overrides the sizes a layout group gives this object, or takes it out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// All six start at -1, which Get skips, so a newly added element changes no size until a
    /// property is set to zero or more.
    /// </summary>
    float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    bool _ignore;

    public float MinWidth { get => _minW; set { _minW = value; Dirty(); } }
    public float MinHeight { get => _minH; set { _minH = value; Dirty(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; Dirty(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; Dirty(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; Dirty(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; Dirty(); } }
    public bool IgnoreLayout { get => _ignore; set { _ignore = value; Dirty(); } }
    /// <summary>
    /// The default of 1 outranks the 0 that LayoutGroup reports, so figures set here win over those
    /// of a group on the same object.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Does nothing when the object has no RectTransform. Enabling and disabling come here too,
    /// because both change which components LayoutUtility.Get takes into account.
    /// </summary>
    void Dirty() { if (Transform is RectTransform rt) UiSystem.MarkLayoutDirty(rt); }
    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}

/// <summary>Base of the layout groups: padding, alignment, the list of laid-out children and their totals.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectChangeListener
{
    Padding _padding;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Index 0 holds the width figure and index 1 the height figure. SetLayoutInputForAxis fills
    /// them, and both the ILayoutElement properties and the placing code read them.
    /// </summary>
    readonly float[] _totalMin = new float[2], _totalPref = new float[2], _totalFlex = new float[2];
    /// <summary>
    /// Rebuilt only by CalculateLayoutInputHorizontal; the three later steps of a pass reuse it, so
    /// children keep the same order and membership throughout the pass.
    /// </summary>
    internal readonly List<RectTransform> RectChildren = new();
    internal int Signature;

    public Padding Padding { get => _padding; set { _padding = value; SetDirty(); } }
    public TextAnchor ChildAlignment { get => _alignment; set { _alignment = value; SetDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>
    /// Subclasses must call this base method before they total their widths, since it gathers the
    /// children that count: active ones with a RectTransform that are not marked to ignore layout.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var rt = RectTransform;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !c.Owner.ActiveInHierarchy) continue;
            if (LayoutUtility.IgnoresLayout(c)) continue;
            RectChildren.Add(c);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPref[0];
    public float FlexibleWidth => _totalFlex[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPref[1];
    public float FlexibleHeight => _totalFlex[1];
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPref[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlex[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min; _totalPref[axis] = preferred; _totalFlex[axis] = flexible;
    }

    /// <summary>0 left/top, 0.5 centre, 1 right/bottom of the alignment along an axis.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? _alignment.Horizontal() : _alignment.VerticalFromTop();

    /// <summary>
    /// Returns the inset of the content from the left or top edge. With a width of 200, padding of
    /// 10 on each side, content of 100 and centre alignment, the surplus is 200 - 120 = 80 and the
    /// result is 10 + 40 = 50. When content is too large the surplus is negative, so centred
    /// content spills over both edges while left-aligned content still starts at the padding.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = RectTransform.Rect.Size[axis];
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at an inset from the left (axis 0) or top (axis 1) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? Edge.Left : Edge.Top, pos, size);

    /// <summary>
    /// Moves the child only: its current size is passed back in, for groups that do not control
    /// sizes on this axis.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? Edge.Left : Edge.Top, pos, child.Rect.Size[axis]);

    public void SetDirty() { if (Transform is RectTransform rt) UiSystem.MarkLayoutDirty(rt); }

    protected internal override void OnCreate()
    {
        // Failing here, at creation, protects the RectTransform property, whose cast the enable,
        // disable and layout code uses without a check.
        if (Transform is not Engine.UI.RectTransform)
            throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' needs a UI object.");
    }

    protected internal override void OnEnable()
    {
        RectTransform.AddListener(this);
        UiSystem.Current.LayoutGroups.Add(this);
        // The signature is taken afresh on enabling because children may have changed while the
        // group was disabled.
        Signature = ComputeSignature();
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        RectTransform.RemoveListener(this);
        UiSystem.Current.LayoutGroups.Remove(this);
        SetDirty();
    }

    /// <summary>
    /// Runs when the listened rect changes; a group's own size decides how much space its children
    /// share, so the layout has to be redone.
    /// </summary>
    void IRectChangeListener.OnRectChanged(RectTransform rect) => SetDirty();

    /// <summary>Changes when a child is shown, hidden, added or removed.</summary>
    internal int ComputeSignature()
    {
        var rt = Transform;
        // Starts from the child count and multiplies by 31 at each step, so sibling order affects
        // the result as well. The factor 1 or 3 makes an active child contribute differently from
        // an inactive one.
        int h = rt.ChildCount;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            var c = rt.GetChild(i);
            h = h * 31 + RuntimeHelpers.GetHashCode(c) * (c.Owner.ActiveInHierarchy ? 1 : 3);
        }
        return h;
    }
}

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _controlW, _controlH, _expandW = true, _expandH = true;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    /// <summary>The group sets children's widths (from their layout sizes); otherwise it only moves them.</summary>
    public bool ChildControlWidth { get => _controlW; set { _controlW = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlH; set { _controlH = value; SetDirty(); } }
    /// <summary>Children share spare space as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; SetDirty(); } }

    /// <summary>
    /// Totals the children's sizes along one axis and stores them for the parent's layout and for
    /// SetChildrenAlongAxis. Padding is included in the minimum and preferred totals but not in the
    /// flexible one.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        // True on the cross axis: widths in a vertical group and heights in a horizontal one.
        // There children lie side by side in the same span, so the largest counts; on the main
        // axis sizes add up.
        bool alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out var min, out var pref, out var flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + _spacing;
                totalPref += pref + _spacing;
                totalFlex += flex;
            }
        }
        // The loop adds a gap after each child, so the one after the last is taken off again.
        // Three children of 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190. With no
        // children no gap was added.
        if (!alongOther && children.Count > 0) { totalMin -= _spacing; totalPref -= _spacing; }
        totalPref = MathF.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    /// <summary>
    /// Places the children using the totals CalcAlongAxis stored for this axis, so it must follow
    /// that call and work from the same child list.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Rect.Size[axis];
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var children = RectChildren;
        if (alongOther)
        {
            float inner = size - pad;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                // A child with no flexible size stops at its preferred size, while a flexible one
                // may fill the inner space. In a group 200 wide with padding 20, a child with
                // minimum 50 and preferred 120 gets 120, or 180 if it is flexible.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.Rect.Size[axis]) * alignment);
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible, the whole row or column is shifted by the alignment. The
            // stored total already contains the padding, which is subtracted because
            // GetStartOffset adds it again.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - pad);
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float lerp = 0;
        // Finds how far the group has got from its minimum towards its preferred size: at 150
        // between 100 and 200 it is 0.5, so each child sits halfway between its own two sizes. The
        // inequality test avoids dividing by zero. Below the minimum the factor is 0, so children
        // keep their minimum and run past the end.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            lerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.Rect.Size[axis]) * alignment);
            // Advances by the slot, not by the child's real size, so children whose size is not
            // controlled still keep to evenly computed slots.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// Without control, the child's current size serves as both minimum and preferred, so it cannot
    /// shrink or grow through the blend. Forced expansion then raises the flexible size to at least
    /// 1, which widens the slot even if the child itself keeps its size.
    /// </summary>
    static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            min = child.Rect.Size[axis];
            pref = min;
            flex = 0;
        }
        else
        {
            var ax = (Axis)axis;
            min = LayoutUtility.GetMinSize(child, ax);
            pref = LayoutUtility.GetPreferredSize(child, ax);
            flex = LayoutUtility.GetFlexibleSize(child, ax);
        }
        if (expand) flex = MathF.Max(flex, 1);
    }
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// The numbers matter: SetLayoutVertical takes the remainder by 2 as the right-hand flag and the
/// quotient by 2 as the lower flag, so LowerLeft = 2 gives 0 and 1.
/// </summary>
public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays children out in equal cells, filling rows (or columns) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 _cell = new(100, 100), _spacing;
    GridCorner _corner;
    Axis _startAxis;
    GridConstraint _constraint;
    int _count = 2;

    public Vector2 CellSize { get => _cell; set { _cell = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public GridCorner StartCorner { get => _corner; set { _corner = value; SetDirty(); } }
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the row and column counts divide by it.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minCols, prefCols;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: minCols = prefCols = _count; break;
            // Rounds up so a part-filled column counts: 7 children in 3 rows need 3 columns.
            // Subtracting 0.001 keeps a quotient that lands a hair above a whole number from
            // adding an empty column.
            case GridConstraint.FixedRowCount: minCols = prefCols = (int)MathF.Ceiling(n / (float)_count - 0.001f); break;
            // With no constraint the grid can shrink to one column but prefers a roughly square
            // shape: 10 children give a square root of about 3.16, hence 4 columns.
            default: minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cell.X + _spacing.X) * minCols - _spacing.X,
            Padding.Horizontal + (_cell.X + _spacing.X) * prefCols - _spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: rows = (int)MathF.Ceiling(n / (float)_count - 0.001f); break;
            case GridConstraint.FixedRowCount: rows = _count; break;
            default:
                // Reads the width already applied in this pass, which is why heights are worked
                // out after widths are set.
                float width = RectTransform.Rect.Width;
                // Adding one spacing to the width makes up for the last column having no gap after
                // it. With width 320, no padding, cells of 100 and spacing 10, 330 / 110 gives 3
                // columns, where 320 / 110 would give only 2.
                int cols = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
                rows = (int)MathF.Ceiling(n / (float)cols);
                break;
        }
        var h = Padding.Vertical + (_cell.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes first, so children's own layouts see their final width this pass.
        foreach (var c in RectChildren) SetChildAlongAxis(c, 0, 0, _cell.X);
    }

    /// <summary>
    /// Writes the final position on both axes, since the number of cells that fit and the alignment
    /// also depend on the height, which is settled only in this step.
    /// </summary>
    public override void SetLayoutVertical()
    {
        int n = RectChildren.Count;
        if (n == 0) return;
        var size = RectTransform.Rect.Size;
        int cellsX, cellsY;
        if (_constraint == GridConstraint.FixedColumnCount) { cellsX = _count; cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f); }
        else if (_constraint == GridConstraint.FixedRowCount) { cellsY = _count; cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f); }
        else
        {
            // When cell plus spacing is zero or negative the division has no useful answer, so the
            // count is treated as unlimited and the clamps below bring it down to what the
            // children need.
            cellsX = _cell.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
            cellsY = _cell.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cell.Y + _spacing.Y)));
        }
        int cornerX = (int)_corner % 2, cornerY = (int)_corner / 2;
        int perMain, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            // The number of cells filled along the start axis before moving to the next line. The
            // actual counts are capped by the number of children, so a single child in a wide grid
            // is aligned as one cell, not as a full row.
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * _cell.X + (actualX - 1) * _spacing.X, actualY * _cell.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (_startAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors the cell index for a right-hand or lower start corner. In a grid of 2
            // columns and 3 rows starting at the lower right, the first child moves from cell (0,
            // 0) to (1, 2).
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(RectChildren[i], 0, start.X + (_cell.X + _spacing.X) * px, _cell.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (_cell.Y + _spacing.Y) * py, _cell.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to its content's minimum or preferred size (a list's content, a label's text).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set { _h = value; Dirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; Dirty(); } }

    public void SetLayoutHorizontal() => Fit(Axis.Horizontal, _h);
    public void SetLayoutVertical() => Fit(Axis.Vertical, _v);

    /// <summary>
    /// Reads the sizes reported by components on this same object, such as a layout group or
    /// LayoutElement, so they must have been calculated first. An unconstrained axis leaves the
    /// rect untouched.
    /// </summary>
    void Fit(Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    void Dirty() { if (Transform is RectTransform rt) UiSystem.MarkLayoutDirty(rt); }
    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}

/// <summary>Runs layout passes: on demand here, otherwise once a frame for whatever was marked.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/>'s subtree now, so sizes and positions can be read at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => UiSystem.Current.RebuildNow(root);

    public static void MarkLayoutForRebuild(RectTransform rect) => UiSystem.MarkLayoutDirty(rect);

    /// <summary>
    /// The order is essential: applying widths before measuring heights lets height calculations
    /// see final widths, as the flexible grid does when it counts its rows.
    /// </summary>
    internal static void Rebuild(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    internal static bool HasLayoutParts(RectTransform rt) =>
        LayoutUtility.HasComponent<ILayoutElement>(rt) || LayoutUtility.HasComponent<ILayoutGroup>(rt);

    /// <summary>Children first: a group's totals need its children's sizes.</summary>
    static void Calculate(RectTransform rt, bool horizontal)
    {
        // Stops at an object with no enabled layout element or group, so nothing beneath it is
        // measured in this walk.
        if (!rt.Owner.ActiveInHierarchy || !HasLayoutParts(rt)) return;
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform c) Calculate(c, horizontal);
        var list = rt.Owner.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || !list[i].IsActiveAndEnabled) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    /// <summary>Parents first: a group sizes its children before they place theirs.</summary>
    static void Control(RectTransform rt, bool horizontal)
    {
        if (!rt.Owner.ActiveInHierarchy) return;
        var list = rt.Owner.Components;
        bool any = false;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not ILayoutController c || !list[i].IsActiveAndEnabled) continue;
                // The first round runs only self controllers and the second only the rest, so a
                // group places its children inside a rect that a ContentSizeFitter has already
                // resized, whatever the component order.
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                any = true;
                if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
            }
        // An object without an enabled controller ends the walk; controllers deeper down are not
        // reached from this root.
        if (!any) return;
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child) Control(child, horizontal);
    }
}
