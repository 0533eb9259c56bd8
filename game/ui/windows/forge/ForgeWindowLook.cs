/*
 * Builds the forge window's object tree in code and assigns the created widgets to the fields of
 * the window and its two views. CreateTemplate hands over Build, which makes the frame, the
 * inventory, the tabs, the two work panels and last the details overlay. BuildRefine and BuildFuse
 * each fill the same work area and add their own button group to the shared footer. A view's
 * object stays switched off until its fields are assigned, because the view subscribes to those
 * widgets in OnCreate. ForgeTexts stands apart from the layout and composes the item title that
 * the views write.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Hud;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Buttons;
using Vellum.Tools.Hud;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;
using Localization = Engine.Localization.Localization;

namespace Game.Scripts.Windows.Forge;

/// <summary>How the forge is drawn: the inventory on the left, the tabs and the work panel on the right, the main action in the footer.</summary>
public static class ForgeWindowLook
{
    static readonly Vector2 PanelSize = new(1800, 1000);
    /// <summary>
    /// Sets the work panel's width, the tab sizes and the strip the inventory leaves free on the
    /// right, so one change moves all three together.
    /// </summary>
    const float WorkWidth = 760f;
    const float TabsHeight = 84f;
    /// <summary>
    /// The rows under the boxes are placed from this size, so a larger box pushes the hints, the
    /// preview and the item lines down with it.
    /// </summary>
    const float BoxSize = 168f;
    static readonly Color WorkColor = new(0.14f, 0.15f, 0.21f, 1f);
    static readonly Color TabColor = new(0.22f, 0.25f, 0.34f);
    static readonly Color ActiveTabColor = new(0.78f, 0.46f, 0.18f);
    static readonly Color HintColor = new(0.74f, 0.77f, 0.84f);
    static readonly Color WarningColor = new(1f, 0.45f, 0.3f);
    static readonly Color GoodColor = new(0.55f, 0.9f, 0.55f);
    static readonly Color TopColor = new(1f, 0.8f, 0.3f);
    static readonly Color RemoveColor = new(0.55f, 0.2f, 0.2f);

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<ForgeWindow>(Build);

    static void Build(ForgeWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "ui.forge.title", PanelSize);
        var content = frame.Content;
        window.focus = frame.Focus;

        BuildInventory(window, content);

        var work = UiFactory.Panel("Work", content, WorkColor);
        // Anchored to the right edge over the full height: the width is fixed at 760, while a
        // height of 0 adds nothing to the stretch between the anchors.
        work.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(WorkWidth, 0));
        var tabs = UiObject.Create("Tabs", work.RectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, TabsHeight), new Vector2(0.5f, 1));
        window.refineSectionButton = Tab("RefineTab", tabs.Rect, "ui.forge.tab.refine", -1);
        window.fuseSectionButton = Tab("FuseTab", tabs.Rect, "ui.forge.tab.fuse", 1);
        // With no item to start on, the other panel's tab is the first thing to do.
        frame.Focus.SetFirst(window.fuseSectionButton);
        var panels = UiObject.Create("Panels", work.RectTransform);
        panels.Rect.Stretch();
        // Keeps the top 84 units free for the tabs. Both work panels stretch over what remains, so
        // they overlap and are meant to be shown one at a time.
        panels.Rect.OffsetMax = new Vector2(0, -TabsHeight);

        window.refineView = BuildRefine(panels.Rect, frame.Footer);
        window.fuseView = BuildFuse(panels.Rect, frame.Footer);
        // The details hang on root rather than on the frame's content, so they can cover the
        // footer and the inventory as well.
        BuildDetails(window, root);
    }

    /// <summary>
    /// Makes one of the two tabs; side is -1 for the left half of the strip and 1 for the right
    /// half, and only multiplies the horizontal offset.
    /// </summary>
    static FrameworkButton Tab(string name, RectTransform parent, string term, int side)
    {
        var button = ButtonFactory.Create(name, parent, Localization.Get(term), new Vector2(WorkWidth / 2 - 24, TabsHeight - 16), TabColor);
        // Each tab is 760 / 2 - 24 = 356 wide and centred at -190 or 190, which leaves 24 units
        // between the two and 12 at each outer edge.
        button.Rect()!.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(side * WorkWidth / 4, 0), new Vector2(WorkWidth / 2 - 24, TabsHeight - 16));
        ButtonFactory.GetCaption(button)?.Localize(term);
        // The tab of the panel shown cannot be pressed; it reads as chosen, not as greyed.
        if (button.Owner.GetComponent<ButtonImage>() is { } image) image.disabledColor = ActiveTabColor;
        return button;
    }

    static RefineView BuildRefine(RectTransform parent, RectTransform footer)
    {
        var o = UiObject.Create("Refine", parent);
        o.Rect.Stretch();
        // Switched off while the fields are filled and on again at the end: RefineView.OnCreate
        // uses levelUpButton and forgeSlot straight away, and both are null until assigned below.
        o.SetActive(false);
        var info = o.AddComponent<RefineItemInfoView>();

        var view = o.AddComponent<RefineView>();
        view.forgeSlot = Box("RefineSlot", o.Rect, new Vector2(0, -40 - BoxSize / 2));

        var none = UiObject.Create("NoItem", o.Rect, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        // Starts 80 + 168 = 248 units below the top, clear of the box. The item panel further down
        // takes the same area, and RefineItemInfoView switches between the two, so they are never
        // meant to show together.
        none.Rect.OffsetMax = new Vector2(-40, -80 - BoxSize);
        none.Rect.OffsetMin = new Vector2(40, 40);
        Text("Hint", none.Rect, "ui.forge.refine.hint", 34, HintColor, TextAnchor.UpperCenter);
        info._noItemInfoPanel = none;

        var item = UiObject.Create("Item", o.Rect);
        item.Rect.Stretch();
        item.Rect.OffsetMax = new Vector2(-40, -80 - BoxSize);
        item.Rect.OffsetMin = new Vector2(40, 40);
        info._itemInfoPanel = item;
        // The lines share a grid of rows: the title is row 0, the level row 1 and the stat row 2.
        // A name and its value sit in the same row, one aligned left and the other right.
        info.itemTitleText = Line("Title", item.Rect, 0, 44, Color.White, TextAnchor.MiddleCenter);
        info.itemTitleText.Bold = true;
        var levelName = Line("LevelName", item.Rect, 1, 36, HintColor, TextAnchor.MiddleLeft);
        levelName.Localize("ui.forge.refine.level");
        info.levelValueText = Line("Level", item.Rect, 1, 40, Color.White, TextAnchor.MiddleRight);
        info.statNameText = Line("StatName", item.Rect, 2, 36, HintColor, TextAnchor.MiddleLeft);
        info.statValueText = Line("Stat", item.Rect, 2, 40, GoodColor, TextAnchor.MiddleRight);

        var top = UiFactory.Panel("TopLevel", item.Rect, new Color(0.35f, 0.24f, 0.08f, 1f));
        // Lies below the three rows: row 2 ends at -2 * 64 - 60 = -188 and this plate starts at
        // -216. A further row would need this offset moved.
        top.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -3 * 64 - 24), new Vector2(0, 72));
        top.RaycastTarget = false;
        var topText = Text("Text", top.RectTransform, "ui.forge.refine.top", 34, TopColor, TextAnchor.MiddleCenter);
        topText.Bold = true;
        info._maxLevelItemInfoPanel = top.Owner;
        view.refineInfoView = info;

        // The group is a child of the footer, not of the view's object, so hiding that object
        // alone would leave the buttons visible. The view therefore gets the group as footerGroup.
        var actions = FooterGroup("RefineFooter", footer);
        view.footerGroup = actions.Owner;
        // Two displays for one price: RefineView.SetPrice fills both, then shows the first if the
        // player can pay and the second if not.
        view.acceptablePriceDisplay = Price("Price", actions);
        view.unacceptablePriceDisplay = Price("PriceRed", actions);
        // The callback is empty because RefineView subscribes to the button's ClickedEvent itself;
        // the fuse and continue buttons work the same way.
        view.levelUpButton = WindowFrame.FooterButton(actions, "ui.forge.refine.levelUp", static () => { });
        o.SetActive(true);
        return view;
    }

    static FuseView BuildFuse(RectTransform parent, RectTransform footer)
    {
        var o = UiObject.Create("Fuse", parent);
        o.Rect.Stretch();
        // Off until every field is set, as in BuildRefine. The boxes must also be in fuseSlots by
        // then, since OnCreate subscribes to each one it finds in the list.
        o.SetActive(false);
        var view = o.AddComponent<FuseView>();

        var main = UiObject.Create("Main", o.Rect);
        main.Rect.Stretch();
        view.mainPanel = main;
        // Without a loaded balance the row gets 3 boxes, and a balance of zero or less still gives
        // 1. This number is also how many items the view needs before it reports a full set.
        var count = Math.Max(1, Core.Balance?.items?.fuseItemsCount ?? 3);
        var spacing = BoxSize + 40;
        for (int i = 0; i < count; i++)
            view.fuseSlots.Add(Box("FuseBox_" + i, main.Rect, new Vector2((i - (count - 1) / 2f) * spacing, -40 - BoxSize / 2)));

        var hint = UiObject.Create("Hint", main.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -80 - BoxSize), new Vector2(-80, 200), new Vector2(0.5f, 1));
        // The box count goes in as an argument of the translated text, so the hint names the same
        // number of items as there are boxes.
        Text("Text", hint.Rect, "ui.forge.fuse.hint", 32, HintColor, TextAnchor.UpperCenter, count);
        view.fuseInfoPanel = hint;

        var preview = UiObject.Create("Result", main.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -64 - BoxSize), new Vector2(-80, BoxSize + 130), new Vector2(0.5f, 1));
        var makes = Text("Makes", preview.Rect, "ui.forge.fuse.makes", 34, GoodColor, TextAnchor.UpperCenter);
        makes.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 50));
        // Stacked from the top of the preview: the caption takes 0 to -50, this box -60 to -228,
        // and the name starts at -234 and ends at -294, just inside the panel's height of 298.
        view.calculatedItem = ItemBox("Preview", preview.Rect, new Vector2(0, -60 - BoxSize / 2));
        view.calculatedItemText = Line("Name", preview.Rect, 0, 38, Color.White, TextAnchor.MiddleCenter);
        view.calculatedItemText.Rect()!.AnchoredPosition = new Vector2(0, -66 - BoxSize);
        view.calculatedItemText.Bold = true;
        view.calculatedResultPanel = preview;

        var warning = UiObject.Create("NeedBetterForge", main.Rect, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 24), new Vector2(-80, 96), new Vector2(0.5f, 0));
        Text("Text", warning.Rect, "ui.forge.fuse.needBetterForge", 32, WarningColor, TextAnchor.MiddleCenter);
        view.needBetterForgePanel = warning;

        // A sibling of Main, not a child, so that FuseView.ShowFuseResult can hide the boxes,
        // preview and warning in one step and still show this panel.
        var done = UiObject.Create("Done", o.Rect);
        done.Rect.Stretch();
        var title = Text("Title", done.Rect, "ui.forge.fuse.done", 52, TopColor, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(0, 80));
        view.resultItem = ItemBox("Made", done.Rect, new Vector2(0, -160 - BoxSize / 2));
        view.resultItemText = Line("Name", done.Rect, 0, 40, Color.White, TextAnchor.MiddleCenter);
        view.resultItemText.Rect()!.AnchoredPosition = new Vector2(0, -176 - BoxSize);
        view.resultItemText.Bold = true;
        view.fuseSuccessfulPanel = done;

        var actions = FooterGroup("FuseFooter", footer);
        view.footerGroup = actions.Owner;
        view.fuseButton = WindowFrame.FooterButton(actions, "ui.forge.fuse.fuse", static () => { });
        view.continueButton = WindowFrame.FooterButton(actions, "ui.forge.fuse.continue", static () => { });
        o.SetActive(true);
        return view;
    }

    static RectTransform FooterGroup(string name, RectTransform footer)
    {
        var group = UiObject.Create(name, footer, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(PanelSize.X - 80, WindowFrame.FooterHeight));
        var layout = group.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 28;
        layout.ChildAlignment = TextAnchor.MiddleRight;
        // The layout only places the children and leaves their sizes alone, so buttons and price
        // plates keep the size they were made with.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return group.Rect;
    }

    static ForgePriceView Price(string name, RectTransform parent)
    {
        var o = UiObject.Create(name, parent);
        var tile = RewardWidgetTemplates.BuildIconCount(o, new Vector2(300, WindowFrame.FooterHeight - 8), 84);
        // The tile's count is sized for reward tiles; on this small plate it must leave the icon readable.
        tile.countText.FontSize = 30;
        var view = o.AddComponent<ForgePriceView>();
        view.tile = tile;
        return view;
    }

    /// <summary>A work box: an item box with a small button that takes its item back.</summary>
    static ForgeSlot Box(string name, RectTransform parent, Vector2 position)
    {
        var o = UiObject.Create(name, parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), position, new Vector2(BoxSize, BoxSize));
        // Kept off until itemSlot and removeButton are assigned, so the slot does not come alive
        // with empty fields.
        o.SetActive(false);
        var slot = o.AddComponent<ForgeSlot>();
        slot.itemSlot = ItemBox("Box", o.Rect, Vector2.Zero);
        // ItemBox gives a fixed size and an anchor at the top; here the item box must fill its
        // parent instead, so that placement is overridden.
        slot.itemSlot.Rect()!.Stretch();
        var remove = ButtonFactory.Create("Remove", o.Rect, "", new Vector2(56, 56), RemoveColor);
        // Centred 6 units in from the top right corner, so the 56 unit button sticks out of the
        // box by 28 - 6 = 22 on both sides.
        remove.Rect()!.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-6, -6), new Vector2(56, 56));
        // If the atlas has no such sprite, the image is made with a null sprite instead of
        // failing.
        var cross = UiFactory.Image("Cross", remove.Transform, SpriteAtlas.Default.TryGet("Cross", out var x) ? x : null);
        cross.RectTransform.Stretch();
        cross.RectTransform.OffsetMin = new Vector2(12, 12);
        cross.RectTransform.OffsetMax = new Vector2(-12, -12);
        // Lets the pointer through to the button underneath, which would otherwise lie behind its
        // own picture.
        cross.RaycastTarget = false;
        slot.removeButton = remove;
        remove.Owner.SetActive(false);
        o.SetActive(true);
        return slot;
    }

    static ItemSlot ItemBox(string name, RectTransform parent, Vector2 position)
    {
        // Copies the shared item slot template, so a box looks the same here as in other lists.
        // The template must carry an ItemSlot on its root object, as the result is taken as not
        // null.
        var o = Templates.Instantiate(ItemWidgetsLook.ItemSlotTemplate, parent);
        o.Name = name;
        o.Rect()!.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), position, new Vector2(BoxSize, BoxSize));
        return o.GetComponent<ItemSlot>()!;
    }

    /// <summary>
    /// Makes a translated, wrapping label that fills its parent. Callers that want it elsewhere,
    /// such as the "Makes" and "Title" texts, call Set on it afterwards.
    /// </summary>
    static Label Text(string name, RectTransform parent, string term, float size, Color color, TextAnchor alignment, params object?[] args)
    {
        var label = UiFactory.Label(name, parent, "", size, alignment, color);
        label.Rect()!.Stretch();
        label.WordWrap = true;
        label.RaycastTarget = false;
        label.Localize(term, args);
        return label;
    }

    /// <summary>
    /// Makes a one-row label across the parent's top, left blank for a view to write. Rows are 64
    /// apart and 60 high, so row 2 starts at -128 and 4 units separate neighbours.
    /// </summary>
    static Label Line(string name, RectTransform parent, int row, float size, Color color, TextAnchor alignment)
    {
        var label = UiFactory.Label(name, parent, "", size, alignment, color);
        label.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -row * 64), new Vector2(0, 60));
        label.RaycastTarget = false;
        return label;
    }

    static void BuildInventory(ForgeWindow window, RectTransform content)
    {
        var area = UiObject.CreateStretched("InventoryArea", content);
        // Stops short of the work panel by its width plus one padding, so the two never overlap.
        area.Rect.OffsetMax = new Vector2(-WorkWidth - WindowFrame.Padding, 0);
        window.inventoryView = ItemWidgetsLook.BuildInventory(area.Rect);
        window.itemsPanel = window.inventoryView.ItemsPanel;
    }

    /// <summary>The details of a long-pressed item, sliding up over the whole window; a click beside them hides them.</summary>
    static void BuildDetails(ForgeWindow window, RectTransform root)
    {
        var container = UiObject.CreateStretched("ItemDetails", root);
        var background = UiFactory.Panel("Background", container.Rect, new Color(0f, 0f, 0f, 0.55f));
        // With no sprite and the simple type, the panel is a plain dark tint over its whole area.
        background.Sprite = null;
        background.Type = ImageType.Simple;
        background.RectTransform.Stretch();
        window.itemInfoBackgroundButton = background.Owner.AddComponent<FrameworkButton>();
        // A click beside the details hides them; keys reach the hide button instead.
        background.Owner.GetOrAddComponent<Selectable>().Navigation = NavigationMode.None;
        var panel = UiFactory.Panel("Panel", container.Rect, WindowFrame.PanelColor);
        panel.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900, 760));
        window.itemInfoPanel = ItemWidgetsLook.BuildItemInfoPanel(panel.RectTransform);
        window.itemInfoHideButton = WindowFrame.FooterButton(panel.RectTransform, "ui.close", static () => { });
        window.itemInfoHideButton.Rect()!.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 28), WindowFrame.FooterButtonSize);
        var slide = container.AddComponent<HudElement>();
        slide.managedByController = false;
        slide.hideDirection = HudDirection.Down;
        // Longer than the 1000 units of the frame's height, so that sliding down takes the centred
        // panel well away from its place.
        slide.hideDistance = 1200f;
        window.itemInfoPanelHudElement = slide;
    }
}

/// <summary>Texts the forge writes about an item.</summary>
public static class ForgeTexts
{
    /// <summary>The item's quality and name, as "Rare Sword".</summary>
    public static string ItemTitle(Balance.Items.ItemInfo item)
    {
        // An item without balance data, such as a default ItemInfo, has no name to show, so the
        // title is blank.
        if (item.ItemBalance == null) return "";
        // A quality with no balance entry is shown by its raw id. The order of quality and name
        // comes from the translated pattern, not from this code.
        var quality = Core.Balance.items.GetQualityBalance(item.QualityId)?.titleKey.GetTranslation() ?? item.QualityId.ToString();
        return Localization.Get("ui.forge.itemTitle", quality, item.ItemBalance.titleKey.GetTranslation());
    }
}
