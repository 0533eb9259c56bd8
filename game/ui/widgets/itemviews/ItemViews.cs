/*
 * Shows an item's record on screen, as a card, as a row for one quality, or as a full panel.
 * ItemInfoPanelNew.Init drives the rest: it clears the old rows, chooses between empty state and
 * details, fills the card and the texts, then takes one pooled row per quality that has something
 * to say. ItemLook supplies the shared lookups and fallbacks, so missing translations or balance
 * entries lead to substitute texts or colours. The looks of qualities and the potions come from
 * the shared Core.Balance, which is read anew at each Init.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Items;
using Game.Scripts.Characters.Stats;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.UI.Widgets.Rewards;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;

namespace Game.Scripts.UI.Widgets.ItemViews;

/// <summary>An item's picture on its quality's plate with its level; greyed while not interactable.</summary>
public sealed class ItemViewNew : PoolableBehaviour
{
    public Image icon = null!;
    public Image qualityBg = null!;
    public Label levelText = null!;
    public GraphicsColorChanger graphicsChanger = null!;

    public ItemInfo ItemInfo { get; private set; }

    public void Init(ItemInfo info)
    {
        ItemInfo = info;
        // A record without an item is stored but leaves the pictures and level untouched; the
        // panel hides its details in that case and does not call this.
        if (info.ItemBalance == null) return;
        icon.Sprite = ItemLook.Icon(info.ItemBalance);
        levelText.Text = ItemLabels.Badge(info.Level);
        var quality = Core.Balance?.items?.GetQualityBalance(info.QualityId);
        if (quality != null)
        {
            // A background name the atlas lacks keeps the plate sprite already set, and the
            // quality's colour is still applied to it.
            if (SpriteAtlas.Default.TryGet(quality.itemViewBackground, out var plate)) qualityBg.Sprite = plate;
            qualityBg.Color = quality.color;
        }
    }

    public void SetInteractable(bool isInteractable) => graphicsChanger?.SetEnabled(isInteractable);

    /// <summary>
    /// Undoes the greying, so a card released while disabled does not come back grey for its next
    /// user.
    /// </summary>
    protected override void OnRelease() => SetInteractable(true);
}

/// <summary>One quality of an item: its badge and what it adds, lit when the item has reached it.</summary>
public sealed class ItemQualityInfoView : PoolableBehaviour
{
    public Image badge = null!;
    public Label qualityText = null!;
    public Label descriptionText = null!;
    [Vellum.Tools.Attributes.NotRequiredField] public Image? lockIcon;

    public bool IsAvailable { get; private set; }
    public ItemQualityId QualityId { get; private set; }

    public void Init(ItemBalance.ItemQualityBalance quality, bool isAvailable)
    {
        QualityId = quality.qualityId;
        IsAvailable = isAvailable;
        // When the balance has no entry for this quality, the row falls back to white and to the
        // id's own name.
        var look = Core.Balance?.items?.GetQualityBalance(quality.qualityId);
        var color = look?.color ?? Color.White;
        // An unreached badge goes 70% of the way to dark grey yet keeps a hint of its colour:
        // white becomes about (0.44, 0.45, 0.47).
        badge.Color = isAvailable ? color : Color.Lerp(color, new Color(0.2f, 0.21f, 0.24f, 1f), 0.7f);
        qualityText.Text = look != null ? ItemLook.Translated(look.titleKey, quality.qualityId.ToString()) : quality.qualityId.ToString();
        qualityText.Color = isAvailable ? (look?.textColor ?? Color.White) : ItemLook.LockedTextColor;
        descriptionText.Text = ItemLook.QualityText(quality);
        descriptionText.Color = isAvailable ? ItemLook.TextColor : ItemLook.LockedTextColor;
        if (lockIcon != null) lockIcon.Owner.SetActive(!isAvailable);
    }

    /// <summary>
    /// Nothing to undo: Init sets the badge colour, both texts and the lock afresh at each use.
    /// </summary>
    protected override void OnRelease() { }
}

/// <summary>
/// All an item tells: its picture, name, description, the stat it gives at its level, its quality, and every
/// quality it can reach with what each adds. An empty record (no item) shows the panel's empty state instead.
/// </summary>
public sealed class ItemInfoPanelNew : BaseBehaviour
{
    public ItemViewNew itemView = null!;
    public Label titleText = null!;
    public Label descriptionText = null!;
    public Label statText = null!;
    public Label qualityText = null!;
    public RectTransform qualitiesParent = null!;
    [Engine.Content.Template] public string availableItemQualityInfoTemplate = "";
    [Engine.Content.Template] public string unavailableItemQualityInfoTemplate = "";
    /// <summary>Shown instead of the details when there is no item.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public SceneObject? emptyState;
    /// <summary>The details, hidden when there is no item.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public SceneObject? details;

    /// <summary>
    /// The rows now shown, in the order of the item's qualities; entries skipped by Init are
    /// absent, so an index here need not match one in item.qualities.
    /// </summary>
    readonly List<ItemQualityInfoView> _rows = new();

    public ItemInfo ItemInfo { get; private set; }
    public bool IsEmpty => ItemInfo.ItemBalance == null;
    public IReadOnlyList<ItemQualityInfoView> Rows => _rows;

    public void Init(ItemInfo info)
    {
        ItemInfo = info;
        // Runs before the empty check, so a panel that turns empty gives its rows back too.
        ReleaseRows();
        var empty = info.ItemBalance == null;
        emptyState?.SetActive(empty);
        details?.SetActive(!empty);
        if (empty) return;

        var item = info.ItemBalance!;
        itemView.Init(info);
        titleText.Text = ItemLook.Translated(item.titleKey, item.Id);
        descriptionText.Text = ItemLook.Translated(item.descriptionKey, "");
        statText.Text = ItemsUtils.GetStatValueText(item, info.Level);
        // Must follow the description and stat lines above, because it overwrites both; if no
        // potion is found, those general texts remain.
        if (item.equipmentId == ItemEquipmentId.Potion) InitPotion(info);

        var quality = Core.Balance?.items?.GetQualityBalance(info.QualityId);
        if (quality != null)
        {
            qualityText.Color = quality.newColor;
            qualityText.Text = ItemLook.Translated(quality.titleKey, info.QualityId.ToString());
        }
        else qualityText.Text = info.QualityId.ToString();

        for (int i = 0; i < item.qualities.Length; i++)
        {
            var q = item.qualities[i];
            if (q == null || !ItemLook.HasQualityText(q)) continue;
            // Compares the ids' enum order, not array positions: for an item at the second of
            // three ascending ids, the first two rows are reached and the third is locked.
            var reached = q.qualityId <= info.QualityId;
            var row = Core.Pools?.GetObject<ItemQualityInfoView>(reached ? availableItemQualityInfoTemplate : unavailableItemQualityInfoTemplate, qualitiesParent);
            if (row == null) continue;
            // A reused row may already sit elsewhere among the children; moving it last keeps the
            // rows in the order of the loop.
            row.Transform.SetAsLastSibling();
            row.Init(q, reached);
            _rows.Add(row);
        }
        // The set of rows has just changed, so the layout is worked out now instead of waiting for
        // a later pass.
        LayoutRebuilder.ForceRebuildLayoutImmediate(qualitiesParent);
    }

    /// <summary>A potion tells what its current level does instead of a stat.</summary>
    public void InitPotion(ItemInfo info)
    {
        var potion = ItemLook.FindPotion(info);
        if (potion == null)
        {
            Log.Error(this, string.Format("Couldn't find potion by its item serial number: {0}", info.SerialNumber));
            return;
        }
        // The level is used directly as an index and held within the array: with three entries,
        // level 1 takes the second and level 5 the third. FindPotion returns only potions with at
        // least one level, which keeps the upper bound from falling below zero.
        var level = potion.levels[Math.Clamp(info.Level, 0, potion.levels.Length - 1)];
        var text = level.descriptionKey.GetTranslation();
        if (level.insertValuesInDescription && level.descriptionValues.Length > 0)
        {
            // Copied into an object array so that each value fills its own placeholder, {0}, {1}
            // and so on. A translation must not refer to more placeholders than there are values,
            // or string.Format throws.
            var values = new object[level.descriptionValues.Length];
            for (int i = 0; i < values.Length; i++) values[i] = level.descriptionValues[i];
            text = string.Format(CultureInfo.CurrentCulture, text, values);
        }
        descriptionText.Text = text;
        statText.Text = "";
    }

    /// <summary>
    /// Walks the parent's children, not _rows, so objects placed there by other means go too: rows
    /// return to the pool, anything else is destroyed. It counts down because a child leaving the
    /// parent would shift the indices of those after it.
    /// </summary>
    void ReleaseRows()
    {
        _rows.Clear();
        if (qualitiesParent == null) return;
        for (int i = qualitiesParent.ChildCount - 1; i >= 0; i--)
        {
            var child = qualitiesParent.GetChild(i).Owner;
            var row = child.GetComponent<ItemQualityInfoView>();
            if (row != null) row.Release();
            else SceneObject.Destroy(child);
        }
    }
}

/// <summary>How items read on screen: icons, translated names, stat lines, quality texts.</summary>
public static class ItemLook
{
    public static readonly Color TextColor = new(0.9f, 0.92f, 0.96f);
    public static readonly Color LockedTextColor = new(0.55f, 0.57f, 0.62f);

    /// <summary>
    /// The sword stands in only for an empty icon name; a name that the atlas does not have gives
    /// null.
    /// </summary>
    public static Sprite? Icon(ItemBalance item) =>
        SpriteAtlas.Default.TryGet(item.icon.Length > 0 ? item.icon : "Sword", out var s) ? s : null;

    /// <summary>A quality row has something to say: a text of its own or a bonus.</summary>
    public static bool HasQualityText(ItemBalance.ItemQualityBalance quality) => QualityText(quality).Length > 0;

    /// <summary>
    /// The quality's own translated text wins, and the bonus lines are used only without one. An
    /// empty result makes HasQualityText false, and the panel then leaves the row out.
    /// </summary>
    public static string QualityText(ItemBalance.ItemQualityBalance quality)
    {
        var own = Translated(quality.descriptionKey, "");
        if (own.Length > 0) return own;
        return BonusStatsLines.Text(quality.equipBonus);
    }

    /// <summary>
    /// Finds the first potion tied to this very item balance, passing over null entries and potions
    /// without levels; callers can index levels without checking for an empty array.
    /// </summary>
    public static Balance.PotionBalance? FindPotion(ItemInfo info)
    {
        var potions = Core.Balance?.potions?.entries;
        if (potions == null || info.ItemBalance == null) return null;
        for (int i = 0; i < potions.Length; i++)
            if (potions[i] != null && potions[i].itemBalance == info.ItemBalance && potions[i].levels.Length > 0) return potions[i];
        return null;
    }

    /// <summary>The translation, or the fallback when the key is empty or has no text.</summary>
    public static string Translated(Balance.LocalizationKey key, string fallback)
    {
        if (key == null || string.IsNullOrEmpty(key.key)) return fallback;
        var text = key.GetTranslation();
        // A translation equal to its key counts as missing. A title whose lookup merely returns
        // the key is thus shown as the fallback, which the panel sets to the item's id.
        return string.IsNullOrEmpty(text) || text == key.key ? fallback : text;
    }
}
