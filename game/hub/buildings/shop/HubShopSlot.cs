using Engine.Localization;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Models.Currencies;
using Game.Scripts.Models.Shop;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms.Trader;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Buildings.Shop;

/// <summary>
/// One stand of the hub shop: the model of a daily offer's first reward, its price tag and a buy button in the
/// stand's area. A price in currency the player cannot pay shows red and its button only says why; the tag and the
/// button follow the purse while the stand is shown.
/// </summary>
public sealed class HubShopSlot : BaseBehaviour
{
    public InteractiveObject InteractionArea = null!;
    public string priceViewTemplate = RewardTemplates.Price;
    public string buyItemButtonTemplate = Input.PlayerControls.InstantButtonTemplate;
    public string disabledBuyItemButtonTemplate = RewardTemplates.RefusedButton;
    public Transform priceParent = null!;
    public Transform rewardParent = null!;

    RoomRewardView? _rewardView;
    PriceView? _priceView;
    SceneObject? _priceCarrier;
    bool _isAvailable;
    CurrenciesModel? _currencies;
    CurrenciesModel.AnyCurrencyChangedDelegate? _onCurrencyChanged;
    Action? _onBuy, _onRefused;

    public event Action<HubShopSlot>? BuyButtonClickedEvent;

    public HubDailyOfferProductInfo? ProductInfo { get; private set; }
    public bool IsAvailable => _isAvailable;
    public RoomRewardView? RewardView => _rewardView;
    public PriceView? PriceView => _priceView;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onCurrencyChanged = OnCurrencyChanged;
        _onBuy = OnBuyClicked;
        _onRefused = OnRefused;
    }

    public void Clear()
    {
        ProductInfo = null;
        if (_rewardView != null && _rewardView.Owner.IsAlive()) SceneObject.Destroy(_rewardView.Owner);
        if (_priceView != null && _priceView.Owner.IsAlive()) SceneObject.Destroy(_priceView.Owner);
        if (_priceCarrier.IsAlive()) SceneObject.Destroy(_priceCarrier!);
        _rewardView = null;
        _priceView = null;
        _priceCarrier = null;
        InteractionArea.ClearButtonPrefabs();
        Unsubscribe();
    }

    /// <summary>Shows the product; an empty one (none drawn, or bought) leaves the stand empty.</summary>
    public void Setup(HubDailyOfferProductInfo productInfo)
    {
        ProductInfo = productInfo;
        if (productInfo.IsEmpty || productInfo.Price == null) return;
        if (productInfo.Price is CurrencyPrice)
        {
            Unsubscribe();
            _currencies = Core.Models.Currencies;
            _currencies.CurrencyChangedEvent += _onCurrencyChanged;
        }
        RefreshAvailability();
        CreateRewardView();
        CreatePriceView();
        SetButton();
    }

    void Unsubscribe()
    {
        if (_currencies != null) _currencies.CurrencyChangedEvent -= _onCurrencyChanged;
        _currencies = null;
    }

    void RefreshAvailability()
    {
        _isAvailable = ProductInfo?.Price is not CurrencyPrice price || Core.Models.Currencies.IsCurrencyEnough(price.currencyAmount);
    }

    void CreateRewardView()
    {
        if (ProductInfo!.Rewards.Length == 0 || ProductInfo.Rewards[0] is not { } reward) return;
        var template = Core.Balance?.rewards?.GetEntryById(reward.RewardId)?.roomPrefab;
        if (string.IsNullOrEmpty(template) || !Templates.Exists(template))
        {
            Log.Error(this, string.Format("No room view for reward {0} with id {1}", reward.GetType().Name, reward.RewardId));
            return;
        }
        _rewardView = Templates.Instantiate(template, rewardParent).GetComponent<RoomRewardView>();
        _rewardView?.Init(reward);
    }

    void CreatePriceView()
    {
        if (!Templates.Exists(priceViewTemplate)) return;
        // On the reward's card, beside its icon; a stand without a model gets a bare card of its own.
        var card = _rewardView?.Owner.GetComponentInChildren<UI.Widgets.Labels.WorldLabel>()?.Transform;
        if (card == null)
        {
            card = PriceView.Carrier(priceParent);
            _priceCarrier = card.Owner;
        }
        _priceView = Templates.Instantiate(priceViewTemplate, card).GetComponent<PriceView>();
        _priceView?.Setup(ProductInfo!.Price!, _isAvailable);
    }

    // The disabled button cannot buy: the section would refuse an unpaid price anyway. Its press says why instead.
    void SetButton()
    {
        var disabled = !_isAvailable && Templates.Exists(disabledBuyItemButtonTemplate);
        InteractionArea.AddButtonPrefab(disabled ? disabledBuyItemButtonTemplate : buyItemButtonTemplate, _onBuy!, _isAvailable,
            Localization.Get(_isAvailable ? "hub.shop.buy" : "hub.shop.cannot_buy"), _onRefused);
    }

    void OnCurrencyChanged(CurrencyId currencyId, int currentAmount, int delta, CurrencyChangeReasonId reasonId)
    {
        if (ProductInfo == null) return;
        var was = _isAvailable;
        RefreshAvailability();
        _priceView?.SetIsAvailable(_isAvailable);
        if (was == _isAvailable) return;
        InteractionArea.ClearButtonPrefabs();
        SetButton();
    }

    void OnBuyClicked() => BuyButtonClickedEvent?.Invoke(this);

    void OnRefused()
    {
        if (ProductInfo?.Price is not CurrencyPrice price) return;
        InteractionArea.ShowMessage(Localization.Get("hub.shop.not_enough", TraderController.CurrencyTitle(price.currencyAmount.currencyId)));
    }

    protected override void OnDestroy()
    {
        Clear();
        BuyButtonClickedEvent = null;
        base.OnDestroy();
    }
}
