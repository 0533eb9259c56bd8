/*
 * Shows received rewards and item details in windows. A successful purchase makes the opener copy
 * the product's rewards into a setup and open the rewards window, whose AllRewardsView turns them
 * into tiles. RewardViewTemplates finds a tile's template name in the balance and takes the tile
 * from the pools, or instantiates a copy when the game has none; the views give tiles back by the
 * same split, releasing or destroying them. The item window passes one ItemInfo to its panel, and
 * the samples open these windows with made-up data.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Shop;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.ItemViews;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Windows;

namespace Game.Scripts.Windows.Rewards;

/// <summary>A list of reward tiles, one per reward with a tile of its kind; reused by every window that lists rewards.</summary>
public sealed class AllRewardsView : BaseBehaviour
{
    public RectTransform rewardsGroup = null!;
    /// <summary>Shown while the list is empty.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public SceneObject? emptyState;

    /// <summary>
    /// Holds just the tiles made by the last Init, in reward order; rewards that got no tile leave
    /// no gap.
    /// </summary>
    readonly List<UiRewardView> _views = new();

    public IReadOnlyList<UiRewardView> Views => _views;

    /// <summary>
    /// Rebuilds the whole list, so it can be called again on an open window. A null list is treated
    /// as an empty one.
    /// </summary>
    public void Init(IReadOnlyList<Reward>? rewards)
    {
        Clear();
        if (rewards != null)
            for (int i = 0; i < rewards.Count; i++)
            {
                var reward = rewards[i];
                // A null reward gets a null template and so is skipped by the same test as a kind
                // without a tile.
                var template = reward == null ? null : RewardViewTemplates.UiTemplateOf(reward);
                // A kind without a tile is not shown here.
                if (string.IsNullOrEmpty(template)) continue;
                var view = RewardViewTemplates.Make<UiRewardView>(template, rewardsGroup);
                if (view == null) continue;
                // Moves the tile to the end whatever sibling position it came with, so the grid
                // shows the tiles in reward order.
                view.Transform.SetAsLastSibling();
                view.Init(reward!);
                _views.Add(view);
            }
        // Counts tiles, not rewards: three rewards that all lack a tile still show the empty
        // state.
        emptyState?.SetActive(_views.Count == 0);
        // Lays the group out now, so the new tiles have their places before the method returns.
        LayoutRebuilder.ForceRebuildLayoutImmediate(rewardsGroup);
    }

    /// <summary>
    /// Works on the group's children and not on _views, so the group must hold nothing but tiles:
    /// any other child would be removed too.
    /// </summary>
    void Clear()
    {
        _views.Clear();
        // Runs from the last child down, because a child that leaves the group shifts the indexes
        // above it; going up would then skip every second one.
        for (int i = rewardsGroup.ChildCount - 1; i >= 0; i--)
        {
            var child = rewardsGroup.GetChild(i).Owner;
            // Release needs both a poolable component and existing pools; a child lacking either
            // is destroyed.
            if (child.GetComponent<Vellum.Tools.Pool.PoolableBehaviour>() is { } pooled && Core.Pools != null) pooled.Release();
            else SceneObject.Destroy(child);
        }
    }
}

/// <summary>Holds a single reward's tile as its own child.</summary>
public sealed class AnyRewardView : BaseBehaviour
{
    public UiRewardView? View { get; private set; }

    /// <summary>
    /// Replaces the tile held before. The old one goes first, so when no new tile can be made View
    /// ends as null and does not keep showing the previous reward.
    /// </summary>
    public void Init(Reward reward)
    {
        if (View != null)
        {
            // Mirrors Make: with pools the tile came from them and goes back, without them it was
            // a plain copy and is destroyed.
            if (Core.Pools != null) View.Release();
            else SceneObject.Destroy(View.Owner);
            View = null;
        }
        var template = RewardViewTemplates.UiTemplateOf(reward);
        if (string.IsNullOrEmpty(template))
        {
            // Logged here, while AllRewardsView skips such a reward silently: this holder has one
            // reward to show and would stay blank.
            Log.Error(this, string.Format("No UI view for reward {0}", reward.RewardId));
            return;
        }
        View = RewardViewTemplates.Make<UiRewardView>(template, Transform);
        // Make can return null, for instance when there are no pools and the template is unknown.
        View?.Init(reward);
    }
}

/// <summary>What the player just received, as a list of tiles; opened after every purchase.</summary>
public sealed class RewardsWindow : Window<RewardsWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public List<Reward> Rewards = new();
    }

    public AllRewardsView allRewards = null!;
    public Vellum.Tools.Buttons.Button okButton = null!;
    public WindowFrameParts Frame = null!;

    /// <summary>
    /// Opening the window again comes through here too; AllRewardsView clears the old tiles before
    /// adding the new ones.
    /// </summary>
    public override void Init(Setup setup) => allRewards.Init(setup?.Rewards);

    public static readonly Vector2 PanelSize = new(1120, 680);

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<RewardsWindow>(static (window, controller, root) =>
    {
        window.Frame = WindowFrame.Build(root, controller, "ui.rewards.title", PanelSize, animation: WindowAnimation.Scale);
        var scroll = WindowFrame.ScrollList(window.Frame.Content, out var content);
        // The tiles get an object of their own inside the scroll content. The view sits on the
        // scroll object and the empty label on the frame's content, so clearing the group touches
        // neither.
        var group = UiObject.Create("Rewards", content);
        var grid = group.AddComponent<GridLayoutGroup>();
        grid.CellSize = RewardWidgetTemplates.TileSize;
        grid.Spacing = new Vector2(16, 16);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new Padding(0, 0, 24, 24);
        var all = scroll.Owner.AddComponent<AllRewardsView>();
        all.rewardsGroup = group.Rect;
        var empty = UiFactory.Label("Empty", window.Frame.Content, "", 34, TextAnchor.MiddleCenter, RewardWidgetTemplates.NameColor);
        empty.RectTransform.Stretch();
        empty.Localize("ui.rewards.empty");
        all.emptyState = empty.Owner;
        window.allRewards = all;
        // The confirmation holds the focus first: Enter or A closes what was just seen.
        window.okButton = WindowFrame.FooterButton(window.Frame.Footer, "ui.rewards.ok", controller.Close);
        window.Frame.Focus.SetFirst(window.okButton);
    });
}

public sealed class RewardsWindowOpener : WindowOpener<RewardsWindow, RewardsWindow.Setup>
{
    public RewardsWindowOpener() : base(WindowId.Rewards)
    {
        // The shop is looked up once, at construction, so the shop model has to exist before this
        // opener is created for purchases to open the window.
        if (Core.Models.Shop is { } shop) shop.BuySuccessEvent += OnBuySuccess;
    }

    /// <summary>
    /// Used when the window is opened without rewards of its own. The braces add to the list that
    /// Setup already created, giving a single reward of 100 gold.
    /// </summary>
    protected override RewardsWindow.Setup GetDefaultSetup() => new()
    {
        Rewards = { new CurrencyReward { currencyId = CurrencyId.Gold, amount = 100 } },
    };

    void OnBuySuccess(ProductInfo product) => ShowRewards(product.Rewards);

    /// <summary>Shows what a purchase gave; an open window is refilled with the new rewards.</summary>
    public static void ShowRewards(IEnumerable<Reward> rewards) =>
        Core.Windows.Manager?.Open<RewardsWindow, RewardsWindow.Setup>(new RewardsWindow.Setup { Rewards = new List<Reward>(rewards) });
}

/// <summary>One item's information panel; with no item it says so.</summary>
public sealed class ItemInformationWindow : Window<ItemInformationWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public ItemInfo ItemInfo;
    }

    public ItemInfoPanelNew infoPanel = null!;

    /// <summary>
    /// A null setup and an unset item both arrive as the default ItemInfo, which stands for "no
    /// item" and has no ItemBalance.
    /// </summary>
    public override void Init(Setup setup) => infoPanel.Init(setup?.ItemInfo ?? default);

    public static readonly Vector2 PanelSize = new(1120, 760);

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<ItemInformationWindow>(static (window, controller, root) =>
    {
        var frame = WindowFrame.Build(root, controller, "ui.item_info.title", PanelSize, animation: WindowAnimation.Scale);
        window.infoPanel = ItemViewTemplates.BuildInfoPanel(frame.Content, "ui.item_info.empty");
        WindowFrame.FooterButton(frame.Footer, "ui.item_info.close", controller.Close);
    });
}

public sealed class ItemInfoWindowOpener : WindowOpener<ItemInformationWindow, ItemInformationWindow.Setup>
{
    public ItemInfoWindowOpener() : base(WindowId.ItemInformation) { }

    /// <summary>The first item the player owns; none (the window's empty state) for a player who owns nothing yet.</summary>
    protected override ItemInformationWindow.Setup GetDefaultSetup()
    {
        var setup = new ItemInformationWindow.Setup();
        var items = Core.Models.Items?.ItemsBySerialNumber;
        if (items != null)
            foreach (var pair in items)
            {
                // Takes whichever item the collection enumerates first and stops; if there is
                // none, ItemInfo stays at its default.
                setup.ItemInfo = pair.Value;
                break;
            }
        return setup;
    }
}

/// <summary>The templates of the reward tiles and of the rewards and item information windows.</summary>
public static class RewardViewTemplates
{
    public static void Register()
    {
        // The tile templates are registered along with the windows, because the rewards window
        // makes its tiles by template name.
        RewardWidgetTemplates.Register();
        WindowTemplates.Register(RewardsWindow.CreateTemplate());
        WindowTemplates.Register(ItemInformationWindow.CreateTemplate());
    }

    /// <summary>
    /// Null when the balance or its reward table is not there or the reward's id has no entry.
    /// Callers treat null and an empty name alike, as "no tile".
    /// </summary>
    public static string? UiTemplateOf(Reward reward) =>
        Core.Balance?.rewards != null && Core.Balance.rewards.TryGetEntryById(reward.RewardId, out var entry) ? entry.uiPrefab : null;

    /// <summary>A tile from the pools when the game has them, else a plain copy.</summary>
    public static T? Make<T>(string template, Transform parent) where T : Vellum.Tools.Pool.PoolableBehaviour
    {
        // With pools the name goes straight to them; the existence check and its error below cover
        // only the plain copy.
        if (Core.Pools != null) return Core.Pools.GetObject<T>(template, parent);
        if (!Templates.Exists(template))
        {
            Log.Error(typeof(RewardViewTemplates), string.Format("No object template named {0}", template));
            return null;
        }
        return Templates.Instantiate(template, parent).GetComponent<T>();
    }
}

/// <summary>Developer samples of the rewards and item windows, for looking at them with made-up data.</summary>
public static class RewardWindowSamples
{
    public static readonly string[] RewardsSamples = { "mixed" };
    public static readonly string[] ItemSamples = { "item", "none" };

    /// <summary>
    /// For other windows the sample lists are asked in turn and the first non-null one is searched.
    /// With no list at all the empty array makes IndexOf return -1, so the answer is false.
    /// </summary>
    public static bool Has(WindowId id, string sample) => Array.IndexOf(id switch
    {
        WindowId.Rewards => RewardsSamples,
        WindowId.ItemInformation => ItemSamples,
        _ => Talents.TalentsWindowSamples.For(id) ?? Quests.QuestsWindowSamples.For(id) ?? Buildings.BuildingsWindowSamples.For(id) ?? Shop.ShopWindowSamples.For(id) ?? Array.Empty<string>(),
    }, sample) >= 0;

    /// <summary>
    /// Asks the other sample classes in the same order as Has, so both settle on the same owner for
    /// a window. The name is not validated: the rewards window opens the mixed list for any name,
    /// and the item window opens empty for any name but "item". Without a window manager nothing
    /// happens.
    /// </summary>
    public static void Open(WindowId id, string sample)
    {
        var manager = Core.Windows.Manager;
        if (manager == null) return;
        if (Talents.TalentsWindowSamples.For(id) != null) Talents.TalentsWindowSamples.Open(id, sample);
        else if (Quests.QuestsWindowSamples.For(id) != null) Quests.QuestsWindowSamples.Open(id, sample);
        else if (Buildings.BuildingsWindowSamples.For(id) != null) Buildings.BuildingsWindowSamples.Open(id, sample);
        else if (Shop.ShopWindowSamples.For(id) != null) Shop.ShopWindowSamples.Open(id, sample);
        else if (id == WindowId.Rewards) manager.Open<RewardsWindow, RewardsWindow.Setup>(new RewardsWindow.Setup { Rewards = Mixed() });
        else if (id == WindowId.ItemInformation)
            manager.Open<ItemInformationWindow, ItemInformationWindow.Setup>(new ItemInformationWindow.Setup { ItemInfo = sample == "item" ? SampleItem() : default });
    }

    /// <summary>Two currencies, the first item of the balance and a bonus of three stats.</summary>
    public static List<Reward> Mixed()
    {
        var list = new List<Reward>
        {
            new CurrencyReward { currencyId = CurrencyId.Gold, amount = 250 },
            new CurrencyReward { currencyId = CurrencyId.SoulShards, amount = 40 },
        };
        var item = SampleItem();
        // Without a usable balance item the sample is a default ItemInfo with a null ItemBalance;
        // the list then holds three rewards, not four.
        if (item.ItemBalance != null) list.Add(new ItemReward { item = item.ItemBalance, qualityId = item.QualityId, level = item.Level });
        list.Add(new BonusStatsReward
        {
            bonusStats = new Characters.Stats.BonusStats(
                [new(Characters.Stats.StatId.Damage, 6f), new(Characters.Stats.StatId.CritChance, 0.02f)],
                [new(Characters.Stats.StatId.Health, 1.1f)]),
        });
        return list;
    }

    /// <summary>
    /// Used by the item window's sample and by Mixed. Returns the default ItemInfo when the
    /// balance, its item list or the first entry is missing, so both callers must cope with no
    /// item.
    /// </summary>
    static ItemInfo SampleItem()
    {
        var entries = Core.Balance?.items?.entries;
        if (entries == null || entries.Length == 0 || entries[0] == null) return default;
        return ItemInfo.CreateFakeItem(entries[0], ItemQualityId.Good, 3, false, false);
    }
}
