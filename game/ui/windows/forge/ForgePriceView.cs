using Engine.Localization;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.UI.Widgets.Currencies;
using Vellum.Tools.Components;
using Color = Engine.Rendering.Color;

namespace Game.Scripts.Windows.Forge;

/// <summary>A level's price: the currency's icon and the amount, and, when the player cannot pay, why, in red.</summary>
public sealed class ForgePriceView : BaseBehaviour
{
    public static readonly Color AffordableColor = new(1f, 0.92f, 0.5f);
    public static readonly Color UnaffordableColor = new(1f, 0.32f, 0.28f);

    public Image icon = null!;
    public Label amountText = null!;
    /// <summary>Shown only while the price cannot be paid.</summary>
    public Label? reasonText;

    public CurrencyAmount? Amount { get; private set; }
    public bool IsAffordable { get; private set; }

    public void SetPrice(CurrencyAmount amount, bool isAffordable)
    {
        Amount = amount;
        IsAffordable = isAffordable;
        icon.Sprite = CurrencyLook.GetIcon(amount.currencyId);
        amountText.Text = CurrencyLook.FormatAmount(amount.amount);
        amountText.Color = isAffordable ? AffordableColor : UnaffordableColor;
        if (reasonText == null) return;
        reasonText.Owner.SetActive(!isAffordable);
        if (isAffordable) return;
        var title = CurrencyLook.GetBalance(amount.currencyId)?.titleKey.GetTranslation() ?? amount.currencyId.ToString();
        reasonText.Text = Localization.Get("ui.forge.notEnough", title);
    }
}
