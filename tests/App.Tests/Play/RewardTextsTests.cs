/*
 * Compares the title RewardTexts gives each selectable perk reward with the localized text under
 * its window's key, in English and German.
 */
using Game.Scripts.Rewards;
using Game.Scripts.Rewards.Views;
using Hub = App.Tests.Play.HubPlayTests.Hub;

namespace App.Tests.Play;

public class RewardTextsTests
{
    public static TheoryData<Reward, string> PerkChoices => new()
    {
        { new SelectablePerkReward(), "ui.perks.choose" },
        { new SelectablePerkImproveReward(), "ui.perks.improve" },
    };

    [Theory]
    [MemberData(nameof(PerkChoices))]
    public void A_perk_pedestal_says_what_the_window_it_opens_says_in_each_language(Reward reward, string windowTitleKey)
    {
        using var hub = new Hub();
        try
        {
            foreach (var language in new[] { "en", "de" })
            {
                Engine.Localization.Localization.CurrentLanguage = language;
                var title = Engine.Localization.Localization.Get(windowTitleKey);
                // Guards the next check against passing on a bare key.
                Assert.NotEqual(windowTitleKey, title);
                Assert.Equal(title, RewardTexts.TitleOf(reward));
            }
        }
        finally
        {
            // The language is static state, so it returns to English even when an assertion fails.
            Engine.Localization.Localization.CurrentLanguage = "en";
        }
    }
}
