/*
 * Checks where layout groups, grids and size fitters put their children, and how large they make
 * them. Each test builds a group with Child boxes, sets its options, runs s.Step so that the
 * layout pass happens, and then reads positions through TopLeft, which measures as the padding
 * does: from the top-left corner, y down. Expected numbers are written as sums of padding, spacing
 * and child sizes. The last test also forces a layout without a step and counts rebuilds over idle
 * frames.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    static RectTransform Child(RectTransform parent, string name, float w, float h)
    {
        var c = UiObject.Create(name, parent).Rect;
        c.SizeDelta = new Vector2(w, h);
        return c;
    }

    /// <summary>Left and top of a child inside its parent, measured from the parent's top-left corner, y down.</summary>
    static Vector2 TopLeft(RectTransform child)
    {
        // The parent must itself be a RectTransform, or the cast throws.
        var parent = (RectTransform)child.Parent!;
        var c = child.RectInCanvas; var p = parent.RectInCanvas;
        // Canvas y grows upwards, so the distance down is the parent's top minus the child's top.
        // A child whose top is at 45 in a parent whose top is at 50 gives 5.
        return new Vector2(c.X - p.X, p.YMax - c.YMax);
    }

    // A 300 x 100 horizontal group with children 50 and 70 wide, padding left 10 right 20 top 5 bottom 15, spacing 8.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 5, 68, 5)]
    [InlineData(TextAnchor.MiddleCenter, 10 + (270 - 128) / 2f, 5 + (80 - 40) / 2f, 10 + (270 - 128) / 2f + 58, 5 + (80 - 30) / 2f)]
    [InlineData(TextAnchor.LowerRight, 10 + 270 - 128, 45, 10 + 270 - 70, 55)]
    public void Horizontal_group_places_children_with_padding_spacing_and_alignment(TextAnchor align, float ax, float ay, float bx, float by)
    {
        using var s = new UiScene();
        var g = UiScene.Box("Group", s.Root, 0, 0, 300, 100);
        var a = Child(g, "A", 50, 40);
        var b = Child(g, "B", 70, 30);
        var h = g.Owner.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new Padding(10, 20, 5, 15);
        h.Spacing = 8;
        h.ChildAlignment = align;
        // With expansion off, the spare width stays free for the alignment to use. Padding leaves
        // 270 x 80 and the children need 50 + 8 + 70 = 128, so 142 is spare. Centred, A starts at
        // 10 + 71 = 81 and B at 81 + 58 = 139; each child is aligned vertically by its own height,
        // giving 25 and 30.
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        s.Step();
        Assert.Equal(new Vector2(ax, ay), TopLeft(a));
        Assert.Equal(new Vector2(bx, by), TopLeft(b));
        Assert.Equal(new Vector2(50, 40), a.Rect.Size);
    }

    [Fact]
    public void Vertical_group_controls_and_expands_child_sizes()
    {
        using var s = new UiScene();
        var g = UiScene.Box("Group", s.Root, 0, 0, 200, 300);
        var a = Child(g, "A", 10, 10);
        var b = Child(g, "B", 10, 10);
        var c = Child(g, "C", 10, 10);
        a.Owner.AddComponent<LayoutElement>().PreferredHeight = 50;
        b.Owner.AddComponent<LayoutElement>().PreferredHeight = 30;
        var flex = c.Owner.AddComponent<LayoutElement>();
        flex.PreferredHeight = 20; flex.FlexibleHeight = 1;
        var v = g.Owner.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(10);
        v.Spacing = 10;
        // Control makes the group write the child sizes, so the 10 x 10 given above is replaced:
        // the width becomes 200 - 20 = 180 and the heights come from the layout elements.
        v.ChildControlWidth = v.ChildControlHeight = true;
        // Without forced expansion only a child with a flexible height grows, so A and B stay at
        // 50 and 30.
        v.ChildForceExpandHeight = false;
        s.Step();
        Assert.Equal(new Vector2(180, 50), a.Rect.Size);
        Assert.Equal(new Vector2(180, 30), b.Rect.Size);
        // The flexible child takes what is left: 300 - 20 padding - 20 spacing - 50 - 30.
        Assert.Equal(180, c.Rect.Height, 3);
        Assert.Equal(new Vector2(10, 10 + 50 + 10 + 30 + 10), TopLeft(c));
    }

    [Fact]
    public void Hidden_children_leave_the_layout_and_come_back()
    {
        using var s = new UiScene();
        var g = UiScene.Box("Group", s.Root, 0, 0, 300, 300);
        var v = g.Owner.AddComponent<VerticalLayoutGroup>();
        // There is no padding or spacing and nothing expands, so B starts exactly where A's 40
        // units end, and at 0 when A is hidden.
        v.ChildForceExpandHeight = false;
        var a = Child(g, "A", 10, 40);
        var b = Child(g, "B", 10, 40);
        s.Step();
        Assert.Equal(40, TopLeft(b).Y, 3);
        a.Owner.SetActive(false);
        s.Step();
        Assert.Equal(0, TopLeft(b).Y, 3);
        a.Owner.SetActive(true);
        s.Step();
        Assert.Equal(40, TopLeft(b).Y, 3);
    }

    // Seven 40 x 30 cells, spacing (5, 6), padding 4 on a 300-wide grid.
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 6, 2)] // (300 - 8 + 5) / 45 = 6 columns
    public void Grid_fills_rows_by_its_constraint(GridConstraint constraint, int count, int expectColumns, int expectRows)
    {
        using var s = new UiScene();
        var g = UiScene.Box("Grid", s.Root, 0, 0, 300, 400);
        var grid = g.Owner.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(40, 30);
        grid.Spacing = new Vector2(5, 6);
        grid.Padding = new Padding(4);
        grid.Constraint = constraint;
        // The flexible case passes 0 and leaves the count untouched, as its columns follow from
        // the width.
        if (count > 0) grid.ConstraintCount = count;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 7; i++) cells.Add(Child(g, $"Cell {i}", 10, 10));
        s.Step();
        // Cells in one column share the same x and cells in one row the same y, so counting
        // distinct values counts columns and rows. Seven cells in two fixed rows need four
        // columns.
        var xs = cells.Select(c => TopLeft(c).X).Distinct().Count();
        var ys = cells.Select(c => TopLeft(c).Y).Distinct().Count();
        Assert.Equal(expectColumns, xs);
        Assert.Equal(expectRows, ys);
        Assert.Equal(new Vector2(4, 4), TopLeft(cells[0]));
        // The second cell lies one cell and one gap to the right, 40 + 5, which shows that cells
        // run along a row before starting the next.
        Assert.Equal(new Vector2(4 + 45, 4), TopLeft(cells[1]));
        Assert.All(cells, c => Assert.Equal(new Vector2(40, 30), c.Rect.Size));
        // The grid reports the height its rows need.
        Assert.Equal(8 + expectRows * 30 + (expectRows - 1) * 6, ((ILayoutElement)grid).PreferredHeight, 3);
    }

    [Fact]
    public void Nested_fitters_grow_a_list_from_its_rows_and_their_text()
    {
        using var s = new UiScene();
        // Anchors and pivot are at the top edge and the height starts at 0, so the list grows
        // downwards as the fitter sets its height.
        var list = UiObject.Create("List", s.Root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 0), new Vector2(0.5f, 1)).Rect;
        var v = list.Owner.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(10);
        v.Spacing = 4;
        v.ChildControlWidth = v.ChildControlHeight = true;
        v.ChildForceExpandHeight = false;
        list.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var labels = new List<Label>();
        for (int i = 0; i < 3; i++)
        {
            var row = UiObject.Create($"Row {i}", list);
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.ChildControlWidth = h.ChildControlHeight = true;
            // Two units above and two below make each row four units taller than its text.
            h.Padding = new Padding(0, 0, 2, 2);
            var l = UiObject.Create("Text", row.Rect).AddComponent<Label>();
            l.FontSize = 20;
            l.Text = "Row";
            labels.Add(l);
        }
        s.Step();
        float line = labels[0].Font.LineHeightAt(20);
        // The sum is the list's padding, three rows of one line plus 4, and two gaps of 4.
        Assert.Equal(20 + 3 * (line + 4) + 2 * 4, list.Rect.Height, 2);
        // Longer text wraps to three lines in the 380-wide row and the list grows to match, the next frame.
        labels[1].Text = string.Join(" ", Enumerable.Repeat("wrapping words", 12));
        s.Step();
        int lines = labels[1].TextInfo.LineCount;
        Assert.True(lines >= 3, $"expected wrapping, got {lines} lines");
        // The first and last row keep one line each, hence 2 + lines in total; the paddings and
        // gaps are the same as before.
        Assert.Equal(20 + (2 + lines) * line + 3 * 4 + 2 * 4, list.Rect.Height, 2);
        Assert.Equal(380, labels[1].RectTransform.Rect.Width, 2);
    }

    [Fact]
    public void Forced_rebuild_lays_out_at_once_and_nothing_rebuilds_while_nothing_changes()
    {
        using var s = new UiScene();
        var g = UiScene.Box("Group", s.Root, 0, 0, 300, 300);
        var v = g.Owner.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var a = Child(g, "A", 10, 40);
        var b = Child(g, "B", 10, 40);
        // No step has run yet, so the position checked next can only come from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        Assert.Equal(40, TopLeft(b).Y, 3);
        // These steps let pending layout work finish before the counter is read, so that the 30
        // idle frames start from a settled state.
        s.Step(2);
        var ui = UiSystem.Current;
        var before = ui.LayoutRebuildCount;
        s.Step(30);
        Assert.Equal(before, ui.LayoutRebuildCount);
        // The group does not control child heights, so A's own 60 is used and B must move down to
        // it. This shows that the quiet frames above did not leave the layout stuck.
        a.SizeDelta = new Vector2(10, 60);
        s.Step();
        Assert.Equal(60, TopLeft(b).Y, 3);
    }
}
