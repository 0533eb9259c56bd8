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
    public static readonly Color UnaffordableColor = IconCountView.RefusedCountColor;
    static readonly Color UnaffordablePlate = new(0.36f, 0.13f, 0.13f, 1f);

    public IconCountView tile = null!;

    public CurrencyAmount? Amount { get; private set; }
    public bool IsAffordable { get; private set; }

    public void SetPrice(CurrencyAmount amount, bool isAffordable)
    {
        Amount = amount;
        IsAffordable = isAffordable;
        tile.SetPrice(amount, isAffordable);
        if (tile.nameText != null) tile.nameText.Color = isAffordable ? RewardWidgetTemplates.NameColor : UnaffordableColor;
        if (isAffordable) return;
        var currency = CurrencyLook.GetBalance(amount.currencyId);
        tile.SetColors(UnaffordablePlate, currency?.rewardGlowColor ?? Color.White);
        tile.SetName(Localization.Get("ui.forge.notEnough", currency?.titleKey.GetTranslation() ?? amount.currencyId.ToString()));
    }
}
