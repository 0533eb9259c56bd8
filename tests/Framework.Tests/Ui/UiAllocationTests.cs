/*
 * Checks that a busy interface allocates no managed memory per frame once it is running. One scene
 * combines twelve fading HUD panels with buttons, a holdable button, a toggle and an open window.
 * Input is scheduled before measuring starts, then the host runs while a callback switches the HUD
 * between shown and hidden. Counters confirm that the script really exercised these parts.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using Vellum.Tools.Buttons;
using Vellum.Tools.Hud;
using Vellum.Windows;
using Button = Vellum.Tools.Buttons.Button;
using Toggle = Vellum.Tools.Buttons.Toggle;

namespace Framework.Tests.Ui;

/// <summary>A HUD panel that fades in and out over real time, as the game's panels do.</summary>
sealed class FadingHud : BaseHudElement
{
    float _from, _to, _t, _duration;
    /// <summary>
    /// Callback owed to the running fade; null means idle, and OnUpdate then returns at once.
    /// </summary>
    Action? _done;

    protected override void Init() { }
    protected override void ImmediateHide() => CanvasGroup.Alpha = 0f;
    protected override void AnimateShow(float duration, float delay, Action completeCallback) => Run(1f, duration, completeCallback);
    protected override void AnimateHide(float duration, float delay, Action completeCallback) => Run(0f, duration, completeCallback);

    /// <summary>
    /// Starts from the current alpha, so a fade reversed halfway does not jump. The duration is
    /// kept at 0.001 or more because OnUpdate divides by it. A fade still running is replaced and
    /// its callback is not called.
    /// </summary>
    void Run(float to, float duration, Action done)
    {
        _from = CanvasGroup.Alpha; _to = to; _t = 0f; _duration = MathF.Max(duration, 1e-3f); _done = done;
    }

    protected override void OnUpdate()
    {
        if (_done == null) return;
        _t += Time.UnscaledDeltaTime;
        // For a fade from 0 to 1 over 0.2 seconds, 0.05 seconds gives 0.25. The cap at 1 stops a
        // long frame from overshooting the target.
        CanvasGroup.Alpha = _from + (_to - _from) * MathF.Min(1f, _t / _duration);
        if (_t < _duration) return;
        var done = _done;
        // Cleared before the call, so a fade started inside the callback is not wiped out.
        _done = null;
        done();
    }
}

public class UiAllocationTests
{
    sealed class PanelWindow : Window<WindowSetup.Empty>
    {
        public override void Init(WindowSetup.Empty setup) { }
    }

    [Fact]
    public void Buttons_toggles_holds_hud_fades_and_an_open_window_allocate_nothing_per_frame()
    {
        using var ui = new UiTestScene();
        var hudRoot = UiObject.CreateStretched("HUD", ui.Root);
        // Off while the timings and panels are added, so the controller starts with them all in
        // place.
        hudRoot.SetActive(false);
        var controller = hudRoot.AddComponent<HudController>();
        controller.showTiming.duration = 0.2f;
        controller.hideTiming.duration = 0.1f;
        var buttons = new List<Button>();
        for (int i = 0; i < 12; i++)
        {
            var panel = UiObject.Create("Panel " + i, hudRoot.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-500 + i * 90, 250), new Vector2(80, 80));
            panel.AddComponent<FadingHud>();
            buttons.Add(ButtonFactory.Create("Button " + i, panel.Rect, "B" + i, new Vector2(80, 60)));
        }
        hudRoot.SetActive(true);

        var hold = ui.MakeButton<HoldableButton>("Hold", -300, -100);
        hold.isHoldAllowed = true;
        hold.holdTime = 0.2f;
        float progress = 0;
        int completed = 0, clicks = 0, flips = 0;
        hold.HoldProgressEvent += p => progress = p;
        hold.HoldCompletedEvent += () => completed++;
        var plain = ui.MakeButton("Plain", 0, -100);
        plain.ClickedEvent += () => clicks++;
        var switchButton = ui.MakeButton("Switch", 300, -100);
        var toggle = switchButton.Owner.AddComponent<Toggle>();
        switchButton.Owner.AddComponent<ToggleImage>();
        toggle.IsOnChangedEvent += _ => flips++;

        var manager = WindowsManager.Create();
        manager.AddWindowTemplate(WindowTemplate.Create<PanelWindow>((w, c, root) =>
        {
            var p = UiFactory.Panel("Panel", root).RectTransform;
            p.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(300, 200));
            c.closeButtons.Add(ButtonFactory.Create("Close", p, "Close"));
        }));
        manager.Open<PanelWindow>();
        // Lets the new objects run a frame before their screen positions are read.
        ui.Step();

        // The whole input script is scheduled up front: scheduling is the test's own cost, not the frame's.
        var holdAt = UiTestScene.ScreenOf(hold);
        var plainAt = UiTestScene.ScreenOf(plain);
        var switchAt = UiTestScene.ScreenOf(switchButton);
        // Gives 19 rounds of 40 frames, starting at 0 to 720. Each drag stays in one place for 24
        // frames, long enough to complete the 0.2 second hold, and the two clicks follow at
        // offsets 28 and 34, before the next round begins.
        for (int start = 0; start < 760; start += 40)
        {
            ui.Host.Input.Drag(holdAt, holdAt, 24, start);
            ui.Host.Input.Click(switchAt, start + 28);
            ui.Host.Input.Click(plainAt, start + 34);
        }
        int frame = 0;
        controller.Show();
        var bytes = Support.AllocatedOver(ui.Host, 600, () =>
        {
            // Acts on every 45th call. A controller that is not fully shown is told to show, so
            // the HUD keeps fading throughout the run.
            if (++frame % 45 != 0) return;
            if (controller.CurrentState == HudState.Shown) controller.Hide(); else controller.Show();
        });

        // Without these counts, zero bytes could simply mean that nothing happened.
        Assert.True(completed > 10 && clicks > 10 && flips > 10, $"the script should exercise everything: {completed} holds, {clicks} clicks, {flips} flips");
        Assert.True(progress > 0);
        Assert.Equal(0, bytes);
    }
}
