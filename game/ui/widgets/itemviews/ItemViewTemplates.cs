/*
 * Builds in code the object trees for the item card, the two kinds of quality row and the item
 * information panel, and fills the view components' fields with the parts it made. Register files
 * the card and row builders under string names, and BuildInfoPanel writes the two row names into
 * the panel, which later asks the pool for rows by them. The panel is built directly under a
 * parent and contains a card made by the same BuildItemView. Rows and panel stay switched off
 * until their view's fields are set, so they first become active with the references in place.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Components;
using Color = Engine.Rendering.Color;

namespace Game.Scripts.UI.Widgets.ItemViews;

/// <summary>The object templates of the item card, the quality rows and the item information panel.</summary>
public static class ItemViewTemplates
{
    public const string ItemView = "ItemViewNew";
    public const string AvailableQuality = "ItemQualityInfo_Available";
    public const string UnavailableQuality = "ItemQualityInfo_Unavailable";
    public static readonly Color TitleColor = new(1f, 0.86f, 0.45f);
    public static readonly Color StatColor = new(0.62f, 0.95f, 0.6f);
    /// <summary>
    /// Serves as both the row's own height and its preferred height, so a layout group that sizes
    /// by preference gives the same 64 units.
    /// </summary>
    public const float RowHeight = 64f;

    public static void Register()
    {
        Templates.Register(ItemView, static () =>
        {
            // Without a parent the card comes back switched off, so the template has to switch it
            // on before handing it over.
            var view = BuildItemView(null, 170f);
            view.Owner.SetActive(true);
            return view.Owner;
        });
        Templates.Register(AvailableQuality, static () => BuildQualityRow(AvailableQuality, false));
        Templates.Register(UnavailableQuality, static () => BuildQualityRow(UnavailableQuality, true));
    }

    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;

    /// <summary>An item card: quality plate, icon and level in the corner; left switched off when made without a parent.</summary>
    public static ItemViewNew BuildItemView(Transform? parent, float size)
    {
        // Icon and level sizes are fractions of the card's size: 170 gives an icon of 112.2 and
        // text of 40.8, 190 gives 125.4 and 45.6. They are worked out once here, so resizing the
        // card later does not rescale them.
        var o = UiObject.Create("ItemView", parent);
        if (parent == null) o.SetActive(false);
        o.Rect.SizeDelta = new Vector2(size, size);
        var plate = o.AddComponent<Image>();
        plate.Sprite = Shape("Panel");
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        var icon = UiFactory.Image("Icon", o.Rect, Shape("Sword"), Color.White);
        icon.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.66f, size * 0.66f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var level = UiFactory.Label("Level", o.Rect, "", size * 0.24f, TextAnchor.LowerRight, new Color(1f, 0.97f, 0.88f));
        level.Bold = true;
        // Stretched over the card, then made 16 narrower and 12 lower and shifted by (-8, 6): the
        // text box touches the left and top edges and stays 16 from the right and 12 from the
        // bottom, where the level is aligned.
        level.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-8, 6), new Vector2(-16, -12));
        level.Owner.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
        var changer = o.AddComponent<GraphicsColorChanger>();
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = icon });
        // The enabled colour is read from the label itself, so its colour needs changing only
        // where the label is made; disabled is the same colour at half opacity. The icon's entry
        // above relies on the default colours of its type.
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = level, enabledColor = level.Color, disabledColor = level.Color with { A = 0.5f } });
        var view = o.AddComponent<ItemViewNew>();
        view.icon = icon;
        view.qualityBg = plate;
        view.levelText = level;
        view.graphicsChanger = changer;
        return view;
    }

    /// <summary>
    /// The locked flag fixes the fainter backing and the lock picture at build time.
    /// ItemQualityInfoView.Init only recolours badge and texts and toggles the lock, so a row must
    /// come from the template matching the availability passed to Init.
    /// </summary>
    static SceneObject BuildQualityRow(string name, bool locked)
    {
        var o = UiObject.Create(name);
        o.SetActive(false);
        o.Rect.SizeDelta = new Vector2(800, RowHeight);
        o.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var back = o.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        back.Color = new Color(1f, 1f, 1f, locked ? 0.03f : 0.07f);
        back.RaycastTarget = false;
        var badge = UiFactory.Image("Badge", o.Rect, Shape("Star"), Color.White);
        badge.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(44, 44));
        badge.RaycastTarget = false;
        var quality = UiFactory.Label("Quality", o.Rect, "", 26, TextAnchor.MiddleLeft, Color.White);
        quality.Bold = true;
        // Starts at 68, which is 12 past the badge's right edge (12 + 44 = 56), and ends at 238.
        quality.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(68, 0), new Vector2(170, 0));
        var description = UiFactory.Label("Description", o.Rect, "", 24, TextAnchor.MiddleLeft, ItemLook.TextColor);
        description.WordWrap = true;
        // Long texts wrap and shrink from 24 down to 14 to fit, because the row's height is fixed.
        description.AutoSize = true;
        description.MinSize = 14;
        description.MaxSize = 24;
        // The offset 130 and the width cut of 316 leave 158 + 130 = 288 free on the left, past the
        // quality name, and 158 - 130 = 28 on the right.
        description.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(130, 0), new Vector2(-316, -8));
        Image? lockIcon = null;
        if (locked)
        {
            lockIcon = UiFactory.Image("Lock", o.Rect, Shape("Lock"), new Color(0.8f, 0.8f, 0.85f, 0.8f));
            lockIcon.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(40, 40));
            lockIcon.RaycastTarget = false;
        }
        var view = o.AddComponent<ItemQualityInfoView>();
        view.badge = badge;
        view.qualityText = quality;
        view.descriptionText = description;
        // Stays null in the available row; the view's field is optional and Init checks it.
        view.lockIcon = lockIcon;
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// The item information panel filling <paramref name="parent"/>: the card left, name, quality, stat and
    /// description right, the qualities below; and the line shown instead when there is no item.
    /// </summary>
    public static ItemInfoPanelNew BuildInfoPanel(RectTransform parent, string emptyTerm)
    {
        var o = UiObject.Create("ItemInfoPanel", parent);
        // Off while it is built, which also keeps the nested card inactive in the hierarchy, since
        // BuildItemView switches off only parentless cards.
        o.SetActive(false);
        o.Rect.Stretch();
        var details = UiObject.Create("Details", o.Rect);
        details.Rect.Stretch();
        var item = BuildItemView(details.Rect, 190f);
        item.Owner.Rect()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(190, 190));
        // Makes a text line hung from the top of the details. Offset 110 with a width cut of 220
        // leaves 220 free on the left (the 190 card and a gap of 30) and none on the right; y is
        // negative going down.
        Label Text(string name, float size, float y, float height, Color color, bool bold = false)
        {
            var l = UiFactory.Label(name, details.Rect, "", size, TextAnchor.UpperLeft, color);
            l.Bold = bold;
            l.WordWrap = true;
            l.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(110, y), new Vector2(-220, height));
            return l;
        }
        // The four lines stack without overlapping: title 0 to 52, quality 56 to 92, stat 96 to
        // 136, description 140 to 200. Changing a height means moving the lines under it and the
        // scroll's top at 210.
        var title = Text("Title", 42, 0, 52, TitleColor, bold: true);
        var quality = Text("Quality", 28, -56, 36, Color.White, bold: true);
        var stat = Text("Stat", 30, -96, 40, StatColor);
        var description = Text("Description", 24, -140, 60, ItemLook.TextColor);
        var scroll = UiFactory.ScrollView("Qualities", details.Rect, out var content, spacing: 6f);
        scroll.Owner.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        // Lowers only the top edge, below the card (190) and the description (200). It has to
        // follow Set, which lays the scroll over the whole area.
        scroll.Owner.Rect()!.OffsetMax = new Vector2(0, -210);
        var empty = UiFactory.Label("Empty", o.Rect, "", 34, TextAnchor.MiddleCenter, ItemLook.LockedTextColor);
        empty.RectTransform.Stretch();
        empty.WordWrap = true;
        // The empty line gets its text once, here; the panel's Init only shows or hides it.
        empty.Localize(emptyTerm);
        empty.Owner.SetActive(false);
        var panel = o.AddComponent<ItemInfoPanelNew>();
        panel.itemView = item;
        panel.titleText = title;
        panel.qualityText = quality;
        panel.statText = stat;
        panel.descriptionText = description;
        // The panel treats this content as its own and clears out all its children at each Init,
        // so nothing else should be put there.
        panel.qualitiesParent = content;
        panel.availableItemQualityInfoTemplate = AvailableQuality;
        panel.unavailableItemQualityInfoTemplate = UnavailableQuality;
        panel.details = details;
        panel.emptyState = empty.Owner;
        o.SetActive(true);
        return panel;
    }
}
