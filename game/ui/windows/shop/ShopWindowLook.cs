/*
 * Builds the object trees of the full shop window and fills the public fields that the window, its
 * section views and its slots work through. RegisterTemplates is the entry point: it registers the
 * factories for the currency slot and the offer banner, and the templates of this window and
 * several related ones. Build then lays out the sections, with the chest slots made in place,
 * while currency slots and offer banners are made later by the section views from their template
 * names. Objects with behaviours are kept inactive until their fields are assigned, because the
 * OnCreate methods of the views read those fields.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Shop;

/// <summary>
/// How the shop is laid out, in one scrolling list: the gold and soul-shard cards side by side, then the three
/// chests from cheap to best, then the offers as wide banners.
/// </summary>
public static class ShopWindowLook
{
    /// <summary>
    /// Used both to register the slot and as the slotTemplate of the currency sections, so the two
    /// sides cannot drift apart.
    /// </summary>
    public const string CurrencySlotTemplate = "ShopSlot_Currency";
    /// <summary>
    /// An offer gets this banner when its balance has this text as viewTemplate, so renaming it
    /// means changing the balance too.
    /// </summary>
    public const string OfferBannerTemplate = "ShopOffer_Banner";

    /// <summary>
    /// The width has to hold the widest row: two currency sections take 2 x 676 + 24 = 1376, and
    /// three chests take 3 x 440 + 2 x 26 = 1372.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1500, 900);
    /// <summary>
    /// Serves as the grid's cell size and as the size the slot's contents are placed against. Two
    /// columns with the 16 gap make a section 676 wide.
    /// </summary>
    public static readonly Vector2 CurrencySlotSize = new(330, 370);
    static readonly Vector2 ChestSlotSize = new(440, 450);
    const float OfferHeight = 230f;
    /// <summary>
    /// Shrinks the reward tiles to fit between the title and the price: the 660 wide strip takes
    /// about 515 on the banner.
    /// </summary>
    const float OfferTileScale = 0.78f;
    const float HeaderHeight = 56f;
    static readonly Color SlotColor = new(0.15f, 0.17f, 0.24f, 1f);
    static readonly Color DimTextColor = new(0.66f, 0.7f, 0.78f);

    /// <summary>A chest slot's rank: its ribbon's text and colour, its panel and the tint of its chest.</summary>
    readonly record struct ChestRank(string Term, Color Ribbon, Color Panel, Color Tint);

    /// <summary>
    /// The white tint leaves the chest picture in its own colours; the two higher ranks colour it.
    /// </summary>
    static readonly ChestRank Cheap = new("shop.chest.cheap", new Color(0.45f, 0.33f, 0.22f), new Color(0.17f, 0.15f, 0.15f), Color.White);
    static readonly ChestRank Expensive = new("shop.chest.expensive", new Color(0.3f, 0.42f, 0.58f), new Color(0.13f, 0.17f, 0.24f), new Color(0.72f, 0.82f, 1f));
    static readonly ChestRank Best = new("shop.chest.best", new Color(0.78f, 0.58f, 0.16f), new Color(0.22f, 0.18f, 0.1f), new Color(1f, 0.86f, 0.4f));

    /// <summary>
    /// Has to run before a section view asks for a slot or a banner by template name.
    /// </summary>
    public static void RegisterTemplates()
    {
        // Registers a function rather than a finished object, so each slot can be built when one
        // is needed.
        Templates.Register(CurrencySlotTemplate, static () => CurrencySlot().Owner);
        Templates.Register(OfferBannerTemplate, static () => OfferBanner().Owner);
        WindowTemplates.Register(CreateTemplate());
        WindowTemplates.Register(MiniShopWindowLook.CreateTemplate());
        WindowTemplates.Register(Ads.AdWindow.CreateTemplate());
        WindowTemplates.Register(PurchaseConfirmWindow.CreateTemplate());
        WindowTemplates.Register(RateUs.RateUsWindow.CreateTemplate());
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<ShopWindow>(Build);

    static void Build(ShopWindow window, WindowController controller, RectTransform root)
    {
        // The frame supplies the content area, the footer and the focus used below; the sections
        // go into the scrolled content, not straight into the frame.
        var frame = WindowFrame.Build(root, controller, "shop.window.title", PanelSize);
        WindowFrame.ScrollList(frame.Content, out var content, spacing: 18f);
        // ShopWindow.SetupSections hands this the first visible buy button after each redraw.
        window.focus = frame.Focus;

        var currencies = UiObject.Create("Currencies", content);
        // Lets the row size both sections but not stretch them, since Lay forces extra width only
        // on vertical groups.
        Lay<HorizontalLayoutGroup>(currencies, 24, sizes: true);
        window.goldShopSectionView = CurrencySection(currencies.Rect, "Gold", "shop.section.gold");
        window.soulShardsSectionView = CurrencySection(currencies.Rect, "SoulShards", "shop.section.soul_shards");
        window.chestsSectionView = ChestsSection(content);
        window.offersSectionView = OffersSection(content);

        // Parented to the frame's content instead of the scrolled list, so it stays centred over
        // the panel. SetupSections shows it only when no section has products.
        var empty = UiFactory.Label("Empty", frame.Content, "", 34, TextAnchor.MiddleCenter, DimTextColor);
        empty.Localize("shop.window.empty");
        empty.RectTransform.Stretch();
        // Keeps the stretched label from catching presses meant for what lies under it.
        empty.RaycastTarget = false;
        window.emptyText = empty;
        var note = UiFactory.Label("Note", frame.Footer, "", 26, TextAnchor.MiddleCenter, DimTextColor);
        note.Localize("shop.window.note");
        note.WordWrap = true;
        note.Rect()!.SizeDelta = new Vector2(1300, 90);
        note.RaycastTarget = false;
        // Everything below is only for the debug footer; without it the note keeps its full width
        // of 1300.
        if (!ShopDebug.IsShown) return;
        // Narrows the note to make room in the footer for the debug buttons.
        note.Rect()!.SizeDelta = new Vector2(560, 90);
        var ad = WindowFrame.FooterButton(frame.Footer, "shop.debug.ad", static () => { });
        ad.Owner.AddComponent<DebugAdButton>().button = ad;
        // A missing balance or in-app list makes the comparison false, just as an empty list does,
        // so all three cases give null.
        var firstInApp = Core.Balance?.inApps?.entries.Length > 0 ? Core.Balance.inApps.entries[0] : null;
        // With no in-app product to test, the footer keeps only the advertisement button.
        if (firstInApp == null) return;
        var buy = WindowFrame.FooterButton(frame.Footer, "shop.debug.inapp", static () => { });
        var test = buy.Owner.AddComponent<TestInAppButton>();
        test.button = buy;
        test.inApp = firstInApp;
    }

    /// <summary>A section: its name over what it sells, laid out by <paramref name="body"/>'s own layout.</summary>
    static UiObject Section(RectTransform parent, string name, out Label nameText)
    {
        // Returns the section inactive. The caller adds its view, assigns the fields and then
        // activates the object; a section left inactive would not have its view set up for use.
        var o = UiObject.Create(name, parent);
        o.SetActive(false);
        Lay<VerticalLayoutGroup>(o, 8, sizes: true);
        nameText = UiFactory.Label("Name", o.Rect, "", 38, TextAnchor.MiddleLeft, WindowFrame.TitleColor);
        nameText.Bold = true;
        nameText.RaycastTarget = false;
        // Gives the name a fixed height in the vertical group, which sizes its children.
        nameText.Owner.AddComponent<LayoutElement>().PreferredHeight = HeaderHeight;
        return o;
    }

    static CurrencySectionView CurrencySection(RectTransform parent, string name, string nameTerm)
    {
        var o = Section(parent, "Section_" + name, out var nameText);
        var gridObject = UiObject.Create("Slots", o.Rect);
        var grid = gridObject.AddComponent<GridLayoutGroup>();
        // The grid gives its cells this size, the same one that CurrencySlot uses to place its
        // contents.
        grid.CellSize = CurrencySlotSize;
        grid.Spacing = new Vector2(16, 16);
        // The count is rows: the products run in two columns, in reading order.
        grid.Constraint = GridConstraint.FixedRowCount;
        // Fills along a row before starting the next, so products 1 and 2 share the first row and
        // product 3 opens the second.
        grid.StartAxis = Axis.Horizontal;
        var view = o.AddComponent<CurrencySectionView>();
        view.nameText = nameText;
        // Gold and soul shards share one view class; this term is what gives each its own heading.
        view.nameTerm = nameTerm;
        view.slotsGrid = grid;
        view.slotTemplate = CurrencySlotTemplate;
        o.SetActive(true);
        return view;
    }

    static ChestsSectionView ChestsSection(RectTransform parent)
    {
        var o = Section(parent, "Section_Chests", out var nameText);
        var slots = UiObject.Create("Slots", o.Rect);
        // The row leaves the slots at the size they set themselves, so ChestSlot has to set its
        // SizeDelta.
        Lay<HorizontalLayoutGroup>(slots, 26, sizes: false);
        // Tells the section's vertical group how tall the row is, because that group does control
        // the height of its children.
        slots.AddComponent<LayoutElement>().PreferredHeight = ChestSlotSize.Y;
        var cheap = ChestSlot(slots.Rect, "Cheap", Cheap);
        var expensive = ChestSlot(slots.Rect, "Expensive", Expensive);
        var best = ChestSlot(slots.Rect, "Best", Best);
        var view = o.AddComponent<ChestsSectionView>();
        view.nameText = nameText;
        view.cheapProductView = cheap;
        view.expensiveProductView = expensive;
        view.bestProductView = best;
        // Activated only now, because the view's OnCreate collects the three slots from its fields
        // and subscribes to them.
        o.SetActive(true);
        return view;
    }

    static OffersSectionView OffersSection(RectTransform parent)
    {
        var o = Section(parent, "Section_Offers", out var nameText);
        var list = UiObject.Create("Offers", o.Rect);
        // Sizes the banners: they are stretched to the width of the list and take their height
        // from their own LayoutElement.
        Lay<VerticalLayoutGroup>(list, 14, sizes: true);
        var view = o.AddComponent<OffersSectionView>();
        view.nameText = nameText;
        view.offersParent = list.Rect;
        o.SetActive(true);
        return view;
    }

    /// <summary>A layout group that places its children one after another; <paramref name="sizes"/> lets it size them too.</summary>
    static T Lay<T>(UiObject o, float spacing, bool sizes, TextAnchor alignment = TextAnchor.UpperLeft) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var layout = o.AddComponent<T>();
        layout.Spacing = spacing;
        layout.ChildAlignment = alignment;
        layout.ChildControlWidth = sizes;
        layout.ChildControlHeight = sizes;
        // Only a vertical list stretches its children across its width. In a horizontal row,
        // forced expansion would spread the children apart instead of keeping them together.
        layout.ChildForceExpandWidth = sizes && typeof(T) == typeof(VerticalLayoutGroup);
        layout.ChildForceExpandHeight = false;
        return layout;
    }

    /// <summary>
    /// Places a label by anchors, pivot and offset. Offsets count upwards, so a label pinned to the
    /// top edge takes a negative y: -12 puts it 12 below the edge.
    /// </summary>
    static Label Text(string name, RectTransform parent, float size, TextAnchor anchor, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, bool bold = false)
    {
        var label = UiFactory.Label(name, parent, "", size, anchor, color);
        label.RectTransform.Set(anchorMin, anchorMax, pivot, position, sizeDelta);
        label.Bold = bold;
        // Labels made here ignore the pointer, so one lying over a button does not block it.
        label.RaycastTarget = false;
        return label;
    }

    static Image Picture(string name, RectTransform parent, Vector2 position, float size, Color? tint = null)
    {
        var image = UiFactory.Image(name, parent, null, tint ?? Color.White);
        // Pins a square to the top centre of its parent; position.Y is then minus the distance
        // from the top edge.
        image.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), position, new Vector2(size, size));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A button with a price on it, focusable, with its press sound.</summary>
    static FrameworkButton PriceButton(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, out PriceDisplay display)
    {
        var o = UiObject.Create(name, parent, anchor, anchor, position, size, anchor);
        // Keeps the button inactive while its sound and price components are still being given the
        // button and the label they work on.
        o.SetActive(false);
        var label = WindowFrame.PillCaption(o, color, 36, 18, 20, out _, "Price");
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        display = o.AddComponent<PriceDisplay>();
        // The slot views also recolour this label, through the display, when the price cannot be
        // paid.
        display.priceText = label;
        o.SetActive(true);
        return button;
    }

    static Label Reason(RectTransform parent, Vector2 position, float width)
    {
        var reason = Text("Reason", parent, 22, TextAnchor.MiddleCenter, IconCountView.RefusedCountColor, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), position, new Vector2(width, 30));
        reason.AutoSize = true;
        reason.MinSize = 14;
        reason.MaxSize = 22;
        // Starts hidden; RefreshPayable shows it only when there is a refusal to explain.
        reason.Owner.SetActive(false);
        return reason;
    }

    static ShopTimerView Timer(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var label = UiFactory.Label(name, parent, "", 26, TextAnchor.MiddleCenter, DimTextColor);
        // The same point serves as both anchors and the pivot, so the position is an offset from
        // that corner or edge: (1, 0) with x -16 leaves a margin of 16 on the right.
        label.RectTransform.Set(anchor, anchor, anchor, position, size);
        label.WordWrap = true;
        label.RaycastTarget = false;
        var timer = label.Owner.AddComponent<ShopTimerView>();
        timer.timerText = label;
        timer.sentenceTerm = "shop.cooldown.left";
        // Stays hidden until the slot's setup finds a cooldown running and starts the timer.
        label.Owner.SetActive(false);
        return timer;
    }

    /// <summary>A currency card: its name, the currency's icon with the amount, what the price asks, its button.</summary>
    static CurrencyShopSlotView CurrencySlot()
    {
        // Has no parent here; the section's grid becomes the parent when a slot is made from the
        // template.
        var back = UiFactory.Panel("CurrencySlot", null!, SlotColor);
        back.RectTransform.SizeDelta = CurrencySlotSize;
        back.RaycastTarget = false;
        // The row's OnCreate subscribes to buyButton, so the slot must not wake before that field
        // is set.
        back.Owner.SetActive(false);
        var rect = back.RectTransform;
        var slot = back.Owner.AddComponent<CurrencyShopSlotView>();
        var width = CurrencySlotSize.X;
        slot.titleText = Text("Title", rect, 30, TextAnchor.MiddleCenter, WindowFrame.TextColor, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(width - 24, 40), bold: true);
        // A long product name shrinks from 30 down to 18 to fit the single line.
        slot.titleText.AutoSize = true;
        slot.titleText.MinSize = 18;
        slot.titleText.MaxSize = 30;
        // Reaches from 52 to 182 below the top, around the icon at 60 to 172, which leaves a soft
        // rim of about 9 on each side.
        var glow = Picture("Glow", rect, new Vector2(0, -52), 130, new Color(1f, 0.85f, 0.4f, 0.18f));
        // Without the sprite in the atlas the glow is left with no picture, and the slot is still
        // built.
        glow.Sprite = SpriteAtlas.Default.TryGet("Circle", out var circle) ? circle : null;
        slot.currencyImage = Picture("Icon", rect, new Vector2(0, -60), 112);
        slot.amountText = Text("Amount", rect, 46, TextAnchor.MiddleCenter, WindowFrame.TitleColor, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(width - 24, 54), bold: true);
        slot.priceCaption = Text("Caption", rect, 22, TextAnchor.MiddleCenter, DimTextColor, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(width - 24, 28));
        slot.buyButton = PriceButton(rect, "Buy", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(width - 50, 74), WindowFrame.MainActionColor, out var display);
        // The pill's image sits on the button's own object; RefreshPayable colours it to show
        // whether the price can be paid.
        slot.buttonImage = slot.buyButton.Owner.GetComponent<Image>()!;
        slot.buttonPriceDisplay = display;
        slot.reasonText = Reason(rect, new Vector2(0, 6), width - 20);
        // Stands at the same anchor and height as the buy button, because the slot shows one or
        // the other: the timer while cooling down, the button otherwise.
        slot.timerView = Timer(rect, "Cooldown", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(width - 40, 100));
        back.Owner.SetActive(true);
        return slot;
    }

    /// <summary>A chest slot: its rank on a ribbon, the chest, what it holds, its price and its advertisement button.</summary>
    static ChestSlotView ChestSlot(RectTransform parent, string name, ChestRank rank)
    {
        var back = UiFactory.Panel("Chest_" + name, parent, rank.Panel);
        // Needed because the row of chests does not size its children.
        back.RectTransform.SizeDelta = ChestSlotSize;
        back.RaycastTarget = false;
        // Stays inactive until both buttons are assigned, since the slot's OnCreate subscribes to
        // the buy button and to the advertisement button.
        back.Owner.SetActive(false);
        var rect = back.RectTransform;
        var slot = back.Owner.AddComponent<ChestSlotView>();
        var width = ChestSlotSize.X;
        var ribbon = UiFactory.Panel("Ribbon", rect, rank.Ribbon);
        // Anchored to both top corners with no extra width, so it spans the whole slot and is 44
        // high.
        ribbon.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 44));
        ribbon.RaycastTarget = false;
        var rankText = Text("Rank", ribbon.RectTransform, 26, TextAnchor.MiddleCenter, Color.White, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, bold: true);
        rankText.Localize(rank.Term);
        slot.titleText = Text("Title", rect, 32, TextAnchor.MiddleCenter, WindowFrame.TextColor, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(width - 24, 42), bold: true);
        // Reuses the rank's tint at low opacity, so the glow matches the chest without a colour of
        // its own.
        var glow = Picture("Glow", rect, new Vector2(0, -92), 150, rank.Tint with { A = 0.22f });
        glow.Sprite = SpriteAtlas.Default.TryGet("Circle", out var circle) ? circle : null;
        slot.chestImage = Picture("Chest", rect, new Vector2(0, -98), 136, rank.Tint);
        slot.descriptionText = Text("Description", rect, 22, TextAnchor.UpperCenter, DimTextColor, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(width - 30, 70));
        slot.descriptionText.WordWrap = true;
        // Splits the width into two buttons with margins of 16 at the left, middle and right: (440
        // - 48) / 2 = 196, so they cover 16 to 212 and 228 to 424.
        var half = (width - 48) / 2;
        slot.buyButton = PriceButton(rect, "Buy", new Vector2(0, 0), new Vector2(16, 44), new Vector2(half, 74), WindowFrame.MainActionColor, out var common);
        slot.buttonImage = slot.buyButton.Owner.GetComponent<Image>()!;
        slot.commonPriceDisplay = common;
        // ChestSlotView.RefreshAd looks for the image on this button's own object to recolour it,
        // so the image has to stay there.
        slot.adButton = PriceButton(rect, "Ad", new Vector2(1, 0), new Vector2(-16, 44), new Vector2(half, 74), ChestSlotView.AdColor, out var ad);
        slot.adPriceDisplay = ad;
        // Hidden by default; the slot's setup shows it only while an advertisement is offered.
        slot.adButton.Owner.SetActive(false);
        // Takes the place of the advertisement button. Setup shows the timer only when the chest
        // has an advertisement price and the button is hidden.
        slot.adTimerView = Timer(rect, "AdCooldown", new Vector2(1, 0), new Vector2(-16, 40), new Vector2(half, 82));
        // Anchored to both lower corners, so the negative width is a margin: 440 - 32 = 408.
        var caption = Text("Caption", rect, 20, TextAnchor.MiddleCenter, DimTextColor, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(-32, 26));
        caption.Localize("shop.chest.pay");
        slot.keyPriceCaption = caption;
        // Shifts the text from the slot's centre to the buy button's half: -440 / 4 + 8 = -102
        // puts its centre at 118, against 114 for the button. The reason concerns that button
        // only.
        slot.reasonText = Reason(rect, new Vector2(-width / 4 + 8, 8), half);
        back.Owner.SetActive(true);
        return slot;
    }

    /// <summary>A wide offer banner: picture, title and worth on the left, the reward tiles, the price on the right.</summary>
    static ShopOfferView OfferBanner()
    {
        var back = UiFactory.Panel("OfferBanner", null!, new Color(0.24f, 0.16f, 0.3f, 1f));
        back.RaycastTarget = false;
        back.Owner.SetActive(false);
        // The offer list takes the banner's height from here; its width comes from the list.
        back.Owner.AddComponent<LayoutElement>().PreferredHeight = OfferHeight;
        var rect = back.RectTransform;
        var view = back.Owner.AddComponent<ShopOfferView>();
        var image = UiFactory.Image("Picture", rect, null, Color.White);
        image.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 10), new Vector2(120, 120));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        view.offerImage = image;
        // Starts at 160, which is the picture's margin of 24, its width of 120 and a gap of 16,
        // and ends at 500, just before the reward tiles at 510.
        var title = Text("Title", rect, 36, TextAnchor.MiddleLeft, WindowFrame.TextColor, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(160, -24), new Vector2(340, 90), bold: true);
        title.WordWrap = true;
        view.offerNameText = title;
        // One label serves both fields: the offer's setup writes it as offerNameText, while the
        // base row knows it as titleText.
        view.titleText = title;
        var value = Text("Value", rect, 34, TextAnchor.MiddleLeft, WindowFrame.TitleColor, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(160, 30), new Vector2(340, 50), bold: true);
        view.valueCountText = value;
        var rewards = UiObject.Create("Rewards", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(510, 0), new Vector2(660, RewardWidgetTemplates.TileSize.Y), new Vector2(0, 0.5f));
        // Scales the strip as a whole, so the tiles keep their own layout. With the pivot on the
        // left edge it shrinks towards the title and ends near 1025.
        rewards.Rect.LocalScale = new Vector3(OfferTileScale, OfferTileScale, 1);
        // The tiles keep their own size; the row only places them.
        Lay<HorizontalLayoutGroup>(rewards, 12, sizes: false, TextAnchor.MiddleLeft);
        view.rewardsParent = rewards.Rect;
        // At the banner's foot, so scrolling to the focused button brings the whole banner into sight.
        view.buyButton = PriceButton(rect, "Buy", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(300, 84), WindowFrame.MainActionColor, out var display);
        view.buttonImage = view.buyButton.Owner.GetComponent<Image>()!;
        view.buttonPriceDisplay = display;
        var caption = Text("Caption", rect, 24, TextAnchor.MiddleCenter, DimTextColor, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 150), new Vector2(300, 30));
        caption.Localize("shop.offer.once");
        // Built with Text because Reason anchors to the bottom centre, while this one belongs to
        // the right edge. From the foot up, the button takes 24 to 108, the reason 114 to 144 and
        // the caption 150 to 180.
        var reason = Text("Reason", rect, 22, TextAnchor.MiddleCenter, IconCountView.RefusedCountColor, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 114), new Vector2(300, 30));
        reason.Owner.SetActive(false);
        view.reasonText = reason;
        // Last step, once the fields that OnCreate and Setup use are filled.
        back.Owner.SetActive(true);
        return view;
    }
}
