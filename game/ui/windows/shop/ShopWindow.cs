using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Shop;
using Game.Scripts.Windows.Common;
using Vellum.Windows;

namespace Game.Scripts.Windows.Shop;

/// <summary>
/// The village shop: its gold, soul-shard, chest and offer sections, each drawn by its own section view. A price
/// the player cannot pay is red, its button greyed and the reason under it. Every purchase redraws every section at
/// once from a new snapshot; a section without products is hidden.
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

    public CurrencySectionView goldShopSectionView = null!;
    public CurrencySectionView soulShardsSectionView = null!;
    public ChestsSectionView chestsSectionView = null!;
    public OffersSectionView offersSectionView = null!;
    public WindowFocus focus = null!;
    public Label emptyText = null!;

    readonly List<ShopProductRow> _rows = new();
    Setup? _setup;
    ShopInfo? _shopInfo;
    Action<ProductInfo>? _onBuySuccess;

    public ShopInfo? ShopInfo => _shopInfo;

    /// <summary>Every product shown, in the order drawn: gold, soul shards, chests, offers.</summary>
    public IReadOnlyList<ShopProductRow> Rows
    {
        get
        {
            _rows.Clear();
            if (goldShopSectionView.Owner.ActiveSelf) _rows.AddRange(goldShopSectionView.Slots);
            if (soulShardsSectionView.Owner.ActiveSelf) _rows.AddRange(soulShardsSectionView.Slots);
            if (chestsSectionView.Owner.ActiveSelf)
                foreach (var slot in chestsSectionView.ChestSlots)
                    if (slot.Owner.ActiveSelf) _rows.Add(slot);
            if (offersSectionView.Owner.ActiveSelf) _rows.AddRange(offersSectionView.OfferViews);
            return _rows;
        }
    }

    public override void Init(Setup setup)
    {
        Detach();
        _setup = setup;
        _onBuySuccess ??= OnBuySuccess;
        if (setup.Model != null) setup.Model.BuySuccessEvent += _onBuySuccess;
        _shopInfo = setup.GetShopInfoFunc?.Invoke();
        SetupSections();
    }

    void OnBuySuccess(ProductInfo product)
    {
        _shopInfo = _setup?.GetShopInfoFunc?.Invoke();
        SetupSections();
    }

    /// <summary>Draws the four sections again from the last snapshot.</summary>
    public void SetupSections()
    {
        var any = Show(goldShopSectionView, _shopInfo?.GoldSectionInfo);
        any |= Show(soulShardsSectionView, _shopInfo?.SoulShardsSectionInfo);
        any |= Show(chestsSectionView, _shopInfo?.ChestsSectionInfo);
        any |= Show(offersSectionView, _shopInfo?.OneTimeOffersSectionInfo);
        emptyText.Owner.SetActive(!any);
        foreach (var row in Rows)
            if (row.buyButton.Owner.ActiveSelf)
            {
                focus.SetFirst(row.buyButton);
                break;
            }
    }

    // A hidden section is still set up, so its name and slots follow the empty list.
    static bool Show<TSection, TProduct, TBalance>(ShopSectionView<TSection, TProduct, TBalance> view, TSection? section)
        where TSection : ShopSectionInfo<TProduct> where TProduct : ProductInfo<TBalance> where TBalance : ShopProductBalance
    {
        if (section == null)
        {
            view.Owner.SetActive(false);
            return false;
        }
        view.Owner.SetActive(section.HasProducts);
        view.Setup(section);
        return section.HasProducts;
    }

    void Detach()
    {
        if (_setup?.Model != null && _onBuySuccess != null) _setup.Model.BuySuccessEvent -= _onBuySuccess;
    }

    protected override void OnDestroy()
    {
        Detach();
        base.OnDestroy();
    }
}

/// <summary>Opens the mini shop by the shop's id; the full shop is opened by its type (the village shop's button).</summary>
public sealed class ShopWindowOpener : WindowOpener<MiniShopWindow, ShopWindow.Setup>
{
    public ShopWindowOpener() : base(WindowId.Shop) { }

    protected override ShopWindow.Setup GetDefaultSetup() => ShopWindow.DefaultSetup();
}
