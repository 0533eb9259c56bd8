/*
 * Drives a page swiper through simulated input on a headless host and checks which page it ends on
 * and where its content lies. Each test builds a Kit, which lays out pages 600 units wide in a
 * masked view and records the page changes the swiper raises. The kit's drag and key helpers send
 * the input and then step enough frames for the easing to end, so a test can assert straight after
 * them. Page n is at rest when the content's x is -600 * n.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Swiper;
using Game.Tests.Startup;

namespace Game.Tests.Widgets;

/// <summary>The page swiper: drags that follow and snap, swipes, the wheel and the keys, and its bounds.</summary>
public sealed class PageSwiperTests
{
    sealed class Kit : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly PageSwiper Swiper;
        public readonly List<int> Pages = new();
        public readonly RectTransform Viewport;

        public Kit(int pages)
        {
            Host = StartupKit.NewHost(throwOnCallbackError: false);
            var canvas = UiFactory.Canvas("Canvas");
            var view = UiObject.Create("View", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
            view.AddComponent<RectMask>();
            Viewport = view.Rect;
            // Anchored to the view's left edge, the content shows page 0 at x = 0; page i starts
            // 600 * i further right, so moving the content left brings in later pages.
            var content = UiObject.Create("Pages", view.Rect, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(600 * pages, 0), new Vector2(0, 0));
            // The content stays inactive until the swiper has its fields, so that it first becomes
            // active with the page width, count and easing time already set.
            content.SetActive(false);
            for (int i = 0; i < pages; i++)
            {
                var page = UiObject.Create("Page" + i, content.Rect, new Vector2(0, 0), new Vector2(0, 1), new Vector2(600 * i, 0), new Vector2(600, 0), new Vector2(0, 0));
                page.AddComponent<Image>().Color = new Engine.Rendering.Color(0, 0, 0, 0);
                var cell = UiObject.Create("Cell", page.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
                cell.AddComponent<Image>();
                cell.AddComponent<Selectable>();
            }
            Swiper = content.AddComponent<PageSwiper>();
            Swiper.pageWidth = 600;
            Swiper.totalPages = pages;
            Swiper.easingDuration = 0.2f;
            content.SetActive(true);
            // Subscribed after activation, so Pages holds only the changes raised from here on.
            Swiper.PageChangedEvent += Pages.Add;
            Host.Step(2);
        }

        public float X => Swiper.Content.AnchoredPosition.X;

        Vector2 Screen(float localX) => Viewport.LocalPointToScreenPoint(new Vector2(localX, 0));

        /// <summary>A drag across the view by a share of the page width (positive: to the right).</summary>
        public void Drag(float share, int frames = 10)
        {
            // The pointer travels share * 600 in all: a share of -0.25 goes from local x 62.5 to
            // -87.5, which is 150 units or a quarter of a page.
            Host.Input.Drag(Screen(-share * 250), Screen(share * 350), frames);
            // The 40 frames beyond the drag leave time for the 0.2 s easing after the release.
            Host.Step(frames + 40);
        }

        public void Press(Key key)
        {
            Host.Input.Press(key);
            Host.Step(40);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(-0.15f, 0)] // a short swipe eases back
    [InlineData(-0.25f, 1)] // past the threshold it turns
    [InlineData(0.5f, 0)] // right of the first page nothing lies
    public void A_released_swipe_turns_the_page_past_its_threshold_and_the_content_settles_on_a_page(float share, int page)
    {
        using var kit = new Kit(3);
        kit.Drag(share);
        Assert.Equal(page, kit.Swiper.CurrentPageId);
        Assert.False(kit.Swiper.IsEasing);
        Assert.Equal(-600f * page, kit.X, 2);
    }

    [Fact]
    public void A_long_drag_turns_the_page_on_the_way_and_ignores_its_release()
    {
        using var kit = new Kit(3);
        // Nearly a page to the left: the page turns during the drag, and the long release does not turn another.
        kit.Host.Input.Drag(kit.Viewport.LocalPointToScreenPoint(new Vector2(290, 0)), kit.Viewport.LocalPointToScreenPoint(new Vector2(-290, 0)), 30);
        kit.Host.Step(90);
        Assert.Equal([1], kit.Pages);
        Assert.Equal(-600f, kit.X, 2);
    }

    [Fact]
    public void The_wheel_page_keys_shoulder_buttons_and_arrows_turn_pages_and_the_focus_brings_its_page_in()
    {
        using var kit = new Kit(3);
        // Puts the pointer over the view but clear of the 80-unit cell in the middle of the page.
        kit.Host.Input.MoveMouse(kit.Viewport.LocalPointToScreenPoint(new Vector2(-200, 100)));
        kit.Host.Input.Wheel(-1);
        kit.Host.Step(40);
        Assert.Equal(1, kit.Swiper.CurrentPageId);
        kit.Host.Input.Wheel(1);
        kit.Host.Step(40);
        Assert.Equal(0, kit.Swiper.CurrentPageId);

        kit.Press(Key.PageDown);
        Assert.Equal(1, kit.Swiper.CurrentPageId);
        kit.Press(Key.PageUp);
        Assert.Equal(0, kit.Swiper.CurrentPageId);
        kit.Host.Input.HoldButton(GamepadButton.RightShoulder, 1);
        kit.Host.Step(40);
        Assert.Equal(1, kit.Swiper.CurrentPageId);
        Assert.Equal(-600f, kit.X, 2);

        // The arrows move the focus from cell to cell; a cell on another page brings its page in.
        UiEventSystem.Current.SetSelected(kit.Swiper.Content.GetChild(0).Find("Cell")!.Owner);
        kit.Host.Step(40);
        Assert.Equal(0, kit.Swiper.CurrentPageId);
        Assert.Equal(0f, kit.X, 2);
        kit.Press(Key.Right);
        kit.Press(Key.Right);
        Assert.Equal(2, kit.Swiper.CurrentPageId);
        Assert.Equal(-1200f, kit.X, 2);
        // In order: wheel 1 and 0, page keys 1 and 0, shoulder button 1, focus back to 0, then the
        // two arrow presses 1 and 2. A turn raised twice would lengthen the list.
        Assert.Equal([1, 0, 1, 0, 1, 0, 1, 2], kit.Pages);
    }

    [Fact]
    public void Skip_and_shift_move_at_once_and_a_single_page_never_turns()
    {
        using var kit = new Kit(3);
        kit.Swiper.SkipToPage(2);
        Assert.Equal(-1200f, kit.X);
        // Leaves the content 50 units off page 2's resting place of -1200, to tell a skip from a
        // shift.
        kit.Swiper.Content.AnchoredPosition = new Vector2(-1150, 0);
        kit.Swiper.SkipToPage(2); // already current: stays off its page
        Assert.Equal(-1150f, kit.X);
        kit.Swiper.ShiftToPage(1); // keeps the offset
        // The 50 units are carried over: page 1 rests at -600, and -600 + 50 is -550.
        Assert.Equal(-550f, kit.X);
        // Three pages have the ids 0 to 2, so 3 is out of range and refused.
        Assert.False(kit.Swiper.TryGoToPage(3));

        using var single = new Kit(1);
        // Even a drag of 540 units, far past the turning threshold, must ease back when there is
        // no other page.
        single.Drag(-0.9f);
        single.Press(Key.PageDown);
        Assert.Empty(single.Pages);
        Assert.Equal(0f, single.X, 2);
    }
}
