/*
 * Builds the mini shop window's object tree in code and wires it to the views that run it.
 * CreateTemplate hands Build to the window template; Build makes the frame, the section with its
 * name and timer, and a row of slots, and Slot and PriceButton fill in each good. Goods, prices
 * and the remaining time come later, when MiniShopWindow.Init passes a section to
 * MiniShopSectionView. Objects whose components subscribe to events on creation are switched off
 * while their fields are filled and switched on afterwards, so that order has to be kept.
 */
using System.Numerics;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Buttons;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Shop;

/// <summary>How the mini shop is laid out: its name and restock time on top, a card and a price button per good.</summary>
public static class MiniShopWindowLook
{
    /// <summary>
    /// Also the limit on goods shown: the section view walks its slots, not the products, so a
    /// fourth product would not appear, while with two products the third slot is hidden.
    /// </summary>
    public const int SlotCount = 3;
    public static readonly Vector2 PanelSize = new(1240, 900);
    static readonly Vector2 SlotSize = new(360, 540);
    static readonly Color SlotColor = new(0.15f, 0.17f, 0.24f, 1f);
    static readonly Color DimTextColor = new(0.66f, 0.7f, 0.78f);

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<MiniShopWindow>(Build);

    static void Build(MiniShopWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "shop.mini.title", PanelSize);
        window.focus = frame.Focus;
        var sectionObject = UiObject.CreateStretched("MiniShopSection", frame.Content);
        // Kept off until the fields are filled: MiniShopSectionView.OnCreate subscribes to the
        // entries of slots, which is an empty array until the loop below replaces it.
        sectionObject.SetActive(false);
        var section = sectionObject.AddComponent<MiniShopSectionView>();

        // Starts empty because ShowName writes it at each set-up. It is anchored to the left half
        // of the top edge and the restock time to the right half, so the two share one 60-high
        // line.
        var name = UiFactory.Label("Name", sectionObject.Rect, "", 38, TextAnchor.MiddleLeft, WindowFrame.TitleColor);
        name.Bold = true;
        name.RectTransform.Set(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 60));
        name.RaycastTarget = false;
        section.nameText = name;

        var timerLabel = UiFactory.Label("Restock", sectionObject.Rect, "", 30, TextAnchor.MiddleRight, DimTextColor);
        timerLabel.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 60));
        timerLabel.RaycastTarget = false;
        var timer = timerLabel.Owner.AddComponent<ShopTimerView>();
        timer.timerText = timerLabel;
        // The timer puts the remaining time into this sentence; with an empty term it would show
        // the time alone.
        timer.sentenceTerm = "shop.mini.restock";
        section.timerView = timer;

        // Three slots of 360 with two gaps of 30 make the row 3 * 360 + 2 * 30 = 1140 wide, inside
        // the 1240 panel. The 30 here must match the layout's Spacing below, or the row no longer
        // fits its slots.
        var row = UiObject.Create("Slots", sectionObject.Rect, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0),
            new Vector2(SlotCount * SlotSize.X + (SlotCount - 1) * 30, SlotSize.Y), new Vector2(0.5f, 0));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 30;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout only places the slots; their size stays the SlotSize that Slot gives them.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        section.slots = new MiniShopSlotView[SlotCount];
        // The index decides which good a slot shows: slot i gets product i of the section.
        for (int i = 0; i < SlotCount; i++) section.slots[i] = Slot(row.Rect, i);
        sectionObject.SetActive(true);
        window.miniShopSection = section;

        var note = UiFactory.Label("Note", frame.Footer, "", 26, TextAnchor.MiddleCenter, DimTextColor);
        note.Localize("shop.mini.note");
        note.WordWrap = true;
        note.Rect()!.SizeDelta = new Vector2(1100, 90);
        note.RaycastTarget = false;
    }

    static MiniShopSlotView Slot(RectTransform parent, int index)
    {
        var back = UiFactory.Panel("Slot " + index, parent, SlotColor);
        back.RectTransform.SizeDelta = SlotSize;
        back.RaycastTarget = false;
        // Off until rewardContainer and buyButton are set, since MiniShopSlotView.OnCreate
        // subscribes to the buy button's click.
        back.Owner.SetActive(false);
        var slot = back.Owner.AddComponent<MiniShopSlotView>();
        // As large as one card, because MakeCard centres a card of CardSize in this container.
        var cards = UiObject.Create("Reward", back.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10),
            RewardWidgetTemplates.CardSize, new Vector2(0.5f, 1));
        slot.rewardContainer = cards.Rect;
        slot.buyButton = PriceButton(back.RectTransform);
        back.Owner.SetActive(true);
        return slot;
    }

    /// <summary>"Buy for 10 (gold)": the sentence and the price's colour follow whether the player can pay.</summary>
    static BuyButton PriceButton(RectTransform parent)
    {
        var o = UiObject.Create("Buy", parent, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(330, 84), new Vector2(0.5f, 0));
        // Off while the button, price display and skins are being linked to each other.
        o.SetActive(false);
        var label = WindowFrame.PillCaption(o, WindowFrame.MainActionColor, 34, 18, 20, out var back);
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        var display = o.AddComponent<LocalizedPriceDisplay>();
        display.priceText = label;
        // Both states use the same sentence, so an unaffordable price is told apart by its colour
        // and the button's skin, not by the wording.
        display.enabledState.textKey = new LocalizationKey("shop.mini.buy");
        display.disabledState.textKey = new LocalizationKey("shop.mini.buy");
        display.enabledState.notAvailablePriceSkin.priceColor = IconCountView.RefusedCountColor;
        display.disabledState.notAvailablePriceSkin.priceColor = IconCountView.RefusedCountColor;
        // A price the player cannot pay greys the button; pressing it still says why (the buy is refused).
        var skins = o.AddComponent<ButtonSkins>();
        skins.targetImage = back;
        var buy = o.AddComponent<BuyButton>();
        buy.button = button;
        buy.priceDisplay = display;
        buy.buttonSkins = skins;
        // Both skins reuse the caption background's sprite, so switching between them changes the
        // colour but not the shape.
        buy.availableStateSkin = Skin(WindowFrame.MainActionColor, back.Sprite);
        buy.notAvailableStateSkin = Skin(new Color(0.3f, 0.31f, 0.35f), back.Sprite);
        skins.defaultSkin = buy.availableStateSkin;
        o.SetActive(true);
        return buy;
    }

    /// <summary>
    /// The pressed colour is three quarters of the normal one with its alpha kept: 0.3 red becomes
    /// 0.225. The disabled look is the same translucent grey whatever colour is passed in.
    /// </summary>
    static ButtonSkins.Skin Skin(Color color, Sprite? sprite) => new()
    {
        normal = new ButtonSkins.SkinState { sprite = sprite, color = color },
        down = new ButtonSkins.SkinState { sprite = sprite, color = color * new Color(0.75f, 0.75f, 0.75f, 1f) },
        disabled = new ButtonSkins.SkinState { sprite = sprite, color = new Color(0.3f, 0.31f, 0.35f, 0.8f) },
    };
}
