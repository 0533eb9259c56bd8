/*
 * Checks the common window frame by keyboard, gamepad and mouse: where the focus starts and goes,
 * which inputs close the window, and how a scrolling list follows the focus. FramedWindow puts one
 * button in the frame's content and one action in its footer, and Open returns it already shown
 * together with its host, which the caller must dispose. Act turns each way of closing into input
 * on that host and steps it, and the test then looks at whether the window is still open. The last
 * two tests build their own canvas, as they need controls outside such a window.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Windows.Common;
using Game.Tests.Startup;
using Vellum.Tools.Buttons;
using Vellum.Windows;
using Button = Vellum.Tools.Buttons.Button;

namespace Game.Tests.UI;

/// <summary>A framed window with one control in its content and a main action in its footer.</summary>
public sealed class FramedWindow : Window<WindowSetup.Empty>
{
    public WindowFrameParts Parts = null!;
    public Button ContentButton = null!;
    public Button MainAction = null!;
    /// <summary>
    /// Counts the presses of the footer action, so a test can tell one press from none or two.
    /// </summary>
    public int MainActions;

    public override void Init(WindowSetup.Empty setup) { }

    /// <summary>
    /// Closable is passed to the frame, which then makes a close button or leaves Parts.CloseButton
    /// null.
    /// </summary>
    public static WindowTemplate CreateTemplate(bool closable) => WindowTemplate.Create<FramedWindow>((w, c, r) =>
    {
        w.Parts = WindowFrame.Build(r, c, "ui.perks.choose", new Vector2(900, 600), closable);
        w.ContentButton = UiFactory.Panel("Pick", w.Parts.Content).Owner.AddComponent<Button>();
        w.MainAction = WindowFrame.FooterButton(w.Parts.Footer, "ui.perks.choose", () => w.MainActions++);
    });
}

public sealed class WindowFrameTests
{
    /// <summary>
    /// The 30 frames cover the opening, during which the window takes no input. A key pressed
    /// sooner would be lost.
    /// </summary>
    static (HeadlessHost host, WindowsManager windows) Open(bool closable)
    {
        var host = StartupKit.NewHost();
        var windows = StartupKit.NewWindowsManager();
        windows.AddWindowTemplate(FramedWindow.CreateTemplate(closable));
        windows.Open<FramedWindow>();
        host.Step(30);
        Assert.True(windows.IsOpened<FramedWindow>());
        return (host, windows);
    }

    /// <summary>
    /// Whether the control shows its focus ring, which is a separate matter from being the selected
    /// object. The control must carry a ButtonFocusLook.
    /// </summary>
    static bool Ringed(Component c) => c.Owner.GetComponent<ButtonFocusLook>()!.IsRingShown;

    [Fact]
    public void An_opened_frame_focuses_its_first_control_and_tab_walks_content_footer_then_close()
    {
        var (host, windows) = Open(closable: true);
        using (host)
        {
            var w = windows.GetCurrentWindow<FramedWindow>()!;
            // Nothing was selected or pressed by the test, so the frame itself moved the focus to
            // its content.
            Assert.Equal(w.ContentButton.Owner, UiEventSystem.Current.CurrentSelected);
            Assert.True(Ringed(w.ContentButton));
            host.Input.Press(Key.Tab);
            host.Step(2);
            Assert.True(Ringed(w.MainAction));
            // Enter acts on the focused control, so the count of 1 also proves that Tab reached
            // the footer's button.
            host.Input.Press(Key.Enter);
            host.Step(2);
            Assert.Equal(1, w.MainActions);
            host.Input.Press(Key.Tab);
            host.Step(2);
            Assert.Equal(w.Parts.CloseButton!.Owner, UiEventSystem.Current.CurrentSelected);
            // The frame was built with the key "ui.perks.choose", and its title shows the
            // translated text.
            Assert.Equal("Choose a perk", w.Parts.Title.Text);
        }
    }

    /// <summary>
    /// Public because public test methods take it as a parameter.
    /// </summary>
    public enum Way { Escape, GamepadB, CloseButton, RightClickOutside, LeftClickOutside, RightClickOnPanel }

    /// <summary>
    /// The two cases that must not close guard against stray clicks: a left click outside the
    /// panel, and a right click on the panel itself.
    /// </summary>
    [Theory]
    [InlineData(Way.Escape, true)]
    [InlineData(Way.GamepadB, true)]
    [InlineData(Way.CloseButton, true)]
    [InlineData(Way.RightClickOutside, true)]
    [InlineData(Way.LeftClickOutside, false)]
    [InlineData(Way.RightClickOnPanel, false)]
    public void A_closable_frame_closes_by_esc_b_its_button_and_a_right_click_outside(Way way, bool closes)
    {
        var (host, windows) = Open(closable: true);
        using (host)
        {
            Act(host, windows.GetCurrentWindow<FramedWindow>()!, way);
            host.Step(30);
            Assert.Equal(closes, !windows.IsOpened<FramedWindow>());
        }
    }

    /// <summary>
    /// The close button is not among these cases, since this frame has none and Act would fail on
    /// the null.
    /// </summary>
    [Theory]
    [InlineData(Way.Escape)]
    [InlineData(Way.GamepadB)]
    [InlineData(Way.RightClickOutside)]
    public void A_frame_built_not_closable_has_no_close_button_and_stays_open(Way way)
    {
        var (host, windows) = Open(closable: false);
        using (host)
        {
            var w = windows.GetCurrentWindow<FramedWindow>()!;
            Assert.Null(w.Parts.CloseButton);
            Act(host, w, way);
            host.Step(30);
            Assert.True(windows.IsOpened<FramedWindow>());
        }
    }

    /// <summary>
    /// Performs one way of closing. The corner point lies outside the centred 900 by 600 panel,
    /// while the panel's centre stands for a click inside. The three frames at the end let the
    /// input be read and released; the closing animation is left to the caller to wait for.
    /// </summary>
    static void Act(HeadlessHost host, FramedWindow w, Way way)
    {
        var corner = new Vector2(20, 20);
        var panel = w.Parts.Panel.RectTransform;
        var onPanel = panel.LocalPointToScreenPoint(panel.Rect.Center);
        switch (way)
        {
            case Way.Escape: host.Input.Press(Key.Escape); break;
            case Way.GamepadB: host.Input.HoldButton(GamepadButton.East, 1); break;
            case Way.CloseButton:
                var close = w.Parts.CloseButton!.Owner.Rect()!;
                host.Input.Click(close.LocalPointToScreenPoint(close.Rect.Center));
                break;
            // HoldMouse takes no position, so the pointer is moved first. Without that, the right
            // click would land wherever the pointer was before.
            case Way.RightClickOutside: host.Input.MoveMouse(corner); host.Input.HoldMouse(1, 1); break;
            case Way.LeftClickOutside: host.Input.Click(corner); break;
            case Way.RightClickOnPanel: host.Input.MoveMouse(onPanel); host.Input.HoldMouse(1, 1); break;
        }
        host.Step(3);
    }

    [Fact]
    public void Closing_the_window_gives_the_focus_back_to_the_control_that_held_it()
    {
        using var host = StartupKit.NewHost();
        var canvas = UiFactory.Canvas("Under");
        var under = UiFactory.Panel("Under", canvas.Transform).Owner.AddComponent<Button>();
        host.Step();
        // Selected before the window opens, because the frame can only give back a focus that was
        // held at that moment.
        UiEventSystem.Current.SetSelected(under.Owner);
        var windows = StartupKit.NewWindowsManager();
        windows.AddWindowTemplate(FramedWindow.CreateTemplate(true));
        windows.Open<FramedWindow>();
        host.Step(30);
        // Makes sure the window really took the focus, as otherwise the last assertion would hold
        // without anything being given back.
        Assert.NotEqual(under.Owner, UiEventSystem.Current.CurrentSelected);
        windows.Close<FramedWindow>();
        host.Step(30);
        Assert.Equal(under.Owner, UiEventSystem.Current.CurrentSelected);
    }

    [Fact]
    public void A_list_longer_than_its_panel_scrolls_to_keep_the_focus_in_sight()
    {
        using var host = StartupKit.NewHost();
        var canvas = UiFactory.Canvas("Canvas");
        var panel = UiObject.Create("Panel", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 300));
        // Ten rows of 80 are at least 800 high in a panel of 300, so only three or so fit at once
        // and the last starts out of sight.
        var scroll = WindowFrame.ScrollList(panel.Rect, out var content);
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            var row = UiFactory.Panel("Row" + i, content);
            row.Owner.AddComponent<LayoutElement>().PreferredHeight = 80;
            rows.Add(row.Owner.AddComponent<Button>());
        }
        host.Step(2);
        var view = scroll.Viewport!;
        // A row counts as shown only when both its lowest and highest corners lie within the
        // viewport's height, so a row cut by the edge does not. Corners go through screen points
        // because the row and the viewport have different local spaces. Half a unit of tolerance
        // absorbs rounding, and the width is not checked.
        bool Shown(Button b)
        {
            var rt = b.Owner.Rect()!;
            foreach (var corner in new[] { rt.Rect.Min, rt.Rect.Max })
                if (!view.ScreenPointToLocalPoint(rt.LocalPointToScreenPoint(corner), out var p) || p.Y < view.Rect.Min.Y - 0.5f || p.Y > view.Rect.Max.Y + 0.5f)
                    return false;
            return true;
        }
        Assert.False(Shown(rows[9]));
        // One press for each row must end on the last one and not run on past it to the first. The
        // 30 frames after each press let the scrolling settle.
        for (int i = 0; i < 10; i++)
        {
            host.Input.Press(Engine.Input.Key.Down);
            host.Step(30);
        }
        Assert.Equal(rows[9].Owner, UiEventSystem.Current.CurrentSelected);
        Assert.True(Shown(rows[9]));
        // The list really moved: with the last row in view, the first has left it.
        Assert.False(Shown(rows[0]));
        host.Input.Press(Engine.Input.Key.Tab); // round to the first
        host.Step(3);
        Assert.Equal(rows[0].Owner, UiEventSystem.Current.CurrentSelected);
        Assert.True(Shown(rows[0]));
    }
}
