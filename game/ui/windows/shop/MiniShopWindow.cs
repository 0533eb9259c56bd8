using Engine.Hosting;
using Game.Scripts.Models.Shop;
using Game.Scripts.Windows.Common;
using Vellum.Windows;

namespace Game.Scripts.Windows.Shop;

/// <summary>
/// The compact shop of the market stall: the mini shop's goods alone. After a purchase the cards stay a moment
/// (the rewards show meanwhile), then the window shows the new snapshot.
/// </summary>
public sealed class MiniShopWindow : Window<ShopWindow.Setup>
{
    /// <summary>How long the bought goods stay on show before the window draws the new snapshot.</summary>
    public const float RefreshDelaySeconds = 1f;

    public MiniShopSectionView miniShopSection = null!;
    public WindowFocus focus = null!;

    ShopWindow.Setup? _setup;
    ShopInfo? _shopInfo;
    Action<ProductInfo>? _onBuySuccess;

    public ShopInfo? ShopInfo => _shopInfo;

    public override void Init(ShopWindow.Setup setup)
    {
        Detach();
        _setup = setup;
        _onBuySuccess ??= OnBuySuccess;
        if (setup.Model != null) setup.Model.BuySuccessEvent += _onBuySuccess;
        _shopInfo = setup.GetShopInfoFunc?.Invoke();
        ShowInfo();
    }

    public void ShowInfo()
    {
        if (_shopInfo?.MiniShopSectionInfo is not { } section) return;
        miniShopSection.Setup(section);
        foreach (var slot in miniShopSection.slots)
            if (slot.Owner.ActiveSelf)
            {
                focus.SetFirst(slot.buyButton.button);
                break;
            }
    }

    // Each purchase refreshes on its own: two within a second give two refreshes.
    void OnBuySuccess(ProductInfo product) => StartRoutine(UpdateInfoRoutine());

    IEnumerator<Wait> UpdateInfoRoutine()
    {
        yield return Wait.Seconds(RefreshDelaySeconds);
        _shopInfo = _setup?.GetShopInfoFunc?.Invoke();
        ShowInfo();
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
