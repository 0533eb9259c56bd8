/*
 * Builds item pictures, slots, the item details and the inventory as object trees in code, and
 * wires the finished parts into the components that drive them. RegisterTemplates puts the picture
 * and slot builders under the names by which ItemSlot and ItemsPanel ask the pools for copies; the
 * details and the inventory are built straight into an area the caller gives. A widget's root
 * stays inactive until its fields are assigned, because OnCreate in ItemSlot and ItemsPanel uses
 * those fields at once. InventoryColumns sits beside the inventory view and fits the grid's column
 * count to its width.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Components;
using Vellum.Tools.ObjectsHolder;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.UI.Widgets.Items;

/// <summary>How item pictures, item slots, the inventory and the item details are drawn; any window builds them in its own area.</summary>
public static class ItemWidgetsLook
{
    /// <summary>
    /// Both the key in the template registry and the name of the built object;
    /// ItemSlot.itemViewTemplate starts with it, so registration and pool requests agree.
    /// </summary>
    public const string ItemViewTemplate = "ItemView";
    public const string ItemSlotTemplate = "ItemSlot";
    /// <summary>
    /// Shared by both templates, the grid's cells and the selection frame; InventoryColumns reads
    /// it back through CellSize, so a change also alters how many columns fit.
    /// </summary>
    public static readonly Vector2 SlotSize = new(136, 136);
    public const float SlotSpacing = 14f;
    public const float InventoryBarHeight = 72f;

    public static readonly Color SlotColor = new(0.17f, 0.19f, 0.26f, 1f);
    public static readonly Color TextColor = new(0.9f, 0.92f, 0.96f);
    public static readonly Color DimTextColor = new(0.66f, 0.7f, 0.78f);
    public static readonly Color TitleColor = new(1f, 0.86f, 0.45f);
    public static readonly Color SelectedColor = new(1f, 0.86f, 0.32f);
    public static readonly Color EquippedColor = new(0.3f, 0.72f, 0.36f);
    public static readonly Color ButtonColor = new(0.26f, 0.3f, 0.42f);

    /// <summary>
    /// Has to run before a slot or picture is asked of the pools by these names. The picture is
    /// built without a parent and so gets slot size; ItemSlot.SetItem later stretches it over the
    /// slot's view area.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(ItemViewTemplate, static () => BuildItemView(null).Owner);
        Templates.Register(ItemSlotTemplate, BuildItemSlot);
    }

    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;

    /// <summary>An item picture, switched on; under <paramref name="parent"/> stretched over it, or alone at slot size.</summary>
    public static ItemView BuildItemView(RectTransform? parent)
    {
        var root = UiObject.Create(ItemViewTemplate, parent);
        root.SetActive(false);
        if (parent != null) root.Rect.Stretch();
        else root.Rect.SizeDelta = SlotSize;
        var bg = root.AddComponent<Image>();
        // Only the background to start with: ItemView.Init puts in the quality's own sprite, and
        // keeps the present one when the quality or its sprite is not found.
        bg.Sprite = Shape("Panel");
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = false;
        var iconObject = UiObject.CreateStretched("Icon", root.Rect);
        // A margin of 16 on each side: at slot size 136 the icon gets 104 by 104, and inside a
        // slot, whose view area is 126, it gets 94.
        iconObject.Rect.OffsetMin = new Vector2(16, 16);
        iconObject.Rect.OffsetMax = new Vector2(-16, -16);
        var icon = iconObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // UiObject.Create takes anchors, position, size, then pivot, while Set on a rect takes
        // anchors, pivot, position, then size. All are plain vectors, so a mix-up still compiles.
        // Here the plate sits 6 in from the lower right corner.
        var badge = UiObject.Create("Level", root.Rect, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-6, 6), new Vector2(48, 34), new Vector2(1, 0));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = Shape("Pill");
        badgeImage.Type = ImageType.Sliced;
        badgeImage.Color = new Color(0.05f, 0.06f, 0.09f, 0.85f);
        badgeImage.RaycastTarget = false;
        // The label must stay a direct child of the plate: ItemView.Init shows or hides the plate
        // by switching the label's parent, unless that parent is the picture itself.
        var level = UiFactory.Label("Text", badge.Rect, "0", 24, TextAnchor.MiddleCenter, Color.White);
        level.Rect()!.Stretch();
        level.Bold = true;
        level.RaycastTarget = false;
        // Only the icon and the level are listed, with fixed colours. The background's colour
        // depends on the item's quality, so ItemView.SetInteractable sets it; an entry here would
        // compete with that.
        var changer = root.AddComponent<GraphicsColorChanger>();
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = icon, enabledColor = Color.White, disabledColor = new Color(0.45f, 0.45f, 0.48f, 0.6f) });
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = level, enabledColor = Color.White, disabledColor = new Color(0.6f, 0.6f, 0.62f, 0.7f) });
        var view = root.AddComponent<ItemView>();
        view.icon = icon;
        view.qualityBg = bg;
        view.levelText = level;
        view.graphicsChanger = changer;
        root.SetActive(true);
        return view;
    }

    static SceneObject BuildItemSlot()
    {
        var root = UiObject.Create(ItemSlotTemplate);
        root.Rect.SizeDelta = SlotSize;
        root.SetActive(false);
        var back = root.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        back.Color = SlotColor;
        // Inset by 5 so that SlotColor shows as a rim: 136 less 5 on both sides leaves 126. Made
        // before the marks, so that they are drawn over the picture.
        var viewParent = UiObject.CreateStretched("View", root.Rect);
        viewParent.Rect.OffsetMin = new Vector2(5, 5);
        viewParent.Rect.OffsetMax = new Vector2(-5, -5);
        var equipped = Mark(root.Rect, "Equipped", new Vector2(1, 1), "Check", EquippedColor);
        var isNew = Mark(root.Rect, "New", new Vector2(0, 1), "Star", SelectedColor);
        // Made before the button, which would add it only when created: windows point their first focus at it.
        root.AddComponent<Selectable>();
        var button = root.AddComponent<ItemSlotButton>();
        button.isHoldAllowed = true;
        root.AddComponent<ButtonSound>().button = button;
        var slot = root.AddComponent<ItemSlot>();
        slot.slotButton = button;
        slot.itemViewParent = viewParent.Transform;
        slot.isEquippedIndicator = equipped;
        slot.isNewIndicator = isNew;
        // Like slotButton, this must be set before the root goes active: ItemSlot.OnCreate
        // subscribes to the button and switches the id off. It stays off until EnableObjectId
        // names the slot.
        slot.objectId = root.AddComponent<ObjectId>();
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The corner serves as both anchors and as pivot. The mark starts hidden, and ItemSlot
    /// switches it through IsEquipped or IsNew.
    /// </summary>
    static SceneObject Mark(RectTransform parent, string name, Vector2 corner, string icon, Color color)
    {
        // Moves the mark 4 inwards from its side: corner (1, 1) gives (-4, -4) and corner (0, 1)
        // gives (4, -4). The vertical step is fixed at -4, so the corner has to be an upper one.
        var o = UiObject.Create(name, parent, corner, corner, new Vector2(corner.X > 0 ? -4 : 4, -4), new Vector2(40, 40), corner);
        var circle = o.AddComponent<Image>();
        circle.Sprite = Shape("Circle");
        circle.Color = color;
        circle.RaycastTarget = false;
        var glyph = UiObject.CreateStretched("Icon", o.Rect);
        glyph.Rect.OffsetMin = new Vector2(7, 7);
        glyph.Rect.OffsetMax = new Vector2(-7, -7);
        var image = glyph.AddComponent<Image>();
        image.Sprite = Shape(icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        o.SetActive(false);
        return o;
    }

    /// <summary>A small captioned button, focusable and sounding, for the widgets' own controls.</summary>
    public static FrameworkButton TextButton(RectTransform parent, string name, string textTerm, Vector2 size, Color color)
    {
        var o = UiObject.Create(name, parent);
        o.Rect.SizeDelta = size;
        o.SetActive(false);
        var label = WindowFrame.PillCaption(o, color, 28, 16, 24, out _);
        label.Localize(textTerm);
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        o.SetActive(true);
        return button;
    }

    /// <summary>
    /// The details of one item filling <paramref name="area"/>: picture, name and quality at the top, the stat
    /// line, the description, then the comparison with the item worn in its slot.
    /// </summary>
    public static ItemInfoPanel BuildItemInfoPanel(RectTransform area)
    {
        var root = UiObject.CreateStretched("ItemInfo", area);
        root.SetActive(false);
        var back = root.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.07f, 0.08f, 0.12f, 0.96f);
        var picture = UiObject.Create("Picture", root.Rect, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(170, 170), new Vector2(0, 1));
        var view = BuildItemView(picture.Rect);
        var title = UiFactory.Label("Title", root.Rect, "", 44, TextAnchor.MiddleLeft, TitleColor);
        title.Bold = true;
        title.AutoSize = true;
        title.MinSize = 26;
        title.MaxSize = 44;
        // Texts beside the picture start at 218: 24 of margin, 170 of picture and 24 of gap. The
        // anchors span the panel, so a width of -300 means 300 less than the panel, leaving 82
        // free on the right.
        title.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(218, -30), new Vector2(-300, 60));
        var badge = UiObject.Create("QualityBadge", root.Rect, new Vector2(0, 1), new Vector2(0, 1), new Vector2(218, -104), new Vector2(40, 40), new Vector2(0, 1));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.PreserveAspect = true;
        badgeImage.RaycastTarget = false;
        var quality = UiFactory.Label("Quality", root.Rect, "", 32, TextAnchor.MiddleLeft, TextColor);
        quality.Bold = true;
        quality.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(270, -100), new Vector2(-300, 48));
        var stat = UiFactory.Label("Stat", root.Rect, "", 34, TextAnchor.MiddleLeft, TitleColor);
        stat.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(218, -152), new Vector2(-240, 44));
        var description = UiFactory.Label("Description", root.Rect, "", 28, TextAnchor.UpperLeft, TextColor);
        description.WordWrap = true;
        description.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(24, -220), new Vector2(-48, 90));
        var compareTitle = UiFactory.Label("CompareTitle", root.Rect, "", 30, TextAnchor.MiddleLeft, DimTextColor);
        compareTitle.Bold = true;
        compareTitle.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(24, -322), new Vector2(-48, 44));
        var compare = UiFactory.Label("Compare", root.Rect, "", 30, TextAnchor.UpperLeft, TextColor);
        compare.RichText = true;
        compare.WordWrap = true;
        // Takes the height left between the texts above and the quality rows. It starts 374 below
        // the top and is 544 shorter than the panel, so it ends 170 above the bottom, where the
        // rows begin (20 of offset plus 150 of height). In a panel 900 high it is 356 high. Change
        // the rows' height and the 150 here together.
        compare.Rect()!.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(24, -374), new Vector2(-48, -394 - 150));
        var qualities = UiObject.Create("Qualities", root.Rect, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 20), new Vector2(-48, 150), new Vector2(0.5f, 0));
        var rows = qualities.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 4;
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = false;
        rows.ChildForceExpandHeight = false;
        rows.ChildAlignment = TextAnchor.LowerLeft;
        foreach (var label in new[] { title, quality, stat, description, compareTitle, compare }) label.RaycastTarget = false;
        var panel = root.AddComponent<ItemInfoPanel>();
        panel.itemView = view;
        panel.titleText = title;
        panel.descriptionText = description;
        panel.statText = stat;
        panel.qualityText = quality;
        panel.qualityBadgeImage = badgeImage;
        panel.compareTitleText = compareTitle;
        panel.compareText = compare;
        panel.qualitiesParent = qualities.Rect;
        root.SetActive(true);
        return panel;
    }

    /// <summary>
    /// The inventory filling <paramref name="area"/>: a bar with the sort button or the active filter, then the
    /// scrolling grid with as many columns as fit.
    /// </summary>
    public static InventoryView BuildInventory(RectTransform area)
    {
        var root = UiObject.CreateStretched("Inventory", area);
        root.SetActive(false);

        var bar = UiObject.Create("Bar", root.Rect, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, InventoryBarHeight), new Vector2(0.5f, 1));
        var sorting = UiObject.CreateStretched("Sorting", bar.Rect);
        var sortCaption = UiFactory.Label("Caption", sorting.Rect, "", 30, TextAnchor.MiddleLeft, DimTextColor);
        sortCaption.Rect()!.Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        sortCaption.Localize("inventory.title");
        var byEquipment = TextButton(sorting.Rect, "SortByEquipment", "inventory.sort.by_slot", new Vector2(300, 60), ButtonColor);
        byEquipment.Rect()!.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(300, 60));
        var byQuality = TextButton(sorting.Rect, "SortByQuality", "inventory.sort.by_quality", new Vector2(300, 60), ButtonColor);
        // The same rectangle as the SortByEquipment button, so the two cover each other while both
        // are active.
        byQuality.Rect()!.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(300, 60));

        var filter = UiObject.CreateStretched("Filter", bar.Rect);
        var filterText = UiFactory.Label("Text", filter.Rect, "", 32, TextAnchor.MiddleLeft, TitleColor);
        filterText.Bold = true;
        filterText.Rect()!.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-320, 0));
        var clear = TextButton(filter.Rect, "ClearFilter", "inventory.filter.clear", new Vector2(300, 60), ButtonColor);
        clear.Rect()!.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(300, 60));
        // Filter and Sorting fill the same bar, so the inventory starts with one shown and the
        // other hidden.
        filter.SetActive(false);

        var scrollObject = UiObject.Create("Scroll", root.Rect);
        scrollObject.Rect.Stretch();
        scrollObject.Rect.OffsetMax = new Vector2(0, -InventoryBarHeight - 10);
        var scrollBack = scrollObject.AddComponent<Image>();
        scrollBack.Sprite = Shape("Panel");
        scrollBack.Type = ImageType.Sliced;
        scrollBack.Color = new Color(0.05f, 0.06f, 0.09f, 0.55f);
        // The empty area is clicked, never focused: keys move between the items.
        scrollObject.AddComponent<Selectable>().Navigation = NavigationMode.None;
        var emptySpace = scrollObject.AddComponent<FrameworkButton>();
        var viewport = UiObject.CreateStretched("Viewport", scrollObject.Rect);
        viewport.Rect.OffsetMin = new Vector2(12, 12);
        viewport.Rect.OffsetMax = new Vector2(-12, -12);
        viewport.AddComponent<RectMask>();
        // Hangs from the top with its pivot on the upper edge and starts with no height; the
        // fitter sets the height from the grid's rows, so the list grows downwards.
        var content = UiObject.Create("Content", viewport.Rect, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = SlotSize;
        grid.Spacing = new Vector2(SlotSpacing, SlotSpacing);
        // The 6 on the left and the 6 on the right are the 12 that InventoryColumns subtracts;
        // change them together.
        grid.Padding = new Padding(6, 6, 6, 6);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var indicator = UiObject.Create("SelectedSlot", content.Rect, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, SlotSize, new Vector2(0, 1));
        // The frame is a child of the grid's content so that it scrolls with the slots, but it
        // must not take up a cell; ItemsPanel places it by hand.
        indicator.AddComponent<LayoutElement>().IgnoreLayout = true;
        var frame = indicator.AddComponent<Image>();
        frame.Sprite = Shape("Frame");
        frame.Type = ImageType.Sliced;
        frame.Color = SelectedColor;
        frame.RaycastTarget = false;
        var scroll = scrollObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = content.Rect;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.ScrollSensitivity = 90f;
        var columns = root.AddComponent<InventoryColumns>();
        columns.grid = grid;
        columns.viewport = viewport.Rect;

        var panel = content.AddComponent<ItemsPanel>();
        panel.slotsParent = content.Rect;
        // ItemsPanel.OnCreate hides this frame at once, so it must be assigned before the root
        // goes active.
        panel.selectedSlotIndicator = indicator.Rect;
        var view = root.AddComponent<InventoryView>();
        view.sortingGroupObject = sorting;
        view.sortByEquipmentIdButton = byEquipment;
        view.sortByQualityIdButton = byQuality;
        view.filterGroupObject = filter;
        view.currentFilterText = filterText;
        view.clearFilterButton = clear;
        view.itemsPanel = panel;
        view.scrollRect = scroll;
        view.emptySpaceButton = emptySpace;
        root.SetActive(true);
        return view;
    }
}

/// <summary>Gives the inventory grid as many columns as its area holds, when the area's width changes.</summary>
public sealed class InventoryColumns : BaseBehaviour
{
    public GridLayoutGroup grid = null!;
    public RectTransform viewport = null!;

    /// <summary>
    /// The last width handled; -1 matches no real width, so the first update sets the columns.
    /// </summary>
    float _width = -1f;

    protected override void OnUpdate()
    {
        var width = viewport.Rect.Width;
        if (width == _width) return;
        _width = width;
        grid.Constraint = GridConstraint.FixedColumnCount;
        // With the sizes used here n columns need 136n + 14(n - 1) + 12 of padding, so adding one
        // gap to the usable width lets a plain division count them. Width 900 gives 902 / 150, cut
        // to 6, which need 898; width 897 gives 899 / 150, cut to 5. Max keeps one column when the
        // area is narrower than a slot.
        grid.ConstraintCount = Math.Max(1, (int)((width - 12 + grid.Spacing.X) / (grid.CellSize.X + grid.Spacing.X)));
    }
}
