/*
 * Plays the village shop in the hub through its building, its stands and the market stall. Each
 * test starts a Hub with the shop at a given level, sets the gold where it matters, and acts with
 * the hero's position, keys or clicks. The offers come from the shop model, and product i belongs
 * to stand i, so the tests compare model and scene by index. After gold or time changes two frames
 * are stepped, as the stands are checked for having followed by then.
 */
using Engine.Input;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Hub.Buildings.Shop;
using Game.Scripts.Models;
using Game.Scripts.Models.Shop;
using Game.Scripts.Windows;
using Vellum.Windows;
using Hub = App.Tests.Play.HubPlayTests.Hub;

namespace App.Tests.Play;

/// <summary>The village shop in the hub: its button opens the shop window, its stands sell the day's offers.</summary>
public class HubShopPlayTests
{
    /// <summary>
    /// The cast fails the test if the shop's building carries another kind of controller.
    /// </summary>
    static HubShopBuildingController Shop(Hub hub) => (HubShopBuildingController)hub.Building("Building_Shop").controller;

    /// <summary>
    /// Sets the amount outright and does not add to it, so a test knows the exact balance whatever
    /// the first run left.
    /// </summary>
    static void SetGold(int amount) => Core.Models.Currencies.SetCurrencyAmount(CurrencyId.Gold, amount, CurrencyChangeReasonId.Cheats);

    /// <summary>
    /// Expected texts are looked up by key, so the tests hold when the wording or language changes.
    /// </summary>
    static string Text(string key) => Engine.Localization.Localization.Get(key);

    /// <summary>
    /// At level 1 the window opens from the building's area, and three of the five stands are
    /// active.
    /// </summary>
    [Fact]
    public void The_built_shop_opens_the_shop_window_and_shows_a_stand_per_offer_of_its_level()
    {
        using var hub = new Hub(("Building_Shop", 1));
        var shop = Shop(hub);
        hub.Stand(shop.interactionArea.Owner);
        Assert.Equal(Text("hub.menu.shop"), shop.interactionArea.CaptionText);
        hub.Press(Key.F);
        Assert.Equal(WindowState.Opened, Core.Windows.Manager.GetCurrentState<Game.Scripts.Windows.Shop.ShopWindow>());

        // Level 1 opens the first three stands; each shows its offer's model and price.
        Assert.Equal([true, true, true, false, false], shop.slots.Select(s => s.Owner.ActiveSelf));
        var products = Core.Models.Shop!.GetActualInfo().HubDailyOfferSectionInfo.Products;
        // Goes over all five stands, the two closed ones included: they too already hold their
        // product, model and price, and are just not active. The products have to number at least
        // as many as the stands.
        for (int i = 0; i < shop.slots.Length; i++)
        {
            Assert.Same(products[i].Product, shop.slots[i].ProductInfo!.Product);
            Assert.NotNull(shop.slots[i].RewardView);
            Assert.NotNull(shop.slots[i].PriceView);
        }
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// At level 0 all the stands are inactive and F in the building's area opens no window.
    /// </summary>
    [Fact]
    public void A_shop_not_built_sells_nothing()
    {
        using var hub = new Hub();
        var shop = Shop(hub);
        Assert.Equal(0, shop.CurrentLevel);
        Assert.All(shop.slots, s => Assert.False(s.Owner.ActiveSelf));
        hub.Stand(shop.interactionArea.Owner);
        hub.Press(Key.F);
        Assert.False(Core.Windows.Manager.HasAnyCurrentWindow);
    }

    /// <summary>
    /// Buys from the first stand and checks both sides of the trade, then that the remaining stands
    /// keep their offers and models.
    /// </summary>
    [Fact]
    public void Buying_at_a_stand_pays_gives_and_empties_that_stand_only()
    {
        using var hub = new Hub(("Building_Shop", 2));
        var shop = Shop(hub);
        SetGold(1000);
        hub.Host.Step(2);
        var slot = shop.slots[0];
        // Product, price and the amount held before are read ahead of the purchase, because the
        // stand holds an empty offer afterwards. The type checks make sure that the price is in
        // currency and the first reward is one that can be counted.
        var product = slot.ProductInfo!;
        var price = Assert.IsType<CurrencyPrice>(product.Price);
        var reward = Assert.IsType<Game.Scripts.Rewards.CurrencyReward>(product.Rewards[0]);
        var had = Core.Models.Currencies.GetCurrencyAmount(reward.currencyId);
        // ToList fixes the products as they are now. A lazy query would run after the purchase and
        // compare the stands with themselves.
        var others = shop.slots.Skip(1).Select(s => s.ProductInfo!.Product).ToList();

        hub.Stand(slot.InteractionArea.Owner);
        Assert.Equal(Text("hub.shop.buy"), slot.InteractionArea.CaptionText);
        hub.Press(Key.F);
        Assert.Equal(1000 - price.currencyAmount.amount, Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.Equal(had + reward.amount, Core.Models.Currencies.GetCurrencyAmount(reward.currencyId));
        Assert.True(slot.ProductInfo!.IsEmpty);
        Assert.Null(slot.RewardView);
        Assert.Equal(0, slot.InteractionArea.ButtonsCount);
        Assert.Equal(others, shop.slots.Skip(1).Select(s => s.ProductInfo!.Product));
        Assert.All(shop.slots.Skip(1), s => Assert.NotNull(s.RewardView));

        // The offer stays bought when the hub comes back.
        Assert.True(Core.Models.Shop!.GetActualInfo().HubDailyOfferSectionInfo.Products[0].IsEmpty);
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// The clock is a local variable that the time source reads on each call, so changing it moves
    /// the game's time without a restart. The hub stays loaded throughout, and the stands have to
    /// restock by themselves.
    /// </summary>
    [Fact]
    public void When_the_days_offers_run_out_while_the_player_stays_the_stands_sell_the_new_ones()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        using var hub = new Hub(() => Engine.Hosting.Time.UtcNowSource = () => now, ("Building_Shop", 2));
        var shop = Shop(hub);
        SetGold(1000);
        hub.Host.Step(2);
        var slot = shop.slots[0];
        hub.Stand(slot.InteractionArea.Owner);
        hub.Press(Key.F);
        Assert.True(slot.ProductInfo!.IsEmpty);

        // One day and one second on, from 12:00:00 on 1 March to 12:00:01 on 2 March: past the
        // next midnight as well as a full 24 hours.
        now = now.AddDays(1).AddSeconds(1);
        hub.Host.Step(2);
        // The bought stand is stocked again, and every stand shows what the shop now sells.
        Assert.False(slot.ProductInfo!.IsEmpty);
        Assert.NotNull(slot.RewardView);
        var products = Core.Models.Shop!.GetActualInfo().HubDailyOfferSectionInfo.Products;
        for (int i = 0; i < shop.slots.Length; i++) Assert.Same(products[i].Product, shop.slots[i].ProductInfo!.Product);
        hub.Host.Step(2);
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// Tests both sides of the price: with one gold less the stand refuses, with exactly the price
    /// it sells. At a price of 100 that means 99 and 100.
    /// </summary>
    [Fact]
    public void A_stand_the_player_cannot_pay_says_why_and_turns_to_buy_when_the_gold_comes()
    {
        using var hub = new Hub(("Building_Shop", 1));
        var shop = Shop(hub);
        var slot = shop.slots[0];
        var price = (CurrencyPrice)slot.ProductInfo!.Price!;
        SetGold(price.currencyAmount.amount - 1);
        hub.Host.Step(2);
        hub.Stand(slot.InteractionArea.Owner);
        Assert.False(slot.IsAvailable);
        Assert.Equal(Text("hub.shop.cannot_buy"), slot.InteractionArea.CaptionText);
        Assert.Equal(slot.PriceView!.disabledColor, slot.PriceView.text!.Color);
        hub.Press(Key.F);
        // The refusal has to name the missing currency, so the message is searched for gold's
        // translated title.
        Assert.Contains(Core.Balance.currencies.GetEntryById(CurrencyId.Gold)!.titleKey.GetTranslation(), slot.InteractionArea.Message);
        Assert.False(slot.ProductInfo.IsEmpty, "nothing was bought");

        // The hero stays in the area while the gold comes, so caption, button and price colour
        // have to change in place, without leaving and coming back.
        SetGold(price.currencyAmount.amount);
        hub.Host.Step(2);
        Assert.True(slot.IsAvailable);
        Assert.Equal(1, slot.InteractionArea.ButtonsCount);
        Assert.Equal(Text("hub.shop.buy"), slot.InteractionArea.CaptionText);
        Assert.Equal(slot.PriceView.enabledColor, slot.PriceView.text.Color);
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// Hands the shop a section with two offers for its five stands. The first two are filled, and
    /// the other three have to lose the product, model and button they held from the hub's own
    /// setup.
    /// </summary>
    [Fact]
    public void Stands_beyond_the_offers_stay_empty()
    {
        using var hub = new Hub(("Building_Shop", 2));
        var shop = Shop(hub);
        var info = new HubDailyOfferSectionInfo();
        info.Products.AddRange(Core.Models.Shop!.GetActualInfo().HubDailyOfferSectionInfo.Products.Take(2));
        shop.Setup(info);
        Assert.NotNull(shop.slots[1].RewardView);
        Assert.All(shop.slots.Skip(2), s =>
        {
            Assert.Null(s.ProductInfo);
            Assert.Null(s.RewardView);
            Assert.Equal(0, s.InteractionArea.ButtonsCount);
        });
    }

    /// <summary>
    /// The stall belongs to the shop's controller but needs no built shop. A click on it opens the
    /// mini shop at once, not the full one, and leaves nothing selected.
    /// </summary>
    [Fact]
    public void The_market_stall_stands_before_the_shop_is_built_and_opens_the_mini_shop()
    {
        using var hub = new Hub();
        var stall = Shop(hub).Stall!;
        Assert.True(stall.Owner.ActiveInHierarchy);
        var clickable = stall.hubClickableObject;
        hub.Host.Step(2);
        clickable.colliderButton.Click();
        hub.Host.Step(30);
        Assert.Equal(WindowState.Opened, Core.Windows.Manager.GetCurrentState<Game.Scripts.Windows.Shop.MiniShopWindow>());
        Assert.Equal(WindowState.Closed, Core.Windows.Manager.GetCurrentState<Game.Scripts.Windows.Shop.ShopWindow>());
        Assert.Null(Core.Current.Hub!.ClickableObjectsController.Selected);
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// Reaches the stall with the keyboard: Tab until it is selected, then Enter for its main
    /// action. Opening the window lets the selection go and hides the button with it.
    /// </summary>
    [Fact]
    public void Tab_reaches_the_market_stall_whose_panel_button_and_Enter_open_the_mini_shop()
    {
        using var hub = new Hub();
        var stall = Shop(hub).Stall!.hubClickableObject;
        var controller = Core.Current.Hub!.ClickableObjectsController;
        Assert.Contains(stall, controller.ClickableObjects);
        hub.Host.Step(2);
        // Ends after as many presses as there are objects, one full round. If Tab skips the stall,
        // the assertion below fails and the loop does not run on.
        for (int i = 0; i < controller.ClickableObjects.Count && controller.Selected != stall; i++) hub.Press(Key.Tab);
        Assert.Same(stall, controller.Selected);
        Assert.True(stall.IsButtonsShow, "the selected stall shows its panel's button");
        Assert.True(stall.HasMainAction);

        hub.Press(Key.Enter);
        Assert.Equal(WindowState.Opened, Core.Windows.Manager.GetCurrentState<Game.Scripts.Windows.Shop.MiniShopWindow>());
        Assert.Null(controller.Selected);
        Assert.False(stall.IsButtonsShow, "let go, the stall's button goes with the selection");
        Assert.Empty(hub.Errors());
    }
}
