/*
 * Drives a small question window with simulated keys, gamepad and mouse, and checks focus rings,
 * button brightness and the window's cancel action. Template builds the window's three buttons and
 * selects what cancel means, and Scene pairs a UiTestScene with a WindowsManager and opens the
 * window. Input is queued on the host and takes effect as frames run, so a Step has to come
 * between an input and its check. Look and Brightness then read the state of a button and the
 * colour it is drawn with.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Vellum.Tools.Buttons;
using Vellum.Windows;
using Button = Vellum.Tools.Buttons.Button;

namespace Framework.Tests.Ui;

/// <summary>Windows worked by keyboard and mouse: the focus, hover and press show, Esc works the window's cancel.</summary>
public class WindowKeyboardTests
{
    /// <summary>
    /// The template fills in the buttons before Init runs, so Init can subscribe to them at once.
    /// The counters tell a real click from a mere change of focus.
    /// </summary>
    sealed class AskWindow : Window<WindowSetup.Empty>
    {
        public Button Yes = null!, No = null!, Close = null!;
        public int YesClicks, NoClicks;

        public override void Init(WindowSetup.Empty setup)
        {
            Yes.ClickedEvent += () => YesClicks++;
            No.ClickedEvent += () => NoClicks++;
        }
    }

    /// <param name="cancel">"no": the window's cancel is its No button; "close": its close button; "forbidden": closing is off.</param>
    static WindowTemplate Template(string cancel, bool animated = false) => WindowTemplate.Create<AskWindow>((w, controller, root) =>
    {
        // With this animator the window stays in its opening state until a test calls Finish.
        // Without one, opening completes inside the Open call.
        if (animated) root.Owner.AddComponent<ManualAnimator>();
        UiFactory.Panel("Panel", root).RectTransform.SizeDelta = new Vector2(700, 400);
        w.Yes = ButtonFactory.Create("Yes", root, "Yes");
        w.Yes.Rect()!.AnchoredPosition = new Vector2(-200, -100);
        w.No = ButtonFactory.Create("No", root, "No");
        w.No.Rect()!.AnchoredPosition = new Vector2(200, -100);
        w.Close = ButtonFactory.Create("Close", root, "X", new Vector2(64, 64));
        w.Close.Rect()!.AnchoredPosition = new Vector2(300, 160);
        controller.closeButtons.Add(w.Close);
        controller.isCloseButtonsAllowed = cancel != "forbidden";
        if (cancel == "no") controller.cancelButton = w.No;
    });

    sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order they are written, so the host and canvas exist
        /// before the manager is created. Keep Ui first.
        /// </summary>
        public readonly UiTestScene Ui = new();
        public readonly WindowsManager Manager = WindowsManager.Create();

        public AskWindow Open(string cancel)
        {
            Manager.AddWindowTemplate(Template(cancel));
            Manager.Open<AskWindow>();
            // Gives the new window frames to be laid out, so that screen positions and focus can
            // be relied on by the caller.
            Ui.Step(2);
            return Manager.GetCurrentWindow<AskWindow>()!;
        }

        public void Press(Key key)
        {
            Ui.Host.Input.Press(key);
            Ui.Step(2);
        }

        public void Dispose() => Ui.Dispose();
    }

    static ButtonFocusLook Look(Button b) => b.Owner.GetComponent<ButtonFocusLook>()!;

    /// <summary>
    /// Sums the red, green and blue of the first corner in the generated mesh, so it measures the
    /// colour actually drawn. The sum is only meaningful relative to the same button's normal
    /// value.
    /// </summary>
    static float Brightness(Button b)
    {
        var c = b.Owner.GetComponent<Image>()!.GetMesh().Prims[0].C0;
        return c.R + c.G + c.B;
    }

    [Fact]
    public void Tab_moves_a_ring_from_button_to_button_and_enter_works_the_one_that_shows_it()
    {
        // Opening shows no ring until Tab is used. Single then throws unless exactly one of the
        // three buttons shows it, so a ring left behind on the previous button fails the test as
        // well.
        using var s = new Scene();
        var w = s.Open("no");
        Assert.False(Look(w.Yes).IsRingShown || Look(w.No).IsRingShown);

        s.Press(Key.Tab);
        var focused = new[] { w.Yes, w.No, w.Close }.Single(b => Look(b).IsRingShown);
        Assert.Same(focused.Owner, UiEventSystem.Current.CurrentSelected);
        var ring = focused.Owner.Transform.Find(ButtonFocusLook.RingName)!.Owner.GetComponent<Image>()!;
        Assert.True(ring.Owner.ActiveInHierarchy && ring.Color.A > 0.9f);
        Assert.True(ring.RectTransform.Rect.Width > focused.Rect()!.Rect.Width); // drawn around the button, not inside it

        s.Press(Key.Tab);
        Assert.False(Look(focused).IsRingShown);
        var next = new[] { w.Yes, w.No, w.Close }.Single(b => Look(b).IsRingShown);
        Assert.NotSame(focused, next);

        // Move the focus onto Yes whatever the order, then Enter works Yes alone.
        while (!Look(w.Yes).IsRingShown) s.Press(Key.Tab);
        s.Press(Key.Enter);
        Assert.Equal((1, 0), (w.YesClicks, w.NoClicks));
        Assert.True(Look(w.Yes).IsRingShown); // the focus stays where it was
    }

    [Fact]
    public void The_pointer_over_a_button_brightens_it_and_a_press_darkens_it()
    {
        using var s = new Scene();
        var w = s.Open("no");
        var normal = Brightness(w.Yes);

        // Ten frames leave time for any colour fade to finish before brightness is compared, and
        // the margins of 15 and 10 per cent keep small rounding differences from passing as a
        // change.
        s.Ui.Host.Input.MoveMouse(UiTestScene.ScreenOf(w.Yes));
        s.Ui.Step(10);
        Assert.Equal(SelectionState.Highlighted, Look(w.Yes).State);
        Assert.True(Brightness(w.Yes) > normal * 1.15f);
        Assert.Equal(SelectionState.Normal, Look(w.No).State);

        // The button is held for 10 frames: after 8 it is still down, so Pressed can be seen, and
        // 4 more go past the release. Moving the pointer away earlier would take the release off
        // the button and change the click count.
        s.Ui.Host.Input.HoldMouse(0, 10);
        s.Ui.Step(8);
        Assert.Equal(SelectionState.Pressed, Look(w.Yes).State);
        Assert.True(Brightness(w.Yes) < normal * 0.9f);

        s.Ui.Step(4);
        s.Ui.Host.Input.MoveMouse(new Vector2(5, 5));
        s.Ui.Step(10);
        Assert.Equal(normal, Brightness(w.Yes), 3);
        Assert.Equal(1, w.YesClicks); // the press was a click as well
        Assert.False(Look(w.Yes).IsRingShown); // a click moves the focus but needs no ring to show it
    }

    /// <summary>
    /// With "no" the cancel clicks No once and the window stays; with "close" there is no cancel
    /// button, so the close button is worked and the window goes; with "forbidden" neither happens.
    /// </summary>
    [Theory]
    [InlineData("no", true, 1)]
    [InlineData("close", false, 0)]
    [InlineData("forbidden", true, 0)]
    public void Esc_and_the_gamepads_b_work_the_windows_cancel(string cancel, bool staysOpen, int noClicks)
    {
        foreach (var gamepad in new[] { false, true })
        {
            // Declared inside the loop so that the scene is disposed after each pass, and the
            // gamepad pass starts with fresh counters and a newly opened window.
            using var s = new Scene();
            var w = s.Open(cancel);
            if (gamepad)
            {
                s.Ui.Host.Input.HoldButton(GamepadButton.East, 1);
                s.Ui.Step(2);
            }
            else s.Press(Key.Escape);
            Assert.Equal(noClicks, w.NoClicks);
            Assert.Equal(0, w.YesClicks);
            // The No button here only reports; a window's own cancel closes it when it means to.
            Assert.Equal(staysOpen, s.Manager.IsOpened<AskWindow>());
        }
    }

    [Fact]
    public void Esc_does_nothing_while_the_window_is_still_opening()
    {
        // The first Esc must be ignored, not stored: after Finish the window has to wait for a
        // second one. That one leaves it in Closing, because the manual animator holds the close
        // animation open too.
        using var s = new Scene();
        s.Manager.AddWindowTemplate(Template("close", animated: true));
        s.Manager.Open<AskWindow>();
        s.Ui.Step(2);
        var animator = s.Manager.GetCurrentWindow<AskWindow>()!.Owner.GetComponent<ManualAnimator>()!;
        s.Press(Key.Escape);
        Assert.True(s.Manager.IsOpening<AskWindow>());
        animator.Finish();
        s.Press(Key.Escape);
        Assert.Equal(WindowState.Closing, s.Manager.GetCurrentState<AskWindow>());
    }
}
