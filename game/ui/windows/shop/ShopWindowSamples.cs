using Game.Scripts.Balance;
using Game.Scripts.Models;

namespace Game.Scripts.Windows.Shop;

/// <summary>Developer samples of the shop: the full shop as the village shop opens it, with a poor or a rich purse.</summary>
public static class ShopWindowSamples
{
    public static readonly string[] Samples = { "full", "rich" };

    public static string[]? For(WindowId id) => id == WindowId.Shop ? Samples : null;

    public static void Open(WindowId id, string sample)
    {
        if (sample == "rich" && Core.Models.Currencies is { } wallet)
        {
            wallet.SetCurrencyAmount(CurrencyId.Gold, 500, CurrencyChangeReasonId.Cheats);
            wallet.SetCurrencyAmount(CurrencyId.Silver, 800, CurrencyChangeReasonId.Cheats);
            wallet.SetCurrencyAmount(CurrencyId.ChestKey, 2, CurrencyChangeReasonId.Cheats);
        }
        ShopWindow.OpenFull();
    }
}
