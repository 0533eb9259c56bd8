using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Audio;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Rooms.Helpers;
using Vellum.Tools.Components;

namespace Game.Scripts.Rewards.Views;

/// <summary>Shows one reward; <see cref="Init"/> gives the record and fills the look.</summary>
public abstract class RewardView : BaseBehaviour
{
    public abstract void SetReward(Reward reward);
    public abstract void OnInit();

    public void Init(Reward reward)
    {
        SetReward(reward);
        OnInit();
    }
}

/// <summary>
/// The reward as it stands in the room (on a pedestal, over a portal, on a trader's stand or an arrow): a card
/// turned to the camera with the reward's icon and name.
/// </summary>
public abstract class RoomRewardView : RewardView, IRewardTargetView
{
    public Image? icon;
    public Label? nameText;
    public Image? qualityBg;
    /// <summary>What the reward does ("+6 Damage"), under the name; hidden when the name says it all.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Label? statsText;

    /// <summary>Played when the reward is taken; 0 plays nothing.</summary>
    public abstract SoundId PickSoundId { get; }

    /// <summary>The name shown under the icon.</summary>
    public string Title => nameText?.Text ?? "";
    /// <summary>The stats shown under the name, empty when none.</summary>
    public string Stats => statsText != null && statsText.Owner.ActiveSelf ? statsText.Text : "";

    bool _isTarget;

    /// <summary>Shown small on a direction indicator: the icon points the way, stats would only crowd the floor.</summary>
    void IRewardTargetView.Init(Reward reward)
    {
        _isTarget = true;
        Init(reward);
    }

    protected void Show(string? iconName, string title, string stats = "")
    {
        if (icon != null && !string.IsNullOrEmpty(iconName) && SpriteAtlas.Default.TryGet(iconName, out var sprite)) icon.Sprite = sprite;
        if (nameText != null) nameText.Text = title;
        if (statsText == null) return;
        if (_isTarget) stats = "";
        statsText.Text = stats;
        // The back plate is the label's parent: both go when there is nothing to say.
        (statsText.Transform.Parent?.Owner ?? statsText.Owner).SetActive(stats.Length > 0);
    }
}

public abstract class RoomRewardView<TReward> : RoomRewardView where TReward : Reward
{
    public TReward Reward = null!;

    public override void SetReward(Reward reward) => Reward = (TReward)reward;

    public override void OnInit() => Show(RewardTexts.IconOf(Reward), RewardTexts.TitleOf(Reward), RewardTexts.StatsOf(Reward));
}

public sealed class BonusHealthRoomRewardView : RoomRewardView<BonusHealthReward>
{
    public override SoundId PickSoundId => SoundId.CollectHealthReward;
}

public sealed class BonusStatsRoomRewardView : RoomRewardView<BonusStatsReward>
{
    public override SoundId PickSoundId => SoundId.CollectPerkReward;
}

public sealed class ChestRoomRewardView : RoomRewardView<ChestReward>
{
    public override SoundId PickSoundId => SoundId.CollectChestReward;
}

public sealed class CurrencyRoomRewardView : RoomRewardView<CurrencyReward>
{
    /// <summary>Gold to soul essence have their own sounds; keys have none.</summary>
    public override SoundId PickSoundId =>
        Reward.currencyId is >= CurrencyId.Gold and <= CurrencyId.SoulEssence ? (SoundId)((int)Reward.currencyId + 301) : SoundId.Unknown;
}

public sealed class CurrentHealthRoomRewardView : RoomRewardView<CurrentHealthReward>
{
    public override SoundId PickSoundId => SoundId.CollectHealthReward;
}

public sealed class ItemRoomRewardView : RoomRewardView<ItemReward>
{
    public override SoundId PickSoundId => SoundId.CollectPerkReward;

    public override void OnInit()
    {
        base.OnInit();
        var quality = Reward.item == null ? null : Core.Balance?.items?.GetQualityBalance(Reward.qualityId);
        if (qualityBg != null && quality != null) qualityBg.Color = quality.color;
    }
}

public sealed class PerkRoomRewardView : RoomRewardView<PerkReward>
{
    public override SoundId PickSoundId => SoundId.CollectPerkReward;
}

public sealed class PerkImproveRoomRewardView : RoomRewardView<PerkImproveReward>
{
    public override SoundId PickSoundId => SoundId.CollectPerkReward;
}

public sealed class SelectablePerkRoomRewardView : RoomRewardView<SelectablePerkReward>
{
    public override SoundId PickSoundId => SoundId.CollectPerkReward;
}

public sealed class SelectablePerkImproveRoomRewardView : RoomRewardView<SelectablePerkImproveReward>
{
    public override SoundId PickSoundId => SoundId.CollectPerkReward;
}

/// <summary>The short pop-up over the hero that tells what was just received; it fades in, holds and fades out.</summary>
public sealed class RewardInfoView : RewardView
{
    public Label? text;
    public Image? icon;
    public FollowTarget? followTarget;
    public float lifetime = 1.4f;

    Reward? _reward;
    float _age;

    public void FollowTarget(Transform target)
    {
        if (followTarget != null) followTarget.target = target;
    }

    public override void SetReward(Reward reward) => _reward = reward;

    public override void OnInit()
    {
        if (_reward == null) return;
        if (text != null) text.Text = RewardTexts.TitleOf(_reward);
        if (icon != null && SpriteAtlas.Default.TryGet(RewardTexts.IconOf(_reward), out var sprite)) icon.Sprite = sprite;
        _age = 0f;
    }

    protected override void OnUpdate()
    {
        _age += Engine.Hosting.Time.DeltaTime;
        var alpha = _age < 0.3f ? _age / 0.3f : _age < 0.3f + lifetime ? 1f : 1f - (_age - 0.3f - lifetime) / 0.2f;
        if (text != null) text.Color = text.Color with { A = Math.Clamp(alpha, 0f, 1f) };
        if (icon != null) icon.Color = icon.Color with { A = Math.Clamp(alpha, 0f, 1f) };
        if (_age >= 0.5f + lifetime) SceneObject.Destroy(Owner);
    }
}

/// <summary>
/// Holds a reward's room view on the floor and offers the take button while the hero is near; destroying it
/// clears the button.
/// </summary>
public sealed class RoomRewardContainer : BaseBehaviour
{
    public InteractiveObject? interactiveObject;

    public RewardView? View { get; private set; }

    public void Init(RewardView rewardView, Action getRewardCallback)
    {
        View = rewardView;
        rewardView.Transform.SetParent(Transform, false);
        rewardView.Transform.LocalPosition = Vector3.Zero;
        rewardView.Transform.LocalRotation = Quaternion.Identity;
        var button = Core.Balance?.rewards?.getRoomRewardButtonPrefab;
        interactiveObject?.AddButtonPrefab(string.IsNullOrEmpty(button) ? Game.Scripts.Input.PlayerControls.InstantButtonTemplate : button, getRewardCallback,
            caption: Engine.Localization.Localization.Get("reward.take"));
    }

    protected override void OnDestroy()
    {
        interactiveObject?.ClearButtonPrefabs();
        base.OnDestroy();
    }
}

/// <summary>Keeps a world-space card turned the way the camera looks, so it reads straight on screen.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void OnLateUpdate()
    {
        var camera = Engine.Rendering.Camera.Main;
        if (camera != null) Transform.Rotation = camera.Transform.Rotation;
    }
}

/// <summary>What a reward is called and which icon shows it, for the room views, pop-ups and price tags.</summary>
public static class RewardTexts
{
    public static string IconOf(Reward reward) => reward switch
    {
        CurrencyReward c => Currency(c.currencyId)?.icon is { Length: > 0 } i ? i : "Coin",
        RandomCurrencyReward c => Currency(c.currencyId)?.icon is { Length: > 0 } i ? i : "Coin",
        ItemReward { item: not null } i => i.item.icon.Length > 0 ? i.item.icon : "Sword",
        ChestReward { chest: not null } c => c.chest.icon.Length > 0 ? c.chest.icon : "Chest",
        ChestReward => "Chest",
        PerkReward { perk: not null } p => p.perk.icon.Length > 0 ? p.perk.icon : "Star",
        BonusStatsReward b => StatIcon(FirstStat(b)),
        CurrentHealthReward => "Heal",
        BonusHealthReward => "Heart",
        SelectablePerkReward or SelectablePerkImproveReward or PerkImproveReward => "Star",
        RandomItemReward or RandomEquipmentReward or ItemReward => "Sword",
        _ => "Star",
    };

    public static string TitleOf(Reward reward)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (reward)
        {
            case CurrencyReward c:
                return string.Format(inv, "+{0} {1}", c.amount, CurrencyTitle(c.currencyId));
            case ItemReward i:
                return i.item == null ? "Item" : Translated(i.item.titleKey, i.item.Id);
            case ChestReward c:
                return c.chest == null ? "Chest" : Translated(c.chest.titleKey, c.chest.Id);
            case PerkReward p:
                return p.perk == null ? "Perk" : Translated(p.perk.titleKey, p.perk.Id);
            case PerkImproveReward:
                return "Perk upgrade";
            case SelectablePerkReward:
                return Translated(ChoosePerkKey, "Choose a perk");
            case SelectablePerkImproveReward:
                return Translated(ImprovePerkKey, "Improve a perk");
            case CurrentHealthReward h:
                return string.Format(inv, "Heal {0}%", MathF.Round(h.maxHealthFactor * 100f));
            case BonusHealthReward h:
                return string.Format(inv, "+{0}% max health", MathF.Round((h.maxHealthFactor - 1f) * 100f));
            case BonusStatsReward b:
                var stat = FirstStat(b);
                return stat == null ? "Bonus" : StatText(stat.Value.id, stat.Value.value, stat.Value.additive);
            default:
                return reward.RewardId.ToString();
        }
    }

    /// <summary>
    /// What a reward does beyond its name, one stat a line ("+6 Damage", "+2% Critical chance"): an item's stat at
    /// its level and the bonus of its quality. Empty for the other kinds, whose title already says it.
    /// </summary>
    public static string StatsOf(Reward reward)
    {
        if (reward is not ItemReward { item: { } item } i) return "";
        var lines = new System.Text.StringBuilder();
        AppendStats(lines, item.GetLevelBonus(i.level));
        AppendStats(lines, item.GetQuality(i.qualityId)?.equipBonus);
        return lines.ToString();
    }

    static void AppendStats(System.Text.StringBuilder lines, BonusStats? stats)
    {
        if (stats == null) return;
        foreach (var s in stats.addStats ?? [])
            if (s.value != 0f) Line(lines, StatText(s.statId, s.value, true));
        foreach (var s in stats.modStats ?? [])
            if (s.value != 0f && s.value != 1f) Line(lines, StatText(s.statId, s.value, false));
    }

    static void Line(System.Text.StringBuilder lines, string text)
    {
        if (lines.Length > 0) lines.Append('\n');
        lines.Append(text);
    }

    /// <summary>
    /// One stat change as the player reads it: an added value as it is ("+6 Damage"), or as a percentage for stats
    /// shown so ("+2% Critical chance" for 0.02); a factor as its change in percent ("+10% Melee damage" for 1.1).
    /// </summary>
    public static string StatText(StatId id, float value, bool additive)
    {
        var inv = CultureInfo.InvariantCulture;
        var title = StatTitle(id);
        if (!additive) return string.Format(inv, "{0:+0;-0}% {1}", Math.Round((value - 1f) * 100f, MidpointRounding.ToEven), title);
        var percent = Core.Balance?.stats?.GetEntryById(id)?.isShowAsPercent == true;
        return percent
            ? string.Format(inv, "{0:+0.#;-0.#}% {1}", Math.Round(value * 100f, 1), title)
            : string.Format(inv, "{0:+0.##;-0.##} {1}", value, title);
    }

    static (StatId id, float value, bool additive)? FirstStat(BonusStatsReward reward)
    {
        if (reward.bonusStats == null) return null;
        foreach (var s in reward.bonusStats.addStats ?? []) if (s.value != 0f) return (s.statId, s.value, true);
        foreach (var s in reward.bonusStats.modStats ?? []) if (s.value != 0f) return (s.statId, s.value, false);
        return null;
    }

    static string StatIcon((StatId id, float value, bool additive)? stat)
    {
        if (stat == null) return "Star";
        var balance = Core.Balance?.stats?.GetEntryById(stat.Value.id);
        if (balance != null && balance.icon.Length > 0) return balance.icon;
        return stat.Value.id switch
        {
            StatId.Health => "Heart",
            StatId.Armor => "Shield",
            StatId.MovementSpeed => "Boot",
            _ => "Sword",
        };
    }

    static string StatTitle(StatId id)
    {
        var balance = Core.Balance?.stats?.GetEntryById(id);
        return balance == null ? Spaced(id.ToString()) : Translated(balance.titleKey, Spaced(id.ToString()));
    }

    static CurrencyBalance? Currency(CurrencyId id) => Core.Balance?.currencies?.GetEntryById(id);

    static string CurrencyTitle(CurrencyId id)
    {
        var balance = Currency(id);
        return balance == null ? id.ToString() : Translated(balance.titleKey, id.ToString());
    }

    /// <summary>The translation, or the fallback when the key is empty or has no text yet.</summary>
    // The pedestal says what the window it opens says.
    static readonly LocalizationKey ChoosePerkKey = new("ui.perks.choose"), ImprovePerkKey = new("ui.perks.improve");

    static string Translated(LocalizationKey key, string fallback)
    {
        if (string.IsNullOrEmpty(key.key)) return fallback;
        var text = key.GetTranslation();
        return string.IsNullOrEmpty(text) || text == key.key ? fallback : text;
    }

    static string Spaced(string name)
    {
        var b = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }
}
