/*
 * Checks that a label bound to a translation key rewrites its own text when the language or the
 * arguments change, without the test setting the text again.
 */
using Engine.UI;

namespace Engine.Tests.Localization;

public class LocalizedLabelTests
{
    [Fact]
    public void A_localized_label_follows_the_language_and_its_arguments()
    {
        using var kit = LocKit.Standard();
        kit.Load();
        Engine.Localization.Localization.CurrentLanguage = "en";
        var label = UiObject.Create("Coins").AddComponent<Label>();
        var loc = label.Localize("coins", 3);
        Assert.Equal("3 coins", label.Text);
        Engine.Localization.Localization.CurrentLanguage = "de";
        Assert.Equal("3 Münzen", label.Text);
        loc.SetArguments(5);
        Assert.Equal("5 Münzen", label.Text);
        loc.Enabled = false;
        Engine.Localization.Localization.CurrentLanguage = "en";
        Assert.Equal("5 Münzen", label.Text); // a disabled binding stays still
        // Switching back on must catch up at once with the language change missed meanwhile, while
        // keeping the argument 5.
        loc.Enabled = true;
        Assert.Equal("5 coins", label.Text);
    }
}
