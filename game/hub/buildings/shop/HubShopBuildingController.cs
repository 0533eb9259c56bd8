using System.Numerics;
using Game.Scripts.Balance;
using Game.Scripts.Hub.Clickable;
using Game.Scripts.Hub.Layout;
using Game.Scripts.Models.Shop;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms.Layouts;
using Game.Scripts.Windows;

namespace Game.Scripts.Hub.Buildings.Shop;

/// <summary>
/// The village shop: once built, its button opens the shop window, and its stands in front sell the day's offers,
/// one each, matched by position (stands beyond the offers stay empty, offers beyond the stands are not shown).
/// Each stand opens at its own level; the stands follow the offers whenever the section changes.
/// </summary>
public sealed class HubShopBuildingController : SingleInteractionBuildingController<BuildingLevelController, BuildingBalance>, IFurnishedBuilding
{
    public const string Kind = "Shop";

    public HubShopSlot[] slots = Array.Empty<HubShopSlot>();
    /// <summary>The level each slot opens at, by slot.</summary>
    public int[] slotsFromLevel = Array.Empty<int>();

    HubDailyOfferSectionInfo? _sectionInfo;
    Action? _onSectionUpdated;
    Action<HubShopSlot>? _onBuyClicked;

    public HubDailyOfferSectionInfo? SectionInfo => _sectionInfo;

    protected override string ActionCaptionKey => "hub.menu.shop";

    protected override void OnButtonClicked() => Game.Scripts.Windows.Shop.ShopWindow.OpenFull();

    protected override void OnStart()
    {
        base.OnStart();
        _onBuyClicked = OnBuyClicked;
        foreach (var slot in slots) slot.BuyButtonClickedEvent += _onBuyClicked;
        _onSectionUpdated = OnSectionUpdated;
        _sectionInfo = Core.Models.Shop?.GetActualInfo().HubDailyOfferSectionInfo;
        if (_sectionInfo == null) return;
        _sectionInfo.SectionUpdatedEvent += _onSectionUpdated;
        Setup(_sectionInfo);
    }

    public void Setup(HubDailyOfferSectionInfo info)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].Clear();
            if (i < info.Products.Count) slots[i].Setup(info.Products[i]);
        }
    }

    // The day's offers may run out while the player stays in the hub: the stands must not sell yesterday's.
    protected override void OnUpdate()
    {
        if (_sectionInfo != null && Core.Models.Shop?.HubDailyOffers is { HasPeriodEnded: true }) OnSectionUpdated();
    }

    void OnSectionUpdated()
    {
        if (Core.Models.Shop is not { } shop) return;
        _sectionInfo = shop.GetActualInfo().HubDailyOfferSectionInfo;
        Setup(_sectionInfo);
    }

    void OnBuyClicked(HubShopSlot slot)
    {
        if (_sectionInfo != null && slot.ProductInfo != null) _sectionInfo.BuyAction(slot.ProductInfo);
    }

    // A stand shows from its level on: a building site sells nothing.
    protected override void OnLevelChanged(BuildingLevelController level)
    {
        base.OnLevelChanged(level);
        for (int i = 0; i < slots.Length; i++)
            slots[i].Owner.SetActive(CurrentLevel > 0 && CurrentLevel >= (i < slotsFromLevel.Length ? slotsFromLevel[i] : 1));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var slot in slots) slot.BuyButtonClickedEvent -= _onBuyClicked;
        if (_sectionInfo != null) _sectionInfo.SectionUpdatedEvent -= _onSectionUpdated;
    }

    /// <summary>Makes a stand (its area, with the offer's model and price over it) where the layout puts each.</summary>
    public void Furnish(HubBuildingLayout layout)
    {
        slots = new HubShopSlot[layout.stands.Length];
        slotsFromLevel = new int[layout.stands.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var at = layout.stands[i];
            var stand = RoomBuilder.Child(Owner, "Stand " + i, at.position);
            var interactive = stand.AddComponent<InteractiveObject>();
            interactive.radius = at.radius;
            interactive.promptRadius = at.radius + 1.2f;
            RewardTemplates.PlacePrompt(interactive);
            interactive.buttonsHeight *= StandScale;
            // The offers stand close together: their cards are smaller than a room's.
            var display = RoomBuilder.Child(stand, "Display", Vector3.Zero);
            display.Transform.LocalScale = new Vector3(StandScale);
            var slot = stand.AddComponent<HubShopSlot>();
            slot.InteractionArea = interactive;
            slot.rewardParent = display.Transform;
            slot.priceParent = display.Transform;
            slots[i] = slot;
            slotsFromLevel[i] = at.fromLevel;
        }
        if (FindPoint(layout, MarketStallPoint) is { } stallAt) Stall = BuildMarketStall(Owner, stallAt);
    }

    /// <summary>The name of the point, in any of the shop's looks, where its market stall stands.</summary>
    public const string MarketStallPoint = "MiniShop";

    /// <summary>The stall beside the shop that opens the mini shop, when the layout places one.</summary>
    public SimpleHubShop? Stall { get; private set; }

    static Vector3? FindPoint(HubBuildingLayout layout, string name)
    {
        foreach (var level in layout.levels)
            foreach (var point in level.points)
                if (point.name == name) return point.position;
        return null;
    }

    // The stall stands whatever the shop's level: the mini shop sells before the village shop is built.
    static SimpleHubShop BuildMarketStall(Engine.Scenes.SceneObject shop, Vector3 at)
    {
        var stall = RoomBuilder.Child(shop, "MarketStall", at);
        var wood = new Engine.Rendering.Color(0.62f, 0.46f, 0.3f);
        var cloth = new Engine.Rendering.Color(0.78f, 0.3f, 0.26f);
        RoomBuilder.Box(stall, "Counter", new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.9f, 0.9f), 0f, wood, Engine.Rendering.Color.Black, collider: true);
        RoomBuilder.Box(stall, "Goods", new Vector3(-0.4f, 1.0f, 0f), new Vector3(0.4f, 0.2f, 0.4f), 15f, new Engine.Rendering.Color(0.85f, 0.75f, 0.35f), Engine.Rendering.Color.Black, collider: false);
        foreach (var x in new[] { -0.85f, 0.85f })
            RoomBuilder.Box(stall, "Pole", new Vector3(x, 1.1f, 0.4f), new Vector3(0.1f, 2.2f, 0.1f), 0f, wood, Engine.Rendering.Color.Black, collider: false);
        RoomBuilder.Box(stall, "Awning", new Vector3(0f, 2.25f, 0.1f), new Vector3(2.1f, 0.12f, 1.3f), 0f, cloth, Engine.Rendering.Color.Black, collider: false);
        var title = RoomBuilder.Child(stall, "TitlePoint", new Vector3(0f, 1.2f, -0.6f));
        var clickable = HubClickableObject.Attach(stall, title.Transform, null, new Vector3(0f, 1.2f, 0f), new Vector3(2.1f, 2.4f, 1.4f), "hub.stall.title");
        var shopStall = stall.AddComponent<SimpleHubShop>();
        shopStall.hubClickableObject = clickable;
        return shopStall;
    }

    const float StandScale = 0.62f;
}
