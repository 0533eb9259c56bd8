/*
 * Checks when HUD elements slide in and out, and what stops them. The first tests drive the whole
 * hub HUD through HudKit, where open windows, interactive blockers and direct Hide calls decide
 * whether HudController is shown or hidden. The later ones build a lone HudElement with NewElement
 * and call Show and Hide themselves to check direction, delay, fade and time scale. Positions are
 * read after a counted number of frames, so the waits depend on the tween and window durations and
 * must change along with them.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.UI.Hud;
using Game.Scripts.Windows.Loading;
using Vellum.Tools.Hud;
using Vellum.Tools.Interactive;

namespace Game.Tests.UI;

public class HudVisibilityTests
{
    /// <summary>
    /// The fully shown state: at rest, opaque, active and catching clicks. The position is compared
    /// exactly, so the slide must have finished and not merely come close.
    /// </summary>
    static void AssertShown(HudElement e)
    {
        Assert.Equal(e.InitialPosition, e.RectTransform.AnchoredPosition);
        Assert.Equal(1f, e.CanvasGroup.Alpha);
        Assert.True(e.IsActive);
        Assert.True(e.CanvasGroup.BlocksRaycasts);
    }

    static void AssertHidden(HudElement e)
    {
        Assert.Equal(e.HiddenPosition, e.RectTransform.AnchoredPosition);
        Assert.Equal(0f, e.CanvasGroup.Alpha);
        Assert.False(e.IsActive);
        Assert.False(e.CanvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void The_hub_hud_slides_in_at_start_and_a_window_hides_it_with_its_tween_until_the_window_has_closed()
    {
        using var kit = new HudKit();
        var row = kit.Row;
        kit.Host.Step();
        // The hub row hides 200 units upwards, so a larger Y means closer to hidden in the checks
        // below.
        Assert.Equal(row.InitialPosition + new Vector2(0, 200), row.HiddenPosition);
        Assert.NotEqual(row.InitialPosition, row.RectTransform.AnchoredPosition);
        kit.Seconds(0.6f);
        AssertShown(row);

        kit.Windows.Open<FadingWindow>();
        Assert.Equal(HudState.Hidden, kit.Hud.CurrentState);
        Assert.False(row.IsActive);
        Assert.False(row.CanvasGroup.BlocksRaycasts); // at once, as the hide starts
        // Nine frames into the hide, chosen to land between the two ends of the slide.
        kit.Seconds(0.15f);
        var midway = row.RectTransform.AnchoredPosition;
        Assert.True(midway.Y > row.InitialPosition.Y && midway.Y < row.HiddenPosition.Y, $"mid-slide at {midway}");
        Assert.InRange(row.CanvasGroup.Alpha, 0.01f, 0.99f);
        kit.Seconds(0.3f);
        AssertHidden(row);

        kit.Windows.Close<FadingWindow>();
        // Six frames into a fade-out of 0.2 s, or 12 frames. The next wait brings it to 15 frames,
        // past the end, and only then may the HUD return.
        kit.Seconds(0.1f); // still closing: the window is current
        AssertHidden(row);
        kit.Seconds(0.15f);
        Assert.Equal(HudState.Shown, kit.Hud.CurrentState);
        kit.Seconds(0.6f);
        AssertShown(row);
    }

    [Fact]
    public void While_a_blocker_is_held_the_hud_stays_hidden_through_windows_and_comes_back_when_it_leaves()
    {
        using var kit = new HudKit();
        kit.Seconds(0.6f);
        // A plain object is enough as a key. The same reference must go to Remove, or the HUD
        // would stay blocked.
        var cutscene = new object();
        InteractiveBlockers.Counter.Add(cutscene);
        kit.Seconds(0.4f);
        AssertHidden(kit.Row);

        kit.Windows.Open<FadingWindow>();
        kit.Seconds(0.4f);
        kit.Windows.Close<FadingWindow>();
        // Long enough for the window to close and a show to finish, so a HUD that wrongly came
        // back would be visible by now.
        kit.Seconds(0.8f);
        Assert.Equal(HudState.Hidden, kit.Hud.CurrentState);
        AssertHidden(kit.Row);

        InteractiveBlockers.Counter.Remove(cutscene);
        kit.Seconds(0.6f);
        AssertShown(kit.Row);
    }

    [Fact]
    public void The_splash_screen_hides_the_hud_through_its_blocker_and_keeps_it_hidden_while_shown()
    {
        using var kit = new HudKit();
        kit.Seconds(0.6f);
        kit.Windows.Open<SplashScreenWindow, SplashScreenWindow.Setup>(new SplashScreenWindow.Setup());
        Assert.Equal(HudState.Hidden, kit.Hud.CurrentState);
        // The HUD is already hidden while the splash is still opening. This wait runs until the
        // window counts as opened, for at most 60 frames.
        Assert.True(kit.Host.RunUntil(() => kit.Windows.IsOpened<SplashScreenWindow>(), 60));
        kit.Seconds(0.5f);
        AssertHidden(kit.Row); // the blocker left, but a window is still shown

        kit.Windows.Close<SplashScreenWindow>();
        kit.Seconds(1.2f);
        AssertShown(kit.Row);
    }

    [Fact]
    public void A_hide_during_a_show_stops_it_unreported_and_slides_back_from_where_it_was()
    {
        using var kit = new HudKit();
        var shown = 0;
        kit.Row.ShownEvent += () => shown++;
        // The slide at start takes up to 0.6 s, so at 0.2 s the hide interrupts it partway.
        kit.Seconds(0.2f);
        var from = kit.Row.RectTransform.AnchoredPosition;
        kit.Hud.Hide();
        kit.Host.Step();
        var next = kit.Row.RectTransform.AnchoredPosition;
        // Showing lowers Y and hiding raises it. A hide that first jumped to the shown position
        // would give a smaller Y here.
        Assert.True(next.Y >= from.Y, "the hide starts where the show stopped");
        kit.Seconds(0.6f);
        // The wait runs past the moment the interrupted show would have ended, so a tween left
        // running would have raised the event.
        Assert.Equal(0, shown);
        AssertHidden(kit.Row);
    }

    [Theory]
    [InlineData(HudDirection.Up, 0, 300)]
    [InlineData(HudDirection.Right, 300, 0)]
    [InlineData(HudDirection.Down, 0, -300)]
    [InlineData(HudDirection.Left, -300, 0)]
    [InlineData(HudDirection.UpLeft, -300, 300)]
    [InlineData(HudDirection.UpRight, 300, 300)]
    [InlineData(HudDirection.DownLeft, -300, -300)]
    [InlineData(HudDirection.DownRight, 300, -300)]
    public void An_element_hides_its_distance_along_each_axis_of_its_direction(HudDirection direction, float dx, float dy)
    {
        using var host = StartupKit.NewHost();
        var element = NewElement(direction, animateAlpha: true, out _);
        // A diagonal moves the full distance on both axes and is not normalised: from (40, -60),
        // UpLeft gives (-260, 240).
        Assert.Equal(new Vector2(40, -60) + new Vector2(dx, dy), element.HiddenPosition);
        Assert.Equal(element.HiddenPosition, element.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Without_the_fade_an_element_keeps_its_alpha_and_only_moves()
    {
        using var host = StartupKit.NewHost();
        var element = NewElement(HudDirection.Down, animateAlpha: false, out _);
        element.CanvasGroup.Alpha = 0.7f;
        // The slide takes 0.5 s after a delay of 0.25 s, 45 frames in all. The check at frame 10
        // is still in the delay, and the one at frame 50 is past the end.
        element.Show(0.5f, 0.25f);
        host.Step(10); // inside the delay: still hidden
        Assert.Equal(element.HiddenPosition, element.RectTransform.AnchoredPosition);
        host.Step(40);
        Assert.Equal(element.InitialPosition, element.RectTransform.AnchoredPosition);
        element.Hide(0.3f, 0f);
        host.Step(30);
        Assert.Equal(element.HiddenPosition, element.RectTransform.AnchoredPosition);
        Assert.Equal(0.7f, element.CanvasGroup.Alpha);
    }

    [Fact]
    public void The_slides_run_on_real_time_while_the_game_is_paused()
    {
        using var host = StartupKit.NewHost();
        var element = NewElement(HudDirection.Up, animateAlpha: true, out _);
        // With scaled time stopped, an element driven by game time would still be at its hidden
        // position after these 40 frames.
        Engine.Hosting.Time.TimeScale = 0f;
        element.Show(0.5f, 0f);
        host.Step(40);
        Assert.True(element.IsActive);
        Assert.Equal(element.InitialPosition, element.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Builds an element at (40, -60) that no controller shows or hides, so the test alone decides
    /// when it moves. The object stays inactive until the fields are set, so that they are in place
    /// when it becomes active.
    /// </summary>
    static HudElement NewElement(HudDirection direction, bool animateAlpha, out Canvas canvas)
    {
        canvas = UiFactory.Canvas("Hud");
        var o = UiObject.Create("Element", canvas.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -60), new Vector2(100, 50));
        o.SetActive(false);
        var element = o.AddComponent<HudElement>();
        element.hideDirection = direction;
        element.animateAlpha = animateAlpha;
        element.managedByController = false;
        o.SetActive(true);
        return element;
    }
}
