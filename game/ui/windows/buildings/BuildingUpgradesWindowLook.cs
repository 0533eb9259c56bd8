/*
 * Builds the widgets of two windows in code: the scrolling list of buildings and the details of
 * one upgrade. RegisterTemplate hands WindowTemplates a template for each, carrying Build or
 * BuildDetails as the callback that fills the window's root. Those callbacks make the frame, then
 * store labels, buttons and containers in the window's public fields. BuildRow and DescriptionLine
 * are stored there too, as factories that make a row under the parent they are given. Nothing here
 * reads game state: the code sets sizes, colours and references, and the windows and views own
 * what is shown.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Game.Scripts.Windows.Forge;
using Vellum.Tools.ObjectsHolder;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Buildings;

/// <summary>
/// How the buildings window is laid out: one row per building in a list that scrolls, each with the building's
/// picture and name at the left, what the next level brings in the middle and its price and button at the right.
/// </summary>
public static class BuildingUpgradesWindowLook
{
    /// <summary>
    /// A row pins its left half to its left edge and its right half to its right edge. The
    /// description ends at 188 + 390 = 578, and the level texts begin 630 + 170 = 800 from the
    /// right, so a row narrower than 1378 makes them overlap. Check this before narrowing the
    /// panel.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1440, 900);
    /// <summary>
    /// The contents fix a lower bound: the description hangs from the top edge and ends at 74 + 92
    /// = 166, so a row lower than that lets it stick out. The 136 high plate is centred, with 20
    /// free above and below.
    /// </summary>
    public const float RowHeight = 176f;
    /// <summary>
    /// Serves two places: a row's lightBackground and the plate of an upgrade line in the details
    /// window, so a change shows in both.
    /// </summary>
    static readonly Color BuiltColor = new(0.17f, 0.2f, 0.28f, 1f);
    static readonly Color NotBuiltColor = new(0.1f, 0.11f, 0.15f, 1f);
    static readonly Color PlateColor = new(0.06f, 0.07f, 0.1f, 1f);
    static readonly Color LevelBadgeColor = new(0.86f, 0.62f, 0.2f, 1f);
    static readonly Color DimTextColor = new(0.66f, 0.7f, 0.78f);
    static readonly Color BuildColor = new(0.24f, 0.38f, 0.62f);
    static readonly Color MaxLevelColor = new(0.26f, 0.27f, 0.31f);
    static readonly Color InfoColor = new(0.3f, 0.35f, 0.5f);

    public static readonly Vector2 DetailsPanelSize = new(1120, 780);

    /// <summary>
    /// Registers the list together with the details window that belongs to it; registering
    /// CreateTemplate alone would leave the second window without a template.
    /// </summary>
    public static void RegisterTemplate()
    {
        WindowTemplates.Register(CreateTemplate());
        WindowTemplates.Register(CreateDetailsTemplate());
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<BuildingUpgradesWindow>(Build);

    /// <summary>
    /// Gives null when the atlas has no sprite of that name, so a missing shape leaves an image
    /// without a sprite instead of throwing here.
    /// </summary>
    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;

    static void Build(BuildingUpgradesWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "buildings.window.title", PanelSize);
        WindowFrame.ScrollList(frame.Content, out var content, spacing: 12f);
        window.buildingsContainer = content;
        // The method itself is stored, not a row: a row comes into being when the window calls it
        // with a parent, which should be the content above for the list to scroll it.
        window.buildingViewTemplate = BuildRow;
        window.focus = frame.Focus;
        WindowFrame.FooterButton(frame.Footer, "ui.close", controller.Close);
    }

    public static WindowTemplate CreateDetailsTemplate() => WindowTemplate.Create<BuildingUpgradeDetailsWindow>(BuildDetails);

    static void BuildDetails(BuildingUpgradeDetailsWindow window, WindowController controller, RectTransform root)
    {
        // The frame starts with the same title key as the list; the label is passed on as
        // titleText, so the window can put another text there.
        var frame = WindowFrame.Build(root, controller, "buildings.window.title", DetailsPanelSize, animation: WindowAnimation.Scale);
        window.titleText = frame.Title;
        var content = frame.Content;
        // The two views are 260 wide and centred 220 to either side of the middle, so they cover
        // -350 to -90 and 90 to 350. That leaves 180 between them for the arrow, which is 56 wide.
        window.currentLevelView = LevelView("Current", content, -220);
        window.nextLevelView = LevelView("Next", content, 220);
        var arrow = UiFactory.Image("Arrow", content, Shape("Caret"), WindowFrame.TitleColor);
        arrow.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(56, 56));
        // The caret is drawn pointing down; a quarter turn counter-clockwise makes it point right,
        // from the current level to the next.
        arrow.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;

        var list = UiObject.Create("Upgrades", content, Vector2.Zero, new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        // The list is stretched over the whole content first, then its top edge is lowered by 250.
        // The level views above are 230 high, so 20 stays free; if they grow, this number must
        // grow too.
        list.Rect.OffsetMax = new Vector2(0, -250);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildControlWidth = true;
        // With height control off, a line keeps the height it sets for itself, which is why
        // DescriptionLine gives its own SizeDelta of 64.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        window.upgradeDescriptionParent = list.Rect;
        window.upgradeDescriptionViewTemplate = DescriptionLine;

        var price = UiObject.Create("Price", frame.Footer);
        // The tile is built on the price object and then handed to ForgePriceView, which needs the
        // reference to reach the icon and count. Its height follows the footer, less 8.
        var tile = RewardWidgetTemplates.BuildIconCount(price, new Vector2(260, WindowFrame.FooterHeight - 8), 84);
        tile.countText.FontSize = 30;
        window.priceDisplay = price.AddComponent<ForgePriceView>();
        window.priceDisplay.tile = tile;
        // The handler is empty: this method attaches no purchase to the button, only passes it to
        // the window as buyButton.
        window.buyButton = WindowFrame.FooterButton(frame.Footer, "building.upgrade", static () => { });
        // The caption is found by searching the button's children, inactive ones included, so it
        // is found even while hidden. Another Label put before it in the button would be taken
        // instead.
        window.buyButtonText = window.buyButton.Owner.GetComponentInChildren<Label>(includeInactive: true);
    }

    /// <summary>
    /// One level's picture with its text below, hung from the top of the parent and shifted by x
    /// from its middle. Of the 230 height the plate takes the upper 170 and the text the lowest 50,
    /// leaving 20 between them.
    /// </summary>
    static BuildingUpgradeLevelView LevelView(string name, RectTransform parent, float x)
    {
        var o = UiObject.Create(name, parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, 0), new Vector2(260, 230), new Vector2(0.5f, 1));
        var plate = UiFactory.Image("Plate", o.Rect, Shape("Circle"), PlateColor);
        plate.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(170, 170));
        plate.RaycastTarget = false;
        var view = o.AddComponent<BuildingUpgradeLevelView>();
        view.levelIcon = UiFactory.Image("Icon", plate.RectTransform, null, Color.White);
        view.levelIcon.RectTransform.Stretch();
        // Insets of 26 on all sides leave the icon 170 - 52 = 118 across, inside the round plate.
        // They must follow Stretch, which sets the same edges.
        view.levelIcon.RectTransform.OffsetMin = new Vector2(26, 26);
        view.levelIcon.RectTransform.OffsetMax = new Vector2(-26, -26);
        view.levelIcon.PreserveAspect = true;
        view.levelIcon.RaycastTarget = false;
        view.levelText = Text("Level", o.Rect, 36, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        view.levelText.Rect()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 50));
        view.levelText.Bold = true;
        return view;
    }

    /// <summary>
    /// Factory for one line of the details list. Width comes from the list's layout group, so the
    /// zero in SizeDelta stands for no width of its own.
    /// </summary>
    static BuildingUpgradeDescriptionView DescriptionLine(RectTransform parent)
    {
        var o = UiObject.Create("Upgrade", parent);
        o.Rect.SizeDelta = new Vector2(0, 64);
        o.AddComponent<LayoutElement>().PreferredHeight = 64;
        var back = o.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        back.Color = BuiltColor;
        back.RaycastTarget = false;
        var view = o.AddComponent<BuildingUpgradeDescriptionView>();
        view.upgradeTitleText = Text("Title", o.Rect, 30, TextAnchor.MiddleLeft, WindowFrame.TextColor);
        // Both texts meet at 60% of the width: the title runs from 24 to that point, the values
        // from there to 24 before the right edge. The negative widths take the margin off the
        // stretched size.
        view.upgradeTitleText.Rect()!.Set(Vector2.Zero, new Vector2(0.6f, 1), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(-24, 0));
        view.upgradeDescriptionText = Text("Values", o.Rect, 30, TextAnchor.MiddleRight, Color.White);
        view.upgradeDescriptionText.Rect()!.Set(new Vector2(0.6f, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(-24, 0));
        view.upgradeDescriptionText.Bold = true;
        return view;
    }

    /// <summary>One row under <paramref name="parent"/>, filled by its <see cref="BuildingUpgradeView.Init"/>.</summary>
    public static BuildingUpgradeView BuildRow(RectTransform parent)
    {
        var o = UiObject.Create("Building", parent);
        o.Rect.SizeDelta = new Vector2(0, RowHeight);
        // The row stays off while its parts are added, so the view is not active with only some of
        // its references set. The SetActive(true) at the end must come after the last assignment.
        o.SetActive(false);
        o.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var back = o.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        var view = o.AddComponent<BuildingUpgradeView>();
        view.background = back;
        view.darkBackground = NotBuiltColor;
        view.lightBackground = BuiltColor;
        // Only the component is added; no id is set here. The upgrade button gets a separate one
        // further down.
        view.viewObjectId = o.AddComponent<ObjectId>();
        var rect = o.Rect;

        var plate = UiObject.Create("IconPlate", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(136, 136), new Vector2(0, 0.5f));
        var plateImage = plate.AddComponent<Image>();
        plateImage.Sprite = Shape("Circle");
        // This image keeps its RaycastTarget, while the icon, badge and info mark on top of it
        // have theirs off, so a press on those lands on the plate and its button.
        plateImage.Color = PlateColor;
        // The picture takes the click (or Enter / A on its focus): the upgrade's details open from it.
        view.detailsButton = plate.AddComponent<FrameworkButton>();
        plate.AddComponent<ButtonSound>().button = view.detailsButton;
        var icon = UiObject.CreateStretched("Icon", plate.Rect);
        // Leaves the picture 136 - 40 = 96 across within the plate.
        icon.Rect.OffsetMin = new Vector2(20, 20);
        icon.Rect.OffsetMax = new Vector2(-20, -20);
        view.buildingIcon = icon.AddComponent<Image>();
        view.buildingIcon.PreserveAspect = true;
        view.buildingIcon.RaycastTarget = false;

        // The level reached, on a badge at the picture's foot.
        var badge = UiObject.Create("CurrentLevel", plate.Rect, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -8), new Vector2(84, 40), new Vector2(0.5f, 0));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = Shape("Pill");
        badgeImage.Type = ImageType.Sliced;
        badgeImage.Color = LevelBadgeColor;
        badgeImage.RaycastTarget = false;
        view.currentLevelText = Text("Text", badge.Rect, 26, TextAnchor.MiddleCenter, Color.White);
        view.currentLevelText.Rect()!.Stretch();
        view.currentLevelText.Bold = true;
        view.currentLevelContainer = badge;

        // Sticks out 6 beyond the plate's top right corner. It is a sign only: it has no button,
        // and pressing it presses the picture.
        var info = UiObject.Create("Info", plate.Rect, new Vector2(1, 1), new Vector2(1, 1), new Vector2(6, 6), new Vector2(48, 48), new Vector2(1, 1));
        var infoBack = info.AddComponent<Image>();
        infoBack.Sprite = Shape("Circle");
        infoBack.Color = InfoColor;
        infoBack.RaycastTarget = false;
        var mark = Text("Mark", info.Rect, 32, TextAnchor.MiddleCenter, Color.White);
        mark.Text = "i";
        mark.Bold = true;
        mark.Rect()!.Stretch();

        view.title = Text("Title", rect, 38, TextAnchor.MiddleLeft, WindowFrame.TitleColor);
        view.title.Rect()!.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(188, -20), new Vector2(560, 50));
        view.title.Bold = true;
        view.description = Text("Description", rect, 26, TextAnchor.UpperLeft, WindowFrame.TextColor);
        view.description.Rect()!.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(188, -74), new Vector2(390, 92));
        view.description.WordWrap = true;

        // "II > III": from the level reached to the one the upgrade gives.
        var levels = UiObject.Create("UpgradeLevels", rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-630, 0), new Vector2(170, 60), new Vector2(1, 0.5f));
        view.upgradeCurrentLevelText = Text("Current", levels.Rect, 34, TextAnchor.MiddleRight, DimTextColor);
        // The texts take 40% of the 170 at either end, 68 each, and are aligned towards the
        // middle, so short and long level names both stay next to the arrow in the 34 between
        // them.
        view.upgradeCurrentLevelText.Rect()!.Set(new Vector2(0, 0), new Vector2(0.4f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        // The caret points down as drawn; turned, it points from the level reached to the next.
        var arrow = UiFactory.Image("Arrow", levels.Rect, Shape("Caret"), WindowFrame.TitleColor);
        arrow.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(36, 36));
        arrow.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        view.upgradeNextLevelText = Text("Next", levels.Rect, 34, TextAnchor.MiddleLeft, Color.White);
        view.upgradeNextLevelText.Rect()!.Set(new Vector2(0.6f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
        view.upgradeNextLevelText.Bold = true;
        view.upgradeLevelsContainer = levels;

        // Placed from the right edge: the button covers 24 to 344, this tile 400 to 620, and the
        // level texts start at 630. Widening one means moving those to its left.
        var price = UiObject.Create("Price", rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-400, 0), new Vector2(220, 150), new Vector2(1, 0.5f));
        var tile = RewardWidgetTemplates.BuildIconCount(price, new Vector2(220, 150), 96);
        tile.countText.FontSize = 30;
        view.upgradePrice = price.AddComponent<ForgePriceView>();
        view.upgradePrice.tile = tile;

        view.upgradeButton = ActionButton(rect, out view.upgradeButtonText);
        view.upgradeButtonObjectId = view.upgradeButton.Owner.AddComponent<ObjectId>();

        // Takes the same place as the upgrade button and the locked notice below: 24 from the
        // right edge and 320 wide. All three are left switched on here, and the view holds a
        // reference to each of them.
        var max = UiObject.Create("MaxLevel", rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(320, 84), new Vector2(1, 0.5f));
        var maxBack = max.AddComponent<Image>();
        maxBack.Sprite = Shape("Pill");
        maxBack.Type = ImageType.Sliced;
        maxBack.Color = MaxLevelColor;
        maxBack.RaycastTarget = false;
        view.maxLevelButtonText = Text("Text", max.Rect, 32, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        view.maxLevelButtonText.Rect()!.Stretch();
        view.maxLevelButtonText.Bold = true;
        view.maxLevelPseudoButton = max;

        var locked = UiObject.Create("Locked", rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(320, 84), new Vector2(1, 0.5f));
        var lockIcon = UiFactory.Image("Lock", locked.Rect, Shape("Lock"), Color.White);
        lockIcon.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        lockIcon.RaycastTarget = false;
        var lockText = Text("Text", locked.Rect, 28, TextAnchor.MiddleLeft, DimTextColor);
        // Stretched over 320, less 68, gives 252; moved right by 34, the text covers 68 to 320.
        // That clears the 56 wide lock with 12 to spare.
        lockText.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(34, 0), new Vector2(-68, 0));
        lockText.Localize("buildings.locked");
        view.lockedNotice = locked;

        o.SetActive(true);
        return view;
    }

    /// <summary>
    /// Makes the button at the row's right end and gives its caption back through text, since the
    /// view stores both. The object is off until ButtonSound and ButtonText have their references;
    /// called from BuildRow, it stays hidden beyond that, until the row itself is switched on.
    /// </summary>
    static FrameworkButton ActionButton(RectTransform row, out Label text)
    {
        var o = UiObject.Create("Upgrade", row, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(320, 92), new Vector2(1, 0.5f));
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        back.Sprite = Shape("Pill");
        back.Type = ImageType.Sliced;
        back.Color = BuildColor;
        text = Text("Text", o.Rect, 36, TextAnchor.MiddleCenter, Color.White);
        // Stretched with 24 less width, so the caption keeps 12 free on either side of the pill.
        text.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-24, 0));
        text.Bold = true;
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        var caption = o.AddComponent<ButtonText>();
        caption.targetText = text;
        caption.downStateColor = new Color(1f, 0.88f, 0.55f);
        caption.disabledStateColor = new Color(0.62f, 0.62f, 0.66f);
        o.SetActive(true);
        return button;
    }

    /// <summary>
    /// Makes an empty label that shrinks to fit, down to 60% of its size: 30 may become 18, never
    /// less. It ignores the pointer, so a caption does not take the press meant for the button
    /// behind it.
    /// </summary>
    static Label Text(string name, RectTransform parent, float size, TextAnchor anchor, Color color)
    {
        var label = UiFactory.Label(name, parent, "", size, anchor, color);
        label.RaycastTarget = false;
        label.AutoSize = true;
        label.MinSize = size * 0.6f;
        label.MaxSize = size;
        return label;
    }
}
