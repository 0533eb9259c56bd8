/*
 * Draws the product sections of the shop from the SectionInfo that each view holds. An OnSetup run
 * is a full redraw: the currency and offer sections release their pooled views and make new ones,
 * while the chest section keeps three fixed slots and only shows, hides or refills them. A press
 * on a view's buy button comes back to its section through an event, and the section passes the
 * product to SectionInfo.BuyAction. Handlers are kept in fields so that the delegate added to a
 * view is the same one later removed from it.
 */
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Shop;
using Game.Scripts.Windows.Rewards;
using Vellum.Tools.Logger;

namespace Game.Scripts.Windows.Shop;

/// <summary>Gold or soul shards for sale: a pooled slot per product, in two columns.</summary>
public sealed class CurrencySectionView : ShopSectionView<CurrencySectionInfo, CurrencyProductInfo, CurrencyProductBalance>
{
    public string slotTemplate = "";
    public GridLayoutGroup slotsGrid = null!;
    /// <summary>The section's own term for its name, when the balance gives none.</summary>
    public string nameTerm = "";

    /// <summary>
    /// Holds the slots made and not yet released, in product order. ShopWindow.Rows reads them in
    /// this order to choose the first button to focus.
    /// </summary>
    readonly List<CurrencyShopSlotView> _slots = new();
    Action<CurrencyShopSlotView>? _onBuyClicked;

    public IReadOnlyList<CurrencyShopSlotView> Slots => _slots;

    protected override void OnSetup()
    {
        var info = SectionInfo!;
        // Has to run before new slots are made, or a second setup would add its slots beside the
        // old ones. On the first run the list is empty, so the handler that is still null is not
        // touched.
        ReleaseCurrentSlots();
        ShowName(nameTerm);
        // Rounds up to whole rows of two: 4 products give 2 rows, 5 give (5 + 1) / 2 = 3. The grid
        // is built with a fixed row count, so this number is rows, not columns.
        slotsGrid.ConstraintCount = (info.Products.Count + 1) / 2;
        _onBuyClicked ??= OnSlotBuyButtonClicked;
        foreach (var product in info.Products)
        {
            // Slot setup reads the balance without a null check, so a product without one is left
            // out here.
            if (product.Product == null) continue;
            var slot = RewardViewTemplates.Make<CurrencyShopSlotView>(slotTemplate, slotsGrid.Transform);
            if (slot == null) continue;
            slot.Setup(product);
            slot.BuyButtonClickedEvent += _onBuyClicked;
            _slots.Add(slot);
        }
        ResubscribeToSection();
    }

    void OnSlotBuyButtonClicked(CurrencyShopSlotView slot)
    {
        if (SectionInfo != null && slot.ProductInfo != null) SectionInfo.BuyAction(slot.ProductInfo);
    }

    public void ReleaseCurrentSlots()
    {
        foreach (var slot in _slots)
        {
            // Detaches before the release, so that a pooled slot used again elsewhere does not
            // still report its presses to this section.
            slot.BuyButtonClickedEvent -= _onBuyClicked;
            slot.Release();
        }
        _slots.Clear();
    }

    protected override void OnDestroy()
    {
        ReleaseCurrentSlots();
        base.OnDestroy();
    }
}

/// <summary>The three chests for sale, each on its own fixed slot: the cheap, the expensive and the best.</summary>
public sealed class ChestsSectionView : ShopSectionView<ChestsSectionInfo, ChestProductInfo, ChestProductBalance>
{
    public ChestSlotView cheapProductView = null!;
    public ChestSlotView expensiveProductView = null!;
    public ChestSlotView bestProductView = null!;

    readonly List<ChestSlotView> _chestSlots = new();
    Action<ChestSlotView>? _onBuyClicked, _onAdClicked;

    /// <summary>The slots in the order cheap, expensive, best.</summary>
    public IReadOnlyList<ChestSlotView> ChestSlots => _chestSlots;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onBuyClicked = OnBuyButtonClicked;
        _onAdClicked = OnAdButtonClicked;
        // The order of these three matters: OnSetup pairs the slot at an index with the product at
        // the same index.
        _chestSlots.Add(cheapProductView);
        _chestSlots.Add(expensiveProductView);
        _chestSlots.Add(bestProductView);
        foreach (var slot in _chestSlots)
        {
            slot.BuyButtonClickedEvent += _onBuyClicked;
            slot.AdButtonClickedEvent += _onAdClicked;
        }
    }

    protected override void OnSetup()
    {
        var info = SectionInfo!;
        ShowName("shop.section.chests");
        // The balance is refused at load with fewer than three chests; a slot without one stays hidden meanwhile.
        for (int i = 0; i < _chestSlots.Count; i++)
        {
            // With two products, indexes 0 and 1 fill the cheap and expensive slots and the best
            // slot is hidden. Products past the third have no slot and are not drawn.
            var has = i < info.Products.Count && info.Products[i].Product != null;
            _chestSlots[i].Owner.SetActive(has);
            if (has) _chestSlots[i].Setup(info.Products[i]);
        }
        ResubscribeToSection();
    }

    void OnBuyButtonClicked(ChestSlotView slot)
    {
        if (SectionInfo != null && slot.ProductInfo != null) SectionInfo.BuyAction(slot.ProductInfo);
    }

    /// <summary>
    /// An advertisement press skips BuyAction and runs the product's own callback; without a
    /// product or a callback it does nothing.
    /// </summary>
    void OnAdButtonClicked(ChestSlotView slot) => slot.ProductInfo?.BuyForAdCallback?.Invoke();

    protected override void OnDestroy()
    {
        foreach (var slot in _chestSlots)
        {
            if (slot == null) continue;
            slot.BuyButtonClickedEvent -= _onBuyClicked;
            slot.AdButtonClickedEvent -= _onAdClicked;
        }
        base.OnDestroy();
    }
}

/// <summary>The one-time offers on sale, each drawn by its own view template; a bought one is gone at the redraw.</summary>
public sealed class OffersSectionView : ShopSectionView<OneTimeOffersSectionInfo, OneTimeOfferProductInfo, OneTimeOfferProductBalance>
{
    public RectTransform offersParent = null!;

    readonly List<ShopOfferView> _offerViews = new();
    Action<ShopOfferView>? _onBuyClicked;

    public IReadOnlyList<ShopOfferView> OfferViews => _offerViews;

    protected override void OnSetup()
    {
        var info = SectionInfo!;
        // Clears the earlier banners first, since the loop below only appends.
        ReleaseSlots();
        ShowName("shop.section.offers");
        _onBuyClicked ??= OnBuyButtonClicked;
        foreach (var product in info.Products)
        {
            var balance = product.Product;
            if (balance == null) continue;
            // An offer without a template name is logged and skipped, so the remaining offers are
            // still drawn.
            if (string.IsNullOrEmpty(balance.viewTemplate))
            {
                Log.Error(this, string.Format("Offer {0} names no view template", balance.Id));
                continue;
            }
            var view = RewardViewTemplates.Make<ShopOfferView>(balance.viewTemplate, offersParent);
            if (view == null) continue;
            view.Setup(product);
            view.BuyButtonClicked += _onBuyClicked;
            _offerViews.Add(view);
        }
        ResubscribeToSection();
    }

    void OnBuyButtonClicked(ShopOfferView view)
    {
        if (SectionInfo != null && view.ProductInfo != null) SectionInfo.BuyAction(view.ProductInfo);
    }

    public void ReleaseSlots()
    {
        foreach (var view in _offerViews)
        {
            // Removing the handler relies on the delegate stored in OnSetup; the views in the list
            // were all given that one instance.
            view.BuyButtonClicked -= _onBuyClicked;
            view.Release();
        }
        _offerViews.Clear();
    }

    protected override void OnDestroy()
    {
        ReleaseSlots();
        base.OnDestroy();
    }
}
