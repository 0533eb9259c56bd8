/*
 * Checks the rating flow at two levels: the window with its five stars and rate button, and the
 * controller reached through RateUsWindowOpener.OnRated. The window test clicks stars and reads
 * their state, the change events and the rated flag. The other two tests call OnRated directly,
 * one with a CountingProvider that counts review calls, the other with the run's own controller,
 * which has no provider. They meet in the static Core, so each test builds its RunKit first.
 */
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Models.RateUs;
using Game.Scripts.Windows;
using Game.Scripts.Windows.RateUs;
using Game.Tests.Startup;
using Vellum.Windows;

namespace Game.Tests.UI;

public sealed class RateUsWindowTests
{
    sealed class CountingProvider : IRateUsProvider
    {
        public int Prepared, Shown;
        public void PrepareNativeWindow() => Prepared++;
        /// <summary>
        /// Answers true within the call, so no frames have to be stepped before the result is read.
        /// </summary>
        public void ShowNativeWindow(Action<bool>? callback)
        {
            Shown++;
            callback?.Invoke(true);
        }
    }

    static RateUsWindow Open(RunKit kit, WindowsManager windows)
    {
        Core.Windows.Opener.OpenDefaultWindow(WindowId.RateUs);
        kit.Host.Step(30);
        Assert.True(windows.IsOpened<RateUsWindow>());
        return SceneObject.FindFirst<RateUsWindow>()!;
    }

    [Fact]
    public void Stars_light_up_to_the_one_tapped_and_the_rate_button_waits_for_one()
    {
        using var kit = new RunKit();
        var windows = StartupKit.NewWindowsManager();
        windows.AddWindowTemplate(RateUsWindow.CreateTemplate());
        // Has to be in place before Open, which goes through Core.Windows.Opener.
        Core.Windows.Opener = new WindowOpenersManager();
        var window = Open(kit, windows);
        var changes = new List<int>();
        window.starsView.StarsChangedEvent += changes.Add;
        Assert.False(window.rateButton.IsInteractable);
        // Calls the handler directly to test its own guard, since the button is not interactable
        // at this point.
        window.OnRateUsButtonClicked();
        Assert.False(Core.RateUsController!.IsRated); // no star, no rating

        window.starsView.starButtons[2].Button.Click();
        // A second tap on the same star neither clears it nor raises the event again: changes
        // holds a single 3.
        window.starsView.starButtons[2].Button.Click();
        Assert.Equal([true, true, true, false, false], window.starsView.starButtons.Select(s => s.IsOn));
        Assert.True(window.rateButton.IsInteractable);
        window.starsView.starButtons[4].Button.Click();
        window.starsView.starButtons[0].Button.Click();
        Assert.Equal([true, false, false, false, false], window.starsView.starButtons.Select(s => s.IsOn));
        Assert.Equal([3, 5, 1], changes);

        window.rateButton.Click();
        kit.Host.Step(2);
        Assert.True(Core.RateUsController.IsRated);
        Assert.True(window.thanksText.Owner.ActiveSelf);
        Assert.True(windows.IsOpened<RateUsWindow>()); // it does not close itself
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void A_rating_above_four_starts_the_platform_review_where_one_exists(int stars, int reviews)
    {
        using var kit = new RunKit();
        var provider = new CountingProvider();
        Core.RateUsController = new RateUsController(provider);
        var rated = new List<int>();
        Core.RateUsController.InGameRateUsRateChangedEvent += rated.Add;
        RateUsWindowOpener.OnRated(stars);
        Assert.Equal([stars], rated);
        Assert.Equal(reviews, provider.Shown);
        Assert.Equal(reviews == 1, Core.RateUsController.IsNativeRateUsShown);
        // For 4 stars this is the first review, taking the count from 0 to 1; for 5 stars it is a
        // repeat, and the count stays 1.
        RateUsWindowOpener.OnRated(5);
        Assert.Equal(1, provider.Shown); // once shown, never again
    }

    [Fact]
    public void The_desktop_has_no_review_provider_and_a_top_rating_only_records_it()
    {
        using var kit = new RunKit();
        var rateUs = Core.RateUsController!;
        Assert.False(rateUs.HasNativeReview);
        RateUsWindowOpener.OnRated(5);
        Assert.True(rateUs.IsInGameRateRatedShown);
        Assert.False(rateUs.IsNativeRateUsShown);
    }
}
