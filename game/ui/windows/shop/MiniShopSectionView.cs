using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Shop;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.UI.Widgets.Views;
using Game.Scripts.Windows.Rewards;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Time;

namespace Game.Scripts.Windows.Shop;

/// <summary>The mini shop's few goods, each on a fixed slot, and the time until they are restocked.</summary>
public sealed class MiniShopSectionView : ShopSectionView<MiniShopSectionInfo, MiniShopProductInfo, MiniShopProductBalance>
{
    public MiniShopSlotView[] slots = Array.Empty<MiniShopSlotView>();
    public ShopTimerView timerView = null!;

    Action<MiniShopSlotView>? _onBuyClicked;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onBuyClicked = OnSlotBuyButtonClicked;
        foreach (var slot in slots) slot.BuyButtonClickedEvent += _onBuyClicked;
    }

    protected override void OnSetup()
    {
        var info = SectionInfo!;
        ShowName("shop.section.mini_shop");
        // Fewer goods than slots: the slots left over stay hidden rather than selling nothing.
        for (int i = 0; i < slots.Length; i++)
        {
            var has = i < info.Products.Count;
            slots[i].Owner.SetActive(has);
            if (has) slots[i].Setup(info.Products[i]);
            else slots[i].Clear();
        }
        ResubscribeToSection();
        timerView.Init(info.GetTimeToUpdateFunc);
    }

    void OnSlotBuyButtonClicked(MiniShopSlotView slot)
    {
        if (SectionInfo != null && slot.ProductInfo != null) SectionInfo.BuyAction(slot.ProductInfo);
    }

    protected override void OnDestroy()
    {
        foreach (var slot in slots)
            if (slot != null) slot.BuyButtonClickedEvent -= _onBuyClicked;
        base.OnDestroy();
    }
}

/// <summary>One good of the mini shop: the card of the reward it gives and the button with its price.</summary>
public sealed class MiniShopSlotView : BaseBehaviour
{
    public RectTransform rewardContainer = null!;
    public BuyButton buyButton = null!;

    CardRewardView? _rewardView;
    Action? _onClicked;

    public event Action<MiniShopSlotView>? BuyButtonClickedEvent;

    public MiniShopProductInfo? ProductInfo { get; private set; }
    public CardRewardView? RewardView => _rewardView;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClicked = OnClicked;
        buyButton.button.ClickedEvent += _onClicked;
    }

    public void Setup(MiniShopProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        ReleaseCard();
        ProductInfo = product;
        if (product.Rewards.Length > 0) _rewardView = MakeCard(product.Rewards[0]);
        if (product.Price != null) buyButton.SetPrice(product.Price);
    }

    public void Clear()
    {
        ReleaseCard();
        ProductInfo = null;
    }

    CardRewardView? MakeCard(Reward reward)
    {
        var template = Core.Balance?.rewards != null && Core.Balance.rewards.TryGetEntryById(reward.RewardId, out var entry) ? entry.cardPrefab : null;
        if (string.IsNullOrEmpty(template))
        {
            Log.Error(this, string.Format("No card for reward {0} ({1}) of the mini shop", reward.GetType().Name, reward.RewardId));
            return null;
        }
        var card = RewardViewTemplates.Make<CardRewardView>(template, rewardContainer);
        if (card == null) return null;
        card.Init(reward);
        var rect = card.Owner.Rect()!;
        rect.Set(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, RewardWidgetTemplates.CardSize);
        return card;
    }

    void ReleaseCard()
    {
        _rewardView?.Release();
        _rewardView = null;
    }

    void OnClicked() => BuyButtonClickedEvent?.Invoke(this);

    protected override void OnDestroy()
    {
        if (buyButton?.button != null && _onClicked != null) buyButton.button.ClickedEvent -= _onClicked;
        ReleaseCard();
        base.OnDestroy();
    }
}

/// <summary>
/// A countdown in a sentence ("Restocks in {0}"). The text is only made again when what it shows changes: once a
/// minute while an hour or more is left (the long format shows no seconds then), once a second below that.
/// </summary>
public sealed class ShopTimerView : BaseBehaviour
{
    public Label timerText = null!;
    /// <summary>The sentence, with {0} where the time goes; none shows the time alone.</summary>
    public string sentenceTerm = "";

    Func<TimeSpan>? _getTimeFunc;
    long _shownStep = long.MinValue;
    readonly CountdownText _text = new();

    public bool IsRunning => _getTimeFunc != null;

    public void Init(Func<TimeSpan> getTimeFunc)
    {
        ArgumentNullException.ThrowIfNull(getTimeFunc);
        _getTimeFunc = getTimeFunc;
        _shownStep = long.MinValue;
        Check();
    }

    public void Stop() => _getTimeFunc = null;

    protected override void OnUpdate()
    {
        if (_getTimeFunc != null) Check();
    }

    void Check()
    {
        var left = _getTimeFunc!();
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var seconds = (long)Math.Floor(left.TotalSeconds);
        // Steps: whole minutes at an hour or more, whole seconds below; negative keys keep the two apart.
        var step = seconds >= 3600 ? -(seconds / 60) - 1 : seconds;
        if (step == _shownStep) return;
        _shownStep = step;
        _text.Show(timerText, TimeFormatType.Long, TimeSpan.FromSeconds(seconds), sentenceTerm);
    }
}
