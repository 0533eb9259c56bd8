/*
 * Checks what the reward views, item tiles and timer put on screen for given data. The reward
 * tests go through a Kit, which sets up a run with the shipped balance, a pool manager and a
 * canvas, then instantiates a template by name and fills it from a reward. Their expected texts,
 * colours and sprites come partly from literals and partly from the same balance entries the views
 * read. The timer tests feed a countdown from a local variable they change between frames. Time
 * moves only when a test steps its host, so fades and countdowns are followed frame by frame.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Pools;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.UI.Widgets.Views;
using Game.Tests.Sessions;

namespace Game.Tests.Widgets;

/// <summary>Reward tiles, cards and pop-ups made from the templates the shipped rewards balance names.</summary>
public sealed class RewardViewsTests
{
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run = new();
        public readonly Canvas Canvas;

        public Kit()
        {
            // Run is a field initializer and so already exists here; the pool manager must be in
            // Core.Pools before a test asks for a pooled view.
            Core.Pools = new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Canvas = UiFactory.Canvas("Canvas");
        }

        /// <summary>
        /// The first item of the balance; the tests rely on its being named "Sword".
        /// </summary>
        public ItemBalance Sword => Run.Balance.items.entries[0];

        /// <summary>
        /// Fills the view through its PooledRewardView if it has one, otherwise through its
        /// RewardView, and then returns the component the test wants to inspect. T may be a
        /// different component from the one that took the reward, but it must sit on the template's
        /// root object.
        /// </summary>
        public T Make<T>(string template, Reward reward) where T : class
        {
            var o = Templates.Instantiate(template, Canvas.Transform);
            switch (o.GetComponent<PooledRewardView>())
            {
                case { } pooled: pooled.Init(reward); break;
                default: o.GetComponent<Game.Scripts.Rewards.Views.RewardView>()!.Init(reward); break;
            }
            return o.GetComponent<T>()!;
        }

        /// <summary>
        /// Takes the template name from the balance entry of the kind, so the tests follow whatever
        /// tile the shipped rewards name; the id must have an entry.
        /// </summary>
        public string Tile(RewardId id) => Run.Balance.rewards.GetEntryById(id)!.uiPrefab;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The first list holds amounts to add, the second factors to multiply by: 6 shows as "+6", 1.1
    /// as "+10%".
    /// </summary>
    static BonusStatsReward Bonus(StatValue[] add, StatValue[] mod) => new() { bonusStats = new BonusStats(add, mod) };

    [Fact]
    public void Each_kinds_tile_fills_from_its_reward()
    {
        using var kit = new Kit();
        var gold = kit.Make<CurrencyUiRewardView>(kit.Tile(RewardId.Currency), new CurrencyReward { currencyId = CurrencyId.Gold, amount = 1250 });
        Assert.Equal("1250", gold.amountText.Text);
        Assert.Equal("Gold", gold.tile.nameText!.Text);
        // If the atlas has no such sprite the expected value is null, so the icon must then be
        // empty too.
        Assert.Same(SpriteAtlas.Default.TryGet("Coin", out var coin) ? coin : null, gold.icon.Sprite);

        var item = kit.Make<ItemUiRewardView>(kit.Tile(RewardId.Item), new ItemReward { item = kit.Sword, qualityId = ItemQualityId.Rare, level = 4 });
        var rare = kit.Run.Balance.items.GetQualityBalance(ItemQualityId.Rare)!;
        Assert.Equal("4", item.levelText.Text);
        Assert.Equal(rare.color, item.qualityBg.Color);
        Assert.Equal(rare.glowColor.R, item.glowImage.Color.R);
        Assert.Equal("Sword", item.tile.nameText!.Text);

        var chest = kit.Run.Balance.chests.entries[0];
        var chestTile = kit.Make<ChestUiRewardView>(kit.Tile(RewardId.Chest), new ChestReward { chest = chest });
        Assert.Same(SpriteAtlas.Default.TryGet(chest.icon, out var chestIcon) ? chestIcon : null, chestTile.icon.Sprite);

        var stats = kit.Make<BonusStatsUiRewardView>(kit.Tile(RewardId.BonusStats), Bonus([new(StatId.Damage, 6f)], []));
        Assert.Equal("+6 Damage", Assert.Single(stats.Lines).textField.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_same_tile_shows_a_price_red_while_it_cannot_be_paid_and_an_item_by_its_quality(bool affordable)
    {
        using var kit = new Kit();
        // Without a name the tile still has its nameText, only on an inactive object, which is
        // what the check on ActiveSelf below relies on.
        var tile = IconCountView.Create("Tile", kit.Canvas.Transform, new System.Numerics.Vector2(120, 120), withName: false);
        tile.SetPrice(new CurrencyAmount { currencyId = CurrencyId.Gold, amount = 30 }, affordable);
        Assert.Equal("30", tile.countText.Text);
        Assert.Equal(affordable ? IconCountView.CountColor : IconCountView.RefusedCountColor, tile.countText.Color);
        Assert.False(tile.nameText!.Owner.ActiveSelf);

        tile.SetItem(ItemInfo.CreateFakeItem(kit.Sword, ItemQualityId.Rare, 5, false, false));
        // The same tile is refilled on purpose: after a price that could not be paid, the red must
        // give way to the normal count colour.
        Assert.Equal(("5", IconCountView.CountColor), (tile.countText.Text, tile.countText.Color));
        Assert.Equal(kit.Run.Balance.items.GetQualityBalance(ItemQualityId.Rare)!.color, tile.plate.Color);
    }

    /// <summary>
    /// Level 0 must give an empty text rather than "0", and the same holds for all four views that
    /// can show an item.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "1")]
    [InlineData(12, "12")]
    public void Every_item_tile_shows_the_level_only_from_level_one(int level, string shown)
    {
        using var kit = new Kit();
        var info = ItemInfo.CreateFakeItem(kit.Sword, ItemQualityId.Rare, level, false, false);
        var reward = kit.Make<ItemUiRewardView>(kit.Tile(RewardId.Item), new ItemReward { item = kit.Sword, qualityId = ItemQualityId.Rare, level = level });
        var tile = IconCountView.Create("Tile", kit.Canvas.Transform, new System.Numerics.Vector2(120, 120));
        tile.SetItem(info);
        // This view comes from the pool and the next is built directly, so both ways of making an
        // item view are covered.
        var card = Core.Pools.GetObject<Game.Scripts.UI.Widgets.ItemViews.ItemViewNew>(Game.Scripts.UI.Widgets.ItemViews.ItemViewTemplates.ItemView, kit.Canvas.Transform)!;
        card.Init(info);
        var slot = Game.Scripts.UI.Widgets.Items.ItemWidgetsLook.BuildItemView((RectTransform)kit.Canvas.Transform);
        slot.Init(info);
        // Order: reward tile, icon and count tile, pooled item view, inventory slot. Comparing
        // them as one list shows in a failure which view differs.
        Assert.Equal([shown, shown, shown, shown], new[] { reward.levelText.Text, tile.countText.Text, card.levelText.Text, slot.levelText.Text });
        // The inventory's badge is a plate of its own: it goes with the number.
        Assert.Equal(level >= 1, slot.levelText.Transform.Parent!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_greyed_item_view_is_whole_again_when_it_comes_back_from_its_pool()
    {
        using var kit = new Kit();
        var view = Core.Pools.GetObject<Game.Scripts.UI.Widgets.ItemViews.ItemViewNew>(Game.Scripts.UI.Widgets.ItemViews.ItemViewTemplates.ItemView, kit.Canvas.Transform)!;
        view.Init(ItemInfo.CreateFakeItem(kit.Sword, ItemQualityId.Rare, 2, false, false));
        Assert.Equal(("2", kit.Run.Balance.items.GetQualityBalance(ItemQualityId.Rare)!.color), (view.levelText.Text, view.qualityBg.Color));
        // The colour is taken after Init and before greying, so it is the one the view must have
        // again later.
        var shown = view.icon.Color;
        view.SetInteractable(false);
        Assert.NotEqual(shown, view.icon.Color);
        view.Release();
        var again = Core.Pools.GetObject<Game.Scripts.UI.Widgets.ItemViews.ItemViewNew>(Game.Scripts.UI.Widgets.ItemViews.ItemViewTemplates.ItemView, kit.Canvas.Transform)!;
        // The pool has to hand back the very same object, otherwise the colour check below would
        // look at a fresh view and prove nothing about the reset.
        Assert.Same(view, again);
        // No Init is called on the reused view, so the colour must already have been restored by
        // the release or the fetch.
        Assert.Equal(shown, again.icon.Color);
    }

    [Fact]
    public void A_single_reward_holder_shows_one_tile_and_names_a_kind_without_one()
    {
        using var kit = new Kit();
        var holder = UiObject.Create("Holder", kit.Canvas.Transform).AddComponent<Game.Scripts.Windows.Rewards.AnyRewardView>();
        holder.Init(new CurrencyReward { currencyId = CurrencyId.Gold, amount = 5 });
        // A second Init replaces the first tile: the text must be "6", and only one currency tile
        // may be found under the holder.
        holder.Init(new CurrencyReward { currencyId = CurrencyId.Ore, amount = 6 });
        Assert.Equal("6", Assert.IsType<CurrencyUiRewardView>(holder.View).amountText.Text);
        Assert.Single(holder.GetComponentsInChildrenList<CurrencyUiRewardView>());
        // A kind with no tile leaves the holder empty, removes the earlier view from View and logs
        // an error that names the kind.
        holder.Init(new PerkImproveReward());
        Assert.Null(holder.View);
        Assert.Contains(kit.Run.Host.Log, l => l.type == Engine.Hosting.LogType.Error && l.message.Contains("No UI view for reward PerkImprove"));
    }

    [Fact]
    public void The_cards_show_the_currency_and_the_item_with_its_quality()
    {
        using var kit = new Kit();
        // Cards use the entry's cardPrefab where the tiles use its uiPrefab, but they are filled
        // in the same way.
        var currency = kit.Make<CurrencyCardRewardView>(kit.Run.Balance.rewards.GetEntryById(RewardId.Currency)!.cardPrefab,
            new CurrencyReward { currencyId = CurrencyId.SoulShards, amount = 40 });
        Assert.Equal("40", currency.currencyView.amountText.Text);
        Assert.Equal("Soul shards", currency.titleText.Text);

        var card = kit.Make<ItemCardRewardView>(kit.Run.Balance.rewards.GetEntryById(RewardId.Item)!.cardPrefab,
            new ItemReward { item = kit.Sword, qualityId = ItemQualityId.Good, level = 3 });
        var good = kit.Run.Balance.items.GetQualityBalance(ItemQualityId.Good)!;
        Assert.Equal("Sword", card.titleText.Text);
        Assert.Equal("+10 Damage", card.descriptionText.Text);
        Assert.Equal(good.newColor, card.qualityText.Color);
        Assert.Equal((good.cardTopColor, good.cardBottomColor), (card.gradientDecor.m_color1, card.gradientDecor.m_color2));
        // The card shows an item the player does not own yet, so its info is marked fake while
        // still carrying the reward's quality and level.
        Assert.True(card.itemView.ItemInfo.IsFake);
        Assert.Equal((ItemQualityId.Good, 3), (card.itemView.ItemInfo.QualityId, card.itemView.ItemInfo.Level));
    }

    /// <summary>
    /// The percentage is (factor - 1) * 100. 1.125 and 1.375 are exact in binary, so they give true
    /// halves and test the tie rule; 1.15f is stored slightly below 1.15 and must still show 15,
    /// not 14.
    /// </summary>
    [Theory]
    [InlineData(1.125f, "+12% Damage")] // 12.5 rounds to the even 12
    [InlineData(1.375f, "+38% Damage")] // 37.5 rounds to the even 38
    [InlineData(1.15f, "+15% Damage")]
    public void A_factor_shows_its_change_in_whole_percent_rounded_to_even(float factor, string text)
    {
        using var kit = new Kit();
        var view = kit.Make<BonusStatsRewardInfoView>(RewardWidgetTemplates.BonusStatsInfo, Bonus([], [new(StatId.Damage, factor)]));
        Assert.Equal(text, Assert.Single(view.Lines).textField.Text);
    }

    [Fact]
    public void The_bonus_pop_up_has_a_line_per_changed_stat_additive_first_and_reuses_its_lines_when_refilled()
    {
        using var kit = new Kit();
        // Armor changes by 0 and so gets no line, which leaves three of the four entries: two
        // additive ones and then the factor.
        var reward = Bonus([new(StatId.Damage, 6f), new(StatId.Armor, 0f), new(StatId.Health, 20f)], [new(StatId.MovementSpeed, 1.1f)]);
        var view = kit.Make<BonusStatsRewardInfoView>(RewardWidgetTemplates.BonusStatsInfo, reward);
        Assert.Equal(new[] { "+6 Damage", "+20 Health", "+10% Movement speed" }, view.Lines.Select(l => l.textField.Text));
        // The template's own line serves as the first one, and further lines are added to it.
        Assert.Same(view.origin, view.Lines[0]);
        var lines = new List<IconTextView>();
        view.Owner.GetComponentsInChildren(lines);
        Assert.Equal(3, lines.Count);

        view.Init(Bonus([new(StatId.Armor, 2f)], []));
        // Refilling must also clear what the earlier bonus left: one line remains and it shows the
        // new stat.
        Assert.Equal("+2 Armor", Assert.Single(view.Lines).textField.Text);
        lines.Clear();
        view.Owner.GetComponentsInChildren(lines);
        Assert.Single(lines); // the two extra lines hide, kept for the next bonus
    }

    [Fact]
    public void The_currency_pop_up_fades_in_holds_fades_out_and_goes()
    {
        using var kit = new Kit();
        var view = kit.Make<CurrencyRewardInfoView>(RewardWidgetTemplates.CurrencyInfo, new CurrencyReward { currencyId = CurrencyId.Gold, amount = 30 });
        Assert.Equal("+30 Gold", view.iconTextView.textField.Text);
        var animator = view.GetComponent<RewardInfoAnimator>()!;
        // Set before the first step, so the whole fade runs with a lifetime of one second.
        animator.lifetime = 1f;
        kit.Run.Host.Step(1);
        // After a single frame the fade has barely begun, so a small range is allowed instead of
        // an exact alpha.
        Assert.InRange(animator.canvasGroup.Alpha, 0f, 0.2f);
        kit.Run.Host.Step(30); // 0.5 s: shown
        Assert.Equal(1f, animator.canvasGroup.Alpha);
        kit.Run.Host.Step(60); // 1.5 s: fading out
        Assert.True(animator.canvasGroup.Alpha < 1f);
        // This makes 103 frames in all, about 1.7 s, by which time the fade out has ended and the
        // pop-up has destroyed its own object.
        kit.Run.Host.Step(12);
        Assert.True(view.Owner.IsDestroyed);
    }
}

/// <summary>
/// Tests a countdown that asks a function for the time left instead of keeping its own clock, so
/// each test controls it by what that function returns.
/// </summary>
public sealed class TimerViewTests
{
    /// <summary>
    /// Gives the view its format and label and steps one frame before handing it over; the test
    /// then calls Init itself.
    /// </summary>
    static TimerView Make(Engine.Hosting.HeadlessHost host)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var o = UiObject.Create("Timer", canvas.Transform);
        var view = o.AddComponent<TimerView>();
        view.formatType = Vellum.Tools.Time.TimeFormatType.HhMmSs;
        view.timerText = UiFactory.Label("Text", o.Transform, "");
        host.Step();
        return view;
    }

    [Fact]
    public void A_time_already_over_shows_zero_and_calls_back_during_init_once()
    {
        using var host = GameTestSupport.StartupKit.NewHost();
        var view = Make(host);
        int calls = 0;
        // Negative time counts as over: the text is held at zero instead of showing -3 s, and the
        // callback runs inside Init, before any frame.
        view.Init(() => TimeSpan.FromSeconds(-3), () => calls++);
        Assert.Equal("00:00:00", view.timerText.Text);
        Assert.Equal(1, calls);
        // Sixty more frames show that a finished timer does not call back again.
        host.Step(60);
        Assert.Equal(1, calls);
        Assert.False(view.IsActive);
    }

    [Fact]
    public void It_counts_down_each_frame_stops_at_zero_and_starts_again_when_activated()
    {
        using var host = GameTestSupport.StartupKit.NewHost();
        var view = Make(host);
        // The lambda given to Init captures this variable, so assigning to it changes what the
        // view reads on the next frame.
        var left = TimeSpan.FromSeconds(62.5);
        int calls = 0;
        view.Init(() => left, () => calls++);
        // Fractions of a second are cut off, not rounded up: 62.5 s shows as 1 minute 2 seconds,
        // and 1.2 s below as 1 second.
        Assert.Equal("00:01:02", view.timerText.Text);
        left = TimeSpan.FromSeconds(1.2);
        host.Step();
        Assert.Equal("00:00:01", view.timerText.Text);
        left = TimeSpan.Zero;
        host.Step();
        // Reaching exactly zero is enough to finish: the callback runs in that same frame.
        Assert.Equal(("00:00:00", 1), (view.timerText.Text, calls));
        left = TimeSpan.FromHours(2);
        host.Step();
        Assert.Equal("00:00:00", view.timerText.Text); // stopped until asked
        view.Activate();
        // Activate reads the function at once, so the new time shows without a further step.
        Assert.Equal("02:00:00", view.timerText.Text);
    }
}

/// <summary>
/// Wraps the search that fills a caller's list so that it returns the list, which lets a test pass
/// the result straight to an assert.
/// </summary>
static class ComponentLists
{
    public static List<T> GetComponentsInChildrenList<T>(this Engine.Scenes.Component c) where T : class
    {
        var list = new List<T>();
        c.Owner.GetComponentsInChildren(list);
        return list;
    }
}
