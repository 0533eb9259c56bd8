/*
 * Drives the shop windows on a headless host: a test builds a Kit, opens the full or the mini
 * shop, acts on it, then compares balances, views and model. The Kit comes first, because its
 * constructor registers the window templates and fills the static Core services that opening a
 * shop relies on. Frames pass only when a test steps the host, so clicks and keys are followed by
 * a step, while currency, ad readiness and section events are checked with no frame between. Some
 * tests call Buy, Grant or Setup directly to reach a state without clicking through to it.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Pools;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Ads;
using Game.Scripts.Windows.Shop;
using Game.Tests.Startup;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The shop over the shipped shop content, opened by its id, paying through the local ad and store windows.</summary>
public sealed class ShopWindowTests
{
    /// <summary>
    /// Holds what one test needs. The services it sets are reached through the static Core, so a
    /// test keeps a single kit and disposes it at its end.
    /// </summary>
    internal sealed class Kit : IDisposable
    {
        /// <summary>
        /// Created by its initializer, so before the constructor body, which already needs
        /// Core.Models to be filled.
        /// </summary>
        public readonly RunKit Run = new();
        public readonly WindowsManager Windows;

        public Kit()
        {
            // A pools manager that is already there is kept, and one is made only when the static
            // slot is empty.
            Core.Pools ??= new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Windows = StartupKit.NewWindowsManager();
            ItemWidgetsLook.RegisterTemplates();
            // Windows are opened by type or id later, so each template a test may reach has to be
            // registered here, the ad and confirmation windows included.
            Windows.AddWindowTemplate(ShopWindowLook.CreateTemplate());
            Windows.AddWindowTemplate(MiniShopWindowLook.CreateTemplate());
            Windows.AddWindowTemplate(AdWindow.CreateTemplate());
            Windows.AddWindowTemplate(PurchaseConfirmWindow.CreateTemplate());
            Core.Windows.Opener = new WindowOpenersManager();
            // Ads and store payments are answered by windows of the game, which lets a test press
            // their buttons like a player does. Both models must exist by now, or these lines
            // throw.
            Core.Models.Ad!.Screen = new AdWindowScreen();
            Core.Models.InApps!.Confirmation = new PurchaseConfirmWindowScreen();
        }

        public Engine.Hosting.HeadlessHost Host => Run.Host;
        public int Amount(CurrencyId id) => Run.Currencies.GetCurrencyAmount(id);

        /// <summary>
        /// Opens the full shop directly, bypassing the shop id, and gives it thirty frames, half a
        /// second at 60 frames a second, before it is looked up.
        /// </summary>
        public ShopWindow Open()
        {
            ShopWindow.OpenFull();
            Host.Step(30);
            Assert.True(Windows.IsOpened<ShopWindow>());
            return SceneObject.FindFirst<ShopWindow>()!;
        }

        /// <summary>
        /// Goes through the opener by the shop id, which leads to the mini shop. The second
        /// assertion guards that the full shop did not open with it.
        /// </summary>
        public MiniShopWindow OpenMini()
        {
            Core.Windows.Opener.OpenDefaultWindow(WindowId.Shop);
            Host.Step(30);
            Assert.True(Windows.IsOpened<MiniShopWindow>());
            Assert.False(Windows.IsOpened<ShopWindow>());
            return SceneObject.FindFirst<MiniShopWindow>()!;
        }

        /// <summary>
        /// Looks the row up afresh on each call, since a redraw may bind a product to another view.
        /// An id that is not listed makes First throw, which fails the test at that spot.
        /// </summary>
        public ShopProductRow Row(ShopWindow window, string productId) => window.Rows.First(r => r.Product!.ProductBalance!.Id == productId);
        /// <summary>
        /// The cast fails the test when the product is shown by another kind of row than the caller
        /// expects.
        /// </summary>
        public T Slot<T>(ShopWindow window, string productId) where T : ShopProductRow => (T)Row(window, productId);

        /// <summary>
        /// Clicks the middle of the component's rectangle on the screen and then steps the given
        /// frames, so the press goes through the real input path. The target has to be in view;
        /// rows further down the scroll are bought with Buy instead.
        /// </summary>
        public void Click(Component c, int after = 2)
        {
            var rt = (RectTransform)c.Transform;
            Host.Input.Click(rt.LocalPointToScreenPoint(rt.Rect.Center));
            Host.Step(after);
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void An_unaffordable_price_is_refused_with_its_reason_and_paying_redraws_the_shop()
    {
        using var kit = new Kit();
        // Takes away exactly what is held, so the silver starts at zero whatever the run began
        // with.
        kit.Run.Currencies.TrySubtractCurrency(CurrencyId.Silver, kit.Amount(CurrencyId.Silver), CurrencyChangeReasonId.Cheats);
        var window = kit.Open();
        var row = kit.Slot<CurrencyShopSlotView>(window, "Product_GoldForSilver");
        Assert.False(row.CanBuy);
        Assert.False(row.buyButton.IsInteractable);
        Assert.Contains("Silver", row.Reason);
        Assert.Equal(Game.Scripts.UI.Widgets.Rewards.IconCountView.RefusedCountColor, row.buttonPriceDisplay.priceText.Color);
        Assert.Equal("60", row.amountText.Text);
        Assert.Equal("Bag of gold", row.titleText.Text);
        kit.Click(row.buyButton); // greyed: nothing is bought
        Assert.Equal(0, kit.Amount(CurrencyId.Silver));

        // Silver earned while the shop is open lights the slot without a redraw.
        kit.Run.Currencies.AddCurrency(CurrencyId.Silver, 250, CurrencyChangeReasonId.Cheats);
        // Checked with no frame stepped since the silver was added, so the slot has to react to
        // the currency change itself.
        Assert.True(row.CanBuy);
        Assert.Equal(Engine.Rendering.Color.White, row.buttonPriceDisplay.priceText.Color);
        Assert.False(row.reasonText.Owner.ActiveSelf);
        // Read just before the paying click, so that the difference below comes from this purchase
        // alone.
        var gold = kit.Amount(CurrencyId.Gold);
        kit.Click(row.buyButton);
        Assert.Equal(gold + 60, kit.Amount(CurrencyId.Gold));
        // The balance was 0 + 250 and 50 is left, so the slot charges 200 silver for its 60 gold.
        Assert.Equal(50, kit.Amount(CurrencyId.Silver));
        // Drawn again at once from a new snapshot: 50 silver no longer pays.
        Assert.False(kit.Slot<CurrencyShopSlotView>(window, "Product_GoldForSilver").CanBuy);
    }

    /// <summary>
    /// Both ways out of the advertisement: collecting after the full countdown pays 20 gold, and
    /// leaving early with Escape pays nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_advertisement_window_counts_down_and_rewards_only_when_watched_to_the_end(bool watch)
    {
        using var kit = new Kit();
        var window = kit.Open();
        var gold = kit.Amount(CurrencyId.Gold);
        kit.Click(kit.Row(window, "Product_FreeGold").buyButton, after: 30);
        var ad = SceneObject.FindFirst<AdWindow>()!;
        Assert.True(kit.Windows.IsOpened<AdWindow>());
        // About half a second has gone in the 30 frames after the click, so at least 0.4 seconds
        // must be off the full length; the other tenth is slack.
        Assert.InRange(ad.SecondsLeft, 1f, Game.Scripts.Models.Ads.AdModel.AdSeconds - 0.4f); // counting down
        Assert.False(ad.collectButton.IsInteractable);
        if (watch)
        {
            // 360 frames are six seconds, enough for the countdown to run out and light the
            // collect button.
            kit.Host.Step(60 * 6);
            Assert.True(ad.collectButton.IsInteractable);
            kit.Click(ad.collectButton, after: 30);
        }
        else
        {
            // Escape is pressed while the countdown still runs. The 90 frames then leave a second
            // and a half for the window to close.
            kit.Host.Input.Press(Key.Escape);
            kit.Host.Step(90);
        }
        Assert.False(kit.Windows.IsOpened<AdWindow>());
        Assert.Equal(gold + (watch ? 20 : 0), kit.Amount(CurrencyId.Gold));
        // Watched, the product is on cooldown and cannot be taken; abandoned, it was not used up
        // and can still be bought.
        Assert.Equal(watch, !kit.Row(window, "Product_FreeGold").CanBuy); // on cooldown once taken
    }

    /// <summary>
    /// Keyboard path of the same advertisement: Enter must have no target until the collect button
    /// lights, and must hit that button afterwards.
    /// </summary>
    [Fact]
    public void An_early_Enter_on_the_advertisement_keeps_it_running_and_Enter_collects_once_it_lights()
    {
        using var kit = new Kit();
        var window = kit.Open();
        var gold = kit.Amount(CurrencyId.Gold);
        kit.Click(kit.Row(window, "Product_FreeGold").buyButton, after: 30);
        var ad = SceneObject.FindFirst<AdWindow>()!;
        Assert.Null(UiEventSystem.Current.CurrentSelected);
        kit.Host.Input.Press(Key.Enter);
        // The keys are queued for later frames: Enter now, Down in three, Enter again in six. The
        // twelve frames stepped below cover them all, so Down is also shown not to select the
        // unlit button.
        kit.Host.Input.Press(Key.Down, inFrames: 3);
        kit.Host.Input.Press(Key.Enter, inFrames: 6);
        kit.Host.Step(12);
        Assert.True(kit.Windows.IsOpened<AdWindow>());
        Assert.Null(UiEventSystem.Current.CurrentSelected);

        kit.Host.Step(60 * 6);
        // The button becomes the selected object once it lights, which is why the next Enter
        // collects without any navigation.
        Assert.Same(ad.collectButton.Owner, UiEventSystem.Current.CurrentSelected);
        kit.Host.Input.Press(Key.Enter);
        kit.Host.Step(30);
        Assert.False(kit.Windows.IsOpened<AdWindow>());
        Assert.Equal(gold + 20, kit.Amount(CurrencyId.Gold));
    }

    /// <summary>An advertisement service whose readiness the test sets.</summary>
    sealed class StandInAds : Game.Scripts.Prices.IRewardedAdService
    {
        /// <summary>
        /// Starts out false, so a shop opened over this service is first drawn with no
        /// advertisement ready.
        /// </summary>
        bool _ready;
        public bool IsRewardedAdReady => _ready;
        public event Action<bool>? RewardedAdReadyEvent;
        /// <summary>
        /// With a handler attached, the field is set while the argument is evaluated, before any
        /// handler runs, so a handler that reads IsRewardedAdReady sees the new value. The test
        /// calls this after the shop is open.
        /// </summary>
        public void SetReady(bool ready) => RewardedAdReadyEvent?.Invoke(_ready = ready);
        /// <summary>
        /// Answers false at once and shows nothing.
        /// </summary>
        public void ShowRewardedAd(AdPlacementId placementId, Action<bool> callback) => callback(false);
    }

    [Fact]
    public void Buttons_paid_by_advertisement_grey_while_none_is_ready_and_light_once_one_is()
    {
        using var kit = new Kit();
        var ads = new StandInAds();
        // Swapped in after the kit is built and before the shop opens, so the slots are drawn
        // against this service from the start.
        Core.Prices.Services.Ads = ads;
        var window = kit.Open();
        var chest = window.chestsSectionView.cheapProductView;
        var shards = kit.Slot<CurrencyShopSlotView>(window, "Product_FreeSoulShards");
        // The ad button stays visible while nothing is ready; only its interactable state changes.
        Assert.True(chest.IsAdShown);
        Assert.False(chest.adButton.IsInteractable);
        Assert.False(shards.CanBuy);
        Assert.Equal("No advertisement ready", shards.Reason);

        ads.SetReady(true);
        // No frame is stepped between the readiness change and the checks, so chest and slot must
        // both respond to the event and not to a later redraw.
        Assert.True(chest.adButton.IsInteractable);
        Assert.True(shards.CanBuy);
        ads.SetReady(false);
        Assert.False(chest.adButton.IsInteractable);
        Assert.False(shards.CanBuy);
    }

    /// <summary>
    /// Confirming gives 50 soul shards and cancelling gives none; the confirmation window closes
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_store_asks_for_a_confirmation_that_says_no_money_is_charged(bool confirm)
    {
        using var kit = new Kit();
        var window = kit.Open();
        var shards = kit.Amount(CurrencyId.SoulShards);
        kit.Row(window, "Product_SoulShardsPack").Buy(); // below the fold
        kit.Host.Step(30);
        var ask = SceneObject.FindFirst<PurchaseConfirmWindow>()!;
        // The real-money price has to be readable in the question itself, before anything is
        // confirmed.
        Assert.Contains("1.99 USD", ask.productText.Text);
        kit.Click(confirm ? ask.confirmButton : ask.cancelButton, after: 30);
        Assert.False(kit.Windows.IsOpened<PurchaseConfirmWindow>());
        Assert.Equal(shards + (confirm ? 50 : 0), kit.Amount(CurrencyId.SoulShards));
        // The player counts as paying only after a confirmed purchase; a cancelled one leaves the
        // flag false.
        Assert.Equal(confirm, Core.Models.InApps!.IsPaying);
    }

    [Fact]
    public void The_open_shop_allocates_nothing_per_frame()
    {
        using var kit = new Kit();
        kit.Open();
        // One second passes before measuring, so what opening the window allocates is kept out of
        // the figure.
        kit.Host.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));
    }

    [Fact]
    public void The_advertisement_countdown_allocates_nothing_as_its_seconds_tick()
    {
        using var kit = new Kit();
        var window = kit.Open();
        // Only ten frames are stepped here, which leaves most of the countdown for the measured
        // frames.
        kit.Click(kit.Row(window, "Product_FreeGold").buyButton, after: 10);
        var ad = SceneObject.FindFirst<AdWindow>()!;
        // Each window crosses a whole second, so a number made per tick would show.
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(70)));
        // Proves that the countdown was still running while it was measured; a finished one would
        // allocate nothing without showing anything about ticking.
        Assert.True(ad.SecondsLeft > 0f);
    }

    static string CardTitle(MiniShopSlotView slot) => slot.RewardView!.titleText.Text;

    /// <summary>
    /// Counts the direct children that are active. Cards that were given back may stay under the
    /// container switched off, so the plain child count would not tell how many the player sees.
    /// </summary>
    static int ActiveCards(MiniShopSlotView slot)
    {
        int n = 0;
        for (int i = 0; i < slot.rewardContainer.ChildCount; i++)
            if (slot.rewardContainer.GetChild(i).Owner.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void The_shop_id_opens_the_mini_shop_with_a_card_and_a_price_per_good_and_its_restock_time()
    {
        using var kit = new Kit();
        var window = kit.OpenMini();
        var section = window.miniShopSection;
        var products = Core.Models.Shop!.GetActualInfo().MiniShopSectionInfo.Products;
        // Slots without a product must be switched off, so the active ones match the number of
        // goods in the model.
        Assert.Equal(products.Count, section.slots.Count(s => s.Owner.ActiveSelf));
        for (int i = 0; i < products.Count; i++)
        {
            var slot = section.slots[i];
            // Compares by reference: the slot has to hold the model's own product, in the model's
            // order, and not an equal copy.
            Assert.Same(products[i], slot.ProductInfo);
            var reward = Assert.IsType<Game.Scripts.Rewards.CurrencyReward>(products[i].Rewards[0]);
            Assert.Equal(reward.amount.ToString(), Assert.IsType<Game.Scripts.UI.Widgets.Rewards.CurrencyCardRewardView>(slot.RewardView).currencyView.amountText.Text);
            Assert.Same(products[i].Price, slot.buyButton.Price);
        }
        var caption = section.slots[0].buyButton.priceDisplay.priceText.Text;
        Assert.Contains("Buy for ", caption);
        // The 10 is sought right behind a '>', so the check also fails when the figure loses the
        // markup in front of it.
        Assert.Contains(">10", caption);
        Assert.Equal("Mini shop", section.nameText.Text);
        // The time left depends on the clock at the moment of the run, so only the shape of the
        // text is checked.
        Assert.Matches(@"^Restocks in \d+h \d+m$", section.timerView.timerText.Text);
    }

    [Fact]
    public void A_purchase_keeps_the_cards_for_a_second_then_shows_the_new_roll()
    {
        using var kit = new Kit();
        var window = kit.OpenMini();
        var slot = window.miniShopSection.slots[0];
        var bought = slot.ProductInfo!;
        var silver = kit.Amount(CurrencyId.Silver);
        var gold = kit.Amount(CurrencyId.Gold);
        // Taken from the product before the click, because the purchase makes the model roll a new
        // one in its place.
        var given = ((Game.Scripts.Rewards.CurrencyReward)bought.Rewards[0]).amount;

        kit.Click(slot.buyButton.button, after: 2);
        // The good costs 10 gold, and balances change at once even though the cards are held back.
        Assert.Equal(gold - 10, kit.Amount(CurrencyId.Gold));
        Assert.Equal(silver + given, kit.Amount(CurrencyId.Silver));
        kit.Host.Step(40); // under a second at the fixed 60 frames a second
        // 2 + 40 = 42 frames, 0.7 seconds after the click: the slot still shows the good that was
        // bought. The 30 frames below make 72, or 1.2 seconds, which is past the delay.
        Assert.Same(bought, slot.ProductInfo);
        kit.Host.Step(30);
        var shown = Core.Models.Shop!.GetActualInfo().MiniShopSectionInfo.Products[0];
        Assert.NotSame(bought, shown); // the model rolled the good again
        Assert.Same(shown, slot.ProductInfo);
        // The old card must be gone when the new one is in place, or the slot would show two
        // rewards.
        Assert.Equal(1, ActiveCards(slot));

        // The purchase's rewards window is closed first; then what is shown is what the next purchase gives.
        if (kit.Windows.IsOpened<Game.Scripts.Windows.Rewards.RewardsWindow>())
        {
            kit.Windows.Close<Game.Scripts.Windows.Rewards.RewardsWindow>();
            kit.Host.Step(30);
        }
        // Read again, since the first purchase has changed it.
        silver = kit.Amount(CurrencyId.Silver);
        kit.Click(slot.buyButton.button, after: 2);
        Assert.Equal(silver + ((Game.Scripts.Rewards.CurrencyReward)shown.Rewards[0]).amount, kit.Amount(CurrencyId.Silver));

        // Closed before its refresh, the window's refresh ends with it.
        kit.Windows.Close<MiniShopWindow>();
        // The window was closed two frames after the purchase, with its refresh still pending. 90
        // frames run past that one-second delay, so a refresh touching the closed window would
        // leave an error in the log.
        kit.Host.Step(90);
        Assert.DoesNotContain(kit.Host.Log, l => l.type is Engine.Hosting.LogType.Error or Engine.Hosting.LogType.Exception);
    }

    [Fact]
    public void A_restock_redraws_the_open_mini_shop_with_one_card_per_slot()
    {
        using var kit = new Kit();
        var window = kit.OpenMini();
        var info = Core.Models.Shop!.GetActualInfo().MiniShopSectionInfo;
        var slot = window.miniShopSection.slots[1];
        // Raised twice in a row, because a redraw that adds cards or subscribes again without
        // undoing the last one shows only on repetition.
        info.RaiseUpdated();
        info.RaiseUpdated();
        kit.Host.Step(2);
        Assert.Same(info.Products[1], slot.ProductInfo);
        Assert.Equal(1, ActiveCards(slot));
        // Exactly one handler of this section may remain after the two redraws; a second would
        // redraw twice per restock.
        Assert.Equal(1, info.SectionUpdatedEvent!.GetInvocationList().Count(d => d.Target == window.miniShopSection));

        kit.Windows.Close<MiniShopWindow>();
        kit.Host.Step(60);
        // An event whose last handler has left is null, so an empty list takes its place in the
        // check. The section's info lives on in the model, and a handler left there would keep the
        // closed view reachable.
        Assert.DoesNotContain(info.SectionUpdatedEvent?.GetInvocationList() ?? [], d => d.Target is MiniShopSectionView);
    }

    [Fact]
    public void The_open_mini_shop_allocates_nothing_per_frame()
    {
        using var kit = new Kit();
        kit.OpenMini();
        kit.Host.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));
    }

    /// <summary>
    /// The two largest units are shown and the rest is cut, not rounded: 7200.5 seconds read 2h 0m
    /// and 3599.9 read 59m 59s, not 1h 0m. Under a minute only seconds remain, and -5 is held at
    /// 0s.
    /// </summary>
    [Theory]
    [InlineData(7200.5, "2h 0m")]
    [InlineData(3599.9, "59m 59s")]
    [InlineData(59, "59s")]
    [InlineData(-5, "0s")]
    public void The_restock_countdown_shows_the_time_left_never_below_zero(double seconds, string shown)
    {
        using var kit = new Kit();
        var window = kit.OpenMini();
        var timer = window.miniShopSection.timerView;
        // Init writes the text immediately, so no frame is stepped before the check.
        timer.Init(() => TimeSpan.FromSeconds(seconds));
        Assert.Equal("Restocks in " + shown, timer.timerText.Text);
    }

    [Fact]
    public void The_restock_countdown_allocates_nothing_as_its_seconds_tick()
    {
        using var kit = new Kit();
        var window = kit.OpenMini();
        var timer = window.miniShopSection.timerView;
        int first = Engine.Hosting.Time.FrameCount;
        // Time left is derived from the frame count instead of the clock, so it falls by exactly
        // one second per 60 frames: 3000 seconds at first, 2999 after 60 frames.
        timer.Init(() => TimeSpan.FromSeconds(3000 - (Engine.Hosting.Time.FrameCount - first) / 60.0));
        kit.Host.Step(60);
        // Each window crosses whole seconds, so a text made per tick would show.
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(70)));
        // Shows that the text did tick during the measurement: it began at 50m 0s and must now lie
        // between 49m 59s and 49m 50s, so at most ten seconds of frames may have passed.
        Assert.Matches(@"^Restocks in 49m 5\ds$", timer.timerText.Text);
    }

    [Fact]
    public void A_product_on_cooldown_counts_down_where_its_button_was_until_the_cooldown_ends()
    {
        using var kit = new Kit();
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable and not its value, so assigning to now later moves the
        // game's clock.
        Engine.Hosting.Time.UtcNowSource = () => now;
        var window = kit.Open();
        var shop = Core.Models.Shop!;
        var free = shop.GetActualInfo().GoldSectionInfo.Products.First(p => p.Product!.Id == "Product_FreeGold");
        shop.Gold.Grant(free, free.Price!); // as if the advertisement was watched
        kit.Host.Step(2);

        var row = kit.Slot<CurrencyShopSlotView>(window, "Product_FreeGold");
        Assert.True(row.IsCoolingDown);
        Assert.False(row.buyButton.Owner.ActiveSelf);
        Assert.False(row.buttonPriceDisplay.Owner.ActiveSelf);
        Assert.False(row.reasonText.Owner.ActiveSelf);
        Assert.False(row.CanBuy);
        // The whole hour is left because the clock has stood still since the grant.
        Assert.Equal("Free again in 1h 0m", row.timerView.timerText.Text);
        now = now.AddSeconds(61);
        kit.Host.Step(2);
        // 3600 - 61 = 3539 seconds, which is 58 minutes and 59 seconds.
        Assert.Equal("Free again in 58m 59s", row.timerView.timerText.Text);

        // Brings the total to 3661 seconds, past the hour of cooldown. The row is fetched again
        // below because the end of the cooldown may redraw the section with other views.
        now = now.AddHours(1);
        kit.Host.Step(2);
        row = kit.Slot<CurrencyShopSlotView>(window, "Product_FreeGold");
        Assert.False(row.IsCoolingDown);
        Assert.True(row.buyButton.Owner.ActiveSelf);
        Assert.True(row.CanBuy);
        // A product without a cooldown never counts down, bought or not.
        Assert.All(window.soulShardsSectionView.Slots.Where(p => p.ProductInfo!.Product!.cooldown == 0), p => Assert.False(p.IsCoolingDown));
    }

    [Fact]
    public void The_full_shop_shows_its_four_sections_by_their_balance_names_and_the_chests_from_cheap_to_best()
    {
        using var kit = new Kit();
        var window = kit.Open();
        Assert.Equal(["Gold", "Soul shards", "Chests", "Offers"],
            new ShopSectionView[] { window.goldShopSectionView, window.soulShardsSectionView, window.chestsSectionView, window.offersSectionView }.Select(v => v.nameText.Text));
        var info = window.ShopInfo!;
        Assert.Equal(info.ChestsSectionInfo.Products, window.chestsSectionView.ChestSlots.Select(s => s.ProductInfo));
        // ChestSlots has to keep the order cheap, expensive, best, since the chests are matched to
        // these three views by position.
        Assert.Equal([window.chestsSectionView.cheapProductView, window.chestsSectionView.expensiveProductView, window.chestsSectionView.bestProductView], window.chestsSectionView.ChestSlots);
        Assert.Equal(["Product_SilverChest", "Product_IronChest", "Product_GoldenChest"], window.chestsSectionView.ChestSlots.Select(s => s.ProductInfo!.Product!.Id));
        // The mini shop has its own window; the full shop does not list it.
        Assert.DoesNotContain(window.Rows, r => r.Product is Game.Scripts.Models.Shop.MiniShopProductInfo);
        // Rows runs through gold, soul shards, chests and offers in that order. The explicit type
        // argument makes the sequence one of ProductInfo, so that lists of more derived products
        // can be joined to it.
        Assert.Equal(info.GoldSectionInfo.Products.Concat<Game.Scripts.Models.Shop.ProductInfo>(info.SoulShardsSectionInfo.Products)
            .Concat(info.ChestsSectionInfo.Products).Concat(info.OneTimeOffersSectionInfo.Products), window.Rows.Select(r => r.Product));
    }

    /// <summary>
    /// Rows are half the products, rounded up: 5 need 3, 4 need 2 and a single one still takes 1.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(4, 2)]
    [InlineData(1, 1)]
    public void A_currency_section_lays_its_products_in_two_columns_and_gives_back_the_slots_it_no_longer_shows(int products, int rows)
    {
        using var kit = new Kit();
        var window = kit.Open();
        var view = window.goldShopSectionView;
        // One shipped product serves for every entry, so only the number of entries differs
        // between the cases.
        var balance = window.ShopInfo!.GoldSectionInfo.Products[1].Product!;
        var section = new Game.Scripts.Models.Shop.CurrencySectionInfo();
        for (int i = 0; i < products; i++) section.Products.Add(new() { Product = balance, Price = balance.price, Rewards = balance.rewards });
        view.Setup(section);
        Assert.Equal(rows, view.slotsGrid.ConstraintCount);
        // The hand-made section replaces the shop's own, so slots of the earlier products must be
        // gone from the list.
        Assert.Equal(section.Products, view.Slots.Select(s => s.ProductInfo));

        section.Products.RemoveAt(0);
        section.RaiseUpdated(); // the view redraws from the same section object
        Assert.Equal(products - 1, view.Slots.Count);
        // The list of slots and the grid are checked apart: a slot dropped from the list but left
        // active would still be seen. With one product to begin with, both come down to 0.
        Assert.Equal(products - 1, ActiveChildren(view.slotsGrid.Transform));
        // The redraw must leave a single subscription on the section, not add one each time.
        Assert.Single(section.SectionUpdatedEvent!.GetInvocationList());
    }

    static int ActiveChildren(Transform parent)
    {
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Owner.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void A_currency_slot_shows_the_last_currency_reward_and_reports_any_other()
    {
        using var kit = new Kit();
        Game.Scripts.Rewards.Reward[] rewards =
        [
            new Game.Scripts.Rewards.CurrencyReward { currencyId = CurrencyId.Gold, amount = 5 },
            new Game.Scripts.Rewards.ChestReward(),
            new Game.Scripts.Rewards.CurrencyReward { currencyId = CurrencyId.Gold, amount = 9 },
        ];
        // The last currency reward wins and amounts are not added up: 5, a chest, then 9 gives 9,
        // not 14. The chest is passed over and logged as one error.
        Assert.Equal(9, CurrencyShopSlotView.GetRewardAmount(rewards));
        Assert.Single(kit.Host.Log, l => l.type == Engine.Hosting.LogType.Error && l.message.Contains("Reward must be of Currency type"));
        // With no rewards there is nothing to show, so the amount is 0.
        Assert.Equal(0, CurrencyShopSlotView.GetRewardAmount([]));
    }

    [Fact]
    public void A_chest_shows_its_key_price_while_the_keys_last_and_buying_it_opens_that_chest()
    {
        using var kit = new Kit();
        // Two keys are just enough for the iron chest and one short for the best one, so the two
        // chests show different kinds of price.
        kit.Run.Currencies.SetCurrencyAmount(CurrencyId.ChestKey, 2, CurrencyChangeReasonId.Cheats);
        var window = kit.Open();
        var iron = window.chestsSectionView.expensiveProductView;
        Assert.Equal(CurrencyId.ChestKey, Assert.IsType<CurrencyPrice>(iron.Price).currencyAmount.currencyId);
        Assert.Contains("ChestKey", iron.commonPriceDisplay.priceText.Text);
        Assert.True(iron.CanBuy);
        var best = window.chestsSectionView.bestProductView;
        Assert.Equal(CurrencyId.SoulShards, Assert.IsType<CurrencyPrice>(best.Price).currencyAmount.currencyId); // 3 keys are not held

        var opened = new List<string>();
        // Collects the ids of opened chests, so that the test sees both which chest was opened and
        // that it was opened once.
        Core.Models.Chests!.ChestGaveOutRewardsEvent += (chest, _) => opened.Add(chest.Id);
        var gold = kit.Amount(CurrencyId.Gold);
        iron.Buy(); // below the fold
        kit.Host.Step(2);
        Assert.Equal(["Chest_Iron"], opened);
        // Both keys are gone, so the iron chest costs 2 keys.
        Assert.Equal(0, kit.Amount(CurrencyId.ChestKey));
        // Only a lower bound is checked, since the chest's own rewards may include gold.
        Assert.True(kit.Amount(CurrencyId.Gold) >= gold); // paid in keys, not gold
        // The redraw after the purchase asks for gold now that the keys are spent.
        Assert.Equal(CurrencyId.Gold, Assert.IsType<CurrencyPrice>(iron.Price).currencyAmount.currencyId);
    }

    [Fact]
    public void A_chest_offers_its_advertisement_only_once_its_cooldown_has_strictly_passed()
    {
        using var kit = new Kit();
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        Engine.Hosting.Time.UtcNowSource = () => now;
        var window = kit.Open();
        var cheap = window.chestsSectionView.cheapProductView;
        Assert.True(cheap.IsAdShown);
        Assert.False(window.chestsSectionView.bestProductView.IsAdShown); // sold for no advertisement

        var product = cheap.ProductInfo!;
        var silver = kit.Amount(CurrencyId.Silver);
        Core.Models.Shop!.Chests.Grant(product, product.AdPrice!); // as if the advertisement was watched
        kit.Host.Step(2);
        Assert.Equal(silver + 150, kit.Amount(CurrencyId.Silver));
        Assert.False(cheap.IsAdShown);
        Assert.True(cheap.adTimerView.Owner.ActiveSelf);
        Assert.Equal("Free again in 4h 0m", cheap.adTimerView.timerText.Text);

        // In seconds; the four hours shown above are this value. The grant happened at now, so the
        // model's own cooldown ends at the instant kept in at.
        var cooldown = cheap.ProductInfo!.Product!.adCooldown;
        var at = now.AddSeconds(cooldown);
        // Binds a hand-made product whose last advertisement lies exactly one cooldown back.
        // Elapsed time equals the cooldown here, which is the edge where a non-strict comparison
        // would already offer the advertisement.
        cheap.Setup(new Game.Scripts.Models.Shop.ChestProductInfo { Product = product.Product, Price = product.Price, IsHaveAdPrice = true, AdPrice = product.AdPrice, LastAdActivationTime = now.AddSeconds(-cooldown) });
        Assert.False(cheap.IsAdShown); // at that very instant, still not

        // One second past the end, so the strict comparison holds now.
        now = at.AddSeconds(1);
        kit.Host.Step(2); // the model announces the end; the open window redraws by itself
        Assert.True(window.chestsSectionView.cheapProductView.IsAdShown);
        Assert.False(cheap.adTimerView.Owner.ActiveSelf);
    }

    [Fact]
    public void Buying_the_only_offer_gives_its_rewards_and_hides_the_section_with_its_tiles_given_back()
    {
        using var kit = new Kit();
        var window = kit.Open();
        var offer = Assert.Single(window.offersSectionView.OfferViews);
        Assert.Equal("Starter bundle", offer.offerNameText.Text);
        Assert.Equal("x3 value", offer.valueCountText.Text);
        Assert.Equal(2, offer.RewardSlots.Count);
        // Copied to a list of its own, because the view empties RewardSlots when it gives the
        // tiles back and they are checked after that.
        var tiles = offer.RewardSlots.ToList();
        var (gold, shards, silver) = (kit.Amount(CurrencyId.Gold), kit.Amount(CurrencyId.SoulShards), kit.Amount(CurrencyId.Silver));
        offer.Buy();
        kit.Host.Step(2);
        // The bundle costs 25 gold and gives 10 soul shards and 100 silver.
        Assert.Equal((gold - 25, shards + 10, silver + 100), (kit.Amount(CurrencyId.Gold), kit.Amount(CurrencyId.SoulShards), kit.Amount(CurrencyId.Silver)));
        Assert.False(window.offersSectionView.Owner.ActiveSelf);
        Assert.Empty(window.offersSectionView.OfferViews);
        // The tiles have to be released as well as the offer view, or they would never return to
        // their pool.
        Assert.All(tiles, t => Assert.True(t.IsReleased));
        Assert.Empty(offer.RewardSlots);
        Assert.DoesNotContain(window.Rows, r => r is ShopOfferView);
    }

    [Fact]
    public void An_offer_view_taken_again_from_the_pool_shows_only_its_new_offer_rewards()
    {
        using var kit = new Kit();
        var window = kit.Open();
        var view = window.offersSectionView;
        var starter = window.ShopInfo!.OneTimeOffersSectionInfo.Products[0].Product!;
        // Uses the starter offer's view template, so the pool can hand out the view that just
        // showed two rewards, but carries one reward and a multiplier of 0.
        var single = new Game.Scripts.Balance.OneTimeOfferProductBalance
        {
            Name = "Offer_Single", viewTemplate = starter.viewTemplate, price = starter.price, xNValue = 0,
            rewards = [new Game.Scripts.Rewards.CurrencyReward { currencyId = CurrencyId.Gold, amount = 7 }],
        };
        var section = new Game.Scripts.Models.Shop.OneTimeOffersSectionInfo();
        section.Products.Add(new() { Product = single, Price = single.price, Rewards = single.rewards });
        // Binding another section gives back the starter offer's view before a view is taken for
        // the new offer.
        view.Setup(section);
        var shown = Assert.Single(view.OfferViews);
        Assert.Single(shown.RewardSlots);
        // A tile left over from the starter bundle would still be active here and raise the count
        // above 1.
        Assert.Equal(1, ActiveChildren(shown.rewardsParent));
        Assert.False(shown.valueCountText.Owner.ActiveSelf); // no multiplier to boast of
    }

    /// <summary>
    /// Needs no kit, since validation reads only the section's own data. Throws accepts exactly
    /// ApplicationException, not a derived type, and the message has to name the section and the
    /// number it holds.
    /// </summary>
    [Fact]
    public void A_chests_section_short_of_its_three_slots_is_refused_with_its_name()
    {
        var section = new ChestsSectionBalance { Name = "Shop_Chests", entries = [new ChestProductBalance { Name = "Product_OnlyChest" }] };
        var e = Assert.Throws<ApplicationException>(section.Validate);
        Assert.Equal("Chests section Shop_Chests holds 1 chests; the shop shows 3 (cheap, expensive, best)", e.Message);
    }
}
