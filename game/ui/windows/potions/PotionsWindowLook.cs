/*
 * Builds the object tree of the potions window and of its cards in code, and hands the created
 * parts to the public fields of PotionsWindow and PotionView. RegisterTemplate registers a
 * template that runs Build; Build makes the frame, the scrolling list and the footer, and gives
 * the window BuildCard as its card factory. The window then calls BuildCard once per potion. Text,
 * Place, Indicator and ActionButton are the pieces a card is made of, with fixed offsets that
 * assume CardSize.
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

namespace Game.Scripts.Windows.Potions;

/// <summary>
/// How the potions window is laid out: the cards side by side in a list that scrolls sideways, and the herbalist's
/// level in the footer.
/// </summary>
public static class PotionsWindowLook
{
    public static readonly Vector2 PanelSize = new(1440, 880);
    /// <summary>
    /// The rows are placed by hand for this height. The warning row ends 492 below the top, exactly
    /// where the buttons begin (600 - 24 - 84), so a lower card would make them overlap.
    /// </summary>
    public static readonly Vector2 CardSize = new(420, 600);
    const float CardSpacing = 36f;
    static readonly Color CardColor = new(0.15f, 0.17f, 0.24f, 1f);
    /// <summary>
    /// Used for the shade laid over a locked card, not as the card's own background.
    /// </summary>
    static readonly Color LockedCardColor = new(0.11f, 0.12f, 0.16f, 1f);
    static readonly Color SelectedColor = new(1f, 0.86f, 0.32f);
    static readonly Color TextColor = new(0.9f, 0.92f, 0.96f);
    static readonly Color DimTextColor = new(0.66f, 0.7f, 0.78f);
    static readonly Color TitleColor = new(1f, 0.86f, 0.45f);
    static readonly Color UpgradeColor = new(0.22f, 0.5f, 0.3f);
    static readonly Color UnlockColor = new(0.24f, 0.38f, 0.62f);
    static readonly Color DisabledColor = new(0.26f, 0.27f, 0.31f);
    static readonly Color EquippedColor = new(0.3f, 0.72f, 0.36f);

    public static void RegisterTemplate() => WindowTemplates.Register(CreateTemplate());

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<PotionsWindow>(Build);

    /// <summary>
    /// Gives null for a name the atlas lacks, and the image is then left without a sprite.
    /// </summary>
    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;

    static void Build(PotionsWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "potions.window.title", PanelSize);
        var content = frame.Content;

        window.backgroundButton = WindowFrame.ContentBackgroundButton(content);

        var list = UiObject.CreateStretched("List", content);
        var viewport = UiObject.CreateStretched("Viewport", list.Rect);
        viewport.AddComponent<RectMask>();
        // Create takes anchors, position, size and pivot, while Set further down takes the pivot
        // before the position. Anchor and pivot on the left edge make x = 0 the start of the list
        // and negative x a scroll to the right, which PotionsWindow.ScrollTo counts on.
        var scrolled = UiObject.Create("Content", viewport.Rect, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        var layout = scrolled.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = CardSpacing;
        layout.Padding = new Padding(12, 12, 0, 0);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // The group only positions the cards and leaves their size alone, so each keeps the
        // CardSize given in BuildCard.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // The content grows with the number of cards, and ScrollTo takes its scroll limit from
        // this width.
        scrolled.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = scrolled.Rect;
        scroll.Vertical = false;
        // Dragging stops at the ends of the list, the same range that ScrollTo clamps its target
        // to.
        scroll.MovementType = ScrollMovement.Clamped;
        list.AddComponent<ScrollToFocus>().scrollRect = scroll;
        window.scrollRect = scroll;
        window.scrollContent = scrolled.Rect;
        // The container is the scrolled content itself, so a card's anchored position is also its
        // place in the content, as ScrollTo needs. The window destroys all children here on each
        // refill, so nothing but cards belongs in it.
        window.potionsContainer = scrolled.Rect;
        window.potionTemplate = BuildCard;

        // Left empty here; the window writes the level into it on each Init.
        var herbalist = UiFactory.Label("Herbalist", frame.Footer, "", 30, TextAnchor.MiddleCenter, DimTextColor);
        herbalist.Rect()!.SizeDelta = new Vector2(520, 60);
        herbalist.RaycastTarget = false;
        window.herbalistText = herbalist;
        // The click handler is empty because PotionsWindow.OnCreate subscribes its own to the
        // returned button.
        window.equipButton = WindowFrame.FooterButton(frame.Footer, "potion.equip", static () => { });
    }

    /// <summary>One card under <paramref name="parent"/>, filled by its <see cref="PotionView.Init"/>.</summary>
    public static PotionView BuildCard(RectTransform parent)
    {
        var o = UiObject.Create("Potion", parent);
        o.Rect.SizeDelta = CardSize;
        // Kept inactive until the fields are set, because PotionView.OnCreate subscribes to the
        // select, upgrade and unlock buttons, and two of those are made near the end.
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        back.Color = CardColor;
        var view = o.AddComponent<PotionView>();
        // The button sits on the card's root, so the whole card is the area that selects it.
        view.selectionButton = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = view.selectionButton;
        var rect = o.Rect;

        var ring = UiObject.CreateStretched("Selected", rect);
        // Negative minimum and positive maximum offsets push the ring 6 units out beyond each side
        // of the card.
        ring.Rect.OffsetMin = new Vector2(-6, -6);
        ring.Rect.OffsetMax = new Vector2(6, 6);
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Shape("Frame");
        ringImage.Type = ImageType.Sliced;
        ringImage.Color = SelectedColor;
        // Decorations on the card take no raycasts, so that clicks over them still reach the
        // card's button.
        ringImage.RaycastTarget = false;

        var shade = UiObject.CreateStretched("LockedShade", rect);
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Sprite = Shape("Panel");
        shadeImage.Type = ImageType.Sliced;
        // At 0.55 alpha the shade dims a locked card while its contents stay readable.
        shadeImage.Color = LockedCardColor with { A = 0.55f };
        shadeImage.RaycastTarget = false;

        var plate = UiObject.Create("IconPlate", rect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(150, 150), new Vector2(0.5f, 1));
        var plateImage = plate.AddComponent<Image>();
        plateImage.Sprite = Shape("Circle");
        plateImage.Color = new Color(0.06f, 0.07f, 0.1f, 1f);
        plateImage.RaycastTarget = false;
        var iconObject = UiObject.CreateStretched("Icon", plate.Rect);
        // An inset of 18 on each side leaves the icon 114 of the plate's 150 units.
        iconObject.Rect.OffsetMin = new Vector2(18, 18);
        iconObject.Rect.OffsetMax = new Vector2(-18, -18);
        view.icon = iconObject.AddComponent<Image>();
        view.icon.PreserveAspect = true;
        view.icon.RaycastTarget = false;
        // Pinned to the plate's lower right corner, and moved 10 to the right and 6 down so that
        // it overhangs the edge.
        var lockObject = UiObject.Create("Lock", plate.Rect, new Vector2(1, 0), new Vector2(1, 0), new Vector2(10, -6), new Vector2(64, 64), new Vector2(1, 0));
        var lockImage = lockObject.AddComponent<Image>();
        lockImage.Sprite = Shape("Lock");
        lockImage.RaycastTarget = false;

        var mark = UiObject.Create("Equipped", rect, new Vector2(0, 1), new Vector2(0, 1), new Vector2(14, -14), new Vector2(150, 40), new Vector2(0, 1));
        var markBack = mark.AddComponent<Image>();
        markBack.Sprite = Shape("Pill");
        markBack.Type = ImageType.Sliced;
        markBack.Color = EquippedColor;
        markBack.RaycastTarget = false;
        var markText = Text("Text", mark.Rect, 22, TextAnchor.MiddleCenter, Color.White);
        markText.Rect()!.Stretch();
        markText.Bold = true;
        markText.Localize("potion.equipped");
        view.equippedMark = mark;

        // From here the rows run down the card by their top offset: title 190 to 238, level 238 to
        // 274, description 282 to 358, charges 366 to 406, refill 410 to 450, warning 456 to 492.
        // Making one taller means moving those below it.
        view.title = Text("Title", rect, 34, TextAnchor.MiddleCenter, TitleColor);
        Place(view.title, -190, 48);
        view.title.Bold = true;
        view.levelTitle = Text("Level", rect, 28, TextAnchor.MiddleCenter, TextColor);
        Place(view.levelTitle, -238, 36);
        view.description = Text("Description", rect, 26, TextAnchor.UpperCenter, TextColor);
        Place(view.description, -282, 76);
        view.description.WordWrap = true;

        view.chargesIndicator = Indicator(rect, "Charges", "potion.charges", -366, out view.chargesIndicatorText);
        view.refillIndicator = Indicator(rect, "Refill", "potion.refill_rooms", -410, out view.refillIndicatorText);

        // The colour given here is only a start; PotionView.RefreshWarning sets the warning colour
        // each time it runs.
        view.warningText = Text("Warning", rect, 24, TextAnchor.MiddleCenter, TextColor);
        Place(view.warningText, -456, 36);

        // Upgrade, unlock and the disabled plate share one spot, and PotionView.InitUpgradeButton
        // shows one of them at a time.
        view.upgradeButton = ActionButton(rect, "Upgrade", UpgradeColor, out view.upgradeButtonText, out view.upgradePrice);
        view.unlockButton = ActionButton(rect, "Unlock", UnlockColor, out view.unlockButtonText, out view.unlockPrice);
        // Position and size repeat those in ActionButton, so the card does not shift when one
        // replaces another; change them together.
        var disabled = UiObject.Create("Disabled", rect, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(360, 84), new Vector2(0.5f, 0));
        var disabledBack = disabled.AddComponent<Image>();
        disabledBack.Sprite = Shape("Pill");
        disabledBack.Type = ImageType.Sliced;
        disabledBack.Color = DisabledColor;
        disabledBack.RaycastTarget = false;
        view.disabledButtonText = Text("Text", disabled.Rect, 30, TextAnchor.MiddleCenter, DimTextColor);
        view.disabledButtonText.Rect()!.Stretch();
        view.disabledButtonText.Bold = true;
        view.disabledButton = disabled;

        // Focus can land on the card or on either button, and each has to select the same card, so
        // all three carry the component.
        o.AddComponent<PotionCardFocus>().view = view;
        view.upgradeButton.Owner.AddComponent<PotionCardFocus>().view = view;
        view.unlockButton.Owner.AddComponent<PotionCardFocus>().view = view;
        view.enableWhenSelected = new[] { ring };
        // The shade and the lock go on and off together through PotionView.SetAvailable.
        view.enableWhenLocked = new[] { shade, lockObject };
        // The view, its buttons and its object lists are all assigned by now, so the card can
        // start working.
        o.SetActive(true);
        return view;
    }

    static Label Text(string name, RectTransform parent, float size, TextAnchor anchor, Color color)
    {
        var label = UiFactory.Label(name, parent, "", size, anchor, color);
        label.RaycastTarget = false;
        // Long translations shrink to fit instead of spilling over: a label of size 30 may go down
        // to 18.
        label.AutoSize = true;
        label.MinSize = size * 0.6f;
        label.MaxSize = size;
        return label;
    }

    /// <summary>
    /// Anchored across the card's top edge, so a negative top counts downwards, and the width is
    /// the card's less 40, or 380 on a card of 420.
    /// </summary>
    static void Place(Label label, float top, float height) =>
        label.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(-40, height));

    /// <summary>
    /// Caption and value both fill the same row, one aligned left and the other right. The caption
    /// is localized once here, while the value is returned for PotionView.Init to write.
    /// </summary>
    static SceneObject Indicator(RectTransform card, string name, string captionTerm, float top, out Label value)
    {
        var row = UiObject.Create(name, card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, top), new Vector2(-60, 40), new Vector2(0.5f, 1));
        var caption = Text("Caption", row.Rect, 26, TextAnchor.MiddleLeft, DimTextColor);
        caption.Rect()!.Stretch();
        caption.Localize(captionTerm);
        value = Text("Value", row.Rect, 28, TextAnchor.MiddleRight, TextColor);
        value.Rect()!.Stretch();
        value.Bold = true;
        return row;
    }

    // The action's name at the left, its price as the shared icon-with-count tile at the right.
    static FrameworkButton ActionButton(RectTransform card, string name, Color color, out Label text, out IconCountView price)
    {
        var o = UiObject.Create(name, card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(360, 84), new Vector2(0.5f, 0));
        // Inactive while its parts are added, as with the card, and switched on at the end;
        // PotionView.InitUpgradeButton later decides whether it shows.
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        back.Sprite = Shape("Pill");
        back.Type = ImageType.Sliced;
        back.Color = color;
        text = Text("Text", o.Rect, 30, TextAnchor.MiddleLeft, Color.White);
        // On a button 360 wide the text is 240 wide and centred at 140, so it runs from 20 to 260.
        // The price tile takes 272 to 348, which leaves a gap of 12 between them.
        text.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-40, 0), new Vector2(-120, 0));
        text.Bold = true;
        price = IconCountView.Create("Price", o.Rect, new Vector2(76, 76), withName: false);
        price.Rect()!.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(76, 76));
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        var caption = o.AddComponent<ButtonText>();
        caption.targetText = text;
        caption.disabledStateColor = new Color(0.62f, 0.62f, 0.66f);
        o.SetActive(true);
        return button;
    }
}
