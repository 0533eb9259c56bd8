/*
 * Shows rewards as window tiles, mini shop cards and pop-ups over the hero, and shows prices and
 * items in the same tile look. A pooled view receives a reward in Init, which stores it through
 * SetReward and then runs OnInit, where the concrete view looks up icon, colours and translated
 * name and writes them to widgets. Those widgets are public fields that must be assigned before
 * the view is filled. Stat bonuses go through BonusStatsLines, which keeps its lines between
 * fills, and RewardLook holds the shared look-ups. Pop-ups are timed and removed by
 * RewardInfoAnimator, independently of the view that fills them.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Items;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Rewards;
using Game.Scripts.Rewards.Views;
using Game.Scripts.UI.Widgets.Currencies;
using Game.Scripts.UI.Widgets.ItemViews;
using Game.Scripts.UI.Widgets.Views;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using FrameworkButton = Vellum.Tools.Buttons.Button;

using Game.Scripts.UI.Widgets.Items;

namespace Game.Scripts.UI.Widgets.Rewards;

/// <summary>
/// The one icon-with-count tile of windows: a plate in the thing's colour, a soft glow, the icon and a count in
/// its corner, a name under it. Reward tiles, item tiles and price tags all show through it.
/// </summary>
public sealed class IconCountView : BaseBehaviour
{
    public Image plate = null!;
    public Image glow = null!;
    public Image icon = null!;
    public Label countText = null!;
    /// <summary>
    /// May be missing, in which case SetName does nothing.
    /// </summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Label? nameText;

    public void SetIcon(Sprite? sprite) => icon.Sprite = sprite;
    public void SetCount(string count) => countText.Text = count;
    public void SetName(string text)
    {
        if (nameText != null) nameText.Text = text;
    }
    public void SetColors(Color plateColor, Color glowColor)
    {
        plate.Color = plateColor;
        // The glow keeps 45 % of the alpha it is given: an opaque colour ends at 0.45, one with
        // alpha 0.5 at 0.225. The plate colour is used unchanged.
        glow.Color = glowColor with { A = glowColor.A * 0.45f };
    }

    public static readonly Color CountColor = new(1f, 0.97f, 0.88f);
    public static readonly Color RefusedCountColor = new(1f, 0.36f, 0.3f);

    /// <summary>A price: the currency's icon and amount, the amount red while the player cannot pay it.</summary>
    public void SetPrice(CurrencyAmount amount, bool affordable)
    {
        SetIcon(CurrencyLook.GetIcon(amount.currencyId));
        SetCount(CurrencyLook.FormatAmount(amount.amount));
        // Set on both outcomes, so a tile that was red turns back once the price can be paid.
        countText.Color = affordable ? CountColor : RefusedCountColor;
        // A currency without a balance entry still gets a usable tile: white glow and its id as
        // the name.
        var balance = CurrencyLook.GetBalance(amount.currencyId);
        SetColors(RewardLook.PlateColor, balance?.rewardGlowColor ?? Color.White);
        SetName(balance != null ? ItemLook.Translated(balance.titleKey, amount.currencyId.ToString()) : amount.currencyId.ToString());
    }

    /// <summary>An item: its icon on its quality's plate, its level as the count.</summary>
    public void SetItem(ItemInfo item)
    {
        // Returns before anything is written, so a reused tile goes on showing its previous
        // content.
        if (item.ItemBalance == null) return;
        SetIcon(ItemLook.Icon(item.ItemBalance));
        SetCount(ItemLabels.Badge(item.Level));
        // Resets the red that an unaffordable SetPrice may have left on the same tile.
        countText.Color = CountColor;
        // With no balance loaded or an unknown quality, the plate falls back to the shared plate
        // colour and the glow to white.
        var quality = Core.Balance?.items?.GetQualityBalance(item.QualityId);
        SetColors(quality?.color ?? RewardLook.PlateColor, quality?.glowColor ?? Color.White);
        SetName(ItemLook.Translated(item.ItemBalance.titleKey, item.ItemBalance.Id));
    }

    /// <summary>A tile of its own under <paramref name="parent"/>, for prices and item lists outside the reward tiles.</summary>
    public static IconCountView Create(string name, Transform parent, System.Numerics.Vector2 size, bool withName = true)
    {
        var root = UiObject.Create(name, parent);
        // Without a name the plate fills the shorter side, so a size of 100 by 60 gives a plate of
        // 60. With a name the plate is PlateSize whatever size is passed, and the name gets the
        // height left under it.
        var view = RewardWidgetTemplates.BuildIconCount(root, size, withName ? RewardWidgetTemplates.PlateSize : MathF.Min(size.X, size.Y));
        // The label is switched off rather than removed, so SetName can still be called and simply
        // shows nothing.
        if (!withName && view.nameText != null) view.nameText.Owner.SetActive(false);
        return view;
    }
}

/// <summary>A pooled view of one reward, fully refilled by each <see cref="Init"/>.</summary>
public abstract class PooledRewardView : PoolableBehaviour
{
    public void Init(Reward reward)
    {
        // The order matters: the OnInit implementations read the reward that SetReward has just
        // stored.
        SetReward(reward);
        OnInit();
    }

    public abstract void SetReward(Reward reward);
    public abstract void OnInit();

    /// <summary>
    /// Nothing is cleared here, so a released view holds its last reward and widget contents until
    /// the next Init.
    /// </summary>
    protected override void OnRelease() { }
}

/// <summary>A window's tile of one reward.</summary>
public abstract class UiRewardView : PooledRewardView { }

/// <summary>
/// Keeps the reward under its concrete type, so subclasses read its fields without casting.
/// </summary>
public abstract class UiRewardView<TReward> : UiRewardView where TReward : Reward
{
    /// <summary>
    /// The templates assign the tile's own icon here, so SetIcon on this view and on the tile write
    /// to the same image.
    /// </summary>
    public Image icon = null!;
    /// <summary>The tile's look: plate, glow, count and name.</summary>
    public IconCountView tile = null!;
    /// <summary>
    /// Null until the first SetReward, so code that can run earlier, such as a click handler, has
    /// to check it.
    /// </summary>
    public TReward Reward = null!;

    /// <summary>
    /// A reward of another type throws InvalidCastException here, so the caller must pair view and
    /// reward type. A null passes the cast and fails later, when OnInit reads it.
    /// </summary>
    public override void SetReward(Reward reward) => Reward = (TReward)reward;

    public void SetIcon(Sprite? sprite) => icon.Sprite = sprite;
}

public sealed class CurrencyUiRewardView : UiRewardView<CurrencyReward>
{
    /// <summary>
    /// The template assigns the tile's count label, so the amount appears in the plate's corner.
    /// </summary>
    public Label amountText = null!;

    public override void OnInit()
    {
        // Writes the number with the player's culture and does not go through
        // CurrencyLook.FormatAmount, which SetPrice uses.
        amountText.Text = Reward.amount.ToString(CultureInfo.CurrentCulture);
        SetIcon(CurrencyLook.GetIcon(Reward.currencyId));
        var balance = CurrencyLook.GetBalance(Reward.currencyId);
        tile.SetColors(RewardLook.PlateColor, balance?.rewardGlowColor ?? Color.White);
        tile.SetName(balance != null ? ItemLook.Translated(balance.titleKey, Reward.currencyId.ToString()) : Reward.currencyId.ToString());
    }
}

/// <summary>An item's tile; a click (or Enter / A on its focus) opens the item's information window.</summary>
public sealed class ItemUiRewardView : UiRewardView<ItemReward>
{
    /// <summary>
    /// The template points this at the tile's plate, glowImage at its glow and levelText at its
    /// count, so OnInit colours the tile directly instead of through SetColors.
    /// </summary>
    public Image qualityBg = null!;
    public Image glowImage = null!;
    public Label levelText = null!;
    [Vellum.Tools.Attributes.NotRequiredField] public FrameworkButton? infoButton;

    /// <summary>
    /// Holds the handler that OnCreate subscribed, so OnDestroy removes the same one; null means
    /// nothing was subscribed.
    /// </summary>
    Action? _onInfo;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onInfo = OpenInfo;
        // The button is read once, here. It has to be assigned before OnCreate runs, as one set
        // later would get no handler.
        if (infoButton != null) infoButton.ClickedEvent += _onInfo;
    }

    public override void OnInit()
    {
        // A reward without an item leaves the tile as it was before this call.
        if (Reward.item == null) return;
        SetIcon(ItemLook.Icon(Reward.item));
        var quality = Core.Balance?.items?.GetQualityBalance(Reward.qualityId);
        qualityBg.Color = quality?.color ?? Color.White;
        // Alpha is replaced by 0.45, not scaled as in SetColors: a glow colour with alpha 0.5
        // gives 0.45 here.
        glowImage.Color = (quality?.glowColor ?? Color.White) with { A = 0.45f };
        levelText.Text = ItemLabels.Badge(Reward.level);
        tile.SetName(ItemLook.Translated(Reward.item.titleKey, Reward.item.Id));
    }

    void OpenInfo()
    {
        // The item is built at click time from the reward held now, so a reused tile opens its
        // current content. The null check covers a click before the first Init.
        if (Reward?.item != null) RewardLook.OpenItemInfo(ItemInfo.CreateFakeItem(Reward.item, Reward.qualityId, Reward.level, false, false));
    }

    protected override void OnDestroy()
    {
        if (infoButton != null && _onInfo != null) infoButton.ClickedEvent -= _onInfo;
        base.OnDestroy();
    }
}

public sealed class ChestUiRewardView : UiRewardView<ChestReward>
{
    public override void OnInit()
    {
        // A missing chest or unknown id gives null, and the tile then shows the "Chest" sprite
        // with an empty name.
        var chest = RewardLook.FindChest(Reward.chest?.Id);
        // The pattern rejects both a null and an empty icon name, so either one falls back to
        // "Chest".
        var name = chest?.icon is { Length: > 0 } i ? i : "Chest";
        SetIcon(SpriteAtlas.Default.TryGet(name, out var s) ? s : null);
        tile.SetColors(RewardLook.PlateColor, new Color(0.9f, 0.55f, 0.25f));
        tile.SetCount("");
        tile.SetName(chest != null ? ItemLook.Translated(chest.titleKey, chest.Id) : "");
    }
}

/// <summary>A tile of stat bonuses: one line per stat that changes, icon and "+6 Damage".</summary>
public sealed class BonusStatsUiRewardView : UiRewardView<BonusStatsReward>
{
    public RectTransform linesContainer = null!;
    /// <summary>
    /// Serves as the first stat line; further lines are created under linesContainer when needed.
    /// </summary>
    public IconTextView origin = null!;

    readonly BonusStatsLines _lines = new();

    public IReadOnlyList<IconTextView> Lines => _lines.Shown;

    public override void OnInit()
    {
        // Has to run before FirstIcon is read, because Fill resets it and finds it anew.
        _lines.Fill(origin, linesContainer, Reward.bonusStats);
        // Falls back to "Star" when no shown stat had a sprite, and to no sprite when the atlas
        // lacks that as well.
        SetIcon(_lines.FirstIcon ?? (SpriteAtlas.Default.TryGet("Star", out var s) ? s : null));
        tile.SetColors(RewardLook.PlateColor, new Color(1f, 0.45f, 0.3f));
        tile.SetCount("");
        tile.SetName(Engine.Localization.Localization.Get("ui.rewards.bonus_stats"));
    }
}

/// <summary>A large card of the mini shop: the reward's look, title and description.</summary>
public abstract class CardRewardView : PooledRewardView
{
    public Label titleText = null!;
    public Label descriptionText = null!;
}

public abstract class CardRewardView<TReward> : CardRewardView where TReward : Reward
{
    public TReward Reward = null!;

    /// <summary>
    /// Same contract as the tiles: a reward of the wrong type throws here.
    /// </summary>
    public override void SetReward(Reward reward) => Reward = (TReward)reward;
}

public sealed class CurrencyCardRewardView : CardRewardView<CurrencyReward>
{
    public CurrencyView currencyView = null!;

    public override void OnInit()
    {
        // The currency view receives the whole reward; the card itself writes only the title and
        // description.
        currencyView.Init(Reward);
        var balance = CurrencyLook.GetBalance(Reward.currencyId);
        titleText.Text = balance != null ? ItemLook.Translated(balance.titleKey, Reward.currencyId.ToString()) : Reward.currencyId.ToString();
        // Unlike the title, a missing description has no id to fall back on, so the label is
        // emptied.
        descriptionText.Text = balance != null ? ItemLook.Translated(balance.descriptionKey, "") : "";
    }
}

public sealed class ItemCardRewardView : CardRewardView<ItemReward>
{
    public ItemViewNew itemView = null!;
    public Label qualityText = null!;
    public Game.Scripts.UI.Widgets.Effects.UIGradientSimple gradientDecor = null!;
    public Image cardGlowImage = null!;
    public FrameworkButton itemInfoButton = null!;

    Action? _onInfo;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onInfo = OpenInfo;
        // As on the item tile, the button must be assigned before OnCreate runs.
        if (itemInfoButton != null) itemInfoButton.ClickedEvent += _onInfo;
    }

    public override void OnInit()
    {
        if (Reward.item == null) return;
        itemView.Init(ItemInfo.CreateFakeItem(Reward.item, Reward.qualityId, Reward.level, false, false));
        titleText.Text = ItemLook.Translated(Reward.item.titleKey, Reward.item.Id);
        descriptionText.Text = ItemsUtils.GetStatValueText(Reward.item, Reward.level);
        var quality = Core.Balance?.items?.GetQualityBalance(Reward.qualityId);
        // Icon, title and description are already written at this point. Without a quality entry
        // the glow, quality label and gradient keep their earlier values.
        if (quality == null) return;
        cardGlowImage.Color = quality.newColor;
        qualityText.Color = quality.newColor;
        qualityText.Text = ItemLook.Translated(quality.titleKey, Reward.qualityId.ToString());
        gradientDecor.m_color1 = quality.cardTopColor;
        gradientDecor.m_color2 = quality.cardBottomColor;
        // Called after both colours are set, so the gradient is rebuilt once with the new pair.
        gradientDecor.Rebuild();
    }

    /// <summary>
    /// Opens the item held by the item view, while the tile builds a new one from its reward on
    /// click.
    /// </summary>
    void OpenInfo() => RewardLook.OpenItemInfo(itemView.ItemInfo);

    protected override void OnDestroy()
    {
        if (itemInfoButton != null && _onInfo != null) itemInfoButton.ClickedEvent -= _onInfo;
        base.OnDestroy();
    }
}

/// <summary>A pop-up over the hero telling what was just received, kept over its point by the follower.</summary>
public abstract class RewardInfoViewBase : RewardView
{
    /// <summary>Where extra lines go.</summary>
    public RectTransform infoContainer = null!;
    [Vellum.Tools.Attributes.NotRequiredField] public FollowTarget? followTarget;

    public void FollowTarget(Transform characterTransform)
    {
        // A pop-up without a follower ignores the call and stays where it was placed.
        if (followTarget != null) followTarget.target = characterTransform;
    }
}

public abstract class RewardInfoView<TReward> : RewardInfoViewBase where TReward : Reward
{
    public TReward Reward = null!;

    public override void SetReward(Reward reward) => Reward = (TReward)reward;
}

/// <summary>One line per stat bonus received, the first reusing the template line.</summary>
public sealed class BonusStatsRewardInfoView : RewardInfoView<BonusStatsReward>
{
    public IconTextView origin = null!;

    readonly BonusStatsLines _lines = new();

    public IReadOnlyList<IconTextView> Lines => _lines.Shown;

    /// <summary>
    /// The template line sits in infoContainer too, so first and further lines share one layout.
    /// With no bonus to show, that line is hidden.
    /// </summary>
    public override void OnInit() => _lines.Fill(origin, infoContainer, Reward.bonusStats);
}

/// <summary>"+100 Gold" with the currency's icon.</summary>
public sealed class CurrencyRewardInfoView : RewardInfoView<CurrencyReward>
{
    public IconTextView iconTextView = null!;

    public override void OnInit()
    {
        iconTextView.SetIcon(CurrencyLook.GetIcon(Reward.currencyId));
        var balance = CurrencyLook.GetBalance(Reward.currencyId);
        // A currency without a balance entry is named by its id, so the text still says what was
        // received.
        var title = balance != null ? ItemLook.Translated(balance.titleKey, Reward.currencyId.ToString()) : Reward.currencyId.ToString();
        iconTextView.SetText(string.Format(CultureInfo.CurrentCulture, "+{0} {1}", Reward.amount, title));
    }
}

public sealed class ChestRewardInfoView : RewardInfoView<ChestReward>
{
    /// <summary>
    /// Nothing is written: the chest pop-up is built without a stat line, so its line container is
    /// empty.
    /// </summary>
    public override void OnInit() { }
}

/// <summary>Fades its pop-up in, holds it, fades it out and removes it; removing it earlier stops the fade.</summary>
public sealed class RewardInfoAnimator : BaseBehaviour
{
    public const float FadeInDuration = 0.3f;
    public const float FadeOutDuration = 0.2f;

    public CanvasGroup canvasGroup = null!;
    /// <summary>
    /// Seconds at full opacity between the fades; with the default the pop-up lasts 0.3 + 1.2 + 0.2
    /// = 1.7 seconds. It is read once in OnStart, so a change after that has no effect.
    /// </summary>
    public float lifetime = 1.2f;

    Sequence _sequence;

    public bool IsPlaying => _sequence.IsActive;

    protected override void OnStart()
    {
        base.OnStart();
        // Starts transparent, so the first tween has a full fade to make and the pop-up does not
        // flash at its old alpha.
        canvasGroup.Alpha = 0f;
        // The steps run one after another. The last one destroys the owner, which leads to
        // OnDestroy below, so that method has to cope with a finished sequence as well as a
        // running one.
        _sequence = Tweens.Sequence()
            .Append(canvasGroup.TweenAlpha(1f, FadeInDuration))
            .AppendInterval(lifetime)
            .Append(canvasGroup.TweenAlpha(0f, FadeOutDuration))
            .AppendCallback(() => SceneObject.Destroy(Owner));
    }

    protected override void OnDestroy()
    {
        // Without this, a pop-up removed early would leave a sequence that later tries to destroy
        // it again.
        _sequence.Kill();
        // Also ends tweens registered on the group itself, so none goes on writing alpha to it.
        if (canvasGroup != null) Tweens.Kill(canvasGroup);
        base.OnDestroy();
    }
}

/// <summary>
/// Lines of stat bonuses, one per stat that changes: additive ones first in their order, then factors. The first
/// line is the template's own, further ones are made once and kept for the next fill.
/// </summary>
public sealed class BonusStatsLines
{
    /// <summary>
    /// Must be registered under this name before a second line is needed, since Extra instantiates
    /// it.
    /// </summary>
    public const string LineTemplate = "RewardStatLine";

    /// <summary>
    /// Lines after the first, in order: entry i is shown as line i + 1. The list only grows, and
    /// unused entries are switched off.
    /// </summary>
    readonly List<IconTextView> _extra = new();
    readonly List<IconTextView> _shown = new();

    /// <summary>
    /// One list instance for the lifetime of the object: a caller that keeps it sees its content
    /// change at the next Fill.
    /// </summary>
    public IReadOnlyList<IconTextView> Shown => _shown;
    public Sprite? FirstIcon { get; private set; }

    public void Fill(IconTextView origin, RectTransform container, BonusStats? stats)
    {
        // Cleared first, because Add uses the count of shown lines to choose which line to write
        // next.
        _shown.Clear();
        FirstIcon = null;
        if (stats != null)
        {
            Add(origin, container, stats.addStats, true);
            Add(origin, container, stats.modStats, false);
        }
        // Hides the template line when stats are null, empty or all zero, so its old text does not
        // remain.
        origin.Owner.SetActive(_shown.Count > 0);
        // One shown line is the template's, hence the minus one: with three shown, extras 0 and 1
        // are on and later ones off; with none or one shown, all extras are off.
        for (int i = 0; i < _extra.Count; i++) _extra[i].Owner.SetActive(i < _shown.Count - 1);
    }

    void Add(IconTextView origin, RectTransform container, StatValue[]? values, bool additive)
    {
        if (values == null) return;
        for (int i = 0; i < values.Length; i++)
        {
            var v = values[i];
            // Null entries and zero values take no line, so lines follow one another without gaps
            // whatever their array positions are.
            if (v == null || v.value == 0f) continue;
            // The first shown stat takes the template line, the second asks for extra 0, the third
            // for extra 1. The count carries over from additive stats to factors.
            var line = _shown.Count == 0 ? origin : Extra(container, _shown.Count - 1);
            var icon = StatIcon(v.statId);
            // Keeps the first icon that was found; if the first stat has no sprite, a later one
            // supplies it.
            FirstIcon ??= icon;
            line.SetIcon(icon);
            line.SetText(RewardTexts.StatText(v.statId, v.value, additive));
            _shown.Add(line);
        }
    }

    IconTextView Extra(RectTransform container, int index)
    {
        // Indexes are asked for in rising order from 0, so a missing one is exactly the next to
        // append. The container matters only on creation: a kept line stays where it was made.
        if (index < _extra.Count) return _extra[index];
        var made = Templates.Instantiate(LineTemplate, container).GetComponent<IconTextView>()!;
        _extra.Add(made);
        return made;
    }

    static Sprite? StatIcon(StatId id)
    {
        // Yields null both when the stats table is not loaded and when it has no entry for this
        // id.
        var stat = Core.Balance?.stats != null && Core.Balance.stats.TryGetEntryById(id, out var s) ? s : null;
        // The icon named in the balance wins; a missing or empty name falls back by stat, with
        // "Sword" for those not listed.
        var name = stat?.icon is { Length: > 0 } icon ? icon : id switch
        {
            StatId.Health => "Heart",
            StatId.Armor => "Shield",
            StatId.MovementSpeed => "Boot",
            _ => "Sword",
        };
        return SpriteAtlas.Default.TryGet(name, out var sprite) ? sprite : null;
    }

    /// <summary>The lines as one text, for rows that show bonuses in a label.</summary>
    public static string Text(BonusStats? stats)
    {
        if (stats == null) return "";
        var b = new System.Text.StringBuilder();
        Append(b, stats.addStats, true);
        Append(b, stats.modStats, false);
        return b.ToString();
    }

    static void Append(System.Text.StringBuilder b, StatValue[]? values, bool additive)
    {
        if (values == null) return;
        foreach (var v in values)
        {
            // A factor of 1 changes nothing and is left out, while an additive 1 is kept because
            // it adds one.
            if (v == null || v.value == 0f || (!additive && v.value == 1f)) continue;
            // The builder is shared by both passes, so the break also separates additive stats
            // from factors, and the text neither starts nor ends with one.
            if (b.Length > 0) b.Append('\n');
            b.Append(RewardTexts.StatText(v.statId, v.value, additive));
        }
    }
}

/// <summary>Colours and look-ups the reward tiles share, and the way to an item's information window.</summary>
public static class RewardLook
{
    public static readonly Color PlateColor = new(0.2f, 0.22f, 0.3f, 1f);

    /// <summary>
    /// Does nothing while there is no window manager.
    /// </summary>
    public static void OpenItemInfo(ItemInfo info) =>
        Core.Windows.Manager?.Open<Windows.Rewards.ItemInformationWindow, Windows.Rewards.ItemInformationWindow.Setup>(new() { ItemInfo = info });

    /// <summary>
    /// Searches in order with an exact, case-sensitive comparison and skips null entries; if an id
    /// occurs twice, the first one is returned. A null or empty id finds nothing.
    /// </summary>
    public static ChestBalance? FindChest(string? id)
    {
        var chests = Core.Balance?.chests?.entries;
        if (chests == null || string.IsNullOrEmpty(id)) return null;
        for (int i = 0; i < chests.Length; i++)
            if (chests[i] != null && chests[i].Id == id) return chests[i];
        return null;
    }
}
