/*
 * Drives the demo window through a headless host with simulated clicks, from opening to
 * destruction. The window is opened, counted in, reopened while still shown, and closed by its own
 * button. Opening and closing take several frames, so each stage waits on the manager's state
 * before the next check.
 */
using Engine.Hosting;
using Engine.UI;
using Game.App.Demo;
using Vellum.Tools.Interactive;
using Vellum.Windows;
using Button = Vellum.Tools.Buttons.Button;

namespace App.Tests;

public class WindowDemoTests
{
    [Fact]
    public void The_test_window_fades_in_counts_presses_and_closes_from_its_close_button()
    {
        using var host = new HeadlessHost();
        WindowDemo.OpenTestWindow();
        var manager = WindowsManager.Instance!;
        Assert.True(manager.IsOpening<TestWindow>());
        // Input blockers are held from the moment the window starts opening and must be released
        // once it has gone.
        Assert.True(InteractiveBlockers.Counter.Any);
        Assert.True(host.RunUntil(() => manager.IsOpened<TestWindow>(), 60));

        var window = manager.GetCurrentWindow<TestWindow>()!;
        var buttons = new List<Button>();
        window.Owner.GetComponentsInChildren(buttons);
        var labels = new List<Label>();
        window.Owner.GetComponentsInChildren(labels);
        var text = labels.Single(l => l.Owner.Name == "Body");
        host.Input.Click(Centre(buttons.Single(b => b.Owner.Name == "Count Button")));
        host.Step(3);
        Assert.EndsWith("<b>1</b></color> time.", text.Text);

        WindowDemo.OpenTestWindow(); // already shown: brought to the front and set up again
        Assert.True(host.RunUntil(() => manager.IsOpened<TestWindow>(), 60));
        Assert.Same(window, manager.GetCurrentWindow<TestWindow>());
        // Reopening keeps the same instance but resets its text, so the next click must show 1
        // again, not 2.
        Assert.StartsWith("Windows open by type", text.Text);
        host.Input.Click(Centre(buttons.Single(b => b.Owner.Name == "Count Button")));
        host.Step(3);
        Assert.EndsWith("<b>1</b></color> time.", text.Text);

        host.Input.Click(Centre(buttons.Single(b => b.Owner.Name == "Close Button")));
        Assert.True(host.RunUntil(() => !manager.HasAnyCurrentWindow, 60));
        host.Step();
        Assert.True(window.Owner.IsDestroyed);
        Assert.False(InteractiveBlockers.Counter.Any);
    }

    /// <summary>
    /// Input.Click takes a screen position, so the button's local rectangle centre is converted
    /// first.
    /// </summary>
    static System.Numerics.Vector2 Centre(Button b)
    {
        var rt = b.Rect()!;
        return rt.LocalPointToScreenPoint(rt.Rect.Center);
    }
}
