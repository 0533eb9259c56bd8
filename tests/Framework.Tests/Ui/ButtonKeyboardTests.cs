/*
 * Drives framework buttons through simulated key presses and checks which clicks come out. Each
 * test builds its own scene, presses keys on the host's input and steps frames before it asserts,
 * since selection and submit are read only after stepping.
 */
using Engine.Input;
using Engine.UI;
using Vellum.Tools.Buttons;
using Vellum.Tools.Interactive;
using Button = Vellum.Tools.Buttons.Button;

namespace Framework.Tests.Ui;

public class ButtonKeyboardTests
{
    [Fact]
    public void Tab_reaches_framework_buttons_and_enter_clicks_the_selected_one()
    {
        using var ui = new UiTestScene();
        var a = ui.MakeButton("A", -200, 0);
        var b = ui.MakeButton("B", 200, 0);
        ui.Step();
        int clicksA = 0, clicksB = 0;
        a.ClickedEvent += () => clicksA++;
        b.ClickedEvent += () => clicksB++;
        ui.Host.Input.Press(Key.Tab);
        ui.Step(2);
        // Which button Tab reaches first is left open: the sum of both counters must be 1 here,
        // and only the final (1, 1) shows that Space clicked the other button.
        Assert.NotNull(UiEventSystem.Current.CurrentSelected);
        var first = UiEventSystem.Current.CurrentSelected;
        ui.Host.Input.Press(Key.Enter);
        ui.Step(2);
        Assert.Equal(1, clicksA + clicksB);
        ui.Host.Input.Press(Key.Tab);
        ui.Step(2);
        Assert.NotSame(first, UiEventSystem.Current.CurrentSelected);
        ui.Host.Input.Press(Key.Space);
        ui.Step(2);
        Assert.Equal((1, 1), (clicksA, clicksB));
    }

    [Fact]
    public void Submit_is_refused_while_a_blocker_is_held_or_the_button_is_off()
    {
        using var ui = new UiTestScene();
        var a = ui.MakeButton("A");
        ui.Step();
        int clicks = 0;
        a.ClickedEvent += () => clicks++;
        UiEventSystem.Current.SetSelected(a.Owner);
        var blocker = new object();
        InteractiveBlockers.Counter.Add(blocker);
        ui.Host.Input.Press(Key.Enter);
        ui.Step(2);
        // Removed before the button is switched off, so the second Enter is refused by
        // IsInteractable alone.
        InteractiveBlockers.Counter.Remove(blocker);
        a.IsInteractable = false;
        ui.Host.Input.Press(Key.Enter);
        ui.Step(2);
        Assert.Equal(0, clicks);
    }
}
