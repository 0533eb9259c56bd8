/*
 * Init fills the panel for one item: it sets the picture and texts, then Compare works out the
 * stats against the worn item, then BuildQualityRows lists the talents. Compare gathers both
 * items' stats into _comparisons through AddStats and Add, and turns that list into coloured text.
 * The worn item is looked up only during Init, so a change of equipment shows after another Init.
 * Talent rows are borrowed from pools and go back before each rebuild and on destruction.
 */
using System.Globalization;
using System.Text;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models.Items;
using Game.Scripts.UI.Widgets.ItemViews;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;

namespace Game.Scripts.UI.Widgets.Items;

/// <summary>One stat of an item set against the same stat of the item worn in its slot.</summary>
public readonly record struct StatComparison(StatId StatId, float Value, float WornValue)
{
    /// <summary>
    /// Positive when the shown item gives more: 12 against a worn 9.5 is 2.5. A higher value counts
    /// as better for every stat.
    /// </summary>
    public float Delta => Value - WornValue;
    /// <summary>
    /// The small margin keeps float rounding in the summed bonuses from marking equal stats; within
    /// it a stat is neither better nor worse.
    /// </summary>
    public bool IsBetter => Delta > 0.0001f;
    public bool IsWorse => Delta < -0.0001f;
}

/// <summary>
/// One item at full size: picture, name, quality, stat line, description, and what it gives against the item
/// worn in its slot, each stat marked better or worse.
/// </summary>
public sealed class ItemInfoPanel : BaseBehaviour
{
    public static readonly Color BetterColor = new(0.36f, 0.85f, 0.36f);
    public static readonly Color WorseColor = new(0.95f, 0.36f, 0.3f);

    public ItemView itemView = null!;
    public Label titleText = null!;
    public Label descriptionText = null!;
    public Label statText = null!;
    public Label qualityText = null!;
    public Image qualityBadgeImage = null!;
    [NotRequiredField] public Label? compareTitleText;
    [NotRequiredField] public Label? compareText;
    public RectTransform qualitiesParent = null!;
    public string availableItemQualityInfoTemplate = ItemViewTemplates.AvailableQuality;
    public string unavailableItemQualityInfoTemplate = ItemViewTemplates.UnavailableQuality;

    /// <summary>
    /// Refilled by each Init and exposed directly through Comparisons, so a reference kept from one
    /// item shows the next item's stats later.
    /// </summary>
    readonly List<StatComparison> _comparisons = new();
    readonly List<ItemQualityInfoView> _rows = new();
    readonly StringBuilder _text = new();

    public ItemInfo ItemInfo { get; private set; }
    /// <summary>The item worn in the shown item's slot, or the all-zero record when the slot is empty.</summary>
    public ItemInfo WornItem { get; private set; }
    public IReadOnlyList<StatComparison> Comparisons => _comparisons;
    /// <summary>The talent rows shown, in the order of the item's qualities.</summary>
    public IReadOnlyList<ItemQualityInfoView> QualityRows => _rows;

    public void Init(ItemInfo item)
    {
        ItemInfo = item;
        itemView.Init(item);
        var balance = item.ItemBalance;
        titleText.Text = balance.titleKey.GetTranslation();
        descriptionText.Text = balance.descriptionKey.GetTranslation();
        statText.Text = ItemsUtils.GetStatValueText(balance, item.Level);
        var quality = Core.Balance.items.GetQualityBalance(item.QualityId);
        if (quality != null)
        {
            qualityText.Text = quality.titleKey.GetTranslation();
            qualityText.Color = quality.textColor;
            qualityBadgeImage.Sprite = SpriteAtlas.Default.TryGet(quality.badgeBackground, out var badge) ? badge : null;
            qualityBadgeImage.Color = quality.color;
        }
        Compare(item);
        BuildQualityRows(item);
    }

    // One row per quality that grants a talent: reached ones from one template, those still ahead from the other.
    void BuildQualityRows(ItemInfo item)
    {
        // Without this, showing a second item would add its rows below those of the first.
        ReleaseRows();
        foreach (var quality in item.ItemBalance.qualities)
        {
            if (quality?.talent == null) continue;
            // Relies on quality ids rising with quality: an item at id 3 has reached the entries
            // with ids up to 3, and an entry with id 4 is still ahead.
            var reached = item.QualityId >= quality.qualityId;
            var row = Core.Pools.GetObject<ItemQualityInfoView>(reached ? availableItemQualityInfoTemplate : unavailableItemQualityInfoTemplate, qualitiesParent);
            if (row == null) continue;
            row.Init(quality, reached);
            _rows.Add(row);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(qualitiesParent);
    }

    /// <summary>Gives the talent rows back to their pools.</summary>
    public void ReleaseRows()
    {
        // The list is emptied afterwards, so a repeated call does not release a row twice.
        for (int i = _rows.Count - 1; i >= 0; i--) _rows[i].Release();
        _rows.Clear();
    }

    protected override void OnDestroy()
    {
        ReleaseRows();
        base.OnDestroy();
    }

    void Compare(ItemInfo item)
    {
        _comparisons.Clear();
        var slot = item.ItemBalance.equipmentId;
        WornItem = Core.Models.Items.EquippedItemsByEquipmentId.TryGetValue(slot, out var worn) ? worn : default;
        // The check above zero keeps an empty slot's all-zero record from matching a shown item
        // whose serial number is also 0.
        var isWorn = WornItem.SerialNumber > 0 && WornItem.SerialNumber == item.SerialNumber;
        // The shown item goes first, so its stats lead the list and those only the worn item has
        // follow with a Value of 0. If the shown item gives 12 of one stat and the worn one gives
        // 9.5 of it and 5 of another, the entries are (12, 9.5) and (0, 5), with deltas of 2.5 and
        // -5.
        AddStats(item, true);
        if (WornItem.SerialNumber > 0) AddStats(WornItem, false);
        if (compareTitleText != null)
            compareTitleText.Text = isWorn ? Localization.Get("item.compare.worn")
                : WornItem.SerialNumber > 0 ? string.Format(Localization.Get("item.compare.against"), WornItem.ItemBalance.titleKey.GetTranslation())
                : Localization.Get("item.compare.empty");
        // The comparisons are complete by now, so they can be read even when the panel has no
        // label for them.
        if (compareText == null) return;
        _text.Clear();
        for (int i = 0; i < _comparisons.Count; i++)
        {
            var c = _comparisons[i];
            var stat = Core.Balance.stats.GetEntryById(c.StatId);
            var percent = stat is { isShowAsPercent: true };
            if (_text.Length > 0) _text.Append('\n');
            _text.Append(stat?.titleKey.GetTranslation() ?? c.StatId.ToString()).Append("  ").Append(Format(c.Value, percent));
            // The worn item gets no difference against itself, and equal stats show only their
            // value. With an empty slot the worn value is 0, so the difference repeats the full
            // value.
            if (isWorn || (!c.IsBetter && !c.IsWorse)) continue;
            _text.Append("  <color=#").Append((c.IsBetter ? BetterColor : WorseColor).ToHex()).Append('>')
                .Append(Format(c.Delta, percent)).Append(' ')
                .Append(Localization.Get(c.IsBetter ? "item.compare.better" : "item.compare.worse")).Append("</color>");
        }
        compareText.Text = _text.ToString();
    }

    // Each stat the item's level and quality add; the worn item's are matched to them, or added when only it has them.
    void AddStats(ItemInfo item, bool isShown)
    {
        var balance = item.ItemBalance;
        Add(balance.GetLevelBonus(item.Level).addStats, isShown);
        // An item without an entry or bonus for its quality passes null, which Add ignores.
        Add(balance.GetQuality(item.QualityId)?.equipBonus?.addStats, isShown);
    }

    /// <summary>
    /// Sums into one entry per stat: a level bonus of 10 and a quality bonus of 2.5 make 12.5. A
    /// stat seen for the first time starts from zero on both sides, so entries keep the order of
    /// first appearance.
    /// </summary>
    void Add(StatValue[]? stats, bool isShown)
    {
        if (stats == null) return;
        foreach (var s in stats)
        {
            if (s == null || s.statId == StatId.Unknown) continue;
            var index = -1;
            for (int i = 0; i < _comparisons.Count && index < 0; i++)
                if (_comparisons[i].StatId == s.statId) index = i;
            if (index < 0)
            {
                _comparisons.Add(new StatComparison(s.statId, 0f, 0f));
                index = _comparisons.Count - 1;
            }
            var c = _comparisons[index];
            // The entry is a value type, so the changed copy has to be written back to its index.
            _comparisons[index] = isShown ? c with { Value = c.Value + s.value } : c with { WornValue = c.WornValue + s.value };
        }
    }

    static string Format(float value, bool percent)
    {
        // The percent format multiplies by 100, so 0.125 gives "12.5%", with the decimal separator
        // of the current culture. Negative values bring their own minus, so only a plus is added
        // below, for zero as well.
        var text = value.ToString(percent ? "0.#%" : "0.#", CultureInfo.CurrentCulture);
        return value >= 0f ? "+" + text : text;
    }
}
