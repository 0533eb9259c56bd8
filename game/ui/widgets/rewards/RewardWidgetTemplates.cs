/*
 * Builds the widget trees for reward tiles, shop cards, pop-ups and the stat line in code, and
 * registers them by name. Register pairs each name with a builder and has to run before a template
 * is instantiated. The builders create the objects, share BuildIconCount, BuildLine, BuildCard and
 * BuildInfo for common parts, and then assign the parts to the fields of the view component. Tile,
 * card and pop-up roots stay inactive while this happens and are activated last, so the views
 * start with their fields assigned.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Currencies;
using Game.Scripts.UI.Widgets.Effects;
using Game.Scripts.UI.Widgets.ItemViews;
using Game.Scripts.UI.Widgets.Views;
using Vellum.Tools.Components;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.UI.Widgets.Rewards;

/// <summary>The object templates of the reward tiles, cards, pop-ups and their stat line.</summary>
public static class RewardWidgetTemplates
{
    /// <summary>
    /// These names serve twice: as the key given to Templates.Register and as the name of the root
    /// object built.
    /// </summary>
    public const string CurrencyTile = "UiReward_Currency";
    public const string ItemTile = "UiReward_Item";
    public const string ChestTile = "UiReward_Chest";
    public const string BonusStatsTile = "UiReward_BonusStats";
    public const string CurrencyCard = "CardReward_Currency";
    public const string ItemCard = "CardReward_Item";
    public const string CurrencyInfo = "RewardInfo_Currency";
    public const string BonusStatsInfo = "RewardInfo_BonusStats";
    public const string ChestInfo = "RewardInfo_Chest";

    /// <summary>
    /// The height splits into the 170 plate, a gap of 8 and 72 for the name.
    /// </summary>
    public static readonly Vector2 TileSize = new(240, 250);
    public const float PlateSize = 170f;
    public static readonly Vector2 CardSize = new(330, 440);
    public static readonly Color NameColor = new(0.9f, 0.92f, 0.96f);
    public static readonly Color CardColor = new(0.13f, 0.15f, 0.22f, 0.98f);

    public static void Register()
    {
        // The stat line is registered on its own because BonusStatsLines instantiates it for the
        // second and later bonuses. It has no parent here; the instantiating code supplies one.
        Templates.Register(BonusStatsLines.LineTemplate, static () => BuildLine(null).Owner);
        // The currency view writes its amount to its own label field, so the tile's count label is
        // handed over as that field.
        Templates.Register(CurrencyTile, static () => BuildTile<CurrencyUiRewardView>(CurrencyTile, TileSize, (v, t) => v.amountText = t.countText));
        // Needs no extra wiring, since the chest view reaches count and name through the tile.
        Templates.Register(ChestTile, static () => BuildTile<ChestUiRewardView>(ChestTile, TileSize, null));
        Templates.Register(ItemTile, BuildItemTile);
        Templates.Register(BonusStatsTile, BuildBonusStatsTile);
        Templates.Register(CurrencyCard, BuildCurrencyCard);
        Templates.Register(ItemCard, BuildItemCard);
        Templates.Register(CurrencyInfo, BuildCurrencyInfo);
        Templates.Register(BonusStatsInfo, BuildBonusStatsInfo);
        Templates.Register(ChestInfo, static () =>
        {
            var view = BuildInfo<ChestRewardInfoView>(ChestInfo);
            // BuildInfo returns its view inactive; a chest pop-up has no line to add, so it is
            // activated right away.
            view.Owner.SetActive(true);
            return view.Owner;
        });
        ItemViewTemplates.Register();
    }

    /// <summary>The tile's parts under <paramref name="root"/>: the plate at the top, the name under it.</summary>
    public static IconCountView BuildIconCount(UiObject root, Vector2 size, float plateSize = PlateSize)
    {
        // The size covers plate and name together, while plateSize sets the square plate alone.
        root.Rect.SizeDelta = size;
        // Anchor and pivot are both at the top centre, so the plate hangs from the top edge and a
        // change of its size grows it downwards and to both sides.
        var plateObject = UiObject.Create("Plate", root.Rect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(plateSize, plateSize), new Vector2(0.5f, 1f));
        var plate = plateObject.AddComponent<Image>();
        plate.Sprite = Shape("Panel");
        plate.Type = ImageType.Sliced;
        plate.Color = RewardLook.PlateColor;
        var glow = UiFactory.Image("Glow", plateObject.Rect, Shape("Circle"), Color.White);
        // Parts scale with the plate: at 170 the glow is 136, the icon 105.4 and the count's font
        // 40.8.
        glow.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(plateSize * 0.8f, plateSize * 0.8f));
        // Glow and icon ignore the pointer, so a click on them reaches the plate, which carries
        // the button on item tiles.
        glow.RaycastTarget = false;
        var icon = UiFactory.Image("Icon", plateObject.Rect, Shape("Star"), Color.White);
        icon.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(plateSize * 0.62f, plateSize * 0.62f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var count = UiFactory.Label("Count", plateObject.Rect, "", plateSize * 0.24f, TextAnchor.LowerRight, IconCountView.CountColor);
        count.Bold = true;
        // Stretched over the plate, then shrunk and shifted so that the text keeps 20 from the
        // right edge and 12 from the bottom: on a 170 plate it is 150 by 158, moved by -10 and 6.
        count.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-10, 6), new Vector2(-20, -12));
        count.Owner.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
        var name = UiFactory.Label("Name", root.Rect, "", 24, TextAnchor.UpperCenter, NameColor);
        name.WordWrap = true;
        // Anchored to the bottom edge across the full width. The height is what the plate and a
        // gap of 8 leave, so a named tile must be taller than its plate by more than 8.
        name.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, size.Y - plateSize - 8));
        var view = root.AddComponent<IconCountView>();
        view.plate = plate;
        view.glow = glow;
        view.icon = icon;
        view.countText = count;
        view.nameText = name;
        return view;
    }

    static SceneObject BuildTile<TView>(string name, Vector2 size, Action<TView, IconCountView>? wire) where TView : UiRewardView, new()
    {
        var root = UiObject.Create(name);
        // Kept off until the view and its fields are in place.
        root.SetActive(false);
        var tile = BuildIconCount(root, size);
        var view = root.AddComponent<TView>();
        // The icon and tile fields sit on the generic base, which differs per reward type, so
        // TView alone does not give access to them. A further view type built here needs its own
        // branch, or a wire action that sets both, or the fields stay null.
        if (view is CurrencyUiRewardView c) { c.icon = tile.icon; c.tile = tile; }
        else if (view is ChestUiRewardView ch) { ch.icon = tile.icon; ch.tile = tile; }
        // Runs before activation, so fields set by the caller are ready at the same time as the
        // ones above.
        wire?.Invoke(view, tile);
        root.SetActive(true);
        return root;
    }

    static SceneObject BuildItemTile()
    {
        var root = UiObject.Create(ItemTile);
        root.SetActive(false);
        var tile = BuildIconCount(root, TileSize);
        var view = root.AddComponent<ItemUiRewardView>();
        view.icon = tile.icon;
        view.tile = tile;
        // Plate, glow and count are shared with the tile, so the quality colours and level written
        // by the view appear on the tile itself.
        view.qualityBg = tile.plate;
        view.glowImage = tile.glow;
        view.levelText = tile.countText;
        // The plate takes the click: the item's information opens from it.
        view.infoButton = tile.plate.Owner.AddComponent<FrameworkButton>();
        // Comes after the button is assigned, because the view's OnCreate subscribes to the button
        // it finds at that moment.
        root.SetActive(true);
        return root;
    }

    static SceneObject BuildBonusStatsTile()
    {
        var root = UiObject.Create(BonusStatsTile);
        root.SetActive(false);
        var tile = BuildIconCount(root, TileSize, PlateSize);
        // The plate widens to the tile and holds the lines, each with its own icon.
        tile.plate.RectTransform.SizeDelta = new Vector2(TileSize.X, PlateSize);
        // Icon and glow are hidden, not removed: the view still sets a sprite and colours on them,
        // which needs the references but shows nothing.
        tile.icon.Owner.SetActive(false);
        tile.glow.Owner.SetActive(false);
        var lines = UiObject.Create("Lines", tile.plate.RectTransform);
        lines.Rect.Stretch();
        // An inset of 10 on every side leaves 220 by 150 on the widened plate. Three lines of 40
        // with gaps of 4 take 128; a fourth would bring it to 172.
        lines.Rect.OffsetMin = new Vector2(10, 10);
        lines.Rect.OffsetMax = new Vector2(-10, -10);
        var layout = lines.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // Lines take the width of the container but keep their own height of 40.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        // Created inside the layout group, so it is the first child and lines instantiated later
        // follow it.
        var origin = BuildLine(lines.Rect);
        var view = root.AddComponent<BonusStatsUiRewardView>();
        view.icon = tile.icon;
        view.tile = tile;
        view.linesContainer = lines.Rect;
        // The view fills this line first and makes others under linesContainer, so both must
        // belong to the same layout.
        view.origin = origin;
        root.SetActive(true);
        return root;
    }

    /// <summary>One stat line: a small icon and its text.</summary>
    public static IconTextView BuildLine(Transform? parent)
    {
        // A null parent is used for the registered template; the tile and pop-up builders pass
        // their line container.
        var o = UiObject.Create("StatLine", parent);
        o.Rect.SizeDelta = new Vector2(220, 40);
        var icon = UiFactory.Image("Icon", o.Rect, Shape("Sword"), Color.White);
        icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = UiFactory.Label("Text", o.Rect, "", 26, TextAnchor.MiddleLeft, new Color(0.62f, 0.95f, 0.6f));
        // The text starts 44 from the left, which leaves 10 beside the 34 wide icon, and runs to
        // the right edge: the width is reduced by 44 and the centre moved by 22.
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(22, 0), new Vector2(-44, 0));
        // Long stat texts shrink down to 14 instead of needing a wider line.
        text.AutoSize = true;
        text.MinSize = 14;
        text.MaxSize = 26;
        var view = o.AddComponent<IconTextView>();
        view.icon = icon;
        view.textField = text;
        return view;
    }

    /// <summary>
    /// Returns the root still inactive, so the caller must add its view, assign title and
    /// description to it and then activate the root.
    /// </summary>
    static (UiObject root, Label title, Label description) BuildCard(string name)
    {
        var root = UiObject.Create(name);
        root.SetActive(false);
        root.Rect.SizeDelta = CardSize;
        var back = root.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        back.Color = CardColor;
        var title = UiFactory.Label("Title", root.Rect, "", 34, TextAnchor.MiddleCenter, new Color(1f, 0.86f, 0.45f));
        title.Bold = true;
        // Offsets count down from the card's top: the title covers 230 to 280, under the picture
        // that the callers place at 20 to 190.
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(-30, 50));
        var description = UiFactory.Label("Description", root.Rect, "", 24, TextAnchor.UpperCenter, NameColor);
        description.WordWrap = true;
        // Stretched over the card and reduced by 300, which leaves a height of 140 on a 440 card:
        // from 290 down to 430.
        description.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(-40, -300));
        return (root, title, description);
    }

    static SceneObject BuildCurrencyCard()
    {
        var (root, title, description) = BuildCard(CurrencyCard);
        var holder = UiObject.Create("Currency", root.Rect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(PlateSize, PlateSize), new Vector2(0.5f, 1f));
        // The holder has its own off and on step, so the currency view is also wired before its
        // object is switched on.
        holder.SetActive(false);
        // The size equals the plate, so there is no room for a name. The name label stays empty,
        // as the card shows the currency's title in its own label.
        var tile = BuildIconCount(holder, new Vector2(PlateSize, PlateSize));
        var currency = holder.AddComponent<CurrencyView>();
        currency.icon = tile.icon;
        currency.glowImage = tile.glow;
        currency.amountText = tile.countText;
        holder.SetActive(true);
        var view = root.AddComponent<CurrencyCardRewardView>();
        view.titleText = title;
        view.descriptionText = description;
        view.currencyView = currency;
        root.SetActive(true);
        return root;
    }

    static SceneObject BuildItemCard()
    {
        var (root, title, description) = BuildCard(ItemCard);
        // Sits on the same object as the card's background image; the view sets its two colours by
        // item quality.
        var gradient = root.AddComponent<UIGradientSimple>();
        var glow = UiFactory.Image("Glow", root.Rect, Shape("Frame"), Color.White);
        glow.Type = ImageType.Sliced;
        glow.RectTransform.Stretch();
        // The frame covers the whole card, so it must let the pointer through.
        glow.RaycastTarget = false;
        var item = ItemViewTemplates.BuildItemView(root.Rect, PlateSize);
        // Placed after building at the same spot and size as the currency card's picture, so both
        // kinds of card line up.
        item.Owner.Rect()!.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(PlateSize, PlateSize));
        var quality = UiFactory.Label("Quality", root.Rect, "", 26, TextAnchor.MiddleCenter, Color.White);
        quality.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -195), new Vector2(-30, 36));
        // Anchor and pivot at the top right corner put the 56 wide button 12 inside both edges.
        var info = UiObject.Create("Info", root.Rect, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -12), new Vector2(56, 56), new Vector2(1, 1));
        var infoBack = info.AddComponent<Image>();
        infoBack.Sprite = Shape("Circle");
        infoBack.Color = new Color(0.3f, 0.35f, 0.5f);
        var mark = UiFactory.Label("Mark", info.Rect, "i", 36, TextAnchor.MiddleCenter, Color.White);
        mark.Bold = true;
        mark.RectTransform.Stretch();
        var view = root.AddComponent<ItemCardRewardView>();
        view.titleText = title;
        view.descriptionText = description;
        view.itemView = item;
        view.qualityText = quality;
        view.gradientDecor = gradient;
        view.cardGlowImage = glow;
        // The button goes on the small round object, so only that corner opens the item's
        // information and the rest of the card does not.
        view.itemInfoButton = info.AddComponent<FrameworkButton>();
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Returns the view rather than its object and leaves it inactive, so that callers can add
    /// lines to infoContainer before they activate it.
    /// </summary>
    static TView BuildInfo<TView>(string name) where TView : RewardInfoViewBase, new()
    {
        var root = UiObject.Create(name);
        root.SetActive(false);
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        root.Rect.SizeDelta = new Vector2(520, 90);
        // Brings the interface size down to world units: 520 by 90 becomes about 3.64 by 0.63.
        root.Transform.LocalScale = new Vector3(0.007f);
        root.AddComponent<Game.Scripts.Rewards.Views.FaceCamera>();
        var follow = root.AddComponent<FollowTarget>();
        // Raises the pop-up 2.7 units above the followed point. The target itself is set later
        // through the view's FollowTarget.
        follow.offset = new Vector3(0f, 2.7f, 0f);
        var group = root.AddComponent<CanvasGroup>();
        var container = UiObject.Create("Lines", root.Rect);
        container.Rect.Stretch();
        var layout = container.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.LowerCenter;
        layout.ChildControlWidth = true;
        // Lines keep their own height, and the lower alignment stacks them against the bottom
        // edge.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var view = root.AddComponent<TView>();
        view.infoContainer = container.Rect;
        view.followTarget = follow;
        // Added here for all pop-ups, so fading and removal work even for a view whose OnInit does
        // nothing. The group must be assigned before the animator starts, as it sets the alpha at
        // once.
        root.AddComponent<RewardInfoAnimator>().canvasGroup = group;
        return view;
    }

    static SceneObject BuildCurrencyInfo()
    {
        var view = BuildInfo<CurrencyRewardInfoView>(CurrencyInfo);
        // Placed in the container so that the layout group positions it like the stat lines.
        view.iconTextView = BuildLine(view.infoContainer);
        view.iconTextView.textField.FontSize = 46;
        view.Owner.SetActive(true);
        return view.Owner;
    }

    static SceneObject BuildBonusStatsInfo()
    {
        var view = BuildInfo<BonusStatsRewardInfoView>(BonusStatsInfo);
        // The same container is later passed to Fill as the parent of further lines, which keeps
        // them below this one.
        view.origin = BuildLine(view.infoContainer);
        view.Owner.SetActive(true);
        return view.Owner;
    }

    /// <summary>
    /// Returns null for a name the atlas lacks, so building goes on with an image that has no
    /// sprite.
    /// </summary>
    internal static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
