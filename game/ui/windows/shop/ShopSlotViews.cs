using System.Globalization;
using Engine.Localization;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Shop;
using Game.Scripts.Prices;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.UI.Widgets.Currencies;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Game.Scripts.Windows.Rewards;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Shop;

/// <summary>
/// A slot of the full shop that sells one product on its buy button: its title, the button, and why the button
/// is greyed while the price cannot be paid. The window lists them in the order they are drawn.
/// </summary>
public abstract class ShopProductRow : PoolableBehaviour
{
    public Label titleText = null!;
    public FrameworkButton buyButton = null!;
    public Image buttonImage = null!;
    public Label reasonText = null!;

    public static readonly Color DisabledColor = new(0.26f, 0.27f, 0.31f);

    Action? _onBuyClicked;
    PriceWatch? _priceWatch;
    Label? _priceText;
    bool _isOffered;

    public abstract ProductInfo? Product { get; }
    /// <summary>The price on the buy button.</summary>
    public Price? Price { get; private set; }
    public bool CanBuy { get; private set; }
    public string Reason => reasonText.Text;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onBuyClicked = Buy;
        buyButton.ClickedEvent += _onBuyClicked;
    }

    /// <summary>Presses the buy button: the section buys the product, unless the button is greyed.</summary>
    public void Buy()
    {
        if (CanBuy && Product != null) RaiseBuyClicked();
    }

    protected abstract void RaiseBuyClicked();

    protected void ShowTitle(ShopProductBalance balance) => titleText.Text = Translated(balance.titleKey, balance.Id);

    /// <summary>
    /// Lights the buy button for a price the player can pay; otherwise greys it and says why under it. The slot
    /// follows the price while it is shown, so money earned or an advertisement getting ready lights it again.
    /// </summary>
    protected void ShowPayable(Price? price, Label priceText, bool isOffered = true)
    {
        Price = price;
        _priceText = priceText;
        _isOffered = isOffered;
        _priceWatch ??= new PriceWatch(RefreshPayable);
        _priceWatch.Watch(isOffered ? price : null);
        RefreshPayable();
    }

    void RefreshPayable()
    {
        var reason = _isOffered ? RefusalOf(Price) : null;
        CanBuy = _isOffered && Price != null && reason == null;
        reasonText.Text = reason ?? "";
        reasonText.Owner.SetActive(reason != null);
        buyButton.IsInteractable = CanBuy;
        buttonImage.Color = CanBuy ? WindowFrame.MainActionColor : DisabledColor;
        if (_priceText != null) _priceText.Color = CanBuy || !_isOffered ? Color.White : IconCountView.RefusedCountColor;
    }


    /// <summary>Why the player cannot pay the price now; none when they can (a store price always can).</summary>
    public static string? RefusalOf(Price? price)
    {
        switch (price)
        {
            case CurrencyPrice currency when !Core.Models.Currencies.IsCurrencyEnough(currency.currencyAmount):
                var id = currency.currencyAmount.currencyId;
                return Localization.Get("ui.forge.notEnough", CurrencyLook.GetBalance(id)?.titleKey.GetTranslation() ?? id.ToString());
            case AdPrice when !Core.Prices.Spender.CanSpend(price):
                return Localization.Get("shop.price.ad_not_ready");
            default:
                return null;
        }
    }

    /// <summary>What the price asks of the player, above its button.</summary>
    public static string CaptionOf(Price? price) => price switch
    {
        AdPrice => Localization.Get("shop.price.ad"),
        InAppPrice => Localization.Get("shop.price.store"),
        _ => Localization.Get("shop.price.currency"),
    };

    public static string Translated(LocalizationKey key, string fallback)
    {
        var text = key.GetTranslation();
        return string.IsNullOrEmpty(text) || text == key.ToString() ? fallback : text;
    }

    public static void ShowIcon(Image image, string icon) => image.Sprite = SpriteAtlas.Default.TryGet(icon, out var s) ? s : null;

    protected override void OnRelease() => _priceWatch?.Stop();

    protected override void OnDestroy()
    {
        if (buyButton != null && _onBuyClicked != null) buyButton.ClickedEvent -= _onBuyClicked;
        _priceWatch?.Stop();
        base.OnDestroy();
    }
}

/// <summary>A currency for sale: its icon and amount, the price on its button, or the time left while it cools down.</summary>
public sealed class CurrencyShopSlotView : ShopProductRow
{
    public Image currencyImage = null!;
    public Label amountText = null!;
    public PriceDisplay buttonPriceDisplay = null!;
    public Label priceCaption = null!;
    public ShopTimerView timerView = null!;

    public event Action<CurrencyShopSlotView>? BuyButtonClickedEvent;

    public CurrencyProductInfo? ProductInfo { get; private set; }
    public override ProductInfo? Product => ProductInfo;
    public bool IsCoolingDown => timerView.Owner.ActiveSelf;

    public void Setup(CurrencyProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        ProductInfo = product;
        var balance = product.Product!;
        ShowIcon(currencyImage, balance.icon);
        ShowTitle(balance);
        amountText.Text = GetRewardAmount(balance.rewards).ToString(CultureInfo.CurrentCulture);
        buttonPriceDisplay.DisplayPrice(balance.price);
        priceCaption.Text = CaptionOf(balance.price);
        SetupTimer();
        ShowPayable(balance.price, buttonPriceDisplay.priceText, !IsCoolingDown);
    }

    /// <summary>The amount of the last currency reward; other rewards cannot be shown here and are reported.</summary>
    public static int GetRewardAmount(IReadOnlyList<Reward> rewards)
    {
        var amount = 0;
        foreach (var reward in rewards)
        {
            if (reward is CurrencyReward currency) amount = currency.amount;
            else Log.Error(typeof(CurrencyShopSlotView), string.Format("Reward must be of {0} type", RewardId.Currency));
        }
        return amount;
    }

    /// <summary>A product with a cooldown taken less than that long ago.</summary>
    public static bool IsOnCooldown(CurrencyProductInfo product, DateTime now) =>
        product.Product != null && product.Product.cooldown > 0 && product.LastActivationTime.AddSeconds(product.Product.cooldown) > now;

    // While it cools down the countdown takes the button's place; the section's update brings the button back.
    void SetupTimer()
    {
        var product = ProductInfo!;
        var onCooldown = IsOnCooldown(product, Engine.Hosting.Time.UtcNow);
        if (onCooldown) timerView.Init(GetTimeLeft);
        else timerView.Stop();
        timerView.Owner.SetActive(onCooldown);
        buyButton.Owner.SetActive(!onCooldown);
        buttonPriceDisplay.Owner.SetActive(!onCooldown);
        priceCaption.Owner.SetActive(!onCooldown);
    }

    TimeSpan GetTimeLeft() => ProductInfo is { Product: { } balance } p ? p.LastActivationTime.AddSeconds(balance.cooldown) - Engine.Hosting.Time.UtcNow : TimeSpan.Zero;

    protected override void RaiseBuyClicked() => BuyButtonClickedEvent?.Invoke(this);

    protected override void OnRelease()
    {
        base.OnRelease();
        timerView.Stop();
        ProductInfo = null;
    }
}

/// <summary>
/// A chest for sale: its picture and what it holds, its price (keys while the player has enough), and, once its
/// advertisement has cooled down, a second button that opens it for watching one.
/// </summary>
public sealed class ChestSlotView : ShopProductRow
{
    public Image chestImage = null!;
    public Label descriptionText = null!;
    public PriceDisplay commonPriceDisplay = null!;
    public FrameworkButton adButton = null!;
    public PriceDisplay adPriceDisplay = null!;
    /// <summary>Time left until the advertisement button is back, where it stands meanwhile.</summary>
    public ShopTimerView adTimerView = null!;
    /// <summary>Says that keys pay, on chests that take them.</summary>
    public Label keyPriceCaption = null!;

    Action? _onAdClicked;
    PriceWatch? _adWatch;

    public event Action<ChestSlotView>? BuyButtonClickedEvent;
    public event Action<ChestSlotView>? AdButtonClickedEvent;

    public ChestProductInfo? ProductInfo { get; private set; }
    public override ProductInfo? Product => ProductInfo;
    public bool IsAdShown => adButton.Owner.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onAdClicked = PressAd;
        adButton.ClickedEvent += _onAdClicked;
    }

    public void Setup(ChestProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        ProductInfo = product;
        var balance = product.Product!;
        ShowIcon(chestImage, balance.icon);
        ShowTitle(balance);
        adButton.Owner.SetActive(false);
        var now = Engine.Hosting.Time.UtcNow;
        _adWatch ??= new PriceWatch(RefreshAd);
        _adWatch.Stop();
        if (ChestsSectionModel.IsAdOffered(product, now) && product.AdPrice != null)
        {
            adPriceDisplay.DisplayPrice(product.AdPrice);
            adButton.Owner.SetActive(true);
            _adWatch.Watch(product.AdPrice);
            RefreshAd();
        }
        var waiting = product.IsHaveAdPrice && !adButton.Owner.ActiveSelf;
        adTimerView.Owner.SetActive(waiting);
        if (waiting) adTimerView.Init(GetAdTimeLeft);
        else adTimerView.Stop();
        commonPriceDisplay.DisplayPrice(product.Price);
        ShowPayable(product.Price, commonPriceDisplay.priceText);
        descriptionText.Text = Translated(balance.descriptionKey, "");
        keyPriceCaption.Owner.SetActive(balance.haveKeyPrice);
    }

    public static readonly Color AdColor = new(0.2f, 0.42f, 0.62f);

    // Greyed while no advertisement is ready; it lights as soon as one is.
    void RefreshAd()
    {
        var ready = ProductInfo?.AdPrice != null && RefusalOf(ProductInfo.AdPrice) == null;
        adButton.IsInteractable = ready;
        adButton.Owner.GetComponent<Image>()!.Color = ready ? AdColor : DisabledColor;
    }

    protected override void OnRelease()
    {
        base.OnRelease();
        _adWatch?.Stop();
    }

    TimeSpan GetAdTimeLeft() => ProductInfo is { Product: { } balance } p ? p.LastAdActivationTime.AddSeconds(balance.adCooldown) - Engine.Hosting.Time.UtcNow : TimeSpan.Zero;

    /// <summary>Presses the advertisement button, when it is shown and an advertisement is ready.</summary>
    public void PressAd()
    {
        if (ProductInfo != null && adButton.Owner.ActiveSelf && adButton.IsInteractable) AdButtonClickedEvent?.Invoke(this);
    }

    protected override void RaiseBuyClicked() => BuyButtonClickedEvent?.Invoke(this);

    protected override void OnDestroy()
    {
        if (adButton != null && _onAdClicked != null) adButton.ClickedEvent -= _onAdClicked;
        _adWatch?.Stop();
        base.OnDestroy();
    }
}

/// <summary>A one-time offer: its title, how much it is worth against its price, what it gives, and its button.</summary>
public sealed class ShopOfferView : ShopProductRow
{
    public Label offerNameText = null!;
    public Label valueCountText = null!;
    public Image offerImage = null!;
    public PriceDisplay buttonPriceDisplay = null!;
    public RectTransform rewardsParent = null!;

    readonly List<UiRewardView> _rewardSlots = new();

    public event Action<ShopOfferView>? BuyButtonClicked;

    public OneTimeOfferProductInfo? ProductInfo { get; private set; }
    public override ProductInfo? Product => ProductInfo;
    public IReadOnlyList<UiRewardView> RewardSlots => _rewardSlots;

    public void Setup(OneTimeOfferProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        ProductInfo = product;
        var balance = product.Product!;
        offerNameText.Text = Translated(balance.titleKey, balance.Id);
        valueCountText.Text = Localization.Get("shop.offer.value", balance.xNValue.ToString(CultureInfo.CurrentCulture));
        valueCountText.Owner.SetActive(balance.xNValue > 0);
        buttonPriceDisplay.DisplayPrice(product.Price);
        ShowIcon(offerImage, balance.icon);
        ShowPayable(product.Price, buttonPriceDisplay.priceText);
        foreach (var reward in balance.rewards)
        {
            if (reward == null) continue;
            var template = RewardViewTemplates.UiTemplateOf(reward);
            if (string.IsNullOrEmpty(template))
            {
                Log.Error(this, string.Format("No tile for reward {0} of offer {1}", reward.RewardId, balance.Id));
                continue;
            }
            var view = RewardViewTemplates.Make<UiRewardView>(template, rewardsParent);
            if (view == null) continue;
            view.Init(reward);
            _rewardSlots.Add(view);
        }
    }

    protected override void RaiseBuyClicked() => BuyButtonClicked?.Invoke(this);

    protected override void OnRelease()
    {
        base.OnRelease();
        foreach (var view in _rewardSlots) view.Release();
        _rewardSlots.Clear();
        ProductInfo = null;
    }
}

/// <summary>Follows whether one price can be paid and calls back each time that flips.</summary>
sealed class PriceWatch
{
    readonly Action<bool> _onChanged;
    PriceAvailabilityObserver? _observer;

    public PriceWatch(Action onChanged) => _onChanged = _ => onChanged();

    public void Watch(Price? price)
    {
        Stop();
        if (price == null || Core.Prices.Observers?.CreateObserver(price) is not { } observer) return;
        observer.ChangedAvailableStateEvent += _onChanged;
        observer.Init(price);
        observer.StartObserving();
        _observer = observer;
    }

    public void Stop()
    {
        if (_observer == null) return;
        _observer.ChangedAvailableStateEvent -= _onChanged;
        _observer.StopObserving();
        _observer = null;
    }
}
