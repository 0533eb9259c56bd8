/*
 * Drives a buy button, its localized price text and its background image against the currencies of
 * a RunKit, and checks the exact rich text and colours that come out. Kit wires the widgets by
 * hand and activates them; the tests then change the wallet, the price or the interactable flag
 * and read Text and Background back. Expected composes the markup to compare with, so colours are
 * matched as eight-digit hex strings. The last two tests do without Kit: one writes prices through
 * a plain PriceDisplay, the other follows the selected tab of a ButtonsGroup.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.UI.Widgets.Buttons;
using Vellum.Tools.Buttons;
using Button = Vellum.Tools.Buttons.Button;

namespace Game.Tests.UI;

public class PriceDisplayTests
{
    /// <summary>
    /// The default body in Expected is this text without its placeholder, so the two must change
    /// together.
    /// </summary>
    const string Sentence = "Buy for {0}";
    static readonly Color Red = Color.FromHex("FF3B30FF");
    static readonly Color Grey = Color.FromHex("9A9A9AFF");

    sealed class Kit : IDisposable
    {
        public readonly RunKit Run = new();
        public readonly BuyButton Buy;
        public readonly Label Text;
        public readonly Image Background;

        /// <summary>
        /// The run already exists here, because field initializers run before the constructor body.
        /// The third text below never closes its brace, so it is no valid format string, and the
        /// broken translation test relies on that.
        /// </summary>
        public Kit()
        {
            StartupKit.UseTexts(("test.buy", Sentence), ("test.cannot", "Locked {0}"), ("test.broken", "Buy {0 now"));
            var canvas = UiFactory.Canvas("Ui");
            var o = UiObject.Create("BuyButton", canvas.Transform);
            // Keeps the object inactive while its components are added and wired; it is activated
            // only once the references below are set.
            o.SetActive(false);
            o.Rect.SizeDelta = new Vector2(320, 90);
            Background = o.AddComponent<Image>();
            var button = o.AddComponent<Button>();
            var skins = o.AddComponent<ButtonSkins>();
            skins.targetImage = Background;
            Text = UiFactory.Label("Text", o.Rect, "");
            var display = Text.Owner.AddComponent<LocalizedPriceDisplay>();
            display.priceText = Text;
            display.enabledState.textKey = new LocalizationKey("test.buy");
            // Nothing is set here for the available price, so the FFFFFFFF sentence and the
            // FFEB04FF price in the tests are the skins' defaults.
            display.enabledState.notAvailablePriceSkin.priceColor = Red;
            display.disabledState.textKey = new LocalizationKey("test.cannot");
            display.disabledState.availablePriceSkin.mainTextColor = Grey;
            display.disabledState.notAvailablePriceSkin.mainTextColor = Grey;
            display.disabledState.notAvailablePriceSkin.priceColor = Red;
            Buy = o.AddComponent<BuyButton>();
            Buy.button = button;
            Buy.priceDisplay = display;
            Buy.buttonSkins = skins;
            Buy.availableStateSkin.normal.color = Color.Green;
            Buy.notAvailableStateSkin.normal.color = Grey;
            o.SetActive(true);
        }

        public void Dispose() => Run.Dispose();
    }

    static CurrencyPrice Gold(int amount) => new() { currencyAmount = new CurrencyAmount(CurrencyId.Gold, amount) };

    /// <summary>
    /// Nests the price's colour inside the sentence's and closes both at the end, so it fits only
    /// sentences that end with the price. The amount and icon are fixed, so it matches only
    /// Gold(100).
    /// </summary>
    static string Expected(string main, string price, string body = "Buy for ") =>
        "<color=#" + main + ">" + body + "<color=#" + price + ">100<sprite name=\"Gold\"></color></color>";

    /// <summary>
    /// The price is 100: 50 is too little, exactly 100 already pays, and 150 leaves some over.
    /// </summary>
    [Theory]
    [InlineData(50, false, "FFFFFFFF", "FF3B30FF")]
    [InlineData(100, true, "FFFFFFFF", "FFEB04FF")]
    [InlineData(150, true, "FFFFFFFF", "FFEB04FF")]
    public void The_price_colour_and_button_skin_say_whether_the_player_can_pay(int held, bool available, string main, string price)
    {
        using var kit = new Kit();
        // Sets the amount instead of adding to it, so the case does not depend on what the wallet
        // starts with.
        kit.Run.Currencies.SetCurrencyAmount(CurrencyId.Gold, held, CurrencyChangeReasonId.Cheats);
        kit.Buy.SetPrice(Gold(100));
        Assert.Equal(available, kit.Buy.IsPriceAvailable);
        Assert.Equal(Expected(main, price), kit.Text.Text);
        Assert.Equal(available ? Color.Green : Grey, kit.Background.Color);
    }

    [Fact]
    public void The_colours_follow_the_wallet_and_the_sentence_follows_the_button_state()
    {
        using var kit = new Kit();
        kit.Run.Currencies.SetCurrencyAmount(CurrencyId.Gold, 40, CurrencyChangeReasonId.Cheats);
        kit.Buy.SetPrice(Gold(100));
        Assert.Equal(Expected("FFFFFFFF", "FF3B30FF"), kit.Text.Text);

        // 40 + 60 is exactly the price. SetPrice is not called again, so the text and skin can
        // only change by following the wallet.
        kit.Run.Currencies.AddCurrency(CurrencyId.Gold, 60, CurrencyChangeReasonId.Cheats);
        Assert.Equal(Expected("FFFFFFFF", "FFEB04FF"), kit.Text.Text);
        Assert.Equal(Color.Green, kit.Background.Color);

        // The flag swaps the sentence and its colour, while the price keeps the colour of an
        // affordable one, since the wallet still holds 100.
        kit.Buy.Button.IsInteractable = false;
        Assert.Equal(Expected("9A9A9AFF", "FFEB04FF", "Locked "), kit.Text.Text);
        // Leaves 99, one short of the price, so only the price's colour changes.
        kit.Run.Currencies.SubtractCurrency(CurrencyId.Gold, 1, CurrencyChangeReasonId.Cheats);
        Assert.Equal(Expected("9A9A9AFF", "FF3B30FF", "Locked "), kit.Text.Text);
        Assert.Same(kit.Buy.notAvailableStateSkin, kit.Buy.buttonSkins!.CurrentSkin);
    }

    [Fact]
    public void A_new_price_stops_watching_the_old_one()
    {
        using var kit = new Kit();
        kit.Buy.SetPrice(new CurrencyPrice { currencyAmount = new CurrencyAmount(CurrencyId.Ore, 5) });
        Assert.True(kit.Run.Currencies.HasListeners(CurrencyId.Ore));
        kit.Buy.SetPrice(Gold(100));
        Assert.False(kit.Run.Currencies.HasListeners(CurrencyId.Ore));
        Assert.True(kit.Run.Currencies.HasListeners(CurrencyId.Gold));
        Engine.Scenes.SceneObject.Destroy(kit.Buy.Owner);
        // The listener is looked for one frame after Destroy, so the test does not demand that it
        // is gone within the call itself.
        kit.Run.Host.Step();
        Assert.False(kit.Run.Currencies.HasListeners(CurrencyId.Gold));
    }

    [Fact]
    public void Without_a_price_the_sentence_has_an_empty_place_and_a_broken_translation_still_shows()
    {
        using var kit = new Kit();
        var display = kit.Buy.priceDisplay;
        // A null price leaves nothing in the placeholder, not even an empty colour tag; the space
        // before it stays.
        display.SetPrice(null, isTextEnabled: true, isPriceAvailable: true);
        Assert.Equal("<color=#FFFFFFFF>Buy for </color>", kit.Text.Text);

        display.SetText(new LocalizationKey("test.broken"), new LocalizationKey("test.broken"));
        display.SetPrice(Gold(100), true, true);
        // The unformattable text appears as written, stray brace included, with the price appended
        // after a space. The log must still hold an error that names the key.
        Assert.Equal("<color=#FFFFFFFF>Buy {0 now <color=#FFEB04FF>100<sprite name=\"Gold\"></color></color>", kit.Text.Text);
        Assert.Contains(kit.Run.Host.Log, l => l.type == Engine.Hosting.LogType.Error && l.message.Contains("test.broken"));
    }

    [Fact]
    public void A_plain_price_display_writes_the_formatted_price()
    {
        using var host = StartupKit.NewHost();
        var o = UiObject.Create("Price", UiFactory.Canvas("Ui").Transform);
        var display = o.AddComponent<PriceDisplay>();
        display.priceText = o.AddComponent<Label>();
        // An amount of zero becomes a word without a currency icon. The ad price below has both,
        // with the icon in front, while a currency icon follows its amount.
        display.DisplayPrice(new CurrencyAmount(CurrencyId.SoulShards, 0));
        Assert.Equal("Free", display.priceText.Text);
        display.DisplayPrice(new CurrencyAmount(CurrencyId.SoulShards, 7));
        Assert.Equal("7<sprite name=\"SoulShards\">", display.priceText.Text);
        display.DisplayPrice(new AdPrice());
        Assert.Equal("<sprite name=\"Ad\">Free", display.priceText.Text);
    }

    [Fact]
    public void A_tab_group_keeps_the_selected_tab_unpressable_and_knows_which_it_is()
    {
        using var host = StartupKit.NewHost();
        var canvas = UiFactory.Canvas("Ui");
        // ToList creates the buttons once; a lazy query would build new ones each time the tabs
        // are enumerated below.
        var tabs = Enumerable.Range(0, 3).Select(i => UiFactory.Button("Tab" + i, canvas.Transform, "Tab").Owner.AddComponent<Button>()).ToList();
        var holder = new SceneObject("Tabs");
        // The group gets its buttons and default while inactive, and after activation the default
        // is already selected without a call to SelectButton.
        holder.SetActive(false);
        var group = holder.AddComponent<ButtonsGroup>();
        group.groupButtons = tabs;
        group.defaultButton = tabs[0];
        holder.SetActive(true);
        Assert.Same(tabs[0], group.CurrentButton);
        Assert.Equal(new[] { false, true, true }, tabs.Select(t => t.IsInteractable));

        group.SelectButton(2);
        Assert.Same(tabs[2], group.CurrentButton);
        Assert.Equal(new[] { true, true, false }, tabs.Select(t => t.IsInteractable));

        // With three tabs, index 7 is out of range: it clears the selection and frees the tab that
        // was locked, instead of throwing.
        group.SelectButton(7);
        Assert.Null(group.CurrentButton);
        Assert.All(tabs, t => Assert.True(t.IsInteractable));

        var stranger = UiFactory.Button("Other", canvas.Transform, "Other").Owner.AddComponent<Button>();
        // The selection is already empty, so this shows that a button from outside the group does
        // not become the current one.
        group.SelectButton(stranger);
        Assert.Null(group.CurrentButton);
        Assert.All(tabs, t => Assert.True(t.IsInteractable));
    }
}
