/*
 * Builds the equipment window's object tree in code and hands its parts to the public fields that
 * EquipmentWindow works with. The template carries Build as its callback; Build makes the frame
 * first, then fills its content with the slot column, the stage and the inventory, and puts the
 * two action buttons in its footer. The slot column has to exist before the focus is set, because
 * the first focus target is the button of its first slot. Behaviour stays out of here: the window
 * subscribes to the buttons and panels itself.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Items;
using Game.Scripts.UI.Hud;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Hud;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Equipment;

/// <summary>
/// How the equipment window is laid out: the slot column at the left, the hero (or the selected item's details
/// over it) in the middle, the inventory at the right, equip and take off in the footer.
/// </summary>
public static class EquipmentWindowLook
{
    public static readonly Vector2 PanelSize = new(1760, 980);
    const float SlotsWidth = 150f;
    const float StageLeft = 176f;
    const float StageWidth = 640f;
    /// <summary>
    /// 176 + 640 + 26 = 842. The same gap of 26 lies between the slot column, which ends at 150,
    /// and the stage, which starts at 176.
    /// </summary>
    const float InventoryLeft = StageLeft + StageWidth + 26f;
    static readonly Color StageColor = new(0.05f, 0.06f, 0.09f, 1f);

    public static void RegisterTemplate() => WindowTemplates.Register(CreateTemplate());

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<EquipmentWindow>(Build);

    /// <summary>
    /// A name the atlas lacks gives null, so the image is left without a sprite instead of the
    /// build failing.
    /// </summary>
    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;

    static void Build(EquipmentWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "equipment.title", PanelSize);
        var content = frame.Content;

        // A click between the panels goes back to the plain view.
        window.backgroundButton = WindowFrame.ContentBackgroundButton(content);

        window.equipmentSlotsPanel = BuildSlots(content);
        // The keys start on the weapon slot.
        frame.Focus.SetFirst(window.equipmentSlotsPanel.equipmentSlotSlots[0].itemSlot.slotButton);
        BuildStage(window, content);

        var inventoryArea = UiObject.Create("InventoryArea", content, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        // The area is anchored to all of the content and then cut at the left, so the inventory
        // takes whatever width remains beyond 842.
        inventoryArea.Rect.OffsetMin = new Vector2(InventoryLeft, 0);
        inventoryArea.Rect.OffsetMax = Vector2.Zero;
        window.inventoryView = ItemWidgetsLook.BuildInventory(inventoryArea.Rect);
        var empty = UiFactory.Label("Empty", inventoryArea.Rect, "", 32, TextAnchor.MiddleCenter, ItemWidgetsLook.DimTextColor);
        empty.Rect()!.Stretch();
        empty.WordWrap = true;
        // The label lies over the whole inventory area, so it must let clicks through to what is
        // beneath.
        empty.RaycastTarget = false;
        empty.Localize("equipment.empty");
        // Starts hidden; the window's RefreshEmptyText switches it on while the inventory panel
        // has no slots.
        empty.Owner.SetActive(false);
        window.emptyInventoryText = empty;

        // The click handlers are empty because EquipmentWindow.OnCreate subscribes to ClickedEvent
        // on both buttons.
        window.itemEquipButton = WindowFrame.FooterButton(frame.Footer, "equipment.equip", static () => { });
        window.itemUnequipButton = WindowFrame.FooterButton(frame.Footer, "equipment.unequip", static () => { });
        window.itemUnequipButton.Owner.GetComponent<Image>()!.Color = new Color(0.36f, 0.3f, 0.22f);
        window.backButton = frame.CloseButton!;
    }

    static EquipmentSlotsPanel BuildSlots(RectTransform content)
    {
        var column = UiObject.Create("EquipmentSlots", content, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(SlotsWidth, 0), new Vector2(0, 0.5f));
        // Kept inactive while it is put together, so the components start at SetActive(true) below
        // with their fields set; EquipmentSlot.OnCreate uses itemSlot at once, and the panel's
        // OnCreate reads the slot array.
        column.SetActive(false);
        // The order here is the order from top to bottom, and index 0 is also the slot that Build
        // gives the first focus.
        var ids = new[] { ItemEquipmentId.Weapon, ItemEquipmentId.Shoulder, ItemEquipmentId.Gloves, ItemEquipmentId.Boots, ItemEquipmentId.Potion };
        var size = ItemWidgetsLook.SlotSize;
        var step = size.Y + 12f;
        var slots = new EquipmentSlot[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            // Anchor and pivot are both top centre, so y places the slot's top edge: slot 0 at 0,
            // slot 2 at two steps down, a step being the slot height plus 12.
            var holder = UiObject.Create("Slot_" + ids[i], column.Rect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -i * step), size, new Vector2(0.5f, 1));
            var box = Templates.Instantiate(ItemWidgetsLook.ItemSlotTemplate, holder.Rect).GetComponent<ItemSlot>()!;
            box.Rect()!.Stretch();
            var iconObject = UiObject.CreateStretched("SlotIcon", box.Rect()!);
            iconObject.Rect.OffsetMin = new Vector2(28, 28);
            iconObject.Rect.OffsetMax = new Vector2(-28, -28);
            // Second among the box's children: above its first child and below the rest of its
            // content.
            iconObject.Transform.SetSiblingIndex(1);
            var icon = iconObject.AddComponent<Image>();
            // Without a loaded balance, or without an entry for this slot, the icon keeps its
            // place but has no sprite.
            var look = Core.Balance?.items?.GetEquipmentSlotBalance(ids[i]);
            icon.Sprite = look != null ? Shape(look.icon) : null;
            icon.PreserveAspect = true;
            icon.Color = new Color(1f, 1f, 1f, 0.28f);
            icon.RaycastTarget = false;
            var slot = holder.AddComponent<EquipmentSlot>();
            slot.equipmentId = ids[i];
            slot.itemSlot = box;
            slot.equipmentIcon = icon;
            slots[i] = slot;
        }
        // Shares the slots' parent, anchors and pivot, which lets the panel place it by copying a
        // slot's rect. Being created after the slots, it is drawn over them.
        var indicator = UiObject.Create("SelectedSlot", column.Rect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, size, new Vector2(0.5f, 1));
        var frame = indicator.AddComponent<Image>();
        frame.Sprite = Shape("Frame");
        frame.Type = ImageType.Sliced;
        frame.Color = ItemWidgetsLook.SelectedColor;
        // The indicator covers the selected slot, so it must not catch the second tap that
        // deselects it.
        frame.RaycastTarget = false;
        var panel = column.AddComponent<EquipmentSlotsPanel>();
        panel.equipmentSlotSlots = slots;
        panel.selectedSlotIndicator = indicator.Rect;
        column.SetActive(true);
        return panel;
    }

    static void BuildStage(EquipmentWindow window, RectTransform content)
    {
        var area = UiObject.Create("Middle", content, new Vector2(0, 0), new Vector2(0, 1), new Vector2(StageLeft, 0), new Vector2(StageWidth, 0), new Vector2(0, 0.5f));
        var stage = UiObject.CreateStretched("HeroStage", area.Rect);
        var back = stage.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        back.Color = StageColor;
        back.RaycastTarget = false;
        // One alpha for everything under the stage, which FadeHero tweens when the details come
        // and go.
        window.heroStage = stage.AddComponent<CanvasGroup>();
        var figure = UiObject.Create("HeroPlaceholder", stage.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(300, 300));
        var figureImage = figure.AddComponent<Image>();
        figureImage.Sprite = Shape("Helmet");
        figureImage.PreserveAspect = true;
        figureImage.Color = new Color(1f, 1f, 1f, 0.2f);
        figureImage.RaycastTarget = false;
        window.heroPlaceholder = figure;
        var hint = UiFactory.Label("Hint", stage.Rect, "", 26, TextAnchor.MiddleCenter, ItemWidgetsLook.DimTextColor);
        // A strip along the bottom edge, 8 up and 64 high; at the stage's width of 640 the text
        // gets 600, with 20 free on each side.
        hint.Rect()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(-40, 64));
        hint.WordWrap = true;
        hint.RaycastTarget = false;
        hint.Localize("equipment.hint");

        // Fills the same area as the stage and is created after it, so the details lie over the
        // hero.
        var details = UiObject.CreateStretched("Details", area.Rect);
        window.itemInfoPanel = ItemWidgetsLook.BuildItemInfoPanel(details.Rect);
        var hide = ItemWidgetsLook.TextButton(details.Rect, "HideDetails", "ui.close", new Vector2(64, 64), new Color(0.3f, 0.32f, 0.4f));
        // The cross below takes the caption's place. The button must have a child named "Text", or
        // this line throws.
        hide.Owner.Transform.Find("Text")!.Owner.SetActive(false);
        hide.Rect()!.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-14, -14), new Vector2(64, 64));
        var cross = UiObject.CreateStretched("Cross", hide.Rect()!);
        // An inset of 16 on each side leaves a cross of 32 by 32 in the 64 by 64 button.
        cross.Rect.OffsetMin = new Vector2(16, 16);
        cross.Rect.OffsetMax = new Vector2(-16, -16);
        var crossImage = cross.AddComponent<Image>();
        crossImage.Sprite = Shape("Cross");
        crossImage.PreserveAspect = true;
        crossImage.RaycastTarget = false;
        window.itemInfoHideButton = hide;
        var slide = details.AddComponent<HudElement>();
        // The window drives this element itself, through Show in OnItemSelected and Hide in
        // HideItemInfoPanel.
        slide.managedByController = false;
        slide.hideDirection = HudDirection.Down;
        slide.hideDistance = 120f;
        slide.showEase = Engine.Tweening.Ease.OutQuad;
        window.itemInfoPanelHudElement = slide;
    }
}
