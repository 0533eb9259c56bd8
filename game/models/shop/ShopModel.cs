/*
 * Builds the six shop sections over the applied profile, gathers their infos for views and grants
 * store purchases still owed to the player. OnProfileApplied creates the sections, so it must run
 * before Start or GetActualInfo. The sections share one buy state, through which a successful
 * purchase comes back as BuySuccessEvent. Owed purchases, whether found at Start or announced
 * later, go through OnUnclaimedPurchase, which looks for the product that sells them.
 */
using Game.Scripts.Balance;
using Game.Scripts.Models.InApps;
using Vellum.Profiles;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.Shop;

/// <summary>
/// Everything the player can buy outside a run, in six sections. Views take a snapshot (<see cref="GetActualInfo"/>)
/// and buy through a section info's buy action; a purchase is a price spend, then the product's rewards.
/// </summary>
public sealed class ShopModel : ProfileModel<ShopProfile>
{
    /// <summary>
    /// Handed to every section, so IsSpendPending answers for the whole shop and one success
    /// callback serves all six.
    /// </summary>
    readonly ShopBuyState _buyState = new();
    readonly List<ShopSectionModel> _sections = new();
    /// <summary>
    /// Reused by each GetActualInfo call, so a snapshot a view has kept changes with the next call.
    /// </summary>
    readonly ShopInfo _info = new();
    readonly Action<InAppBalance> _onUnclaimed;
    InAppsModel? _inApps;

    public ShopModel() : base("Shop")
    {
        _buyState.BuySuccess = RaiseBuySuccess;
        _onUnclaimed = OnUnclaimedPurchase;
    }

    public event Action<ProductInfo>? BuySuccessEvent;

    public GoldSectionModel Gold { get; private set; } = null!;
    public SoulShardsSectionModel SoulShards { get; private set; } = null!;
    public ChestsSectionModel Chests { get; private set; } = null!;
    public OneTimeOffersSectionModel OneTimeOffers { get; private set; } = null!;
    public HubDailyOffersSectionModel HubDailyOffers { get; private set; } = null!;
    public MiniShopSectionModel MiniShop { get; private set; } = null!;
    public bool IsSpendPending => _buyState.IsSpendPending;

    /// <summary>The store purchases owed to the shop; set before the start.</summary>
    public InAppsModel? InApps { get => _inApps; set => _inApps = value; }

    public bool HasChanges => Chests.HasChanges || Gold.HasChanges || SoulShards.HasChanges || OneTimeOffers.HasChanges || MiniShop.HasChanges;

    public override void OnProfileCreated() { }

    public override void OnProfileApplied()
    {
        // The old sections are tied to the previous profile's data and are stopped before new ones
        // replace them. A reference to Gold or another section taken earlier is out of date after
        // this.
        foreach (var section in _sections) section.Stop();
        _sections.Clear();
        var profile = Profile!;
        _sections.Add(Gold = new GoldSectionModel(profile.GoldSection, _buyState));
        _sections.Add(SoulShards = new SoulShardsSectionModel(profile.SoulShardsSection, _buyState));
        _sections.Add(Chests = new ChestsSectionModel(profile.ChestsSection, _buyState));
        _sections.Add(OneTimeOffers = new OneTimeOffersSectionModel(profile.OneTimeOffersSection, _buyState));
        _sections.Add(HubDailyOffers = new HubDailyOffersSectionModel(profile.HubDailyOffersSection, _buyState));
        _sections.Add(MiniShop = new MiniShopSectionModel(profile.MiniShopSection, _buyState));
    }

    public override void Start()
    {
        foreach (var section in _sections) section.Start();
        if (_inApps == null) return;
        // Removing first keeps a single subscription when Start runs again; removing a handler
        // that is not there does nothing.
        _inApps.UnclaimedPurchaseEvent -= _onUnclaimed;
        _inApps.UnclaimedPurchaseEvent += _onUnclaimed;
        // Purchases completed while nobody waited (the game stopped mid-purchase) are granted now.
        for (int i = _inApps.UnclaimedProductIds.Count - 1; i >= 0; i--)
        {
            // Going from the end keeps the indices still to be visited valid if a claim takes this
            // id out of the list.
            var inApp = _inApps.FindByStoreId(_inApps.UnclaimedProductIds[i]);
            if (inApp != null) OnUnclaimedPurchase(inApp);
        }
    }

    public ShopInfo GetActualInfo()
    {
        _info.GoldSectionInfo = Gold.GetInfo();
        _info.SoulShardsSectionInfo = SoulShards.GetInfo();
        _info.ChestsSectionInfo = Chests.GetInfo();
        _info.OneTimeOffersSectionInfo = OneTimeOffers.GetInfo();
        _info.HubDailyOfferSectionInfo = HubDailyOffers.GetInfo();
        _info.MiniShopSectionInfo = MiniShop.GetInfo();
        return _info;
    }

    void RaiseBuySuccess(ProductInfo product) => BuySuccessEvent?.Invoke(product);

    void OnUnclaimedPurchase(InAppBalance inApp)
    {
        var info = GetActualInfo();
        // The sections are tried in this order and the first match ends the search, so an in-app
        // sold by two products grants only the first.
        if (TryGrant(Gold, info.GoldSectionInfo.Products, inApp) || TryGrant(SoulShards, info.SoulShardsSectionInfo.Products, inApp)
            || TryGrant(Chests, info.ChestsSectionInfo.Products, inApp) || TryGrant(OneTimeOffers, info.OneTimeOffersSectionInfo.Products, inApp)
            || TryGrant(HubDailyOffers, info.HubDailyOfferSectionInfo.Products, inApp) || TryGrant(MiniShop, info.MiniShopSectionInfo.Products, inApp))
            return;
        Log.Error(this, "No shop product sells the purchased \"" + inApp.Id + "\"; it stays owed");
    }

    bool TryGrant<TInfo, TProfile, TSectionInfo>(ShopSectionModel<TInfo, TProfile, TSectionInfo> section, List<TInfo> products, InAppBalance inApp)
        where TInfo : ProductInfo where TProfile : ShopSectionProfile where TSectionInfo : ShopSectionInfo<TInfo>, new()
    {
        foreach (var product in products)
        {
            // Matches by reference, not by id: the price must point to the very same InAppBalance
            // object.
            if (product.Price is not InAppPrice price || !ReferenceEquals(price.inApp, inApp)) continue;
            // Claiming comes before granting, so a refused claim gives no rewards. It still
            // returns true: the seller was found, so no other section is tried and no error is
            // logged.
            if (!_inApps!.Claim(inApp)) return true;
            section.Grant(product, price);
            // Leaves the loop right after the grant, so the list is not enumerated further even if
            // granting refills it.
            return true;
        }
        return false;
    }
}
