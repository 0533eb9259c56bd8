/*
 * Asks the player to confirm a purchase and reports the choice through a callback.
 * PurchaseConfirmWindowScreen.Ask opens the window with a Setup, Init writes the texts into the
 * labels that Build made, and the two footer buttons lead to Answer. A window destroyed without a
 * choice reports a refusal from OnDestroy. The _answered flag is shared by these paths, so each
 * Init leads to at most one answer.
 */
using System.Globalization;
using System.Numerics;
using Engine.Localization;
using Engine.UI;
using Game.Scripts.Models.Shop;
using Game.Scripts.Windows.Common;
using Vellum.Purchasing;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Shop;

/// <summary>
/// The local store's question before a purchase: it names the product and its listed price and says plainly that
/// no money is charged. Confirm buys, cancel (or closing it) does not.
/// </summary>
public sealed class PurchaseConfirmWindow : Window<PurchaseConfirmWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public StoreProductDefinition Product;
        /// <summary>
        /// Shows the extra line about a resumed purchase; otherwise that label is hidden.
        /// </summary>
        public bool IsResumed;
        /// <summary>
        /// Receives true for confirm and false for cancel or for a window destroyed unanswered.
        /// </summary>
        public Action<bool>? Answer;
    }

    public Label productText = null!;
    public Label resumedText = null!;
    public FrameworkButton confirmButton = null!;
    public FrameworkButton cancelButton = null!;

    Setup? _setup;
    bool _answered;

    public override void Init(Setup setup)
    {
        _setup = setup;
        // Cleared for each set-up, so an earlier answer does not silence the next question.
        _answered = false;
        // The invariant culture keeps the number's format independent of the system's: 4.99 with
        // the code USD reads "4.99 USD".
        var price = string.Format(CultureInfo.InvariantCulture, "{0} {1}", setup.Product.Price, setup.Product.CurrencyCode);
        productText.Text = Localization.Get("shop.purchase.product", TitleOf(setup.Product.StoreId), price);
        resumedText.Owner.SetActive(setup.IsResumed);
    }

    // The shop product sold for this store product, by its title; the store id where none sells it.
    static string TitleOf(string storeId)
    {
        // Products are matched by the very in-app object found here, not by comparing ids.
        // Sections are searched in the order listed and the first match gives the title; a match
        // without a ProductBalance is passed over and the search goes on.
        var inApp = Core.Models.InApps?.FindByStoreId(storeId);
        var shop = Core.Models.Shop;
        if (inApp == null || shop == null) return storeId;
        var info = shop.GetActualInfo();
        foreach (var section in new ShopSectionInfo[] { info.GoldSectionInfo, info.SoulShardsSectionInfo, info.ChestsSectionInfo, info.OneTimeOffersSectionInfo, info.HubDailyOfferSectionInfo, info.MiniShopSectionInfo })
            for (int i = 0; i < section.ProductCount; i++)
                if (section.GetProduct(i) is { Price: Game.Scripts.Balance.InAppPrice price } product && ReferenceEquals(price.inApp, inApp) && product.ProductBalance != null)
                    return product.ProductBalance.titleKey.GetTranslation();
        return storeId;
    }

    public void Confirm() => Answer(true);

    public void Cancel() => Answer(false);

    void Answer(bool buy)
    {
        if (!_answered)
        {
            // Set before the callback runs, so if the callback itself gets the window closed,
            // OnDestroy does not answer a second time.
            _answered = true;
            _setup?.Answer?.Invoke(buy);
        }
        // Closes even when the answer was already given, so a second press only repeats the close.
        Controller.Close();
    }

    protected override void OnDestroy()
    {
        // After Confirm the flag is already true and nothing is sent here; if the window goes away
        // by another route, the asker still hears false instead of waiting on.
        if (!_answered)
        {
            _answered = true;
            _setup?.Answer?.Invoke(false);
        }
        base.OnDestroy();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<PurchaseConfirmWindow>(Build);

    static void Build(PurchaseConfirmWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "shop.purchase.title", new Vector2(1100, 640), animation: WindowAnimation.Scale);
        var content = frame.Content;

        var product = UiFactory.Label("Product", content, "", 40, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        product.Bold = true;
        // The three texts are anchored to the top, middle and bottom of the content, so hiding the
        // resumed line does not move the others.
        product.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 80));
        window.productText = product;

        var free = UiFactory.Label("NoMoney", content, "", 34, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        free.WordWrap = true;
        free.Localize("shop.purchase.no_money");
        free.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 10), new Vector2(-40, 160));

        var resumed = UiFactory.Label("Resumed", content, "", 28, TextAnchor.MiddleCenter, new Engine.Rendering.Color(0.66f, 0.7f, 0.78f));
        resumed.WordWrap = true;
        resumed.Localize("shop.purchase.resumed");
        resumed.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-40, 70));
        window.resumedText = resumed;

        window.cancelButton = WindowFrame.FooterButton(frame.Footer, "shop.purchase.cancel", window.Cancel);
        // Recoloured with the frame's close colour to set it apart from the confirm button.
        window.cancelButton.Owner.GetComponent<Image>()!.Color = WindowFrame.CloseColor;
        window.confirmButton = WindowFrame.FooterButton(frame.Footer, "shop.purchase.confirm", window.Confirm);
        // Focus starts on confirm, not on cancel.
        frame.Focus.SetFirst(window.confirmButton);
    }
}

/// <summary>Asks the local store's confirmation in its window.</summary>
public sealed class PurchaseConfirmWindowScreen : IPurchaseConfirmation
{
    public void Ask(StoreProductDefinition product, bool isResumed, Action<bool> answer) =>
        Core.Windows.Manager.Open<PurchaseConfirmWindow, PurchaseConfirmWindow.Setup>(
            new PurchaseConfirmWindow.Setup { Product = product, IsResumed = isResumed, Answer = answer });
}
