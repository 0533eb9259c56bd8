using Engine.Localization;
using Game.Scripts.Balance;
using Game.Scripts.UI.Widgets.Currencies;
using Game.Scripts.UI.Widgets.Rewards;
using Vellum.Tools.Components;
using Color = Engine.Rendering.Color;

namespace Game.Scripts.Windows.Forge;

/// <summary>
/// A level's price on the shared icon-with-count tile: the currency's icon and the amount, and under it the
/// currency's name, or in red why the player cannot pay.
/// </summary>
public sealed class ForgePriceView : BaseBehaviour
{
    public static readonly Color UnaffordableColor = new(1f, 0.32f, 0.28f);
    static readonly Color UnaffordablePlate = new(0.36f, 0.13f, 0.13f, 1f);

    public IconCountView tile = null!;

    public CurrencyAmount? Amount { get; private set; }
    public bool IsAffordable { get; private set; }

    public void SetPrice(CurrencyAmount amount, bool isAffordable)
    {
        Amount = amount;
        IsAffordable = isAffordable;
        var currency = CurrencyLook.GetBalance(amount.currencyId);
        tile.SetIcon(CurrencyLook.GetIcon(amount.currencyId));
        tile.SetCount(CurrencyLook.FormatAmount(amount.amount));
        tile.SetColors(isAffordable ? RewardLook.PlateColor : UnaffordablePlate, currency?.rewardGlowColor ?? Color.White);
        tile.countText.Color = isAffordable ? RewardWidgetTemplates.CountColor : UnaffordableColor;
        var title = currency?.titleKey.GetTranslation() ?? amount.currencyId.ToString();
        tile.SetName(isAffordable ? title : Localization.Get("ui.forge.notEnough", title));
        if (tile.nameText != null) tile.nameText.Color = isAffordable ? RewardWidgetTemplates.NameColor : UnaffordableColor;
    }
}
