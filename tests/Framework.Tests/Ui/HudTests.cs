/*
 * Checks single HUD elements and the controller that shows and hides a group of them. TestHud
 * stands in for a real panel: it logs each call and keeps the completion callback until Finish is
 * called, so a test can look at the state between the start and the end of an animation. MakeHud
 * builds one element, and MakeController builds a small tree with nested, switched-off and
 * unmanaged elements that the controller tests share.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Hud;

namespace Framework.Tests.Ui;

/// <summary>A HUD panel whose animations finish when the test says so.</summary>
sealed class TestHud : BaseHudElement
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Completion callback of the running animation, or null when there is none. A new animation
    /// overwrites it, so only the latest one can be finished.
    /// </summary>
    Action? _pending;

    protected override void Init() => Calls.Add("init");
    protected override void ImmediateHide() => Calls.Add("immediate-hide");

    protected override void AnimateShow(float duration, float delay, Action completeCallback)
    {
        Calls.Add($"show {duration} {delay}");
        _pending = completeCallback;
    }

    protected override void AnimateHide(float duration, float delay, Action completeCallback)
    {
        Calls.Add($"hide {duration} {delay}");
        _pending = completeCallback;
    }

    /// <summary>
    /// Ends the current animation and does nothing when none is waiting. The field is cleared
    /// before the call so that an animation started from within the callback keeps its own pending
    /// callback.
    /// </summary>
    public void Finish()
    {
        var p = _pending;
        _pending = null;
        p?.Invoke();
    }
}

public class HudTests
{
    /// <summary>
    /// Creates the element switched off so that managedByController is set before it starts. With
    /// active false it stays off, and its Init does not run until a test switches it on.
    /// </summary>
    static TestHud MakeHud(Transform parent, string name = "Panel", bool active = true, bool managed = true)
    {
        var o = UiObject.Create(name, parent);
        o.SetActive(false);
        var hud = o.AddComponent<TestHud>();
        hud.managedByController = managed;
        o.SetActive(active);
        return hud;
    }

    [Fact]
    public void An_element_starts_hidden_takes_input_once_shown_and_goes_inactive_as_soon_as_a_hide_starts()
    {
        using var ui = new UiTestScene();
        var hud = MakeHud(ui.Root);
        var log = new List<string>();
        hud.ShownEvent += () => log.Add("shown");
        hud.HiddenEvent += () => log.Add("hidden");
        hud.IsActiveChangedEvent += a => log.Add("active " + a);
        // Switching the object on is enough to run both calls, with no frame stepped.
        Assert.Equal(new[] { "init", "immediate-hide" }, hud.Calls);
        Assert.False(hud.CanvasGroup.Interactable);

        hud.Show(0.5f, 0.1f);
        hud.Show(0.5f, 0.1f); // repeated requests are ignored
        // Activity waits for the end of the show animation, not for the request.
        Assert.False(hud.IsActive);
        hud.Finish();
        Assert.True(hud.CanvasGroup.Interactable);
        Assert.True(hud.IsActive);

        hud.Hide(0.3f, 0f);
        hud.Hide(0.3f, 0f);
        // Hiding is the other way round: activity and input go at once, before Finish, so "active
        // False" is logged before "hidden".
        Assert.False(hud.IsActive);
        Assert.False(hud.CanvasGroup.Interactable);
        hud.Finish();
        Assert.Equal(new[] { "init", "immediate-hide", "show 0.5 0.1", "hide 0.3 0" }, hud.Calls);
        Assert.Equal(new[] { "active True", "shown", "active False", "hidden" }, log);
    }

    [Fact]
    public void Hiding_an_element_outside_the_active_hierarchy_clears_its_activity_without_a_hidden_event()
    {
        using var ui = new UiTestScene();
        var hud = MakeHud(ui.Root);
        hud.Show(0.5f, 0f);
        hud.Finish();
        var hidden = 0;
        hud.HiddenEvent += () => hidden++;
        // With the object off, Hide goes straight to Hidden. It plays no animation and raises no
        // HiddenEvent, so code that waits for that event gets nothing in this case.
        hud.Owner.SetActive(false);
        hud.Hide(0.3f, 0f);
        Assert.Equal(HudState.Hidden, hud.CurrentState);
        Assert.False(hud.IsActive);
        Assert.DoesNotContain("hide 0.3 0", hud.Calls);
        Assert.Equal(0, hidden);
    }

    [Fact]
    public void A_show_requested_while_switched_off_plays_at_start_with_its_timing()
    {
        using var ui = new UiTestScene();
        var hud = MakeHud(ui.Root, active: false);
        hud.Show(0.7f, 0.2f);
        // Nothing has run yet, not even Init. The request and its timing are remembered and played
        // once the element has been switched on and a frame stepped.
        Assert.Empty(hud.Calls);
        hud.Owner.SetActive(true);
        ui.Step();
        Assert.Equal(new[] { "init", "immediate-hide", "show 0.7 0.2" }, hud.Calls);
    }

    /// <summary>
    /// Builds HUD with Top, Off and Own below it and Nested below Top. The array order is Top 0,
    /// Off 1, Own 2, Nested 3, which is creation order and not the controller's order. The root
    /// stays off until the timings are set, so the controller starts with them.
    /// </summary>
    static HudController MakeController(UiTestScene ui, bool autoShow, out TestHud[] elements)
    {
        var root = UiObject.Create("HUD", ui.Root);
        root.SetActive(false);
        var top = MakeHud(root.Rect, "Top");
        var off = MakeHud(root.Rect, "Off", active: false);
        var own = MakeHud(root.Rect, "Own", managed: false);
        var nested = MakeHud(top.Transform, "Nested");
        var c = root.AddComponent<HudController>();
        c.autoShowAtAwake = autoShow;
        c.showTiming.duration = 0.4f; c.showTiming.delay = 0.1f;
        c.hideTiming.duration = 0.2f; c.hideTiming.delay = 0.05f;
        root.SetActive(true);
        elements = new[] { top, off, own, nested };
        return c;
    }

    [Fact]
    public void The_controller_manages_the_elements_below_it_in_hierarchy_order_inactive_ones_included()
    {
        using var ui = new UiTestScene();
        var c = MakeController(ui, autoShow: false, out var e);
        // Nested comes before Off although it was created last, since the walk goes into Top's
        // children first. Own is left out because it is not managed.
        Assert.Equal(new[] { "Top", "Nested", "Off" }, c.Elements.Select(x => x.Owner.Name));
        // Each duration includes its delay: 0.4 + 0.1 = 0.5 and 0.2 + 0.05 = 0.25, compared to
        // five decimals because they are float sums.
        Assert.Equal(0.5f, c.ShowDuration, 5);
        Assert.Equal(0.25f, c.HideDuration, 5);
    }

    [Fact]
    public void Without_auto_show_the_controller_waits_and_its_elements_stay_hidden()
    {
        using var ui = new UiTestScene();
        var c = MakeController(ui, autoShow: false, out var e);
        ui.Step(3);
        Assert.Equal(HudState.Unknown, c.CurrentState);
        Assert.All(e, x => Assert.DoesNotContain(x.Calls, call => call.StartsWith("show")));
    }

    [Fact]
    public void All_active_is_reported_once_every_element_in_the_active_hierarchy_has_finished_showing()
    {
        using var ui = new UiTestScene();
        var c = MakeController(ui, autoShow: true, out var e);
        var reports = new List<bool>();
        c.IsAllElementsActiveChangedEvent += reports.Add;
        ui.Step();
        Assert.Contains("show 0.4 0.1", e[0].Calls);
        Assert.Contains("show 0.4 0.1", e[3].Calls);
        Assert.DoesNotContain(e[2].Calls, x => x.StartsWith("show")); // not managed
        e[0].Finish();
        Assert.Empty(reports); // the nested one still shows
        e[3].Finish();
        Assert.Equal(new[] { true }, reports); // the switched-off one does not count

        c.Hide();
        Assert.Contains("hide 0.2 0.05", e[0].Calls);
        Assert.DoesNotContain(e[1].Calls, x => x.StartsWith("hide")); // switched off: not asked
        // The false report comes as soon as the hide starts, with no Finish call.
        Assert.Equal(new[] { true, false }, reports);
        Assert.False(c.IsAllElementsActive);
    }

    [Theory]
    [InlineData(true, "show 0.5 0")]
    [InlineData(false, "hide 0.3 0")]
    public void An_added_element_follows_the_current_aggregate(bool allActive, string expected)
    {
        using var ui = new UiTestScene();
        var c = MakeController(ui, autoShow: true, out var e);
        ui.Step();
        // Elements 0 and 3 are the managed ones in the active hierarchy, so finishing both makes
        // the aggregate true. Otherwise their shows are still pending and it stays false.
        if (allActive) { e[0].Finish(); e[3].Finish(); }
        Assert.Equal(allActive, c.IsAllElementsActive);
        var late = MakeHud(ui.Root, "Late");
        c.AddElement(late);
        // The timing is not the controller's 0.4 and 0.1: an added element is shown with 0.5 and
        // 0, or hidden with 0.3 and 0.
        Assert.Contains(expected, late.Calls);
        Assert.Contains(late, c.Elements);
    }

    /// <summary>
    /// Diagonals keep a full step on both axes, so UpLeft is (-1, 1) with a length of about 1.41. A
    /// value outside the enum, such as 42, falls back to up.
    /// </summary>
    [Theory]
    [InlineData(HudDirection.Up, 0, 1)]
    [InlineData(HudDirection.Right, 1, 0)]
    [InlineData(HudDirection.Down, 0, -1)]
    [InlineData(HudDirection.Left, -1, 0)]
    [InlineData(HudDirection.UpLeft, -1, 1)]
    [InlineData(HudDirection.UpRight, 1, 1)]
    [InlineData(HudDirection.DownLeft, -1, -1)]
    [InlineData(HudDirection.DownRight, 1, -1)]
    [InlineData((HudDirection)42, 0, 1)]
    public void Directions_give_unnormalised_steps(HudDirection direction, float x, float y) =>
        Assert.Equal(new Vector2(x, y), direction.ToVector());
}
