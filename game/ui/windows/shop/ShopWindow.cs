using System.Numerics;
using Engine.Localization;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Shop;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.Currencies;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Components;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Shop;

/// <summary>
/// The shop: its gold, soul-shard, chest, offer and mini-shop sections as one scrolling list. Each product shows
/// what it gives and its price on the shared tile; a price the player cannot pay is red, its button greyed and
/// the reason under it. The window redraws after every purchase and when a section changes by itself.
/// </summary>
public sealed class ShopWindow : Window<ShopWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public Func<ShopInfo>? GetShopInfoFunc;
        public ShopModel? Model;
    }

    /// <summary>A setup over the game's shop model; an empty one before the models exist.</summary>
    public static Setup DefaultSetup()
    {
        var model = Core.Models.Shop;
        return model == null ? new Setup() : new Setup { GetShopInfoFunc = model.GetActualInfo, Model = model };
    }

    /// <summary>Opens the full shop, which no window id names.</summary>
    public static void OpenFull() => Core.Windows.Manager.Open<ShopWindow, Setup>(DefaultSetup());

    public RectTransform listContent = null!;
    public WindowFocus focus = null!;
    public Label emptyText = null!;

    readonly List<ShopProductRow> _rows = new();
    readonly List<ShopSectionInfo> _watched = new();
    Setup? _setup;
    ShopInfo? _shopInfo;
    Action<ProductInfo>? _onBuySuccess;
    Action? _onSectionUpdated;

    public IReadOnlyList<ShopProductRow> Rows => _rows;
    public ShopInfo? ShopInfo => _shopInfo;

    public override void Init(Setup setup)
    {
        Detach();
        _setup = setup;
        _onBuySuccess ??= OnBuySuccess;
        _onSectionUpdated ??= SetupSections;
        if (setup.Model != null) setup.Model.BuySuccessEvent += _onBuySuccess;
        SetupSections();
    }

    void OnBuySuccess(ProductInfo product) => SetupSections();

    /// <summary>Draws every section again from a new snapshot.</summary>
    public void SetupSections()
    {
        _shopInfo = _setup?.GetShopInfoFunc?.Invoke();
        _rows.Clear();
        for (int i = listContent.ChildCount - 1; i >= 0; i--) Engine.Scenes.SceneObject.Destroy(listContent.GetChild(i).Owner);
        foreach (var section in _watched) section.SectionUpdatedEvent -= _onSectionUpdated;
        _watched.Clear();
        if (_shopInfo != null)
        {
            AddSection(_shopInfo.GoldSectionInfo, "shop.section.gold");
            AddSection(_shopInfo.SoulShardsSectionInfo, "shop.section.soul_shards");
            AddSection(_shopInfo.ChestsSectionInfo, "shop.section.chests");
            AddSection(_shopInfo.OneTimeOffersSectionInfo, "shop.section.offers");
            AddSection(_shopInfo.MiniShopSectionInfo, "shop.section.mini_shop");
        }
        emptyText.Owner.SetActive(_rows.Count == 0);
        if (_rows.Count > 0) focus.SetFirst(_rows[0].buyButton);
    }

    void AddSection(ShopSectionInfo? section, string titleTerm)
    {
        if (section == null) return;
        section.SectionUpdatedEvent += _onSectionUpdated;
        _watched.Add(section);
        // A section without products is not shown; one with fewer than its usual count shows what it has.
        if (!section.HasProducts) return;
        ShopWindowLook.SectionHeader(listContent, titleTerm, section is MiniShopSectionInfo mini ? mini.GetTimeToUpdateFunc() : null);
        for (int i = 0; i < section.ProductCount; i++)
        {
            var product = section.GetProduct(i);
            if (product.ProductBalance == null) continue;
            var row = ShopWindowLook.ProductRow(listContent);
            row.Setup(section, product, product.Price);
            _rows.Add(row);
            if (product is ChestProductInfo { IsHaveAdPrice: true, AdPrice: not null } chest && ChestsSectionModel.IsAdOffered(chest, Engine.Hosting.Time.UtcNow))
            {
                var adRow = ShopWindowLook.ProductRow(listContent);
                adRow.Setup(section, product, chest.AdPrice);
                _rows.Add(adRow);
            }
        }
    }

    void Detach()
    {
        if (_setup?.Model != null && _onBuySuccess != null) _setup.Model.BuySuccessEvent -= _onBuySuccess;
        foreach (var section in _watched) section.SectionUpdatedEvent -= _onSectionUpdated;
        _watched.Clear();
    }

    protected override void OnDestroy()
    {
        Detach();
        base.OnDestroy();
    }
}

/// <summary>One product in the list: what it gives, its price, and the button that buys it.</summary>
public sealed class ShopProductRow : BaseBehaviour
{
    public Label titleText = null!;
    public RectTransform rewardsParent = null!;
    public IconCountView priceTile = null!;
    public Label reasonText = null!;
    public FrameworkButton buyButton = null!;
    public Image buttonImage = null!;
    /// <summary>Time left of a product's cooldown, where its button is while it lasts.</summary>
    public ShopTimerView cooldownTimer = null!;
    /// <summary>An offer's worth against its price ("x3 value").</summary>
    public Label valueText = null!;

    static readonly Color DisabledColor = new(0.26f, 0.27f, 0.31f);

    ShopSectionInfo? _section;
    ProductInfo? _product;
    Price? _price;

    public ProductInfo? Product => _product;
    public Price? Price => _price;
    public bool CanBuy { get; private set; }
    public string Reason => reasonText.Text;

    public void Setup(ShopSectionInfo section, ProductInfo product, Price? price)
    {
        _section = section;
        _product = product;
        _price = price;
        var balance = product.ProductBalance!;
        titleText.Text = ItemTitle(balance);
        foreach (var reward in product.Rewards) ShopWindowLook.RewardTile(rewardsParent, reward);
        string? reason = null;
        switch (price)
        {
            case CurrencyPrice currency:
                var enough = Core.Models.Currencies.IsCurrencyEnough(currency.currencyAmount);
                priceTile.SetPrice(currency.currencyAmount, enough);
                if (!enough) reason = Localization.Get("ui.forge.notEnough", CurrencyLook.GetBalance(currency.currencyAmount.currencyId)?.titleKey.GetTranslation() ?? currency.currencyAmount.currencyId.ToString());
                break;
            case AdPrice:
                ShopWindowLook.TextPrice(priceTile, "AD", Localization.Get("shop.price.ad"));
                if (!Core.Prices.Spender.CanSpend(price)) reason = Localization.Get("shop.price.ad_not_ready");
                break;
            case InAppPrice inApp:
                ShopWindowLook.TextPrice(priceTile, Core.Prices.Services.InApps?.GetPriceString(inApp.inApp) ?? "", Localization.Get("shop.price.store"));
                break;
        }
        // On cooldown the countdown takes the button's place; the section's update brings the button back.
        var onCooldown = product is CurrencyProductInfo c && IsOnCooldown(c, Engine.Hosting.Time.UtcNow);
        if (onCooldown) reason = null;
        CanBuy = reason == null && price != null && !onCooldown;
        reasonText.Text = reason ?? "";
        reasonText.Owner.SetActive(reason != null);
        if (!CanBuy) priceTile.countText.Color = IconCountView.RefusedCountColor;
        buyButton.IsInteractable = CanBuy;
        buttonImage.Color = CanBuy ? WindowFrame.MainActionColor : DisabledColor;
        buyButton.Owner.SetActive(!onCooldown);
        cooldownTimer.Owner.SetActive(onCooldown);
        if (onCooldown)
        {
            var cooldown = (CurrencyProductInfo)product;
            cooldownTimer.Init(() => cooldown.LastActivationTime.AddSeconds(cooldown.Product!.cooldown) - Engine.Hosting.Time.UtcNow);
        }
        else cooldownTimer.Stop();
        var xN = (product as OneTimeOfferProductInfo)?.Product?.xNValue ?? 0;
        valueText.Text = xN > 0 ? Localization.Get("shop.offer.value", xN.ToString(System.Globalization.CultureInfo.CurrentCulture)) : "";
        valueText.Owner.SetActive(xN > 0);
    }

    /// <summary>A product with a cooldown taken less than that long ago.</summary>
    public static bool IsOnCooldown(CurrencyProductInfo product, DateTime now) =>
        product.Product != null && product.Product.cooldown > 0 && product.LastActivationTime.AddSeconds(product.Product.cooldown) > now;

    public bool IsCoolingDown => cooldownTimer.Owner.ActiveSelf;

    static string ItemTitle(ShopProductBalance balance)
    {
        var text = balance.titleKey.GetTranslation();
        return string.IsNullOrEmpty(text) || text == balance.titleKey.ToString() ? balance.Id : text;
    }

    public void Buy()
    {
        if (!CanBuy || _section == null || _product == null) return;
        if (_product is ChestProductInfo chest && ReferenceEquals(_price, chest.AdPrice)) chest.BuyForAdCallback?.Invoke();
        else _section.Buy(_product);
    }
}

/// <summary>Opens the mini shop by the shop's id; the full shop is opened by its type (the village shop's button).</summary>
public sealed class ShopWindowOpener : WindowOpener<MiniShopWindow, ShopWindow.Setup>
{
    public ShopWindowOpener() : base(WindowId.Shop) { }

    protected override ShopWindow.Setup GetDefaultSetup() => ShopWindow.DefaultSetup();
}
