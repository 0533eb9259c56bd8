/*
 * Drives the stock widgets and the keyboard focus through a headless scene and checks the state
 * they end in. Tests build controls with UiFactory, queue mouse or key input on the host, then
 * step enough frames for it to play out before asserting; without the steps the input would have
 * no effect yet. WidgetTests covers values, dragging, scrolling, toggle groups, dropdowns and the
 * joystick, and KeyboardNavigationTests covers selection, submit and cancel. Expected numbers
 * follow from the control sizes set in each test, so changing a size or an inset means working
 * them out again.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Rounding applies with whole numbers on, and the range holds either way: 12 ends at 10 and
    /// -7.2 at -5. The slider starts at its minimum, so the NaN row shows that NaN does not get
    /// into the value.
    /// </summary>
    [Theory]
    [InlineData(0, 10, false, 3.4f, 3.4f)]
    [InlineData(0, 10, true, 3.4f, 3f)]
    [InlineData(0, 10, true, 3.5f, 4f)]
    [InlineData(0, 10, true, 12f, 10f)]
    [InlineData(-5, 5, true, -7.2f, -5f)]
    [InlineData(1, 3, true, float.NaN, 1f)]
    public void Slider_clamps_and_rounds_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        using var s = new UiScene();
        var slider = UiFactory.Slider("S", s.Root, min, max, min, whole);
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Slider_reports_changes_once_and_remove_all_silences_it()
    {
        using var s = new UiScene();
        var slider = UiFactory.Slider("S", s.Root, 0, 100, 0, wholeNumbers: true);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 40.2f;
        slider.Value = 39.8f; // rounds to the same 40
        // Moves the value to 70 without a call to the listener, so the list still holds the single
        // 40.
        slider.SetValueWithoutNotify(70);
        Assert.Equal(new[] { 40f }, seen);
        slider.OnValueChanged.RemoveAllListeners();
        // The value still changes with no listeners left: 10 of 100 gives the normalized 0.1
        // below.
        slider.Value = 10;
        Assert.Single(seen);
        Assert.Equal(0.1f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_along_its_track()
    {
        using var s = new UiScene();
        var slider = UiFactory.Slider("S", s.Root, 0, 100, 0, wholeNumbers: true);
        slider.Rect()!.SizeDelta = new Vector2(436, 40); // handle slide area: 400 wide after the 36 inset
        // Lets the layout take up the new width before the pointer is aimed at the track.
        s.Step();
        // From the left end (-200) to three quarters (+100).
        s.Host.Input.Drag(s.Screen(-200, 0), s.Screen(100, 0), 6);
        // Steps past the six-frame drag so that the release is handled too. The pointer ends 300
        // units along a 400-unit track, which is 0.75 of the range, or 75.
        s.Step(8);
        Assert.Equal(75, slider.Value);
        // Handle and fill are placed by anchors, so both carry the normalized value rather than a
        // distance in units.
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X, 3);
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 3);
    }

    /// <summary>
    /// Builds a centred list with 200 visible units and rows of 50 without spacing, so ten rows
    /// make 500 units of content and leave 300 hidden. The scrolling tests rest on these numbers.
    /// </summary>
    static (ScrollRect scroll, RectTransform content) List(UiScene s, int rows, ScrollMovement movement)
    {
        var scroll = UiFactory.ScrollView("List", s.Root, out var content, spacing: 0);
        scroll.Rect()!.SizeDelta = new Vector2(300, 212); // 200 visible after the 6-unit inset
        scroll.MovementType = movement;
        for (int i = 0; i < rows; i++)
        {
            var r = UiObject.Create($"Row {i}", content);
            r.AddComponent<Image>();
            r.AddComponent<LayoutElement>().PreferredHeight = 50;
        }
        // Content height comes from the layout, so it is not dependable until frames have run.
        s.Step(2);
        return (scroll, content);
    }

    [Fact]
    public void Clamped_scrolling_stops_at_both_ends()
    {
        using var s = new UiScene();
        var (scroll, content) = List(s, 10, ScrollMovement.Clamped); // 500 tall content, 200 view: 300 hidden
        Assert.Equal(500, content.Rect.Height, 2);
        // Position 1 is the top of the list and 0 the bottom, while the content's Y grows from 0
        // to 300 as it scrolls down.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // Drag up by far more than the hidden part.
        s.Host.Input.Drag(s.Screen(0, -80), s.Screen(0, 400), 8);
        // The drag covers 480 units against 300 hidden ones and ends above the screen's edge, at
        // pixel y -40. The extra frames leave time for any movement after the release.
        s.Step(40);
        Assert.Equal(300, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        s.Host.Input.Drag(s.Screen(0, 80), s.Screen(0, -500), 8);
        s.Step(40);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_scrolling_springs_back_and_normalised_position_can_be_set()
    {
        using var s = new UiScene();
        var (scroll, content) = List(s, 10, ScrollMovement.Elastic);
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        s.Host.Input.Drag(s.Screen(0, 0), s.Screen(0, -150), 6); // pull down past the top
        // Looks at the content just after the pull, before the spring has had time to bring it
        // home.
        s.Step(7);
        Assert.True(content.AnchoredPosition.Y < -1, "the content should follow past the edge");
        s.Step(120);
        // Precision 0 compares whole numbers, since a spring may settle a fraction of a unit away
        // from its target.
        Assert.Equal(0, content.AnchoredPosition.Y, 0);
        Assert.NotEmpty(changes);
        // Setting the position moves the content at once, with no step: (1 - 0.5) * 300 = 150, and
        // 0 below gives the full 300.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 0);
        Assert.Equal(300, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// No frame is stepped here: the group applies its rule inside the IsOn setter, so the other
    /// toggle has changed by the next line.
    /// </summary>
    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var s = new UiScene();
        var group = s.Root.Owner.AddComponent<ToggleGroup>();
        var a = UiFactory.Toggle("A", s.Root, "A", isOn: true);
        var b = UiFactory.Toggle("B", s.Root, "B");
        a.Group = group; b.Group = group;
        b.IsOn = true;
        Assert.False(a.IsOn);
        b.IsOn = false; // not allowed to switch the last one off
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.False(group.AnyTogglesOn);
        // The check mark is hidden by deactivating its object, so ActiveSelf tells whether it
        // shows.
        Assert.False(b.Graphic!.Owner.ActiveSelf);
    }

    [Fact]
    public void Dropdown_opens_a_list_above_everything_and_picks_by_click()
    {
        using var s = new UiScene();
        var d = UiFactory.Dropdown("D", s.Root, new[] { "One", "Two", "Three" });
        // No valid index, so a 1 later proves that the listener ran; indices count from zero.
        int picked = -1;
        d.OnValueChanged.AddListener(v => picked = v);
        s.Step();
        Assert.Equal("One", d.CaptionText!.Text);
        Open(s);
        Assert.True(d.IsExpanded);
        ClickSecondItem(s);
        Assert.Equal(1, picked);
        Assert.Equal("Two", d.CaptionText.Text);
        Assert.False(d.IsExpanded);
    }

    // The dropdowns here sit at the centre of the screen.
    static void Open(UiScene s)
    {
        s.Host.Input.Click(s.Screen(0, 0));
        s.Step(3);
    }

    // Items are 40 tall below the 56-tall dropdown, after a 4-unit padding: the second item's centre.
    static void ClickSecondItem(UiScene s)
    {
        // Adds up to y = -92, which is pixel (640, 452) on the default screen. A change to the
        // dropdown's height, padding or item height moves this point.
        s.Host.Input.Click(s.Screen(0, -28 - 4 - 40 - 20));
        s.Step(3);
    }

    [Fact]
    public void Dropdown_list_opens_over_the_window_that_holds_it_in_a_higher_sorting_layer()
    {
        using var s = new UiScene();
        var window = UiObject.Create("Window", s.Root);
        window.Rect.Stretch();
        var canvas = window.AddComponent<Canvas>();
        // Makes the nested canvas sort by its own layer and order, which puts the window above the
        // root canvas.
        canvas.OverrideSorting = true;
        canvas.SortingLayer = 2;
        canvas.SortOrder = 1;
        var panel = UiObject.Create("Panel", window.Rect);
        panel.Rect.Stretch();
        // The image fills the window, so a list opened beneath this canvas would be covered and
        // the click would miss it, leaving picked at -1.
        panel.AddComponent<Image>();
        var d = UiFactory.Dropdown("D", panel.Rect, new[] { "One", "Two", "Three" });
        int picked = -1;
        d.OnValueChanged.AddListener(v => picked = v);
        s.Step();
        Open(s);
        Assert.True(d.IsExpanded);
        ClickSecondItem(s);
        Assert.Equal(1, picked);
    }

    [Fact]
    public void Joystick_drives_the_movement_axes_with_a_dead_zone()
    {
        using var s = new UiScene();
        var j = UiFactory.Joystick("Stick", s.Root, 200);
        j.DeadZone = 0.2f;
        s.Step();
        s.Host.Input.Drag(s.Screen(0, 0), s.Screen(100, 0), 4);
        // Four frames play the drag but not its release, so the stick is still held at full
        // deflection here; the two further steps let it go and return the axis to 0.
        s.Step(4);
        Assert.Equal(1f, Engine.Input.InputDevices.GetAxis("Horizontal"), 3);
        // The handle travels at most 0.6 of the 100-unit radius, so full deflection puts it at 60.
        Assert.Equal(0.6f * 100, j.Handle!.AnchoredPosition.X, 2);
        s.Step(2);
        Assert.Equal(0f, Engine.Input.InputDevices.GetAxis("Horizontal"), 3);
        Assert.False(j.IsHeld);
        // The dead zone goes by the vector's length: (0.1, 0.1) is about 0.14 long, under 0.2, and
        // becomes zero.
        j.SetInput(new Vector2(0.1f, 0.1f));
        Assert.Equal(Vector2.Zero, j.Direction);
        j.SetInput(new Vector2(0, -0.5f));
        // Input beyond the dead zone passes unscaled; stretching the remaining range would have
        // given -0.375.
        Assert.Equal(-0.5f, j.Vertical, 3);
    }
}

public class KeyboardNavigationTests
{
    /// <summary>
    /// Sits on the window rather than on a button, so its count shows that Escape travels up from
    /// the selected control to a parent that handles it.
    /// </summary>
    sealed class CancelCounter : Component, ICancelHandler
    {
        public int Count;
        public void OnCancel(BaseEventData e) => Count++;
    }

    [Fact]
    public void Tab_cycles_arrows_move_enter_submits_and_escape_cancels()
    {
        using var s = new UiScene();
        var window = UiScene.Box("Window", s.Root, 0, 0, 800, 600);
        var cancel = window.Owner.AddComponent<CancelCounter>();
        // Top, Left, Right is both the creation order and the reading order, so the Tab checks
        // hold for either rule.
        var top = UiFactory.Button("Top", window, "Top"); top.Rect()!.AnchoredPosition = new Vector2(0, 100);
        var left = UiFactory.Button("Left", window, "Left"); left.Rect()!.AnchoredPosition = new Vector2(-200, 0);
        var right = UiFactory.Button("Right", window, "Right"); right.Rect()!.AnchoredPosition = new Vector2(200, 0);
        int pressed = 0;
        right.OnClick.AddListener(() => pressed++);
        s.Step();
        var events = UiEventSystem.Current;

        s.Host.Input.Press(Key.Tab);
        s.Step(2);
        Assert.Same(top.Owner, events.CurrentSelected);
        s.Host.Input.Press(Key.Tab);
        s.Step(2);
        Assert.Same(left.Owner, events.CurrentSelected);
        // Shift stays down for three frames and Tab falls within them, so the two are read
        // together and the selection goes back from Left to Top.
        s.Host.Input.Hold(Key.LeftShift, 3);
        s.Host.Input.Press(Key.Tab, 1);
        s.Step(4);
        Assert.Same(top.Owner, events.CurrentSelected);
        Assert.Equal(SelectionState.Selected, top.CurrentState);

        s.Host.Input.Press(Key.Down);
        s.Step(2);
        // Left and Right lie equally far from Top, so either is accepted, and the next line
        // selects Left explicitly to give the Right arrow a known start.
        Assert.NotSame(top.Owner, events.CurrentSelected);
        events.SetSelected(left.Owner);
        s.Host.Input.Press(Key.Right);
        s.Step(2);
        Assert.Same(right.Owner, events.CurrentSelected);
        s.Host.Input.Press(Key.Enter);
        s.Step(2);
        Assert.Equal(1, pressed);
        s.Host.Input.Press(Key.Escape);
        s.Step(2);
        Assert.Equal(1, cancel.Count);
    }

    [Fact]
    public void The_pointer_over_a_focused_control_shows_it_and_a_press_marks_its_focus_as_the_pointers()
    {
        using var s = new UiScene();
        var a = UiFactory.Button("A", s.Root, "A"); a.Rect()!.AnchoredPosition = new Vector2(-200, 0);
        var b = UiFactory.Button("B", s.Root, "B"); b.Rect()!.AnchoredPosition = new Vector2(200, 0);
        var states = new List<SelectionState>();
        a.StateChanged += states.Add;
        s.Step();
        var events = UiEventSystem.Current;

        // Selecting from code takes effect at once and does not count as a pointer selection.
        events.SetSelected(a.Owner);
        Assert.False(events.SelectionFromPointer);
        Assert.Equal(SelectionState.Selected, a.CurrentState);
        s.Host.Input.MoveMouse(s.Screen(-200, 0));
        s.Step(2);
        Assert.Equal(SelectionState.Highlighted, a.CurrentState); // hover shows over the focus
        Assert.True(a.IsSelected);
        // The exact list also rules out any passing state between the two.
        Assert.Equal([SelectionState.Selected, SelectionState.Highlighted], states);

        s.Host.Input.Click(s.Screen(200, 0));
        s.Step(3);
        Assert.Same(b.Owner, events.CurrentSelected);
        Assert.True(events.SelectionFromPointer);
        // A keyboard move clears the pointer mark that the click on B left.
        s.Host.Input.Press(Key.Tab);
        s.Step(2);
        Assert.False(events.SelectionFromPointer);
    }

    [Fact]
    public void Navigation_stays_in_the_topmost_canvas_and_arrows_step_sliders()
    {
        using var s = new UiScene();
        UiFactory.Button("Under", s.Root, "Under");
        // Sort order 10 puts the popup above the scene's canvas at 0, so Tab must skip "Under"
        // and, with a single control in the popup, stay on the slider.
        var popup = s.MakeCanvas("Popup", 10);
        var slider = UiFactory.Slider("Volume", popup.RectTransform, 0, 10, 5, wholeNumbers: true);
        s.Step();
        s.Host.Input.Press(Key.Tab);
        s.Step(2);
        Assert.Same(slider.Owner, UiEventSystem.Current.CurrentSelected);
        s.Host.Input.Press(Key.Tab);
        s.Step(2);
        Assert.Same(slider.Owner, UiEventSystem.Current.CurrentSelected);
        s.Host.Input.Press(Key.Right);
        s.Step(2);
        Assert.Equal(6, slider.Value);
        // Held, the arrow repeats after the delay.
        s.Host.Input.Hold(Key.Left, 60);
        s.Step(61);
        // The value was 6, and one step would leave it at 5, so anything below 5 needs at least
        // one repeat.
        Assert.True(slider.Value < 5, $"held left should repeat, value {slider.Value}");
    }
}
